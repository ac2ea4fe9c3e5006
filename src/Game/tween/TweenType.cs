namespace Veltrano.Tools.Tween;

/// <summary>
/// Easing kinds. The numbers are stored with screen settings, so they never change.
/// </summary>
public enum TweenType
{
    Custom = 0,
    Linear = 1,
    Overshoot = 2,
    Bounce = 3,
    EaseInCubed = 4,
    EaseInQuint = 5,
    EaseInSept = 6,
    EaseOutCubed = 7,
    EaseOutQuint = 8,
    EaseOutSept = 9,
    EaseInOutCubed = 10,
    EaseInOutQuint = 11,
    EaseInOutSept = 12,
    SoftEaseOutCubed = 13,
    SoftEaseOutQuint = 14,
    SoftEaseOutSept = 15,
}
