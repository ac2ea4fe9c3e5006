/*
 * Checks which sprites, masks, labels, canvases and overlay particles the presentation system
 * lists for a frame, in what order and at which screen corners. Three test classes share one
 * pattern: a runtime is created, the screen is set to 1000×1000, a scene is built, Step runs a
 * frame and the test reads the DrawList that frame left behind. The cameras mostly stand at z =
 * −10 with an orthographic size of 5, so ten units fill 1000 pixels and world (x, y) lands at
 * pixel (500 + 100x, 500 − 100y). Scene changes show only after another Step. Some tests also read
 * the builder's visit counter or call the builder directly.
 */
using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the runtime exists before
    /// PresentationSystem.Of asks for its system and before a test creates game objects, which are
    /// given no runtime explicitly.
    /// </summary>
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    private readonly Sprite _unit;

    public DrawListTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1000, 1000);
        _unit = Sprite.Create(new Texture(100, 100, "unit"), pixelsPerUnit: 100); // one unit square, pivot centred
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The size is half the height of the view in world units: 5 shows ten units, which on the 1000
    /// pixel screen makes 100 pixels per unit.
    /// </summary>
    private Camera MakeCamera(float size, Vector3 at)
    {
        var go = new GameObject("camera");
        go.Transform.Position = at;
        var c = go.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    /// <summary>
    /// The parent is set before the position and without keeping the world position, so `at` is
    /// always read in the parent's space, or in world space when there is no parent.
    /// </summary>
    private SpriteRenderer Piece(string name, Vector3 at, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = _unit;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Runs one frame on each call, so changes made just before it are included. It reads only the
    /// first camera's range of the shared sprite array and needs at least one camera in the scene.
    /// The text holds the sprite's name, not the game object's.
    /// </summary>
    private List<string> Drawn()
    {
        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        var cam = dl.Cameras[0];
        var names = new List<string>();
        for (var i = cam.SpriteStart; i < cam.SpriteStart + cam.SpriteCount; i++)
            names.Add(dl.Sprites[i].Sprite!.Name + ":" + dl.Sprites[i].SortingOrder);
        return names;
    }

    [Fact]
    public void OnlyWhatTheCameraSeesIsListedInSortingOrderWithScreenCorners()
    {
        var cam = MakeCamera(5, new Vector3(0, 0, -10));  // sees −5..5 both ways
        var board = new GameObject("board").Transform;
        // Pieces created first (x < 0) get the higher order 2, so creation order is the reverse of
        // the expected drawing order and the list has to be sorted to pass.
        for (var x = -10; x <= 10; x++)
            Piece("p", new Vector3(x, 0, 0), order: x < 0 ? 2 : 1, parent: board);

        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        var c = dl.Cameras[0];
        // A piece reaches half a unit to each side: the one at x = 5 spans 4.5 to 5.5 and overlaps
        // the view, the one at x = 6 starts at 5.5 and is left out.
        Assert.Equal(11, c.SpriteCount);                    // x = −5..5 (edges touch the view)
        var orders = dl.Sprites.Slice(c.SpriteStart, c.SpriteCount).ToArray().Select(s => s.SortingOrder).ToArray();
        Assert.Equal(orders.OrderBy(o => o), orders);

        // the piece at the origin covers the middle 100×100 pixels; y is down on the screen
        var mid = dl.Sprites.Slice(c.SpriteStart, c.SpriteCount).ToArray().Single(s => MathF.Abs(s.P0.X - 450) < 0.01f);
        Assert.Equal(new Vector2(450, 550), mid.P0);        // bottom left of the picture
        Assert.Equal(new Vector2(550, 450), mid.P2);        // top right

        // moving the camera changes what is listed, not how much is walked
        cam.Transform.Position = new Vector3(8, 0, -10);
        cam.OrthographicSize = 1;
        _rt.Step(1 / 60f);
        // The view now spans x = 7 to 9, so the pieces at 7, 8 and 9 are listed; those at 6 and 10
        // end at 6.5 and begin at 9.5.
        Assert.Equal(3, _p.DrawList.Cameras[0].SpriteCount);
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(1500, true)]      // long lists take the radix path
    [InlineData(1500, false)]     // a perspective camera: distances decide inside an order
    public void SpritesComeInOrderThenDistanceThenTheOrderTheyCameAlive(int count, bool orthographic)
    {
        var cam = MakeCamera(5, new Vector3(0, 0, -10));
        cam.Orthographic = orthographic;
        var board = new GameObject("board").Transform;
        // A fixed seed gives the same scene on each run, so a failing index can be reproduced.
        Rand.Seed(7);
        // The order cycles through five values while i grows: 0, 1, 2, 3, 4 give −2, 0, 2, −1, 1.
        // Neighbours in creation order therefore differ in sorting order, and each order holds
        // many pieces whose depth or age must decide.
        for (var i = 0; i < count; i++)
            Piece("p", new Vector3(Rand.Range(-2f, 2f), Rand.Range(-2f, 2f), Rand.Range(0, 3)), order: (i * 7) % 5 - 2, parent: board);
        _rt.Step(1 / 60f);
        var c = _p.DrawList.Cameras[0];
        // Nothing may be culled here, otherwise the pairwise check below would cover only part of
        // the scene.
        Assert.Equal(count, c.SpriteCount);
        var drawn = _p.DrawList.Sprites.Slice(c.SpriteStart, c.SpriteCount).ToArray();
        for (var i = 1; i < drawn.Length; i++)
        {
            var (a, b) = (drawn[i - 1], drawn[i]);
            // Lower order comes first, then the greater depth, so farther pieces are drawn before
            // nearer ones, then the smaller seq. The last comparison is strict, so two entries
            // with equal keys fail, and checking neighbours is enough because the ordering is
            // transitive.
            Assert.True(a.SortingOrder < b.SortingOrder
                || (a.SortingOrder == b.SortingOrder && (a.Depth > b.Depth || (a.Depth == b.Depth && a.seq < b.seq))),
                $"#{i}: order {a.SortingOrder}/{b.SortingOrder}, depth {a.Depth}/{b.Depth}, seq {a.seq}/{b.seq}");
        }
    }

    [Fact]
    public void HiddenDisabledAndSpritelessRenderersAreSkippedAndFlipsSwapCorners()
    {
        // Four pieces each drop out for a different reason: inactive object, disabled renderer, no
        // sprite, and a position ten units behind the camera.
        MakeCamera(5, new Vector3(0, 0, -10));
        Piece("a", Vector3.Zero).gameObject.SetActive(false);
        Piece("b", Vector3.Zero).Enabled = false;
        Piece("c", Vector3.Zero).Sprite = null;
        var behind = Piece("d", new Vector3(0, 0, -20));   // behind the camera
        Assert.Empty(Drawn());

        behind.Transform.LocalPosition = Vector3.Zero;
        behind.FlipX = true;
        behind.Transform.LocalAngleZ = 0;
        _rt.Step(1 / 60f);
        // Index 0 is the former "behind" piece, because the other three are still skipped.
        // Unflipped, its P0 would be (450, 550); FlipX moves only the x to 550.
        var s = _p.DrawList.Sprites[0];
        Assert.Equal(new Vector2(550, 550), s.P0);          // flipped: the picture's left edge is drawn on the right
    }

    /// <summary>
    /// Masks are counted per camera, apart from the sprites, while the interaction mode travels
    /// with the sprite entry itself. The sprite stays listed although it is to show only outside
    /// the mask: the list carries the mode and does not apply it.
    /// </summary>
    [Fact]
    public void MasksAndMaskInteractionsReachTheBackend()
    {
        MakeCamera(5, new Vector3(0, 0, -10));
        var lit = Piece("arm", Vector3.Zero);
        lit.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var maskGo = new GameObject("mask");
        maskGo.AddComponent<SpriteMask>().Sprite = _unit;

        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        Assert.Equal(1, dl.Cameras[0].MaskCount);
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, dl.Sprites[0].Mask);
    }

    [Fact]
    public void ParticlesAndLabelsAreDrawnAndCanvasesFollowSortOrder()
    {
        MakeCamera(5, new Vector3(0, 0, -10));
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        // Without speed the four particles stay at the origin, in view of the camera, so the
        // sprite count equals the burst size.
        fx.StartSpeed = Vector2.Zero;
        fx.Bursts.Add(new ParticleBurst(0, 4));
        new GameObject("hud").AddComponent<Labeler>();

        RectTransform Canvas(string name, int order)
        {
            var go = GameObject.Create<RectTransform>(name);
            go.AddComponent<Canvas>().SortOrder = order;
            var child = GameObject.Create<RectTransform>(name + "-img");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<Image>();
            return (RectTransform)go.Transform;
        }
        // The canvas with the higher sort order is made first, so plain creation order would fail
        // the check below.
        Canvas("top", 10);
        Canvas("bottom", -1);

        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        Assert.Equal(4, dl.Cameras[0].SpriteCount);
        Assert.Equal(new[] { "bottom", "top" }, dl.Canvases.Span.ToArray().Select(c => c.Canvas.Name));
        var label = dl.Labels.Span.ToArray().Single();
        Assert.Equal(("fps 60", 30, new Rect(10, 10, 200, 40)), (label.Text, label.FontSize, label.Rect));
    }

    [Fact]
    public void AScreenSpaceBurstStandsOnACanvasElementOverTheCanvases()
    {
        var canvas = GameObject.Create<RectTransform>("ui");
        canvas.AddComponent<Canvas>();
        var star = GameObject.Create<RectTransform>("Star1");
        star.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)star.Transform).Place(new Vector2(0.5f, 1), new Vector2(100, 100), new Vector2(0, -200));
        // The anchor is the middle of the top edge, (500, 1000), and the offset of −200 brings it
        // to (500, 800), measured from the bottom left. Without a scaler on this canvas one unit
        // is one pixel here.
        var at = ((RectTransform)star.Transform).ScreenPosition;
        Assert.Equal(new Vector3(500, 800, 0), at);

        var fx = new GameObject("fxStarShow");
        fx.Transform.Position = at;
        var ps = fx.AddComponent<ParticleSystem>();
        // In screen space the object's position is taken as pixels, so the emitter can be placed
        // straight on the element's ScreenPosition. The particles then go to the overlay and not
        // to a camera's sprites.
        ps.Space = ParticleSpace.Screen;
        ps.StartSpeed = Vector2.Zero;
        ps.StartSize = new Vector2(20, 20);
        ps.Bursts.Add(new ParticleBurst(0, 3));
        MakeCamera(5, new Vector3(0, 0, -10));

        _rt.Step(1 / 60f);
        var dl = _p.DrawList;
        Assert.Equal(0, dl.Cameras[0].SpriteCount);           // not in the world
        Assert.Equal(3, dl.Overlay.Count);
        // A 20 pixel particle centred on (500, 800) has its bottom left at (490, 790); counted
        // down from the top of the 1000 pixel screen, 790 becomes 210.
        Assert.Equal(new Vector2(490, 210), dl.Overlay[0].P0); // bottom left, y down from the top
    }

    private sealed class Labeler : Behaviour, IGuiDrawer
    {
        private readonly GuiStyle _style = new() { FontSize = 30 };
        public void OnGUI() => Gui.Label(new Rect(10, 10, 200, 40), "fps 60", _style);
    }

    [Fact]
    public void AWarmFrameAllocatesNothing()
    {
        MakeCamera(5, new Vector3(0, 0, -10));
        // For negative x the mask still gives 0 to 3, as −1 & 3 is 3 and −20 & 3 is 0, so the row
        // mixes four sorting orders.
        for (var x = -20; x <= 20; x++) Piece("p", new Vector3(x, 0, 0), order: x & 3);
        var canvas = GameObject.Create<RectTransform>("ui");
        canvas.AddComponent<Canvas>();
        var t = GameObject.Create<RectTransform>("t");
        t.Transform.SetParent(canvas.Transform, false);
        t.AddComponent<Text>().Value = "<b>1</b>";
        // The first frames may allocate while buffers grow and caches fill; these five come before
        // the measurement so that only the steady state is counted.
        for (var i = 0; i < 5; i++) _rt.Step(1 / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Build is called directly on the list already in use, so the count covers building alone
        // and not the rest of a Step. The counter is per thread, so work on other threads does not
        // disturb it.
        for (var i = 0; i < 10; i++) _p.builder.Build(_p.DrawList);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public sealed class DrawListChangeTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    private readonly Sprite _unit;
    private readonly Camera _cam;

    public DrawListChangeTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1000, 1000);
        _unit = Sprite.Create(new Texture(100, 100, "unit"), pixelsPerUnit: 100);
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        _cam = go.AddComponent<Camera>();
        _cam.OrthographicSize = 5;
    }

    public void Dispose() => _rt.Dispose();

    private SpriteRenderer Piece(Transform parent, Vector3 at)
    {
        var go = new GameObject("piece");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = _unit;
        return sr;
    }

    /// <summary>
    /// Runs a frame and returns the midpoint of opposite corners P0 and P2, which flips and turns
    /// leave in place. Rounding hides float noise, and sorting by x then y makes the result
    /// independent of drawing order.
    /// </summary>
    private Vector2[] Centres()
    {
        _rt.Step(1 / 60f);
        var c = _p.DrawList.Cameras[0];
        return _p.DrawList.Sprites.Slice(c.SpriteStart, c.SpriteCount).ToArray().Select(s => (s.P0 + s.P2) / 2).Select(v => new Vector2(MathF.Round(v.X, 2), MathF.Round(v.Y, 2))).OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
    }

    [Fact]
    public void MovesReparentingShowingAndSpriteChangesAllReachTheNextFrame()
    {
        var board = new GameObject("board").Transform;
        var a = Piece(board, new Vector3(-2, 0, 0));
        var b = Piece(board, new Vector3(2, 0, 0));
        Assert.Equal(new[] { new Vector2(300, 500), new Vector2(700, 500) }, Centres());

        board.LocalPosition = new Vector3(0, 1, 0);                 // a parent's move carries its children
        Assert.Equal(new[] { new Vector2(300, 400), new Vector2(700, 400) }, Centres());

        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(0, -3, 0);
        b.Transform.SetParent(other, worldPositionStays: false);    // now at (2, −3)
        Assert.Equal(new[] { new Vector2(300, 400), new Vector2(700, 800) }, Centres());

        a.gameObject.SetActive(false);
        a.Transform.LocalPosition = new Vector3(-4, 0, 0);         // moved while hidden
        Assert.Single(Centres());
        // The move made while hidden must not be lost: local x = −4 under the board at y = 1 gives
        // pixel (100, 400) as soon as the piece is shown again.
        a.gameObject.SetActive(true);
        Assert.Equal(new Vector2(100, 400), Centres()[0]);

        b.Sprite = null;
        Assert.Single(Centres());
        b.Sprite = _unit;
        Assert.Equal(2, Centres().Length);

        // Two frames pass: the Step below ends with the destruction, and the one inside Centres
        // builds the list without the board. Piece b survives because it was moved under "other".
        EngineObject.Destroy(board.gameObject);                     // destroyed at the end of this frame
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { new Vector2(700, 800) }, Centres());
    }

    [Fact]
    public void AStaticBoardIsNotWalkedAgainAndAPanOnlyQueriesTheVisibleBuckets()
    {
        var board = new GameObject("board").Transform;
        for (var y = -30; y <= 30; y++)
            for (var x = -30; x <= 30; x++)
                Piece(board, new Vector3(x, y, 0));
        _rt.Step(1 / 60f);
        // The grid has 61 × 61 = 3721 pieces, so the first build visits practically the whole
        // scene. The counter covers one build and is not a running total, which is why the later
        // checks expect 1 and 2.
        Assert.True(_p.builder.refreshVisits > 3700);

        _cam.Transform.Position = new Vector3(10, 10, -10);         // a pan: only the camera changed
        _rt.Step(1 / 60f);
        Assert.Equal(1, _p.builder.refreshVisits);
        Assert.Equal(11 * 11, _p.DrawList.Cameras[0].SpriteCount);  // −5..5 around (10, 10), edges touching

        var one = board.GetChild(0);                                // one cell turns: one path is walked
        one.LocalAngleZ = 90;
        _rt.Step(1 / 60f);
        Assert.Equal(2, _p.builder.refreshVisits);
    }

    [Fact]
    public void ARolledCameraStillSeesWhatIsInFrontOfIt()
    {
        var board = new GameObject("board").Transform;
        Piece(board, new Vector3(0, 4.5f, 0));
        Piece(board, new Vector3(4.5f, 0, 0));
        // Turned by 45 degrees, the point (0, 4.5) lies at about 3.2 on both camera axes, well
        // inside the half size of 5. With the roll removed and size 3, the view ends at 3 while
        // each piece starts at 4, so both vanish.
        _cam.Transform.LocalAngleZ = 45;
        _rt.Step(1 / 60f);
        Assert.Equal(2, _p.DrawList.Cameras[0].SpriteCount);       // both corners of the rolled view
        _cam.Transform.LocalAngleZ = 0;
        _cam.OrthographicSize = 3;
        _rt.Step(1 / 60f);
        Assert.Equal(0, _p.DrawList.Cameras[0].SpriteCount);
    }
}

public sealed class DrawListCopyTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;

    public DrawListCopyTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1000, 1000);
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void CopiesOfATemplateAreDrawnWhereTheyAreAndFollowLaterMoves()
    {
        var sprite = Sprite.Create(new Texture(100, 100, "unit"), pixelsPerUnit: 100);
        GameObject template;
        // Objects made inside this block belong to the asset store, so the template itself is not
        // drawn; the count of 2 further down comes from the two copies alone.
        using (_rt.CreateObjectsIn(_rt.AssetStore))
        {
            template = GameObject.Create<RectTransform>("cell");     // a special transform is copied field by field
            var rot = new GameObject("tr_pin_rot");
            rot.Transform.SetParent(template.Transform, false);
            var arm = new GameObject("go_up");
            arm.Transform.SetParent(rot.Transform, false);
            arm.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        var board = new GameObject("board").Transform;
        // ToArray runs the projection once. Left lazy, the query would instantiate new copies each
        // time it was enumerated.
        var copies = new[] { -3f, 3f }.Select(x =>
        {
            var c = EngineObject.Instantiate(template, board);
            c.Transform.LocalPosition = new Vector3(x, 0, 0);
            return c;
        }).ToArray();
        _rt.Step(1 / 60f);
        Assert.Equal(2, _p.DrawList.Cameras[0].SpriteCount);
        EngineObject.Instantiate(template, board);                     // later, left where the template stands
        _rt.Step(1 / 60f);
        Assert.Equal(3, _p.DrawList.Cameras[0].SpriteCount);

        // Moves a grandchild of one copy only: its sprite rises two units, from pixel 500 to 300,
        // while the other two copies stay at 500. A copy that shared transforms with its template
        // would break this.
        copies[0].Transform.Find("tr_pin_rot/go_up")!.LocalPosition = new Vector3(0, 2, 0);
        _rt.Step(1 / 60f);
        var ys = _p.DrawList.Sprites.Span.ToArray().Select(s => MathF.Round((s.P0.Y + s.P2.Y) / 2)).OrderBy(y => y);
        Assert.Equal(new[] { 300f, 500f, 500f }, ys);
    }
}
