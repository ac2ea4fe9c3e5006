/*
 * Checks the easing functions of BaseTween as plain arithmetic, without creating an engine
 * runtime. Most theories take their kinds from EasedKinds and go through BaseTween.Estimate, which
 * picks a formula by kind; the vector and colour overloads are then compared with that same scalar
 * result. Exact equality is used where a boundary or the rounding is part of the contract, and a
 * number of decimals where small float errors are accepted. The last tests cover two curve
 * helpers: GetAnimCurveKeys, which samples a kind into pairs of time and value, and CheckCurve,
 * which keeps or replaces a caller's curve.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex.Tests.Tween;

public class BaseTweenTests
{
    /// <summary>
    /// Counts through the enumeration from Linear to SoftEaseOutSept, so it relies on those members
    /// being consecutive. Custom lies outside that range; it needs a curve, which the theories
    /// using this list do not supply.
    /// </summary>
    public static TheoryData<TweenType> EasedKinds()
    {
        var data = new TheoryData<TweenType>();
        for (var k = TweenType.Linear; k <= TweenType.SoftEaseOutSept; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(EasedKinds))]
    public void Every_kind_gives_exactly_the_start_before_the_start_and_the_end_at_or_after_the_end(TweenType kind)
    {
        // Zero belongs to the "before" side. No precision is given, so the start has to come back
        // bit for bit, even for kinds whose formula would leave the range at a negative time.
        foreach (var time in new[] { -5f, -0.001f, 0f })
            Assert.Equal(3.7f, BaseTween.Estimate(kind, 3.7f, -1.3f, time, 2f));
        // A time equal to the duration already counts as finished. The end has to be returned as
        // it is, because computing 3.7 + (−5) × 1 in floats could round away from −1.3.
        foreach (var time in new[] { 2f, 2.0001f, 100f })
            Assert.Equal(-1.3f, BaseTween.Estimate(kind, 3.7f, -1.3f, time, 2f));
    }

    [Theory]
    [MemberData(nameof(EasedKinds))]
    public void Every_kind_stays_continuous_where_its_pieces_meet(TweenType kind)
    {
        // a jump between pieces (a wrong break point or factor) shows as a large step between neighbours
        var previous = BaseTween.Estimate(kind, 0f, 1f, 0f, 1f);
        // The limit of 0.02 leaves room for steep but unbroken curves. EaseInOutSept, for
        // instance, has slope 7 at its middle and so moves about 0.0035 in one step of 1/2000.
        for (var i = 1; i <= 2000; i++)
        {
            var value = BaseTween.Estimate(kind, 0f, 1f, i / 2000f, 1f);
            Assert.True(MathF.Abs(value - previous) < 0.02f, $"{kind} jumps from {previous} to {value} at {i / 2000f}");
            previous = value;
        }
    }

    /// <summary>
    /// Several rows can be checked by hand: EaseOutQuint at 0.5 is 1 − 0.5⁵ = 0.96875, and
    /// EaseInOutCubed at 0.25 is 4 × 0.25³ = 0.0625. Overshoot at 0.8567 is at its peak, where the
    /// squared offset is zero and 1.1 is left.
    /// </summary>
    [Theory]
    [InlineData(TweenType.EaseOutQuint, 0.5f, 0.96875f)]
    [InlineData(TweenType.EaseOutCubed, 0.5f, 0.875f)]
    [InlineData(TweenType.Bounce, 0.5f, 0.1975f)]
    [InlineData(TweenType.Bounce, 0.875f, 0.875f)]
    [InlineData(TweenType.Overshoot, 0.8567f, 1.1f)]
    [InlineData(TweenType.EaseInOutCubed, 0.5f, 0.5f)]
    [InlineData(TweenType.EaseInOutCubed, 0.25f, 0.0625f)]
    [InlineData(TweenType.SoftEaseOutCubed, 0.5f, 0.7114f)]
    [InlineData(TweenType.SoftEaseOutQuint, 0.5f, 0.90125f)]
    [InlineData(TweenType.SoftEaseOutSept, 0.5f, 0.98026f)]
    [InlineData(TweenType.Linear, 0.3f, 0.3f)]
    [InlineData(TweenType.EaseInCubed, 0.5f, 0.125f)]
    [InlineData(TweenType.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(TweenType.EaseInSept, 0.5f, 0.0078125f)]
    [InlineData(TweenType.EaseOutSept, 0.5f, 0.9921875f)]
    [InlineData(TweenType.EaseInOutQuint, 0.25f, 0.015625f)]
    [InlineData(TweenType.EaseInOutSept, 0.75f, 0.99609375f)]
    public void Kinds_give_their_listed_values_from_0_to_1(TweenType kind, float p, float expected)
    {
        // The second assertion catches a formula that only works on the unit range. Linear at 0.3
        // becomes time 1.2 of 4 between 10 and 14 and must give 10 + 4 × 0.3 = 11.2; it is held to
        // one decimal less because float error grows with the size of the values.
        Assert.Equal(expected, BaseTween.Estimate(kind, 0f, 1f, p, 1f), 5);
        // the same shape scaled onto another range and duration
        Assert.Equal(10f + 4f * expected, BaseTween.Estimate(kind, 10f, 14f, p * 4f, 4f), 4);
    }

    // Points where squaring the offset before scaling it rounds differently from scaling first;
    // these two pieces are plain single-precision products, so the results are exact everywhere.
    [Theory]
    [InlineData(0.65f, 0.81374323f)]  // 1.1 − 6.7 × (p − 0.8567)²
    [InlineData(0.861f, 1.0966051f)]  // 1 + 5 × (p − 1)²
    public void Overshoot_squares_before_it_scales(float p, float expected)
    {
        // One point lies on each piece: on the rise, 1.1 − 6.7 × 0.2067² is about 0.81374, and on
        // the way back, 1 + 5 × 0.139² is about 1.09661. Without a precision argument a difference
        // in the last bit fails the test.
        Assert.Equal(expected, BaseTween.Overshoot(0f, 1f, p, 1f));
    }

    [Fact]
    public void Bounce_reaches_the_end_early_on_the_first_piece_and_Overshoot_settles_back()
    {
        // Bounce has all but arrived just before 0.75, touches the end there, and dips again to
        // 0.875 at time 0.875 before it returns to 1. Overshoot comes from the other side: at 0.95
        // it is still 1 + 5 × 0.05² = 1.0125.
        Assert.Equal(0.9998f, BaseTween.Bounce(0f, 1f, 0.74999f, 1f), 3);
        Assert.Equal(1f, BaseTween.Bounce(0f, 1f, 0.75f, 1f), 6);
        Assert.Equal(1f, BaseTween.Bounce(0f, 1f, 1f, 1f));
        Assert.True(BaseTween.Overshoot(0f, 1f, 0.95f, 1f) > 1f);
        Assert.Equal(1f, BaseTween.Overshoot(0f, 1f, 1f, 1f));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    [InlineData(100)]
    public void Estimate_outside_the_enumeration_gives_zero(int number)
    {
        Assert.Equal(0f, BaseTween.Estimate((TweenType)number, 5f, 9f, 0.5f, 1f));
        // Time 2 is past the duration of 1, where a known kind would return the end value 9. An
        // unknown number must give 0 here too, so the shortcut for finished times may not be taken
        // before the kind is recognised.
        Assert.Equal(0f, BaseTween.Estimate((TweenType)number, 5f, 9f, 2f, 1f));
    }

    [Fact]
    public void Custom_follows_the_curve_at_unclamped_normalised_time_and_needs_a_curve()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(2f, 4f, 2f, 2f)); // the line y = 2x
        Assert.Equal(10f + 10f * 1f, BaseTween.Estimate(TweenType.Custom, 10f, 20f, 1f, 2f, curve), 5);   // curve(0.5) = 1
        // Time 3 is past the duration of 2, yet the result is 40 and not the end value 20. A
        // caller that wants to finish on the target has to stop at the duration itself.
        Assert.Equal(10f + 10f * 3f, BaseTween.Estimate(TweenType.Custom, 10f, 20f, 3f, 2f, curve), 5);   // curve(1.5) = 3
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentNullException, so only the family of the exception is fixed.
        Assert.ThrowsAny<ArgumentException>(() => BaseTween.Estimate(TweenType.Custom, 0f, 1f, 0.5f, 1f));
    }

    [Fact]
    public void Sin_is_the_start_plus_amplitude_times_the_cosine_for_every_overload()
    {
        // At angle 0 the cosine is 1, which gives 1 + 2 = 3 exactly. The line for π needs a
        // tolerance, since MathF.PI is only the nearest float to π.
        Assert.Equal(3f, BaseTween.Sin(1f, 2f, 0f));
        Assert.Equal(1f - 2f, BaseTween.Sin(1f, 2f, MathF.PI), 5);
        Assert.Equal(new Vector2(3f, 7f), BaseTween.Sin(new Vector2(1f, 2f), new Vector2(2f, 5f), 0f));
        Assert.Equal(new Vector3(3f, 7f, -1f), BaseTween.Sin(new Vector3(1f, 2f, 0f), new Vector3(2f, 5f, -1f), 0f));
        Assert.Equal(new Color(1f, 2f, 3f, 4f), BaseTween.Sin(new Color(0f, 0f, 0f, 0f), new Color(1f, 2f, 3f, 4f), 0f));
    }

    [Theory]
    [MemberData(nameof(EasedKinds))]
    public void Component_overloads_apply_the_scalar_function_to_each_component(TweenType kind)
    {
        var scalar = ScalarOf(kind);
        // Time 0.3 of 1.2 is a quarter of the way. The components of each vector have different
        // ranges, one of them falling, so an overload that swaps or reuses a component gives a
        // different vector.
        var (t, d) = (0.3f, 1.2f);
        var v2 = Overload<Vector2>(kind, new Vector2(0f, 5f), new Vector2(1f, -5f), t, d);
        Assert.Equal(new Vector2(scalar(0f, 1f, t, d), scalar(5f, -5f, t, d)), v2);
        var v3 = Overload<Vector3>(kind, new Vector3(0f, 5f, 2f), new Vector3(1f, -5f, 8f), t, d);
        Assert.Equal(new Vector3(scalar(0f, 1f, t, d), scalar(5f, -5f, t, d), scalar(2f, 8f, t, d)), v3);
        var c = Overload<Color>(kind, new Color(0f, 1f, 0.2f, 1f), new Color(1f, 0f, 0.8f, 0f), t, d);
        Assert.Equal(new Color(scalar(0f, 1f, t, d), scalar(1f, 0f, t, d), scalar(0.2f, 0.8f, t, d), scalar(1f, 0f, t, d)), c);
    }

    /// <summary>
    /// This side chooses the formula by enumeration value while Overload chooses it by method name.
    /// Agreement between the two therefore ties each kind to the function named for it.
    /// </summary>
    private static Func<float, float, float, float, float> ScalarOf(TweenType kind) =>
        (s, e, t, d) => BaseTween.Estimate(kind, s, e, t, d);

    // finds the overload by the kind's function name, so a miswired overload shows up
    private static T Overload<T>(TweenType kind, T start, T end, float time, float duration)
    {
        // The last arm serves SoftEaseOutSept, but it also catches a kind that has no arm of its
        // own. A kind added to the enumeration needs an arm here, or it is compared with
        // SeptSoftOut.
        var name = kind switch
        {
            TweenType.Linear => "Linear", TweenType.Overshoot => "Overshoot", TweenType.Bounce => "Bounce",
            TweenType.EaseInCubed => "CubeIn", TweenType.EaseInQuint => "QuintIn", TweenType.EaseInSept => "SeptIn",
            TweenType.EaseOutCubed => "CubeOut", TweenType.EaseOutQuint => "QuintOut", TweenType.EaseOutSept => "SeptOut",
            TweenType.EaseInOutCubed => "CubeInOut", TweenType.EaseInOutQuint => "QuintInOut", TweenType.EaseInOutSept => "SeptInOut",
            TweenType.SoftEaseOutCubed => "CubeSoftOut", TweenType.SoftEaseOutQuint => "QuintSoftOut", _ => "SeptSoftOut",
        };
        // The parameter types select the overload for T. If there is none, GetMethod returns null
        // and the next line throws, which fails the test.
        var m = typeof(BaseTween).GetMethod(name, [typeof(T), typeof(T), typeof(float), typeof(float)])!;
        return (T)m.Invoke(null, [start, end, time, duration])!;
    }

    [Fact]
    public void GetAnimCurveKeys_samples_each_kind()
    {
        // A straight line is fully described by its two ends, so Linear gives two pairs where the
        // other kinds give eleven.
        var linear = BaseTween.GetAnimCurveKeys(TweenType.Linear);
        Assert.Equal([[0f, 0f], [1f, 1f]], linear);

        for (var kind = TweenType.Overshoot; kind <= TweenType.SoftEaseOutSept; kind++)
        {
            var keys = BaseTween.GetAnimCurveKeys(kind);
            Assert.Equal(11, keys.Length);
            for (var i = 0; i < 11; i++)
            {
                Assert.Equal(i / 10f, keys[i][0]);
                // Compared without tolerance, so the samples have to equal what Estimate gives
                // over a range and duration of 1. The last sample falls on the duration and is
                // therefore exactly 1.
                Assert.Equal(BaseTween.Estimate(kind, 0f, 1f, i / 10f, 1f), keys[i][1]);
            }
            Assert.Equal([1f, 1f], keys[10]);
            Assert.Equal([0f, 0f], keys[0]);
        }

        // Neither has a formula to sample: Custom comes without a curve here and 42 is no kind.
        // Both still get eleven evenly spaced times, with value 0 throughout, and Custom does not
        // throw as it does in Estimate.
        foreach (var blank in new[] { TweenType.Custom, (TweenType)42 })
        {
            var keys = BaseTween.GetAnimCurveKeys(blank);
            Assert.Equal(11, keys.Length);
            Assert.All(keys, k => Assert.Equal(0f, k[1]));
            Assert.Equal([1f, 0f], keys[10]);
        }
    }

    /// <summary>
    /// The cases are no key at all, a single key, a last key at 0.9 instead of 1, and a first key
    /// at 0.1 instead of 0.
    /// </summary>
    public static TheoryData<Keyframe[]> CurvesToReplace() => new()
    {
        { Array.Empty<Keyframe>() },
        { new[] { new Keyframe(0f, 0.5f) } },
        { new[] { new Keyframe(0f, 0f), new Keyframe(0.9f, 1f) } },
        { new[] { new Keyframe(0.1f, 0f), new Keyframe(1f, 1f) } },
    };

    [Theory]
    [MemberData(nameof(CurvesToReplace))]
    public void CheckCurve_replaces_a_curve_that_does_not_run_from_0_to_1(Keyframe[] keys)
    {
        var given = new AnimationCurve(keys);
        var checkedCurve = BaseTween.CheckCurve(given);
        Assert.NotSame(given, checkedCurve);
        Assert.Equal([new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)], checkedCurve.Keys);
        // A null curve is accepted and replaced as well. Each call returns a curve of its own, so
        // changing one replacement does not change another.
        Assert.NotSame(BaseTween.CheckCurve(null), BaseTween.CheckCurve(null));
    }

    [Fact]
    public void CheckCurve_keeps_a_curve_that_runs_from_0_to_1()
    {
        // Only the times of the first and last key decide. The values 0.2, 3 and 0.7 neither start
        // at 0 nor end at 1, and still the same instance comes back.
        var given = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.4f, 3f), new Keyframe(1f, 0.7f));
        Assert.Same(given, BaseTween.CheckCurve(given));
    }
}
