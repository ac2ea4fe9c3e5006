/*
 * Splits each animated value type into up to four float components and puts the eased components
 * together again. When a tween starts, StartTween reads both ends and calls Captured, which passes
 * the components to Keep. After that a frame takes one of two paths: the dense pass works from the
 * kept numbers and ValueKind, while OnUpdateValue calls Eased, which starts from the captured
 * values. OnFinalUpdateValue bypasses Eased and hands over the captured target itself.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

// Each type keeps its start and distance factor per component once the values are known, so the
// dense pass only adds start + factor × shape; the general path eases every component as before.

public sealed class ProcessTweenFloat : ProcessTween<float>
{
    /// <summary>
    /// Selects the delegate type the dense pass casts the update action to with Unsafe.As, which
    /// checks nothing, so it must agree with the base class's type argument.
    /// </summary>
    private protected override TweenValueKind ValueKind => TweenValueKind.Float;

    /// <summary>
    /// Unused components are 0 at both ends, so their distance factor is 0 too.
    /// </summary>
    private protected override void Captured() => Keep(m_StartValue, 0f, 0f, 0f, m_TargetValue, 0f, 0f, 0f);


    private protected override float Eased() => Ease(m_StartValue, m_TargetValue);
}

/// <summary>Eases in floats and hands over the nearest whole number (halves to even).</summary>
public sealed class ProcessTweenInt : ProcessTween<int>
{
    private protected override TweenValueKind ValueKind => TweenValueKind.Int;

    /// <summary>
    /// Converted once per start. A float holds whole numbers exactly only up to 2^24, so 16777217
    /// eases as 16777216, yet the final update still passes the int target.
    /// </summary>
    private float _start, _target;

    private protected override void Captured()
    {
        _start = m_StartValue;
        _target = m_TargetValue;
        Keep(_start, 0f, 0f, 0f, _target, 0f, 0f, 0f);
    }


    /// <summary>
    /// Halfway through a linear tween, 0 to 5 gives 2.5 and hands over 2, while 0 to 7 gives 3.5
    /// and hands over 4.
    /// </summary>
    private protected override int Eased() => (int)MathF.Round(Ease(_start, _target), MidpointRounding.ToEven);
}

public sealed class ProcessTweenVector2 : ProcessTween<Vector2>
{
    private protected override TweenValueKind ValueKind => TweenValueKind.Vector2;

    private protected override void Captured() =>
        Keep(m_StartValue.X, m_StartValue.Y, 0f, 0f, m_TargetValue.X, m_TargetValue.Y, 0f, 0f);


    private protected override Vector2 Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y));
}

public sealed class ProcessTweenVector3 : ProcessTween<Vector3>
{
    private protected override TweenValueKind ValueKind => TweenValueKind.Vector3;

    private protected override void Captured() =>
        Keep(m_StartValue.X, m_StartValue.Y, m_StartValue.Z, 0f, m_TargetValue.X, m_TargetValue.Y, m_TargetValue.Z, 0f);


    private protected override Vector3 Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y), Ease(m_StartValue.Z, m_TargetValue.Z));
}

public sealed class ProcessTweenVector4 : ProcessTween<Vector4>
{
    private protected override TweenValueKind ValueKind => TweenValueKind.Vector4;

    /// <summary>
    /// The order X, Y, Z, W must match the order in which DeliverVector rebuilds the value.
    /// </summary>
    private protected override void Captured() =>
        Keep(m_StartValue.X, m_StartValue.Y, m_StartValue.Z, m_StartValue.W, m_TargetValue.X, m_TargetValue.Y, m_TargetValue.Z, m_TargetValue.W);


    private protected override Vector4 Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y),
            Ease(m_StartValue.Z, m_TargetValue.Z), Ease(m_StartValue.W, m_TargetValue.W));
}

public sealed class ProcessTweenColor : ProcessTween<Color>
{
    private protected override TweenValueKind ValueKind => TweenValueKind.Color;

    private protected override void Captured() =>
        Keep(m_StartValue.R, m_StartValue.G, m_StartValue.B, m_StartValue.A, m_TargetValue.R, m_TargetValue.G, m_TargetValue.B, m_TargetValue.A);


    /// <summary>
    /// No clamping here: Overshoot from 0 to 1 peaks near 1.1 in a channel.
    /// </summary>
    private protected override Color Eased() =>
        new(Ease(m_StartValue.R, m_TargetValue.R), Ease(m_StartValue.G, m_TargetValue.G),
            Ease(m_StartValue.B, m_TargetValue.B), Ease(m_StartValue.A, m_TargetValue.A));
}

/// <summary>
/// Eases the four components as they are: no renormalisation and no spherical interpolation,
/// so a rotation passes through non-unit quaternions between its ends.
/// </summary>
public sealed class ProcessTweenQuaternion : ProcessTween<Quaternion>
{
    private protected override TweenValueKind ValueKind => TweenValueKind.Quaternion;

    private protected override void Captured() =>
        Keep(m_StartValue.X, m_StartValue.Y, m_StartValue.Z, m_StartValue.W, m_TargetValue.X, m_TargetValue.Y, m_TargetValue.Z, m_TargetValue.W);


    /// <summary>
    /// Halfway from (0, 0, 0, 1) to (0, 0, 1, 0), linear easing gives (0, 0, 0.5, 0.5), of length
    /// about 0.71.
    /// </summary>
    private protected override Quaternion Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y),
            Ease(m_StartValue.Z, m_TargetValue.Z), Ease(m_StartValue.W, m_TargetValue.W));
}
