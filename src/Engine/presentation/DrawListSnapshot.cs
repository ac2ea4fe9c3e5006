using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// A copy of what one frame's <see cref="DrawList"/> shows, to tell whether a later frame shows
/// anything else: either exactly (something still moves, however slowly) or as a player could see
/// it (a corner moved by more than a quarter pixel, a colour by more than half an 8-bit step).
/// Pictures and texts are compared by identity and version, so a repainted texture or a new text
/// counts as a change. The copy reuses its buffers: a warm frame allocates nothing.
/// </summary>
public sealed class DrawListSnapshot
{
    /// <summary>Screen pixels a corner or rectangle may move and still look the same.</summary>
    public const float PixelTolerance = 0.25f;
    /// <summary>A colour component may change this much and still look the same (half an 8-bit step).</summary>
    public const float ColorTolerance = 0.5f / 255f;

    private bool _has;
    private int _width, _height;
    private CameraDraw[] _cameras = [];
    private SpriteDraw[] _sprites = [], _masks = [], _overlay = [];
    private int[] _spriteVersions = [], _maskVersions = [], _overlayVersions = [];
    private BatchDraw[] _batches = [];
    private MeshDraw[] _meshes = [];
    private Color[] _meshColors = [];
    private LightDraw[] _lights = [];
    private BlitDraw[] _blits = [];
    private KeyValuePair<string, float>[] _blitParams = [];
    private CanvasDraw[] _canvases = [];
    private UiDraw[] _elements = [];
    private int[] _elementVersions = [];
    private LabelDraw[] _labels = [];
    private int _cameraCount, _spriteCount, _batchCount, _maskCount, _overlayCount, _meshCount, _lightCount, _blitCount, _paramCount, _canvasCount, _elementCount, _labelCount;

    /// <summary>False until the first <see cref="Capture"/> (and after <see cref="Clear"/>).</summary>
    public bool HasFrame => _has;

    public void Clear() => _has = false;

    /// <summary>Keeps what <paramref name="list"/> shows.</summary>
    public void Capture(DrawList list)
    {
        _has = true;
        _width = list.ScreenWidth;
        _height = list.ScreenHeight;
        _cameraCount = Copy(list.Cameras, ref _cameras);
        _spriteCount = CopySprites(list.Sprites, ref _sprites, ref _spriteVersions);
        _maskCount = CopySprites(list.Masks, ref _masks, ref _maskVersions);
        _batchCount = Copy(list.Batches, ref _batches);
        _overlayCount = CopySprites(list.Overlay, ref _overlay, ref _overlayVersions);
        _meshCount = Copy(list.Meshes, ref _meshes);
        Fit(ref _meshColors, _meshCount);
        for (var i = 0; i < _meshCount; i++) _meshColors[i] = _meshes[i].Material?.Color ?? default;
        _lightCount = Copy(list.Lights, ref _lights);
        _blitCount = Copy(list.Blits, ref _blits);
        _paramCount = Copy(list.BlitParams, ref _blitParams);
        _canvasCount = Copy(list.Canvases, ref _canvases);
        _elementCount = Copy(list.Elements, ref _elements);
        Fit(ref _elementVersions, _elementCount);
        for (var i = 0; i < _elementCount; i++) _elementVersions[i] = ElementVersion(_elements[i]);
        _labelCount = Copy(list.Labels, ref _labels);
    }

    /// <summary>
    /// Whether <paramref name="list"/> shows anything other than the kept frame: with
    /// <paramref name="visibly"/> only changes a player could see count, else any change at all.
    /// Always true before the first capture.
    /// </summary>
    public bool Differs(DrawList list, bool visibly)
    {
        if (!_has) return true;
        var px = visibly ? PixelTolerance : 0f;
        var col = visibly ? ColorTolerance : 0f;
        if (list.ScreenWidth != _width || list.ScreenHeight != _height) return true;
        if (list.Cameras.Count != _cameraCount || list.Sprites.Count != _spriteCount || list.Masks.Count != _maskCount || list.Batches.Count != _batchCount ||
            list.Overlay.Count != _overlayCount || list.Meshes.Count != _meshCount || list.Lights.Count != _lightCount ||
            list.Blits.Count != _blitCount || list.BlitParams.Count != _paramCount || list.Canvases.Count != _canvasCount ||
            list.Elements.Count != _elementCount || list.Labels.Count != _labelCount) return true;

        var cameras = list.Cameras.Span;
        for (var i = 0; i < cameras.Length; i++) if (CameraDiffers(cameras[i], _cameras[i])) return true;
        if (SpritesDiffer(list.Sprites.Span, _sprites, _spriteVersions, px, col)) return true;
        // a retained batch holds what it draws: any patch of it since is a change (its colours are
        // kept in 8 bits, so a patch is a change a player can see)
        var batches = list.Batches.Span;
        for (var i = 0; i < batches.Length; i++)
        {
            ref readonly var a = ref batches[i];
            ref readonly var b = ref _batches[i];
            if (!ReferenceEquals(a.SpriteBatch, b.SpriteBatch) || !ReferenceEquals(a.group, b.group) || a.Version != b.Version ||
                a.TextureVersion != b.TextureVersion || a.ChunkX0 != b.ChunkX0 || a.ChunkY0 != b.ChunkY0 || a.ChunkX1 != b.ChunkX1 ||
                a.ChunkY1 != b.ChunkY1 || a.WorldToScreen != b.WorldToScreen) return true;
        }
        // a mask shows only through the sprites it acts on: seen as a player sees it, a mask that
        // moved over none of them (the sweep over unlit cables) changes nothing; its hard edge
        // moves in whole pixels (a pixel is the rate it needs)
        if (visibly ? MasksShowDifferently(list) : SpritesDiffer(list.Masks.Span, _masks, _maskVersions, 0f, 0f)) return true;
        if (SpritesDiffer(list.Overlay.Span, _overlay, _overlayVersions, px, col)) return true;
        var meshes = list.Meshes.Span;
        for (var i = 0; i < meshes.Length; i++)
        {
            ref readonly var a = ref meshes[i];
            ref readonly var b = ref _meshes[i];
            if (!ReferenceEquals(a.Mesh, b.Mesh) || !ReferenceEquals(a.Material, b.Material) || a.World != b.World ||
                ColorDiffers(a.Material?.Color ?? default, _meshColors[i], col)) return true;
        }
        var lights = list.Lights.Span;
        for (var i = 0; i < lights.Length; i++)
        {
            ref readonly var a = ref lights[i];
            ref readonly var b = ref _lights[i];
            if (a.Type != b.Type || a.Position != b.Position || a.Direction != b.Direction || a.Range != b.Range ||
                a.Intensity != b.Intensity || ColorDiffers(a.Color, b.Color, col)) return true;
        }
        var blits = list.Blits.Span;
        for (var i = 0; i < blits.Length; i++)
        {
            ref readonly var a = ref blits[i];
            ref readonly var b = ref _blits[i];
            if (!ReferenceEquals(a.Source, b.Source) || !ReferenceEquals(a.Destination, b.Destination) ||
                !ReferenceEquals(a.Material, b.Material) || a.Pass != b.Pass || a.ParamStart != b.ParamStart || a.ParamCount != b.ParamCount) return true;
        }
        var parameters = list.BlitParams.Span;
        for (var i = 0; i < parameters.Length; i++)
            if (parameters[i].Key != _blitParams[i].Key || parameters[i].Value != _blitParams[i].Value) return true;
        var canvases = list.Canvases.Span;
        for (var i = 0; i < canvases.Length; i++)
        {
            ref readonly var a = ref canvases[i];
            ref readonly var b = ref _canvases[i];
            if (!ReferenceEquals(a.Canvas, b.Canvas) || a.SortOrder != b.SortOrder || a.ScaleFactor != b.ScaleFactor ||
                a.ElementStart != b.ElementStart || a.ElementCount != b.ElementCount) return true;
        }
        var elements = list.Elements.Span;
        for (var i = 0; i < elements.Length; i++) if (ElementDiffers(elements[i], _elements[i], _elementVersions[i], px, col)) return true;
        var labels = list.Labels.Span;
        for (var i = 0; i < labels.Length; i++)
        {
            ref readonly var a = ref labels[i];
            ref readonly var b = ref _labels[i];
            if (a.Text != b.Text || a.FontSize != b.FontSize || a.Alignment != b.Alignment || a.Wrap != b.Wrap || a.Bold != b.Bold ||
                RectDiffers(a.Rect, b.Rect, px) || ColorDiffers(a.Color, b.Color, col)) return true;
        }
        return false;
    }

    // the camera itself is compared exactly: what it shows moves with it
    private static bool CameraDiffers(in CameraDraw a, in CameraDraw b) =>
        !ReferenceEquals(a.Camera, b.Camera) || a.Orthographic != b.Orthographic || a.OrthographicSize != b.OrthographicSize ||
        a.FieldOfView != b.FieldOfView || a.Position != b.Position || a.Rotation != b.Rotation || a.Background != b.Background ||
        a.ClearFlags != b.ClearFlags || a.SpriteStart != b.SpriteStart || a.SpriteCount != b.SpriteCount || a.MaskStart != b.MaskStart ||
        a.MaskCount != b.MaskCount || a.MeshStart != b.MeshStart || a.MeshCount != b.MeshCount || !ReferenceEquals(a.Target, b.Target) ||
        a.BlitStart != b.BlitStart || a.BlitCount != b.BlitCount;

    private bool MasksShowDifferently(DrawList list)
    {
        var masks = list.Masks.Span;
        var sprites = list.Sprites.Span;
        var batches = list.Batches.Span;
        for (var m = 0; m < masks.Length; m++)
        {
            ref readonly var a = ref masks[m];
            ref readonly var b = ref _masks[m];
            if (!SpritesDiffer(masks.Slice(m, 1), _masks.AsSpan(m, 1), _maskVersions.AsSpan(m, 1), 1f, ColorTolerance)) continue;
            var na = Bounds(a);
            var nb = Bounds(b);
            var x0 = MathF.Min(na.X, nb.X);
            var y0 = MathF.Min(na.Y, nb.Y);
            var box = new Rect(x0, y0, MathF.Max(na.X + na.Width, nb.X + nb.Width) - x0, MathF.Max(na.Y + na.Height, nb.Y + nb.Height) - y0);
            foreach (ref readonly var s in sprites)
            {
                if (s.Mask == SpriteMaskInteraction.None || !box.Overlaps(Bounds(s))) continue;
                // a slanted band's box covers much more than the band: only quads that meet it count
                if (s.Batch == 0 ? QuadsMeet(s.P0, s.P1, s.P2, s.P3, a) || QuadsMeet(s.P0, s.P1, s.P2, s.P3, b)
                        : MaskMeetsBatch(batches[s.Batch - 1], box, a, b)) return true;
            }
        }
        return false;
    }

    // the masked sprites of a batch group (every sprite of a masked group) near the mask's box
    private static bool MaskMeetsBatch(in BatchDraw d, Rect screenBox, in SpriteDraw a, in SpriteDraw b)
    {
        if (!d.group.Masked || !Matrix3x2.Invert(d.WorldToScreen, out var toWorld)) return true;
        var c0 = Vector2.Transform(new Vector2(screenBox.XMin, screenBox.YMin), toWorld);
        var c1 = Vector2.Transform(new Vector2(screenBox.XMax, screenBox.YMax), toWorld);
        var c2 = Vector2.Transform(new Vector2(screenBox.XMin, screenBox.YMax), toWorld);
        var c3 = Vector2.Transform(new Vector2(screenBox.XMax, screenBox.YMin), toWorld);
        var wx0 = MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X));
        var wy0 = MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y));
        var wx1 = MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X));
        var wy1 = MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y));
        var batch = d.SpriteBatch;
        if (!batch.ChunksSeen(new Rect(wx0, wy0, wx1 - wx0, wy1 - wy0), out var cx0, out var cy0, out var cx1, out var cy1)) return false;
        cx0 = Math.Max(cx0, d.ChunkX0); cy0 = Math.Max(cy0, d.ChunkY0);
        cx1 = Math.Min(cx1, d.ChunkX1); cy1 = Math.Min(cy1, d.ChunkY1);
        for (var cy = cy0; cy <= cy1; cy++)
        {
            if (cx0 > cx1) break;
            var (start, count) = batch.RowRange(d.group, cy, cx0, cx1);
            for (var k = start; k < start + count; k++)
            {
                ref readonly var it = ref batch.ItemAt(batch.slots[k]);
                var p0 = Vector2.Transform(it.P0, d.WorldToScreen);
                var p1 = Vector2.Transform(it.P1, d.WorldToScreen);
                var p2 = Vector2.Transform(it.P2, d.WorldToScreen);
                var p3 = Vector2.Transform(it.P3, d.WorldToScreen);
                if (QuadsMeet(p0, p1, p2, p3, a) || QuadsMeet(p0, p1, p2, p3, b)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether a convex quad and a mask's quad overlap (or come within a pixel: the edges' smoothing), by separating axes.</summary>
    private static bool QuadsMeet(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, in SpriteDraw mask)
    {
        ReadOnlySpan<Vector2> q = [p0, p1, p2, p3];
        ReadOnlySpan<Vector2> m = [mask.P0, mask.P1, mask.P2, mask.P3];
        return !SeparatedAlongEdges(q, m) && !SeparatedAlongEdges(m, q);
    }

    private static bool SeparatedAlongEdges(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        const float margin = 1f;
        for (var i = 0; i < 4; i++)
        {
            var e = a[(i + 1) & 3] - a[i];
            var length = e.Length();
            if (length < 1e-6f) continue;
            var n = new Vector2(-e.Y, e.X) / length;
            float amin = float.MaxValue, amax = float.MinValue, bmin = float.MaxValue, bmax = float.MinValue;
            for (var k = 0; k < 4; k++)
            {
                var da = Vector2.Dot(n, a[k]);
                amin = MathF.Min(amin, da); amax = MathF.Max(amax, da);
                var db = Vector2.Dot(n, b[k]);
                bmin = MathF.Min(bmin, db); bmax = MathF.Max(bmax, db);
            }
            if (amax + margin < bmin || bmax + margin < amin) return true;
        }
        return false;
    }

    private static Rect Bounds(in SpriteDraw s)
    {
        var minX = MathF.Min(MathF.Min(s.P0.X, s.P1.X), MathF.Min(s.P2.X, s.P3.X));
        var minY = MathF.Min(MathF.Min(s.P0.Y, s.P1.Y), MathF.Min(s.P2.Y, s.P3.Y));
        var maxX = MathF.Max(MathF.Max(s.P0.X, s.P1.X), MathF.Max(s.P2.X, s.P3.X));
        var maxY = MathF.Max(MathF.Max(s.P0.Y, s.P1.Y), MathF.Max(s.P2.Y, s.P3.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static bool SpritesDiffer(ReadOnlySpan<SpriteDraw> now, ReadOnlySpan<SpriteDraw> kept, ReadOnlySpan<int> versions, float px, float col)
    {
        for (var i = 0; i < now.Length; i++)
        {
            ref readonly var a = ref now[i];
            ref readonly var b = ref kept[i];
            if (!ReferenceEquals(a.Sprite, b.Sprite) || a.Mask != b.Mask || a.AlphaCutoff != b.AlphaCutoff || a.Batch != b.Batch ||
                (a.Sprite?.Texture.Version ?? 0) != versions[i]) return true;
            if (PointDiffers(a.P0, b.P0, px) || PointDiffers(a.P1, b.P1, px) || PointDiffers(a.P2, b.P2, px) || PointDiffers(a.P3, b.P3, px)) return true;
            if (ColorDiffers(a.Color, b.Color, col)) return true;
        }
        return false;
    }

    private static bool ElementDiffers(in UiDraw a, in UiDraw b, int version, float px, float col)
    {
        if (a.Kind != b.Kind || !ReferenceEquals(a.Graphic, b.Graphic) || !ReferenceEquals(a.Sprite, b.Sprite) || !ReferenceEquals(a.Text, b.Text) ||
            a.ImageType != b.ImageType || a.FillMethod != b.FillMethod || a.FillOrigin != b.FillOrigin || a.FillClockwise != b.FillClockwise ||
            a.PreserveAspect != b.PreserveAspect || a.FontSizePixels != b.FontSizePixels || a.Alignment != b.Alignment || a.Wrap != b.Wrap ||
            a.Clipped != b.Clipped || ElementVersion(a) != version) return true;
        // a fill or a turn shows within these margins on any element a player can read
        var fill = px > 0 ? 1f / 1024f : 0f;
        var turn = px > 0 ? 0.05f : 0f;
        if (MathF.Abs(a.FillAmount - b.FillAmount) > fill || MathF.Abs(a.Rotation - b.Rotation) > turn || a.PixelScale != b.PixelScale) return true;
        if (RectDiffers(a.ScreenRect, b.ScreenRect, px) || PointDiffers(a.Pivot, b.Pivot, px > 0 ? 1e-3f : 0f)) return true;
        if (a.Clipped && RectDiffers(a.Clip, b.Clip, px)) return true;
        return ColorDiffers(a.Color, b.Color, col);
    }

    // what an element shows besides its fields: a repainted picture, a new text or text colour
    private static int ElementVersion(in UiDraw e) =>
        e.Kind == UiDrawKind.Text ? e.Text?.RunsVersion ?? 0 : e.Sprite?.Texture.Version ?? 0;

    private static bool PointDiffers(Vector2 a, Vector2 b, float tolerance) =>
        MathF.Abs(a.X - b.X) > tolerance || MathF.Abs(a.Y - b.Y) > tolerance || (tolerance == 0f && a != b);

    private static bool RectDiffers(in Rect a, in Rect b, float tolerance) =>
        MathF.Abs(a.X - b.X) > tolerance || MathF.Abs(a.Y - b.Y) > tolerance ||
        MathF.Abs(a.Width - b.Width) > tolerance || MathF.Abs(a.Height - b.Height) > tolerance ||
        (tolerance == 0f && !a.Equals(b));

    private static bool ColorDiffers(in Color a, in Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) > tolerance || MathF.Abs(a.G - b.G) > tolerance || MathF.Abs(a.B - b.B) > tolerance ||
        MathF.Abs(a.A - b.A) > tolerance || (tolerance == 0f && a != b);

    private static int Copy<T>(DrawBuffer<T> from, ref T[] to) where T : struct
    {
        var span = from.Span;
        Fit(ref to, span.Length);
        span.CopyTo(to);
        return span.Length;
    }

    private static int CopySprites(DrawBuffer<SpriteDraw> from, ref SpriteDraw[] to, ref int[] versions)
    {
        var n = Copy(from, ref to);
        Fit(ref versions, n);
        for (var i = 0; i < n; i++) versions[i] = to[i].Sprite?.Texture.Version ?? 0;
        return n;
    }

    private static void Fit<T>(ref T[] array, int count)
    {
        if (array.Length >= count) return;
        array = new T[Math.Max(count, array.Length * 2)];
    }
}
