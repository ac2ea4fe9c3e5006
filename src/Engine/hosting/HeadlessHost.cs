namespace Veltrano.Engine;

/// <summary>
/// Runs the frame loop without a window at a fixed step: every frame advances the clocks by
/// exactly <see cref="FrameStep"/>, so a run is the same every time. Used by tests, benchmarks
/// and <c>--headless</c> runs. When the game asks to quit (<see cref="Application.Quit"/>), the
/// host stops after that frame and runs the quit sequence.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsRuntime;

    /// <summary>A host over a new runtime (made current on this thread).</summary>
    public HeadlessHost(float frameStep = 1f / 60f) : this(new EngineRuntime(), frameStep, ownsRuntime: true) { }

    /// <summary>A host over an existing runtime.</summary>
    public HeadlessHost(EngineRuntime runtime, float frameStep = 1f / 60f) : this(runtime, frameStep, ownsRuntime: false) { }

    private HeadlessHost(EngineRuntime runtime, float frameStep, bool ownsRuntime)
    {
        if (!(frameStep > 0f) || float.IsInfinity(frameStep))
            throw new ArgumentOutOfRangeException(nameof(frameStep), "the frame step must be a positive number of seconds");
        Runtime = runtime;
        FrameStep = frameStep;
        _ownsRuntime = ownsRuntime;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Real seconds of every frame.</summary>
    public float FrameStep { get; }

    /// <summary>Frames this host has run.</summary>
    public long FramesRun { get; private set; }

    /// <summary>True once the quit sequence has run; no more frames run after it.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Runs up to <paramref name="frames"/> frames; answers how many ran (fewer when the game quit).</summary>
    public int RunFrames(int frames)
    {
        var before = FramesRun;
        for (var i = 0; i < frames; i++)
            if (!StepOnce()) break;
        return (int)(FramesRun - before);
    }

    /// <summary>Runs the frames that make up <paramref name="seconds"/> of real time (rounded up to whole frames).</summary>
    public int RunSeconds(double seconds)
    {
        if (!(seconds > 0)) return 0;
        // a tolerance, so 0.25 s at 1/60 s is 15 frames and not 16
        var frames = (int)Math.Ceiling(seconds / FrameStep - 1e-6);
        return RunFrames(frames);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds after a frame (it is checked first, too), at
    /// most <paramref name="maxFrames"/>; answers whether it held.
    /// </summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (done()) return true;
        for (var i = 0; i < maxFrames; i++)
        {
            if (!StepOnce()) return done();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>Runs one frame; answers false when the game has quit (after or instead of it).</summary>
    public bool StepOnce()
    {
        if (HasQuit) return false;
        Runtime.Step(FrameStep);
        FramesRun++;
        if (Runtime.App.QuitRequested)
        {
            Quit();
            return false;
        }
        return true;
    }

    /// <summary>Runs the quit sequence now: the quit notice, the store saved, every scene closed.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Runtime.Shutdown();
    }

    public void Dispose()
    {
        if (_ownsRuntime) Runtime.Dispose();
    }
}
