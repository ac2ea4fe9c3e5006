using System.Numerics;

namespace Veltrano.Engine;

/// <summary>Inner margins of a layout group in canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Per-element settings for layout groups.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    /// <summary>Preferred size in canvas units; negative: the element's own size.</summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>
/// Arranges the active child elements of its object. It runs before taps are dispatched and
/// before drawing (and on <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>), so
/// children added or shown in a frame are placed by the time anything looks at them.
/// Placed children are anchored at the group's top left.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal void ApplyLayout(ElementPlacement self)
    {
        if (!IsActiveAndEnabled) return;
        var children = s_children ??= new List<RectTransform>();
        children.Clear();
        foreach (var t in Transform.children)
        {
            if (t is not RectTransform rt || !t.gameObject.activeSelf || t.destroyed) continue;
            if (t.gameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true, Enabled: true }) continue;
            children.Add(rt);
        }
        Arrange(self.LocalRect, children);
        children.Clear();
    }

    [ThreadStatic] private static List<RectTransform>? s_children;

    private protected abstract void Arrange(Rect area, List<RectTransform> children);

    /// <summary>Places a child's top-left corner at (x, y) below and right of the group's top left, with a size.</summary>
    private protected static void Put(RectTransform c, float x, float y, float w, float h)
    {
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(0, 1);
        c.SizeDelta = new Vector2(w, h);
        c.AnchoredPosition = new Vector2(x + c.Pivot.X * w, -(y + (1 - c.Pivot.Y) * h));
    }

    private protected static float AlignShare(TextAnchor a, bool horizontal) => horizontal
        ? a switch { TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f, TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f, _ => 0f }
        : a switch { TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f, TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f, _ => 0f };

    private protected static Vector2 Preferred(RectTransform c)
    {
        var size = c.SizeDelta;
        if (c.gameObject.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of <see cref="CellSize"/>, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns used for <paramref name="count"/> children in a group of <paramref name="width"/>.</summary>
    public int ColumnsFor(int count, float width)
    {
        if (count == 0) return 0;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 1e-3f) / (CellSize.X + Spacing.X))),
        };
    }

    private protected override void Arrange(Rect area, List<RectTransform> children)
    {
        var n = children.Count;
        if (n == 0) return;
        var cols = Math.Min(ColumnsFor(n, area.Width), n);
        var rows = (n + cols - 1) / cols;
        var blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var x0 = Padding.Left + (area.Width - Padding.Horizontal - blockW) * AlignShare(ChildAlignment, true);
        var y0 = Padding.Top + (area.Height - Padding.Vertical - blockH) * AlignShare(ChildAlignment, false);
        for (var i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Put(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

/// <summary>Stacks children from the top down, <see cref="Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Children take the group's inner width.</summary>
    public bool ChildControlWidth { get; set; } = true;
    /// <summary>Children share out spare height (needs <see cref="ChildControlHeight"/>).</summary>
    public bool ChildForceExpandHeight { get; set; }
    public bool ChildControlHeight { get; set; }

    private protected override void Arrange(Rect area, List<RectTransform> children)
    {
        var n = children.Count;
        if (n == 0) return;
        var innerW = area.Width - Padding.Horizontal;
        Span<Vector2> sizes = n <= 128 ? stackalloc Vector2[n] : new Vector2[n];
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            var s = Preferred(children[i]);
            if (ChildControlWidth) s.X = innerW;
            sizes[i] = s;
            total += s.Y;
        }
        total += (n - 1) * Spacing;
        var spare = area.Height - Padding.Vertical - total;
        var extra = ChildControlHeight && ChildForceExpandHeight && spare > 0 ? spare / n : 0;
        if (extra > 0) { total += extra * n; spare = 0; }
        var y = Padding.Top + MathF.Max(0, spare) * AlignShare(ChildAlignment, false);
        for (var i = 0; i < n; i++)
        {
            var s = sizes[i];
            s.Y += extra;
            var x = Padding.Left + (innerW - s.X) * AlignShare(ChildAlignment, true);
            Put(children[i], x, y, s.X, s.Y);
            y += s.Y + Spacing;
        }
    }
}

public static class LayoutRebuilder
{
    /// <summary>Applies every layout group at and below <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(Transform root)
    {
        var place = CanvasLayout.Resolve(root);
        Rebuild(root, place);
    }

    private static void Rebuild(Transform t, ElementPlacement place)
    {
        t.gameObject.GetComponent<LayoutGroup>()?.ApplyLayout(place);
        foreach (var c in t.children)
            Rebuild(c, c is RectTransform rt ? place.Child(rt) : place.Plain(c));
    }
}
