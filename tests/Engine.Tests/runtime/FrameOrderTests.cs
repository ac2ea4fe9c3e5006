/*
 * Pins down the order of phases within a frame and the moment a newly added component joins in.
 * Behaviours write a word to a shared list from each callback, and the tests compare the whole
 * list after stepping the runtime by hand, so a missing, extra or misplaced call fails.
 */
using System.Collections;
using Veltrano.Engine;

namespace Veltrano.Engine.Tests;

public sealed class FrameOrderTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly List<string> _log = new();

    public void Dispose() => _rt.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Awake() => Log.Add("awake");
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void Start()
        {
            Log.Add("start");
            // Three ways to defer work, told apart by where they land: the zero-delay call after
            // this frame's update, the end-of-frame wait after drawing, and the null yield after
            // the next frame's update.
            StartRoutine(EndOfFrame());
            StartRoutine(NextFrame());
            Invoke(nameof(Called), 0f);
        }
        protected internal override void Update() => Log.Add("update");
        protected internal override void LateUpdate() => Log.Add("late");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroy() => Log.Add("destroy");
        private void Called() => Log.Add("invoke");
        private IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; Log.Add("endofframe"); }
        private IEnumerator NextFrame() { yield return null; Log.Add("routine"); }
    }

    [Fact]
    public void OneFrameRunsThePhasesInOrder()
    {
        var go = new GameObject("probe");
        // Kept inactive until Log is set, since Awake and OnEnable append to it and run on
        // activation.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Log = _log;
        go.SetActive(true);
        _rt.DrawPhase += () => _log.Add("draw");
        _rt.Step(1 / 60f);
        _rt.Step(1 / 60f);
        // Destruction waits for the end of the step: the probe still gets update and late update,
        // and disable and destroy follow the drawing.
        EngineObject.Destroy(go);
        _rt.Step(1 / 60f);
        Assert.Equal(new[]
        {
            "awake", "enable",
            "start", "update", "invoke", "late", "draw", "endofframe",
            "update", "routine", "late", "draw",
            "update", "late", "draw", "disable", "destroy",
        }, _log);
        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Update()
        {
            // Spawns in the first frame only, so the list holds one "spawned" entry.
            if (Time.FrameCount != 1) return;
            var p = new GameObject("late").AddComponent<Late>();
            // Assigning Log after AddComponent is early enough here, because Late first uses it in
            // Start, a frame later.
            p.Log = Log;
            Log.Add("spawned");
        }
    }

    private sealed class Late : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Start() => Log.Add($"late start {Time.FrameCount}");
        protected internal override void Update() => Log.Add($"late update {Time.FrameCount}");
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        new GameObject("spawner").AddComponent<Spawner>().Log = _log;
        _rt.Step(1 / 60f);
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { "spawned", "late start 2", "late update 2" }, _log);
    }
}
