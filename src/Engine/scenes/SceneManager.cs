namespace Veltrano.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Close every other scene (except the one kept across loads) first.</summary>
    Single,
    /// <summary>Load on top of the scenes already loaded.</summary>
    Additive,
}

/// <summary>
/// An asynchronous scene load or unload. It completes on a later frame, just before routines
/// resume, so a routine can yield it and a caller can subscribe to <see cref="Completed"/>.
/// </summary>
public sealed class SceneOperation : CustomYield
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(Scene scene, bool isLoad, LoadSceneMode mode, int startFrame)
    {
        Scene = scene;
        IsLoad = isLoad;
        Mode = mode;
        StartFrame = startFrame;
    }

    /// <summary>The scene being loaded or unloaded.</summary>
    public Scene Scene { get; }
    public bool IsLoad { get; }
    internal LoadSceneMode Mode { get; }
    internal int StartFrame { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while the work is pending, 1 once it is done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(EngineRuntime rt)
    {
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<SceneOperation>)h)(this); }
            catch (Exception e) { rt.ReportException(e, null, "scene operation completion"); }
        }
    }
}

/// <summary>
/// Scenes by build index over the current runtime. The build list holds scene builders: code that
/// authors a scene's objects, run when the scene loads.
/// </summary>
public static class SceneManager
{
    private static SceneRegistry R => EngineRuntime.Require().scenes;

    /// <summary>Adds a scene to the build list; answers its build index (registration order).</summary>
    public static int RegisterBuildScene(string path, Action<Scene> build) => R.RegisterBuildScene(path, build);

    /// <summary>Empties the build list (loaded scenes stay loaded).</summary>
    public static void ClearBuild() => R.ClearBuild();

    public static int SceneCountInBuildSettings => R.BuildSceneCount;

    /// <summary>The registered path ("Scenes/Main"), or the empty text for an index outside the build.</summary>
    public static string GetScenePathByBuildIndex(int buildIndex) => R.GetBuildScenePath(buildIndex);

    /// <summary>The loaded (or loading) scene of a build index, else a scene whose IsLoaded is false.</summary>
    public static Scene GetSceneByBuildIndex(int buildIndex) => R.GetSceneByBuildIndex(buildIndex);

    /// <summary>Number of loaded scenes (the scene of objects kept across loads is not counted).</summary>
    public static int SceneCount => R.UserSceneCount;

    public static Scene GetSceneAt(int index) => R.GetUserSceneAt(index);

    public static Scene GetActiveScene() => R.Active;

    public static bool SetActiveScene(Scene scene) => R.SetActive(scene);

    /// <summary>Loads a build scene at once, closing the others (except the one kept across loads).</summary>
    public static Scene? LoadScene(int buildIndex) => R.LoadNow(buildIndex);

    /// <summary>Starts loading a build scene; null (with an error logged) for an index outside the build.</summary>
    public static SceneOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) =>
        R.LoadAsync(buildIndex, mode);

    /// <summary>Starts unloading the loaded scene of a build index; null when none is loaded.</summary>
    public static SceneOperation? UnloadSceneAsync(int buildIndex) => R.UnloadAsync(buildIndex);

    /// <summary>Starts unloading a loaded scene; null when it is not loaded.</summary>
    public static SceneOperation? UnloadSceneAsync(Scene scene) => R.UnloadAsync(scene);
}
