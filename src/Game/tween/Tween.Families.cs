/*
 * Starts tweens for callers: each public overload packs its two ends with Given or Read and passes
 * them to Start, which returns an id for Tween.TweenIsActive and Tween.StopTween. Start checks
 * that the value type has a pool, takes a process from the live scheduler, numbers it, initialises
 * it and only then puts it on the active list. The pools, the id counter and the list are those of
 * the scheduler half of this class, so the typed and the generic calls share them. The overloads
 * differ only in how the ends are given and in whether an easing type or a curve is passed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

// The typed starting calls: a start and a target given as values or as functions read when the
// tween starts. Every overload hands its arguments to the one generic core, Start.
public sealed partial class Tween
{
    // ---- float ----

    public static int TweenFloat(Action<float>? updateValue, float startValue, float targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// The target is fixed at the call, but the start is asked for later. If the animated number is
    /// 3 at the call and 5 when the tween starts, this form eases from 5, while a start passed as a
    /// plain value would ease from 3.
    /// </summary>
    public static int TweenFloat(Action<float>? updateValue, Func<float>? startValue, float targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// No overload pairs a plain start with a target function; a caller who needs that wraps the
    /// start as well, as in () =&gt; 3f. A stored Func&lt;int&gt; does not fit here although an int
    /// converts to float, because delegate variance does not cover value types.
    /// </summary>
    public static int TweenFloat(Action<float>? updateValue, Func<float>? startValue, Func<float>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// There is no tweenType parameter, since the curve takes its place and the type is set to
    /// Custom. The curve sits before delay, so the fifth positional argument is the curve here but
    /// the delay in TweenFloat.
    /// </summary>
    public static int TweenFloatCustom(Action<float>? updateValue, float startValue, float targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    /// <summary>
    /// A missing start function and a missing curve are treated differently: Read passes the
    /// function through TweenGetters.Required, while the curve goes on to Initialize as it is, null
    /// included.
    /// </summary>
    public static int TweenFloatCustom(Action<float>? updateValue, Func<float>? startValue, float targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenFloatCustom(Action<float>? updateValue, Func<float>? startValue, Func<float>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- int ----

    public static int TweenInt(Action<int>? updateValue, int startValue, int targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// Neighbouring eased values can give the same whole number: 2.4, 2.5 and 2.6 become 2, 2 and
    /// 3. An update action that reacts to changes has to compare with the last number itself.
    /// </summary>
    public static int TweenInt(Action<int>? updateValue, Func<int>? startValue, int targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenInt(Action<int>? updateValue, Func<int>? startValue, Func<int>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// A curve changes nothing about the rounding, which still comes last: an eased 1.5 and an
    /// eased 2.5 both arrive as 2.
    /// </summary>
    public static int TweenIntCustom(Action<int>? updateValue, int startValue, int targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenIntCustom(Action<int>? updateValue, Func<int>? startValue, int targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenIntCustom(Action<int>? updateValue, Func<int>? startValue, Func<int>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- Vector2 ----

    public static int TweenVector2(Action<Vector2>? updateValue, Vector2 startValue, Vector2 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// One process carries both components, so a single id covers the whole vector. Two TweenFloat
    /// calls for X and Y would give two ids, to be stopped one by one.
    /// </summary>
    public static int TweenVector2(Action<Vector2>? updateValue, Func<Vector2>? startValue, Vector2 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// A null update action is accepted by the signature, but Start then drops the tween at once.
    /// The caller still gets an id, for which TweenIsActive is false.
    /// </summary>
    public static int TweenVector2(Action<Vector2>? updateValue, Func<Vector2>? startValue, Func<Vector2>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Vector2 startValue, Vector2 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Func<Vector2>? startValue, Vector2 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Func<Vector2>? startValue, Func<Vector2>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- Vector3 ----

    public static int TweenVector3(Action<Vector3>? updateValue, Vector3 startValue, Vector3 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// Starting a tween does not stop an earlier one that writes the same property. If tweens 7 and
    /// 8 both run on one position, the scheduler advances 7 first and 8 after it, so the value of 8
    /// stands at the end of the pass. When 8 ends, the value of 7 shows again, unless the caller
    /// has stopped it.
    /// </summary>
    public static int TweenVector3(Action<Vector3>? updateValue, Func<Vector3>? startValue, Vector3 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenVector3(Action<Vector3>? updateValue, Func<Vector3>? startValue, Func<Vector3>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Vector3 startValue, Vector3 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Func<Vector3>? startValue, Vector3 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Func<Vector3>? startValue, Func<Vector3>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- Vector4 ----

    public static int TweenVector4(Action<Vector4>? updateValue, Vector4 startValue, Vector4 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// W is eased like the other three components. For a homogeneous vector, give both ends the
    /// same W if it has to stay constant.
    /// </summary>
    public static int TweenVector4(Action<Vector4>? updateValue, Func<Vector4>? startValue, Vector4 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenVector4(Action<Vector4>? updateValue, Func<Vector4>? startValue, Func<Vector4>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Vector4 startValue, Vector4 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Func<Vector4>? startValue, Vector4 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Func<Vector4>? startValue, Func<Vector4>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- Color ----

    public static int TweenColor(Action<Color>? updateValue, Color startValue, Color targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// Alpha is eased along with R, G and B, so a pure fade needs a target with the start's R, G
    /// and B. Going from (1, 0, 0, 1) to (0, 0, 0, 0) passes (0.5, 0, 0, 0.5) at the midpoint,
    /// which darkens the red as well as fading it.
    /// </summary>
    public static int TweenColor(Action<Color>? updateValue, Func<Color>? startValue, Color targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenColor(Action<Color>? updateValue, Func<Color>? startValue, Func<Color>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenColorCustom(Action<Color>? updateValue, Color startValue, Color targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenColorCustom(Action<Color>? updateValue, Func<Color>? startValue, Color targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenColorCustom(Action<Color>? updateValue, Func<Color>? startValue, Func<Color>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- Quaternion ----

    public static int TweenQuaternion(Action<Quaternion>? updateValue, Quaternion startValue, Quaternion targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// The update action receives the components without normalisation, so an action that needs a
    /// unit quaternion has to normalise first. Between (0, 0, 0, 1) and (0, 0, 1, 0) the midpoint
    /// is (0, 0, 0.5, 0.5), whose length is about 0.71.
    /// </summary>
    public static int TweenQuaternion(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Quaternion targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// The signs of the two results matter. A quaternion and its negation describe the same
    /// rotation, yet easing from (0, 0, 0, 1) to itself moves nothing, while easing to (0, 0, 0,
    /// -1) takes W through zero.
    /// </summary>
    public static int TweenQuaternion(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Func<Quaternion>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenQuaternionCustom(Action<Quaternion>? updateValue, Quaternion startValue, Quaternion targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenQuaternionCustom(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Quaternion targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenQuaternionCustom(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Func<Quaternion>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- any supported value type ----

    public static int TweenValue<T>(Action<T>? updateValue, T startValue, T targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// T decides which pool serves the tween. A Func&lt;int&gt; start with the target 10 makes T
    /// int, so the action gets rounded whole numbers; a Func&lt;float&gt; start with the same 10
    /// makes T float, and the target becomes 10f.
    /// </summary>
    public static int TweenValue<T>(Action<T>? updateValue, Func<T>? startValue, T targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// T has no constraint, so a call with double or long compiles. It starts nothing: Start logs a
    /// warning and returns 0.
    /// </summary>
    public static int TweenValue<T>(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, tweenType, null);

    /// <summary>
    /// Takes two plain values and a curve; the TweenValueCustom overloads both expect a start
    /// function.
    /// </summary>
    public static int TweenTweenValueCustom<T>(Action<T>? updateValue, T startValue, T targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Given(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    /// <summary>
    /// With T as float this ends in the same Start&lt;float&gt; as TweenFloatCustom, so both draw
    /// on one pool and one run of ids.
    /// </summary>
    public static int TweenValueCustom<T>(Action<T>? updateValue, Func<T>? startValue, T targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Given(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    /// <summary>
    /// For a T without a pool, Start returns before it hands anything on to a process, so neither
    /// the update action nor the completion callback will run.
    /// </summary>
    public static int TweenValueCustom<T>(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Start(updateValue, Read(startValue), Read(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    // ---- the core ----

    /// <summary>A start or target: a value given at the call, or a function read when the tween starts.</summary>
    private readonly struct Source<T>(Func<T>? read, T value)
    {
        /// <summary>
        /// Null marks an end that was given as a value. Start passes this field and the value side
        /// by side, so Initialize can tell the two cases apart.
        /// </summary>
        public readonly Func<T>? read = read;
        /// <summary>
        /// Has meaning only while read is null. Read leaves the default here, which is 0 for a
        /// float, and that looks just like a given 0; a test of read has to come before any use of
        /// this field.
        /// </summary>
        public readonly T value = value;
    }

    /// <summary>
    /// Stores the value itself instead of wrapping it in a function such as () =&gt; value, which
    /// would allocate a closure and a delegate for each end at every start.
    /// </summary>
    private static Source<T> Given<T>(T value) => new(null, value);

    // a function the caller left out fails when read, so the tween is dropped instead of running from zero
    private static Source<T> Read<T>(Func<T>? read) => new(TweenGetters.Required(read), default!);

    /// <summary>
    /// Starts a tween of any value type: a process from the pool of its type, the next id,
    /// <see cref="ProcessTween{T}.Initialize(Action{T}?, Func{T}?, Func{T}?, float, float, TweenType, Action?, AnimationCurve?, bool, int)"/>,
    /// then the active list unless it was dropped at once. A type without a pool starts nothing.
    /// </summary>
    private static int Start<T>(Action<T>? update, Source<T> start, Source<T> target, float duration, float delay,
        Action? callback, bool scaledTime, TweenType tweenType, AnimationCurve? curve)
    {
        // Checked before instance is read, so an unsupported type neither creates a scheduler nor
        // uses up an id.
        if (!HasPool<T>())
        {
            // The message says that this value type is not supported by the module.
            EngineLog.Warning("Этот тип значения не поддерживается модулем");
            // 0 stands for "no tween": the id counter begins at 1, so passing this result to
            // TweenIsActive gives false and passing it to StopTween does nothing.
            return 0;
        }
        // Reading instance may create the scheduler, so it is read once and kept. Pool, id and
        // active list must belong to the same scheduler, because Release goes through the owner of
        // the process and clears the slot by its index in that owner's list.
        var t = instance;
        // From here the process is out of its queue and belongs to this call. It has to end up
        // either on the active list or back in its pool, or it is lost for reuse.
        var process = t.Take<T>();
        // Taken before Initialize, so a tween started by a getter in there gets a later id. A
        // dropped tween uses up its number too: if the third start is dropped, it still returns 3
        // and the next one gets 4.
        var id = t.m_TweenIdCount++;
        // Runs while the process is not yet on the active list, so a getter called in here sees
        // TweenIsActive(id) as false, and a StopTween(id) from it is ignored. The check below
        // compares ids because a dropped process is already back in its pool and may even have
        // been taken for another tween.
        process.Initialize(update, start.read, start.value, target.read, target.value, duration, delay, tweenType, callback, curve, scaledTime, id);
        // dropped at once (no update action, a failing getter): it never runs
        if (process.tweenId == id) t.Activate(process, id);
        // Returned for a dropped tween as well, so an id other than 0 does not prove that anything
        // runs; TweenIsActive tells.
        return id;
    }

    // for the value types below the checks fold away when the core is compiled for them; inlined,
    // the core starts a tween as cheaply as a call written for its type
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HasPool<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) ||
        typeof(T) == typeof(Vector4) || typeof(T) == typeof(Color) || typeof(T) == typeof(Quaternion);

    /// <summary>
    /// Pairs each value type with its queue. The list must match HasPool: a new type needs a
    /// process class, a queue and an entry in both methods, and its queue also belongs in
    /// dormantTweenCount and TrimPools.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ProcessTween<T> Take<T>()
    {
        // The cast goes through object because the compiler cannot relate ProcessTweenFloat to
        // ProcessTween<T>; the test on T is what makes it hold. A wrong pairing, such as int with
        // the float queue, would still compile and fail with an InvalidCastException at the first
        // start.
        if (typeof(T) == typeof(float)) return (ProcessTween<T>)(object)m_TweenFloatQueue.GetTween();
        if (typeof(T) == typeof(int)) return (ProcessTween<T>)(object)m_TweenIntQueue.GetTween();
        if (typeof(T) == typeof(Vector2)) return (ProcessTween<T>)(object)m_TweenVector2Queue.GetTween();
        if (typeof(T) == typeof(Vector3)) return (ProcessTween<T>)(object)m_TweenVector3Queue.GetTween();
        if (typeof(T) == typeof(Vector4)) return (ProcessTween<T>)(object)m_TweenVector4Queue.GetTween();
        if (typeof(T) == typeof(Color)) return (ProcessTween<T>)(object)m_TweenColorQueue.GetTween();
        // Quaternion and Vector4 have the same four components but cannot share a queue, since
        // their processes derive from different ProcessTween<T> types.
        if (typeof(T) == typeof(Quaternion)) return (ProcessTween<T>)(object)m_TweenQuaternionQueue.GetTween();
        // Start asks HasPool first, so this is reached only if a type is listed there but has no
        // branch here.
        throw new NotSupportedException($"no tween pool for {typeof(T).Name}");
    }
}
