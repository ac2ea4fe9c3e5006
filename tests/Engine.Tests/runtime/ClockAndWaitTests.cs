/*
 * Checks how delayed calls, routines and awaited delays measure time, and in what order they run
 * within a frame. Each test puts components on a fresh runtime, steps it by hand with chosen frame
 * lengths, and compares the strings that the callbacks appended to one shared list, so timing and
 * order are asserted together. Steps come in pairs around a deadline: one batch stops a frame
 * short and a single further step reaches it.
 */
using System.Collections;

namespace Veltrano.Engine.Tests.Runtime;

public sealed class ClockAndWaitTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly List<string> _fired = new();

    public void Dispose() => _rt.Dispose();

    private abstract class Screen : Behaviour
    {
        public List<string> Fired = null!;
        /// <summary>
        /// Reached only through its name as a string, and private to the base, so a reflection
        /// lookup on the derived type alone would not return it.
        /// </summary>
        private void Hide() => Fired.Add("hide");
    }

    private sealed class Waiter : Screen
    {
        public void Ping() => Fired.Add("invoke");
        public void Pong() => Fired.Add("pong");
        public IEnumerator Game() { yield return new WaitForSeconds(0.5f); Fired.Add("game"); }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); Fired.Add("real"); }
        public async void Await() { await MainThread.Delay(500); Fired.Add("delay"); }
    }

    private Waiter StartAll()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        // Must be set before the first step, because the callbacks append to it without a null
        // check.
        w.Fired = _fired;
        w.Invoke(nameof(Waiter.Ping), 0.5f);
        w.StartRoutine(w.Game());
        w.StartRoutine(w.Real());
        w.Await();
        return w;
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeWaitsButNotRealTimeOnes()
    {
        var w = StartAll();
        Time.TimeScale = 0f;
        // Sixty frames make 1 s of real time, twice the 0.5 s waits, while the scaled clock gains
        // nothing.
        for (var i = 0; i < 60; i++) _rt.Step(1 / 60f);
        Assert.Equal(new[] { "real", "delay" }, _fired);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1 / 60f, Time.UnscaledDeltaTime);
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));

        Time.TimeScale = 1f;
        // 29 frames give about 0.483 s, still short of 0.5; the next one reaches it, as 1 / 60f is
        // rounded slightly upward.
        for (var i = 0; i < 29; i++) _rt.Step(1 / 60f);
        Assert.Equal(2, _fired.Count);
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { "real", "delay", "invoke", "game" }, _fired);
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void WaitsEndExactlyWhenTheirTimeHasPassed()
    {
        StartAll();
        Time.TimeScale = 2f; // game time runs at double speed: 0.5 s of it after 15 frames
        for (var i = 0; i < 14; i++) _rt.Step(1 / 60f);
        Assert.Empty(_fired);
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { "invoke", "game" }, _fired);
        // Real time now stands at 29 frames, about 0.483 s, so the two unscaled waits need one
        // more.
        for (var i = 0; i < 14; i++) _rt.Step(1 / 60f);
        Assert.Equal(2, _fired.Count);
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { "invoke", "game", "real", "delay" }, _fired);
        Assert.Equal(30, Time.FrameCount);
        // 30 frames are 0.5 s of real time, doubled to 1.0 s of game time; six decimals absorb the
        // float rounding.
        Assert.Equal(1.0, Time.TimeAsDouble, 6);
        Assert.Equal(0.5, Time.UnscaledTimeAsDouble, 6);
    }

    [Fact]
    public void DelayedCallsAreCancelledAllOrByName()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.Fired = _fired;
        w.Invoke(nameof(Waiter.Ping), 0.1f);
        w.Invoke(nameof(Waiter.Pong), 0.1f);
        w.Invoke(nameof(Waiter.Pong), 0.2f);
        // Cancelling by name drops both queued Pong calls, the one due at 0.1 s and the one due at
        // 0.2 s.
        w.CancelInvoke(nameof(Waiter.Pong));
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));
        Assert.False(w.IsInvoking(nameof(Waiter.Pong)));
        // 20 frames last about 0.333 s, past both delays, so a call that survived cancelling would
        // show up in the list.
        for (var i = 0; i < 20; i++) _rt.Step(1 / 60f);
        Assert.Equal(new[] { "invoke" }, _fired);

        w.Invoke(nameof(Waiter.Ping), 0.1f);
        w.Invoke(nameof(Waiter.Pong), 0.1f);
        w.CancelInvoke();
        Assert.False(w.IsInvoking());
        for (var i = 0; i < 20; i++) _rt.Step(1 / 60f);
        Assert.Single(_fired);
    }

    [Fact]
    public void ADelayedCallOfAMissingMethodIsLoggedAndTheFrameGoesOn()
    {
        using var log = new LogCapture(_rt);
        var w = new GameObject("w").AddComponent<Waiter>();
        w.Fired = _fired;
        // Queued first, so its failure comes ahead of the two valid calls that must still run.
        w.Invoke("NoSuchMethod", 0f);
        w.Invoke(nameof(Waiter.Ping), 0f);
        w.Invoke("Hide", 0f); // a private method of a base type is found too
        _rt.Step(1 / 60f);
        Assert.Equal(new[] { "invoke", "hide" }, _fired);
        Assert.Contains(log.Errors, e => e.Contains("NoSuchMethod"));
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Fired = null!;
        public void Ping() => Fired.Add("call " + Name);
        public async void Wait(int ms) { await MainThread.Delay(ms); Fired.Add($"wait {ms}"); }
        protected internal override void OnDestroy() => Fired.Add("destroy " + Name);
    }

    private Recorder NewRecorder(string name)
    {
        var r = new GameObject(name).AddComponent<Recorder>();
        r.Fired = _fired;
        return r;
    }

    [Fact]
    public void DelayedCallsTimedDestructionAndTimedWaitsDueTogetherRunInTheOrderTheyWereQueued()
    {
        // The longer delay is queued first in each of the three groups, so sorting by due time
        // would put "soon" ahead and fail the test.
        var late = NewRecorder("late");
        var soon = NewRecorder("soon");
        late.Invoke(nameof(Recorder.Ping), 0.2f);
        soon.Invoke(nameof(Recorder.Ping), 0.1f);
        late.Wait(200);
        soon.Wait(100);
        EngineObject.Destroy(late.GameObject, 0.2f);
        EngineObject.Destroy(soon.GameObject, 0.1f);

        _rt.Step(0.25f); // everything is due in this one frame
        Assert.Equal(new[] { "call late", "call soon", "wait 200", "wait 100", "destroy late", "destroy soon" }, _fired);
        Assert.Equal(0, _rt.PendingDestroyCount);
    }
}
