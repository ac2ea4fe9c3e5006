using System.Numerics;

namespace Veltrano.Engine;

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Something a world camera draws. Drawn in <see cref="SortingLayer"/>, then <see cref="SortingOrder"/> order.</summary>
public abstract class Renderer : Behaviour
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    // the draw list's cache: where the renderer stood when its transform last changed
    internal Matrix4x4 drawWorld;
    internal int drawSeq;

    private protected PresentationSystem Presentation => PresentationSystem.Of(GameObject.runtime);

    protected internal override void OnEnable()
    {
        drawSeq = Presentation.NextSeq();
        Presentation.builder.Enabled(this);
        // the whole chain, not only up to the first marked ancestor: a copied transform may carry
        // marks from its template that no walk will clear above it
        var t = Transform;
        t.drawSelfChanged = true;
        for (var p = t.parent; p is not null; p = p.parent) p.drawChildChanged = true;
    }

    protected internal override void OnDisable() => Presentation.builder.Disabled(this);

    /// <summary>Something that changes the drawn shape changed: the draw list looks at it again.</summary>
    private protected void ShapeChanged()
    {
        if (enabledLive) Transform.MarkDrawChanged();
    }
}

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    internal SpatialIndex.Bucket? bucket;
    internal int bucketSlot = -1;
    internal Rect drawBounds;
    // world corners of the picture as of the last refresh: bottom left, bottom right, top right, top left
    internal Vector3 corner0, corner1, corner2, corner3;

    public Sprite? Sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; ShapeChanged(); } }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        bucket = null;
        bucketSlot = -1;
    }
    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>The sprite's rectangle in world units (axis aligned), or an empty one at the position without a sprite.</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = Transform.Position;
            if (Sprite is null) return new Rect(p.X, p.Y, 0, 0);
            return DrawListBuilder.Bounds(Sprite.LocalBounds, Transform.LocalToWorldMatrix);
        }
    }
}

/// <summary>
/// A sprite's shape that hides or reveals the sprites whose <see cref="SpriteRenderer.MaskInteraction"/>
/// asks for it (pixels with alpha above <see cref="AlphaCutoff"/> count). Masks act on every sprite of the camera.
/// </summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? Sprite { get; set; }
    public float AlphaCutoff { get; set; } = 0.2f;
}

/// <summary>
/// Makes a world object a target of taps: pointer handlers on the object (or its parents) receive
/// presses, releases and clicks on it. The shape is a rectangle of the object's local XY plane.
/// </summary>
public class BoxCollider2D : Behaviour
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    // the world matrix as of the last refresh of the draw list's hierarchy walk
    internal Matrix4x4 drawWorld;
    // where the event system holds the collider while it is enabled
    internal int colliderSlot = -1;

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        colliderSlot = -1;
    }

    protected internal override void OnEnable()
    {
        PresentationSystem.Of(GameObject.runtime).Events.AddCollider(this);
        var t = Transform;
        t.drawSelfChanged = true;
        for (var p = t.parent; p is not null; p = p.parent) p.drawChildChanged = true;
    }

    protected internal override void OnDisable() => PresentationSystem.Of(GameObject.runtime).Events.RemoveCollider(this);

    /// <summary>Where the ray hits the shape, as the distance along the ray, or null.</summary>
    internal virtual float? Hit(Ray ray)
    {
        ref readonly var m = ref drawWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var normal = Vector3.Cross(ax, ay);
        var denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-9f) return null;
        var origin = m.Translation;
        var t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (t < 0) return null;
        var d = ray.GetPoint(t) - origin;
        float axx = ax.LengthSquared(), ayy = ay.LengthSquared();
        if (axx == 0 || ayy == 0) return null;
        var local = new Vector2(Vector3.Dot(d, ax) / axx, Vector3.Dot(d, ay) / ayy) - Offset;
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f ? t : null;
    }
}

/// <summary>A sphere around the object that takes taps (for 3D objects).</summary>
public sealed class SphereCollider : BoxCollider2D
{
    public float Radius { get; set; } = 0.5f;
    public Vector3 Center { get; set; }

    internal override float? Hit(Ray ray)
    {
        ref readonly var m = ref drawWorld;
        var c = Vector3.Transform(Center, m);
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        var r = Radius * scale;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var disc = b * b - (oc.LengthSquared() - r * r);
        if (disc < 0) return null;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        if (t < 0) t = -b + sq;
        return t >= 0 ? t : null;
    }
}

/// <summary>A half line in world space.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
