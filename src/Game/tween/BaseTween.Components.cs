/*
 * Extends the float easing functions of BaseTween to Vector2, Vector3 and Color by calling the
 * float overload of the same name once per component; the argument types select that overload, so
 * nothing recurses. Time and duration are shared, so all components are in the same branch of a
 * curve at the same moment, each scaled by its own distance. Clamping and the exact end values
 * come from the scalar helpers Whole and Half, while Sin uses neither. No state is kept, so calls
 * need no order. Estimate works on single floats and does not pass through these overloads.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

// Component overloads: each applies the scalar function to the matching components, in order.
public static partial class BaseTween
{
    // ---- Vector2 ----

    public static Vector2 Linear(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(Linear(startValue.X, endValue.X, time, duration), Linear(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Passes the target and comes back: the scalar curve peaks at 1.1 times the distance when time
    /// / duration is 0.8567. Halfway, x is 2π × 0.25 ≈ 1.571 and the factor is 1 − 1 / 1.571 ≈
    /// 0.363, so (0, 10) to (100, 10) gives about (36.3, 10).
    /// </summary>
    public static Vector2 Overshoot(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(Overshoot(startValue.X, endValue.X, time, duration), Overshoot(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Rises as 3.16 × p⁴ and is almost at the target at p = 0.75, then sinks to 0.875 of the
    /// distance at p = 0.875 and returns by p = 1. For a distance of 100 that reads about 19.75 at
    /// half time and 87.5 at the dip.
    /// </summary>
    public static Vector2 Bounce(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(Bounce(startValue.X, endValue.X, time, duration), Bounce(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Slow start from the cube of the progress: at half time 0.5³ = 0.125 of each distance is
    /// covered, so (0, 0) to (8, 80) gives (1, 10).
    /// </summary>
    public static Vector2 CubeIn(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(CubeIn(startValue.X, endValue.X, time, duration), CubeIn(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// The fifth power holds back longer than CubeIn: half time covers only 0.03125 of the
    /// distance.
    /// </summary>
    public static Vector2 QuintIn(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(QuintIn(startValue.X, endValue.X, time, duration), QuintIn(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// The seventh power covers under 0.8 % of the distance by half time, so nearly all movement
    /// falls in the second half.
    /// </summary>
    public static Vector2 SeptIn(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(SeptIn(startValue.X, endValue.X, time, duration), SeptIn(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Mirror of CubeIn: the base p − 1 is negative and an odd power keeps its sign, so the factor
    /// is 1 + (−0.5)³ = 0.875 at half time. An even power would push the value past the target.
    /// </summary>
    public static Vector2 CubeOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(CubeOut(startValue.X, endValue.X, time, duration), CubeOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// At half time the factor is 1 − 0.03125 = 0.96875, so the rest of the duration covers about 3
    /// % of the distance.
    /// </summary>
    public static Vector2 QuintOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(QuintOut(startValue.X, endValue.X, time, duration), QuintOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// The fastest start of the three plain Out kinds: about 0.992 of the distance is covered by
    /// half time.
    /// </summary>
    public static Vector2 SeptOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(SeptOut(startValue.X, endValue.X, time, duration), SeptOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Half scales progress to u from 0 to 2, and each half covers half the distance. A quarter of
    /// the way, u = 0.5 gives 0.5 × 0.125 = 0.0625; at u = 1 both formulas give exactly half, so
    /// the switch causes no jump.
    /// </summary>
    public static Vector2 CubeInOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(CubeInOut(startValue.X, endValue.X, time, duration), CubeInOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Steeper in the middle than CubeInOut: a quarter of the time covers 0.5 × 0.5⁵ ≈ 0.0156 of
    /// the distance.
    /// </summary>
    public static Vector2 QuintInOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(QuintInOut(startValue.X, endValue.X, time, duration), QuintInOut(startValue.Y, endValue.Y, time, duration));

    public static Vector2 SeptInOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(SeptInOut(startValue.X, endValue.X, time, duration), SeptInOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// The power in the name belongs to the slow end; the short start up to u = 0.559 uses the
    /// seventh power. The constants 16 and 0.5772 make the pieces meet there, both near 0.273 ×
    /// half the distance, so change them together with the threshold.
    /// </summary>
    public static Vector2 CubeSoftOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(CubeSoftOut(startValue.X, endValue.X, time, duration), CubeSoftOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Uses the fifth power on both sides of u = 0.497, where the pieces meet near 0.485 × half the
    /// distance. Half time gives (2 − 0.1975) / 2 ≈ 0.901.
    /// </summary>
    public static Vector2 QuintSoftOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(QuintSoftOut(startValue.X, endValue.X, time, duration), QuintSoftOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// Starts with a cube and settles with the seventh power, switching at u = 0.341, about 17 % of
    /// the duration. Half time is already at about 0.98 of the distance.
    /// </summary>
    public static Vector2 SeptSoftOut(Vector2 startValue, Vector2 endValue, float time, float duration) =>
        new(SeptSoftOut(startValue.X, endValue.X, time, duration), SeptSoftOut(startValue.Y, endValue.Y, time, duration));

    /// <summary>
    /// The second argument is a swing, not a target. The scalar uses the cosine, so time 0 gives
    /// startValue + amplitude: (1, 2) with amplitude (3, 0) starts at (4, 2) and reaches (−2, 2) at
    /// time π.
    /// </summary>
    public static Vector2 Sin(Vector2 startValue, Vector2 amplitude, float time) =>
        new(Sin(startValue.X, amplitude.X, time), Sin(startValue.Y, amplitude.Y, time));

    // ---- Vector3 ----

    public static Vector3 Linear(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(Linear(startValue.X, endValue.X, time, duration), Linear(startValue.Y, endValue.Y, time, duration), Linear(startValue.Z, endValue.Z, time, duration));

    /// <summary>
    /// A falling axis overshoots downwards: Z from 10 to 0 reaches 10 − 10 × 1.1 = −1 at the peak.
    /// </summary>
    public static Vector3 Overshoot(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(Overshoot(startValue.X, endValue.X, time, duration), Overshoot(startValue.Y, endValue.Y, time, duration), Overshoot(startValue.Z, endValue.Z, time, duration));

    public static Vector3 Bounce(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(Bounce(startValue.X, endValue.X, time, duration), Bounce(startValue.Y, endValue.Y, time, duration), Bounce(startValue.Z, endValue.Z, time, duration));

    /// <summary>
    /// With one shared factor for all three axes, the point stays on the straight line from start
    /// to end; only its speed along the line changes.
    /// </summary>
    public static Vector3 CubeIn(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(CubeIn(startValue.X, endValue.X, time, duration), CubeIn(startValue.Y, endValue.Y, time, duration), CubeIn(startValue.Z, endValue.Z, time, duration));

    public static Vector3 QuintIn(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(QuintIn(startValue.X, endValue.X, time, duration), QuintIn(startValue.Y, endValue.Y, time, duration), QuintIn(startValue.Z, endValue.Z, time, duration));

    public static Vector3 SeptIn(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(SeptIn(startValue.X, endValue.X, time, duration), SeptIn(startValue.Y, endValue.Y, time, duration), SeptIn(startValue.Z, endValue.Z, time, duration));

    public static Vector3 CubeOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(CubeOut(startValue.X, endValue.X, time, duration), CubeOut(startValue.Y, endValue.Y, time, duration), CubeOut(startValue.Z, endValue.Z, time, duration));

    public static Vector3 QuintOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(QuintOut(startValue.X, endValue.X, time, duration), QuintOut(startValue.Y, endValue.Y, time, duration), QuintOut(startValue.Z, endValue.Z, time, duration));

    public static Vector3 SeptOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(SeptOut(startValue.X, endValue.X, time, duration), SeptOut(startValue.Y, endValue.Y, time, duration), SeptOut(startValue.Z, endValue.Z, time, duration));

    /// <summary>
    /// Symmetric about the midpoint: three quarters of the time gives 0.9375 of the distance, the
    /// complement of 0.0625 at one quarter.
    /// </summary>
    public static Vector3 CubeInOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(CubeInOut(startValue.X, endValue.X, time, duration), CubeInOut(startValue.Y, endValue.Y, time, duration), CubeInOut(startValue.Z, endValue.Z, time, duration));

    public static Vector3 QuintInOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(QuintInOut(startValue.X, endValue.X, time, duration), QuintInOut(startValue.Y, endValue.Y, time, duration), QuintInOut(startValue.Z, endValue.Z, time, duration));

    public static Vector3 SeptInOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(SeptInOut(startValue.X, endValue.X, time, duration), SeptInOut(startValue.Y, endValue.Y, time, duration), SeptInOut(startValue.Z, endValue.Z, time, duration));

    public static Vector3 CubeSoftOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(CubeSoftOut(startValue.X, endValue.X, time, duration), CubeSoftOut(startValue.Y, endValue.Y, time, duration), CubeSoftOut(startValue.Z, endValue.Z, time, duration));

    public static Vector3 QuintSoftOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(QuintSoftOut(startValue.X, endValue.X, time, duration), QuintSoftOut(startValue.Y, endValue.Y, time, duration), QuintSoftOut(startValue.Z, endValue.Z, time, duration));

    public static Vector3 SeptSoftOut(Vector3 startValue, Vector3 endValue, float time, float duration) =>
        new(SeptSoftOut(startValue.X, endValue.X, time, duration), SeptSoftOut(startValue.Y, endValue.Y, time, duration), SeptSoftOut(startValue.Z, endValue.Z, time, duration));

    /// <summary>
    /// The axes swing in phase, so the point moves back and forth on a line through startValue,
    /// repeating every 2π of time.
    /// </summary>
    public static Vector3 Sin(Vector3 startValue, Vector3 amplitude, float time) =>
        new(Sin(startValue.X, amplitude.X, time), Sin(startValue.Y, amplitude.Y, time), Sin(startValue.Z, amplitude.Z, time));

    // ---- Color ----

    public static Color Linear(Color startValue, Color endValue, float time, float duration) =>
        new(Linear(startValue.R, endValue.R, time, duration), Linear(startValue.G, endValue.G, time, duration), Linear(startValue.B, endValue.B, time, duration), Linear(startValue.A, endValue.A, time, duration));

    /// <summary>
    /// Nothing here limits the channels: one going from 0 to 1 hands about 1.1 to the Color
    /// constructor at the peak, and alpha is treated likewise.
    /// </summary>
    public static Color Overshoot(Color startValue, Color endValue, float time, float duration) =>
        new(Overshoot(startValue.R, endValue.R, time, duration), Overshoot(startValue.G, endValue.G, time, duration), Overshoot(startValue.B, endValue.B, time, duration), Overshoot(startValue.A, endValue.A, time, duration));

    /// <summary>
    /// Alpha fading from 1 to 0 becomes visible again late on, at 1 − 0.875 = 0.125 when seven
    /// eighths of the time has passed.
    /// </summary>
    public static Color Bounce(Color startValue, Color endValue, float time, float duration) =>
        new(Bounce(startValue.R, endValue.R, time, duration), Bounce(startValue.G, endValue.G, time, duration), Bounce(startValue.B, endValue.B, time, duration), Bounce(startValue.A, endValue.A, time, duration));

    public static Color CubeIn(Color startValue, Color endValue, float time, float duration) =>
        new(CubeIn(startValue.R, endValue.R, time, duration), CubeIn(startValue.G, endValue.G, time, duration), CubeIn(startValue.B, endValue.B, time, duration), CubeIn(startValue.A, endValue.A, time, duration));

    public static Color QuintIn(Color startValue, Color endValue, float time, float duration) =>
        new(QuintIn(startValue.R, endValue.R, time, duration), QuintIn(startValue.G, endValue.G, time, duration), QuintIn(startValue.B, endValue.B, time, duration), QuintIn(startValue.A, endValue.A, time, duration));

    public static Color SeptIn(Color startValue, Color endValue, float time, float duration) =>
        new(SeptIn(startValue.R, endValue.R, time, duration), SeptIn(startValue.G, endValue.G, time, duration), SeptIn(startValue.B, endValue.B, time, duration), SeptIn(startValue.A, endValue.A, time, duration));

    public static Color CubeOut(Color startValue, Color endValue, float time, float duration) =>
        new(CubeOut(startValue.R, endValue.R, time, duration), CubeOut(startValue.G, endValue.G, time, duration), CubeOut(startValue.B, endValue.B, time, duration), CubeOut(startValue.A, endValue.A, time, duration));

    public static Color QuintOut(Color startValue, Color endValue, float time, float duration) =>
        new(QuintOut(startValue.R, endValue.R, time, duration), QuintOut(startValue.G, endValue.G, time, duration), QuintOut(startValue.B, endValue.B, time, duration), QuintOut(startValue.A, endValue.A, time, duration));

    public static Color SeptOut(Color startValue, Color endValue, float time, float duration) =>
        new(SeptOut(startValue.R, endValue.R, time, duration), SeptOut(startValue.G, endValue.G, time, duration), SeptOut(startValue.B, endValue.B, time, duration), SeptOut(startValue.A, endValue.A, time, duration));

    public static Color CubeInOut(Color startValue, Color endValue, float time, float duration) =>
        new(CubeInOut(startValue.R, endValue.R, time, duration), CubeInOut(startValue.G, endValue.G, time, duration), CubeInOut(startValue.B, endValue.B, time, duration), CubeInOut(startValue.A, endValue.A, time, duration));

    public static Color QuintInOut(Color startValue, Color endValue, float time, float duration) =>
        new(QuintInOut(startValue.R, endValue.R, time, duration), QuintInOut(startValue.G, endValue.G, time, duration), QuintInOut(startValue.B, endValue.B, time, duration), QuintInOut(startValue.A, endValue.A, time, duration));

    public static Color SeptInOut(Color startValue, Color endValue, float time, float duration) =>
        new(SeptInOut(startValue.R, endValue.R, time, duration), SeptInOut(startValue.G, endValue.G, time, duration), SeptInOut(startValue.B, endValue.B, time, duration), SeptInOut(startValue.A, endValue.A, time, duration));

    public static Color CubeSoftOut(Color startValue, Color endValue, float time, float duration) =>
        new(CubeSoftOut(startValue.R, endValue.R, time, duration), CubeSoftOut(startValue.G, endValue.G, time, duration), CubeSoftOut(startValue.B, endValue.B, time, duration), CubeSoftOut(startValue.A, endValue.A, time, duration));

    public static Color QuintSoftOut(Color startValue, Color endValue, float time, float duration) =>
        new(QuintSoftOut(startValue.R, endValue.R, time, duration), QuintSoftOut(startValue.G, endValue.G, time, duration), QuintSoftOut(startValue.B, endValue.B, time, duration), QuintSoftOut(startValue.A, endValue.A, time, duration));

    public static Color SeptSoftOut(Color startValue, Color endValue, float time, float duration) =>
        new(SeptSoftOut(startValue.R, endValue.R, time, duration), SeptSoftOut(startValue.G, endValue.G, time, duration), SeptSoftOut(startValue.B, endValue.B, time, duration), SeptSoftOut(startValue.A, endValue.A, time, duration));

    /// <summary>
    /// Amplitude holds a swing per channel. Red at 0.5 with amplitude 0.5 runs between 1 and 0,
    /// while an alpha amplitude of 0 keeps the opacity at its start value.
    /// </summary>
    public static Color Sin(Color startValue, Color amplitude, float time) =>
        new(Sin(startValue.R, amplitude.R, time), Sin(startValue.G, amplitude.G, time), Sin(startValue.B, amplitude.B, time), Sin(startValue.A, amplitude.A, time));
}
