/*
 * Turns a tween's start and target into its current value, with one process class per animated
 * value type. Each Eased passes matching components through the inherited Ease and builds the
 * value from the results, while the int version eases float copies and rounds last. The pools in
 * Tween reuse these objects, so a field added here keeps its old content until it is set again.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

public sealed class ProcessTweenFloat : ProcessTween<float>
{
    private protected override float Eased() => Ease(m_StartValue, m_TargetValue);
}

/// <summary>Eases in floats and hands over the nearest whole number (halves to even).</summary>
public sealed class ProcessTweenInt : ProcessTween<int>
{
    private float _start, _target;

    /// <summary>
    /// Has to run before the first Eased of each tween: Eased reads only the float copies, and a
    /// reused process would otherwise move between the ends of its previous tween.
    /// </summary>
    private protected override void Captured()
    {
        _start = m_StartValue;
        _target = m_TargetValue;
    }

    /// <summary>
    /// Rounding comes after easing: 2.5 gives 2, 3.5 gives 4, and 2.9 gives 3, where the cast alone
    /// would cut it to 2.
    /// </summary>
    private protected override int Eased() => (int)MathF.Round(Ease(_start, _target), MidpointRounding.ToEven);
}

public sealed class ProcessTweenVector2 : ProcessTween<Vector2>
{
    private protected override Vector2 Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y));
}

public sealed class ProcessTweenVector3 : ProcessTween<Vector3>
{
    private protected override Vector3 Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y), Ease(m_StartValue.Z, m_TargetValue.Z));
}

public sealed class ProcessTweenVector4 : ProcessTween<Vector4>
{
    private protected override Vector4 Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y),
            Ease(m_StartValue.Z, m_TargetValue.Z), Ease(m_StartValue.W, m_TargetValue.W));
}

public sealed class ProcessTweenColor : ProcessTween<Color>
{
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
    private protected override Quaternion Eased() =>
        new(Ease(m_StartValue.X, m_TargetValue.X), Ease(m_StartValue.Y, m_TargetValue.Y),
            Ease(m_StartValue.Z, m_TargetValue.Z), Ease(m_StartValue.W, m_TargetValue.W));
}
