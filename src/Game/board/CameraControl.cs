using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// Pans the board camera with one finger and switches between the far and the close zoom with a
/// two-finger pinch. While a gesture runs, and for a quarter of a second after it, taps on the
/// board are locked, so the end of a drag or a pinch never turns a cell.
/// <para>On a desktop it also zooms like a map: each wheel notch (or + and - key) zooms a step of
/// <see cref="ZoomStep"/> around the pointer (or the keyboard cursor), from the whole board to
/// close cells, in as many steps as it takes; <see cref="FitBoard"/> shows the whole board again.
/// It frames every new board for the window's shape, and frames it again when the window changes
/// while the player has not moved the view.</para>
/// </summary>
public class CameraControl : Behaviour
{
    /// <summary>How much one wheel notch or key press zooms.</summary>
    public const float ZoomStep = 1.25f;
    /// <summary>The most screen pixels a cell is drawn at (its pictures are painted at about this size).</summary>
    public const float MaxCellPixels = 200f;
    /// <summary>How quickly a map zoom reaches its size (per second, exponential).</summary>
    public float mapZoomRate = 14f;
    /// <summary>
    /// Canvas units of the landscape reference canvas kept free of the board at the left and the right
    /// of a landscape window: the panel's column and the buttons' column stand there (free play has
    /// no buttons' column: its board takes the right one too).
    /// </summary>
    public float landscapeSideReserve = 620f;
    /// <summary>The close zoom: half the visible height in world units.</summary>
    public const float CloseSize = 3.75f;
    /// <summary>The far zoom of a board that fits in it.</summary>
    public const float FarSize = 7.5f;

    public float zoom_speed = 0.5f;
    public bool zoommed;
    public bool zoom_process;
    public Vector2 f0start;
    public Vector2 f1start;
    public float speed = 0.5f;
    public LevelController? level;
    public Camera? camera;
    public bool inited;

    // The far zoom is the size that frames the current board: a board larger than the far view
    // zooms out to the size that shows it whole, so the player can always get back to the
    // overview; a small board is framed closer, never closer than the close zoom.
    private float _farSize = FarSize;
    private int _zoomTween;
    private int _fitTween;
    // the map zoom: where it is heading, and the screen point that stays put while it goes
    private float _mapTarget;
    private Vector2 _mapAnchor;
    private bool _mapZooming;
    // the board being framed, and whether the player has moved the view away from its framing since
    private (int W, int H, float Margin, float Top, float Bottom)? _framed;
    private Vector2 _frameCentre;
    private bool _viewMoved;
    private (int W, int H) _screenSeen;
    // fingers that came down on a control or a screen: their drags and pinches are the interface's
    private readonly HashSet<int> _uiFingers = new();

    /// <summary>The size the camera zooms out to on the current board.</summary>
    public float FarZoom
    {
        get => _farSize;
        set => _farSize = float.IsFinite(value) ? MathF.Max(ClosestFor(Screen.Height), value) : FarSize;
    }

    /// <summary>The closest the camera zooms in a window this many pixels high: the close zoom, or closer while cells stay within their pictures' size.</summary>
    public static float ClosestFor(int screenHeight) => MathF.Min(CloseSize, screenHeight / (2f * MaxCellPixels));

    /// <summary>The closest the map zoom goes in the current window.</summary>
    public float ClosestZoom => MathF.Min(ClosestFor(Screen.Height), _farSize);

    /// <summary>Where the camera stands when the board is framed (the Home key brings it back there).</summary>
    public Vector2 FrameCentre => _frameCentre;

    /// <summary>Whether the player has panned or zoomed away from the board's framing.</summary>
    public bool ViewMoved => _viewMoved;

    /// <summary>A map zoom is on its way.</summary>
    public bool MapZooming => _mapZooming;

    public void StartLevel(LevelController level)
    {
        this.level = level;
        camera = GetComponent<Camera>();
        inited = true;
    }

    protected override void Update()
    {
        if (!inited) return;
        var count = Input.TouchCount;
        NoteFingersOnInterface(count);
        if (count == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved && ForBoard(1))
        {
            var s = zoommed ? speed * 0.5f : speed;
            var d = Input.GetTouch(0).DeltaPosition;
            var dt = Time.DeltaTime;
            var t = Transform;
            t.Position += t.TransformDirection(new Vector3(-s * dt * d.X, -s * dt * d.Y, 0));
            _viewMoved = true;
            Lock();
        }
        else if (!zoom_process && !_mapZooming && level is { lock_control: true } && !IsInvoking(nameof(Unlock)))
        {
            // one pending unlock does what one per frame would (a lock cancels them all), and an
            // idle board schedules nothing
            Invoke(nameof(Unlock), 0.25f);
        }
        if (count <= 1)
        {
            f0start = Vector2.Zero;
            f1start = Vector2.Zero;
        }
        // the wheel's stand-in pinch is for code written for fingers; the board reads the notches
        if (count == 2 && !Input.WheelPinch && ForBoard(2)) Zoom();
        ForgetLiftedFingers(count);
        var wheel = Input.MouseScrollDelta;
        if (wheel != 0 && !ScreenOverBoard() && !PointerOverInterface()) ZoomBy(wheel, Input.MousePosition);
        StepMapZoom();
        FollowWindow();
    }

    private static bool PointerOverInterface() =>
        Input.PointerPosition is { } p && PresentationSystem.Current.Events.IsPointerOverCanvas(p);

    // ---- the map zoom ----

    /// <summary>
    /// Zooms by <paramref name="steps"/> steps of <see cref="ZoomStep"/> (positive: closer) around a
    /// screen point, which stays where it is on the screen; the steps add up while the zoom runs. The
    /// view stays between <see cref="ClosestZoom"/> and the whole board (<see cref="FarZoom"/>).
    /// </summary>
    public void ZoomBy(float steps, Vector2 screenAnchor)
    {
        if (!inited || camera is null || steps == 0 || !float.IsFinite(steps)) return;
        if (zoom_process)
        {
            // a pinch's zoom gives way: the wheel takes the camera from where it stands
            Tween.StopTween(_zoomTween, false);
            zoom_process = false;
        }
        Tween.StopTween(_fitTween, false);
        var from = _mapZooming ? _mapTarget : camera.OrthographicSize;
        _mapTarget = Math.Clamp(from / MathF.Pow(ZoomStep, steps), ClosestZoom, _farSize);
        _mapAnchor = screenAnchor;
        _mapZooming = true;
        zoommed = _mapTarget < _farSize * 0.999f;
        _viewMoved = true;
        Lock();
    }

    private void StepMapZoom()
    {
        if (!_mapZooming) return;
        if (!camera.IsAlive()) { _mapZooming = false; return; }
        var size = camera.OrthographicSize;
        var k = MathF.Exp(-mapZoomRate * Time.UnscaledDeltaTime);
        var next = _mapTarget + (size - _mapTarget) * k;
        if (MathF.Abs(next - _mapTarget) < _mapTarget * 0.002f) next = _mapTarget;
        SetSizeAround(camera, next, _mapAnchor);
        if (next != _mapTarget)
        {
            // the zoom eases on by itself: a window that draws only what moves is asked for the next frame
            Application.RequestFrame();
            return;
        }
        _mapZooming = false;
        Invoke(nameof(Unlock), 0.25f);
    }

    // an orthographic view keeps the world point under a screen point there while its size changes
    private static void SetSizeAround(Camera cam, float size, Vector2 screen)
    {
        var before = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        cam.OrthographicSize = size;
        var after = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var t = cam.Transform;
        t.Position += new Vector3(before.X - after.X, before.Y - after.Y, 0);
    }

    /// <summary>Shows the whole board again: back to its framing (the Home key).</summary>
    public void FitBoard()
    {
        if (!inited || camera is null) return;
        Tween.StopTween(_zoomTween, false);
        Tween.StopTween(_fitTween, false);
        zoom_process = false;
        _mapZooming = false;
        zoommed = false;
        _viewMoved = false;
        Lock();
        var cam = camera;
        var t = cam.Transform;
        var fromPos = t.Position;
        var toPos = new Vector3(_frameCentre, fromPos.Z);
        var fromSize = cam.OrthographicSize;
        var toSize = _farSize;
        _fitTween = Tween.TweenFloat(v =>
        {
            if (!cam.IsAlive()) return;
            cam.OrthographicSize = fromSize + (toSize - fromSize) * v;
            t.Position = Vector3.Lerp(fromPos, toPos, v);
        }, 0f, 1f, 0.3f, 0f, () => { if (this.IsAlive()) Invoke(nameof(Unlock), 0.25f); }, false, TweenType.EaseOutQuint);
    }

    // ---- framing ----

    /// <summary>
    /// Where the camera stands and how far it sees so a board of <paramref name="w"/> × <paramref name="h"/>
    /// squares fits the part of the window the interface leaves free, with <paramref name="margin"/>
    /// world units around it: in a portrait window the band between the top and bottom shares, in a
    /// landscape one the middle between the two side columns. A small board is seen as close as the
    /// close zoom allows (in a landscape window closer, while its cells stay within their pictures' size).
    /// </summary>
    public (Vector2 Centre, float Size) Framing(Camera cam, int w, int h, float margin, float topShare, float bottomShare)
    {
        _framed = (w, h, margin, topShare, bottomShare);
        var aspect = cam.Aspect > 0 ? cam.Aspect : 1f;
        var (left, right, bottom, top) = FreeShares(topShare, bottomShare);
        var freeH = MathF.Max(0.2f, 1f - top - bottom);
        var freeW = MathF.Max(0.2f, 1f - left - right);
        var size = MathF.Max((h + 2 * margin) / (2f * freeH), (w + 2 * margin) / (2f * aspect * freeW));
        var closest = ShapeLayout.Current == ScreenShape.Landscape ? ClosestFor(Screen.Height) : CloseSize;
        var far = MathF.Max(closest, size);
        // the board's centre sits in the middle of the free part, not of the window
        var midY = bottom + freeH * 0.5f;
        var midX = left + freeW * 0.5f;
        var centre = new Vector2(w * 0.5f + (0.5f - midX) * 2f * far * aspect, h * 0.5f + (0.5f - midY) * 2f * far);
        return (centre, far);
    }

    /// <summary>Shares of the window's width (left, right) and height (bottom, top) the interface keeps.</summary>
    private (float Left, float Right, float Bottom, float Top) FreeShares(float topShare, float bottomShare)
    {
        if (ShapeLayout.Current != ScreenShape.Landscape || Screen.Width <= 0) return (0f, 0f, bottomShare, topShare);
        var reference = ShapeLayout.LandscapeReference;
        var scale = MathF.Min(Screen.Width / reference.X, Screen.Height / reference.Y);
        var side = Math.Clamp(landscapeSideReserve * scale / Screen.Width, 0f, 0.4f);
        // free play has no hint or crystal buttons: the right column is the board's too
        return (side, level is { Free: not null } ? 0f : side, 0f, 0f);
    }

    // a window resized or turned: a view the player left at the framing is framed again
    private void FollowWindow()
    {
        var now = (Screen.Width, Screen.Height);
        if (now == _screenSeen) return;
        var first = _screenSeen == default;
        _screenSeen = now;
        if (first || _framed is not { } f || camera is null || zoom_process || _mapZooming) return;
        if (level is { win_lock_control: true }) return; // an in-place move frames its board itself
        var (centre, size) = Framing(camera, f.W, f.H, f.Margin, f.Top, f.Bottom);
        FarZoom = size;
        _frameCentre = centre;
        if (_viewMoved) return;
        Tween.StopTween(_fitTween, false);
        camera.OrthographicSize = _farSize;
        camera.Transform.Position = new Vector3(centre, camera.Transform.Position.Z);
    }

    private void NoteFingersOnInterface(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            if (PresentationSystem.Current.Events.IsPointerOverCanvas(t.Position)) _uiFingers.Add(t.FingerId);
            else _uiFingers.Remove(t.FingerId);
        }
    }

    private void ForgetLiftedFingers(int count)
    {
        if (_uiFingers.Count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _uiFingers.Remove(t.FingerId);
        }
    }

    // the first n touches move the board: none came down on the interface and no screen stands over it
    private bool ForBoard(int n)
    {
        for (var i = 0; i < n; i++)
            if (_uiFingers.Contains(Input.GetTouch(i).FingerId)) return false;
        return !ScreenOverBoard();
    }

    /// <summary>A screen that dims the board covers its middle with something that takes taps.</summary>
    internal static bool ScreenOverBoard() =>
        PresentationSystem.Current.Events.IsPointerOverCanvas(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

    /// <summary>Evaluates a two-finger pinch: fingers that did not move apart zoom out, spread fingers zoom in.</summary>
    public void Zoom()
    {
        if (zoom_process) return;
        var p0 = Input.GetTouch(0).Position;
        var p1 = Input.GetTouch(1).Position;
        if (f0start == Vector2.Zero && f1start == Vector2.Zero)
        {
            f0start = p0;
            f1start = p1;
        }
        var a = Vector2.Distance(f1start, f0start);
        var b = Vector2.Distance(p1, p0);
        if (a - b >= 0) ZoomOut();
        else ZoomIn();
    }

    public void ZoomIn()
    {
        if (zoom_process || zoommed) return;
        zoommed = true;
        _viewMoved = true;
        // a small board framed closer than the close zoom stays as close as it is
        ZoomTo(MathF.Min(CloseSize, _farSize));
    }

    public void ZoomOut()
    {
        if (zoom_process || !zoommed) return;
        zoommed = false;
        ZoomTo(_farSize);
    }

    private void ZoomTo(float size)
    {
        if (camera is null) return;
        _mapZooming = false;
        Tween.StopTween(_fitTween, false);
        zoom_process = true;
        Lock();
        var cam = camera;
        Tween.StopTween(_zoomTween, false);
        _zoomTween = Tween.TweenFloat(v => { if (cam.IsAlive()) cam.OrthographicSize = v; }, cam.OrthographicSize, size, zoom_speed, 0f, ZoomEnded, false, TweenType.EaseOutQuint);
    }

    public void ZoomEnded()
    {
        zoom_process = false;
        Invoke(nameof(Unlock), 0.25f);
    }

    /// <summary>A new board stands at the far zoom: the pinch state starts over.</summary>
    public void ResetZoom(float farSize)
    {
        Tween.StopTween(_zoomTween, false);
        Tween.StopTween(_fitTween, false);
        zoom_process = false;
        _mapZooming = false;
        zoommed = false;
        _viewMoved = false;
        FarZoom = farSize;
    }

    /// <summary>A new board stands, framed around <paramref name="centre"/> at <paramref name="farSize"/>.</summary>
    public void ResetZoom(float farSize, Vector2 centre)
    {
        ResetZoom(farSize);
        _frameCentre = centre;
    }

    public void Lock()
    {
        CancelInvoke(nameof(Unlock));
        if (level is not null) level.lock_control = true;
    }

    public void Unlock()
    {
        if (level is not null) level.lock_control = false;
    }

    // a zoom still running when the level goes must not write to its camera
    protected override void OnDestroy()
    {
        Tween.StopTween(_zoomTween, false);
        Tween.StopTween(_fitTween, false);
    }
}
