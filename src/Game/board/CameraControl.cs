using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// Pans the board camera with one finger and switches between the far and the close zoom with a
/// two-finger pinch. While a gesture runs, and for a quarter of a second after it, taps on the
/// board are locked, so the end of a drag or a pinch never turns a cell.
/// </summary>
public class CameraControl : Behaviour
{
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
    // fingers that came down on a control or a screen: their drags and pinches are the interface's
    private readonly HashSet<int> _uiFingers = new();

    /// <summary>The size the camera zooms out to on the current board.</summary>
    public float FarZoom
    {
        get => _farSize;
        set => _farSize = float.IsFinite(value) ? MathF.Max(CloseSize, value) : FarSize;
    }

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
            Lock();
        }
        else if (!zoom_process && level is { lock_control: true } && !IsInvoking(nameof(Unlock)))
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
        if (count == 2 && ForBoard(2)) Zoom();
        ForgetLiftedFingers(count);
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
        ZoomTo(CloseSize);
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
        zoom_process = false;
        zoommed = false;
        FarZoom = farSize;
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
    protected override void OnDestroy() => Tween.StopTween(_zoomTween, false);
}
