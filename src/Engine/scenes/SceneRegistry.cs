/*
 * Keeps the list of loaded scenes and decides which scene each object belongs to. New objects go
 * into the scene set by CreateObjectsIn, or else into the active one, and reparenting or moving a
 * root keeps the scenes' root lists and the objects' scene links in step. LoadNow opens a build
 * scene at once, while LoadAsync and UnloadAsync only queue an operation; RunOperations must be
 * called on a later frame to carry it out through Open or Close. The scene kept across loads sits
 * in the same loaded list, so code that counts, picks or closes user scenes skips it by reference.
 */
namespace Veltrano.Engine;

/// <summary>
/// The scenes of a runtime: the loaded ones and the active one, the scene new objects go into,
/// the scene of objects kept across loads, the build list of scene builders, and the
/// asynchronous loads and unloads that complete on a later frame. Root objects and the
/// hierarchy's links to scenes are kept here too.
/// </summary>
internal sealed class SceneRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly List<Scene> _loaded = new();
    private Scene _active;
    /// <summary>
    /// Null unless a CreateObjectsIn scope is open; new objects then go to the active scene.
    /// </summary>
    private Scene? _creation;
    /// <summary>
    /// Made by the first DontDestroyOnLoad call and null again once closed. Its build index is -1,
    /// like that of any scene made at run time, so the index cannot tell it apart.
    /// </summary>
    private Scene? _dontDestroy;

    private readonly List<(string path, Action<Scene> build)> _buildScenes = new();
    private readonly List<SceneOperation> _ops = new();
    /// <summary>
    /// Scratch list reused by each RunOperations call, so that method must not be entered again
    /// while it runs.
    /// </summary>
    private readonly List<SceneOperation> _dueOps = new();

    public SceneRegistry(EngineRuntime runtime)
    {
        _runtime = runtime;
        AssetStore = new Scene("[Assets]", -1, "", assetStore: true);
        _active = new Scene("Untitled", -1, "") { IsLoaded = true };
        _loaded.Add(_active);
    }

    public Scene AssetStore { get; }
    public Scene Active => _active;
    public IReadOnlyList<Scene> Loaded => _loaded;

    private ObjectLifecycle Lifecycle => _runtime.lifecycle;

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsAssetStore) return false;
        _active = scene;
        return true;
    }

    public Scene Create(string name, int buildIndex = -1, string path = "")
    {
        var s = new Scene(name, buildIndex, path) { IsLoaded = true };
        _loaded.Add(s);
        return s;
    }

    /// <summary>
    /// With keepActiveless the active scene may be left pointing at the closed one; the caller must
    /// then set another or be shutting down.
    /// </summary>
    public void Close(Scene scene, bool keepActiveless)
    {
        if (!scene.IsLoaded || scene.IsAssetStore) return;
        Lifecycle.DestroyRoots(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_dontDestroy == scene) _dontDestroy = null;
        // The scene has already left the list, so it cannot be picked again. Closing the only user
        // scene creates an empty "Untitled" one, which keeps an active scene available for new
        // objects.
        if (_active == scene && !keepActiveless)
            _active = _loaded.FirstOrDefault(s => s != _dontDestroy) ?? Create("Untitled");
    }

    /// <summary>Closes every scene (the end of the game) and drops the operations still pending.</summary>
    public void CloseAll()
    {
        // Close removes from the list, hence the loop over a copy.
        foreach (var s in _loaded.ToArray()) Close(s, keepActiveless: true);
        _ops.Clear();
    }

    /// <summary>
    /// Scopes nest: each remembers the scene that was set before it, so they must be disposed in
    /// reverse order of opening.
    /// </summary>
    public IDisposable CreateObjectsIn(Scene scene)
    {
        var previous = _creation;
        _creation = scene;
        return new Restore(() => _creation = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? _undo = undo;
        /// <summary>
        /// Clearing the action makes a second Dispose do nothing, so it cannot undo a scope opened
        /// later.
        /// </summary>
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }

    public Scene CreationScene => _creation ?? _active;

    // ------------------------------------------------------------------ roots and hierarchy

    public void Register(GameObject go, Scene? into)
    {
        var scene = into ?? CreationScene;
        go.scene = scene;
        scene.roots.Add(go.Transform);
        // An object registered in an asset scene or in one still being built starts inactive; Open
        // refreshes the latter once the scene is loaded.
        go.activeInHierarchy = !scene.IsAssetStore && scene.IsLoaded;
    }

    /// <summary>
    /// Detaches from the old parent or root list before attaching to the new one, so a transform is
    /// held in one place. A root reparented to null moves to the end of its scene's roots.
    /// </summary>
    public void Reparent(Transform t, Transform? newParent)
    {
        var go = t.gameObject;
        if (t.parent is not null)
        {
            t.parent.children.Remove(t);
            EngineRuntime.TouchTree(t.parent);
        }
        else go.scene?.roots.Remove(t);

        t.parent = newParent;
        if (newParent is not null)
        {
            newParent.AddChild(t);
            EngineRuntime.TouchTree(newParent);
            // Children carry their own scene link, so the whole subtree is updated, but only when
            // the scene really changes.
            if (newParent.gameObject.scene != go.scene) SetSceneRecursive(t, newParent.gameObject.scene!);
        }
        else
        {
            go.scene ??= CreationScene;
            go.scene.roots.Add(t);
        }
        Lifecycle.RefreshActivation(go);
    }

    public void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        // The whole tree is kept, not just the given object, because only roots can move between
        // scenes.
        var root = go.Transform.Root;
        if (root.gameObject.scene is { IsAssetStore: true }) return;
        if (_dontDestroy is null)
        {
            _dontDestroy = new Scene("DontDestroyOnLoad", -1, "") { IsLoaded = true };
            _loaded.Add(_dontDestroy);
        }
        MoveRoot(root, _dontDestroy);
    }

    public void MoveRoot(Transform root, Scene scene)
    {
        if (root.parent is not null) throw new ArgumentException("only root objects move between scenes");
        root.gameObject.scene?.roots.Remove(root);
        scene.roots.Add(root);
        SetSceneRecursive(root, scene);
        // out of a scene that is still being built (or into one): it wakes or sleeps with its new scene
        Lifecycle.RefreshActivation(root.gameObject);
    }

    private static void SetSceneRecursive(Transform t, Scene s)
    {
        t.gameObject.scene = s;
        foreach (var c in t.children) SetSceneRecursive(c, s);
    }

    // ------------------------------------------------------------------ finding

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Searches in load order, then root order. The asset scene is not in this list, nor is a
        // scene whose builder is still running, so their objects are not found.
        foreach (var s in _loaded)
            foreach (var r in s.roots)
            {
                var found = r.gameObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in _loaded)
            foreach (var r in s.roots)
                r.gameObject.CollectInChildren(list, includeInactive);
        return list;
    }

    // ------------------------------------------------------------------ the build list

    public int RegisterBuildScene(string path, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        _buildScenes.Add((path, build));
        return _buildScenes.Count - 1;
    }

    public void ClearBuild() => _buildScenes.Clear();

    public int BuildSceneCount => _buildScenes.Count;

    public string GetBuildScenePath(int index) =>
        (uint)index < (uint)_buildScenes.Count ? _buildScenes[index].path : "";

    /// <summary>"Scenes/Main.scene" → "Main".</summary>
    public static string SceneNameOf(string path) => System.IO.Path.GetFileNameWithoutExtension(path);

    public Scene GetSceneByBuildIndex(int index)
    {
        foreach (var s in _loaded)
            if (s.BuildIndex == index && s != _dontDestroy) return s;
        // a load in progress: its scene object becomes loaded when the load completes
        foreach (var op in _ops)
            if (op.IsLoad && op.Scene.BuildIndex == index) return op.Scene;
        // Nothing loaded or loading matches: the answer is a fresh, unlisted scene on each call,
        // so two such results are not the same object.
        var path = GetBuildScenePath(index);
        return new Scene(path.Length == 0 ? "" : SceneNameOf(path), path.Length == 0 ? -1 : index, path);
    }

    public int UserSceneCount
    {
        get
        {
            var n = 0;
            foreach (var s in _loaded) if (s != _dontDestroy) n++;
            return n;
        }
    }

    public Scene GetUserSceneAt(int index)
    {
        foreach (var s in _loaded)
        {
            if (s == _dontDestroy) continue;
            // Counts down over user scenes only: with A, the kept scene and B loaded, index 1
            // passes A, skips the kept scene and returns B.
            if (index-- == 0) return s;
        }
        throw new ArgumentOutOfRangeException(nameof(index), "no loaded scene at this index");
    }

    // ------------------------------------------------------------------ loading and unloading

    public Scene? LoadNow(int index)
    {
        if (!InBuild(index)) return null;
        var scene = NewBuildScene(index);
        Open(scene, LoadSceneMode.Single);
        return scene;
    }

    public SceneOperation? LoadAsync(int index, LoadSceneMode mode)
    {
        if (!InBuild(index)) return null;
        // The scene object exists from now on, so GetSceneByBuildIndex can return it, but its
        // builder runs only when the operation completes.
        var op = new SceneOperation(NewBuildScene(index), isLoad: true, mode, _runtime.clock.frameCount);
        _ops.Add(op);
        return op;
    }

    public SceneOperation? UnloadAsync(int index)
    {
        foreach (var s in _loaded)
            if (s.BuildIndex == index && s != _dontDestroy && !IsUnloading(s)) return UnloadAsync(s);
        return null;
    }

    public SceneOperation? UnloadAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsAssetStore || scene == _dontDestroy || IsUnloading(scene)) return null;
        var op = new SceneOperation(scene, isLoad: false, LoadSceneMode.Additive, _runtime.clock.frameCount);
        _ops.Add(op);
        return op;
    }

    private bool InBuild(int index)
    {
        if ((uint)index < (uint)_buildScenes.Count) return true;
        EngineLog.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list.");
        return false;
    }

    private bool IsUnloading(Scene scene)
    {
        foreach (var op in _ops)
            if (!op.IsLoad && op.Scene == scene) return true;
        return false;
    }

    private Scene NewBuildScene(int index)
    {
        var path = _buildScenes[index].path;
        return new Scene(SceneNameOf(path), index, path);
    }

    /// <summary>
    /// Builds a scene's objects while it is not yet loaded (so nothing wakes half-authored), then
    /// loads it and wakes its objects in hierarchy order.
    /// </summary>
    private void Open(Scene scene, LoadSceneMode mode)
    {
        // No replacement active scene is created here, since the new scene becomes active below.
        if (mode == LoadSceneMode.Single)
            foreach (var other in _loaded.ToArray())
                if (other != _dontDestroy) Close(other, keepActiveless: true);

        using (CreateObjectsIn(scene))
        {
            // The builder is looked up inside the try, so a failed lookup is reported like a
            // failing builder, and the scene still opens with whatever roots it has.
            try { _buildScenes[scene.BuildIndex].build(scene); }
            catch (Exception e) { _runtime.ReportException(e, null, $"building scene \"{scene.Name}\""); }
        }

        scene.IsLoaded = true;
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null || !_active.IsLoaded) _active = scene;
        // Waking objects may add or remove roots, so the loop runs over a copy.
        foreach (var root in scene.roots.ToArray()) Lifecycle.RefreshActivation(root.gameObject);
    }

    /// <summary>Completes the scene operations started on an earlier frame, in request order.</summary>
    /// <summary>Scene loads or unloads wait for a coming frame.</summary>
    public bool HasOperations => _ops.Count > 0;

    public void RunOperations()
    {
        if (_ops.Count == 0) return;
        var frame = _runtime.clock.frameCount;
        _dueOps.Clear();
        // An operation requested in frame 10 is skipped while the count is 10 and runs at 11.
        // Collecting the due ones first lets scene code and handlers queue more during the loop.
        for (var i = 0; i < _ops.Count; i++)
            if (_ops[i].StartFrame < frame) _dueOps.Add(_ops[i]);
        foreach (var op in _dueOps)
        {
            _ops.Remove(op);
            if (op.IsLoad) Open(op.Scene, op.Mode);
            else Close(op.Scene, keepActiveless: false);
            // Finishing comes last, so handlers see the scene already opened or closed.
            op.Finish(_runtime);
        }
        _dueOps.Clear();
    }
}
