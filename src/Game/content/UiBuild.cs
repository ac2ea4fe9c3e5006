using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>Small helpers for authoring canvas hierarchies in code.</summary>
internal static class UiBuild
{
    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = GameObject.Create<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        // every canvas follows the window's shape: a landscape window gets its wide reference canvas
        go.AddComponent<ShapeLayout>();
        return go;
    }

    /// <summary>Where the element stands in a landscape window (its authored place is the portrait one).</summary>
    public static GameObject InLandscape(this GameObject go, Vector2 anchor, Vector2 size, Vector2 position)
    {
        go.GetComponentInParent<ShapeLayout>()?.Landscape(go, anchor, size, position);
        return go;
    }

    /// <summary>As <see cref="InLandscape(GameObject, Vector2, Vector2, Vector2)"/>, with a placement of any anchors and pivot.</summary>
    public static GameObject InLandscape(this GameObject go, Placement landscape)
    {
        go.GetComponentInParent<ShapeLayout>()?.Landscape(go.Rect(), landscape);
        return go;
    }

    /// <summary>Shows the element in one shape of window only.</summary>
    public static GameObject OnlyIn(this GameObject go, ScreenShape shape)
    {
        go.GetComponentInParent<ShapeLayout>()?.OnlyIn(go, shape);
        return go;
    }

    public static GameObject Element(string name, Transform parent)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// The cast throws for an object without a RectTransform; those created by the helpers here
    /// have one.
    /// </summary>
    public static RectTransform Rect(this GameObject go) => (RectTransform)go.Transform;

    public static GameObject Stretched(string name, Transform parent)
    {
        var go = Element(name, parent);
        go.Rect().StretchToParent();
        return go;
    }

    /// <summary>
    /// The position is that of the object's centre, measured from the anchor point in the parent.
    /// </summary>
    public static GameObject Placed(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = Element(name, parent);
        go.Rect().Place(anchor, size, position);
        return go;
    }

    public static Image Image(GameObject go, Color color)
    {
        go.AddComponent<CanvasRenderer>();
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Text(GameObject go, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        go.AddComponent<CanvasRenderer>();
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>
    /// Text that does not parse gives white instead of an exception, so a mistyped colour shows up
    /// as a white shape.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
