using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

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
/// The engine: objects, scenes, clocks and the frame loop. A host calls <see cref="Step"/> once
/// per frame. One runtime is current per thread (<see cref="Current"/>); the game's static entry
/// points (time, instantiate, find, destroy) use it.
/// <para>Frame order: input; time; start calls; per-frame calls; delayed calls by name (and timed
/// destruction); routine resumptions and main-thread timed waits; late per-frame calls; drawing;
/// end-of-frame resumptions; deferred destruction.</para>
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? t_current;

    public static EngineRuntime? Current => t_current;

    public static EngineRuntime Require() =>
        t_current ?? throw new InvalidOperationException("no engine runtime on this thread");

    internal readonly Clock clock = new();
    // the presentation attached to this runtime, once asked for (renderers and colliders ask on every enable)
    internal object? presentation;
    private readonly EngineSynchronizationContext _syncContext;

    private readonly List<Scene> _loadedScenes = new();
    private Scene _activeScene;
    private Scene? _creationScene;
    private Scene? _dontDestroyScene;

    private readonly List<Behaviour?> _updates = new();
    private readonly List<Behaviour?> _lateUpdates = new();
    private int _updateHoles, _lateHoles;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Routine> _routines = new();
    private int _deadRoutines;
    private readonly List<InvokeEntry> _invokes = new();
    private int _deadInvokes;
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> _timedDestroys = new();
    private readonly List<(double due, Action continuation)> _timedWaits = new();
    private readonly ConcurrentQueue<Action> _posted = new();

    public EngineRuntime(bool makeCurrent = true)
    {
        _syncContext = new EngineSynchronizationContext(this);
        AssetStore = new Scene("[Assets]", -1, "", assetStore: true);
        _activeScene = new Scene("Untitled", -1, "") { IsLoaded = true };
        _loadedScenes.Add(_activeScene);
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

    private SynchronizationContext? _contextBefore;

    public void Dispose()
    {
        if (t_current != this) return;
        t_current = null;
        if (SynchronizationContext.Current == _syncContext)
            SynchronizationContext.SetSynchronizationContext(_contextBefore);
    }

    /// <summary>The phase the frame loop is in (<see cref="FramePhase.Idle"/> between frames).</summary>
    public FramePhase Phase { get; private set; }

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
    /// another process has it, before anything in it is read or written.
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

    /// <summary>The resource templates of this runtime (see <see cref="Engine.Resources"/>).</summary>
    internal ResourceRegistry Resources => _resources ??= new ResourceRegistry(this);
    private ResourceRegistry? _resources;

    /// <summary>Where template objects live: never active, never updated.</summary>
    public Scene AssetStore { get; }

    /// <summary>Input for the coming frame: the host (window or test) fills it here.</summary>
    public event Action? InputPhase;
    /// <summary>Runs just before routines resume: asynchronous operations complete here.</summary>
    public event Action? BeforeRoutines;
    /// <summary>Drawing: cameras, canvases, immediate-mode labels.</summary>
    public event Action? DrawPhase;
    /// <summary>After deferred destruction, at the very end of the frame.</summary>
    public event Action? FrameEnded;
    /// <summary>An exception escaped a component's call; it was logged and the frame went on.</summary>
    public event Action<Exception, string>? UnhandledException;

    // ------------------------------------------------------------------ scenes

    public Scene ActiveScene => _activeScene;
    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;

    /// <summary>Makes a loaded scene the one new objects go into.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsAssetStore) return false;
        _activeScene = scene;
        return true;
    }

    /// <summary>Adds an empty loaded scene (scene loading builds into one of these).</summary>
    public Scene CreateScene(string name, int buildIndex = -1, string path = "")
    {
        var s = new Scene(name, buildIndex, path) { IsLoaded = true };
        _loadedScenes.Add(s);
        return s;
    }

    /// <summary>Destroys every object of a scene at once and removes it from the loaded scenes.</summary>
    public void CloseScene(Scene scene) => CloseScene(scene, keepActiveless: false);

    private void CloseScene(Scene scene, bool keepActiveless)
    {
        if (!scene.IsLoaded || scene.IsAssetStore) return;
        var sweeping = _sweepingRoots;
        _sweepingRoots = true;
        try { foreach (var root in scene.roots.ToArray()) DestroyNow(root.gameObject); }
        finally { if (!sweeping) SweepRoots(); }
        scene.IsLoaded = false;
        _loadedScenes.Remove(scene);
        if (_dontDestroyScene == scene) _dontDestroyScene = null;
        if (_activeScene == scene && !keepActiveless)
            _activeScene = _loadedScenes.FirstOrDefault(s => s != _dontDestroyScene) ?? CreateScene("Untitled");
    }

    /// <summary>New objects go into <paramref name="scene"/> until the result is disposed.</summary>
    public IDisposable CreateObjectsIn(Scene scene)
    {
        var previous = _creationScene;
        _creationScene = scene;
        return new Restore(() => _creationScene = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }

    private Scene CreationScene => _creationScene ?? _activeScene;

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        var root = go.Transform.Root;
        if (root.gameObject.scene is { IsAssetStore: true }) return;
        _dontDestroyScene ??= NewDontDestroyScene();
        MoveRootToScene(root, _dontDestroyScene);
    }

    private Scene NewDontDestroyScene()
    {
        var s = new Scene("DontDestroyOnLoad", -1, "") { IsLoaded = true };
        _loadedScenes.Add(s);
        return s;
    }

    /// <summary>Moves a root object (and its hierarchy) to another loaded scene.</summary>
    public void MoveRootToScene(Transform root, Scene scene)
    {
        if (root.parent is not null) throw new ArgumentException("only root objects move between scenes");
        root.gameObject.scene?.roots.Remove(root);
        scene.roots.Add(root);
        SetSceneRecursive(root, scene);
        // out of a scene that is still being built (or into one): it wakes or sleeps with its new scene
        RefreshActivation(root.gameObject);
    }

    private static void SetSceneRecursive(Transform t, Scene s)
    {
        t.gameObject.scene = s;
        foreach (var c in t.children) SetSceneRecursive(c, s);
    }

    // ------------------------------------------------------------------ objects

    internal void Register(GameObject go, Scene? into)
    {
        var scene = into ?? CreationScene;
        go.scene = scene;
        scene.roots.Add(go.Transform);
        go.activeInHierarchy = !scene.IsAssetStore && scene.IsLoaded;
    }

    internal void ReportDestroyedUse(EngineObject obj, string what) =>
        EngineLog.Error($"The object \"{obj.Name}\" has been destroyed but is still used ({what}).");

    internal void AttachComponent(GameObject go, Component c)
    {
        if (go.destroyed)
        {
            ReportDestroyedUse(go, "AddComponent");
            throw new InvalidOperationException($"cannot add a component to the destroyed object \"{go.Name}\"");
        }
        c.gameObject = go;
        go.AddComponentEntry(c);
        TouchTree(go.Transform);
        if (go.activeInHierarchy) Activate(c);
    }

    internal void Reparent(Transform t, Transform? newParent)
    {
        var go = t.gameObject;
        if (t.parent is not null)
        {
            t.parent.children.Remove(t);
            TouchTree(t.parent);
        }
        else go.scene?.roots.Remove(t);

        t.parent = newParent;
        if (newParent is not null)
        {
            newParent.AddChild(t);
            TouchTree(newParent);
            if (newParent.gameObject.scene != go.scene) SetSceneRecursive(t, newParent.gameObject.scene!);
        }
        else
        {
            go.scene ??= CreationScene;
            go.scene.roots.Add(t);
        }
        RefreshActivation(go);
    }

    internal void RefreshActivation(GameObject go)
    {
        var parentActive = go.Transform.parent is { } p
            ? p.gameObject.activeInHierarchy
            : go.scene is { IsAssetStore: false, IsLoaded: true };
        ApplyActivation(go, parentActive);
    }

    private void ApplyActivation(GameObject go, bool parentActive)
    {
        if (go.destroyed) return;
        var now = parentActive && go.activeSelf && go.scene is { IsAssetStore: false };
        if (now == go.activeInHierarchy) return;
        go.activeInHierarchy = now;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (go.activeInHierarchy != now) break; // a callback switched it back
            if (now) Activate(comps[i]); else Deactivate(comps[i]);
        }
        if (!now)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) StopRoutines(b);
        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++)
            ApplyActivation(children[i].gameObject, go.activeInHierarchy);
    }

    private void Activate(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.awoken = true; // a transform or other plain component has no calls
            return;
        }
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { ReportException(e, b, "Awake"); }
        }
        RefreshBehaviour(b);
    }

    private void Deactivate(Component c)
    {
        if (c is Behaviour b && b.enabledLive) GoDead(b);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed || !b.awoken) return;
        var shouldLive = b.Enabled && b.gameObject.activeInHierarchy;
        if (shouldLive == b.enabledLive) return;
        if (shouldLive)
        {
            b.enabledLive = true;
            var info = TypeInfoOf(b.GetType());
            if (info.HasUpdate) { b.updateSlot = _updates.Count; _updates.Add(b); }
            if (info.HasLateUpdate) { b.lateSlot = _lateUpdates.Count; _lateUpdates.Add(b); }
            if (!b.started && !b.startQueued) { b.startQueued = true; _startQueue.Add(b); }
            try { b.OnEnable(); }
            catch (Exception e) { ReportException(e, b, "OnEnable"); }
            behaviourLiveChanged?.Invoke(b, true);
        }
        else
        {
            GoDead(b);
        }
    }

    /// <summary>A behaviour went live (enabled on an active object) or stopped being live; the presentation follows its label drawers with it.</summary>
    internal Action<Behaviour, bool>? behaviourLiveChanged;

    private void GoDead(Behaviour b)
    {
        b.enabledLive = false;
        if (b.updateSlot >= 0) { _updates[b.updateSlot] = null; b.updateSlot = -1; _updateHoles++; }
        if (b.lateSlot >= 0) { _lateUpdates[b.lateSlot] = null; b.lateSlot = -1; _lateHoles++; }
        try { b.OnDisable(); }
        catch (Exception e) { ReportException(e, b, "OnDisable"); }
        behaviourLiveChanged?.Invoke(b, false);
    }

    // ------------------------------------------------------------------ destruction

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("a transform is destroyed with its object");
        if (delay > 0)
        {
            _timedDestroys.Add((obj, clock.time + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object at once, with its hierarchy (used by scene unloading and hosts).</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj is GameObject go) DestroyNow(go);
        else if (obj is Component c && c is not Transform) DestroyComponentNow(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // disable the whole hierarchy first, then destroy it, children after parents
        if (go.activeInHierarchy) ApplyActivation(go, false);
        DestroyTree(go);
        var t = go.Transform;
        if (t.parent is not null)
        {
            t.parent.children.Remove(t);
            TouchTree(t.parent);
        }
        else if (go.scene is { } scene)
        {
            if (_sweepingRoots) { if (!_scenesToSweep.Contains(scene)) _scenesToSweep.Add(scene); }
            else scene.roots.Remove(t);
        }
        t.parent = null;
    }

    // while the frame's destruction runs, destroyed root objects leave their scenes' root lists
    // in one pass at the end: removing them one by one shifts the list for each (a board of ten
    // thousand cells would take seconds of copying)
    private bool _sweepingRoots;
    private readonly List<Scene> _scenesToSweep = new();

    private void SweepRoots()
    {
        _sweepingRoots = false;
        foreach (var scene in _scenesToSweep) scene.roots.RemoveAll(static r => r.gameObject.destroyed);
        _scenesToSweep.Clear();
    }

    private void DestroyTree(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        go.destroyed = true;
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.gameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b && b.enabledLive) GoDead(b);
        FinishComponent(c);
        c.gameObject.RemoveComponentEntry(c);
        TouchTree(c.gameObject.Transform);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledLive) GoDead(b);
            StopRoutines(b);
            if (b.invokeCount > 0) CancelInvokes(b, null);
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { ReportException(e, b, "OnDestroy"); }
            }
        }
        c.destroyed = true;
    }

    // ------------------------------------------------------------------ finding

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in _loadedScenes)
            foreach (var r in s.roots)
            {
                var found = r.gameObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in _loadedScenes)
            foreach (var r in s.roots)
                r.gameObject.CollectInChildren(list, includeInactive);
        return list;
    }

    // ------------------------------------------------------------------ application notices

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var b in LiveBehaviours())
        {
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { ReportException(e, b, "OnApplicationPause"); }
        }
    }

    /// <summary>Tells every live component that the application quits.</summary>
    public void SendApplicationQuit()
    {
        foreach (var b in LiveBehaviours())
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
        if (_shutDown) return;
        _shutDown = true;
        var previous = t_current;
        t_current = this;
        try
        {
            SendApplicationQuit();
            try { Preferences.Save(); }
            catch (Exception e) { ReportException(e, null, "saving the preference store"); }
            foreach (var s in _loadedScenes.ToArray()) CloseScene(s, keepActiveless: true);
            _sceneOps.Clear();
        }
        finally
        {
            t_current = previous ?? this;
        }
    }

    private bool _shutDown;

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown => _shutDown;

    private List<Behaviour> LiveBehaviours()
    {
        var all = FindObjectsOfType<Behaviour>(false);
        all.RemoveAll(b => !b.enabledLive);
        return all;
    }

    // ------------------------------------------------------------------ errors

    internal void ReportException(Exception e, EngineObject? where, string call)
    {
        EngineLog.Exception(e);
        var context = where is null ? call : $"{call} of {where.GetType().Name} on \"{SafeName(where)}\"";
        CrashReports.Write(e, context);
        try { UnhandledException?.Invoke(e, context); }
        catch (Exception inner) { EngineLog.Exception(inner); } // a failing listener must not end the frame
    }

    private static string SafeName(EngineObject o)
    {
        try { return o.Name; } catch { return "?"; }
    }

    // ------------------------------------------------------------------ per-type facts

    private sealed class TypeFacts
    {
        public bool HasUpdate, HasLateUpdate;
    }

    private static readonly ConcurrentDictionary<Type, TypeFacts> s_typeFacts = new();

    private static TypeFacts TypeInfoOf(Type t) => s_typeFacts.GetOrAdd(t, static type => new TypeFacts
    {
        HasUpdate = Declares(type, nameof(Behaviour.Update)),
        HasLateUpdate = Declares(type, nameof(Behaviour.LateUpdate)),
    });

    private static bool Declares(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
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
            Phase = FramePhase.Input;
            Raise(InputPhase, "input");

            Phase = FramePhase.Time;
            clock.Advance(realStep);

            Phase = FramePhase.Start;
            RunStarts();

            Phase = FramePhase.Update;
            RunUpdates(_updates, late: false);
            Compact(_updates, ref _updateHoles, late: false);

            Phase = FramePhase.DelayedCalls;
            RunInvokes();
            RunTimedDestroys();

            Phase = FramePhase.Routines;
            RunSceneOperations();
            Raise(BeforeRoutines, "asynchronous operations");
            RunRoutines(endOfFrame: false);
            RunTimedWaits();
            RunPosted();

            Phase = FramePhase.LateUpdate;
            RunUpdates(_lateUpdates, late: true);
            Compact(_lateUpdates, ref _lateHoles, late: true);

            Phase = FramePhase.Draw;
            Raise(DrawPhase, "drawing");

            Phase = FramePhase.EndOfFrame;
            RunRoutines(endOfFrame: true);
            CompactRoutines();

            Phase = FramePhase.Destroy;
            RunDestroyQueue();
            Raise(FrameEnded, "frame end");
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            t_current = previousCurrent ?? this;
        }
    }

    private void Raise(Action? hook, string what)
    {
        if (hook is null) return;
        try { hook(); }
        catch (Exception e) { ReportException(e, null, what); }
    }

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (b.destroyed || !b.enabledLive || b.started) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { ReportException(e, b, "Start"); }
        }
        _startQueue.Clear();
    }

    private void RunUpdates(List<Behaviour?> list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started) continue; // not yet started: it was enabled during this frame
            try
            {
                if (late) b.LateUpdate(); else b.Update();
            }
            catch (Exception e) { ReportException(e, b, late ? "LateUpdate" : "Update"); }
        }
    }

    private static void Compact(List<Behaviour?> list, ref int holes, bool late)
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            if (late) b.lateSlot = w; else b.updateSlot = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    private void RunDestroyQueue()
    {
        // destruction callbacks may destroy more: keep going until the queue is empty
        if (_destroyQueue.Count == 0) return;
        _sweepingRoots = true;
        try
        {
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                var obj = _destroyQueue[i];
                try { DestroyImmediate(obj); }
                catch (Exception e) { ReportException(e, obj, "OnDestroy"); }
            }
        }
        finally { SweepRoots(); }
        _destroyQueue.Clear();
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (clock.time + 1e-9 < due) continue;
            _timedDestroys.RemoveAt(i);
            if (!obj.destroyed) RequestDestroy(obj, 0);
        }
    }

    /// <summary>Number of objects whose destruction waits for the end of the frame or a delay.</summary>
    public int PendingDestroyCount => _destroyQueue.Count + _timedDestroys.Count;

    // ------------------------------------------------------------------ routines

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            EngineLog.Error($"Routine couldn't be started because the object \"{SafeName(owner)}\" is inactive or destroyed.");
            r.running = false;
            r.stack.Clear();
            return r;
        }
        owner.routineCount++;
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopRoutines(Behaviour b)
    {
        if (b.routineCount == 0) return;
        foreach (var r in _routines)
            if (r.running && r.Owner == b) { r.Stop(); _deadRoutines++; }
    }

    private void RunRoutines(bool endOfFrame)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.running) continue;
            if (endOfFrame != (r.wait == RoutineWait.EndOfFrame)) continue;
            if (!Due(r)) continue;
            Advance(r);
        }
    }

    private bool Due(Routine r)
    {
        if (clock.frameCount < r.resumeFrame) return false;
        switch (r.wait)
        {
            case RoutineWait.NextFrame:
            case RoutineWait.EndOfFrame:
                return true;
            case RoutineWait.GameTime:
                return clock.time + 1e-9 >= r.resumeAt;
            case RoutineWait.RealTime:
                return clock.unscaledTime + 1e-9 >= r.resumeAt;
            case RoutineWait.Routine:
                return r.waitingFor is null || !r.waitingFor.running;
            case RoutineWait.Custom:
                try { return r.custom is null || !r.custom.KeepWaiting; }
                catch (Exception e) { ReportException(e, r.Owner, "routine wait"); r.Stop(); _deadRoutines++; return false; }
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        while (r.running && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                ReportException(e, r.Owner, "routine");
                if (r.running) { r.Stop(); _deadRoutines++; }
                return;
            }
            if (!r.running) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            var frame = clock.frameCount;
            switch (y)
            {
                case null:
                    r.wait = RoutineWait.NextFrame; r.resumeFrame = frame + 1; return;
                case WaitForSeconds w:
                    r.wait = RoutineWait.GameTime; r.resumeAt = clock.time + w.Seconds; r.resumeFrame = frame + 1; return;
                case WaitForSecondsRealtime w:
                    r.wait = RoutineWait.RealTime; r.resumeAt = clock.unscaledTime + w.Seconds; r.resumeFrame = frame + 1; return;
                case WaitForEndOfFrame:
                    r.wait = RoutineWait.EndOfFrame;
                    r.resumeFrame = Phase is FramePhase.EndOfFrame or FramePhase.Destroy ? frame + 1 : frame;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                case Routine other:
                    r.wait = RoutineWait.Routine; r.waitingFor = other; r.resumeFrame = frame; 
                    if (!other.running) continue;
                    return;
                case CustomYield c:
                    r.wait = RoutineWait.Custom; r.custom = c; r.resumeFrame = frame + 1;
                    return;
                default:
                    r.wait = RoutineWait.NextFrame; r.resumeFrame = frame + 1; return;
            }
        }
        if (r.running) { r.Stop(); _deadRoutines++; }
    }

    // a stopped routine stays in the list until the end of the frame, so the loops over it stay valid
    internal void NoteRoutineEnded() => _deadRoutines++;

    private void CompactRoutines()
    {
        if (_deadRoutines == 0) return;
        _routines.RemoveAll(static r => !r.running);
        _deadRoutines = 0;
    }

    /// <summary>Number of routines that are still running.</summary>
    public int RunningRoutineCount
    {
        get { var n = 0; foreach (var r in _routines) if (r.running) n++; return n; }
    }

    // ------------------------------------------------------------------ timed waits, posted work

    internal void AddTimedWait(double seconds, Action continuation) =>
        _timedWaits.Add((clock.unscaledTime + seconds, continuation));

    internal void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Waits <paramref name="milliseconds"/> of real time on this runtime's clock.</summary>
    public TimedWait Delay(int milliseconds) => new(this, milliseconds / 1000.0);

    private void RunTimedWaits()
    {
        if (_timedWaits.Count == 0) return;
        var count = _timedWaits.Count;
        List<Action>? due = null;
        for (var i = 0; i < count; i++)
        {
            if (clock.unscaledTime + 1e-9 < _timedWaits[i].due) continue;
            (due ??= new()).Add(_timedWaits[i].continuation);
            _timedWaits[i] = (double.NaN, null!);
        }
        if (due is null) return;
        _timedWaits.RemoveAll(static w => double.IsNaN(w.due));
        foreach (var c in due)
        {
            try { c(); }
            catch (Exception e) { ReportException(e, null, "timed wait"); }
        }
    }

    private void RunPosted()
    {
        var n = _posted.Count;
        while (n-- > 0 && _posted.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { ReportException(e, null, "posted work"); }
        }
    }

    // ------------------------------------------------------------------ delayed calls by name

    private struct InvokeEntry
    {
        public Behaviour? target;
        public string name;
        public double due;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_invokeMethods = new();

    internal void AddInvoke(Behaviour b, string name, float seconds)
    {
        if (b.destroyed) { ReportDestroyedUse(b, "Invoke"); return; }
        _invokes.Add(new InvokeEntry { target = b, name = name, due = clock.time + Math.Max(0f, seconds) });
        b.invokeCount++;
    }

    internal void CancelInvokes(Behaviour b, string? name)
    {
        if (b.invokeCount == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_invokes);
        for (var i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.target != b || (name is not null && e.name != name)) continue;
            e.target = null;
            b.invokeCount--;
            _deadInvokes++;
        }
    }

    internal bool HasInvoke(Behaviour b, string name)
    {
        foreach (var e in _invokes)
            if (e.target == b && e.name == name) return true;
        return false;
    }

    // the most derived method of that name without parameters, private ones of base types included
    private static MethodInfo? FindInvokable(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    private void RunInvokes()
    {
        var count = _invokes.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _invokes[i];
            if (e.target is null || clock.time + 1e-9 < e.due) continue;
            var b = e.target;
            _invokes[i] = default;
            b.invokeCount--;
            _deadInvokes++;
            if (b.destroyed) continue;
            var m = s_invokeMethods.GetOrAdd((b.GetType(), e.name), static k => FindInvokable(k.Item1, k.Item2));
            if (m is null)
            {
                EngineLog.Error($"Trying to Invoke method: {b.GetType().Name}.{e.name} couldn't be called.");
                continue;
            }
            try { m.Invoke(b, null); }
            catch (TargetInvocationException tie) { ReportException(tie.InnerException ?? tie, b, $"delayed call {e.name}"); }
        }
        if (_deadInvokes > 0)
        {
            _invokes.RemoveAll(static x => x.target is null);
            _deadInvokes = 0;
        }
    }
}
