/*
 * Turns the live scene state into the frame's draw list, in a fixed sequence that Build runs. The
 * list is emptied, Refresh brings world matrices and the sprite index up to date, and then lights,
 * cameras, canvases and screen-space particles are written, with the OnGUI handlers last. Enabled,
 * Disabled, AddStandalone and RemoveStandalone keep the collections that the cameras read. Each
 * camera gets a contiguous range of the shared buffers; its sprites pass the ViewInfo tests and
 * are then ordered by SortSprites. The scratch lists and sort arrays are shared by all these
 * steps, so a build must not be started from within another.
 */
using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// Builds the frame's <see cref="DrawList"/>: one walk over the active objects of the loaded
/// scenes computes each world matrix once (parent first) and gathers renderers, lights and
/// label drawers; each camera then culls that flat list to its view and sorts what is left.
/// Every buffer is kept between frames, so a warm frame allocates nothing.
/// </summary>
internal sealed class DrawListBuilder
{
    private readonly PresentationSystem _p;

    /// <summary>
    /// Holds the sprite renderers by their world box. Refresh puts them in and takes out those
    /// without a sprite, Disabled removes them, and BuildCamera queries it.
    /// </summary>
    internal readonly SpatialIndex index = new();
    private readonly List<SpriteMask> _masks = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<MeshRenderer> _meshes = new();
    /// <summary>
    /// Scratch for one camera's index query, emptied again after use so that it holds no renderer
    /// between cameras.
    /// </summary>
    private readonly List<SpriteRenderer> _candidates = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    private readonly List<IImageEffect> _effects = new();
    internal readonly List<SpriteBatch> batches = new();
    /// <summary>
    /// Pieces drawn one by one, in no lasting order because removal swaps entries. Each entry's
    /// standaloneSlot must equal its position here.
    /// </summary>
    private readonly List<SpritePieces> _standalone = new();
    /// <summary>
    /// Kept between frames and replaced only when the window size differs; the last effect of a
    /// camera writes into it.
    /// </summary>
    private RenderImage? _screen;

    /// <summary>
    /// True only while the OnGUI handlers run, including when one of them throws.
    /// </summary>
    public bool InGui { get; private set; }
    internal Color guiColor = Color.White;

    public DrawListBuilder(PresentationSystem p) => _p = p;

    public void Build(DrawList list)
    {
        // Must come before DropStale, which is handed ReleasedImageIds to fill; clearing
        // afterwards would lose those ids.
        list.Clear();
        _p.images.DropStale(list.ReleasedImageIds);
        list.FrameCount = Time.FrameCount;
        list.ScreenWidth = _p.ScreenWidth;
        list.ScreenHeight = _p.ScreenHeight;
        if (_screen is null || _screen.Width != _p.ScreenWidth || _screen.Height != _p.ScreenHeight)
            _screen = new RenderImage(_p.ScreenWidth, _p.ScreenHeight, 24, RenderImageFormat.Default, temporary: false, screen: true);
        list.Screen = _screen;

        // The cameras read drawWorld, the cached corners and the index, so all of these have to be
        // current before the first BuildCamera.
        Refresh();
        foreach (var l in _p.lights)
        {
            var t = l.Transform;
            // A light shines along its local +Z axis, so the direction is that axis turned by the
            // world rotation.
            list.Lights.Add(new LightDraw
            {
                Type = l.Type, Position = t.Position, Direction = Vector3.Transform(Vector3.UnitZ, t.Rotation),
                Color = l.Color, Range = l.Range, Intensity = l.Intensity,
            });
        }

        var cams = _p.SortedCameras();
        for (var i = 0; i < cams.Count; i++) BuildCamera(list, cams[i]);

        EventSystem.SortCanvases(_p.canvases, _canvases);
        foreach (var c in _canvases) BuildCanvas(list, c);
        BuildOverlay(list);

        InGui = true;
        guiColor = Color.White;
        try
        {
            var gui = _p.guiDrawers;
            // Count is read again on each turn, so a drawer appended to this list by a handler
            // still runs in the same pass. A handler that throws is reported and the next one goes
            // on.
            for (var i = 0; i < gui.Count; i++)
            {
                var g = gui[i];
                try { g.OnGUI(); }
                catch (Exception e) { _p.Runtime.ReportException(e, g as EngineObject, "OnGUI"); }
            }
        }
        finally { InGui = false; }
    }

    // ------------------------------------------------------------------ gathering

    internal void AddStandalone(SpritePieces p)
    {
        p.standaloneSlot = _standalone.Count;
        _standalone.Add(p);
    }

    /// <summary>
    /// Removes in constant time by moving the last entry into the gap. With A, B, C in slots 0, 1,
    /// 2, removing A puts C in slot 0 and drops slot 2.
    /// </summary>
    internal void RemoveStandalone(SpritePieces p)
    {
        var slot = p.standaloneSlot;
        // The slot alone proves nothing, as it may be out of range or belong to another entry;
        // unless the entry there is this very object, nothing is removed.
        if (slot < 0 || slot >= _standalone.Count || _standalone[slot] != p) return;
        var last = _standalone[^1];
        _standalone[slot] = last;
        last.standaloneSlot = slot;
        _standalone.RemoveAt(_standalone.Count - 1);
        // Set last, because when p is itself the last entry the swap above has just written its
        // old slot back.
        p.standaloneSlot = -1;
    }

    /// <summary>
    /// Sprite renderers have no case here: they enter the index in Refresh, once their transform is
    /// visited as changed and their world box is known.
    /// </summary>
    internal void Enabled(Renderer r)
    {
        switch (r)
        {
            case SpriteMask m: _masks.Add(m); break;
            case ParticleSystem p: _particles.Add(p); break;
            case MeshRenderer mr: _meshes.Add(mr); break;
        }
    }

    internal void Disabled(Renderer r)
    {
        switch (r)
        {
            case SpriteRenderer s: index.Remove(s); break;
            case SpriteMask m: _masks.Remove(m); break;
            case ParticleSystem p: _particles.Remove(p); break;
            case MeshRenderer mr: _meshes.Remove(mr); break;
        }
    }

    /// <summary>
    /// Brings the renderers' world matrices and the sprite index up to date, walking only the
    /// parts of the hierarchy whose transforms changed since the last frame.
    /// </summary>
    /// <summary>Transforms the last refresh looked at (the changed ones and the paths down to them).</summary>
    internal int refreshVisits;

    /// <summary>
    /// Starts at each scene's roots with nothing inherited; the recursive overload decides how deep
    /// to go.
    /// </summary>
    internal void Refresh()
    {
        refreshVisits = 0;
        var scenes = _p.Runtime.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++) Refresh(roots[r], Matrix4x4.Identity, parentChanged: false, isRoot: true);
        }
    }

    /// <summary>
    /// Visits a transform when it or its parent moved, or when drawChildChanged says something
    /// below did. If only a hand under an arm under a body moved, body and arm are passed through
    /// on drawChildChanged and only the hand's components are updated, which makes three visits.
    /// </summary>
    private void Refresh(Transform t, in Matrix4x4 parentWorld, bool parentChanged, bool isRoot)
    {
        var self = parentChanged || t.drawSelfChanged;
        // An unmarked transform ends the walk for its whole subtree, so a change further down is
        // reached only if every ancestor carries drawChildChanged.
        if (!self && !t.drawChildChanged) return;
        refreshVisits++;
        t.drawSelfChanged = false;
        t.drawChildChanged = false;
        // Needed even when this transform did not move, because the children below multiply by it.
        var world = Local(t);
        // Vectors are rows in System.Numerics, so the local matrix stands on the left and the
        // parent's is applied after it.
        if (!isRoot) world *= parentWorld;
        if (self)
        {
            var comps = t.gameObject.components;
            for (var i = 1; i < comps.Count; i++)
            {
                // pieces first: most of a board's objects carry them, and the test for a sealed type is one compare
                if (comps[i] is SpritePieces sp)
                {
                    // The transform's flags are already cleared here, so a component skipped while
                    // disabled gets its matrix from this walk only after its transform is marked
                    // again.
                    if (!sp.enabledLive) continue;
                    sp.drawWorld = world;
                    sp.Moved(world);
                    continue;
                }
                // Colliders take the matrix without a test of their enabled state, unlike the
                // renderers below.
                if (comps[i] is BoxCollider2D col) { col.drawWorld = world; continue; }
                if (comps[i] is not Renderer r || !r.enabledLive) continue;
                r.drawWorld = world;
                if (r is SpritePieces pieces) pieces.Moved(world);
                else if (r is SpriteRenderer sr)
                {
                    // A renderer without a sprite leaves the index, and BuildCamera relies on that
                    // when it uses a candidate's sprite without a null check.
                    if (sr.Sprite is { } sprite)
                    {
                        var lb = sprite.LocalBounds;
                        index.Put(sr, Bounds(lb, world));
                        // World corners in the order bottom left, bottom right, top right, top
                        // left, without flips. FlatQuad reads them instead of multiplying matrices
                        // for every camera, and applies the flips itself.
                        sr.corner0 = Vector3.Transform(new Vector3(lb.XMin, lb.YMin, 0), world);
                        sr.corner1 = Vector3.Transform(new Vector3(lb.XMax, lb.YMin, 0), world);
                        sr.corner2 = Vector3.Transform(new Vector3(lb.XMax, lb.YMax, 0), world);
                        sr.corner3 = Vector3.Transform(new Vector3(lb.XMin, lb.YMax, 0), world);
                    }
                    else index.Remove(sr);
                }
            }
        }
        var children = t.children;
        // Passing self on as parentChanged forces a visit to everything below a moved transform,
        // whether or not it is marked.
        for (var i = 0; i < children.Count; i++) Refresh(children[i], world, self, isRoot: false);
    }

    /// <summary>Scale, then rotate, then translate, without the general matrix products.</summary>
    internal static Matrix4x4 Local(Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var s = t.LocalScale;
        // Row 1 is where the local x axis ends up, so multiplying it by s.X is the same as scaling
        // before the rotation. With scale (2, 1, 1) and a quarter turn about Z, row 1 goes from
        // (0, 1, 0) to (0, 2, 0).
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.Translation = t.LocalPosition;
        return m;
    }

    /// <summary>The axis-aligned box around a local rectangle placed by a matrix (x and y only).</summary>
    internal static Rect Bounds(Rect local, in Matrix4x4 m)
    {
        var c = Vector2.Transform(local.Center, ToMatrix3x2(m));
        var hx = local.Width * 0.5f; var hy = local.Height * 0.5f;
        // Absolute values add up the reach of both half axes whatever their signs. A 2 by 1
        // rectangle turned a quarter has hx 1 and hy 0.5, which gives ex 0.5 and ey 1: a box 1
        // wide and 2 high.
        var ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy;
        var ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy;
        return new Rect(c.X - ex, c.Y - ey, ex * 2, ey * 2);
    }

    /// <summary>
    /// Leaves out everything to do with z, which is exact for x and y of points whose local z is 0.
    /// </summary>
    private static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    // ------------------------------------------------------------------ cameras

    private void BuildCamera(DrawList list, Camera cam)
    {
        var view = cam.WorldToCameraMatrix;
        var d = new CameraDraw
        {
            Camera = cam,
            Orthographic = cam.Orthographic,
            OrthographicSize = cam.OrthographicSize,
            FieldOfView = cam.FieldOfView,
            NearClip = cam.NearClipPlane,
            FarClip = cam.FarClipPlane,
            Position = cam.Transform.Position,
            Rotation = cam.Transform.Rotation,
            View = view,
            Background = cam.BackgroundColor,
            ClearFlags = cam.ClearFlags,
        };
        var w = (float)_p.ScreenWidth; var h = (float)_p.ScreenHeight;
        var view2 = new ViewInfo(cam, view, w, h);

        // The buffers are shared by all cameras, so each range is the count before adding and the
        // growth afterwards. Nothing else may add to the same buffer in between.
        d.MeshStart = list.Meshes.Count;
        foreach (var mr in _meshes)
        {
            // Meshes are not culled to the view: each one with at least one vertex is listed again
            // for every camera.
            if (mr.GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh) continue;
            list.Meshes.Add(new MeshDraw { Mesh = mesh, Material = mr.Material, World = mr.drawWorld });
        }
        d.MeshCount = list.Meshes.Count - d.MeshStart;

        d.MaskStart = list.Masks.Count;
        foreach (var m in _masks)
        {
            if (m.Sprite is null) continue;
            if (view2.Quad(m.Sprite, m.drawWorld, false, false, out var sd))
            {
                sd.Sprite = m.Sprite; sd.Color = Color.White; sd.AlphaCutoff = m.AlphaCutoff;
                sd.SortingLayer = m.SortingLayer; sd.SortingOrder = m.SortingOrder; sd.seq = m.drawSeq;
                list.Masks.Add(sd);
            }
        }
        d.MaskCount = list.Masks.Count - d.MaskStart;

        d.SpriteStart = list.Sprites.Count;
        _candidates.Clear();
        // Without a rectangle (perspective, or not looking along +Z) every indexed sprite becomes
        // a candidate and the quad tests below do all the culling.
        if (view2.WorldRect(cam) is { } seenRect) index.Query(seenRect, _candidates);
        else index.All(_candidates);
        var flat = view2.IsFlat(cam);
        var seen = view2.WorldRect(cam);
        foreach (var sr in _candidates)
        {
            SpriteDraw sd;
            // Both paths fill the same corners and depth; the flat one only scales and shifts the
            // cached corners.
            if (flat) { if (!view2.FlatQuad(sr, out sd)) continue; }
            else if (!view2.Quad(sr.Sprite!, sr.drawWorld, sr.FlipX, sr.FlipY, out sd)) continue;
            sd.Sprite = sr.Sprite; sd.Color = sr.Color; sd.Mask = sr.MaskInteraction;
            sd.SortingLayer = sr.SortingLayer; sd.SortingOrder = sr.SortingOrder; sd.seq = sr.drawSeq;
            list.Sprites.Add(sd);
        }
        _candidates.Clear();
        for (var i = 0; i < batches.Count; i++) AddBatch(list, batches[i], view2, flat, seen);
        for (var i = 0; i < _standalone.Count; i++) AddPieces(list, _standalone[i], view2, flat, seen);
        foreach (var ps in _particles)
        {
            // Screen-space systems are left to BuildOverlay, which draws them once per frame and
            // not once per camera.
            if (ps.Space != ParticleSpace.World) continue;
            foreach (ref readonly var pt in ps.Particles)
            {
                var (color, size) = ps.Appearance(pt);
                if (view2.Dot(pt.Position, size, out var sd))
                {
                    sd.Sprite = ps.Sprite; sd.Color = color;
                    sd.SortingLayer = ps.SortingLayer; sd.SortingOrder = ps.SortingOrder; sd.seq = ps.drawSeq;
                    list.Sprites.Add(sd);
                }
            }
        }
        d.SpriteCount = list.Sprites.Count - d.SpriteStart;
        // The slice is taken only after the last Add, since growing the buffer replaces its array
        // and an earlier span would point at the old one.
        SortSprites(list.Sprites.Slice(d.SpriteStart, d.SpriteCount));

        // post-processing: the world goes into the camera's image, the effects turn it into the screen
        _effects.Clear();
        // Effects run in component order, and only those that are enabled take part. With none,
        // Target stays null and the blit range is empty.
        foreach (var c in cam.gameObject.components)
            if (c is IImageEffect e && c is Behaviour { enabledLive: true }) _effects.Add(e);
        d.BlitStart = list.Blits.Count;
        if (_effects.Count > 0)
        {
            // The camera keeps its image between frames. On a change of window size the old id
            // goes to the released list before the reference is replaced.
            if (cam.image is null || cam.image.Width != _p.ScreenWidth || cam.image.Height != _p.ScreenHeight)
            {
                if (cam.image is not null) list.ReleasedImageIds.Add(cam.image.Id);
                cam.image = new RenderImage(_p.ScreenWidth, _p.ScreenHeight, 24, RenderImageFormat.Default, temporary: false, screen: false);
            }
            d.Target = cam.image;
            var src = cam.image;
            // Each effect reads what the one before it wrote. Three effects go camera image,
            // temporary A, temporary B, screen; a single effect goes straight from the camera
            // image to the screen.
            for (var i = 0; i < _effects.Count; i++)
            {
                var last = i == _effects.Count - 1;
                var dst = last ? _screen! : _p.images.Get(_p.ScreenWidth, _p.ScreenHeight, 0, RenderImageFormat.Default);
                // A failing effect is reported and the chain goes on, so the next effect still
                // takes this destination as its source.
                try { _effects[i].OnRenderImage(src, dst); }
                catch (Exception ex) { _p.Runtime.ReportException(ex, _effects[i] as EngineObject, "OnRenderImage"); }
                // The source is given back only after the effect that reads it has run. The test
                // spares the camera's own image, which is kept for the next frame.
                if (src.IsTemporary) _p.images.Release(src);
                src = dst;
            }
        }
        d.BlitCount = list.Blits.Count - d.BlitStart;
        // Added last because CameraDraw is a struct: the list stores a copy, and ranges set after
        // this would not reach it.
        list.Cameras.Add(d);
    }

    /// <summary>
    /// A retained batch as a camera sees it: one entry per group in view (its sprites stay where the
    /// backend keeps them), or, for a camera that turns or looks in perspective, or a batch that is
    /// not retained, every sprite in view as a sprite of its own.
    /// </summary>
    private void AddBatch(DrawList list, SpriteBatch b, in ViewInfo view, bool flat, Rect? seen)
    {
        b.Prepare();
        if (b.Count == 0) return;
        var z = b.Depth;
        // Only a flat camera can count as far; every other camera is treated as near when groups
        // are chosen by detail.
        var far = flat && b.IsFar(view.PixelsPerUnit);
        int cx0, cy0, cx1, cy1;
        // Chunk bounds are inclusive, hence the − 1: a grid starting at 3 with 4 columns runs from
        // 3 to 6.
        if (seen is { } rect) { if (!b.ChunksSeen(rect, out cx0, out cy0, out cx1, out cy1)) return; }
        else (cx0, cy0, cx1, cy1) = (b.chunkX0, b.chunkY0, b.chunkX0 + b.chunkW - 1, b.chunkY0 + b.chunkH - 1);
        if (flat && b.Retained)
        {
            // The whole batch lies in one plane of constant z, so a single near and far test
            // decides for all its groups.
            if (!view.FlatDepth(z, out var depth)) return;
            var toScreen = view.FlatWorldToScreen();
            foreach (var g in b.ranked)
            {
                // Skips groups of the wrong detail and those with nothing in the visible chunks,
                // so no empty entry reaches the list.
                if (!SpriteBatch.Shows(g.Detail, far) || !AnyIn(b, g, cx0, cy0, cx1, cy1)) continue;
                list.Batches.Add(new BatchDraw
                {
                    SpriteBatch = b, SortingOrder = g.Order, Texture = g.Texture, group = g,
                    ChunkX0 = cx0, ChunkY0 = cy0, ChunkX1 = cx1, ChunkY1 = cy1, WorldToScreen = toScreen,
                    Version = b.version, TextureVersion = g.Texture?.Version ?? 0,
                });
                // Count is read after the Add above, so the first group gets 1 and 0 stays free to
                // mean an ordinary sprite. The entry carries depth and sorting values so that it
                // sorts among the single sprites.
                var sd = new SpriteDraw
                {
                    Batch = list.Batches.Count, SortingLayer = b.SortingLayer, SortingOrder = g.Order, Depth = depth, seq = b.drawSeq,
                };
                // Only groups with masked sprites need corners; for the others the corners and the
                // mask setting keep their defaults.
                if (g.AnyMasked)
                {
                    var m = g.MaskedBounds;
                    sd.Mask = SpriteMaskInteraction.VisibleOutsideMask;
                    sd.P0 = Vector2.Transform(new Vector2(m.XMin, m.YMin), toScreen);
                    sd.P1 = Vector2.Transform(new Vector2(m.XMax, m.YMin), toScreen);
                    sd.P2 = Vector2.Transform(new Vector2(m.XMax, m.YMax), toScreen);
                    sd.P3 = Vector2.Transform(new Vector2(m.XMin, m.YMax), toScreen);
                }
                list.Sprites.Add(sd);
            }
            return;
        }
        foreach (var g in b.ranked)
        {
            if (!SpriteBatch.Shows(g.Detail, far)) continue;
            for (var cy = cy0; cy <= cy1; cy++)
            {
                // The visible chunks of one row form a single run in the slots array, so one start
                // and count cover columns cx0 to cx1.
                var (start, count) = b.RowRange(g, cy, cx0, cx1);
                for (var k = start; k < start + count; k++)
                {
                    ref readonly var it = ref b.ItemAt(b.slots[k]);
                    // Chunks only narrow the choice roughly, so each sprite is still tested
                    // against the view by itself.
                    if (!view.WorldQuad(it.P0, it.P1, it.P2, it.P3, z, out var sd)) continue;
                    sd.Sprite = it.Sprite; sd.Color = it.Color; sd.Mask = it.Mask;
                    sd.SortingLayer = b.SortingLayer; sd.SortingOrder = g.Order; sd.seq = b.drawSeq;
                    list.Sprites.Add(sd);
                }
            }
        }
    }

    /// <summary>
    /// Stops at the first chunk row holding a sprite of the group.
    /// </summary>
    private static bool AnyIn(SpriteBatch b, SpriteBatch.Group g, int cx0, int cy0, int cx1, int cy1)
    {
        for (var cy = cy0; cy <= cy1; cy++)
            if (b.RowRange(g, cy, cx0, cx1).Count > 0) return true;
        return false;
    }

    /// <summary>The pieces of an object that no batch draws, each as a sprite of its own.</summary>
    private static void AddPieces(DrawList list, SpritePieces pieces, in ViewInfo view, bool flat, Rect? seen)
    {
        var z = pieces.Depth;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // Pieces of far detail are never drawn on this path, whatever the zoom.
            if (!p.active || p.sprite is null || p.shape.Detail == BatchDetail.Far) continue;
            p.Corners(out var p0, out var p1, out var p2, out var p3);
            if (!view.WorldQuad(p0, p1, p2, p3, z, out var sd)) continue;
            sd.Sprite = p.sprite; sd.Color = p.color; sd.Mask = p.mask;
            sd.SortingLayer = pieces.SortingLayer; sd.SortingOrder = p.shape.Order; sd.seq = pieces.drawSeq;
            list.Sprites.Add(sd);
        }
    }

    /// <summary>
    /// Sort scratch. RadixSort swaps the first two arrays of each kind, so they must have equal
    /// lengths and are replaced together.
    /// </summary>
    private ulong[] _keys = new ulong[64], _keys2 = new ulong[64], _runKeys = new ulong[64];
    private int[] _idx = new int[64], _idx2 = new int[64];
    private SpriteDraw[] _scratch = new SpriteDraw[64];

    /// <summary>
    /// Sorts by layer, order, distance (far first), then the order the renderers came alive in,
    /// through 64-bit keys (16 bits of layer and of order, clamped; 32 of that order) sorted by
    /// radix, so no comparer is boxed and a warm frame allocates nothing; distances are only
    /// compared inside a run of equal layer and order.
    /// </summary>
    private void SortSprites(Span<SpriteDraw> s)
    {
        var n = s.Length;
        if (n < 2) return;
        // Grows to at least double, so a slowly rising count rarely allocates: 65 sprites give 128
        // entries, while 300 at once give 300. Old contents are not copied, as each sort fills
        // them anew.
        if (_keys.Length < n)
        {
            var size = Math.Max(n, _keys.Length * 2);
            _keys = new ulong[size]; _keys2 = new ulong[size]; _runKeys = new ulong[size];
            _idx = new int[size]; _idx2 = new int[size]; _scratch = new SpriteDraw[size];
        }
        for (var i = 0; i < n; i++)
        {
            // Adding 32768 makes signed values compare correctly as unsigned ones: −1 becomes
            // 32767 and 0 becomes 32768. Layer 0, order 1 and seq 5 give a key with 0x80008001 in
            // the high half and 5 in the low half.
            var layer = (uint)(Math.Clamp(s[i].SortingLayer, -32768, 32767) + 32768);
            var order = (uint)(Math.Clamp(s[i].SortingOrder, -32768, 32767) + 32768);
            _keys[i] = ((ulong)((layer << 16) | order) << 32) | (uint)s[i].seq;
            _idx[i] = i;
        }
        // Array.Sort is not stable, so ties are put back by sorting their indices in ascending
        // order. The radix sort used from 256 entries on is stable and needs no such step.
        if (n < 256)
        {
            Array.Sort(_keys, _idx, 0, n);
            // equal keys (the sprites of one batch, the pieces of one object) keep the order they came in
            for (var a = 0; a < n;)
            {
                var b = a + 1;
                while (b < n && _keys[b] == _keys[a]) b++;
                if (b - a > 1) Array.Sort(_idx, a, b - a);
                a = b;
            }
        }
        else RadixSort(n);

        for (var a = 0; a < n;)
        {
            // The high half holds layer and order only, so one run covers all sprites that
            // distance may reorder among themselves.
            var group = _keys[a] >> 32;
            var b = a + 1;
            var mixed = false;
            var d0 = s[_idx[a]].Depth;
            while (b < n && _keys[b] >> 32 == group)
            {
                // When all depths in the run are equal, the order by seq from the first sort
                // already stands and the second sort is skipped.
                if (s[_idx[b]].Depth != d0) mixed = true;
                b++;
            }
            if (mixed)
            {
                // Distance goes in the high half and seq in the low half, so equal distances fall
                // back to seq. The sort moves _idx but not _keys, which is harmless because this
                // run's keys are not read again.
                for (var j = a; j < b; j++) _runKeys[j] = ((ulong)FarFirst(s[_idx[j]].Depth) << 32) | (uint)_keys[j];
                Array.Sort(_runKeys, _idx, a, b - a);
            }
            a = b;
        }

        // Gathers through a second array, since writing in place would overwrite entries that are
        // still to be read.
        for (var i = 0; i < n; i++) _scratch[i] = s[_idx[i]];
        _scratch.AsSpan(0, n).CopyTo(s);
        // Drops the sprite references, which would otherwise keep unused sprites alive until the
        // next large sort.
        Array.Clear(_scratch, 0, n);
    }

    /// <summary>Least significant digit first, a byte at a time; bytes every key shares are skipped.</summary>
    private void RadixSort(int n)
    {
        // Each pass that is not skipped swaps the array pairs, so the result ends up in _keys and
        // _idx whatever the number of passes.
        Span<int> count = stackalloc int[256];
        for (var shift = 0; shift < 64; shift += 8)
        {
            count.Clear();
            var k = _keys; var v = _idx;
            for (var i = 0; i < n; i++) count[(int)(k[i] >> shift) & 255]++;
            // If the first key's byte value occurs n times, all keys share it and the pass would
            // change nothing. This is common for the layer and order bytes.
            if (count[(int)(k[0] >> shift) & 255] == n) continue;
            var sum = 0;
            // Turns counts into first positions: 3, 0, 2 become 0, 3, 3.
            for (var d = 0; d < 256; d++) { var c = count[d]; count[d] = sum; sum += c; }
            var k2 = _keys2; var v2 = _idx2;
            // Going forward keeps entries with equal bytes in their earlier order. Later passes
            // depend on that, or they would undo the work of the lower bytes.
            for (var i = 0; i < n; i++)
            {
                var pos = count[(int)(k[i] >> shift) & 255]++;
                k2[pos] = k[i];
                v2[pos] = v[i];
            }
            (_keys, _keys2) = (_keys2, _keys);
            (_idx, _idx2) = (_idx2, _idx);
        }
    }

    /// <summary>A key that orders distances from far to near as unsigned integers.</summary>
    private static uint FarFirst(float depth)
    {
        // Negating puts the far end first, and the bit change makes floats compare as unsigned
        // integers. Depth 2 gives 0x3FFFFFFF and depth 1 gives 0x407FFFFF, so 2 comes first;
        // negative depths have the top bit set and come after both.
        var bits = BitConverter.SingleToUInt32Bits(-depth);
        return (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
    }

    /// <summary>A camera's projection to window pixels (top-left origin) and its visible box.</summary>
    private readonly struct ViewInfo
    {
        private readonly Matrix4x4 _view;
        private readonly bool _ortho;
        /// <summary>
        /// _halfH is half the visible height in world units and serves orthographic cameras; _tan
        /// is half the visible height at distance 1 and serves perspective ones.
        /// </summary>
        private readonly float _halfH, _tan, _aspect, _w, _h, _near, _far;

        public ViewInfo(Camera cam, in Matrix4x4 view, float w, float h)
        {
            _view = view;
            _ortho = cam.Orthographic;
            _halfH = cam.OrthographicSize;
            _tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
            _aspect = w / h;
            _w = w; _h = h;
            _near = cam.NearClipPlane; _far = cam.FarClipPlane;
        }

        /// <summary>
        /// The world rectangle an orthographic camera looking along +Z sees (any roll about its
        /// axis); none for other cameras, which then look at every sprite.
        /// </summary>
        public Rect? WorldRect(Camera cam)
        {
            if (!_ortho) return null;
            var rot = cam.Transform.Rotation;
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            // Allows a tilt of a little under one degree. Beyond that the view no longer maps to a
            // plain rectangle in x and y.
            if (fwd.Z < 0.9999f) return null;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var halfW = _halfH * _aspect;
            // Box around the rolled view: with half sizes 8 and 4.5, a quarter roll gives ex 4.5
            // and ey 8.
            var ex = MathF.Abs(right.X) * halfW + MathF.Abs(up.X) * _halfH;
            var ey = MathF.Abs(right.Y) * halfW + MathF.Abs(up.Y) * _halfH;
            var p = cam.Transform.Position;
            return new Rect(p.X - ex, p.Y - ey, ex * 2, ey * 2);
        }

        /// <summary>Screen pixels per world unit of an orthographic camera (0 for others).</summary>
        public float PixelsPerUnit => _ortho && _halfH > 0 ? _h / (2 * _halfH) : 0f;

        /// <summary>For a flat camera: world (x, y) to screen pixels.</summary>
        public Matrix3x2 FlatWorldToScreen()
        {
            // At 1920 by 1080 and half height 5, both scales are 108 pixels per unit. With the
            // camera at x 2, M41 is −2 and the offset is 960 − 216 = 744, so world x 2 lands on
            // 960, the middle. The y scale is negative because screen y runs down.
            var halfW = _halfH * _aspect;
            var kx = _w / (2 * halfW);
            var ky = _h / (2 * _halfH);
            return new Matrix3x2(kx, 0, 0, -ky, _w * 0.5f + _view.M41 * kx, _h * 0.5f - _view.M42 * ky);
        }

        /// <summary>For a flat camera: the distance of the world plane at <paramref name="z"/> in front of it, false when it is clipped.</summary>
        public bool FlatDepth(float z, out float depth)
        {
            // Without rotation the view only shifts z: a camera at z −10 sees the plane at 0 at
            // distance 10.
            depth = z + _view.M43;
            return depth >= _near && depth <= _far;
        }

        /// <summary>A quad of the world plane at <paramref name="z"/> (corners bottom left, bottom right, top right, top left) on screen, when it is in view.</summary>
        public bool WorldQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float z, out SpriteDraw d)
        {
            d = default;
            var a = Vector3.Transform(new Vector3(p0, z), _view);
            var b = Vector3.Transform(new Vector3(p1, z), _view);
            var c = Vector3.Transform(new Vector3(p2, z), _view);
            var e = Vector3.Transform(new Vector3(p3, z), _view);
            // The corners may lie at different depths once the camera turns, so culling uses their
            // box in camera space, and the depth is the middle of its z range.
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, e));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, e));
            var centre = (min + max) * 0.5f;
            var ext = (max - min) * 0.5f;
            if (!Visible(centre, ext.X, ext.Y)) return false;
            d.P0 = ToScreen(a); d.P1 = ToScreen(b); d.P2 = ToScreen(c); d.P3 = ToScreen(e);
            d.Depth = centre.Z;
            return true;
        }

        private Vector2 ToScreen(Vector3 v)
        {
            // The lower bound on z keeps a corner at or behind the camera from dividing by zero or
            // flipping its sign, as a quad may pass the centre test while one corner lies behind.
            var halfH = _ortho ? _halfH : _tan * MathF.Max(v.Z, 1e-4f);
            var halfW = halfH * _aspect;
            return new Vector2((v.X / halfW + 1) * 0.5f * _w, (1 - v.Y / halfH) * 0.5f * _h);
        }

        /// <summary>
        /// Tests the depth of the centre only, and the sides by the box: with half width 8, a
        /// centre at x 9 and ex 1.5 still reach in to 7.5, so the sprite counts as visible.
        /// </summary>
        private bool Visible(Vector3 centre, float ex, float ey)
        {
            if (_ortho)
            {
                if (centre.Z < _near || centre.Z > _far) return false;
                var halfW = _halfH * _aspect;
                return MathF.Abs(centre.X) - ex <= halfW && MathF.Abs(centre.Y) - ey <= _halfH;
            }
            if (centre.Z <= 1e-4f || centre.Z > _far) return false;
            var hh = _tan * centre.Z;
            return MathF.Abs(centre.X) - ex <= hh * _aspect && MathF.Abs(centre.Y) - ey <= hh;
        }

        /// <summary>An orthographic camera without rotation: world to screen is a scale and an offset.</summary>
        public bool IsFlat(Camera cam)
        {
            if (!_ortho) return false;
            var q = cam.Transform.Rotation;
            // W is not checked, since a unit quaternion with x, y and z near 0 means no rotation
            // whether W is 1 or −1.
            return MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;
        }

        /// <summary>The fast path of <see cref="Quad"/> for a flat camera, from the renderer's cached world corners.</summary>
        public bool FlatQuad(SpriteRenderer sr, out SpriteDraw d)
        {
            d = default;
            var cam = new Vector3(-_view.M41, -_view.M42, -_view.M43); // the view is a pure translation
            // Opposite corners of a parallelogram average to its centre, so this is the same depth
            // that Quad would give.
            var z = (sr.corner0.Z + sr.corner2.Z) * 0.5f - cam.Z;
            if (z < _near || z > _far) return false;
            var halfW = _halfH * _aspect;
            var b = sr.drawBounds;
            if (b.XMax < cam.X - halfW || b.XMin > cam.X + halfW || b.YMax < cam.Y - _halfH || b.YMin > cam.Y + _halfH) return false;
            var kx = _w / (2 * halfW);
            var ky = _h / (2 * _halfH);
            var ox = _w * 0.5f - cam.X * kx;
            var oy = _h * 0.5f + cam.Y * ky;
            Vector2 S(Vector3 w) => new(w.X * kx + ox, oy - w.Y * ky);
            Vector2 c0 = S(sr.corner0), c1 = S(sr.corner1), c2 = S(sr.corner2), c3 = S(sr.corner3);
            // A flip hands the same four points to other corners, which mirrors the picture about
            // the middle of the sprite's bounds. Flipping x gives the texture's bottom left the
            // right-hand corner c1.
            switch (sr.FlipX, sr.FlipY)
            {
                case (false, false): d.P0 = c0; d.P1 = c1; d.P2 = c2; d.P3 = c3; break;
                case (true, false): d.P0 = c1; d.P1 = c0; d.P2 = c3; d.P3 = c2; break;
                case (false, true): d.P0 = c3; d.P1 = c2; d.P2 = c1; d.P3 = c0; break;
                default: d.P0 = c2; d.P1 = c3; d.P2 = c0; d.P3 = c1; break;
            }
            d.Depth = z;
            return true;
        }

        public bool Quad(Sprite s, in Matrix4x4 world, bool flipX, bool flipY, out SpriteDraw d)
        {
            d = default;
            // World first, then view, so every point below is transformed once, straight from
            // sprite space to camera space.
            var m = world * _view;
            var r = s.LocalBounds;
            var centre = Vector3.Transform(new Vector3(r.Center, 0), m);
            var hx = r.Width * 0.5f; var hy = r.Height * 0.5f;
            var ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy;
            var ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy;
            if (!Visible(centre, ex, ey)) return false;
            float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
            // Swapping after the visibility test is fine, because a flip leaves the box unchanged.
            if (flipX) (x0, x1) = (x1, x0);
            if (flipY) (y0, y1) = (y1, y0);
            d.P0 = ToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
            d.P1 = ToScreen(Vector3.Transform(new Vector3(x1, y0, 0), m));
            d.P2 = ToScreen(Vector3.Transform(new Vector3(x1, y1, 0), m));
            d.P3 = ToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m));
            d.Depth = centre.Z;
            return true;
        }

        public bool Dot(Vector3 worldPos, float size, out SpriteDraw d)
        {
            d = default;
            var c = Vector3.Transform(worldPos, _view);
            var h = size * 0.5f;
            if (!Visible(c, h, h)) return false;
            // The offsets are added in camera space, so the square faces the camera however it is
            // turned, and ToScreen shrinks it with distance in perspective.
            d.P0 = ToScreen(c + new Vector3(-h, -h, 0));
            d.P1 = ToScreen(c + new Vector3(h, -h, 0));
            d.P2 = ToScreen(c + new Vector3(h, h, 0));
            d.P3 = ToScreen(c + new Vector3(-h, h, 0));
            d.Depth = c.Z;
            return true;
        }
    }

    // ------------------------------------------------------------------ screen-space particles

    private void BuildOverlay(DrawList list)
    {
        var h = (float)_p.ScreenHeight;
        var w = (float)_p.ScreenWidth;
        foreach (var ps in _particles)
        {
            if (ps.Space != ParticleSpace.Screen) continue;
            foreach (ref readonly var pt in ps.Particles)
            {
                var (color, size) = ps.Appearance(pt);
                var half = size * 0.5f;
                // Screen-space positions have y running up from the bottom, so at height 1080 a y
                // of 100 becomes 980. That is also why the bottom corners below use y + half.
                var x = pt.Position.X; var y = h - pt.Position.Y;
                if (x + half < 0 || x - half > w || y + half < 0 || y - half > h) continue;
                list.Overlay.Add(new SpriteDraw
                {
                    Sprite = ps.Sprite, Color = color,
                    P0 = new Vector2(x - half, y + half), P1 = new Vector2(x + half, y + half),
                    P2 = new Vector2(x + half, y - half), P3 = new Vector2(x - half, y - half),
                    SortingLayer = ps.SortingLayer, SortingOrder = ps.SortingOrder, seq = ps.drawSeq,
                });
            }
        }
        // Depth was left at 0 for every entry, so only layer, order and seq decide here.
        SortSprites(list.Overlay.Span);
    }

    // ------------------------------------------------------------------ canvases

    private void BuildCanvas(DrawList list, Canvas canvas)
    {
        _nodes.Clear();
        UiWalker.Walk(canvas, _nodes);
        var cd = new CanvasDraw { Canvas = canvas, SortOrder = canvas.SortOrder, ScaleFactor = canvas.ScaleFactor, ElementStart = list.Elements.Count };
        var h = (float)_p.ScreenHeight;
        foreach (var n in _nodes)
        {
            var g = n.Graphic;
            if (!g.Draws) continue;
            // The placement has y up, so the new top is the height minus YMax: at 1080, a
            // rectangle from 100 to 150 gets y 930 and keeps its height of 50. The clip rectangle
            // is turned over in the same way.
            var r = n.Placement.ScreenRect;
            var e = new UiDraw
            {
                Graphic = g,
                ScreenRect = new Rect(r.X, h - r.YMax, r.Width, r.Height),
                Rotation = g.Transform.LocalAngleZ,
                Pivot = g.RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f),
                Color = g.DrawColor,
            };
            if (n.Clip is { } clip) { e.Clipped = true; e.Clip = new Rect(clip.X, h - clip.YMax, clip.Width, clip.Height); }
            switch (g)
            {
                case Image img:
                    e.Kind = UiDrawKind.Image;
                    e.Sprite = img.Sprite;
                    e.ImageType = img.Type;
                    e.FillMethod = img.FillMethod;
                    e.FillAmount = img.FillAmount;
                    e.FillOrigin = img.FillOrigin;
                    e.FillClockwise = img.FillClockwise;
                    e.PreserveAspect = img.PreserveAspect;
                    // The absolute value keeps the size positive when the element is mirrored by a
                    // negative scale; the font size below does the same.
                    e.PixelScale = MathF.Abs(n.Placement.Scale.Y);
                    // Within the switch, continue moves on to the next node, so an image filled to
                    // nothing is never added.
                    if (img.Type == ImageType.Filled && img.FillAmount <= 0) continue;
                    break;
                case Text txt:
                    e.Kind = UiDrawKind.Text;
                    e.Text = txt;
                    e.FontSizePixels = txt.FontSize * MathF.Abs(n.Placement.Scale.Y);
                    e.Alignment = txt.Alignment;
                    e.Wrap = txt.Wrap;
                    if (txt.Value.Length == 0) continue;
                    break;
                // Graphics that are neither Image nor Text are dropped, as UiDrawKind has no value
                // for them.
                default:
                    continue;
            }
            list.Elements.Add(e);
        }
        // Counts what was added, which can be fewer than the nodes walked, and must be set before
        // the struct is copied into the list.
        cd.ElementCount = list.Elements.Count - cd.ElementStart;
        list.Canvases.Add(cd);
        _nodes.Clear();
    }
}
