using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The board's pictures, painted by code into one atlas shared by every cell of every board: the
/// tile, a cable arm, the junction pin, the server rack, the monitor and its screen, and the
/// band of the sweeping mask. The pieces the level tints (arms, pin, screen) are painted white
/// with grey shading, so a tint shows the exact colour on their lightest part and the shading a
/// darker shade of it. Pictures are painted at 160 pixels per cell, larger than a cell is ever
/// drawn at the close zoom of a usual window, and mipmapped so the far view stays smooth.
/// </summary>
public static class CellPictures
{
    public const float PixelsPerUnit = 160f;

    /// <summary>The board's background, behind the tiles.</summary>
    public static readonly Color Background = Color.FromBytes(16, 21, 30);
    public static readonly Color TileColor = Color.FromBytes(29, 36, 50);
    private static readonly Color TileEdge = Color.FromBytes(38, 47, 64);

    // cable geometry in pixels: half width and the length from the cell's centre to the cap's centre
    private const float HalfWidth = 15f;
    private const float ArmLength = 62f;
    private const int ArmW = 40, ArmH = 112;
    private const float ArmCentreFromBottom = 22f;

    private static readonly Lazy<Atlas> s_atlas = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Sprite Tile => s_atlas.Value.Tile;
    /// <summary>A cable from the cell's centre (the pivot) upward to near the cell's edge.</summary>
    public static Sprite Arm => s_atlas.Value.Arm;
    public static Sprite Pin => s_atlas.Value.Pin;
    public static Sprite Server => s_atlas.Value.Server;
    /// <summary>The monitor: bezel and stand (its colour never changes).</summary>
    public static Sprite ComputerBody => s_atlas.Value.ComputerBody;
    /// <summary>The monitor's screen, tinted by the level's screen colours.</summary>
    public static Sprite ComputerScreen => s_atlas.Value.ComputerScreen;
    /// <summary>A white square the sweeping mask is made of.</summary>
    public static Sprite MaskBand => s_atlas.Value.MaskBand;
    /// <summary>A white square for plain coloured quads.</summary>
    public static Sprite White => s_atlas.Value.White;

    public static Texture Texture => s_atlas.Value.Texture;

    private sealed record Atlas(Texture Texture, Sprite Tile, Sprite Arm, Sprite Pin, Sprite Server, Sprite ComputerBody, Sprite ComputerScreen, Sprite MaskBand, Sprite White, IReadOnlyDictionary<string, Sprite> All);

    private static Atlas Paint()
    {
        var builder = new AtlasBuilder { Padding = 16, MaxWidth = 1024 }
            .Add("tile", 160, 160, PaintTile, PixelsPerUnit)
            .Add("arm", ArmW, ArmH, PaintArm, PixelsPerUnit, new Vector2(0.5f, ArmCentreFromBottom / ArmH))
            .Add("pin", 56, 56, PaintPin, PixelsPerUnit)
            .Add("server", 112, 120, PaintServer, PixelsPerUnit * 1.25f)
            .Add("computer", 128, 124, PaintComputerBody, PixelsPerUnit * 1.15f, new Vector2(0.5f, 0.46f))
            .Add("screen", 128, 124, PaintComputerScreen, PixelsPerUnit * 1.15f, new Vector2(0.5f, 0.46f))
            .Add("band", 16, 16, p => p.Clear(Color.White), 16f)
            .Add("white", 8, 8, p => p.Clear(Color.White), 8f)
            .Add("tiles", (TileBlock + 2) * CableSide, (TileBlock + 2) * CableSide, PaintTileBlock, CableSide, Vector2.Zero);
        for (var mask = 1; mask < 16; mask++)
        {
            var m = mask;
            builder.Add(CableName(m, false), CableSide, CableSide, p => PaintCable(p, m, false), CableSide);
            if (Board.CountOf(m) > 2) builder.Add(CableName(m, true), CableSide, CableSide, p => PaintCable(p, m, true), CableSide);
        }
        AddInterface(builder);
        var (tex, s) = builder.Build("board");
        tex.FilterMode = FilterMode.Trilinear;
        return new Atlas(tex, s["tile"], s["arm"], s["pin"], s["server"], s["computer"], s["screen"], s["band"], s["white"], s);
    }

    // the far view's cable pictures: a cell's arms and pin in one, at this many pixels a cell
    private const int CableSide = 32;

    /// <summary>The far view's tiles come in blocks of up to this many squares a side.</summary>
    public const int TileBlock = 8;

    private static readonly Lazy<Sprite[]> s_tileBlocks = new(() =>
    {
        var all = s_atlas.Value.All["tiles"];
        var blocks = new Sprite[TileBlock * TileBlock];
        // the parts that start one tile in from the picture's corner: whole tiles, and tiles all round
        // them, so the smaller copies of the picture a far view reads blend a block's edge with tiles,
        // not with the atlas's empty padding (which drew a dark seam between blocks)
        for (var w = 1; w <= TileBlock; w++)
            for (var h = 1; h <= TileBlock; h++)
                blocks[(w - 1) * TileBlock + h - 1] = new Sprite(all.Texture,
                    new Rect(all.Rect.X + CableSide, all.Rect.Y + CableSide, w * CableSide, h * CableSide), Vector2.Zero, CableSide, default, $"tiles{w}x{h}");
        return blocks;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// <paramref name="columns"/> × <paramref name="rows"/> tiles (1 to <see cref="TileBlock"/> each) as one
    /// picture, its pivot the lower left corner, a square a unit: the far view's tiles, where one quad
    /// a square costs the software renderer more than the picture is worth.
    /// </summary>
    public static Sprite TilesOf(int columns, int rows) =>
        s_tileBlocks.Value[(Math.Clamp(columns, 1, TileBlock) - 1) * TileBlock + Math.Clamp(rows, 1, TileBlock) - 1];

    // the tiles of a block and a ring of tiles around it, at the far pictures' scale
    private static void PaintTileBlock(PixelPainter p)
    {
        for (var i = 0; i < TileBlock + 2; i++)
            for (var j = 0; j < TileBlock + 2; j++)
                PaintTile(p, new Vector2(i * CableSide, j * CableSide), CableSide / PixelsPerUnit);
    }

    private static string CableName(int connectors, bool pin) => pin ? $"cable{connectors}p" : $"cable{connectors}";

    /// <summary>
    /// The arms of the built connectors (bits <see cref="Board.Up"/> … <see cref="Board.Right"/>) and,
    /// when asked, the pin, as one picture a cell wide, painted as the arm and pin pictures are: for
    /// the far view, where a cell is a few pixels wide. None for no connectors.
    /// </summary>
    public static Sprite? Cable(int connectors, bool pin) =>
        connectors is <= 0 or > 15 ? null : s_cables.Value[connectors * 2 + (pin && Board.CountOf(connectors) > 2 ? 1 : 0)];

    // by connectors and pin: a board looks one up per cell, ten thousand at 101 x 101
    private static readonly Lazy<Sprite?[]> s_cables = new(() =>
    {
        var all = s_atlas.Value.All;
        var cables = new Sprite?[32];
        for (var m = 1; m < 16; m++)
        {
            cables[m * 2] = all[CableName(m, false)];
            cables[m * 2 + 1] = Board.CountOf(m) > 2 ? all[CableName(m, true)] : null;
        }
        return cables;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static void PaintCable(PixelPainter p, int connectors, bool pin)
    {
        const float k = CableSide / PixelsPerUnit;
        var c = new Vector2(CableSide / 2f, CableSide / 2f);
        foreach (var (bit, dir) in new[] { (Board.Up, new Vector2(0, -1)), (Board.Down, new Vector2(0, 1)), (Board.Left, new Vector2(-1, 0)), (Board.Right, new Vector2(1, 0)) })
        {
            if ((connectors & bit) == 0) continue;
            var tip = c + dir * (ArmLength * k);
            p.DrawLine(c, tip, HalfWidth * 2 * k, Grey(0.46f));
            p.DrawLine(c, tip, (HalfWidth * 2 - 3) * k, Grey(0.74f));
            p.DrawLine(c, tip, (HalfWidth * 2 - 9) * k, Grey(0.88f));
            p.DrawLine(c, tip, (HalfWidth * 2 - 15) * k, Grey(0.96f));
        }
        if (!pin) return;
        p.FillCircle(c, 26 * k, Grey(0.05f, 0.35f));
        p.FillCircle(c, 23 * k, Grey(0.46f));
        p.FillCircle(c, 20.5f * k, Grey(0.82f));
        p.FillCircle(c, 16 * k, Grey(1f));
    }

    /// <summary>A picture of the level's own interface (buttons, icons), painted white where it is tinted.</summary>
    public static Sprite Ui(string name) => s_atlas.Value.All[name];

    private const int Slice = 128;
    private const float SliceRadius = 36f;

    private static void AddInterface(AtlasBuilder b)
    {
        var white = Color.White;
        b.Add("round", Slice, Slice, p => p.FillRoundedRect(new Rect(0, 0, Slice, Slice), SliceRadius, white), border: new Vector4(44));
        b.Add("pill", Slice, 64, p => p.FillRoundedRect(new Rect(0, 0, Slice, 64), 32, white), border: new Vector4(31, 31, 31, 31));
        b.Add("disc", 128, 128, p => p.FillCircle(new Vector2(64, 64), 62, white));
        b.Add("crystal", 96, 120, p =>
        {
            p.FillPolygon([new Vector2(48, 4), new Vector2(92, 42), new Vector2(48, 116), new Vector2(4, 42)], Grey(0.78f));
            p.FillPolygon([new Vector2(48, 4), new Vector2(92, 42), new Vector2(48, 54), new Vector2(4, 42)], white);
            p.FillPolygon([new Vector2(48, 54), new Vector2(92, 42), new Vector2(48, 116)], Grey(0.62f));
        });
        b.Add("bulb", 128, 128, p =>
        {
            p.FillCircle(new Vector2(64, 52), 36, white);
            p.FillRoundedRect(new Rect(46, 74, 36, 26), 6, white);
            p.FillRoundedRect(new Rect(48, 102, 32, 8), 4, white);
            p.FillRoundedRect(new Rect(52, 112, 24, 8), 4, white);
            p.DrawLine(new Vector2(52, 46), new Vector2(60, 38), 6, Grey(0.2f, 0.5f));
        });
        b.Add("video", 128, 128, p =>
        {
            p.FillRoundedRect(new Rect(12, 32, 76, 64), 14, white);
            p.FillPolygon([new Vector2(92, 64), new Vector2(118, 40), new Vector2(118, 88)], white);
        });
        b.Add("next", 128, 128, p =>
        {
            p.DrawLine(new Vector2(24, 64), new Vector2(100, 64), 16, white);
            p.DrawLine(new Vector2(100, 64), new Vector2(70, 34), 16, white);
            p.DrawLine(new Vector2(100, 64), new Vector2(70, 94), 16, white);
        });
        b.Add("repeat", 128, 128, p =>
        {
            // an open ring, drawn as short segments, with an arrow head at its end
            var c = new Vector2(64, 66);
            const float r = 38;
            Vector2 At(float deg) => c + new Vector2(MathF.Cos(deg * MathF.PI / 180f), -MathF.Sin(deg * MathF.PI / 180f)) * r;
            for (var a = 60f; a < 350f; a += 10f) p.DrawLine(At(a), At(a + 10f), 14, white);
            var end = At(60f);
            p.FillPolygon([end + new Vector2(-24, -6), end + new Vector2(14, -16), end + new Vector2(4, 22)], white);
        });
    }

    private static Color Grey(float v, float a = 1f) => new(v, v, v, a);

    private static void PaintTile(PixelPainter p) => PaintTile(p, Vector2.Zero, 1f);

    // a tile with its corner at o, k times the size of the tile picture
    private static void PaintTile(PixelPainter p, Vector2 o, float k)
    {
        p.FillRoundedRect(new Rect(o.X + 5 * k, o.Y + 5 * k, 150 * k, 150 * k), 20 * k, TileEdge);
        p.FillRoundedRect(new Rect(o.X + 7 * k, o.Y + 7 * k, 146 * k, 146 * k), 18 * k, TileColor);
        // a faint lighter top half gives the tile a little relief
        p.FillRoundedRect(new Rect(o.X + 9 * k, o.Y + 9 * k, 142 * k, 70 * k), 16 * k, new Color(1f, 1f, 1f, 0.018f));
    }

    private static void PaintArm(PixelPainter p)
    {
        var c = new Vector2(ArmW / 2f, ArmH - ArmCentreFromBottom);
        var tip = c - new Vector2(0, ArmLength);
        // a tube: concentric capsules from a darker rim to the full colour along the middle
        p.DrawLine(c, tip, HalfWidth * 2, Grey(0.46f));
        p.DrawLine(c, tip, HalfWidth * 2 - 3, Grey(0.74f));
        p.DrawLine(c, tip, HalfWidth * 2 - 9, Grey(0.88f));
        p.DrawLine(c, tip, HalfWidth * 2 - 15, Grey(0.96f));
        p.DrawLine(c, tip, 7, Grey(1f));
    }

    private static void PaintPin(PixelPainter p)
    {
        var c = new Vector2(28, 28);
        p.FillCircle(c, 26, Grey(0.05f, 0.35f));
        p.FillCircle(c, 23, Grey(0.46f));
        p.FillCircle(c, 20.5f, Grey(0.82f));
        p.FillCircle(c, 16, Grey(1f));
        p.FillCircle(c + new Vector2(-5, -5), 5, Grey(1f, 0.9f));
    }

    private static void PaintServer(PixelPainter p)
    {
        // soft shadow, steel case, three rack units with lights
        p.FillRoundedRect(new Rect(6, 10, 100, 106), 16, Grey(0f, 0.35f));
        p.FillRoundedRect(new Rect(8, 6, 96, 104), 14, Color.FromBytes(98, 112, 140));
        p.FillRoundedRect(new Rect(11, 9, 90, 98), 12, Color.FromBytes(44, 53, 71));
        var unitColor = Color.FromBytes(24, 30, 41);
        for (var i = 0; i < 3; i++)
        {
            var y = 18 + i * 29;
            p.FillRoundedRect(new Rect(18, y, 76, 22), 6, unitColor);
            p.FillRoundedRect(new Rect(22, y + 8, 34, 6), 3, Color.FromBytes(58, 69, 90));
            p.FillCircle(new Vector2(72, y + 11), 4.5f, Color.FromBytes(74, 222, 128));
            p.FillCircle(new Vector2(85, y + 11), 4.5f, i == 1 ? Color.FromBytes(251, 191, 36) : Color.FromBytes(74, 222, 128));
        }
        p.FillRoundedRect(new Rect(13, 10, 86, 4), 2, new Color(1f, 1f, 1f, 0.18f));
    }

    private static void PaintComputerBody(PixelPainter p)
    {
        var steel = Color.FromBytes(98, 112, 140);
        var dark = Color.FromBytes(40, 48, 64);
        // shadow, stand, base, bezel
        p.FillRoundedRect(new Rect(10, 12, 108, 84), 14, Grey(0f, 0.35f));
        ReadOnlySpan<Vector2> neck = [new(54, 84), new(74, 84), new(80, 106), new(48, 106)];
        p.FillPolygon(neck, dark);
        p.FillRoundedRect(new Rect(32, 104, 64, 12), 6, steel);
        p.FillRoundedRect(new Rect(35, 106, 58, 7), 4, dark);
        p.FillRoundedRect(new Rect(10, 8, 108, 80), 12, steel);
        p.FillRoundedRect(new Rect(13, 11, 102, 74), 10, dark);
    }

    private static void PaintComputerScreen(PixelPainter p) => PaintComputerScreen(p, Color.White);

    // the screen as its tint shows it: every shade times the tint, as the drawing multiplies the picture
    private static void PaintComputerScreen(PixelPainter p, Color tint)
    {
        // the screen inside the bezel, with a few lines of text and a glint
        p.FillRoundedRect(new Rect(19, 17, 90, 62), 6, Grey(0.93f) * tint);
        p.FillRoundedRect(new Rect(19, 64, 90, 15), 6, Grey(0.85f) * tint);
        for (var i = 0; i < 3; i++)
            p.FillRoundedRect(new Rect(28, 28 + i * 11, i == 1 ? 46 : 60, 5), 2.5f, Grey(0.62f) * tint);
        ReadOnlySpan<Vector2> glint = [new(82, 17), new(96, 17), new(76, 79), new(62, 79)];
        p.FillPolygon(glint, Grey(1f, 0.75f) * tint);
    }

    // ---- the far view's monitors ----

    /// <summary>
    /// The monitor with its screen showing <paramref name="screen"/>, as one picture placed as the
    /// monitor is: far away a computer whose screen stands at one of the themes' colours is one quad
    /// instead of two (the software renderer pays for every quad, however few pixels it covers).
    /// None for any other colour: a screen fading from one colour to the other, or in the solved
    /// board's wave, is drawn far away as <see cref="FarMonitorBody"/> and <see cref="FarMonitorScreen"/>
    /// tinted. Colours are told apart as the drawing holds them, 8 bits a channel.
    /// </summary>
    public static Sprite? Monitor(Color screen)
    {
        var key = screen.ToRgba8();
        var m = s_monitors.Value;
        for (var i = 0; i < m.Keys.Length; i++)
            if (m.Keys[i] == key) return m.Sprites[i];
        return null;
    }

    /// <summary>The screen colour a far monitor picture shows (8 bits a channel); none for any other picture.</summary>
    public static Color? MonitorScreen(Sprite? picture)
    {
        var m = s_monitors.Value;
        for (var i = 0; i < m.Sprites.Length; i++)
            if (ReferenceEquals(m.Sprites[i], picture)) return m.Colors[i];
        return null;
    }

    /// <summary>Paints the far view's monitors, which no screen shows before a board is seen whole (behind the loading screen, or else when first drawn).</summary>
    public static void PaintAhead() => s_monitors.Value.Body.Texture.EnsurePainted();

    /// <summary>Far away, the monitor alone (its screen drawn over it while it fades): the near picture's, beside the one-picture monitors.</summary>
    public static Sprite FarMonitorBody => s_monitors.Value.Body;

    /// <summary>
    /// Far away, the screen to tint while it fades. The empty pixels round it carry its colour (still
    /// clear), so the smaller copies a far view reads blend its edge with its own colour, not with
    /// black: it shows as bright as the one-picture monitor's screen, which has the bezel there.
    /// </summary>
    public static Sprite FarMonitorScreen => s_monitors.Value.Screen;

    private sealed record Monitors(uint[] Keys, Color[] Colors, Sprite[] Sprites, Sprite Body, Sprite Screen);

    // one picture for each screen colour a theme shows while nothing fades (lit and unlit), and the
    // two a fading screen is drawn with, in one texture of their own, painted when first drawn (the
    // board's atlas keeps its size; a fade's start or end changes pictures, not textures)
    private static readonly Lazy<Monitors> s_monitors = new(() =>
    {
        var colors = new List<Color>();
        foreach (var theme in SkinThemes.All)
            foreach (var c in new[] { theme.On, theme.ScreenOff })
                if (!colors.Exists(k => k.ToRgba8() == c.ToRgba8())) colors.Add(c);
        var body = ComputerBody;
        int w = (int)body.Rect.Width, h = (int)body.Rect.Height;
        var builder = new AtlasBuilder { Padding = 16, MaxWidth = 1024 }
            .Add("monitor", w, h, PaintComputerBody, body.PixelsPerUnit, body.Pivot)
            .Add("monitor-screen", w, h, p =>
            {
                p.Clear(Grey(0.93f, 0f));
                PaintComputerScreen(p, Color.White);
            }, body.PixelsPerUnit, body.Pivot);
        foreach (var tint in colors)
            builder.Add(MonitorName(tint), w, h, p =>
            {
                PaintComputerBody(p);
                PaintComputerScreen(p, tint);
            }, body.PixelsPerUnit, body.Pivot);
        var (tex, s) = builder.BuildLater("monitors");
        tex.FilterMode = FilterMode.Trilinear;
        return new Monitors(colors.Select(c => c.ToRgba8()).ToArray(), colors.Select(c => c.Quantized()).ToArray(),
            colors.Select(c => s[MonitorName(c)]).ToArray(), s["monitor"], s["monitor-screen"]);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static string MonitorName(Color c) => $"monitor#{c.ToRgba8():x8}";
}
