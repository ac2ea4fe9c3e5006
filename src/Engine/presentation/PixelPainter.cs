using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// Draws shapes into a texture (or a region of one) by code, anti-aliased: each pixel is
/// covered by the share of the shape's signed distance that falls inside it, and blended over
/// what is there. Coordinates are pixels from the region's top left, y down.
/// </summary>
public sealed class PixelPainter
{
    private readonly Texture _tex;
    private readonly int _ox, _oy, _w, _h;

    public PixelPainter(Texture texture) : this(texture, 0, 0, texture.Width, texture.Height) { }

    /// <summary>Paints only inside the region (x, y, w, h) of <paramref name="texture"/>; shapes are clipped to it.</summary>
    public PixelPainter(Texture texture, int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(x), "the region must lie inside the texture");
        _tex = texture;
        _ox = x; _oy = y; _w = width; _h = height;
    }

    public int Width => _w;
    public int Height => _h;
    public Texture Texture => _tex;

    /// <summary>Sets every pixel of the region (no blending).</summary>
    public void Clear(Color c)
    {
        for (var y = 0; y < _h; y++)
            for (var x = 0; x < _w; x++)
                _tex.SetPixel(_ox + x, _oy + y, c);
    }

    public void FillRect(Rect r, Color c) => FillRoundedRect(r, 0, c);

    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        var centre = new Vector2(r.X, r.Y) + half;
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        Shade(r.X, r.Y, r.XMax, r.YMax, c, p =>
        {
            var q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        });
    }

    /// <summary>A rounded rectangle's outline of <paramref name="width"/> pixels, inside its edge.</summary>
    public void StrokeRoundedRect(Rect r, float radius, float width, Color c)
    {
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        var centre = new Vector2(r.X, r.Y) + half;
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        Shade(r.X, r.Y, r.XMax, r.YMax, c, p =>
        {
            var q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
            var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
            return MathF.Abs(d + width * 0.5f) - width * 0.5f;
        });
    }

    public void FillCircle(Vector2 centre, float radius, Color c) =>
        Shade(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, c, p => Vector2.Distance(p, centre) - radius);

    /// <summary>A ring whose middle line has <paramref name="radius"/>.</summary>
    public void StrokeCircle(Vector2 centre, float radius, float width, Color c)
    {
        var outer = radius + width * 0.5f;
        Shade(centre.X - outer, centre.Y - outer, centre.X + outer, centre.Y + outer, c,
            p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width * 0.5f);
    }

    /// <summary>A line of <paramref name="width"/> pixels with round caps.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float width, Color c)
    {
        var h = width * 0.5f;
        Shade(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h, c,
            p => SegmentDistance(p, a, b) - h);
    }

    /// <summary>A filled polygon (any simple outline, either winding).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        Shade(x0, y0, x1, y1, c, p =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    /// <summary>A star of <paramref name="points"/> tips.</summary>
    public void FillStar(Vector2 centre, float outerRadius, float innerRadius, int points, Color c, float rotationDegrees = 0)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var a = (rotationDegrees - 90 + i * 180f / points) * Mathf.Deg2Rad;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        FillPolygon(pts, c);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private void Shade(float x0, float y0, float x1, float y1, Color c, Func<Vector2, float> distance)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(_w, (int)MathF.Ceiling(x1) + 1);
        var iy1 = Math.Min(_h, (int)MathF.Ceiling(y1) + 1);
        var px = _tex.Pixels;
        for (var y = iy0; y < iy1; y++)
            for (var x = ix0; x < ix1; x++)
            {
                var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover <= 0) continue;
                Blend(px, ((_oy + y) * _tex.Width + _ox + x) * 4, c, cover);
            }
    }

    private static void Blend(byte[] px, int i, Color c, float cover)
    {
        var sa = Math.Clamp(c.A, 0, 1) * cover;
        var da = px[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        var k = da * (1 - sa);
        px[i] = Texture.ToByte((c.R * sa + px[i] / 255f * k) / oa);
        px[i + 1] = Texture.ToByte((c.G * sa + px[i + 1] / 255f * k) / oa);
        px[i + 2] = Texture.ToByte((c.B * sa + px[i + 2] / 255f * k) / oa);
        px[i + 3] = Texture.ToByte(oa);
    }
}

/// <summary>
/// Packs pictures drawn by code into one texture (rows of pictures, tallest first), so the
/// backend draws many sprites from a single texture. Each picture gets a transparent margin so
/// filtering never bleeds a neighbour in.
/// </summary>
public sealed class AtlasBuilder
{
    private readonly List<Entry> _entries = new();
    private sealed record Entry(string Name, int Width, int Height, Vector2 Pivot, float PixelsPerUnit, Vector4 Border, Action<PixelPainter> Paint);

    public int Padding { get; set; } = 2;
    public int MaxWidth { get; set; } = 2048;

    public AtlasBuilder Add(string name, int width, int height, Action<PixelPainter> paint, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (_entries.Exists(e => e.Name == name)) throw new ArgumentException($"a picture named \"{name}\" is already in the atlas", nameof(name));
        _entries.Add(new Entry(name, width, height, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, paint));
        return this;
    }

    /// <summary>Lays out, paints and returns the texture with a sprite per picture.</summary>
    public (Texture Texture, IReadOnlyDictionary<string, Sprite> Sprites) Build(string textureName = "atlas")
    {
        var (tex, sprites) = BuildLater(textureName);
        tex.EnsurePainted();
        return (tex, sprites);
    }

    /// <summary>
    /// Lays out and returns the texture with a sprite per picture at once, and leaves the painting for
    /// later (<see cref="Texture.PaintLater"/>): the sprites can be placed before the pictures are needed.
    /// </summary>
    public (Texture Texture, IReadOnlyDictionary<string, Sprite> Sprites) BuildLater(string textureName = "atlas")
    {
        var order = _entries.OrderByDescending(e => e.Height).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<Entry, (int X, int Y)>();
        int x = Padding, y = Padding, rowH = 0, width = 0;
        foreach (var e in order)
        {
            if (e.Width + 2 * Padding > MaxWidth) throw new InvalidOperationException($"\"{e.Name}\" is wider than the atlas");
            if (x + e.Width + Padding > MaxWidth) { x = Padding; y += rowH + Padding; rowH = 0; }
            places[e] = (x, y);
            x += e.Width + Padding;
            rowH = Math.Max(rowH, e.Height);
            width = Math.Max(width, x);
        }
        var height = y + rowH + Padding;
        var tex = new Texture(NextPow2(Math.Max(1, width)), NextPow2(Math.Max(1, height)), textureName);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var e in _entries)
        {
            var (px, py) = places[e];
            sprites[e.Name] = new Sprite(tex, new Rect(px, py, e.Width, e.Height), e.Pivot, e.PixelsPerUnit, e.Border, e.Name);
        }
        var entries = _entries.ToArray();
        tex.PaintLater(t =>
        {
            foreach (var e in entries)
            {
                var (px, py) = places[e];
                e.Paint(new PixelPainter(t, px, py, e.Width, e.Height));
            }
        });
        return (tex, sprites);
    }

    private static int NextPow2(int v)
    {
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
