namespace Veltrano.Engine;

/// <summary>What <see cref="PacedLoop"/> needs of a window: its clock, its events, its sleep and its drawing.</summary>
public interface IFrameWindow
{
    /// <summary>Seconds on a steady clock.</summary>
    double Now { get; }

    /// <summary>
    /// Whether input or a change of the window arrived that the next frame must see (looked at in
    /// what the last <see cref="PumpEvents"/> or <see cref="EndFrame"/> read, without reading more).
    /// </summary>
    bool HasActivity { get; }

    /// <summary>Reads the window's pending events (input, resizes, the close button).</summary>
    void PumpEvents();

    /// <summary>Sleeps until <paramref name="until"/> at most (a wake-up may end it early).</summary>
    void Sleep(double until);

    /// <summary>The frame must be drawn whatever its list shows (the first one, after a resize or an expose, a screenshot).</summary>
    bool MustDraw { get; }

    /// <summary>Before the engine's step.</summary>
    void BeginFrame();

    /// <summary>After the step: draw the frame's list and show it, or leave the screen as it is; either way the events are read.</summary>
    void EndFrame(bool draw);
}

/// <summary>
/// A window's frame loop that draws only what changes. After every step the frame's draw list is
/// compared with the last one drawn: it is drawn when a player could see a difference (a corner
/// moved by a quarter pixel, a colour by half an 8-bit step), so slow motion is drawn at the rate
/// it shows, fast motion every frame. Frames are stepped at the frame rate while anything still
/// moves, however little, or the engine asks for the next frame (running tweens, animations,
/// routines, posted work); otherwise the loop sleeps until the next timed wait is due or input
/// arrives, reading the window's events every <see cref="PollSlice"/>. The step after a wait is
/// the real time that passed, so clocks and timers stay true. Headless hosts keep their fixed step.
/// </summary>
public sealed class PacedLoop
{
    private readonly EngineRuntime _rt;
    private readonly IFrameWindow _window;
    private readonly DrawList _list;
    private readonly DrawListSnapshot _previous = new();
    private readonly DrawListSnapshot _drawn = new();
    private bool _stepped;
    private double _lastStart;
    private double _due;
    private bool _waited;
    private volatile bool _woken;

    public PacedLoop(EngineRuntime runtime, IFrameWindow window, DrawList list)
    {
        _rt = runtime;
        _window = window;
        _list = list;
        _rt.WorkPosted += () => _woken = true;
    }

    /// <summary>Frames per second while something moves (0: as fast as the window goes).</summary>
    public float FrameRate { get; set; } = 60f;

    /// <summary>How often the window's events are read while the loop waits (seconds).</summary>
    public double PollSlice { get; set; } = 1.0 / 60.0;

    /// <summary>False: step and draw at the frame rate whatever happens (scripted runs, benchmarks).</summary>
    public bool Waits { get; set; } = true;

    /// <summary>The longest step after a stall of the loop itself (a dragged window); a chosen wait is not cut.</summary>
    public double MaxStallStep { get; set; } = 1.0 / 3.0;

    public long FramesStepped { get; private set; }
    public long FramesDrawn { get; private set; }

    /// <summary>The last step's seconds.</summary>
    public float LastStep { get; private set; }

    /// <summary>Waits as long as nothing is due, then steps one frame and draws it if it shows a change.</summary>
    public void RunOnce()
    {
        var interval = FrameRate > 0 ? 1.0 / FrameRate : 0.0;
        if (_stepped) Wait(interval);

        var now = _window.Now;
        double dt;
        if (!_stepped) dt = interval > 0 ? interval : 1.0 / 60.0;
        else
        {
            dt = now - _lastStart;
            if (!_waited) dt = Math.Min(dt, MaxStallStep);
        }
        _stepped = true;
        _lastStart = now;
        _woken = false;
        LastStep = (float)dt;

        _window.BeginFrame();
        _rt.Step((float)dt);
        FramesStepped++;

        var moving = _previous.Differs(_list, visibly: false);
        var draw = !Waits || _window.MustDraw || _drawn.Differs(_list, visibly: true)
            // it came to rest a hair away from the last drawn frame: show where it rests
            || (!moving && _drawn.Differs(_list, visibly: false));
        _window.EndFrame(draw);
        if (draw)
        {
            FramesDrawn++;
            _drawn.Capture(_list);
        }
        if (moving) _previous.Capture(_list);

        // the engine's due time is on its own real clock: the same distance from now on the window's
        var engineNow = _rt.clock.unscaledTime;
        var due = _rt.NextFrameDue();
        var end = _window.Now;
        _due = moving || !Waits ? now + interval : end + Math.Max(0, due - engineNow);
    }

    // posted work is queued before anyone hears of it: the window may wake for it before this
    // loop's own notice has come, and must not go back to sleep
    private bool Woken => _woken || _rt.mainThread.HasPosted;

    private void Wait(double interval)
    {
        var earliest = _lastStart + interval;
        if (_window.Now < earliest) _window.Sleep(earliest);
        _waited = false;
        if (_window.Now >= _due || _window.HasActivity || Woken) return;
        _waited = true;
        while (true)
        {
            var now = _window.Now;
            if (now >= _due || Woken) return;
            _window.Sleep(Math.Min(_due, now + PollSlice));
            _window.PumpEvents();
            if (_window.HasActivity) return;
        }
    }
}
