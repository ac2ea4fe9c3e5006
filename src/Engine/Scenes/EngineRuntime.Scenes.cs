/*
 * Keeps the list of buildable scenes and opens and closes scenes from it, identified by their
 * position in that list. LoadSceneNow opens a scene within the call, while the async methods only
 * queue a SceneOperation, which RunSceneOperations completes in a later frame. Both kinds of load
 * end in OpenScene, which builds the objects, marks the scene loaded and only then activates its
 * roots. The scene in _dontDestroyScene is kept out of the lookups, the count and the unloads
 * here.
 */
namespace Veltrano.Engine;

public sealed partial class EngineRuntime
{
    private readonly List<(string path, Action<Scene> build)> _buildScenes = new();
    private readonly List<SceneOperation> _sceneOps = new();
    /// <summary>
    /// Snapshot of the operations being completed, so scene code that queues more during the loop
    /// changes only _sceneOps.
    /// </summary>
    private readonly List<SceneOperation> _dueOps = new();

    internal int RegisterBuildScene(string path, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        _buildScenes.Add((path, build));
        return _buildScenes.Count - 1;
    }

    internal void ClearBuild() => _buildScenes.Clear();

    internal int BuildSceneCount => _buildScenes.Count;

    /// <summary>
    /// The uint cast covers both bounds in one test: -1 becomes 4294967295, which no count reaches,
    /// so it yields the empty path.
    /// </summary>
    internal string GetBuildScenePath(int index) =>
        (uint)index < (uint)_buildScenes.Count ? _buildScenes[index].path : "";

    /// <summary>"Scenes/Main.scene" → "Main".</summary>
    internal static string SceneNameOf(string path) => System.IO.Path.GetFileNameWithoutExtension(path);

    internal Scene GetSceneByBuildIndex(int index)
    {
        foreach (var s in _loadedScenes)
            if (s.BuildIndex == index && s != _dontDestroyScene) return s;
        // a load in progress: its scene object becomes loaded when the load completes
        foreach (var op in _sceneOps)
            if (op.IsLoad && op.Scene.BuildIndex == index) return op.Scene;
        // Neither loaded nor queued: each call returns a new, unregistered Scene, with index -1
        // and an empty path if the index is out of range.
        var path = GetBuildScenePath(index);
        return new Scene(path.Length == 0 ? "" : SceneNameOf(path), path.Length == 0 ? -1 : index, path);
    }

    internal int UserSceneCount
    {
        get
        {
            var n = 0;
            foreach (var s in _loadedScenes) if (s != _dontDestroyScene) n++;
            return n;
        }
    }

    internal Scene GetUserSceneAt(int index)
    {
        foreach (var s in _loadedScenes)
        {
            if (s == _dontDestroyScene) continue;
            // The index counts down over user scenes only. With A, the don't-destroy scene and B
            // loaded, index 1 drops to 0 at A, skips the second and returns B; a negative index
            // matches nothing and ends in the exception.
            if (index-- == 0) return s;
        }
        throw new ArgumentOutOfRangeException(nameof(index), "no loaded scene at this index");
    }

    internal Scene? LoadSceneNow(int index)
    {
        if ((uint)index >= (uint)_buildScenes.Count)
        {
            EngineLog.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list.");
            return null;
        }
        var scene = NewBuildScene(index);
        OpenScene(scene, LoadSceneMode.Single);
        return scene;
    }

    internal SceneOperation? LoadSceneAsync(int index, LoadSceneMode mode)
    {
        if ((uint)index >= (uint)_buildScenes.Count)
        {
            EngineLog.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list.");
            return null;
        }
        // The Scene object exists from the request on, so GetSceneByBuildIndex can hand it out
        // before the load completes.
        var op = new SceneOperation(NewBuildScene(index), isLoad: true, mode, clock.frameCount);
        _sceneOps.Add(op);
        return op;
    }

    internal SceneOperation? UnloadSceneAsync(int index)
    {
        // Scenes already queued for unloading are passed over, so if an index is loaded twice, a
        // second call picks the other copy.
        foreach (var s in _loadedScenes)
            if (s.BuildIndex == index && s != _dontDestroyScene && !IsUnloading(s)) return UnloadSceneAsync(s);
        return null;
    }

    internal SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsAssetStore || scene == _dontDestroyScene || IsUnloading(scene)) return null;
        var op = new SceneOperation(scene, isLoad: false, LoadSceneMode.Additive, clock.frameCount);
        _sceneOps.Add(op);
        return op;
    }

    private bool IsUnloading(Scene scene)
    {
        foreach (var op in _sceneOps)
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
    private void OpenScene(Scene scene, LoadSceneMode mode)
    {
        // Single mode closes the other scenes before the new one is built; the loop runs over a
        // copy so the list may change meanwhile.
        if (mode == LoadSceneMode.Single)
            foreach (var other in _loadedScenes.ToArray())
                if (other != _dontDestroyScene) CloseScene(other, keepActiveless: true);

        using (CreateObjectsIn(scene))
        {
            // The list lookup is inside the try too, so an index no longer in the list is reported
            // like a failing builder. Either way the scene still opens, with whatever was built.
            try { _buildScenes[scene.BuildIndex].build(scene); }
            catch (Exception e) { ReportException(e, null, $"building scene \"{scene.Name}\""); }
        }

        scene.IsLoaded = true;
        _loadedScenes.Add(scene);
        // An additive load takes over as active scene only when no loaded scene holds that place.
        if (mode == LoadSceneMode.Single || _activeScene is null || !_activeScene.IsLoaded) _activeScene = scene;
        foreach (var root in scene.roots.ToArray()) RefreshActivation(root.gameObject);
    }

    /// <summary>Completes the scene operations started on an earlier frame, in request order.</summary>
    private void RunSceneOperations()
    {
        if (_sceneOps.Count == 0) return;
        var frame = clock.frameCount;
        _dueOps.Clear();
        // An operation requested in frame 10 is not due in frame 10 but in frame 11, so a caller
        // always gets its SceneOperation back before the work starts.
        for (var i = 0; i < _sceneOps.Count; i++)
            if (_sceneOps[i].StartFrame < frame) _dueOps.Add(_sceneOps[i]);
        foreach (var op in _dueOps)
        {
            // Removed one at a time, so operations still to come in this loop keep counting as
            // pending for IsUnloading and GetSceneByBuildIndex.
            _sceneOps.Remove(op);
            if (op.IsLoad) OpenScene(op.Scene, op.Mode);
            else CloseScene(op.Scene);
            op.Finish(this);
        }
        _dueOps.Clear();
    }
}
