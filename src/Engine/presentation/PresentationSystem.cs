namespace Veltrano.Engine;

/// <summary>
/// The presentation side of one runtime: input, the screen, cameras, canvases, pointer events,
/// audio, post-processing and the draw list. It attaches itself to the runtime's frame: in the
/// input phase it commits the host's input and dispatches pointer events; in the draw phase it
/// builds <see cref="DrawList"/>, which a backend draws; at the end of the frame it checks that
/// every temporary image was released.
/// </summary>
public sealed class PresentationSystem
{
    /// <summary>The presentation of <paramref name="runtime"/>, attached to it on first use (renderers and colliders ask on every enable).</summary>
    public static PresentationSystem Of(EngineRuntime runtime) =>
        runtime.Services.GetOrAdd(static r => new PresentationSystem(r));

    /// <summary>The presentation of the runtime current on this thread.</summary>
    public static PresentationSystem Current => Of(EngineRuntime.Require());

    public EngineRuntime Runtime { get; }
    public InputState Input { get; } = new();
    public EventSystem Events { get; }
    public AudioSystem Audio { get; }
    public DrawList DrawList { get; } = new();
    internal readonly DrawListBuilder builder;
    internal readonly RenderImagePool images = new();

    internal readonly List<Camera> cameras = new();
    internal readonly List<Canvas> canvases = new();
    internal readonly List<Light> lights = new();
    internal readonly List<IGuiDrawer> guiDrawers = new();
    internal int registrationSeq;

    /// <summary>Asked in the input phase, before the input is committed: the host writes the coming frame's input here.</summary>
    public event Action<InputState>? PollInput;
    /// <summary>Raised after the draw list of the frame is complete: a backend draws it here (or after <see cref="EngineRuntime.Step"/>).</summary>
    public event Action<DrawList>? Drawn;

    private PresentationSystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        Events = new EventSystem(this);
        Audio = new AudioSystem(this);
        builder = new DrawListBuilder(this);
        runtime.InputPhase += OnInputPhase;
        runtime.DrawPhase += OnDrawPhase;
        runtime.FrameEnded += OnFrameEnded;
        runtime.behaviourLiveChanged += OnBehaviourLiveChanged;
        foreach (var g in runtime.FindObjectsOfType<IGuiDrawer>(false))
            if (g is Behaviour { enabledLive: true }) guiDrawers.Add(g);
    }

    private void OnBehaviourLiveChanged(Behaviour b, bool live)
    {
        if (b is not IGuiDrawer g) return;
        if (live) { if (!guiDrawers.Contains(g)) guiDrawers.Add(g); }
        else guiDrawers.Remove(g);
    }

    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    public float ScreenDpi { get; private set; } = 96f;

    /// <summary>The window's drawable size changed (or the headless host picks one).</summary>
    public void SetScreen(int width, int height, float dpi = 96f)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        ScreenDpi = dpi > 0 ? dpi : 96f;
    }

    /// <summary>Temporary images not released by the end of their frame, since start (each is reported once).</summary>
    public int LeakedTemporaryImages { get; private set; }

    private void OnInputPhase()
    {
        PollInput?.Invoke(Input);
        Input.Commit();
        Events.Dispatch();
    }

    private void OnDrawPhase()
    {
        Audio.Advance();
        builder.Build(DrawList);
        Drawn?.Invoke(DrawList);
    }

    private void OnFrameEnded()
    {
        var leaked = images.EndFrame();
        if (leaked > 0)
        {
            LeakedTemporaryImages += leaked;
            EngineLog.Warning($"{leaked} temporary image(s) were not released by the end of the frame; they were taken back.");
        }
    }

    internal int NextSeq() => ++registrationSeq;

    private readonly List<Camera> _sortedCameras = new();

    /// <summary>Enabled cameras by depth, then the order they were enabled in.</summary>
    internal List<Camera> SortedCameras()
    {
        _sortedCameras.Clear();
        _sortedCameras.AddRange(cameras);
        _sortedCameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.seq.CompareTo(b.seq));
        return _sortedCameras;
    }

    /// <summary>Temporary images lent out right now.</summary>
    public int TemporaryImagesInUse => images.InUseCount;
}
