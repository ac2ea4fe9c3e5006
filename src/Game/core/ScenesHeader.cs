using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The framework's layer over scene management: level scenes are loaded additively on top of the
/// main scene, made active and recorded here by build index; every unload is followed by the
/// configured pause.
/// </summary>
public sealed class ScenesHeader
{
    public readonly Dictionary<int, Scene> LoadedScenes = new();
    public readonly string[] scenes;
    public GameManager? Game { get; }
    private readonly HashSet<int> _loading = new();

    public ScenesHeader(GameManager gameManager)
    {
        Game = gameManager;
        scenes = GetScenesInBuild();
        if (Count <= 1)
            Log?.Warning("Scene", "В BuildSettings необходимо добавить главную сцену и одну или несколько сцен с уровнями игры.");
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            var s = SceneManager.GetSceneAt(i);
            if (s.BuildIndex >= 0) LoadedScenes.TryAdd(s.BuildIndex, s);
        }
    }

    public int Count => scenes.Length;

    private GameConfigSO Config => Game?.Config?.GameConfig ?? s_defaults;
    private static readonly GameConfigSO s_defaults = new();
    private LogHeader? Log => Game?.Log;

    private int MapOneScene(int sceneID) => Config.LEVEL_USE_ONE_SCENE_FOR_ALL && sceneID > 1 ? 1 : sceneID;

    public void LoadScene(int sceneID, Action? OnComplete) => LoadScene(sceneID, OnComplete, null);

    /// <summary>
    /// As <see cref="LoadScene(int, Action?)"/>; <paramref name="onFailed"/> runs after the error
    /// has been logged, so a caller waiting behind the overlay is never left hanging.
    /// </summary>
    internal void LoadScene(int sceneID, Action? OnComplete, Action? onFailed)
    {
        sceneID = MapOneScene(sceneID);
        // a scene already recorded (or on its way) would be loaded a second time and never tracked: refuse it up front
        if (sceneID < 0 || sceneID >= Count || LoadedScenes.ContainsKey(sceneID) || _loading.Contains(sceneID))
        {
            LoadError(sceneID, onFailed);
            return;
        }
        var op = SceneManager.LoadSceneAsync(sceneID, LoadSceneMode.Additive);
        if (op is null)
        {
            LoadError(sceneID, onFailed);
            return;
        }
        _loading.Add(sceneID);
        op.Completed += _ =>
        {
            _loading.Remove(sceneID);
            SceneManager.SetActiveScene(SceneManager.GetSceneByBuildIndex(sceneID));
            if (!ListAdd(sceneID, SceneManager.GetActiveScene()))
            {
                LoadError(sceneID, onFailed);
                return;
            }
            OnComplete?.Invoke();
        };
    }

    private void LoadError(int sceneID, Action? onFailed)
    {
        Log?.Error("Scene", "Ошибка загрузки сцены #" + sceneID.ToString(CultureInfo.InvariantCulture) + " в память.");
        onFailed?.Invoke();
    }

    public void UnloadScene(int sceneID, Action<bool>? OnComplete) => UnloadScene(sceneID, OnComplete, null);

    internal void UnloadScene(int sceneID, Action<bool>? OnComplete, Action? onFailed)
    {
        sceneID = MapOneScene(sceneID);
        if (!LoadedScenes.TryGetValue(sceneID, out var scene))
        {
            OnComplete?.Invoke(false);
            return;
        }
        void Unloaded()
        {
            if (!ListRemove(sceneID))
            {
                Log?.Error("Scene", "Ошибка выгрузки сцены #" + sceneID.ToString(CultureInfo.InvariantCulture) + " из памяти.");
                onFailed?.Invoke();
                return;
            }
            WaitTime(Config.LEVEL_WAIT_AFTER_LOADING, () => OnComplete?.Invoke(true));
        }
        var op = SceneManager.UnloadSceneAsync(scene);
        if (op is not null) op.Completed += _ => Unloaded();
        // an unload of this scene already runs: this request ends when the scene has gone, not before
        // (so it never reports an unload that has not happened; the first request owns the entry)
        else if (scene.IsLoaded) WhenGone(scene, Unloaded);
        // the scene went away by other means: it is unloaded all the same
        else Unloaded();
    }

    private static void WhenGone(Scene scene, Action then)
    {
        void Poll()
        {
            if (scene.IsLoaded) MainLoop.After(1, Poll);
            else then();
        }
        MainLoop.After(1, Poll);
    }

    private static void WaitTime(int delay_ms, Action onComplete) => MainLoop.After(delay_ms, onComplete);

    private bool ListAdd(int sceneID, Scene scene) => LoadedScenes.TryAdd(sceneID, scene);

    private bool ListRemove(int sceneID) => LoadedScenes.Remove(sceneID);

    private static string[] GetScenesInBuild()
    {
        var n = SceneManager.SceneCountInBuildSettings;
        var names = new string[Math.Max(0, n)];
        for (var i = 0; i < names.Length; i++)
            names[i] = Path.GetFileNameWithoutExtension(SceneManager.GetScenePathByBuildIndex(i));
        return names;
    }
}
