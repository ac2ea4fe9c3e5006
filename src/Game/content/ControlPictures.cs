using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The pictures of the desktop controls, painted by code into one small atlas: the keyboard cursor
/// that frames a cell, the lock mark of a cell the player locked, and the focus ring that shows
/// which button Tab reached. Painted at 160 pixels per cell like the board's pictures.
/// </summary>
public static class ControlPictures
{
    public const float PixelsPerUnit = 160f;

    private static readonly Color Light = Color.FromBytes(236, 241, 250);
    private static readonly Color Shadow = new(0.03f, 0.04f, 0.07f, 0.75f);
    private static readonly Color Badge = Color.FromBytes(22, 28, 40);
    private static readonly Color Accent = Color.FromBytes(120, 200, 255);

    private static readonly Lazy<(Sprite Cursor, Sprite Lock, Sprite Ring, Sprite HintRing)> s_sprites = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A frame around one cell, pivot at its centre.</summary>
    public static Sprite Cursor => s_sprites.Value.Cursor;

    /// <summary>A padlock on a round badge, a third of a cell across, pivot at its centre.</summary>
    public static Sprite Lock => s_sprites.Value.Lock;

    /// <summary>A rounded ring to be drawn sliced around a button.</summary>
    public static Sprite FocusRing => s_sprites.Value.Ring;

    /// <summary>A round gold ring just outside a cell: the cell a hint turned.</summary>
    public static Sprite HintRing => s_sprites.Value.HintRing;

    private static (Sprite, Sprite, Sprite, Sprite) Paint()
    {
        var (_, sprites) = new AtlasBuilder { Padding = 8, MaxWidth = 512 }
            .Add("cursor", 176, 176, PaintCursor, PixelsPerUnit)
            .Add("lock", 60, 60, PaintLock, PixelsPerUnit)
            .Add("ring", 48, 48, PaintRing, 100f, border: new Vector4(18, 18, 18, 18))
            .Add("hint-ring", 192, 192, PaintHintRing, PixelsPerUnit)
            .Build("controls");
        return (sprites["cursor"], sprites["lock"], sprites["ring"], sprites["hint-ring"]);
    }

    private static void PaintCursor(PixelPainter p)
    {
        // a cell is 160 pixels: the frame stands just outside it, with a dark edge so it reads on lit and unlit cables
        var outer = new Rect(4, 4, 168, 168);
        p.StrokeRoundedRect(outer, 26, 14, Shadow);
        p.StrokeRoundedRect(new Rect(8, 8, 160, 160), 22, 8, Light);
        // an inner line in the accent colour makes the frame read as a cursor, not a tile edge
        p.StrokeRoundedRect(new Rect(14, 14, 148, 148), 18, 3, Accent);
    }

    private static void PaintLock(PixelPainter p)
    {
        p.FillCircle(new Vector2(30, 30), 29, Shadow);
        p.FillCircle(new Vector2(30, 30), 26, Badge);
        p.StrokeCircle(new Vector2(30, 30), 26, 2.5f, Light);
        // the shackle above the body (painter's y grows downward); its lower half hides behind the body
        p.StrokeRoundedRect(new Rect(21, 12, 18, 22), 9, 4.5f, Light);
        p.FillRoundedRect(new Rect(16, 26, 28, 21), 4, Light);
        p.FillCircle(new Vector2(30, 34), 3.2f, Badge);
        p.FillRect(new Rect(28.8f, 35, 2.4f, 6), Badge);
    }

    private static void PaintHintRing(PixelPainter p)
    {
        var c = new Vector2(96, 96);
        p.StrokeCircle(c, 86, 14, Shadow);
        p.StrokeCircle(c, 86, 8, Color.FromBytes(255, 214, 140));
    }

    private static void PaintRing(PixelPainter p)
    {
        p.StrokeRoundedRect(new Rect(1, 1, 46, 46), 16, 6, Shadow);
        p.StrokeRoundedRect(new Rect(3, 3, 42, 42), 14, 4, Accent);
    }
}
