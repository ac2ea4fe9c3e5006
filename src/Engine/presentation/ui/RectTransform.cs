using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// The transform of a canvas element: a rectangle placed in its parent's rectangle. The anchors
/// (0..1 of the parent, min and max) give a reference rectangle; the element's size is that
/// rectangle's size plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (0..1 of itself) stands
/// at the anchors' pivot point plus <see cref="AnchoredPosition"/>. The local scale scales the
/// element and its children about the pivot. So a layout holds at any window size or aspect.
/// <para><see cref="AnchoredPosition"/> is the local position's x and y: moving the local position
/// (as tweens do) moves the element by as many canvas units. The layout ignores rotation; the
/// draw list carries the angle.</para>
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get { var p = LocalPosition; return new Vector2(p.X, p.Y); }
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    /// <summary>Stretches over the whole parent: anchors (0, 0)–(1, 1), no offsets.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets a fixed-size element anchored at one point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        if (pivot is { } p) Pivot = p;
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (before scale).</summary>
    public Rect LocalRect => CanvasLayout.Resolve(this).LocalRect;

    /// <summary>The element's rectangle on the screen in pixels, origin at the bottom left (the touch convention).</summary>
    public Rect ScreenRect => CanvasLayout.Resolve(this).ScreenRect;

    /// <summary>The pivot's screen position in pixels (bottom-left origin), z 0: where a screen-space effect over the element stands.</summary>
    public Vector3 ScreenPosition => new(CanvasLayout.Resolve(this).PivotOnScreen, 0);

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls on the element.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);
}

/// <summary>Where a canvas element lies: its local rectangle and its place on the screen.</summary>
public readonly struct ElementPlacement
{
    public ElementPlacement(Rect localRect, Vector2 pivotOnScreen, Vector2 scale)
    {
        LocalRect = localRect;
        PivotOnScreen = pivotOnScreen;
        Scale = scale;
    }

    /// <summary>Rectangle relative to the pivot, in the element's units.</summary>
    public Rect LocalRect { get; }
    /// <summary>The pivot's screen position, pixels from the bottom left.</summary>
    public Vector2 PivotOnScreen { get; }
    /// <summary>Screen pixels per unit of the element (canvas scale times local scales).</summary>
    public Vector2 Scale { get; }

    public Rect ScreenRect
    {
        get
        {
            var a = PivotOnScreen + LocalRect.Min * Scale;
            var b = PivotOnScreen + LocalRect.Max * Scale;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>The placement of a child element inside this one.</summary>
    public ElementPlacement Child(RectTransform c)
    {
        var parent = LocalRect;
        var aMin = parent.Min + c.AnchorMin * parent.Size;
        var aMax = parent.Min + c.AnchorMax * parent.Size;
        var size = aMax - aMin + c.SizeDelta;
        var pivotInParent = aMin + (aMax - aMin) * c.Pivot + c.AnchoredPosition;
        var local = new Rect(-c.Pivot.X * size.X, -c.Pivot.Y * size.Y, size.X, size.Y);
        var ls = c.LocalScale;
        return new ElementPlacement(local, PivotOnScreen + pivotInParent * Scale, Scale * new Vector2(ls.X, ls.Y));
    }

    /// <summary>The placement of a plain transform's subtree: it shares the parent's rectangle, moved by its local position.</summary>
    public ElementPlacement Plain(Transform t)
    {
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        return new ElementPlacement(LocalRect, PivotOnScreen + new Vector2(lp.X, lp.Y) * Scale, Scale * new Vector2(ls.X, ls.Y));
    }
}

/// <summary>Layout maths of canvases: from a canvas root down to any element.</summary>
internal static class CanvasLayout
{
    /// <summary>The placement of an element, walking up to its canvas (an element outside any canvas acts as its own root at the screen's centre).</summary>
    public static ElementPlacement Resolve(Transform t)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (t.parent is null || (canvas is not null && canvas.IsRootCanvas))
            return Root(t, canvas);
        var parent = Resolve(t.parent);
        if (t is RectTransform rt)
        {
            t.parent.gameObject.GetComponent<LayoutGroup>()?.ApplyLayout(parent);
            return parent.Child(rt);
        }
        return parent.Plain(t);
    }

    public static ElementPlacement Root(Transform t, Canvas? canvas)
    {
        var p = PresentationSystem.Of(t.gameObject.runtime);
        float w = p.ScreenWidth, h = p.ScreenHeight;
        var k = canvas?.ScaleFactor ?? 1f;
        var local = new Rect(-w / k * 0.5f, -h / k * 0.5f, w / k, h / k);
        return new ElementPlacement(local, new Vector2(w * 0.5f, h * 0.5f), new Vector2(k, k));
    }
}
