using System.Numerics;

namespace Veltrano.Engine;

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// A screen-space overlay of canvas elements drawn over the world, in increasing
/// <see cref="SortOrder"/> (equal orders: hierarchy order). Give its object a
/// <see cref="RectTransform"/> (<c>GameObject.Create&lt;RectTransform&gt;</c>) and a
/// <see cref="GraphicRaycaster"/> for it to take taps.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortOrder { get; set; }
    internal int seq;

    /// <summary>Screen pixels per canvas unit (from the scaler, else 1).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } s ? s.ComputeScale() : 1f;

    /// <summary>A canvas not inside another canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.destroyed) return false;
            return true;
        }
    }

    private PresentationSystem P => PresentationSystem.Of(GameObject.runtime);

    protected internal override void OnEnable()
    {
        var p = P;
        seq = p.NextSeq();
        p.canvases.Add(this);
    }

    protected internal override void OnDisable() => P.canvases.Remove(this);

    /// <summary>Brings every layout group up to date at once (layouts also update before taps and drawing).</summary>
    public static void ForceUpdateCanvases()
    {
        var p = PresentationSystem.Current;
        foreach (var c in p.canvases) LayoutRebuilder.ForceRebuildLayoutImmediate(c.Transform);
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How the window's size is matched to the reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend of width (0) and height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference rectangle fits in the window (the canvas grows along the longer side).</summary>
    Expand,
    /// <summary>The window fits in the reference rectangle (the canvas is cropped along the longer side).</summary>
    Shrink,
}

/// <summary>
/// Scales a canvas so that a layout made for <see cref="ReferenceResolution"/> fits any window.
/// By default (<see cref="ScreenMatchMode.Expand"/>) the whole reference rectangle stays on
/// screen at any aspect ratio; with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>,
/// <see cref="MatchWidthOrHeight"/> 0 lets the width decide, 1 the height, and values between
/// blend them in logarithmic space.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.Expand;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale()
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var p = PresentationSystem.Of(GameObject.runtime);
        var rx = ReferenceResolution.X > 0 ? p.ScreenWidth / ReferenceResolution.X : 1f;
        var ry = ReferenceResolution.Y > 0 ? p.ScreenHeight / ReferenceResolution.Y : 1f;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2, Mathf.Lerp(MathF.Log2(rx), MathF.Log2(ry), Mathf.Clamp01(MatchWidthOrHeight))),
        };
    }
}

/// <summary>Lets the pointer-event dispatcher hit the raycast targets of the canvas on this object.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>While set, a hit on this canvas keeps the tap from reaching the world below (default).</summary>
    public bool BlocksWorld { get; set; } = true;
}

/// <summary>Marks an element as drawn by its canvas. Graphics draw without it; kept for layouts that add one.</summary>
public sealed class CanvasRenderer : Component
{
    public bool CullTransparentMesh { get; set; }
}
