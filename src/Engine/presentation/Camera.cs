using System.Numerics;

namespace Veltrano.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A view of the world. It looks along its object's forward axis (+Z) with its up axis (+Y) up.
/// Orthographic: <see cref="OrthographicSize"/> is half the visible height in world units.
/// Perspective: <see cref="FieldOfView"/> is the vertical angle in degrees. Screen points are
/// pixels with the origin at the bottom left, y up (the touch convention), z the distance in front.
/// Components of the camera's object that implement <see cref="IImageEffect"/> post-process its image.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _orthoSize = 5f;
    private float _fov = 60f;

    public bool Orthographic { get; set; } = true;

    public float OrthographicSize
    {
        get => _orthoSize;
        set => _orthoSize = float.IsFinite(value) && value > 1e-4f ? value : _orthoSize;
    }

    public float FieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(value, 1e-2f, 179f);
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }
    /// <summary>Marks the camera <see cref="Main"/> returns (else the first enabled camera).</summary>
    public bool IsMain { get; set; }

    internal int seq;
    internal RenderImage? image; // the world's picture when effects post-process it

    /// <summary>The main camera: the first enabled one marked <see cref="IsMain"/>, else the first enabled one; none without cameras.</summary>
    public static Camera? Main
    {
        get
        {
            var list = PresentationSystem.Current.cameras;
            foreach (var c in list) if (c.IsMain) return c;
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>Enabled cameras in the order they draw.</summary>
    public static IReadOnlyList<Camera> AllCameras => PresentationSystem.Current.SortedCameras();

    private PresentationSystem P => PresentationSystem.Of(GameObject.runtime);

    public int PixelWidth => P.ScreenWidth;
    public int PixelHeight => P.ScreenHeight;
    public float Aspect => (float)PixelWidth / PixelHeight;

    protected internal override void OnEnable()
    {
        var p = P;
        seq = p.NextSeq();
        p.cameras.Add(this);
    }

    protected internal override void OnDisable() => P.cameras.Remove(this);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        image = null;
    }

    /// <summary>World to camera space: x right, y up, z forward (distance in front).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Half the visible width and height at distance <paramref name="z"/> in front of the camera.</summary>
    public Vector2 HalfExtentsAt(float z)
    {
        var halfH = Orthographic ? _orthoSize : MathF.Tan(_fov * 0.5f * Mathf.Deg2Rad) * MathF.Max(z, 1e-6f);
        return new Vector2(halfH * Aspect, halfH);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => CameraToScreen(Vector3.Transform(world, WorldToCameraMatrix));

    internal Vector3 CameraToScreen(Vector3 v)
    {
        var half = HalfExtentsAt(v.Z);
        return new Vector3((v.X / half.X + 1) * 0.5f * PixelWidth, (v.Y / half.Y + 1) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point under a screen point, <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var half = HalfExtentsAt(screen.Z);
        var v = new Vector3((screen.X / PixelWidth * 2 - 1) * half.X, (screen.Y / PixelHeight * 2 - 1) * half.Y, screen.Z);
        return Vector3.Transform(v, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var o = ScreenToWorldPoint(new Vector3(screen, 0));
            return new Ray(o, Vector3.Transform(Vector3.UnitZ, Transform.Rotation));
        }
        var far = ScreenToWorldPoint(new Vector3(screen, 1));
        return new Ray(Transform.Position, far - Transform.Position);
    }

    /// <summary>What the camera sees of the plane z = <paramref name="worldZ"/> as a world rectangle (for an unrotated camera).</summary>
    public Rect VisibleWorldRect(float worldZ = 0)
    {
        var dist = worldZ - Transform.Position.Z;
        var half = HalfExtentsAt(dist);
        var p = Transform.Position;
        return new Rect(p.X - half.X, p.Y - half.Y, half.X * 2, half.Y * 2);
    }
}

/// <summary>
/// A component on a camera's object that processes the camera's image after the world is drawn:
/// it reads <paramref name="source"/> and must write <paramref name="destination"/> (with
/// <see cref="Graphics.Blit(RenderImage, RenderImage, Material?, int)"/>).
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderImage source, RenderImage destination);
}

public enum RenderImageFormat { Default, ARGB32, RGBAHalf }

/// <summary>
/// An image drawn into by the backend: a camera's picture, a temporary image of a post-processing
/// step, or the screen. The backend keeps one render target per <see cref="Id"/>.
/// </summary>
public sealed class RenderImage
{
    private static int s_nextId;

    internal RenderImage(int width, int height, int depthBits, RenderImageFormat format, bool temporary, bool screen)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        IsTemporary = temporary;
        IsScreen = screen;
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public RenderImageFormat Format { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public bool IsTemporary { get; }
    /// <summary>The window itself (the last destination of a camera's effects).</summary>
    public bool IsScreen { get; }
    /// <summary>A temporary image currently lent out.</summary>
    public bool IsInUse => inUse;

    internal bool inUse;
    internal int freeSinceFrame;

    /// <summary>Borrows an image for this frame; give it back with <see cref="ReleaseTemporary"/> before the frame ends.</summary>
    public static RenderImage GetTemporary(int width, int height, int depthBits = 0, RenderImageFormat format = RenderImageFormat.Default) =>
        PresentationSystem.Current.images.Get(width, height, depthBits, format);

    public static void ReleaseTemporary(RenderImage? image)
    {
        if (image is null) return;
        PresentationSystem.Current.images.Release(image);
    }

    public override string ToString() => IsScreen ? $"screen {Width}×{Height}" : $"image #{Id} {Width}×{Height}";
}

/// <summary>Lends temporary images and takes them back; keeps free ones for reuse a while.</summary>
internal sealed class RenderImagePool
{
    private readonly List<RenderImage> _all = new();
    private int _frame;
    private const int KeepFreeFrames = 120;

    public int InUseCount
    {
        get { var n = 0; foreach (var i in _all) if (i.inUse) n++; return n; }
    }

    public RenderImage Get(int width, int height, int depthBits, RenderImageFormat format)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        foreach (var i in _all)
            if (!i.inUse && i.Width == width && i.Height == height && i.DepthBits == depthBits && i.Format == format)
            {
                i.inUse = true;
                i.FilterMode = FilterMode.Bilinear;
                return i;
            }
        var img = new RenderImage(width, height, depthBits, format, temporary: true, screen: false) { inUse = true };
        _all.Add(img);
        return img;
    }

    public void Release(RenderImage image)
    {
        if (!image.IsTemporary) { EngineLog.Warning($"{image} is not a temporary image and cannot be released."); return; }
        if (!image.inUse) { EngineLog.Warning($"{image} was released twice."); return; }
        image.inUse = false;
        image.freeSinceFrame = _frame;
    }

    /// <summary>Takes back what was not released by the end of the frame; returns how many.</summary>
    public int EndFrame()
    {
        var leaked = 0;
        foreach (var img in _all)
            if (img.inUse) { leaked++; img.inUse = false; img.freeSinceFrame = _frame; }
        _frame++;
        return leaked;
    }

    /// <summary>Forgets images nobody borrowed for a while; their ids go to <paramref name="dropped"/>.</summary>
    public void DropStale(List<int> dropped)
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var img = _all[i];
            if (!img.inUse && _frame - img.freeSinceFrame > KeepFreeFrames) { dropped.Add(img.Id); _all.RemoveAt(i); }
        }
    }
}

/// <summary>A drawing program known by name; its passes are numbered from 0. The backend implements them.</summary>
public sealed class Shader
{
    internal Shader(string name, int passCount, IReadOnlyList<string> passSources)
    {
        Name = name;
        PassCount = passCount;
        PassSources = passSources;
    }

    public string Name { get; }
    public int PassCount { get; }
    /// <summary>Optional program text per pass for backends that compile shaders (may be empty).</summary>
    public IReadOnlyList<string> PassSources { get; }

    /// <summary>Adds (or replaces) a shader under its name in the current runtime, as a game registers its shader assets.</summary>
    public static Shader Register(string name, int passCount, IReadOnlyList<string>? passSources = null) =>
        EngineRuntime.Require().Shaders.Register(name, passCount, passSources);

    /// <summary>The shader registered under <paramref name="name"/> in the current runtime, or none.</summary>
    public static Shader? Find(string name) => EngineRuntime.Require().Shaders.Find(name);

    public override string ToString() => Name;
}

/// <summary>A shader with its parameter values.</summary>
public sealed class Material
{
    private readonly List<KeyValuePair<string, float>> _floats = new();
    private readonly List<KeyValuePair<string, Color>> _colors = new();

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    public Material(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        _floats.AddRange(other._floats);
        _colors.AddRange(other._colors);
    }

    public Shader Shader { get; set; }
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public int PassCount => Shader.PassCount;
    public bool IsDestroyed { get; private set; }

    public void SetFloat(string name, float value)
    {
        for (var i = 0; i < _floats.Count; i++)
            if (_floats[i].Key == name) { _floats[i] = new(name, value); return; }
        _floats.Add(new(name, value));
    }

    public float GetFloat(string name)
    {
        foreach (var kv in _floats) if (kv.Key == name) return kv.Value;
        return 0f;
    }

    public void SetColor(string name, Color value)
    {
        for (var i = 0; i < _colors.Count; i++)
            if (_colors[i].Key == name) { _colors[i] = new(name, value); return; }
        _colors.Add(new(name, value));
    }

    public Color GetColor(string name)
    {
        foreach (var kv in _colors) if (kv.Key == name) return kv.Value;
        return default;
    }

    public bool HasProperty(string name)
    {
        foreach (var kv in _floats) if (kv.Key == name) return true;
        foreach (var kv in _colors) if (kv.Key == name) return true;
        return false;
    }

    public IReadOnlyList<KeyValuePair<string, float>> Floats => _floats;

    /// <summary>Frees the material at once; later blits with it are skipped.</summary>
    public void Destroy() => IsDestroyed = true;
}

/// <summary>Image copies for post-processing, recorded as commands of the frame's draw list.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (stretched to its size).</summary>
    public static void Blit(RenderImage source, RenderImage destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="destination"/> through a material's
    /// pass (−1: every pass in order). The material's parameters are taken as they are now.
    /// </summary>
    public static void Blit(RenderImage source, RenderImage destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (material is { IsDestroyed: true }) { EngineLog.Warning("Blit with a destroyed material was skipped."); return; }
        if (material is not null && pass >= material.PassCount)
        {
            EngineLog.Error($"Shader \"{material.Shader.Name}\" has no pass {pass}.");
            return;
        }
        PresentationSystem.Current.DrawList.AddBlit(source, destination, material, pass);
    }
}
