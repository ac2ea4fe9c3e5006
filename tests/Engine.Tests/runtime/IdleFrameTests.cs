/*
 * Asserts that stepping an EngineRuntime allocates no managed memory on the calling thread once
 * its behaviours, routines and delayed calls have started and only wait.
 */
using System.Collections;

namespace Veltrano.Engine.Tests.Runtime;

public sealed class IdleFrameTests
{
    private sealed class Busy : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
        protected internal override void LateUpdate() => Frames++;
        public void Later() { }
        public IEnumerator Wait() { yield return new WaitForSeconds(1000f); }
        public IEnumerator Poll() { while (true) yield return null; }
    }

    [Fact]
    public void AFrameWithNothingNewToDoAllocatesNothing()
    {
        using var rt = new EngineRuntime();
        for (var i = 0; i < 200; i++)
        {
            var b = new GameObject("b").AddComponent<Busy>();
            // Every tenth object, 20 in all, also holds a timed wait, a routine resumed by null
            // and a delayed call. The test steps 105 frames, 1.75 seconds, so the 1000-second
            // waits never end inside it.
            if (i % 10 == 0)
            {
                b.StartRoutine(b.Wait());
                b.StartRoutine(b.Poll());
                b.Invoke(nameof(Busy.Later), 1000f);
            }
        }
        for (var i = 0; i < 5; i++) rt.Step(1 / 60f); // starts, first resumptions, lists settled

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) rt.Step(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
