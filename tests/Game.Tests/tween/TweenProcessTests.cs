/*
 * Runs tweens inside an EngineRuntime and checks what the caller's functions see: which values
 * arrive, on which frame, whether the completion runs, and what happens when one of those
 * functions throws. Each test starts its tweens through the static calls of TweenScheduler and
 * then moves time by hand with rt.Step. The scheduler's first pass advances nothing, so a test
 * either uses that pass up before it starts its tween or counts it among its frames. Results are
 * gathered in lists and counters and asserted after the steps, because an exception thrown inside
 * an update action is swallowed and only drops the tween.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;
using TweenScheduler = Veltrano.Tools.Tween.Tween;

namespace Veltrano.Quorvex.Tests.Tween;

/// <summary>One running tween from its start to its end, as the caller sees it.</summary>
public class TweenProcessTests
{
    private const float Step = 0.25f; // exact in binary, so clock sums stay exact

    // Makes the scheduler and runs its first pass (which advances nothing), so a tween started
    // afterwards hands over its first value one step after its start.
    private static void Warm(EngineRuntime rt)
    {
        // Reading instance creates the scheduler. Without this the step would have no scheduler to
        // run, and the idle first pass would still lie ahead of the tween under test.
        _ = TweenScheduler.instance;
        rt.Step(Step);
    }

    [Fact]
    public void Zero_duration_hands_over_exactly_the_target_on_the_first_advanced_frame_then_completes()
    {
        using var rt = new EngineRuntime();
        var values = new List<float>();
        var completions = 0;
        var id = TweenScheduler.TweenFloat(values.Add, 2f, 7.3f, 0f, callback: () => completions++);

        rt.Step(Step); // the scheduler's first pass advances nothing
        Assert.Empty(values);
        rt.Step(Step);
        // A single value, equal to 7.3 without tolerance. Elapsed time over a duration of zero has
        // no usable result, so the target has to be handed over as it is.
        Assert.Equal([7.3f], values);
        Assert.Equal(1, completions);
        Assert.False(TweenScheduler.TweenIsActive(id));
    }

    [Fact]
    public void Values_are_read_when_the_delay_runs_out_and_handed_over_from_the_next_frame()
    {
        using var rt = new EngineRuntime();
        var source = 0f;
        var reads = new List<float>();
        var values = new List<float>();
        // Both getters depend on source, which shows that they are read together. At the end of
        // the delay source is 20, so the tween runs from 20 to 21; a target read one frame later
        // would be 31 and make the first value 20 + 11 × 0.25 = 22.75.
        TweenScheduler.TweenFloat(values.Add, () => { reads.Add(source); return source; }, () => source + 1f,
            duration: 1f, delay: 0.5f, tweenType: TweenType.Linear);

        rt.Step(Step);            // first pass: nothing
        source = 10f;
        rt.Step(Step);            // delay 0.25 left
        Assert.Empty(reads);
        source = 20f;
        rt.Step(Step);            // delay runs out: values read, nothing handed over
        Assert.Equal([20f], reads);
        Assert.Empty(values);
        source = 30f;             // too late to matter
        rt.Step(Step);
        Assert.Equal([20.25f], values); // one step after the start recorded when the delay ran out
        rt.Step(Step);
        Assert.Equal(20.5f, values[^1]);
        // Still one entry after two updates: the start getter is called once and its result is
        // kept for the rest of the run.
        Assert.Equal([20f], reads);
    }

    [Theory]
    [InlineData(true, 1f, 4)]
    [InlineData(true, 0.5f, 8)]
    [InlineData(false, 0.5f, 4)]
    [InlineData(false, 0f, 4)]
    public void Elapsed_time_is_measured_on_the_chosen_clock_from_the_tween_s_own_start(bool scaled, float timeScale, int framesToEnd)
    {
        using var rt = new EngineRuntime();
        TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 0f); // the scheduler exists and has had its first pass
        // Puts the clock far beyond the duration of 1 s before the tween starts. A tween measured
        // from time zero, and not from its own start, would finish on its first frame.
        for (var i = 0; i < 4; i++) rt.Step(25f);   // 100 s into the game
        Time.TimeScale = timeScale;

        var values = new List<float>();
        var done = false;
        TweenScheduler.TweenFloat(values.Add, 0f, 1f, 1f, callback: () => done = true, scaledTime: scaled, tweenType: TweenType.Linear);
        var frames = 0;
        // The limit of 20 frames turns a tween that never completes into a wrong frame count
        // instead of an endless loop.
        while (!done && frames < 20) { rt.Step(Step); frames++; }

        Assert.Equal(framesToEnd, frames);
        var perFrame = Step * (scaled ? timeScale : 1f);
        // At half speed a scaled frame is worth 0.125 s, so the values are 0.125 to 0.875 and the
        // target comes on the eighth frame. An unscaled tween ignores the scale and needs four
        // frames, even at scale 0. The last value is appended separately because it is the target,
        // not a product.
        var expected = Enumerable.Range(1, framesToEnd - 1).Select(i => i * perFrame).Append(1f);
        Assert.Equal(expected, values);
    }

    [Theory]
    [InlineData(true, 1f, 3)]     // 0.5 s of delay is two frames; the first value comes the frame after
    [InlineData(true, 0.5f, 5)]   // at half speed 0.5 s of game time takes four frames
    [InlineData(false, 0.5f, 3)]
    [InlineData(false, 0f, 3)]    // a paused game does not hold back an unscaled tween
    public void A_delay_is_counted_on_the_clock_the_tween_runs_on(bool scaled, float timeScale, int framesToFirstValue)
    {
        using var rt = new EngineRuntime();
        TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 0f); // the scheduler exists and has had its first pass
        rt.Step(Step);
        Time.TimeScale = timeScale;

        var values = new List<float>();
        TweenScheduler.TweenFloat(values.Add, 0f, 1f, 1f, delay: 0.5f, scaledTime: scaled, tweenType: TweenType.Linear);
        var frames = 0;
        while (values.Count == 0 && frames < 20) { rt.Step(Step); frames++; }

        Assert.Equal(framesToFirstValue, frames);
        // The first value is worth exactly one frame, so elapsed time starts at zero when the
        // delay runs out and the delay itself is not counted. In the half-speed case that is 0.125
        // after four frames of waiting.
        Assert.Equal(Step * (scaled ? timeScale : 1f), values[0]);
    }

    [Fact]
    public void Integer_tweens_hand_over_whole_numbers_rounding_halves_to_even()
    {
        using var rt = new EngineRuntime();
        Warm(rt);
        var values = new List<int>();
        TweenScheduler.TweenInt(values.Add, 0, 5, 2f, tweenType: TweenType.Linear);
        // Eight frames of 0.25 s cover the 2 s. The two extra frames show that nothing more is
        // handed over after the target.
        for (var i = 0; i < 10; i++) rt.Step(Step);
        // linear values 0.625, 1.25, 1.875, 2.5, 3.125, 3.75, 4.375, then the target
        Assert.Equal([1, 1, 2, 2, 3, 4, 4, 5], values);
    }

    [Fact]
    public void Quaternion_tweens_ease_components_without_renormalising_and_end_exactly_on_the_target()
    {
        using var rt = new EngineRuntime();
        Warm(rt);
        var from = Quaternion.Identity;
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); // (0, 0, 1, 0)
        var values = new List<Quaternion>();
        TweenScheduler.TweenQuaternion(values.Add, from, to, 1f, tweenType: TweenType.Linear);
        for (var i = 0; i < 6; i++) rt.Step(Step);

        Assert.Equal(4, values.Count);
        var mid = values[1];
        // Halfway, Z and W are both 0.5, which gives a length of about 0.707. A renormalised or
        // spherical blend would have length 1, so receivers must expect quaternions that are not
        // of unit length until the target arrives.
        Assert.Equal(new Quaternion(0f, 0f, to.Z * 0.5f, 0.5f), mid);
        Assert.True(mid.Length() < 0.75f);
        Assert.Equal(to, values[^1]);
    }

    [Fact]
    public void Every_value_type_runs_from_its_start_to_its_exact_target()
    {
        using var rt = new EngineRuntime();
        Warm(rt);
        var v2 = new List<Vector2>();
        var v3 = new List<Vector3>();
        var v4 = new List<Vector4>();
        var colors = new List<Color>();
        // The calls below use different overloads on purpose: plain values, a getter for the start
        // only, and getters for both ends.
        TweenScheduler.TweenVector2(v2.Add, Vector2.Zero, new Vector2(4f, -4f), 1f, tweenType: TweenType.Linear);
        TweenScheduler.TweenVector3(v3.Add, () => Vector3.One, new Vector3(5f, 3f, 1f), 1f, tweenType: TweenType.Linear);
        TweenScheduler.TweenVector4(v4.Add, () => Vector4.Zero, () => new Vector4(4f, 8f, 12f, 16f), 1f, tweenType: TweenType.Linear);
        TweenScheduler.TweenColor(colors.Add, Color.Black, Color.White, 1f, tweenType: TweenType.Linear);
        for (var i = 0; i < 6; i++) rt.Step(Step);

        Assert.Equal([new(1f, -1f), new(2f, -2f), new(3f, -3f), new(4f, -4f)], v2);
        Assert.Equal([new(2f, 1.5f, 1f), new(3f, 2f, 1f), new(4f, 2.5f, 1f), new(5f, 3f, 1f)], v3);
        Assert.Equal(new Vector4(2f, 4f, 6f, 8f), v4[1]);
        // Black and white both have alpha 1, so alpha stays at 1 while the other components are
        // halfway.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), colors[1]);
        Assert.Equal(Color.White, colors[^1]);
    }

    [Fact]
    public void Custom_families_shape_the_distance_by_the_caller_s_curve()
    {
        using var rt = new EngineRuntime();
        Warm(rt);
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)); // up, then flat
        var values = new List<float>();
        var colors = new List<Color>();
        TweenScheduler.TweenFloatCustom(values.Add, 0f, 8f, 1f, curve);
        TweenScheduler.TweenColorCustom(colors.Add, Color.Clear, Color.White, 1f, curve);
        for (var i = 0; i < 6; i++) rt.Step(Step);

        // The first value is taken from the curve itself, since its shape between two keys depends
        // on the tangents. From half time on the curve is at 1, so the whole distance of 8 is
        // already covered and the later frames repeat it.
        Assert.Equal([8f * curve.Evaluate(0.25f), 8f, 8f, 8f], values);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), colors[1]);
    }

    /// <summary>
    /// Names the part of the call that is broken in a test case: a getter or an action that throws,
    /// a function passed as null, or a custom tween without a curve.
    /// </summary>
    public enum Fault { StartGetter, TargetGetter, UpdateAction, NoUpdateAction, CustomWithoutCurve, NoStartFunction, NoTargetFunction }

    [Theory]
    [InlineData(Fault.StartGetter, 0f)]
    [InlineData(Fault.TargetGetter, 0f)]
    [InlineData(Fault.StartGetter, 0.5f)]
    [InlineData(Fault.UpdateAction, 0f)]
    [InlineData(Fault.UpdateAction, 0.5f)]
    [InlineData(Fault.NoUpdateAction, 0f)]
    [InlineData(Fault.NoUpdateAction, 0.5f)]
    [InlineData(Fault.CustomWithoutCurve, 0f)]
    [InlineData(Fault.NoStartFunction, 0f)]
    [InlineData(Fault.NoTargetFunction, 0.5f)]
    public void A_failing_getter_or_update_action_drops_the_tween_silently(Fault fault, float delay)
    {
        using var rt = new EngineRuntime();
        var updates = 0;
        var completions = 0;
        // The counter goes up before the throw, so a failing action still records how often it was
        // called.
        Action<float>? update = fault switch
        {
            Fault.UpdateAction => _ => { updates++; throw new InvalidOperationException("boom"); },
            Fault.NoUpdateAction => null,
            _ => _ => updates++,
        };
        Func<float>? start = fault switch
        {
            Fault.StartGetter => () => throw new InvalidOperationException("no start"),
            Fault.NoStartFunction => null,
            _ => () => 0f,
        };
        Func<float>? target = fault switch
        {
            Fault.TargetGetter => () => throw new InvalidOperationException("no target"),
            Fault.NoTargetFunction => null,
            _ => () => 1f,
        };

        // a function left out is a function that fails, not a zero start or target
        var id = fault switch
        {
            Fault.CustomWithoutCurve => TweenScheduler.TweenFloatCustom(update, start, target, 1f, null, delay, () => completions++),
            Fault.NoStartFunction => TweenScheduler.TweenFloat(update, start, 1f, 1f, delay, () => completions++),
            Fault.NoTargetFunction => TweenScheduler.TweenValue(update, start, target, 1f, delay, () => completions++),
            _ => TweenScheduler.TweenFloat(update, start, target, 1f, delay, () => completions++),
        };
        // A faulty tween gets an id as well, even if it is dropped at once. A positive id
        // therefore does not prove that the tween is running.
        Assert.True(id > 0);

        // Twelve frames are 3 s, well past the longest case of 0.5 s delay and 1 s duration. A
        // tween that had survived its fault would have completed by then.
        for (var i = 0; i < 12; i++) rt.Step(Step);
        Assert.False(TweenScheduler.TweenIsActive(id));
        Assert.Equal(0, completions);
        // Only the throwing action may have been called, and only once. In the other cases the
        // fault lies before the first update, or there is no action to call.
        Assert.True(updates <= (fault == Fault.UpdateAction ? 1 : 0), "a dropped tween is not updated again");
        Assert.Equal(0, TweenScheduler.instance.activeTweenCount);
        // A dropped tween gives its process back to the pool just as a finished one does, so
        // faults do not use up processes.
        Assert.Equal(1, TweenScheduler.instance.dormantTweenCount);
    }

    [Fact]
    public void A_failing_final_update_still_completes()
    {
        using var rt = new EngineRuntime();
        var completions = 0;
        // Throws only on the value 1, which is the target handed over at the end. A failure at
        // that point does not cancel the completion, unlike a failure during the run, which drops
        // the tween.
        TweenScheduler.TweenFloat(v => { if (v == 1f) throw new InvalidOperationException("end"); }, 0f, 1f, 0.5f, callback: () => completions++);
        for (var i = 0; i < 5; i++) rt.Step(Step);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenScheduler.instance.activeTweenCount);
    }

    [Fact]
    public void The_completion_action_runs_once_even_when_it_stops_its_own_tween()
    {
        using var rt = new EngineRuntime();
        var completions = 0;
        // Declared before the call because the completion needs the id that the call returns. The
        // lambda captures the variable and reads it only when the completion runs.
        var id = 0;
        id = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 0.25f, callback: () =>
        {
            completions++;
            // Passing true asks for the completion while it is already running. If the scheduler
            // did not rule that out, the action would call itself again and again.
            TweenScheduler.StopTween(id, true);
        });
        for (var i = 0; i < 4; i++) rt.Step(Step);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenScheduler.instance.activeTweenCount);
        // The process has to enter the pool once, although both the stop and the normal end would
        // release it. Pooled twice, it could be given to two tweens at the same time.
        Assert.Equal(1, TweenScheduler.instance.dormantTweenCount);
    }

    [Fact]
    public void A_completion_that_stops_itself_and_starts_a_new_tween_on_the_reused_process_leaves_the_new_one_running()
    {
        using var rt = new EngineRuntime();
        var id = 0;
        var next = 0;
        var nextValues = new List<float>();
        id = TweenScheduler.TweenFloat(_ => { }, 0f, 1f, 0f, callback: () =>
        {
            TweenScheduler.StopTween(id);   // releases the process at once...
            next = TweenScheduler.TweenFloat(nextValues.Add, 5f, 6f, 1f, tweenType: TweenType.Linear); // ...which this takes again
        });
        rt.Step(Step);
        rt.Step(Step);
        // When the completion returns, the process already belongs to the new tween. The scheduler
        // must notice this and not release it a second time, or the new tween would end here.
        Assert.True(TweenScheduler.TweenIsActive(next));
        for (var i = 0; i < 6; i++) rt.Step(Step);
        // The leading 5 comes from the pass in which the tween was started: it is advanced in that
        // same pass with no time elapsed, and then moves on by 0.25 per frame.
        Assert.Equal([5f, 5.25f, 5.5f, 5.75f, 6f], nextValues);
    }

    [Fact]
    public void A_stopped_tween_keeps_the_last_value_it_handed_over()
    {
        using var rt = new EngineRuntime();
        Warm(rt);
        var last = -1f;
        var id = TweenScheduler.TweenFloat(v => last = v, 0f, 1f, 1f, tweenType: TweenType.Linear);
        rt.Step(Step);
        rt.Step(Step);
        // By now 0.25 and 0.5 have been handed over. Stopping neither jumps to the target nor goes
        // back to the start, and the two steps that follow show that no late value arrives.
        TweenScheduler.StopTween(id);
        rt.Step(Step);
        rt.Step(Step);
        Assert.Equal(0.5f, last);
    }

    /// <summary>
    /// Custom stays out because the expected values below come from Estimate without a curve.
    /// </summary>
    public static TheoryData<TweenType> EasedKinds()
    {
        var kinds = new TheoryData<TweenType>();
        for (var k = TweenType.Linear; k <= TweenType.SoftEaseOutSept; k++) kinds.Add(k);
        return kinds;
    }

    [Theory]
    [MemberData(nameof(EasedKinds))]
    public void Every_running_value_is_exactly_what_the_easing_function_gives_at_the_elapsed_time(TweenType kind)
    {
        // uneven durations, frame steps and clocks, so the pass's own arithmetic shows if it rounds differently
        using var rt = new EngineRuntime();
        Warm(rt);
        // The seed is fixed for each kind, so a failing case comes back with the same durations,
        // ranges and frame steps.
        var random = new System.Random(4711 + (int)kind);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var checkedValues = 0;
        // a failing assertion inside an update action would only drop its tween: collect instead
        var wrong = new List<string>();
        for (var n = 0; n < 60; n++)
        {
            // The clock changes in a cycle of 3, short durations come in a cycle of 7 and value
            // types in a cycle of 4, so they mix instead of always meeting in the same pairs.
            // Durations below 0.05 s can be over within a single frame.
            var scaled = n % 3 == 0;
            var duration = n % 7 == 0 ? Next(0.01f, 0.05f) : Next(0.1f, 40f);
            var from = new Vector4(Next(-50f, 50f), Next(-1f, 1f), Next(0f, 1e4f), Next(-3f, 3f));
            var to = new Vector4(Next(-50f, 50f), Next(-1f, 1f), Next(0f, 1e4f), Next(-3f, 3f));
            // Filled in only after the tween has been started. That is in time, since no value is
            // handed over before the next Step, and each round of the loop has its own variable
            // for its own tween.
            var startedAt = 0f;
            float Elapsed() => (scaled ? Time.TimeSinceStart : Time.UnscaledTime) - startedAt;
            // Computed at the moment of the hand-over from the same clock the tween uses. The
            // comparison has no tolerance, so the scheduler has to arrive at the same float as
            // Estimate.
            float Expected(float a, float b) => BaseTween.Estimate(kind, a, b, Elapsed(), duration);
            void Check(float value, float a, float b)
            {
                if (Elapsed() >= duration) return; // the final value is the target itself
                // The R format prints enough digits to tell neighbouring floats apart; with fewer,
                // both numbers in the message could look the same.
                if (Expected(a, b) != value) wrong.Add($"{Expected(a, b):R} expected, {value:R} at {Elapsed():R} of {duration:R}");
                checkedValues++;
            }
            switch (n % 4)
            {
                case 0:
                    TweenScheduler.TweenFloat(v => Check(v, from.X, to.X), from.X, to.X, duration, scaledTime: scaled, tweenType: kind);
                    break;
                case 1:
                    TweenScheduler.TweenColor(c =>
                    {
                        Check(c.R, from.X, to.X); Check(c.G, from.Y, to.Y); Check(c.B, from.Z, to.Z); Check(c.A, from.W, to.W);
                    }, new Color(from.X, from.Y, from.Z, from.W), new Color(to.X, to.Y, to.Z, to.W), duration, scaledTime: scaled, tweenType: kind);
                    break;
                case 2:
                    TweenScheduler.TweenVector3(v =>
                    {
                        Check(v.X, from.X, to.X); Check(v.Y, from.Y, to.Y); Check(v.Z, from.Z, to.Z);
                    }, new Vector3(from.X, from.Y, from.Z), new Vector3(to.X, to.Y, to.Z), duration, scaledTime: scaled, tweenType: kind);
                    break;
                default:
                    TweenScheduler.TweenInt(v =>
                    {
                        if (Elapsed() >= duration) return;
                        // The ends are rounded first because TweenInt receives whole numbers. The
                        // easing itself is done in floats and only the result is rounded, with
                        // halves going to the even side, so 2.5 gives 2.
                        var expected = (int)MathF.Round(Expected(MathF.Round(from.Z), MathF.Round(to.Z)), MidpointRounding.ToEven);
                        if (expected != v) wrong.Add($"{expected} expected, {v} at {Elapsed():R} of {duration:R}");
                        checkedValues++;
                    }, (int)MathF.Round(from.Z), (int)MathF.Round(to.Z), duration, scaledTime: scaled, tweenType: kind);
                    break;
            }
            // Taken before the clock moves again, so it is the time at which the tween without a
            // delay started.
            startedAt = scaled ? Time.TimeSinceStart : Time.UnscaledTime;
            // A new speed for every frame drives the scaled and unscaled clocks apart, so a tween
            // measured on the wrong clock shows up as a wrong value.
            Time.TimeScale = Next(0.3f, 2f);
            rt.Step(Next(0.001f, 0.4f));
        }
        // Lets the remaining tweens run out while frames and speeds stay uneven. Frames average
        // about 0.2 s, so 400 of them cover about 80 s, against a longest duration of 40 s, and
        // the limit keeps a stuck tween from looping forever.
        for (var i = 0; i < 400 && TweenScheduler.instance.activeTweenCount > 0; i++)
        {
            Time.TimeScale = Next(0.3f, 2f);
            rt.Step(Next(0.001f, 0.4f));
        }
        Assert.Empty(wrong);
        Assert.Equal(0, TweenScheduler.instance.activeTweenCount);
        // Keeps the test from passing on an empty list merely because hardly anything was
        // compared, since values at or after the end are skipped.
        Assert.True(checkedValues > 1000, $"only {checkedValues} values were checked");
    }
}
