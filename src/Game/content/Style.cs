using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The look of every screen, in one place: palette, type sizes, one corner radius, one spacing
/// unit, button tints by state, and the pictures of the interface painted by code. Sizes are
/// canvas units of the 1080 × 1920 reference canvas.
/// </summary>
internal static class Style
{
    // ---- palette: a calm deep blue-grey, paper-white text, the board's own gold for rewards ----
    public static readonly Color Night = Hex("#141B26");      // full-screen backgrounds
    public static readonly Color Ink = Hex("#1B2430");        // cards on the night background
    public static readonly Color Slate = Hex("#2A3544");      // raised parts, secondary buttons
    public static readonly Color Line = Hex("#3A475A");       // outlines, empty stars, tracks
    public static readonly Color Paper = Hex("#F4F1EA");      // text on dark
    public static readonly Color Muted = Hex("#8A94A3");      // captions
    public static readonly Color Accent = Hex("#2E9E6B");     // the main action
    /// <summary>
    /// Gold and Cable have the same bytes as the "skin.classic" pair in SkinThemes, but nothing
    /// links them, so a change to that theme does not reach the emblem or the gold-edged cells.
    /// </summary>
    public static readonly Color Gold = Color.FromBytes(212, 175, 113, 255); // lit cable: money, stars, rewards
    public static readonly Color Cable = Color.FromBytes(120, 130, 166, 255); // unlit cable
    public static readonly Color Danger = Hex("#C8553D");
    public static readonly Color Dim = new(0.03f, 0.05f, 0.08f, 1f); // backdrops (alpha set per use)

    // ---- type: four sizes ----
    public const int Title = 104;
    public const int Heading = 64;
    public const int ButtonText = 50;
    public const int Body = 40;
    public const int Small = 30;

    // ---- shape and rhythm ----
    public const float Radius = 36f;
    public const float Unit = 24f;          // spacing unit
    /// <summary>
    /// Button sizes have to stay above 88, twice SliceBorder, for the unstretched corners of
    /// "round" to fit at full size; 136 leaves 48 between them.
    /// </summary>
    public const float ButtonHeight = 136f;
    public const float IconButton = 132f;
    public const float CardWidth = 880f;

    /// <summary>Pressed is darker (and <see cref="Veltrano.Quorvex.ButtonFeel"/> makes it smaller); disabled is faded.</summary>
    public static ColorBlock ButtonTints => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
        PressedColor = new Color(0.78f, 0.78f, 0.8f, 1f),
        DisabledColor = new Color(0.55f, 0.55f, 0.58f, 0.45f),
        ColorMultiplier = 1f,
    };

    /// <summary>
    /// Text that can't be parsed gives white instead of an exception, so a mistyped palette entry
    /// shows up as a white element on screen and does not stop the type from initialising.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// Replaces the alpha and does not multiply it: Dim with 0.5 gives exactly 0.5, whatever alpha
    /// the colour had before.
    /// </summary>
    public static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    // ---- pictures ----

    // content, like the cells' pictures: painted once for the process, never changed, shown by every runtime
    private static readonly Lazy<Atlases> s_sprites = new(PaintArt, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The interface's pictures (white where they are tinted).</summary>
    public static Sprite Art(string name) => s_sprites.Value.Sprites[name];

    /// <summary>
    /// Paints the pictures that nothing shows before the main menu (they are laid out at once, so
    /// the screens can be built with them, and painted here, behind the loading screen, or else
    /// when one is first drawn).
    /// </summary>
    public static void PaintAhead() => s_sprites.Value.Later.EnsurePainted();

    // what the first frames show (the loading screen, the consent dialog) is painted when it is
    // first asked for; the rest of the pictures go into an atlas of their own, painted later
    // with the atlas's 2-pixel margins the emblem's texture is exactly 512 pixels square
    private const int EmblemSize = 508;

    private static readonly HashSet<string> s_early = new(StringComparer.Ordinal) { "network", "pill", "round", "round-outline", "check" };

    private sealed class Atlases
    {
        private readonly AtlasBuilder _early = new() { MaxWidth = 1024 };
        // the loading screen's emblem, the largest picture, fills a texture of its own to the edge
        private readonly AtlasBuilder _emblem = new() { MaxWidth = EmblemSize + 4 };
        private readonly AtlasBuilder _later = new() { MaxWidth = 1024 };
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
        public Texture Later = null!;

        public void Add(string name, int width, int height, Action<PixelPainter> paint, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default) =>
            (name == "network" ? _emblem : s_early.Contains(name) ? _early : _later).Add(name, width, height, paint, pixelsPerUnit, pivot, border);

        public Atlases Build()
        {
            var (_, emblem) = _emblem.Build("ui-emblem");
            var (_, early) = _early.Build("ui-art");
            var (later, rest) = _later.BuildLater("ui-art-2");
            Later = later;
            foreach (var (name, sprite) in emblem.Concat(early).Concat(rest)) Sprites[name] = sprite;
            return this;
        }
    }

    // a rounded rectangle sliced into nine: corners keep the radius at any size
    private const int SliceSize = 128;
    /// <summary>
    /// Must be at least Radius, or part of the curve would fall in the stretched strips: 44 holds
    /// the 36 pixel curve and leaves 128 - 2 × 44 = 40 pixels of middle to stretch.
    /// </summary>
    private const int SliceBorder = 44;

    private static Atlases PaintArt()
    {
        var white = Color.White;
        var b = new Atlases();
        var border = new Vector4(SliceBorder);
        b.Add("round", SliceSize, SliceSize, p => p.FillRoundedRect(new Rect(0, 0, SliceSize, SliceSize), Radius, white), border: border);
        b.Add("round-outline", SliceSize, SliceSize, p => p.StrokeRoundedRect(new Rect(0, 0, SliceSize, SliceSize), Radius, 5, white), border: border);
        b.Add("pill", SliceSize, SliceSize, p => p.FillRoundedRect(new Rect(0, 0, SliceSize, SliceSize), SliceSize / 2f, white), border: new Vector4(SliceSize / 2f - 1));
        b.Add("disc", 128, 128, p => p.FillCircle(new Vector2(64, 64), 62, white));
        b.Add("ring", 128, 128, p => p.StrokeCircle(new Vector2(64, 64), 60, 8, white));
        b.Add("star", 128, 128, p => p.FillStar(new Vector2(64, 68), 62, 27, 5, white));
        b.Add("crystal", 96, 120, p => Crystal(p, white));
        b.Add("lock", 128, 128, p => Lock(p, white));
        b.Add("pause", 128, 128, p =>
        {
            p.FillRoundedRect(new Rect(34, 28, 22, 72), 8, white);
            p.FillRoundedRect(new Rect(72, 28, 22, 72), 8, white);
        });
        b.Add("play", 128, 128, p => p.FillPolygon([new Vector2(42, 26), new Vector2(104, 64), new Vector2(42, 102)], white));
        b.Add("close", 128, 128, p =>
        {
            p.DrawLine(new Vector2(36, 36), new Vector2(92, 92), 16, white);
            p.DrawLine(new Vector2(92, 36), new Vector2(36, 92), 16, white);
        });
        b.Add("help", 128, 128, p =>
        {
            // a question mark (rows run downward): a hook from the left over the top to the right and
            // down to the middle, a short stem, a dot
            const int segments = 14;
            var c = new Vector2(64, 46);
            Vector2 At(float deg) => c + new Vector2(MathF.Cos(deg * Mathf.Deg2Rad), -MathF.Sin(deg * Mathf.Deg2Rad)) * 26;
            for (var i = 0; i < segments; i++)
                p.DrawLine(At(160 - i * 17f), At(160 - (i + 1) * 17f), 14, white);
            p.DrawLine(At(-78), new Vector2(64, 88), 14, white);
            p.FillCircle(new Vector2(64, 108), 9, white);
        });
        b.Add("back", 128, 128, p =>
        {
            p.DrawLine(new Vector2(36, 64), new Vector2(96, 64), 14, white);
            p.DrawLine(new Vector2(36, 64), new Vector2(64, 36), 14, white);
            p.DrawLine(new Vector2(36, 64), new Vector2(64, 92), 14, white);
        });
        b.Add("sound", 128, 128, p => Speaker(p, white, on: true));
        b.Add("sound-off", 128, 128, p => Speaker(p, white, on: false));
        b.Add("vibro", 128, 128, p => Phone(p, white, on: true));
        b.Add("vibro-off", 128, 128, p => Phone(p, white, on: false));
        b.Add("restart", 128, 128, p => Restart(p, white));
        b.Add("grid", 128, 128, p =>
        {
            for (var i = 0; i < 3; i++)
                for (var j = 0; j < 3; j++)
                    p.FillRoundedRect(new Rect(24 + i * 29, 24 + j * 29, 22, 22), 5, white);
        });
        b.Add("rate", 128, 128, p => p.FillStar(new Vector2(64, 68), 50, 21, 5, white));
        b.Add("palette", 128, 128, p => Palette(p, white));
        b.Add("check", 128, 128, p =>
        {
            p.DrawLine(new Vector2(30, 66), new Vector2(54, 90), 16, white);
            p.DrawLine(new Vector2(54, 90), new Vector2(100, 40), 16, white);
        });
        b.Add("video", 128, 128, p =>
        {
            p.FillRoundedRect(new Rect(14, 34, 70, 60), 12, white);
            p.FillPolygon([new Vector2(88, 64), new Vector2(116, 42), new Vector2(116, 86)], white);
        });
        // preview swatches of a cable theme: a straight run, a corner, a server and a screen
        b.Add("swatch-link", 96, 96, p =>
        {
            p.FillRoundedRect(new Rect(0, 0, 96, 96), 18, new Color(1, 1, 1, 0.12f));
            p.DrawLine(new Vector2(8, 48), new Vector2(88, 48), 18, white);
        });
        b.Add("swatch-corner", 96, 96, p =>
        {
            p.FillRoundedRect(new Rect(0, 0, 96, 96), 18, new Color(1, 1, 1, 0.12f));
            p.DrawLine(new Vector2(48, 8), new Vector2(48, 48), 18, white);
            p.DrawLine(new Vector2(48, 48), new Vector2(88, 48), 18, white);
            p.FillCircle(new Vector2(48, 48), 15, white);
        });
        b.Add("swatch-server", 96, 96, p =>
        {
            p.FillRoundedRect(new Rect(0, 0, 96, 96), 18, new Color(1, 1, 1, 0.12f));
            p.FillRoundedRect(new Rect(26, 14, 44, 68), 8, white);
        });
        b.Add("swatch-screen", 96, 96, p =>
        {
            p.FillRoundedRect(new Rect(0, 0, 96, 96), 18, new Color(1, 1, 1, 0.12f));
            p.FillRoundedRect(new Rect(16, 18, 64, 44), 8, white);
            p.FillRect(new Rect(42, 62, 12, 12), white);
            p.FillRoundedRect(new Rect(28, 72, 40, 9), 4, white);
        });
        b.Add("cell-open", 168, 200, p =>
        {
            p.FillRoundedRect(new Rect(0, 0, 168, 200), Radius, Slate);
            p.StrokeRoundedRect(new Rect(0, 0, 168, 200), Radius, 5, Accent);
        });
        b.Add("cell-done", 168, 200, p =>
        {
            p.FillRoundedRect(new Rect(0, 0, 168, 200), Radius, Ink);
            p.StrokeRoundedRect(new Rect(0, 0, 168, 200), Radius, 5, Gold);
        });
        b.Add("bulb", 128, 128, p =>
        {
            // a light bulb: glass, a neck, the screw base in two bands
            p.FillCircle(new Vector2(64, 52), 38, white);
            p.FillPolygon([new Vector2(38, 72), new Vector2(90, 72), new Vector2(80, 94), new Vector2(48, 94)], white);
            p.FillRoundedRect(new Rect(46, 98, 36, 9), 4, white);
            p.FillRoundedRect(new Rect(50, 110, 28, 9), 4, white);
        });
        b.Add("network", EmblemSize, EmblemSize, Network);
        b.Add("sparkle", 48, 48, p =>
        {
            p.FillPolygon([new Vector2(24, 0), new Vector2(29, 19), new Vector2(48, 24), new Vector2(29, 29), new Vector2(24, 48), new Vector2(19, 29), new Vector2(0, 24), new Vector2(19, 19)], white);
        });
        return b.Build();
    }

    /// <summary>
    /// The whole outline goes down first in the darker shade, then the upper facets from y 8 to 38
    /// cover its top, then a translucent highlight. In another order the dark outline would hide
    /// the rest.
    /// </summary>
    private static void Crystal(PixelPainter p, Color c)
    {
        // a cut gem: the upper facets lighter than the lower ones so it reads at small sizes
        p.FillPolygon([new Vector2(20, 8), new Vector2(76, 8), new Vector2(94, 38), new Vector2(48, 116), new Vector2(2, 38)], new Color(c.R * 0.82f, c.G * 0.82f, c.B * 0.82f, 1));
        p.FillPolygon([new Vector2(20, 8), new Vector2(76, 8), new Vector2(94, 38), new Vector2(2, 38)], c);
        p.FillPolygon([new Vector2(30, 38), new Vector2(66, 38), new Vector2(48, 100)], new Color(1, 1, 1, 0.35f));
    }

    private static void Lock(PixelPainter p, Color c)
    {
        // The shackle is a complete rounded outline reaching down to y 82; the body, drawn next
        // from y 54, hides its lower part so that only the arch remains.
        p.StrokeRoundedRect(new Rect(36, 12, 56, 70), 28, 13, c);
        p.FillRoundedRect(new Rect(22, 54, 84, 64), 14, c);
        p.FillCircle(new Vector2(64, 82), 9, new Color(0, 0, 0, 0.55f));
        p.FillRect(new Rect(60, 84, 8, 18), new Color(0, 0, 0, 0.55f));
    }

    /// <summary>
    /// The body is the same in both states, so the icon does not jump when toggled; only the marks
    /// to its right change, two bars centred on y 64 for on and a cross for off.
    /// </summary>
    private static void Speaker(PixelPainter p, Color c, bool on)
    {
        p.FillPolygon([new Vector2(18, 48), new Vector2(40, 48), new Vector2(68, 22), new Vector2(68, 106), new Vector2(40, 80), new Vector2(18, 80)], c);
        if (on)
        {
            p.DrawLine(new Vector2(84, 46), new Vector2(84, 82), 9, c);
            p.DrawLine(new Vector2(102, 32), new Vector2(102, 96), 9, c);
        }
        else
        {
            p.DrawLine(new Vector2(80, 46), new Vector2(112, 82), 10, c);
            p.DrawLine(new Vector2(112, 46), new Vector2(80, 82), 10, c);
        }
    }

    /// <summary>
    /// On adds a bar at each side of the handset; off strikes a diagonal across the whole picture
    /// instead.
    /// </summary>
    private static void Phone(PixelPainter p, Color c, bool on)
    {
        p.StrokeRoundedRect(new Rect(40, 16, 48, 96), 10, 9, c);
        p.FillRoundedRect(new Rect(56, 94, 16, 6), 3, c);
        if (on)
        {
            p.DrawLine(new Vector2(22, 44), new Vector2(22, 84), 8, c);
            p.DrawLine(new Vector2(106, 44), new Vector2(106, 84), 8, c);
        }
        else
        {
            p.DrawLine(new Vector2(20, 20), new Vector2(108, 108), 10, c);
        }
    }

    private static void Restart(PixelPainter p, Color c)
    {
        // an open circle of strokes with an arrow head
        const int segments = 20;
        var centre = new Vector2(64, 66);
        for (var i = 0; i < segments; i++)
        {
            // Twenty steps of 14° sweep 280°, from -60° to 220°. As y grows downwards this runs
            // clockwise from the upper right and leaves an 80° gap near the top.
            var a0 = (-60 + i * 14f) * Mathf.Deg2Rad;
            var a1 = (-60 + (i + 1) * 14f) * Mathf.Deg2Rad;
            p.DrawLine(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 38, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 38, 13, c);
        }
        // The arrow head sits on the arc's first point, so this -60 has to change together with
        // the start angle in the loop, or the head comes loose.
        var tip = centre + new Vector2(MathF.Cos(-60 * Mathf.Deg2Rad), MathF.Sin(-60 * Mathf.Deg2Rad)) * 38;
        p.FillPolygon([tip + new Vector2(-24, -14), tip + new Vector2(14, -26), tip + new Vector2(8, 16)], c);
    }

    private static void Palette(PixelPainter p, Color c)
    {
        p.FillCircle(new Vector2(64, 64), 50, c);
        // Dark translucent spots stand for holes: three small paint wells and a larger thumb hole.
        var hole = new Color(0, 0, 0, 0.6f);
        p.FillCircle(new Vector2(44, 46), 10, hole);
        p.FillCircle(new Vector2(72, 36), 10, hole);
        p.FillCircle(new Vector2(92, 58), 10, hole);
        p.FillCircle(new Vector2(52, 86), 14, hole);
    }

    /// <summary>The title's emblem: a small lit network, gold from the server to two screens, one screen still dark.</summary>
    private static void Network(PixelPainter p)
    {
        var off = Cable;
        var on = Gold;
        var w = 30f;
        // The cables go first: all three branches start at the centre, where the server later
        // covers the shared start, and the screens cover the far ends.
        p.DrawLine(new Vector2(256, 256), new Vector2(256, 96), w, on);
        p.DrawLine(new Vector2(256, 96), new Vector2(420, 96), w, on);
        p.DrawLine(new Vector2(256, 256), new Vector2(96, 256), w, on);
        p.DrawLine(new Vector2(96, 256), new Vector2(96, 420), w, on);
        p.DrawLine(new Vector2(256, 256), new Vector2(256, 420), w, off);
        p.DrawLine(new Vector2(256, 420), new Vector2(420, 420), w, off);
        // Each position repeats the end point of a cable above, so moving a screen means moving
        // its cable as well.
        foreach (var (x, y, lit) in new[] { (420f, 96f, true), (96f, 420f, true), (420f, 420f, false) })
        {
            p.FillRoundedRect(new Rect(x - 52, y - 42, 104, 70), 12, lit ? off : on);
            p.FillRoundedRect(new Rect(x - 40, y - 32, 80, 50), 6, lit ? on : Hex("#2A3544"));
        }
        p.FillRoundedRect(new Rect(206, 196, 100, 120), 16, Hex("#3A475A"));
        for (var i = 0; i < 3; i++)
        {
            // Slots start at y 212, 246 and 280; each is 22 high, so its light at 223 + i × 34
            // sits on the slot's middle line.
            p.FillRoundedRect(new Rect(220, 212 + i * 34, 72, 22), 6, Hex("#1B2430"));
            p.FillCircle(new Vector2(280, 223 + i * 34), 6, on);
        }
    }
}
