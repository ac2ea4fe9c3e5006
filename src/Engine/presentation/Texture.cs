using System.Numerics;

namespace Veltrano.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// An RGBA picture of 8-bit channels, made by code. The backend uploads it by <see cref="Id"/>
/// and again whenever <see cref="Version"/> changes (after <see cref="Apply"/>). Its pixels may be
/// painted later than it is made (<see cref="PaintLater"/>): they are painted at the latest when
/// anything reads them or the version, so nothing ever sees the picture unpainted. A picture that
/// is only what its painting made may let go of its pixels once a backend holds a copy
/// (<see cref="ReleasePixels"/>); reading them again paints them again.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref s_nextId);
        _version = 1;
    }

    // none while let go of (the painting makes them again)
    private byte[]? _pixels;
    private int _version;
    // the painting still to do (none once done), and what keeps two threads from doing it at once
    private Action<Texture>? _pending;
    // the painting done, kept while the pixels are exactly what it made (nothing applied since)
    private Action<Texture>? _paintedBy;
    private volatile bool _painted = true;
    private bool _painting;
    private object? _paintLock;

    public int Id { get; }
    /// <summary>Changes whenever the pixels were changed and applied.</summary>
    public int Version
    {
        get
        {
            EnsurePainted();
            return _version;
        }
    }
    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Rows from the top, 4 bytes per pixel in R, G, B, A order (straight alpha).</summary>
    public byte[] Pixels
    {
        get
        {
            EnsurePainted();
            return _pixels ?? Repainted();
        }
    }

    /// <summary>Whether the pixels are held now (false once let go of, until they are read again).</summary>
    public bool HoldsPixels => _pixels is not null;

    /// <summary>
    /// Lets go of the pixels when they are only what the painting made (nothing was applied since):
    /// a backend that holds its own copy calls this after uploading them. Reading them again paints
    /// them again, the same; the version stays. False when they are kept.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_paintLock is null) return false;
        lock (_paintLock)
        {
            if (!_painted || _painting || _paintedBy is null) return false;
            _pixels = null;
            return true;
        }
    }

    // the pixels painted again into a fresh array, as the painting made them
    private byte[] Repainted()
    {
        lock (_paintLock!)
        {
            if (_pixels is { } px) return px;
            px = _pixels = new byte[Width * Height * 4];
            var wasPainting = _painting;
            _painting = true;
            try { _paintedBy!(this); }
            finally { _painting = wasPainting; }
            return px;
        }
    }

    /// <summary>
    /// Leaves the painting of the pixels to <paramref name="paint"/>, run once: by <see cref="EnsurePainted"/>
    /// (when the picture is wanted ahead of its first use), or else by the first read of the pixels or the version.
    /// </summary>
    public void PaintLater(Action<Texture> paint)
    {
        _paintLock ??= new object();
        lock (_paintLock)
        {
            _pending = paint;
            _painted = false;
        }
    }

    /// <summary>Runs the painting left for later, if any is left; then the backend uploads the painted picture.</summary>
    public void EnsurePainted()
    {
        if (_painted) return;
        lock (_paintLock!)
        {
            // the painter reads and writes its own pixels on this thread while it paints
            if (_painted || _painting) return;
            // a new painting goes over the last one's pixels, let go of or not
            if (_pixels is null) Repainted();
            _painting = true;
            try { _pending!(this); }
            finally { _painting = false; }
            // only a painting of the blank picture (nothing applied before it) can be painted again alone
            _paintedBy = _version == 1 ? _pending : null;
            _pending = null;
            _version++;
            _painted = true;
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        var px = Pixels;
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply()
    {
        EnsurePainted();
        // the pixels are no longer only what the painting made: they are kept from now on
        if (_paintLock is not null)
            lock (_paintLock)
            {
                if (_pixels is null) Repainted();
                _paintedBy = null;
            }
        _version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}");
        return (y * Width + x) * 4;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"{Name} {Width}×{Height} #{Id}";
}

/// <summary>A rectangle: X, Y of its smallest corner, width, height. Canvas and world rectangles grow up from the bottom left; screen-label and texture rectangles grow down from the top left.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public readonly bool Overlaps(Rect o) => o.X <= X + Width && o.X + o.Width >= X && o.Y <= Y + Height && o.Y + o.Height >= Y;

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}

/// <summary>
/// A region of a texture drawn as a picture: its pixel rectangle (from the texture's top left),
/// the pivot (0..1 of the region, from its bottom left) the object's position stands on, and
/// pixels per world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
        // every batched sprite's corners and texture coordinates are read from these once a layout:
        // kept as made (the region never changes), not computed again per sprite
        Size = new Vector2(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);
        LocalBounds = new Rect(-pivot.X * Size.X, -pivot.Y * Size.Y, Size.X, Size.Y);
        Uv = new Vector4(rect.X / texture.Width, rect.Y / texture.Height, rect.XMax / texture.Width, rect.YMax / texture.Height);
    }

    /// <summary>The whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, name.Length > 0 ? name : texture.Name);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "") =>
        new(texture, rect, pivot, pixelsPerUnit, border, name);

    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, measured from its top left.</summary>
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Borders for sliced drawing in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public string Name { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; }

    /// <summary>The picture's rectangle in the object's local units, the pivot at the origin.</summary>
    public Rect LocalBounds { get; }

    /// <summary>Texture coordinates of the region: (u0, v0) top left, (u1, v1) bottom right, v down.</summary>
    public Vector4 Uv { get; }

    public override string ToString() => $"{Name} {Rect} of {Texture.Name}";
}
