namespace Veltrano.Engine;

/// <summary>The points of a frame, in the order <see cref="EngineRuntime.Step"/> runs them.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Time,
    Start,
    Update,
    DelayedCalls,
    Routines,
    LateUpdate,
    Draw,
    EndOfFrame,
    Destroy,
}

/// <summary>
/// The engine: objects, scenes, clocks, the frame loop and the services the game reaches through
/// it. A host calls <see cref="Step"/> once per frame. One runtime is current per thread
/// (<see cref="Current"/>); the game's static entry points (time, instantiate, find, destroy,
/// random draws, the log, shaders) use it. The work is done by its parts: the lifecycle of
/// objects, the routine scheduler, the delayed calls by name, the main thread's timed waits and
/// posted work, the scene registry and the template copier.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? t_current;

    public static EngineRuntime? Current => t_current;

    public static EngineRuntime Require() =>
        t_current ?? throw new InvalidOperationException("no engine runtime on this thread");

    internal readonly Clock clock = new();

    internal readonly ObjectLifecycle lifecycle;
    internal readonly RoutineScheduler routines;
    internal readonly DelayedCalls delayedCalls;
    internal readonly MainThreadWork mainThread;
    internal readonly SceneRegistry scenes;
    internal readonly ObjectCopier copier;

    private readonly EngineSynchronizationContext _syncContext;
    private SynchronizationContext? _contextBefore;

    public EngineRuntime(bool makeCurrent = true)
    {
        _syncContext = new EngineSynchronizationContext(this);
        Services = new ServiceRegistry(this);
        lifecycle = new ObjectLifecycle(this);
        routines = new RoutineScheduler(this);
        delayedCalls = new DelayedCalls(this);
        mainThread = new MainThreadWork(this);
        scenes = new SceneRegistry(this);
        copier = new ObjectCopier(this);
        if (makeCurrent) MakeCurrent();
    }

    /// <summary>
    /// Makes this runtime the one the static entry points use on this thread, and its
    /// synchronization context the thread's: code that awaits outside a frame (a scene built
    /// before the first frame, say) still resumes, and fails, on the engine's main thread.
    /// </summary>
    public void MakeCurrent()
    {
        if (SynchronizationContext.Current is not EngineSynchronizationContext)
            _contextBefore = SynchronizationContext.Current;
        t_current = this;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
    }

    public void Dispose()
    {
        if (t_current != this) return;
        t_current = null;
        if (SynchronizationContext.Current == _syncContext)
            SynchronizationContext.SetSynchronizationContext(_contextBefore);
    }

    /// <summary>The phase the frame loop is in (<see cref="FramePhase.Idle"/> between frames).</summary>
    public FramePhase Phase { get; private set; }

    // ------------------------------------------------------------------ services

    /// <summary>
    /// The wall clock, for what is defined in calendar time (the interval between interstitials,
    /// crash report times). Tests give the runtime a fake one; frame time never comes from here.
    /// </summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>The preference store the game reads and writes (in memory until a host gives it a file).</summary>
    public PreferenceStore Preferences { get; set; } = new();

    /// <summary>Where exceptions escaping the frame loop are stored (nothing is stored until a host gives it a directory).</summary>
    public CrashReports CrashReports { get; set; } = new(null);

    /// <summary>
    /// Keeps the game's data in <paramref name="directory"/>: the preference store file is opened
    /// from it and crash reports are stored in it (see <see cref="DataDirectory.Resolve"/>). The
    /// directory is locked for this process first; <see cref="DataDirectoryInUseException"/> when
    /// another process has it (<see cref="DataDirectoryLockException"/> when its lock cannot be
    /// taken at all), before anything in it is read or written.
    /// </summary>
    public void UseDataDirectory(string directory)
    {
        var full = System.IO.Path.GetFullPath(directory);
        DataDirectoryLock.Acquire(full);
        CrashReports = new CrashReports(full, clock: WallClock);
        Preferences = FilePreferenceStore.OpenInDirectory(full, WallClock, CrashReports);
        App.PersistentDataPath = full;
    }

    /// <summary>Application settings and requests (see <see cref="Application"/>).</summary>
    public AppSettings App { get; } = new();

    /// <summary>The runtime's services, one per type: the one way to reach a shared part of the engine or the game.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>The game's random draws, which build the boards (<see cref="Rand"/> draws from it).</summary>
    public RandomSource GameRandom { get; } = RandomSource.Unseeded();

    /// <summary>Presentation's random draws (particles, pitch): however many are made, the game's stream stays the same.</summary>
    public RandomSource PresentationRandom { get; } = RandomSource.Unseeded();

    /// <summary>Seeds both random streams from one number, so a run can be repeated draw for draw.</summary>
    public void SeedRandom(int seed)
    {
        GameRandom.Seed(seed);
        // a stream of its own, not the game's shifted by some draws
        PresentationRandom.Seed(unchecked(seed * -1640531535 + 0x2545F491));
    }

    /// <summary>The subscribers and sinks of this runtime's log (see <see cref="EngineLog"/>).</summary>
    public LogChannel Log { get; } = new();

    /// <summary>The shaders known by name in this runtime (see <see cref="Shader.Find"/>).</summary>
    public ShaderRegistry Shaders { get; } = new();

    /// <summary>The resource templates of this runtime (see <see cref="Engine.Resources"/>).</summary>
    internal ResourceRegistry Resources => _resources ??= new ResourceRegistry(this);
    private ResourceRegistry? _resources;

    // ------------------------------------------------------------------ frame hooks

    /// <summary>Input for the coming frame: the host (window or test) fills it here.</summary>
    public event Action? InputPhase;
    /// <summary>Runs just before routines resume: asynchronous operations complete here.</summary>
    public event Action? BeforeRoutines;
    /// <summary>Drawing: cameras, canvases, immediate-mode labels.</summary>
    public event Action? DrawPhase;
    /// <summary>After deferred destruction, at the very end of the frame.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// For checking the copier: called on every copy of a hierarchy once its references are
    /// remapped and before its copies hear of it, with the source components, their copies in
    /// the same order, and the map from the source's objects to the copy's.
    /// </summary>
    internal Action<IReadOnlyList<Component>, IReadOnlyList<Component>, Func<EngineObject, EngineObject>>? CopyRemapped;
    /// <summary>An exception escaped a component's call; it was logged and the frame went on.</summary>
    public event Action<Exception, string>? UnhandledException;

    /// <summary>A behaviour went live (enabled on an active object) or stopped being live; the presentation follows its label drawers with it.</summary>
    internal event Action<Behaviour, bool>? behaviourLiveChanged
    {
        add => lifecycle.behaviourLiveChanged += value;
        remove => lifecycle.behaviourLiveChanged -= value;
    }

    // ------------------------------------------------------------------ scenes

    /// <summary>Where template objects live: never active, never updated.</summary>
    public Scene AssetStore => scenes.AssetStore;

    public Scene ActiveScene => scenes.Active;
    public IReadOnlyList<Scene> LoadedScenes => scenes.Loaded;

    /// <summary>Makes a loaded scene the one new objects go into.</summary>
    public bool SetActiveScene(Scene scene) => scenes.SetActive(scene);

    /// <summary>Adds an empty loaded scene (scene loading builds into one of these).</summary>
    public Scene CreateScene(string name, int buildIndex = -1, string path = "") => scenes.Create(name, buildIndex, path);

    /// <summary>Destroys every object of a scene at once and removes it from the loaded scenes.</summary>
    public void CloseScene(Scene scene) => scenes.Close(scene, keepActiveless: false);

    /// <summary>New objects go into <paramref name="scene"/> until the result is disposed.</summary>
    public IDisposable CreateObjectsIn(Scene scene) => scenes.CreateObjectsIn(scene);

    /// <summary>Moves a root object (and its hierarchy) to another loaded scene.</summary>
    public void MoveRootToScene(Transform root, Scene scene) => scenes.MoveRoot(root, scene);

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class => scenes.FindObjectsOfType<T>(includeInactive);

    // ------------------------------------------------------------------ objects

    /// <summary>Destroys an object at once, with its hierarchy (used by scene unloading and hosts).</summary>
    public void DestroyImmediate(EngineObject obj) => lifecycle.DestroyImmediate(obj);

    /// <summary>Number of objects whose destruction waits for the end of the frame or a delay.</summary>
    public int PendingDestroyCount => lifecycle.PendingDestroyCount;

    /// <summary>Number of routines that are still running.</summary>
    public int RunningRoutineCount => routines.RunningCount;

    /// <summary>Waits <paramref name="milliseconds"/> of real time on this runtime's clock.</summary>
    public TimedWait Delay(int milliseconds) => new(this, milliseconds / 1000.0);

    /// <summary>Something in the hierarchy at and above <paramref name="t"/> changed: copy plans of it are stale.</summary>
    internal static void TouchTree(Transform? t) => ObjectCopier.TouchTree(t);

    // ------------------------------------------------------------------ application notices

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var b in lifecycle.LiveBehaviours())
        {
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { ReportException(e, b, "OnApplicationPause"); }
        }
    }

    /// <summary>Tells every live component that the application quits.</summary>
    public void SendApplicationQuit()
    {
        foreach (var b in lifecycle.LiveBehaviours())
        {
            try { b.OnApplicationQuit(); }
            catch (Exception e) { ReportException(e, b, "OnApplicationQuit"); }
        }
    }

    /// <summary>
    /// The end of the game: the quit notice to every live component, the preference store saved,
    /// then every scene closed (disable and destroy calls), as a host does when the game ends.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        var previous = t_current;
        t_current = this;
        try
        {
            SendApplicationQuit();
            try { Preferences.Save(); }
            catch (Exception e) { ReportException(e, null, "saving the preference store"); }
            scenes.CloseAll();
        }
        finally
        {
            t_current = previous ?? this;
        }
    }

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    // ------------------------------------------------------------------ errors

    internal void ReportException(Exception e, EngineObject? where, string call)
    {
        EngineLog.Exception(e);
        var context = where is null ? call : $"{call} of {where.GetType().Name} on \"{SafeName(where)}\"";
        CrashReports.Write(e, context);
        try { UnhandledException?.Invoke(e, context); }
        catch (Exception inner) { EngineLog.Exception(inner); } // a failing listener must not end the frame
    }

    internal void ReportDestroyedUse(EngineObject obj, string what) =>
        EngineLog.Error($"The object \"{obj.Name}\" has been destroyed but is still used ({what}).");

    internal static string SafeName(EngineObject o)
    {
        try { return o.Name; } catch { return "?"; }
    }

    // ------------------------------------------------------------------ when the next frame is due

    private volatile bool _frameRequested;
    private double _frameRequestedAt = double.PositiveInfinity;
    private volatile bool _posted;

    /// <summary>
    /// Something changes on screen in the next frame too (a running animation, a countdown): a
    /// host that waits while nothing is due steps it. Asked during a frame, for the next one.
    /// </summary>
    public void RequestFrame()
    {
        _frameRequested = true;
        // asked between frames (a scene built before the loop runs, a test): a waiting host wakes
        if (Phase == FramePhase.Idle) WorkPosted?.Invoke();
    }

    /// <summary>Something is due at <paramref name="realTime"/> on the real clock (<see cref="Time.UnscaledTimeAsDouble"/>).</summary>
    public void RequestFrameAt(double realTime)
    {
        if (realTime < _frameRequestedAt) _frameRequestedAt = realTime;
        if (Phase == FramePhase.Idle) WorkPosted?.Invoke();
    }

    /// <summary>Work was posted from some thread: a waiting host should step soon.</summary>
    internal void NotePosted()
    {
        _posted = true;
        WorkPosted?.Invoke();
    }

    /// <summary>Raised on the posting thread when work is posted for the main thread, or a frame is asked for between frames (a waiting host wakes up).</summary>
    public event Action? WorkPosted;

    /// <summary>
    /// When the next frame is due on the real clock (<see cref="Time.UnscaledTimeAsDouble"/>),
    /// asked between frames: at once (the current reading or earlier) when something waits for the
    /// next frame (a request, routines waiting on frames, posted work, scene operations, a change
    /// made after the last frame was drawn), the earliest timed wait otherwise (game-time waits
    /// converted at the current time scale), or +∞ when only input can change anything. Hosts
    /// with a fixed step ignore it.
    /// </summary>
    public double NextFrameDue()
    {
        var now = clock.unscaledTime;
        if (_frameRequested || _posted || mainThread.HasPosted || scenes.HasOperations || lifecycle.HasPendingStarts) return now;
        var due = _frameRequestedAt;
        due = Math.Min(due, routines.NextDue(now));
        if (due <= now) return now;
        due = Math.Min(due, mainThread.EarliestWait());
        due = Math.Min(due, GameToReal(clock, Math.Min(delayedCalls.EarliestDue(), lifecycle.EarliestTimedDestroy()), now));
        return Math.Max(due, now);
    }

    /// <summary>A game-time point as a real-time point at the current time scale (+∞ while it is 0).</summary>
    internal static double GameToReal(Clock clock, double gameTime, double realNow)
    {
        if (double.IsPositiveInfinity(gameTime)) return gameTime;
        var left = gameTime - clock.time;
        if (left <= 0) return realNow;
        return clock.timeScale > 0 ? realNow + left / clock.timeScale : double.PositiveInfinity;
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame in which <paramref name="realStep"/> seconds of real time passed.</summary>
    public void Step(float realStep)
    {
        // a frame inside a frame would run every phase out of order
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("a frame cannot be stepped from inside a frame");
        var previousContext = SynchronizationContext.Current;
        var previousCurrent = t_current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        t_current = this;
        try
        {
            // what was asked for this frame is served by it; what the frame asks for is for the next
            _frameRequested = false;
            _posted = false;
            if (_frameRequestedAt <= clock.unscaledTime + realStep + DueTime.Epsilon) _frameRequestedAt = double.PositiveInfinity;
            Phase = FramePhase.Input;        Raise(InputPhase, "input");
            Phase = FramePhase.Time;         clock.Advance(realStep);
            Phase = FramePhase.Start;        lifecycle.RunStarts();
            Phase = FramePhase.Update;       lifecycle.RunUpdates();
            Phase = FramePhase.DelayedCalls; RunDueCalls();
            Phase = FramePhase.Routines;     RunRoutinePhase();
            Phase = FramePhase.LateUpdate;   lifecycle.RunLateUpdates();
            Phase = FramePhase.Draw;         Raise(DrawPhase, "drawing");
            Phase = FramePhase.EndOfFrame;   var afterDrawing = routines.ResumeEndOfFrame();
            Phase = FramePhase.Destroy;      afterDrawing |= lifecycle.HasDeferredDestroys; EndFrame();
            // what changed after drawing (end-of-frame routines, the frame's destruction) is drawn by the next frame
            if (afterDrawing) _frameRequested = true;
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            t_current = previousCurrent ?? this;
        }
    }

    /// <summary>Delayed calls by name, then timed destruction, both on game time.</summary>
    private void RunDueCalls()
    {
        delayedCalls.RunDue();
        lifecycle.RunTimedDestroys();
    }

    /// <summary>Scene operations due, asynchronous completions, routines, main-thread timed waits, posted work.</summary>
    private void RunRoutinePhase()
    {
        scenes.RunOperations();
        Raise(BeforeRoutines, "asynchronous operations");
        routines.Resume();
        mainThread.RunTimedWaits();
        mainThread.RunPosted();
    }

    /// <summary>Deferred destruction, then the end-of-frame hook.</summary>
    private void EndFrame()
    {
        lifecycle.RunDestroyQueue();
        Raise(FrameEnded, "frame end");
    }

    private void Raise(Action? hook, string what)
    {
        if (hook is null) return;
        try { hook(); }
        catch (Exception e) { ReportException(e, null, what); }
    }
}
