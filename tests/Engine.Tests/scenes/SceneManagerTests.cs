/*
 * Drives SceneManager through registration, immediate loads, and loads and unloads that finish on
 * a later frame. Tests register build scenes whose callbacks create objects, and Markers among
 * them write their waking and destruction into the shared _events list, so its order shows what
 * happened when. LoadScene takes effect within the call, while LoadSceneAsync and UnloadSceneAsync
 * return an operation that needs a Step to complete.
 */
using System.Collections;

namespace Veltrano.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _events = new();

    public void Dispose()
    {
        _log.Dispose();
        _rt.Dispose();
    }

    private sealed class Marker : Behaviour
    {
        public List<string> Events = null!;
        public string Tag = "";
        /// <summary>
        /// Records the scene's state at the moment of waking: loaded=True shows that Awake ran
        /// after the scene counted as loaded, not during its build callback. Events must be set by
        /// then, or Add fails on null.
        /// </summary>
        protected internal override void Awake() => Events.Add($"awake {Tag} in {GameObject.Scene.Name} loaded={GameObject.Scene.IsLoaded}");
        protected internal override void OnDestroy() => Events.Add($"destroy {Tag}");
    }

    private void Build(string tag, Scene scene)
    {
        var go = new GameObject(tag);
        var m = go.AddComponent<Marker>();
        // authored fields are set after the component is added: it must not wake before the scene is complete
        m.Events = _events;
        m.Tag = tag;
    }

    /// <summary>
    /// Registration order gives the build index, 0 to 2. A scene's name is the last part of its
    /// path without the extension, so "Scenes/Levels/Level1.scene" becomes "Level1".
    /// </summary>
    private void RegisterThree()
    {
        SceneManager.RegisterBuildScene("Scenes/Main", s => Build("main", s));
        SceneManager.RegisterBuildScene("Scenes/Levels/Level1.scene", s => Build("one", s));
        SceneManager.RegisterBuildScene("Scenes/Level2", s => Build("two", s));
    }

    [Fact]
    public void BuildListAnswersCountPathsAndUnloadedScenes()
    {
        RegisterThree();
        Assert.Equal(3, SceneManager.SceneCountInBuildSettings);
        Assert.Equal("Scenes/Levels/Level1.scene", SceneManager.GetScenePathByBuildIndex(1));
        Assert.Equal("", SceneManager.GetScenePathByBuildIndex(3));
        var s = SceneManager.GetSceneByBuildIndex(1);
        Assert.Equal(("Level1", 1, false), (s.Name, s.BuildIndex, s.IsLoaded));
        SceneManager.ClearBuild();
        Assert.Equal(0, SceneManager.SceneCountInBuildSettings);
    }

    [Fact]
    public void LoadSceneReplacesTheLoadedScenesButKeepsObjectsKeptAcrossLoads()
    {
        RegisterThree();
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // Not marked to be kept, so the first load destroys it within the call, with no frame
        // stepped.
        var loose = new GameObject("loose");

        var main = SceneManager.LoadScene(0)!;
        Assert.True(loose.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(main, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Same(main, SceneManager.GetSceneAt(0));
        Assert.Equal(new[] { "awake main in Main loaded=True" }, _events);
        Assert.NotNull(EngineObject.FindObjectOfType<Marker>());

        SceneManager.LoadScene(2);
        // Entry 0 is main's waking. The destruction comes right after it, so the old scene goes
        // before the new one wakes.
        Assert.Equal("destroy main", _events[1]);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void AdditiveLoadAndUnloadCompleteOnALaterFrame()
    {
        RegisterThree();
        var main = SceneManager.LoadScene(0)!;
        _rt.Step(1 / 60f);

        var order = new List<string>();
        _rt.BeforeRoutines += () => order.Add($"before routines {Time.FrameCount}");
        // With no mode given this load is additive, unlike LoadScene, which replaces what is
        // loaded.
        var load = SceneManager.LoadSceneAsync(1)!;
        load.Completed += op => order.Add($"loaded {Time.FrameCount} active={SceneManager.GetActiveScene().Name}");
        var pending = SceneManager.GetSceneByBuildIndex(1);
        Assert.False(load.IsDone);
        Assert.False(pending.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount);

        _rt.Step(1 / 60f); // frame 2
        Assert.True(load.IsDone);
        Assert.True(pending.IsLoaded); // the scene taken while loading is the one that loaded
        Assert.Same(pending, load.Scene);
        // Frame 1 was stepped before the subscription, so only frame 2 is listed. The load
        // completes ahead of BeforeRoutines in that frame.
        Assert.Equal(new[] { "loaded 2 active=Main", "before routines 2" }, order);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(main, SceneManager.GetActiveScene()); // additive loads leave the active scene alone

        // a handler added after completion runs at once
        var late = false;
        load.Completed += _ => late = true;
        Assert.True(late);

        Assert.True(SceneManager.SetActiveScene(load.Scene));
        var made = new GameObject("made at run time");
        // New objects go into the active scene, so this one now belongs to Level1 and is destroyed
        // when that scene unloads.
        Assert.Same(load.Scene, made.Scene);

        var unload = SceneManager.UnloadSceneAsync(1)!;
        Assert.Null(SceneManager.UnloadSceneAsync(1)); // already on its way out
        Assert.False(made.IsDestroyed);
        _rt.Step(1 / 60f);
        Assert.True(unload.IsDone);
        Assert.True(made.IsDestroyed);
        Assert.False(load.Scene.IsLoaded);
        // Level1 was the active scene until its unload, after which Main takes over again.
        Assert.Same(main, SceneManager.GetActiveScene());
        Assert.Contains("destroy one", _events);
    }

    [Fact]
    public void OperationsStartedInsideAFrameCompleteOnTheNextOne()
    {
        RegisterThree();
        SceneManager.LoadScene(0);
        SceneOperation? op = null;
        var host = new GameObject("host").AddComponent<Loader>();
        host.Started = () => op = SceneManager.LoadSceneAsync(2);
        // This step runs Start, whose routine calls Started and then requests scene 1. Both loads
        // begin inside the frame, so they wait for the second step. Started has to be assigned
        // before this point.
        _rt.Step(1 / 60f);
        Assert.False(op!.IsDone);
        _rt.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.True(host.ResumedAfterLoad);
    }

    private sealed class Loader : Behaviour
    {
        public Action Started = null!;
        public bool ResumedAfterLoad;
        protected internal override void Start() => StartRoutine(Run());
        private IEnumerator Run()
        {
            Started();
            yield return SceneManager.LoadSceneAsync(1);
            // Read as soon as the wait ends, so true means the routine did not resume before the
            // load had finished.
            ResumedAfterLoad = SceneManager.GetSceneByBuildIndex(1).IsLoaded;
        }
    }

    [Fact]
    public void BadRequestsAnswerNull()
    {
        RegisterThree();
        SceneManager.LoadScene(0);
        // Valid indexes are 0 to 2. A bad index, or an unload of a scene that is not loaded,
        // answers null and does not throw, so callers must test the result.
        Assert.Null(SceneManager.LoadSceneAsync(7));
        Assert.Contains(_log.Errors, e => e.Contains("build index 7"));
        Assert.Null(SceneManager.LoadSceneAsync(-1));
        Assert.Null(SceneManager.UnloadSceneAsync(2));
        Assert.Null(SceneManager.UnloadSceneAsync(SceneManager.GetSceneByBuildIndex(1)));
        Assert.Null(SceneManager.LoadScene(3));
    }

    [Fact]
    public void ASingleModeAsyncLoadClosesTheOthersWhenItCompletes()
    {
        RegisterThree();
        SceneManager.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1, LoadSceneMode.Single)!;
        // The count is 1 before and after the step, but for different scenes: Main stays until the
        // operation completes, then Level1 replaces it.
        Assert.Equal(1, SceneManager.SceneCount);
        _rt.Step(1 / 60f);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Same(op.Scene, SceneManager.GetActiveScene());
        Assert.Equal(new[] { "awake main in Main loaded=True", "destroy main", "awake one in Level1 loaded=True" }, _events);
    }

    [Fact]
    public void AnObjectKeptAcrossLoadsWhileItsSceneIsBuiltWakesAndSurvivesTheUnload()
    {
        SceneManager.RegisterBuildScene("Scenes/Main", _ => { });
        SceneManager.RegisterBuildScene("Scenes/Level1", s =>
        {
            var go = new GameObject("[Analytics]");
            go.AddComponent<Marker>().Events = _events;
            // Moves the object out of its scene during the build callback, before it has woken, so
            // the waking must still reach it in the other scene.
            EngineObject.DontDestroyOnLoad(go);
        });
        SceneManager.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1)!;
        _rt.Step(1 / 60f);
        var kept = EngineObject.FindObjectOfType<Marker>()!;
        Assert.True(kept.IsActiveAndEnabled);
        Assert.Equal("DontDestroyOnLoad", kept.GameObject.Scene.Name);
        Assert.Equal(2, SceneManager.SceneCount); // the scene of kept objects is not counted

        SceneManager.UnloadSceneAsync(op.Scene);
        _rt.Step(1 / 60f);
        Assert.False(kept.IsDestroyed);
        SceneManager.LoadScene(0);
        Assert.False(kept.IsDestroyed);
        Assert.Single(_events); // woke once, never destroyed
    }
}
