namespace Veltrano.Engine;

/// <summary>
/// The engine's random source: integer draws uniform in [min, max), float draws in the closed
/// range [min, max]. One generator per thread; the game runs on one thread, so for the game it is
/// process-wide. Unseeded unless a test or the <c>--seed</c> option seeds it.
/// </summary>
public static class Rand
{
    [ThreadStatic] private static System.Random? t_random;

    private static System.Random Source => t_random ??= new System.Random();

    /// <summary>Restarts the sequence from a seed; the same seed gives the same draws.</summary>
    public static void Seed(int seed) => t_random = new System.Random(seed);

    /// <summary>Forgets any seed: the next draws are unpredictable.</summary>
    public static void Unseed() => t_random = new System.Random();

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 equally spaced steps: both ends can be drawn.
        const int steps = 1 << 24;
        var t = Source.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
