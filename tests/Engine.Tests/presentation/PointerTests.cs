/*
 * Feeds touches to the presentation system and checks which objects hear of them, in what order,
 * and what the cameras' conversions and rays give. A test lays out canvases or colliders, sets
 * touches on Input and steps the runtime, which turns them into pointer calls. Probe components
 * write those calls to the test's log, so recipients and order are compared as plain strings. Some
 * camera tests skip the touches and ask RaycastTop directly.
 */
using System.Numerics;

namespace Veltrano.Engine.Tests.Presentation;

public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the runtime and the log start
    /// fresh every time.
    /// </summary>
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    private readonly List<string> _log = new();

    public PointerTests()
    {
        _p = PresentationSystem.Of(_rt);
        // Positions in the tests count on this size: 540 is the middle across, and 1080 × 1920
        // rects fill the screen.
        _p.SetScreen(1080, 1920);
    }

    public void Dispose() => _rt.Dispose();

    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Has to be set right after AddComponent; a pointer call that came earlier would fail on
        /// null.
        /// </summary>
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add("down " + Name);
        public void OnPointerUp(PointerEventData e) => Log.Add("up " + Name);
        public void OnPointerClick(PointerEventData e) => Log.Add("click " + Name);
    }

    /// <summary>
    /// Created with a RectTransform from the start, which is what makes the cast at the end hold.
    /// Without the raycaster the canvas is drawn but takes no taps.
    /// </summary>
    private RectTransform Canvas(string name, int sortOrder, bool raycaster = true)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return (RectTransform)go.Transform;
    }

    /// <summary>
    /// With zero for both the first argument of Place and the pivot, canvasRect reads directly as
    /// canvas coordinates: (100, 100, 200, 200) covers 100 to 300 both ways. Parenting comes first
    /// because the placement is relative to the parent. An element without a probe can still take a
    /// tap, which then shows only as a missing log entry.
    /// </summary>
    private Image Element(Transform parent, string name, Rect canvasRect, bool probe = true)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, false);
        ((RectTransform)go.Transform).Place(Vector2.Zero, canvasRect.Size, canvasRect.Min, pivot: Vector2.Zero);
        var img = go.AddComponent<Image>();
        if (probe) go.AddComponent<Probe>().Log = _log;
        return img;
    }

    /// <summary>
    /// Press and release go into separate steps, under the same finger id, so the press is handled
    /// before the release arrives. Giving releaseAt lifts the finger elsewhere than it went down.
    /// </summary>
    private void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        _p.Input.SetTouches([new Touch(0, TouchPhase.Began, at)]);
        _rt.Step(1 / 60f);
        _p.Input.SetTouches([new Touch(0, TouchPhase.Ended, releaseAt ?? at)]);
        _rt.Step(1 / 60f);
    }

    [Fact]
    public void TheTopmostElementTakesTheTapAcrossCanvasesAndSiblings()
    {
        var low = Canvas("low", 0);
        var high = Canvas("high", 5);
        Element(low, "back", new Rect(0, 0, 1080, 1920));
        Element(low, "front", new Rect(100, 100, 200, 200));       // later sibling: over "back"
        Element(high, "popup", new Rect(150, 150, 100, 100));       // higher sort order: over both
        var deco = Element(high, "deco", new Rect(150, 150, 100, 100), probe: false);
        deco.RaycastTarget = false;                                  // not a target: taps pass through

        // (160, 160) lies in all four elements, (120, 120) only in "front" and "back", and (900,
        // 900) only in "back". Were "deco" a target, it would take the first tap as the later
        // sibling of "popup", and the log would lack that tap.
        Tap(new Vector2(160, 160));
        Tap(new Vector2(120, 120));
        Tap(new Vector2(900, 900));
        Assert.Equal(new[]
        {
            "down popup", "up popup", "click popup",
            "down front", "up front", "click front",
            "down back", "up back", "click back",
        }, _log);
    }

    [Fact]
    public void AnEnabledFullScreenOverlayTakesEveryTapAndADisabledOneNone()
    {
        var game = Canvas("game", 0);
        Element(game, "button", new Rect(0, 0, 1080, 1920));
        var overlayCanvas = Canvas("[Interface]", 0);               // equal order: later in the hierarchy wins
        // Has no probe, so a tap it takes leaves the log empty. The empty rect does not matter, as
        // the element is stretched over its parent next.
        var overlay = Element(overlayCanvas, "fx-background", default, probe: false);
        ((RectTransform)overlay.Transform).StretchToParent();
        overlay.Color = new Color(0, 0, 0, 0);                      // even fully transparent

        // Taps near opposite corners show that the stretched overlay covers the whole screen.
        Tap(new Vector2(10, 10));
        Tap(new Vector2(1000, 1900));
        Assert.Empty(_log);

        overlay.Enabled = false;
        Tap(new Vector2(10, 10));
        Assert.Equal(new[] { "down button", "up button", "click button" }, _log);
    }

    [Fact]
    public void AReleaseGoesToThePressedObjectAndAClickOnlyWhenReleasedOnIt()
    {
        var c = Canvas("c", 0);
        Element(c, "a", new Rect(0, 0, 500, 500));
        Element(c, "b", new Rect(600, 0, 400, 500));
        // The release at x = 700 is inside "b", which spans 600 to 1000. Still "b" hears nothing:
        // the up goes to "a", where the press began, and the click is dropped.
        Tap(new Vector2(100, 100), releaseAt: new Vector2(700, 100));
        Assert.Equal(new[] { "down a", "up a" }, _log);

        _log.Clear();
        _p.Input.SetTouches([new Touch(0, TouchPhase.Began, new Vector2(100, 100))]);
        _rt.Step(1 / 60f);
        // Cancelled on the very spot of the press, so the missing click comes from the phase and
        // not from the position.
        _p.Input.SetTouches([new Touch(0, TouchPhase.Canceled, new Vector2(100, 100))]);
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { "down a", "up a" }, _log);
    }

    [Fact]
    public void ACanvasWithoutARaycasterIsOnlyDrawn()
    {
        var c = Canvas("hud", 10, raycaster: false);
        Element(c, "label", new Rect(0, 0, 1080, 1920));
        // The element has a probe and fills the screen, so only the missing raycaster keeps the
        // log empty.
        Tap(new Vector2(50, 50));
        Assert.Empty(_log);
    }

    [Fact]
    public void ButtonsClickWhenInteractableAndTheirListenersFollowACopy()
    {
        var c = Canvas("c", 0);
        var img = Element(c, "btn", new Rect(0, 0, 300, 300), probe: false);
        // The button is added before the probe, and the log expected below has its listener run
        // before the probe's click.
        var button = img.gameObject.AddComponent<Button>();
        var handler = img.gameObject.AddComponent<Probe>();
        handler.Log = _log;
        button.OnClick.AddListener(() => _log.Add("lambda"));

        Tap(new Vector2(10, 10));
        Assert.Equal(new[] { "down btn", "up btn", "lambda", "click btn" }, _log);

        _log.Clear();
        // This silences only the button's own listeners; the probe on the same object goes on
        // hearing down, up and click.
        button.Interactable = false;
        Tap(new Vector2(10, 10));
        Assert.Equal(new[] { "down btn", "up btn", "click btn" }, _log);
        Assert.Equal(ColorBlock.Default.DisabledColor, img.TintColor);
        // The tint is back right after the assignment, with no step in between.
        button.Interactable = true;
        Assert.Equal(Color.White, img.TintColor);

        // a button added before its image still finds the image to tint
        var late = new GameObject("late");
        var lateButton = late.AddComponent<Button>();
        var lateImage = late.AddComponent<Image>();
        lateButton.Interactable = false;
        Assert.Equal(ColorBlock.Default.DisabledColor, lateImage.TintColor);

        // a listener that is a method of a component in the copied hierarchy is bound to the copy
        var template = new GameObject("template");
        var owner = template.AddComponent<Counter>();
        var tb = template.AddComponent<Button>();
        tb.OnClick.AddListener(owner.OnBtnCount);
        var copy = EngineObject.Instantiate(template);
        copy.GetComponent<Button>()!.OnClick.Invoke();
        // The copy's click must not reach the template's counter, and copying must leave the
        // template's button with its single listener.
        Assert.Equal(0, owner.Count);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
        Assert.Equal(1, tb.OnClick.ListenerCount);
    }

    private sealed class Counter : Behaviour
    {
        public int Count;
        public void OnBtnCount() => Count++;
    }

    [Fact]
    public void WorldObjectsWithACollideReceiveTapsThroughTheCameraUnlessACanvasCovers()
    {
        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5; // 1080×1920: the view is 5.625 × 10 units

        // The collider is what a tap can hit and the probe is what hears of it; a cell needs both
        // to show up in the log.
        GameObject Cell(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<Probe>().Log = _log;
            return go;
        }
        var left = Cell("left", new Vector3(-2, 0, 0));
        Cell("right", new Vector3(2, 0, 0));

        var leftScreen = cam.WorldToScreenPoint(left.Transform.Position);
        // 1920 pixels over 10 units give 192 pixels per unit, so the cell at x = -2 is drawn at
        // 540 - 384 = 156. The tap that follows, 20 pixels off, is about a tenth of a unit from
        // the centre and still inside the cell.
        Assert.Equal(540 - 2 * 1920 / 10f, leftScreen.X, 3);
        Tap(new Vector2(leftScreen.X + 20, leftScreen.Y - 20));
        Tap(new Vector2(540 + 2 * 192f, 960), releaseAt: new Vector2(10, 10)); // released off: up, no click
        Assert.Equal(new[] { "down left", "up left", "click left", "down right", "up right" }, _log);

        _log.Clear();
        var c = Canvas("ui", 0);
        // Has no probe, so the tap that reached the "left" cell before now leaves no trace at all.
        Element(c, "panel", new Rect(0, 0, 1080, 1920), probe: false);
        Tap(new Vector2(leftScreen.X, leftScreen.Y));
        Assert.Empty(_log);
    }
}

public sealed class GestureAndCameraTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;
    private readonly List<string> _log = new();

    public GestureAndCameraTests()
    {
        _p = PresentationSystem.Of(_rt);
        _p.SetScreen(1080, 1920);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Logs bare event names, as only one object listens here.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    [Fact]
    public void ASecondFingerTurnsATapIntoAGestureThatClicksNothing()
    {
        var canvas = GameObject.Create<RectTransform>("c");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var b = GameObject.Create<RectTransform>("b");
        b.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)b.Transform).StretchToParent();
        b.AddComponent<Image>();
        b.AddComponent<Probe>().Log = _log;

        var mouse = new PointerEmulator();
        // Passes one mouse sample through the emulator, which puts touches into Input, and then
        // steps the runtime so they are handled.
        void Frame(bool down, float wheel)
        {
            mouse.Feed(new MouseSample(new Vector2(500, 500), down, wheel), _p.ScreenHeight, _p.Input);
            _rt.Step(1 / 60f);
        }
        Frame(false, 1);                        // a wheel pinch over a button
        // The wheel's pinch goes on after the notch, so it gets twelve still frames to end by
        // itself before the check.
        for (var i = 0; i < 12; i++) Frame(false, 0);
        Assert.False(mouse.Pinching);
        Assert.Empty(_log);

        // Both fingers lift exactly where they went down, on the element that fills the screen.
        // Without the second finger this would be a click; with it the press still gets its up,
        // but nothing more.
        _p.Input.SetTouches([new Touch(0, TouchPhase.Began, new Vector2(10, 10))]);
        _rt.Step(1 / 60f);
        _p.Input.SetTouches([new Touch(0, TouchPhase.Stationary, new Vector2(10, 10)), new Touch(1, TouchPhase.Began, new Vector2(90, 90))]);
        _rt.Step(1 / 60f);
        _p.Input.SetTouches([new Touch(0, TouchPhase.Ended, new Vector2(10, 10)), new Touch(1, TouchPhase.Ended, new Vector2(90, 90))]);
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { "down", "up" }, _log);
    }

    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(true, 100, 1700)]
    [InlineData(false, 540, 960)]
    [InlineData(false, 30, 1800)]
    public void ScreenAndWorldPointsConvertBothWays(bool orthographic, float sx, float sy)
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(3, -2, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 7.5f;
        cam.FieldOfView = 60;
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(0, world.Z, 3);                               // 10 units in front of the camera
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        // Screen x = 0 is the left edge of the view: half the height, 7.5, times 1080 / 1920 is
        // about 4.22, so the edge lies near 3 - 4.22 = -1.22.
        if (orthographic) Assert.Equal(3 - 7.5f * 1080 / 1920f, cam.ScreenToWorldPoint(Vector3.Zero).X, 3);

        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        // Solves for the distance along the ray at which z is 0. A slanted perspective ray covers
        // less than one unit of z per unit of length, so the 10 units to the plane must be divided
        // by Direction.Z.
        var hit = ray.GetPoint((0 - ray.Origin.Z) / ray.Direction.Z);
        Assert.Equal(world.X, hit.X, 2);
        Assert.Equal(world.Y, hit.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0.9f, true)]    // the scaled side now runs along y
    [InlineData(0.9f, 0f, false)]
    [InlineData(0.4f, -0.95f, true)]
    public void CollidersFollowTheirObjectsScaleAndRotation(float wx, float wy, bool hit)
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        var parent = new GameObject("board");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var cell = new GameObject("cell");
        cell.Transform.SetParent(parent.Transform, false);
        // Turned by 90 degrees, the doubled x side runs along y, so a 1 × 1 box reaches 1 up and
        // down but only 0.5 sideways. That puts (0, 0.9) and (0.4, -0.95) inside and (0.9, 0)
        // outside.
        parent.Transform.LocalAngleZ = 90;
        cell.AddComponent<BoxCollider2D>();
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(hit, _p.Events.RaycastTop(new Vector2(screen.X, screen.Y)) == cell);
    }

    [Fact]
    public void APerspectiveCameraHitsTheNearestSphere()
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = false;
        // The farther sphere is made first, so a search that stopped at the first collider made
        // would give the wrong answer. Both lie on the ray through the middle of the screen, and
        // the ray near the corner misses both.
        foreach (var (name, z) in new[] { ("far", 5f), ("near", 0f) })
        {
            var s = new GameObject(name);
            s.Transform.Position = new Vector3(0, 0, z);
            s.AddComponent<SphereCollider>().Radius = 1;
        }
        Assert.Equal("near", _p.Events.RaycastTop(new Vector2(540, 960))?.Name);
        Assert.Null(_p.Events.RaycastTop(new Vector2(5, 5)));
    }
}
