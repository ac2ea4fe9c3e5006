/*
 * Checks the scheduler behind the static tween calls: how it numbers tweens, what a pass does when
 * tweens leave or join in the middle of it, how finished processes go to a pool for their value
 * type and are reused, and when a new scheduler takes the place of an old one. Tests of the
 * scheduler run in an EngineRuntime of their own and move time by hand with rt.Step. Many of them
 * read TweenScheduler.instance and step once before starting anything, which uses up the first
 * pass, in which nothing is advanced. Running tweens show in activeTweenCount and pooled processes
 * in dormantTweenCount.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;
using TweenScheduler = Veltrano.Tools.Tween.Tween;

namespace Veltrano.Quorvex.Tests.Tween;

/// <summary>The scheduler: ids, the per-frame pass, stopping, pools and its host's lifetime.</summary>
public class TweenSchedulerTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so durations and delays that are multiples of it
    /// end on a whole frame.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void Ids_count_from_1_and_an_unsupported_type_returns_0_without_using_one()
    {
        using var rt = new EngineRuntime();
        var warnings = new List<string>();
        void OnLog(string text, string stack, LogKind kind)
        {
            if (kind == LogKind.Warning) warnings.Add(text);
        }
        rt.Log.MessageLogged += OnLog;
        try
        {
            // The ids in this block depend on the order of the calls. The two refused types in
            // between return 0 and leave no gap, so the colour tween that follows gets 2.
            Assert.Equal(1, TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 1f));
            Assert.Equal(0, TweenScheduler.TweenValue<string>(_ => { }, "a", "b", 1f));
            Assert.Equal(0, TweenScheduler.TweenValueCustom<double>(_ => { }, () => 1.0, 2.0, 1f, new AnimationCurve()));
            Assert.Equal(2, TweenScheduler.TweenColor(_ => { }, Color.Black, Color.White, 1f));
            Assert.Equal(3, TweenScheduler.TweenFloat(null, 0f, 1f, 1f)); // dropped at once, its id still used
            Assert.Equal(4, TweenScheduler.TweenInt(_ => { }, 0, 1, 1f));
        }
        finally
        {
            rt.Log.MessageLogged -= OnLog;
        }
        // One warning for each refused call. The text is compared literally, so a change to the
        // scheduler's message has to be made here as well.
        Assert.Equal(["Этот тип значения не поддерживается модулем", "Этот тип значения не поддерживается модулем"], warnings);
        Assert.False(TweenScheduler.TweenIsActive(3));
        Assert.False(TweenScheduler.TweenIsActive(0));
        // The tweens with ids 1, 2 and 4 are running; the one with id 3 was dropped.
        Assert.Equal(3, TweenScheduler.instance.activeTweenCount);
    }

    [Fact]
    public void The_first_pass_advances_nothing()
    {
        using var rt = new EngineRuntime();
        var values = new List<float>();
        TweenScheduler.TweenFloat(values.Add, 0f, 1f, 0f);
        rt.Step(Step);
        // Even a duration of zero, which is over as soon as it is looked at, hands over nothing in
        // this pass.
        Assert.Empty(values);
        rt.Step(Step);
        Assert.Equal([1f], values);
    }

    /// <summary>
    /// The ways in which the second of three tweens leaves during a pass: it finishes, the first
    /// tween's update stops it, or its own update throws.
    /// </summary>
    public enum Removal { Completes, StoppedByNeighbour, Dropped }

    [Theory]
    [InlineData(Removal.Completes)]
    [InlineData(Removal.StoppedByNeighbour)]
    [InlineData(Removal.Dropped)]
    public void A_tween_leaving_during_the_pass_does_not_make_the_next_one_miss_its_frame(Removal removal)
    {
        using var rt = new EngineRuntime();
        _ = TweenScheduler.instance;
        rt.Step(Step);

        // Counts the updates of each tween in the order they were started. If the pass removed an
        // entry and then simply moved to the next index, the third tween would slide into the
        // second place and keep a count of 0 for that frame.
        var advanced = new int[3];
        var second = 0;
        // the first tween is the one whose update leads to the second leaving
        TweenScheduler.TweenFloat(_ =>
        {
            advanced[0]++;
            // Runs in each update of the first tween. From the second frame on the id is no longer
            // active and the call does nothing.
            if (removal == Removal.StoppedByNeighbour) TweenScheduler.StopTween(second);
        }, 0f, 1f, 10f);
        second = TweenScheduler.TweenFloat(v =>
        {
            advanced[1]++;
            if (removal == Removal.Dropped) throw new InvalidOperationException("drop me");
        }, 0f, 1f, removal == Removal.Completes ? 0f : 10f);
        TweenScheduler.TweenFloat(_ => advanced[2]++, 0f, 1f, 10f);

        rt.Step(Step);
        // A neighbour that is stopped has not had its turn yet and stays at 0. A tween that
        // finishes or throws leaves during its own turn, after one update.
        Assert.Equal(removal == Removal.StoppedByNeighbour ? [1, 0, 1] : [1, 1, 1], advanced);
        Assert.False(TweenScheduler.TweenIsActive(second));
        rt.Step(Step);
        Assert.Equal(removal == Removal.StoppedByNeighbour ? [2, 0, 2] : [2, 1, 2], advanced);
        Assert.Equal(2, TweenScheduler.instance.activeTweenCount);
    }

    [Fact]
    public void Tweens_started_during_the_pass_are_advanced_in_the_same_pass()
    {
        using var rt = new EngineRuntime();
        _ = TweenScheduler.instance;
        rt.Step(Step);
        var chained = new List<float>();
        // The completion adds a tween while the pass is still running. The pass has to go on to
        // tweens added behind its current place, so the chained one hands over its target within
        // the same step.
        TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 0f, callback: () => TweenScheduler.TweenFloat(chained.Add, 3f, 4f, 0f));
        rt.Step(Step);
        Assert.Equal([4f], chained);
        Assert.Equal(0, TweenScheduler.instance.activeTweenCount);
    }

    [Fact]
    public void A_tween_is_active_while_delayed_and_inside_its_completion_but_not_after()
    {
        using var rt = new EngineRuntime();
        var id = 0;
        // Stays null if the completion never runs, so that case can be told apart from a
        // completion that found its tween inactive.
        bool? insideCompletion = null;
        id = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 0.25f, delay: 0.5f, callback: () => insideCompletion = TweenScheduler.TweenIsActive(id));
        rt.Step(Step);
        rt.Step(Step);
        Assert.True(TweenScheduler.TweenIsActive(id));
        for (var i = 0; i < 4; i++) rt.Step(Step);
        Assert.True(insideCompletion);
        Assert.False(TweenScheduler.TweenIsActive(id));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void StopTween_runs_the_completion_only_when_asked_and_at_once(bool callCallback, int expectedCompletions)
    {
        using var rt = new EngineRuntime();
        var completions = 0;
        var id = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 1f, callback: () => completions++);
        TweenScheduler.StopTween(id, callCallback);
        // Checked before any further step, so the completion has to run inside StopTween and not
        // in a later pass.
        Assert.Equal(expectedCompletions, completions);
        Assert.False(TweenScheduler.TweenIsActive(id));
        // The completion is asked for again, but no running tween has this id any more, so nothing
        // is called. The id 999 was never given out and is ignored in the same way.
        TweenScheduler.StopTween(id, true); // already stopped: nothing
        TweenScheduler.StopTween(999, true);
        // Eight frames are 2 s, enough for the 1 s tween to have finished. An unchanged count
        // shows that it really left the scheduler.
        for (var i = 0; i < 8; i++) rt.Step(Step);
        Assert.Equal(expectedCompletions, completions);
    }

    [Fact]
    public void Finished_processes_are_pooled_per_type_and_reused_oldest_first()
    {
        using var rt = new EngineRuntime();
        var scheduler = TweenScheduler.instance;
        rt.Step(Step);
        // durations 2.5 s down to 0.25 s: the last started finishes first
        for (var i = 0; i < 10; i++) TweenScheduler.TweenFloat(_ => { }, 0f, 1f, (10 - i) * Step);
        TweenScheduler.TweenColor(_ => { }, Color.Black, Color.White, 0.5f);
        Assert.Equal(11, scheduler.activeTweenCount);
        Assert.Equal(0, scheduler.dormantTweenCount);
        for (var i = 0; i < 12; i++) rt.Step(Step);

        Assert.Equal(0, scheduler.activeTweenCount);
        // Ten float processes and one colour process were needed at the same time. All of them are
        // kept when their tweens end, and a process serves only its own value type.
        Assert.Equal(11, scheduler.dormantTweenCount);
        Assert.Equal(11, scheduler.totalTweenCount);
        Assert.Equal(10, scheduler.FloatPool.tweens.Count);
        Assert.Single(scheduler.ColorPool.tweens);

        // The front of the pool holds the process released first, which belonged to the float
        // tween started last with a duration of 0.25 s. The next float tween must take this one
        // and not the one released most recently.
        var releasedFirst = scheduler.FloatPool.tweens.First();
        var id = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 1f);
        Assert.Equal(id, releasedFirst.tweenId);
        Assert.Equal(9, scheduler.FloatPool.tweens.Count);
        Assert.Equal(11, scheduler.totalTweenCount);
        // A pooled process carries −1. Real ids start at 1, so an id from an earlier tween cannot
        // match a process waiting in the pool.
        Assert.All(scheduler.FloatPool.tweens, p => Assert.Equal(-1, p.tweenId));
    }

    [Fact]
    public void Trimmed_pools_keep_only_the_asked_number_per_type_and_leave_running_tweens_alone()
    {
        using var rt = new EngineRuntime();
        var scheduler = TweenScheduler.instance;
        rt.Step(Step);
        for (var i = 0; i < 10; i++) TweenScheduler.TweenFloat(_ => { }, 0f, 1f, Step);
        for (var i = 0; i < 3; i++) TweenScheduler.TweenColor(_ => { }, Color.Black, Color.White, Step);
        for (var i = 0; i < 4; i++) rt.Step(Step);
        // Takes one of the ten pooled float processes, which leaves nine floats and three colours
        // to trim.
        var running = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 5f);

        TweenScheduler.TrimPools(2);

        // The limit holds for each type separately: seven float processes and one colour process
        // are let go, and the running one does not count.
        Assert.Equal((2, 2), (scheduler.FloatPool.tweens.Count, scheduler.ColorPool.tweens.Count));
        Assert.True(TweenScheduler.TweenIsActive(running));
        // the pools fill again as tweens finish
        var next = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, Step);
        Assert.NotEqual(0, next);
        for (var i = 0; i < 4; i++) rt.Step(Step);
        // The short tween took one of the two pooled processes and gave it back, so the count went
        // from 2 to 1 and back to 2. Trimming does not stop later releases from being pooled.
        Assert.Equal(2, scheduler.FloatPool.tweens.Count);
        Assert.True(TweenScheduler.TweenIsActive(running));
    }

    [Fact]
    public void Stopping_many_tweens_outside_the_pass_keeps_the_others_running_in_order()
    {
        using var rt = new EngineRuntime();
        _ = TweenScheduler.instance;
        rt.Step(Step);
        var order = new List<int>();
        var ids = new int[200];
        for (var i = 0; i < ids.Length; i++)
        {
            // A lambda captures the variable and not its value. Without a copy for each round, all
            // actions would add the final value of i, 200.
            var n = i;
            ids[i] = TweenScheduler.TweenFloat(_ => order.Add(n), 0f, 1f, 10f);
        }
        // Two of every three tweens are stopped while no pass is running, which leaves gaps all
        // through the list of running tweens.
        for (var i = 0; i < ids.Length; i++) if (i % 3 != 0) TweenScheduler.StopTween(ids[i]);
        rt.Step(Step);
        // The sequences are compared in order, so closing a gap with the last tween would fail
        // here even though the right tweens were still running.
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 3 == 0), order);
        // The multiples of 3 from 0 to 198 make 67.
        Assert.Equal(67, TweenScheduler.instance.activeTweenCount);
    }

    /// <summary>
    /// Each text selects a case of the switch in the test below; "runtime replaced" is the one that
    /// falls to the default case.
    /// </summary>
    public static TheoryData<string> HostEndings() => new() { "destroyed", "application quit", "runtime replaced" };

    [Theory]
    [MemberData(nameof(HostEndings))]
    public void After_its_host_goes_the_next_call_builds_a_fresh_scheduler_counting_from_1(string ending)
    {
        // Not declared with using, because the variable is assigned again when the runtime is
        // replaced. The using block further down disposes whichever runtime is current.
        var rt = new EngineRuntime();
        var first = TweenScheduler.instance;
        Assert.Equal("VeltranoTweenModule", first.GameObject.Name);
        TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 5f);
        // The second tween gets id 2, so it cannot be confused with the first id of the fresh
        // scheduler, which is 1.
        var oldId = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 5f);
        rt.Step(Step);
        switch (ending)
        {
            case "destroyed":
                EngineObject.Destroy(first.GameObject);
                rt.Step(Step);
                break;
            case "application quit":
                rt.SendApplicationQuit();
                rt.Step(Step);
                rt.Step(Step);
                break;
            default:
                // The old runtime is disposed before the next one is created, so the two never
                // exist side by side.
                rt.Dispose();
                rt = new EngineRuntime();
                break;
        }
        using (rt)
        {
            Assert.False(TweenScheduler.TweenIsActive(oldId));
            Assert.Equal(1, TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 1f));
            var fresh = TweenScheduler.instance;
            Assert.NotSame(first, fresh);
            // Only the tween just started is counted. The two running in the old scheduler are not
            // carried over.
            Assert.Equal(1, fresh.activeTweenCount);
            Assert.Equal(0, fresh.dormantTweenCount);
        }
    }

    [Fact]
    public void The_generic_calls_forward_every_supported_type_to_its_family()
    {
        using var rt = new EngineRuntime();
        _ = TweenScheduler.instance;
        rt.Step(Step);
        var seen = new List<object>();
        // With both tangents at 1 this is the line y = x, so the custom calls must give the same
        // quarter of the way as the linear ones.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        TweenScheduler.TweenValue<float>(v => seen.Add(v), 0f, 4f, 1f, tweenType: TweenType.Linear);
        TweenScheduler.TweenValue<int>(v => seen.Add(v), () => 0, 4, 1f, tweenType: TweenType.Linear);
        TweenScheduler.TweenValue<Vector2>(v => seen.Add(v), () => Vector2.Zero, () => new Vector2(4f), 1f, tweenType: TweenType.Linear);
        // The form that takes plain start and end values goes by this name, while the forms with
        // getters are called TweenValueCustom.
        TweenScheduler.TweenTweenValueCustom<Vector3>(v => seen.Add(v), Vector3.Zero, new Vector3(4f), 1f, curve);
        TweenScheduler.TweenValueCustom<Vector4>(v => seen.Add(v), () => Vector4.Zero, new Vector4(4f), 1f, curve);
        TweenScheduler.TweenValueCustom<Color>(v => seen.Add(v), () => new Color(0f, 0f, 0f, 0f), () => new Color(4f, 4f, 4f, 4f), 1f, curve);
        TweenScheduler.TweenValue<Quaternion>(v => seen.Add(v), Quaternion.Zero, new Quaternion(4f, 4f, 4f, 4f), 1f, tweenType: TweenType.Linear);
        rt.Step(Step);
        // Every call runs from 0 to 4 in 1 s, so one step of 0.25 s gives 1 in each component. The
        // list also fixes the order, since tweens are advanced in the order they were started.
        Assert.Equal([1f, 1, new Vector2(1f), new Vector3(1f), new Vector4(1f), new Color(1f, 1f, 1f, 1f), new Quaternion(1f, 1f, 1f, 1f)], seen);
    }

    [Fact]
    public void Action_helpers_call_only_set_actions()
    {
        var calls = new List<string>();
        // An extension method can be called on a null reference, which is how the helper can make
        // the null check for its caller. The unset actions must neither throw nor add anything to
        // calls.
        Action? none = null;
        Action<int>? noneWithArgument = null;
        none.InvokeIfNotNull();
        noneWithArgument.InvokeIfNotNull(3);
        ((Action)(() => calls.Add("plain"))).InvokeIfNotNull();
        ((Action<int>)(n => calls.Add($"with {n}"))).InvokeIfNotNull(3);
        Assert.Equal(["plain", "with 3"], calls);
    }
}
