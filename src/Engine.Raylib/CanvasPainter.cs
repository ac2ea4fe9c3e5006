using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// Draws canvas elements (images: simple, sliced, filled; texts) and immediate-mode labels.
/// Text layouts are kept while their text, size and box stay the same, so a still screen does
/// not lay its texts out again every frame.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly Dictionary<object, CachedLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<LabelKey, CachedLayout> _labelLayouts = new();
    private readonly TextLayout.Measure _measure;
    private float _measureSize;
    private int _frame;
    private bool _scissor;
    private Rect _scissorRect;

    private sealed class CachedLayout
    {
        public required TextLayout Layout;
        public required object Stamp;
        public int LastUsed;
    }

    private readonly record struct TextStamp(string Plain, int RunsVersion, float Size, Vector2 Box, bool Wrap, TextAnchor Alignment, float LineSpacing);
    private readonly record struct LabelKey(string Text, int Size, Vector2 Box, bool Wrap, TextAnchor Alignment, bool Bold, Color Color);

    public CanvasPainter(TextureCache textures, FontLibrary fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _measure = (s, bold) => _fonts.Measure(s, _measureSize, bold).X;
    }

    public void Draw(DrawList list)
    {
        _frame++;
        for (var c = 0; c < list.Canvases.Count; c++)
        {
            ref var canvas = ref list.Canvases[c];
            var elements = list.Elements.Slice(canvas.ElementStart, canvas.ElementCount);
            foreach (ref var e in elements)
            {
                SetClip(e.Clipped, e.Clip);
                if (e.Kind == UiDrawKind.Image) DrawImage(ref e);
                else if (e.Text is { } t) DrawText(ref e, t);
            }
        }
        SetClip(false, default);
    }

    public void DrawLabels(DrawList list)
    {
        foreach (ref var l in list.Labels.Span)
        {
            if (l.Text.Length == 0) continue;
            var size = Math.Max(1, l.FontSize);
            var key = new LabelKey(l.Text, size, l.Rect.Size, l.Wrap, l.Alignment, l.Bold, l.Color);
            if (!_labelLayouts.TryGetValue(key, out var cached))
            {
                var runs = new[] { new TextRun(0, l.Text.Length, l.Color, l.Bold, false) };
                cached = new CachedLayout { Layout = Layout(l.Text, runs, l.Color, size, 1f, l.Rect.Size, l.Wrap, l.Alignment), Stamp = key };
                _labelLayouts[key] = cached;
            }
            cached.LastUsed = _frame;
            DrawLayout(cached.Layout, new Vector2(l.Rect.X, l.Rect.Y), size);
        }
    }

    /// <summary>Forgets layouts not drawn for a while.</summary>
    public void Sweep()
    {
        if (_frame % 300 != 0) return;
        foreach (var (k, v) in _layouts) if (_frame - v.LastUsed > 300) _layouts.Remove(k);
        foreach (var (k, v) in _labelLayouts) if (_frame - v.LastUsed > 300) _labelLayouts.Remove(k);
    }

    private void SetClip(bool clipped, Rect r)
    {
        if (clipped == _scissor && (!clipped || r == _scissorRect)) return;
        if (_scissor) RL.EndScissorMode();
        _scissor = clipped;
        _scissorRect = r;
        if (clipped) RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(ref UiDraw e)
    {
        var r = e.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || e.Color.A <= 0) return;
        uint tex;
        Vector4 uv; // u0, v0 (top), u1, v1 (bottom)
        if (e.Sprite is { } s)
        {
            tex = _textures.Get(s.Texture).Id;
            uv = s.Uv;
        }
        else
        {
            tex = Rlgl.GetTextureIdDefault();
            uv = new Vector4(0, 0, 1, 1);
        }

        if (e.PreserveAspect && e.Sprite is { } ps && ps.Rect.Height > 0 && e.ImageType is ImageType.Simple or ImageType.Filled)
            r = FitAspect(r, ps.Rect.Width / ps.Rect.Height);

        var frame = new Frame(r, e.Pivot, e.Rotation);
        switch (e.ImageType)
        {
            case ImageType.Sliced when e.Sprite is { Border: var b } sp && b != Vector4.Zero:
                Sliced(frame, tex, sp, b, e.PixelScale, e.Color);
                break;
            case ImageType.Filled when e.Sprite is { Border: var fb } fs && fb != Vector4.Zero
                                        && e.FillMethod is FillMethod.Horizontal or FillMethod.Vertical:
                // a rounded bar keeps its ends: the nine parts are laid over the filled part, not stretched
                SlicedFill(frame, tex, fs, fb, ref e);
                break;
            case ImageType.Filled when e.FillAmount < 1f:
                Filled(frame, tex, uv, ref e);
                break;
            default:
                frame.Quad(tex, 0, 0, 1, 1, uv, e.Color);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        var w = r.Width; var h = r.Height;
        if (w / h > aspect) { var nw = h * aspect; return new Rect(r.X + (w - nw) / 2, r.Y, nw, h); }
        var nh = w / aspect;
        return new Rect(r.X, r.Y + (h - nh) / 2, w, nh);
    }

    /// <summary>Nine parts: the corners keep their pixel size, the edges and the middle stretch.</summary>
    private static void Sliced(Frame f, uint tex, Sprite s, Vector4 border, float pixelScale, Color c)
    {
        var uv = s.Uv;
        var scale = pixelScale > 0 ? pixelScale : 1f;
        // border: left, bottom, right, top in sprite pixels; shrink when the element is smaller than its borders
        float l = border.X * scale, b = border.Y * scale, rr = border.Z * scale, t = border.W * scale;
        var kx = l + rr > f.Width ? f.Width / (l + rr) : 1f;
        var ky = t + b > f.Height ? f.Height / (t + b) : 1f;
        // one factor for both axes, so the rounded corners of a thin bar stay round, not squashed
        var k = MathF.Min(kx, ky);
        l *= k; rr *= k; t *= k; b *= k;
        Span<float> xs = [0, l / f.Width, 1 - rr / f.Width, 1];
        Span<float> ys = [0, t / f.Height, 1 - b / f.Height, 1]; // from the top
        Span<float> us = [uv.X, uv.X + border.X / s.Texture.Width, uv.Z - border.Z / s.Texture.Width, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + border.W / s.Texture.Height, uv.W - border.Y / s.Texture.Height, uv.W];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                f.Quad(tex, xs[i], ys[j], xs[i + 1], ys[j + 1], new Vector4(us[i], vs[j], us[i + 1], vs[j + 1]), c, sub: false);
            }
    }

    private static void SlicedFill(Frame f, uint tex, Sprite s, Vector4 border, ref UiDraw e)
    {
        var (x0, y0, x1, y1) = FilledPart(e.FillMethod, e.FillOrigin, e.FillAmount);
        if (x1 <= x0 || y1 <= y0) return;
        Sliced(f.Part(x0, y0, x1, y1), tex, s, border, e.PixelScale, e.Color);
    }

    /// <summary>The filled part of a horizontal or vertical fill in the unit square (x right, y from the top).</summary>
    internal static (float X0, float Y0, float X1, float Y1) FilledPart(FillMethod method, int origin, float amount)
    {
        var a = Mathf.Clamp01(amount);
        if (method == FillMethod.Vertical)
            return origin == 1 ? (0, 0, 1, a) : (0, 1 - a, 1, 1); // origin 0 is the bottom
        return origin == 1 ? (1 - a, 0, 1, 1) : (0, 0, a, 1);
    }

    private void Filled(Frame f, uint tex, Vector4 uv, ref UiDraw e)
    {
        var a = Mathf.Clamp01(e.FillAmount);
        switch (e.FillMethod)
        {
            case FillMethod.Horizontal:
                if (e.FillOrigin == 1) f.Quad(tex, 1 - a, 0, 1, 1, uv, e.Color);
                else f.Quad(tex, 0, 0, a, 1, uv, e.Color);
                break;
            case FillMethod.Vertical:
                // origin 0 is the bottom
                if (e.FillOrigin == 1) f.Quad(tex, 0, 0, 1, a, uv, e.Color);
                else f.Quad(tex, 0, 1 - a, 1, 1, uv, e.Color);
                break;
            default:
                Radial(f, tex, uv, ref e, a);
                break;
        }
    }

    /// <summary>A pie of the rectangle: a fan from the centre (or the origin corner or edge) over the rim.</summary>
    private void Radial(Frame f, uint tex, Vector4 uv, ref UiDraw e, float amount)
    {
        _rim.Clear();
        var centre = RadialRim(e.FillMethod, e.FillOrigin, e.FillClockwise, amount, _rim);
        if (_rim.Count < 2) return;
        Rlgl.CheckRenderBatchLimit((_rim.Count - 1) * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Triangles);
        var c = e.Color;
        Rlgl.Color4ub(DrawListRenderer.ToByte(c.R), DrawListRenderer.ToByte(c.G), DrawListRenderer.ToByte(c.B), DrawListRenderer.ToByte(c.A));
        for (var i = 1; i < _rim.Count; i++)
        {
            f.Vertex(centre, uv);
            f.Vertex(_rim[i - 1], uv);
            f.Vertex(_rim[i], uv);
        }
        Rlgl.End();
    }

    private readonly List<Vector2> _rim = new(8);

    /// <summary>
    /// The filled part of a radial fill in the unit square (x right, y from the top): answers the
    /// fan's centre and adds the rim points in sweep order, the square's corners included, so the
    /// pie's edge is exact. Angles count counter-clockwise as seen from +x; a clockwise fill starts
    /// where its origin's sweep begins, a counter-clockwise one at the other end of it.
    /// </summary>
    internal static Vector2 RadialRim(FillMethod method, int origin, bool clockwise, float amount, List<Vector2> rim)
    {
        origin &= 3;
        var (sweep, centre, clockwiseStart) = method switch
        {
            FillMethod.Radial90 => (90f, Corner(origin), 90f - origin * 90f),
            FillMethod.Radial180 => (180f, Edge(origin), 180f - origin * 90f),
            _ => (360f, new Vector2(0.5f, 0.5f), -90f + origin * 90f),
        };
        amount = Mathf.Clamp01(amount);
        if (amount <= 0) return centre;
        var from = clockwise || sweep >= 360f ? clockwiseStart : clockwiseStart - sweep;
        var dir = clockwise ? -1f : 1f;
        var total = sweep * amount;
        rim.Add(RayToBox(centre, from * Mathf.Deg2Rad));
        // the square's corners met on the way, in order
        Span<(float Along, Vector2 Point)> corners = stackalloc (float, Vector2)[4];
        var n = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(1, 0), new(0, 0), new(0, 1), new(1, 1)])
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            var ang = MathF.Atan2(-d.Y, d.X) * Mathf.Rad2Deg;
            var along = ((ang - from) * dir % 360f + 360f) % 360f;
            if (along > 1e-3f && along < total - 1e-3f) corners[n++] = (along, corner);
        }
        corners[..n].Sort((a, b) => a.Along.CompareTo(b.Along));
        foreach (var (_, p) in corners[..n]) rim.Add(p);
        rim.Add(RayToBox(centre, (from + dir * total) * Mathf.Deg2Rad));
        return centre;
    }

    /// <summary>Radial 90 origins: bottom left, top left, top right, bottom right; radial 180: bottom, left, top, right.</summary>
    private static Vector2 Corner(int origin) => origin switch { 1 => new(0, 0), 2 => new(1, 0), 3 => new(1, 1), _ => new(0, 1) }; // (x, y from top)
    private static Vector2 Edge(int origin) => origin switch { 1 => new(0, 0.5f), 2 => new(0.5f, 0), 3 => new(1, 0.5f), _ => new(0.5f, 1) };

    /// <summary>Where a ray from <paramref name="c"/> (unit square, y from the top) at angle <paramref name="a"/> (counter-clockwise from +x, as seen) leaves the square.</summary>
    private static Vector2 RayToBox(Vector2 c, float a)
    {
        var d = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue) t = 0;
        return c + d * t;
    }

    /// <summary>An element's rectangle on screen, turned about its pivot; points are (x, y from top) in 0..1 of it.</summary>
    private readonly struct Frame
    {
        private readonly Vector2 _origin, _ax, _ay; // screen point of (0, 0) and the steps of one unit along x and y

        public Frame(Rect r, Vector2 pivot, float rotationDeg)
        {
            Width = r.Width; Height = r.Height;
            var pivotPx = new Vector2(r.X + pivot.X * r.Width, r.Y + (1 - pivot.Y) * r.Height);
            var a = -rotationDeg * Mathf.Deg2Rad; // counter-clockwise as seen, with y down
            var cos = MathF.Cos(a); var sin = MathF.Sin(a);
            _ax = new Vector2(cos, sin) * r.Width;
            _ay = new Vector2(-sin, cos) * r.Height;
            var topLeft = new Vector2(r.X, r.Y) - pivotPx;
            _origin = pivotPx + new Vector2(topLeft.X * cos - topLeft.Y * sin, topLeft.X * sin + topLeft.Y * cos);
        }

        private Frame(Vector2 origin, Vector2 ax, Vector2 ay, float width, float height)
        {
            _origin = origin; _ax = ax; _ay = ay; Width = width; Height = height;
        }

        public float Width { get; }
        public float Height { get; }

        /// <summary>The part (x0, y0)–(x1, y1) of the rectangle as a frame of its own, turned the same way.</summary>
        public Frame Part(float x0, float y0, float x1, float y1) =>
            new(At(x0, y0), _ax * (x1 - x0), _ay * (y1 - y0), Width * (x1 - x0), Height * (y1 - y0));

        public Vector2 At(float x, float y) => _origin + _ax * x + _ay * y;

        /// <summary>The part (x0, y0)–(x1, y1) of the rectangle; with <paramref name="sub"/> the texture region is cut the same way.</summary>
        public void Quad(uint tex, float x0, float y0, float x1, float y1, Vector4 uv, Color c, bool sub = true)
        {
            float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
            if (sub)
            {
                (u0, u1) = (uv.X + (uv.Z - uv.X) * x0, uv.X + (uv.Z - uv.X) * x1);
                (v0, v1) = (uv.Y + (uv.W - uv.Y) * y0, uv.Y + (uv.W - uv.Y) * y1);
            }
            DrawListRenderer.EmitQuad(tex, At(x0, y0), At(x0, y1), At(x1, y1), At(x1, y0), u0, v0, u1, v1, c);
        }

        public void Vertex(Vector2 p, Vector4 uv)
        {
            Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * p.X, uv.Y + (uv.W - uv.Y) * p.Y);
            var s = At(p.X, p.Y);
            Rlgl.Vertex2f(s.X, s.Y);
        }
    }

    // ------------------------------------------------------------------ text

    private void DrawText(ref UiDraw e, Text t)
    {
        var size = e.FontSizePixels;
        if (size < 1f) return;
        var plain = t.PlainText;
        var runs = t.Runs;
        var box = e.ScreenRect.Size;
        // the runs list may be reused with new colours: its version tells
        var stamp = new TextStamp(plain, t.RunsVersion, size, box, e.Wrap, e.Alignment, t.LineSpacing);
        // compared as the struct it is: boxed for object.Equals, every text would cost a little garbage every frame
        if (!_layouts.TryGetValue(t, out var cached) || cached.Stamp is not TextStamp kept || !kept.Equals(stamp))
        {
            cached = new CachedLayout { Layout = Layout(plain, runs, t.DrawColor, size, t.LineSpacing, box, e.Wrap, e.Alignment), Stamp = stamp };
            _layouts[t] = cached;
        }
        cached.LastUsed = _frame;
        DrawLayout(cached.Layout, new Vector2(e.ScreenRect.X, e.ScreenRect.Y), size);
    }

    private TextLayout Layout(string plain, IReadOnlyList<TextRun> runs, Color baseColor, float size, float lineSpacing, Vector2 box, bool wrap, TextAnchor align)
    {
        _measureSize = size;
        return TextLayout.Build(plain, runs, baseColor, size, lineSpacing, box, wrap, align, _measure);
    }

    private void DrawLayout(TextLayout layout, Vector2 topLeft, float size)
    {
        foreach (var p in layout.Pieces)
        {
            var font = _fonts.Get(size, p.Bold);
            var pos = topLeft + p.Offset;
            RL.DrawTextEx(font, p.Text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, FontLibrary.Spacing(size), DrawListRenderer.ToColor(p.Color));
        }
    }

    public void Dispose()
    {
        _layouts.Clear();
        _labelLayouts.Clear();
    }
}
