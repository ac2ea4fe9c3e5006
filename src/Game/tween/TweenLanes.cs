using System.Runtime.CompilerServices;
using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

/// <summary>The two clocks and their steps, read once per pass.</summary>
internal readonly struct TweenClock(float scaledNow, float unscaledNow, float scaledStep, float unscaledStep)
{
    public readonly float scaledNow = scaledNow;
    public readonly float unscaledNow = unscaledNow;
    public readonly float scaledStep = scaledStep;
    public readonly float unscaledStep = unscaledStep;

    public static TweenClock Read() => new(Time.TimeSinceStart, Time.UnscaledTime, Time.DeltaTime, Time.UnscaledDeltaTime);
}

/// <summary>The value type of a started tween, for the dense pass's hand-over.</summary>
internal enum TweenValueKind : byte { Float, Int, Vector2, Vector3, Vector4, Color, Quaternion }

/// <summary>
/// The started tweens as dense arrays beside the scheduler's active list (same index). Each pass
/// first runs every easing kind's curve over its own tweens in one tight loop (no kind switch, no
/// divide: the duration's reciprocal is kept), then the scheduler hands the values over in start
/// order straight from these arrays: start + factor × shape per component, the process objects
/// untouched. Every value is bit for bit what <see cref="BaseTween.Estimate"/> gives; the first
/// frame (exactly the start value), the end, a custom curve, Bounce and odd durations take the
/// process's general path.
/// </summary>
internal sealed class TweenLanes
{
    internal const byte General = 0, Running = 1, Finished = 2;

    /// <summary>What the hand-over reads of a slot, side by side.</summary>
    internal struct Hand
    {
        public object? update;
        public float shape;
        public float s0, m0;
        public byte state;
        public TweenValueKind kind;
    }

    /// <summary>What the curve pass reads of a slot.</summary>
    private struct Clock
    {
        public float start;
        public float duration;
        // the reciprocal r = 1 / d: q = t × r corrected once by the exact remainder t − q × d (two
        // fused multiply-adds) is exactly the float t ÷ d while nothing underflows (times above 1e-25 s)
        public float inverse;
        public bool scaled;
    }

    /// <summary>The other three components' starts and factors (vectors, colours, quaternions).</summary>
    internal struct More
    {
        public float s1, m1, s2, m2, s3, m3;
    }

    // per slot of the active list
    internal Hand[] hand = new Hand[16];
    internal More[] more = new More[16];
    private Clock[] _clock = new Clock[16];
    private bool[] _dense = new bool[16];
    private TweenType[] _kind = new TweenType[16];
    private int[] _kindPos = new int[16];

    // per easing kind: the slots it holds
    private readonly int[][] _kindSlots = new int[(int)TweenType.SoftEaseOutSept + 1][];
    private readonly int[] _kindCount = new int[(int)TweenType.SoftEaseOutSept + 1];

    internal TweenLanes()
    {
        for (var k = 0; k < _kindSlots.Length; k++) _kindSlots[k] = [];
    }

    internal static bool Serves(TweenType kind) => kind is >= TweenType.Linear and <= TweenType.SoftEaseOutSept and not TweenType.Bounce;

    /// <summary>The in-out and soft-out kinds scale their shape by half the distance.</summary>
    internal static bool IsHalf(TweenType kind) => kind >= TweenType.EaseInOutCubed && kind <= TweenType.SoftEaseOutSept;

    /// <summary>Durations whose reciprocal is a normal number run here; others take the general path.</summary>
    internal static bool Fits(float duration) => float.IsNormal(duration) && duration > 0f && float.IsNormal(1f / duration);

    /// <summary>Room for slots up to <paramref name="slots"/>; a new slot starts on the general path.</summary>
    internal void Ensure(int slots)
    {
        if (slots <= hand.Length) return;
        Resize(Math.Max(slots, hand.Length * 2));
    }

    private void Resize(int size)
    {
        Array.Resize(ref hand, size);
        Array.Resize(ref more, size);
        Array.Resize(ref _clock, size);
        Array.Resize(ref _dense, size);
        Array.Resize(ref _kind, size);
        Array.Resize(ref _kindPos, size);
    }

    /// <summary>Gives back the room of a big board once few tweens run.</summary>
    internal void Trim(int used, int keep)
    {
        var size = Math.Max(16, Math.Max(keep, used));
        if (hand.Length > size * 2) Resize(size);
        for (var k = 0; k < _kindSlots.Length; k++)
            if (_kindSlots[k].Length > 2 * Math.Max(16, Math.Max(keep, _kindCount[k]))) Array.Resize(ref _kindSlots[k], Math.Max(16, _kindCount[k]));
    }

    /// <summary>The slot's tween has started with known values: the dense pass serves it from the next pass on.</summary>
    internal void Join(int slot, TweenType kind, float startTime, float duration, bool scaled, TweenValueKind value, object update,
        float a0, float b0, float a1, float b1, float a2, float b2, float a3, float b3)
    {
        if (_dense[slot]) Leave(slot);
        _dense[slot] = true;
        _kind[slot] = kind;
        _clock[slot] = new Clock { start = startTime, duration = duration, inverse = 1f / duration, scaled = scaled };
        hand[slot] = new Hand { update = update, s0 = a0, m0 = b0, state = General, kind = value };
        more[slot] = new More { s1 = a1, m1 = b1, s2 = a2, m2 = b2, s3 = a3, m3 = b3 };
        var k = (int)kind;
        var list = _kindSlots[k];
        if (_kindCount[k] == list.Length) Array.Resize(ref _kindSlots[k], Math.Max(16, list.Length * 2));
        _kindPos[slot] = _kindCount[k];
        _kindSlots[k][_kindCount[k]++] = slot;
    }

    /// <summary>The slot's tween left (finished, stopped, dropped): the slot is plain again.</summary>
    internal void Leave(int slot)
    {
        hand[slot] = default;
        if (!_dense[slot]) return;
        _dense[slot] = false;
        var k = (int)_kind[slot];
        var list = _kindSlots[k];
        var pos = _kindPos[slot];
        var last = --_kindCount[k];
        if (pos != last)
        {
            var moved = list[last];
            list[pos] = moved;
            _kindPos[moved] = pos;
        }
    }

    /// <summary>The active list closed its holes: slot <paramref name="from"/> is now <paramref name="to"/> (a free slot).</summary>
    internal void Move(int from, int to)
    {
        hand[to] = hand[from];
        hand[from] = default;
        _dense[to] = _dense[from];
        if (!_dense[from]) return;
        _dense[from] = false;
        _kind[to] = _kind[from];
        _clock[to] = _clock[from];
        more[to] = more[from];
        var pos = _kindPos[from];
        _kindPos[to] = pos;
        _kindSlots[(int)_kind[to]][pos] = to;
    }

    /// <summary>Runs every kind's curve over its tweens at the pass's clock readings.</summary>
    internal void Compute(float scaledNow, float unscaledNow)
    {
        for (var k = 1; k < _kindSlots.Length; k++)
        {
            var n = _kindCount[k];
            if (n == 0) continue;
            var slots = _kindSlots[k].AsSpan(0, n);
            switch ((TweenType)k)
            {
                case TweenType.Linear: Run<LinearShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.Overshoot: Run<OvershootShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseInCubed: Run<CubeInShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseInQuint: Run<QuintInShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseInSept: Run<SeptInShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseOutCubed: Run<CubeOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseOutQuint: Run<QuintOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseOutSept: Run<SeptOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseInOutCubed: Run<CubeInOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseInOutQuint: Run<QuintInOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.EaseInOutSept: Run<SeptInOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.SoftEaseOutCubed: Run<CubeSoftOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.SoftEaseOutQuint: Run<QuintSoftOutShape>(slots, scaledNow, unscaledNow); break;
                case TweenType.SoftEaseOutSept: Run<SeptSoftOutShape>(slots, scaledNow, unscaledNow); break;
            }
        }
    }

    private void Run<TShape>(ReadOnlySpan<int> slots, float scaledNow, float unscaledNow) where TShape : struct, IShape
    {
        var clocks = _clock;
        var hands = hand;
        foreach (var i in slots)
        {
            ref readonly var c = ref clocks[i];
            ref var h = ref hands[i];
            var t = (c.scaled ? scaledNow : unscaledNow) - c.start;
            var d = c.duration;
            var r = c.inverse;
            var q = t * r;
            var p = MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(-q, d, t), r, q);
            // the first frame (exactly the start value), the end and tiny times take the general path
            if (t < d && t > 1e-25f && p > 1e-30f)
            {
                h.shape = TShape.Of(p);
                h.state = Running;
            }
            else
            {
                h.state = t < d ? General : Finished;
            }
        }
    }

    private interface IShape
    {
        static abstract float Of(float p);
    }

    // p runs over (0, 1); the in-out and soft-out kinds use u = 2p (exact), as time ÷ half the duration

    private struct LinearShape : IShape { public static float Of(float p) => p; }

    private struct OvershootShape : IShape
    {
        public static float Of(float p)
        {
            if (p < 0.6069f)
            {
                var x = 6.2831855f * (p * p);
                return 1f - MathF.Sin(x) / x;
            }
            if (p < 0.8586f)
            {
                var a = p - 0.8567f;
                return 1.1f - 6.7f * (a * a);
            }
            var b = p - 1f;
            return 1f + 5f * (b * b);
        }
    }

    private struct CubeInShape : IShape { public static float Of(float p) => Pow3(p); }
    private struct QuintInShape : IShape { public static float Of(float p) => Pow5(p); }
    private struct SeptInShape : IShape { public static float Of(float p) => Pow7(p); }
    private struct CubeOutShape : IShape { public static float Of(float p) => 1f + Pow3(p - 1f); }
    private struct QuintOutShape : IShape { public static float Of(float p) => 1f + Pow5(p - 1f); }
    private struct SeptOutShape : IShape { public static float Of(float p) => 1f + Pow7(p - 1f); }

    private struct CubeInOutShape : IShape
    {
        public static float Of(float p) { var u = p * 2f; return u < 1f ? Pow3(u) : 2f + Pow3(u - 2f); }
    }

    private struct QuintInOutShape : IShape
    {
        public static float Of(float p) { var u = p * 2f; return u < 1f ? Pow5(u) : 2f + Pow5(u - 2f); }
    }

    private struct SeptInOutShape : IShape
    {
        public static float Of(float p) { var u = p * 2f; return u < 1f ? Pow7(u) : 2f + Pow7(u - 2f); }
    }

    // 16 × h × uⁿ: scaling by 16 is exact, so h × (16 × uⁿ) rounds as (16 × h) × uⁿ does
    private struct CubeSoftOutShape : IShape
    {
        public static float Of(float p) { var u = p * 2f; return u < 0.559f ? 16f * Pow7(u) : 2f + 0.5772f * Pow3(u - 2f); }
    }

    private struct QuintSoftOutShape : IShape
    {
        public static float Of(float p) { var u = p * 2f; return u < 0.497f ? 16f * Pow5(u) : 2f + 0.1975f * Pow5(u - 2f); }
    }

    private struct SeptSoftOutShape : IShape
    {
        public static float Of(float p) { var u = p * 2f; return u < 0.341f ? 16f * Pow3(u) : 2f + 0.03948f * Pow7(u - 2f); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] private static float Pow3(float x) => x * x * x;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] private static float Pow5(float x) { var x2 = x * x; return x2 * x2 * x; }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] private static float Pow7(float x) { var x2 = x * x; return x2 * x2 * x2 * x; }
}
