using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

/// <summary>
/// One running animation of one value: waits out its delay, reads its start and target once,
/// hands the eased value to the update action every frame, then the exact target, then calls
/// the completion action. Created, pooled, advanced and stopped only by <see cref="Tween"/>.
/// </summary>
public abstract class ProcessTween
{
    protected int m_TweenId = -1;
    protected bool m_Active;
    protected bool m_WaitingForDelay;
    protected Action? m_Callback;
    protected float m_StartTime;
    protected float m_DeltaTime;
    protected float m_Duration;
    protected float m_Delay;
    protected bool m_ScaledTime;
    protected TweenType m_TweenType;
    protected AnimationCurve? m_CustomCurve;

    // scheduler bookkeeping: the owner, the slot in its active list (-1: not in it), pooled or not
    internal Tween? owner;
    internal Tween.ITweenPool? pool;
    internal int activeIndex = -1;
    internal int activeId;
    internal bool pooled;

    /// <summary>The id handed to the caller; −1 while the process is not running.</summary>
    public int tweenId => m_TweenId;

    protected internal abstract void OnUpdateValue();
    protected internal abstract void OnFinalUpdateValue();
    protected internal abstract void StartTween();

    // Fields shared by every value type; the subclass stores its getters and action first.
    private protected void InitializeCommon(float duration, float delay, TweenType tweenType, Action? callback, AnimationCurve? animationCurve, bool scaledTime, int id)
    {
        m_Callback = callback;
        m_TweenType = tweenType;
        m_CustomCurve = animationCurve;
        m_ScaledTime = scaledTime;
        m_TweenId = id;
        m_Duration = duration;
        m_Delay = delay;
        m_DeltaTime = 0f;
        m_StartTime = 0f;
        m_Active = true;
        if (delay > 0f)
        {
            m_WaitingForDelay = true;
        }
        else
        {
            m_WaitingForDelay = false;
            StartTween();
        }
    }

    /// <summary>Advances the tween by one frame.</summary>
    public void UpdateTween() => Advance(TweenClock.Read());

    /// <summary>Advances the tween by one frame, at the clock readings of the scheduler's pass.</summary>
    internal void Advance(in TweenClock clock)
    {
        if (!m_Active) return;
        if (m_WaitingForDelay)
        {
            m_Delay -= m_ScaledTime ? clock.scaledStep : clock.unscaledStep;
            if (m_Delay <= 0f)
            {
                var id = m_TweenId;
                StartTween();
                if (m_TweenId == id)
                {
                    m_WaitingForDelay = false;
                    owner?.OfferLanes(this);
                }
            }
            return;
        }

        m_DeltaTime = (m_ScaledTime ? clock.scaledNow : clock.unscaledNow) - m_StartTime;
        if (m_DeltaTime < m_Duration)
        {
            var id = m_TweenId;
            try { OnUpdateValue(); }
            catch (Exception)
            {
                // a failing update action ends its tween quietly; the caller's value stays as it was
                if (m_TweenId == id) Drop();
            }
            return;
        }

        var finishing = m_TweenId;
        try { OnFinalUpdateValue(); }
        catch (Exception) { /* the end value was the caller's business; completion still happens */ }
        // the final update may have stopped this tween (and the process may already run another)
        if (m_TweenId != finishing) return;
        m_Active = false;
        StopTween(true);
    }

    /// <summary>The easing kind's distance factor: the whole distance, or half of it for the in-out and soft-out kinds.</summary>
    private protected float Reach(float start, float target)
    {
        var d = target - start;
        return TweenLanes.IsHalf(m_TweenType) ? d * 0.5f : d;
    }

    /// <summary>Started, with values read: whether the dense pass can serve it.</summary>
    internal bool FitsLanes => m_Active && !m_WaitingForDelay && TweenLanes.Serves(m_TweenType) && TweenLanes.Fits(m_Duration);

    /// <summary>Puts the started tween into the dense lanes at its slot.</summary>
    internal abstract void JoinLanes(TweenLanes lanes, int slot);

    /// <summary>The dense pass's update action failed: the tween ends quietly, as on the general path.</summary>
    internal void DropFailed() => Drop();

    /// <summary>Ends the tween now, calling the completion action when asked; the value stays where it is.</summary>
    public void StopTween(bool callback)
    {
        var id = m_TweenId;
        var completion = m_Callback;
        if (callback && completion is not null)
        {
            // taken before the call: a completion action that stops its own tween does not run again
            m_Callback = null;
            try { completion(); }
            catch (Exception e) { EngineLog.Exception(e); }
            // the completion action stopped this tween itself: it was released already, and the
            // process may have been handed to a new tween since
            if (m_TweenId != id) return;
        }
        m_TweenId = -1;
        m_Active = false;
        Tween.Release(this);
    }

    /// <summary>Ends the tween silently: no completion action, released at once.</summary>
    private protected void Drop()
    {
        m_TweenId = -1;
        m_Active = false;
        Tween.Release(this);
    }

    /// <summary>Records the start time on the chosen clock.</summary>
    private protected void MarkStart() => m_StartTime = ClockNow();

    private float ClockNow() => m_ScaledTime ? Time.TimeSinceStart : Time.UnscaledTime;

    // the callback and curve are the caller's objects: a pooled process keeps no hold on them
    private protected void ForgetCommon()
    {
        m_Callback = null;
        m_CustomCurve = null;
    }

    internal abstract void Forget();
}

/// <summary>The typed half of a process: getters, update action and the captured values.</summary>
public abstract class ProcessTween<T> : ProcessTween
{
    protected Func<T>? m_GetStartValue;
    protected Func<T>? m_GetTargetValue;
    protected Action<T>? m_UpdateValue;
    protected T m_StartValue = default!;
    protected T m_TargetValue = default!;

    // values given directly stand for getters that return them, without a closure per tween
    private T _givenStart = default!;
    private T _givenTarget = default!;

    /// <summary>Sets the tween up; with no delay the start and target are read at once.</summary>
    public void Initialize(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, float delay, TweenType tweenType, Action? callback, AnimationCurve? animationCurve, bool scaledTime, int id)
    {
        m_UpdateValue = updateValue;
        m_GetStartValue = TweenGetters.Required(startValue);
        m_GetTargetValue = TweenGetters.Required(targetValue);
        InitializeCommon(duration, delay, tweenType, callback, animationCurve, scaledTime, id);
    }

    // A null function here means the value beside it was given directly; the starting calls turn a
    // function the caller left out into one that fails (see TweenGetters).
    internal void Initialize(Action<T>? updateValue, Func<T>? getStart, T start, Func<T>? getTarget, T target, float duration, float delay, TweenType tweenType, Action? callback, AnimationCurve? animationCurve, bool scaledTime, int id)
    {
        _givenStart = start;
        _givenTarget = target;
        m_UpdateValue = updateValue;
        m_GetStartValue = getStart;
        m_GetTargetValue = getTarget;
        InitializeCommon(duration, delay, tweenType, callback, animationCurve, scaledTime, id);
    }

    protected internal override void StartTween()
    {
        if (m_UpdateValue is null) { Drop(); return; }
        MarkStart();
        try
        {
            var start = m_GetStartValue is null ? _givenStart : m_GetStartValue();
            var target = m_GetTargetValue is null ? _givenTarget : m_GetTargetValue();
            m_StartValue = start;
            m_TargetValue = target;
            Captured();
        }
        catch (Exception)
        {
            // a getter that fails means there is nothing to animate
            Drop();
        }
    }

    /// <summary>Called once the start and target are known: each type keeps its components' starts and factors.</summary>
    private protected abstract void Captured();

    // per component: the start and the distance factor of the easing kind (the dense pass's form)
    private protected float _s0, _s1, _s2, _s3, _m0, _m1, _m2, _m3;

    private protected void Keep(float s0, float s1, float s2, float s3, float t0, float t1, float t2, float t3)
    {
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        _m0 = Reach(s0, t0); _m1 = Reach(s1, t1); _m2 = Reach(s2, t2); _m3 = Reach(s3, t3);
    }

    private protected abstract TweenValueKind ValueKind { get; }

    internal override void JoinLanes(TweenLanes lanes, int slot)
    {
        if (m_UpdateValue is not { } update) return;
        lanes.Join(slot, m_TweenType, m_StartTime, m_Duration, m_ScaledTime, ValueKind, update, _s0, _m0, _s1, _m1, _s2, _m2, _s3, _m3);
    }

    protected internal override void OnUpdateValue()
    {
        var update = m_UpdateValue;
        if (update is null) { Drop(); return; }
        update(Eased());
    }

    protected internal override void OnFinalUpdateValue() => m_UpdateValue?.Invoke(m_TargetValue);

    /// <summary>The value at <see cref="ProcessTween.m_DeltaTime"/>.</summary>
    private protected abstract T Eased();

    private protected float Ease(float start, float target) =>
        BaseTween.Estimate(m_TweenType, start, target, m_DeltaTime, m_Duration, m_CustomCurve);

    internal override void Forget()
    {
        ForgetCommon();
        m_GetStartValue = null;
        m_GetTargetValue = null;
        m_UpdateValue = null;
        _givenStart = default!;
        _givenTarget = default!;
    }
}

/// <summary>
/// A start or target function the caller left out fails when it is read, so the tween is dropped
/// like any tween whose function fails, instead of running from or to a zero value.
/// </summary>
internal static class TweenGetters
{
    internal static Func<T> Required<T>(Func<T>? getter) => getter ?? Missing<T>.Getter;

    private static class Missing<T>
    {
        internal static readonly Func<T> Getter = static () => throw new InvalidOperationException("the tween has no function for its start or target value");
    }
}
