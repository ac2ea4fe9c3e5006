using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>The two shapes a window has: taller than wide (a phone held upright) or wider than tall (a desktop).</summary>
public enum ScreenShape { Portrait, Landscape }

/// <summary>Where a canvas element stands: its anchors, pivot, size and anchored position.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position)
{
    /// <summary>A fixed-size element anchored at one point of its parent, pivot at its centre.</summary>
    public static Placement At(Vector2 anchor, Vector2 size, Vector2 position) => new(anchor, anchor, new Vector2(0.5f, 0.5f), size, position);

    public static Placement Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, r.AnchoredPosition);

    public void ApplyTo(RectTransform r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.SizeDelta = Size;
        r.AnchoredPosition = Position;
    }
}

/// <summary>
/// Lays a canvas out for the shape of the window it is in. Each shape has its reference canvas (the
/// canvas scaler's reference resolution); elements listed here take their landscape placement in a
/// landscape window and their authored (portrait) one otherwise, and may be shown in one shape only.
/// Components below the canvas that care (a slide's distance, a framing) hear of every change
/// through <see cref="ILayoutListener"/>. The shape is read again whenever the window's size changes.
/// </summary>
public sealed class ShapeLayout : Behaviour
{
    /// <summary>The reference canvas of a portrait window: the phone layout's.</summary>
    public static readonly Vector2 PortraitReference = new(1080, 1920);
    /// <summary>The reference canvas of a landscape window: a wide canvas whose height keeps body text readable.</summary>
    public static readonly Vector2 LandscapeReference = new(2100, 1500);

    /// <summary>The shape of a window of this size: landscape when it is wider than tall.</summary>
    public static ScreenShape ShapeOf(int width, int height) => width > height ? ScreenShape.Landscape : ScreenShape.Portrait;

    /// <summary>The current window's shape.</summary>
    public static ScreenShape Current => ShapeOf(Screen.Width, Screen.Height);

    private sealed class Entry
    {
        public RectTransform? Target;
        public Placement? Portrait;
        public Placement? Landscape;
        public ScreenShape? OnlyIn;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Action<ScreenShape>> _actions = new();
    private (int W, int H) _appliedFor = (-1, -1);
    private ScreenShape? _applied;

    /// <summary>The shape the layout stands in now (none before it was first laid out).</summary>
    public ScreenShape? Shape => _applied;

    /// <summary>Gives an element its landscape placement (its authored one is kept for portrait windows).</summary>
    public ShapeLayout Landscape(RectTransform target, Placement landscape)
    {
        _entries.Add(new Entry { Target = target, Landscape = landscape, Portrait = Placement.Of(target) });
        Invalidate();
        return this;
    }

    /// <summary>Gives an element its landscape placement: anchored at one point, pivot at its centre.</summary>
    public ShapeLayout Landscape(GameObject target, Vector2 anchor, Vector2 size, Vector2 position) =>
        Landscape((RectTransform)target.Transform, Placement.At(anchor, size, position));

    /// <summary>Shows an element in one shape only (it is hidden in the other).</summary>
    public ShapeLayout OnlyIn(GameObject target, ScreenShape shape)
    {
        _entries.Add(new Entry { Target = (RectTransform)target.Transform, OnlyIn = shape });
        Invalidate();
        return this;
    }

    /// <summary>Something else the content changes with the shape (a grid's column count, say).</summary>
    public ShapeLayout Also(Action<ScreenShape> apply)
    {
        _actions.Add(apply);
        Invalidate();
        return this;
    }

    // what is added after a layout was applied gets its place at the next one
    private void Invalidate()
    {
        _appliedFor = (-1, -1);
        _applied = null;
    }

    protected override void OnEnable() => Relayout();

    protected override void Update() => Relayout();

    /// <summary>Lays the canvas out for the window as it is now, if its size changed since the last time.</summary>
    public void Relayout()
    {
        var size = (Screen.Width, Screen.Height);
        if (size == _appliedFor) return;
        _appliedFor = size;
        var shape = ShapeOf(size.Item1, size.Item2);
        if (GetComponent<CanvasScaler>() is { } scaler)
            scaler.ReferenceResolution = shape == ScreenShape.Landscape ? LandscapeReference : PortraitReference;
        var changed = _applied != shape;
        _applied = shape;
        if (changed) Apply(shape);
        // the size changed even when the shape did not: a framing follows it
        foreach (var l in GetComponentsInChildren<ILayoutListener>(true)) l.LayoutChanged(shape);
    }

    private void Apply(ScreenShape shape)
    {
        foreach (var e in _entries)
        {
            if (!e.Target.IsAlive()) continue;
            if (e.OnlyIn is { } only)
            {
                e.Target.GameObject.SetActive(only == shape);
                continue;
            }
            if (e.Landscape is not { } landscape) continue;
            (shape == ScreenShape.Landscape ? landscape : e.Portrait!.Value).ApplyTo(e.Target);
        }
        foreach (var a in _actions) a(shape);
    }
}

/// <summary>A component that follows its canvas's layout when the window changes size or shape.</summary>
public interface ILayoutListener
{
    void LayoutChanged(ScreenShape shape);
}
