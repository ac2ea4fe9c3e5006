using System.Security.Cryptography;

namespace Veltrano.Engine;

/// <summary>
/// A stream of random draws: integer draws uniform in [min, max), float draws in the closed range
/// [min, max]. A runtime owns two (<see cref="EngineRuntime.GameRandom"/> for the game's boards,
/// <see cref="EngineRuntime.PresentationRandom"/> for particles and pitch), so however many
/// particles fly, a seeded board stays the same.
/// </summary>
public sealed class RandomSource
{
    private System.Random _random;

    /// <summary>A stream that repeats for the same seed.</summary>
    public RandomSource(int seed) => _random = new System.Random(seed);

    /// <summary>A stream seeded from the system's entropy: different in every run.</summary>
    public static RandomSource Unseeded() => new(EntropySeed());

    /// <summary>Restarts the stream from a seed; the same seed gives the same draws.</summary>
    public void Seed(int seed) => _random = new System.Random(seed);

    /// <summary>Forgets any seed: the next draws are unpredictable.</summary>
    public void Unseed() => _random = new System.Random(EntropySeed());

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally spaced steps: both ends can be drawn.
        const int steps = 1 << 24;
        var t = _random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    // the one unseeded start in the solution: a runtime's streams begin here unless a test or --seed seeds them
#pragma warning disable RS0030
    private static int EntropySeed() => RandomNumberGenerator.GetInt32(int.MaxValue);
#pragma warning restore RS0030
}

/// <summary>
/// The game's random draws: the current runtime's <see cref="EngineRuntime.GameRandom"/>, which
/// builds the boards. Unseeded unless a test or the <c>--seed</c> option seeds it. Presentation
/// draws (particles, pitch) come from <see cref="Presentation"/> instead.
/// </summary>
public static class Rand
{
    private static RandomSource Game => EngineRuntime.Require().GameRandom;

    /// <summary>The current runtime's presentation stream, apart from the game's.</summary>
    public static RandomSource Presentation => EngineRuntime.Require().PresentationRandom;

    /// <summary>Restarts the game's stream from a seed; the same seed gives the same draws.</summary>
    public static void Seed(int seed) => Game.Seed(seed);

    /// <summary>Forgets any seed of the game's stream: the next draws are unpredictable.</summary>
    public static void Unseed() => Game.Unseed();

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => Game.Range(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => Game.Range(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Game.Value;
}
