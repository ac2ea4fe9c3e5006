using System.Runtime.CompilerServices;
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

// The typed starting calls: a start and a target given as values or as functions read when the tween starts.
public sealed partial class Tween
{
    // ---- float ----

    public static int TweenFloat(Action<float>? updateValue, float startValue, float targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenFloatQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenFloat(Action<float>? updateValue, Func<float>? startValue, float targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenFloatQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenFloat(Action<float>? updateValue, Func<float>? startValue, Func<float>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenFloatQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenFloatCustom(Action<float>? updateValue, float startValue, float targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenFloatQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenFloatCustom(Action<float>? updateValue, Func<float>? startValue, float targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenFloatQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenFloatCustom(Action<float>? updateValue, Func<float>? startValue, Func<float>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenFloatQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    // ---- int ----

    public static int TweenInt(Action<int>? updateValue, int startValue, int targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenIntQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenInt(Action<int>? updateValue, Func<int>? startValue, int targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenIntQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenInt(Action<int>? updateValue, Func<int>? startValue, Func<int>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenIntQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenIntCustom(Action<int>? updateValue, int startValue, int targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenIntQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenIntCustom(Action<int>? updateValue, Func<int>? startValue, int targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenIntQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenIntCustom(Action<int>? updateValue, Func<int>? startValue, Func<int>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenIntQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    // ---- Vector2 ----

    public static int TweenVector2(Action<Vector2>? updateValue, Vector2 startValue, Vector2 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector2Queue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector2(Action<Vector2>? updateValue, Func<Vector2>? startValue, Vector2 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector2Queue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector2(Action<Vector2>? updateValue, Func<Vector2>? startValue, Func<Vector2>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector2Queue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Vector2 startValue, Vector2 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector2Queue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Func<Vector2>? startValue, Vector2 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector2Queue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Func<Vector2>? startValue, Func<Vector2>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector2Queue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    // ---- Vector3 ----

    public static int TweenVector3(Action<Vector3>? updateValue, Vector3 startValue, Vector3 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector3Queue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector3(Action<Vector3>? updateValue, Func<Vector3>? startValue, Vector3 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector3Queue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector3(Action<Vector3>? updateValue, Func<Vector3>? startValue, Func<Vector3>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector3Queue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Vector3 startValue, Vector3 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector3Queue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Func<Vector3>? startValue, Vector3 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector3Queue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Func<Vector3>? startValue, Func<Vector3>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector3Queue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    // ---- Vector4 ----

    public static int TweenVector4(Action<Vector4>? updateValue, Vector4 startValue, Vector4 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector4Queue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector4(Action<Vector4>? updateValue, Func<Vector4>? startValue, Vector4 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector4Queue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector4(Action<Vector4>? updateValue, Func<Vector4>? startValue, Func<Vector4>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector4Queue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Vector4 startValue, Vector4 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector4Queue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Func<Vector4>? startValue, Vector4 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector4Queue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Func<Vector4>? startValue, Func<Vector4>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenVector4Queue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    // ---- Color ----

    public static int TweenColor(Action<Color>? updateValue, Color startValue, Color targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenColorQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenColor(Action<Color>? updateValue, Func<Color>? startValue, Color targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenColorQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenColor(Action<Color>? updateValue, Func<Color>? startValue, Func<Color>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenColorQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenColorCustom(Action<Color>? updateValue, Color startValue, Color targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenColorQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenColorCustom(Action<Color>? updateValue, Func<Color>? startValue, Color targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenColorQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenColorCustom(Action<Color>? updateValue, Func<Color>? startValue, Func<Color>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenColorQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    // ---- Quaternion ----

    public static int TweenQuaternion(Action<Quaternion>? updateValue, Quaternion startValue, Quaternion targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenQuaternionQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenQuaternion(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Quaternion targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenQuaternionQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenQuaternion(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Func<Quaternion>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var t = instance;
        return t.Begin(t.m_TweenQuaternionQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, tweenType, null);
    }

    public static int TweenQuaternionCustom(Action<Quaternion>? updateValue, Quaternion startValue, Quaternion targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenQuaternionQueue, updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenQuaternionCustom(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Quaternion targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenQuaternionQueue, updateValue, TweenGetters.Required(startValue), default, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenQuaternionCustom(Action<Quaternion>? updateValue, Func<Quaternion>? startValue, Func<Quaternion>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var t = instance;
        return t.Begin(t.m_TweenQuaternionQueue, updateValue, TweenGetters.Required(startValue), default, TweenGetters.Required(targetValue), default, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    // ---- any supported value type ----

    public static int TweenValue<T>(Action<T>? updateValue, T startValue, T targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Dispatch(updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenValue<T>(Action<T>? updateValue, Func<T>? startValue, T targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Dispatch(updateValue, TweenGetters.Required(startValue), default!, null, targetValue, duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenValue<T>(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        Dispatch(updateValue, TweenGetters.Required(startValue), default!, TweenGetters.Required(targetValue), default!, duration, delay, callback, scaledTime, tweenType, null);

    public static int TweenTweenValueCustom<T>(Action<T>? updateValue, T startValue, T targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Dispatch(updateValue, null, startValue, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenValueCustom<T>(Action<T>? updateValue, Func<T>? startValue, T targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Dispatch(updateValue, TweenGetters.Required(startValue), default!, null, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    public static int TweenValueCustom<T>(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        Dispatch(updateValue, TweenGetters.Required(startValue), default!, TweenGetters.Required(targetValue), default!, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);

    private static int Dispatch<T>(Action<T>? update, Func<T>? getStart, T start, Func<T>? getTarget, T target,
        float duration, float delay, Action? callback, bool scaledTime, TweenType tweenType, AnimationCurve? curve)
    {
        if (typeof(T) == typeof(float))
        {
            var t = instance;
            return t.Begin(t.m_TweenFloatQueue, (Action<float>?)(object?)update, (Func<float>?)(object?)getStart, Unsafe.As<T, float>(ref start),
                (Func<float>?)(object?)getTarget, Unsafe.As<T, float>(ref target), duration, delay, callback, scaledTime, tweenType, curve);
        }
        if (typeof(T) == typeof(int))
        {
            var t = instance;
            return t.Begin(t.m_TweenIntQueue, (Action<int>?)(object?)update, (Func<int>?)(object?)getStart, Unsafe.As<T, int>(ref start),
                (Func<int>?)(object?)getTarget, Unsafe.As<T, int>(ref target), duration, delay, callback, scaledTime, tweenType, curve);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var t = instance;
            return t.Begin(t.m_TweenVector2Queue, (Action<Vector2>?)(object?)update, (Func<Vector2>?)(object?)getStart, Unsafe.As<T, Vector2>(ref start),
                (Func<Vector2>?)(object?)getTarget, Unsafe.As<T, Vector2>(ref target), duration, delay, callback, scaledTime, tweenType, curve);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var t = instance;
            return t.Begin(t.m_TweenVector3Queue, (Action<Vector3>?)(object?)update, (Func<Vector3>?)(object?)getStart, Unsafe.As<T, Vector3>(ref start),
                (Func<Vector3>?)(object?)getTarget, Unsafe.As<T, Vector3>(ref target), duration, delay, callback, scaledTime, tweenType, curve);
        }
        if (typeof(T) == typeof(Vector4))
        {
            var t = instance;
            return t.Begin(t.m_TweenVector4Queue, (Action<Vector4>?)(object?)update, (Func<Vector4>?)(object?)getStart, Unsafe.As<T, Vector4>(ref start),
                (Func<Vector4>?)(object?)getTarget, Unsafe.As<T, Vector4>(ref target), duration, delay, callback, scaledTime, tweenType, curve);
        }
        if (typeof(T) == typeof(Color))
        {
            var t = instance;
            return t.Begin(t.m_TweenColorQueue, (Action<Color>?)(object?)update, (Func<Color>?)(object?)getStart, Unsafe.As<T, Color>(ref start),
                (Func<Color>?)(object?)getTarget, Unsafe.As<T, Color>(ref target), duration, delay, callback, scaledTime, tweenType, curve);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            var t = instance;
            return t.Begin(t.m_TweenQuaternionQueue, (Action<Quaternion>?)(object?)update, (Func<Quaternion>?)(object?)getStart, Unsafe.As<T, Quaternion>(ref start),
                (Func<Quaternion>?)(object?)getTarget, Unsafe.As<T, Quaternion>(ref target), duration, delay, callback, scaledTime, tweenType, curve);
        }
        EngineLog.Warning("Этот тип значения не поддерживается модулем");
        return 0;
    }
}
