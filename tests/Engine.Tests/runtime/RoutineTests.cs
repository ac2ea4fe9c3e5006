/*
 * Pins down when a routine runs, stops and hands control back. Ticker supplies the coroutines and
 * counts their progress in Ticks, so a test steps the runtime frame by frame and reads from the
 * count how far a routine got. The runtime is created with the test object, before any GameObject,
 * and Dispose ends it.
 */
using System.Collections;

namespace Veltrano.Engine.Tests.Runtime;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    public void Dispose() => _rt.Dispose();

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public bool Finished;
        public IEnumerator Tick()
        {
            while (true) { Ticks++; yield return null; }
        }
        /// <summary>
        /// Waits in three ways: on a bare enumerator, on a routine started separately and on a
        /// condition. The two Inner runs bring Ticks to 4, so the fifth tick must come from
        /// outside.
        /// </summary>
        public IEnumerator Nested()
        {
            yield return Inner();
            yield return StartRoutine(Inner());
            yield return new WaitUntil(() => Ticks >= 5);
            Finished = true;
        }
        private IEnumerator Inner() { Ticks++; yield return null; Ticks++; }
    }

    /// <summary>
    /// Ticks stands at 2 when the action is applied, and three more frames follow. A routine
    /// stopped at once stays at 2, one whose destruction is deferred runs once more to 3, and one
    /// that goes on reaches 5.
    /// </summary>
    [Theory]
    [InlineData("deactivate object", 2)]
    [InlineData("deactivate parent", 2)]
    [InlineData("destroy object", 3)] // destruction waits for the end of the frame
    [InlineData("destroy component", 3)]
    [InlineData("stop all", 2)]
    [InlineData("stop one", 2)]
    [InlineData("disable component", 5)] // a disabled component's routines go on, as engines do
    public void RoutinesStopWithTheirObject(string action, int ticksAtTheEnd)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("go");
        go.Transform.SetParent(parent.Transform);
        var t = go.AddComponent<Ticker>();
        var r = t.StartRoutine(t.Tick());
        Assert.Equal(1, t.Ticks); // runs at once up to its first wait
        _rt.Step(1 / 60f);
        Assert.Equal(2, t.Ticks);

        switch (action)
        {
            case "deactivate object": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(go); break;
            case "destroy component": EngineObject.Destroy(t); break;
            case "stop all": t.StopAllRoutines(); break;
            case "stop one": t.StopRoutine(r); break;
            case "disable component": t.Enabled = false; break;
        }
        _rt.Step(1 / 60f);
        _rt.Step(1 / 60f);
        // reactivation does not bring a stopped routine back
        if (!go.IsDestroyed) { go.SetActive(true); parent.SetActive(true); }
        _rt.Step(1 / 60f);

        var keepsRunning = action == "disable component";
        Assert.Equal(ticksAtTheEnd, t.Ticks);
        Assert.Equal(keepsRunning, r.IsRunning);
        Assert.Equal(keepsRunning ? 1 : 0, _rt.RunningRoutineCount);
    }

    [Fact]
    public void NestedRoutinesAndCustomWaitsResumeInTurn()
    {
        var t = new GameObject("go").AddComponent<Ticker>();
        t.StartRoutine(t.Nested());
        Assert.Equal(1, t.Ticks);
        var frames = 0;
        // The loop adds a tick after the step from the third frame on, so Ticks becomes 5 there
        // and the condition is first met in frame 4.
        while (!t.Finished && frames < 100) { _rt.Step(1 / 60f); frames++; if (frames >= 3) t.Ticks++; }
        Assert.True(t.Finished);
        Assert.Equal(4, frames);
    }

    [Fact]
    public void AnInactiveObjectCannotStartARoutine()
    {
        using var log = new LogCapture(_rt);
        var go = new GameObject("off");
        var t = go.AddComponent<Ticker>();
        go.SetActive(false);
        // A refused start still returns a routine object, one that is not running, and logs an
        // error naming the object.
        var r = t.StartRoutine(t.Tick());
        Assert.False(r.IsRunning);
        Assert.Equal(0, t.Ticks);
        Assert.Contains(log.Errors, e => e.Contains("\"off\""));
    }
}
