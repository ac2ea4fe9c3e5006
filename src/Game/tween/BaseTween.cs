using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

/// <summary>
/// The easing functions: stateless, single precision, allocation free. Each maps a start value,
/// an end value, the time since the start and the duration to the eased value at that time.
/// Running tweens call <see cref="Estimate"/> once per value component on every frame.
/// </summary>
public static partial class BaseTween
{
    private const float TwoPi = 6.2831855f;

    // ---- the single entry point of running tweens ----

    /// <summary>
    /// The eased value of one component. <see cref="TweenType.Custom"/> shapes the distance by
    /// <paramref name="curve"/> at time ÷ duration (unclamped); a number outside the enumeration gives 0.
    /// </summary>
    public static float Estimate(TweenType type, float startValue, float endValue, float time, float duration, AnimationCurve? curve = null)
    {
        switch (type)
        {
            case TweenType.Custom:
                if (curve is null) throw new ArgumentNullException(nameof(curve), "a custom tween needs a curve");
                return startValue + (endValue - startValue) * curve.Evaluate(time / duration);
            case TweenType.Linear: return Linear(startValue, endValue, time, duration);
            case TweenType.Overshoot: return Overshoot(startValue, endValue, time, duration);
            case TweenType.Bounce: return Bounce(startValue, endValue, time, duration);
            case TweenType.EaseInCubed: return CubeIn(startValue, endValue, time, duration);
            case TweenType.EaseInQuint: return QuintIn(startValue, endValue, time, duration);
            case TweenType.EaseInSept: return SeptIn(startValue, endValue, time, duration);
            case TweenType.EaseOutCubed: return CubeOut(startValue, endValue, time, duration);
            case TweenType.EaseOutQuint: return QuintOut(startValue, endValue, time, duration);
            case TweenType.EaseOutSept: return SeptOut(startValue, endValue, time, duration);
            case TweenType.EaseInOutCubed: return CubeInOut(startValue, endValue, time, duration);
            case TweenType.EaseInOutQuint: return QuintInOut(startValue, endValue, time, duration);
            case TweenType.EaseInOutSept: return SeptInOut(startValue, endValue, time, duration);
            case TweenType.SoftEaseOutCubed: return CubeSoftOut(startValue, endValue, time, duration);
            case TweenType.SoftEaseOutQuint: return QuintSoftOut(startValue, endValue, time, duration);
            case TweenType.SoftEaseOutSept: return SeptSoftOut(startValue, endValue, time, duration);
            default: return 0f;
        }
    }

    /// <summary>startValue + amplitude × cos(time), time in radians; no duration, no clamping.</summary>
    public static float Sin(float startValue, float amplitude, float time) => startValue + amplitude * MathF.Cos(time);

    // ---- whole-duration kinds ----

    public static float Linear(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        return startValue + p * (endValue - startValue);
    }

    public static float Overshoot(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        var d = endValue - startValue;
        if (p < 0.6069f)
        {
            // each square is taken before it is scaled, as the formulas read (the rounding differs)
            var x = TwoPi * (p * p);
            return startValue + d * (1f - MathF.Sin(x) / x);
        }
        if (p < 0.8586f)
        {
            var a = p - 0.8567f;
            return startValue + d * (1.1f - 6.7f * (a * a));
        }
        var b = p - 1f;
        return startValue + d * (1f + 5f * (b * b));
    }

    public static float Bounce(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        var d = endValue - startValue;
        if (p < 0.75f) return startValue + d * 3.16f * Pow4(p);
        var a = p - 0.875f;
        return startValue + d * (0.875f + 8f * a * a);
    }

    public static float CubeIn(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        return startValue + (endValue - startValue) * Pow3(p);
    }

    public static float QuintIn(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        return startValue + (endValue - startValue) * Pow5(p);
    }

    public static float SeptIn(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        return startValue + (endValue - startValue) * Pow7(p);
    }

    public static float CubeOut(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        return startValue + (endValue - startValue) * (1f + Pow3(p - 1f));
    }

    public static float QuintOut(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        return startValue + (endValue - startValue) * (1f + Pow5(p - 1f));
    }

    public static float SeptOut(float startValue, float endValue, float time, float duration)
    {
        if (Whole(startValue, endValue, time, duration, out var p, out var r)) return r;
        return startValue + (endValue - startValue) * (1f + Pow7(p - 1f));
    }

    // ---- half-duration kinds: u runs from 0 to 2 ----

    public static float CubeInOut(float startValue, float endValue, float time, float duration)
    {
        if (Half(startValue, endValue, time, duration, out var u, out var r)) return r;
        var h = (endValue - startValue) * 0.5f;
        return u < 1f ? startValue + h * Pow3(u) : startValue + h * (2f + Pow3(u - 2f));
    }

    public static float QuintInOut(float startValue, float endValue, float time, float duration)
    {
        if (Half(startValue, endValue, time, duration, out var u, out var r)) return r;
        var h = (endValue - startValue) * 0.5f;
        return u < 1f ? startValue + h * Pow5(u) : startValue + h * (2f + Pow5(u - 2f));
    }

    public static float SeptInOut(float startValue, float endValue, float time, float duration)
    {
        if (Half(startValue, endValue, time, duration, out var u, out var r)) return r;
        var h = (endValue - startValue) * 0.5f;
        return u < 1f ? startValue + h * Pow7(u) : startValue + h * (2f + Pow7(u - 2f));
    }

    public static float CubeSoftOut(float startValue, float endValue, float time, float duration)
    {
        if (Half(startValue, endValue, time, duration, out var u, out var r)) return r;
        var h = (endValue - startValue) * 0.5f;
        return u < 0.559f ? startValue + 16f * h * Pow7(u) : startValue + h * (2f + 0.5772f * Pow3(u - 2f));
    }

    public static float QuintSoftOut(float startValue, float endValue, float time, float duration)
    {
        if (Half(startValue, endValue, time, duration, out var u, out var r)) return r;
        var h = (endValue - startValue) * 0.5f;
        return u < 0.497f ? startValue + 16f * h * Pow5(u) : startValue + h * (2f + 0.1975f * Pow5(u - 2f));
    }

    public static float SeptSoftOut(float startValue, float endValue, float time, float duration)
    {
        if (Half(startValue, endValue, time, duration, out var u, out var r)) return r;
        var h = (endValue - startValue) * 0.5f;
        return u < 0.341f ? startValue + 16f * h * Pow3(u) : startValue + h * (2f + 0.03948f * Pow7(u - 2f));
    }

    // ---- curve helpers ----

    /// <summary>
    /// Sample points of a kind for an editor curve: two points for <see cref="TweenType.Linear"/>,
    /// otherwise eleven at times 0, 0.1 … 1 (all values 0 for <see cref="TweenType.Custom"/> and unknown numbers).
    /// </summary>
    public static float[][] GetAnimCurveKeys(TweenType tweenType)
    {
        if (tweenType == TweenType.Linear) return [[0f, 0f], [1f, 1f]];
        var keys = new float[11][];
        var known = tweenType > TweenType.Linear && tweenType <= TweenType.SoftEaseOutSept;
        for (var i = 0; i < keys.Length; i++)
        {
            var t = i / 10f;
            keys[i] = [t, known ? Estimate(tweenType, 0f, 1f, t, 1f) : 0f];
        }
        return keys;
    }

    /// <summary>
    /// The curve itself when it has more than one key and runs from time 0 to time 1;
    /// otherwise a new straight curve from (0, 0) to (1, 1).
    /// </summary>
    public static AnimationCurve CheckCurve(AnimationCurve? curve)
    {
        if (curve is not null)
        {
            var keys = curve.Keys;
            if (keys.Length > 1 && keys[0].Time == 0f && keys[^1].Time == 1f) return curve;
        }
        return new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    }

    // ---- shared steps ----

    private static float ClampTime(float time, float duration) => time < 0f ? 0f : time > duration ? duration : time;

    // Clamps and normalises over the whole duration; true with the exact end values at the ends.
    private static bool Whole(float startValue, float endValue, float time, float duration, out float p, out float result)
    {
        var t = ClampTime(time, duration);
        p = t / duration;
        if (p == 0f) { result = startValue; return true; }
        if (t == duration) { result = endValue; return true; }
        result = 0f;
        return false;
    }

    // The same over half the duration, so u runs from 0 to 2.
    private static bool Half(float startValue, float endValue, float time, float duration, out float u, out float result)
    {
        var t = ClampTime(time, duration);
        u = t / (duration * 0.5f);
        if (u == 0f) { result = startValue; return true; }
        if (t == duration) { result = endValue; return true; }
        result = 0f;
        return false;
    }

    private static float Pow3(float x) => x * x * x;
    private static float Pow4(float x) { var x2 = x * x; return x2 * x2; }
    private static float Pow5(float x) { var x2 = x * x; return x2 * x2 * x; }
    private static float Pow7(float x) { var x2 = x * x; return x2 * x2 * x2 * x; }
}
