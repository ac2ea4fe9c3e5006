using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The game's icon, drawn by code: a solved little network on the board's dark tile, a server in
/// the middle with lit cables running to three computers. Small sizes drop the fine details
/// (rack slots, lights, the monitor stands) so the shape still reads at 16 pixels.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the icon files are written at (window, desktop menu, taskbar, store page).</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes handed to the window; the system picks among them.</summary>
    public static IReadOnlyList<int> WindowSizes { get; } = [16, 32, 48, 64, 128];

    private static readonly Color Tile = Color.FromBytes(28, 36, 54, 255);
    private static readonly Color TileLight = Color.FromBytes(40, 51, 76, 255);
    private static readonly Color Frame = Color.FromBytes(120, 130, 166, 255);
    private static readonly Color CableOn = Color.FromBytes(212, 175, 113, 255);
    private static readonly Color CableEdge = Color.FromBytes(122, 92, 48, 255);
    private static readonly Color Rack = Color.FromBytes(64, 74, 104, 255);
    private static readonly Color RackSlot = Color.FromBytes(34, 41, 62, 255);
    private static readonly Color Light = Color.FromBytes(140, 230, 150, 255);
    private static readonly Color Screen = Color.FromBytes(120, 130, 166, 255);
    private static readonly Color ScreenGlow = Color.FromBytes(186, 196, 230, 255);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, transparent around the tile.</summary>
    public static Texture Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon is at least 8 pixels");
        var tex = new Texture(size, size, $"icon{size}");
        Paint(new PixelPainter(tex));
        tex.Apply();
        return tex;
    }

    /// <summary>Paints the icon into the painter's whole region.</summary>
    public static void Paint(PixelPainter p)
    {
        float s = Math.Min(p.Width, p.Height);
        var detailed = s >= 48;
        var tiny = s < 24;
        Vector2 At(float x, float y) => new(x * s, y * s);
        Rect Box(float x0, float y0, float x1, float y1) => new(x0 * s, y0 * s, (x1 - x0) * s, (y1 - y0) * s);

        // the tile: a rounded square with a lighter upper half and a thin frame
        var inset = tiny ? 0f : 0.03f;
        var tile = Box(inset, inset, 1 - inset, 1 - inset);
        var radius = 0.2f * s;
        p.FillRoundedRect(tile, radius, Tile);
        if (!tiny)
        {
            p.FillRoundedRect(Box(inset + 0.04f, inset + 0.04f, 1 - inset - 0.04f, 0.52f), radius * 0.8f, TileLight.WithAlpha(0.55f));
            p.StrokeRoundedRect(tile, radius, MathF.Max(1f, 0.018f * s), Frame.WithAlpha(0.7f));
        }

        // the cables: from the server (centre) up-left, up-right and down to the computers
        var server = At(0.5f, 0.47f);
        Vector2[] computers = tiny
            ? [At(0.22f, 0.24f), At(0.78f, 0.24f), At(0.5f, 0.8f)]
            : [At(0.24f, 0.24f), At(0.76f, 0.24f), At(0.5f, 0.745f)];
        var cable = (tiny ? 0.13f : 0.085f) * s;
        foreach (var c in computers)
        {
            // an elbow: along the row first, then up or down, like the board's straight segments
            var corner = new Vector2(c.X, server.Y);
            if (detailed)
            {
                p.DrawLine(server, corner, cable + 0.025f * s, CableEdge);
                p.DrawLine(corner, c, cable + 0.025f * s, CableEdge);
            }
            p.DrawLine(server, corner, cable, CableOn);
            p.DrawLine(corner, c, cable, CableOn);
        }

        // the computers: a monitor with a lit screen on a short stand
        var half = (tiny ? 0.11f : 0.095f) * s;
        foreach (var c in computers)
        {
            if (detailed)
            {
                p.FillRoundedRect(new Rect(c.X - 0.03f * s, c.Y + half * 0.7f, 0.06f * s, half * 0.75f), 0.01f * s, Rack);
                p.FillRoundedRect(new Rect(c.X - 0.08f * s, c.Y + half * 1.35f, 0.16f * s, 0.035f * s), 0.015f * s, Rack);
            }
            var body = new Rect(c.X - half * 1.25f, c.Y - half, half * 2.5f, half * 1.9f);
            if (tiny)
            {
                // at 16 pixels a bezel is mud: a bright screen alone reads as a computer
                p.FillRect(body, ScreenGlow);
                continue;
            }
            p.FillRoundedRect(body, 0.03f * s, Rack);
            var bezel = MathF.Max(1f, 0.022f * s);
            var screen = new Rect(body.X + bezel, body.Y + bezel, body.Width - 2 * bezel, body.Height - 2 * bezel);
            p.FillRoundedRect(screen, 0.018f * s, Screen);
            if (detailed)
                p.FillRoundedRect(new Rect(screen.X + screen.Width * 0.12f, screen.Y + screen.Height * 0.16f, screen.Width * 0.45f, screen.Height * 0.22f), 0.01f * s, ScreenGlow);
        }

        // the server: a rack with slots and green lights
        var rw = (tiny ? 0.3f : 0.24f) * s;
        var rh = 0.3f * s;
        var rack = new Rect(server.X - rw / 2, server.Y - rh / 2, rw, rh);
        p.FillRoundedRect(rack, 0.04f * s, CableOn);
        var edge = MathF.Max(1f, 0.03f * s);
        var inner = new Rect(rack.X + edge, rack.Y + edge, rack.Width - 2 * edge, rack.Height - 2 * edge);
        p.FillRoundedRect(inner, 0.025f * s, Rack);
        var slots = tiny ? 1 : 3;
        var gap = inner.Height / slots;
        for (var i = 0; i < slots; i++)
        {
            var y = inner.Y + gap * i + gap * 0.22f;
            var slot = new Rect(inner.X + inner.Width * 0.14f, y, inner.Width * 0.72f, gap * 0.56f);
            p.FillRoundedRect(slot, gap * 0.15f, RackSlot);
            if (!tiny) p.FillCircle(new Vector2(slot.XMax - slot.Height * 0.55f, slot.Y + slot.Height / 2), slot.Height * 0.28f, Light);
        }
    }
}
