/*
 * Checks the bounds of random draws and the separation of the game stream from the presentation
 * stream. The static Rand draws from the current runtime, while the stream tests read the
 * runtime's two generators directly. They work by seeding, recording a run, seeding again and
 * comparing, so an extra draw from the game stream in between would shift the values and fail the
 * test.
 */
namespace Veltrano.Engine.Tests;

public sealed class RandomStreamTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 2)]
    [InlineData(1, 2)]
    public void IntegerDrawsCoverTheHalfOpenRange(int min, int max)
    {
        Rand.Seed(7);
        var seen = new HashSet<int>();
        // With at most five possible values, such as -3 to 1 for (-3, 2), 2000 draws are plenty to
        // meet them all, and the fixed seed gives the same result on every run.
        for (var i = 0; i < 2000; i++) seen.Add(Rand.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
        Assert.Equal(5, Rand.Range(5, 5));
    }

    [Fact]
    public void FloatDrawsStayInTheClosedRangeAndASeedRepeatsTheSequence()
    {
        Rand.Seed(42);
        var first = Enumerable.Range(0, 100).Select(_ => Rand.Range(-1f, 1f)).ToArray();
        Assert.All(first, v => Assert.InRange(v, -1f, 1f));
        Rand.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => Rand.Range(-1f, 1f)));
        Assert.Equal(2f, Rand.Range(2f, 2f));
    }

    /// <summary>
    /// Moves the game stream on by 20 draws, so two results match only when both start from the
    /// same state.
    /// </summary>
    private int[] GameDraws() => Enumerable.Range(0, 20).Select(_ => _rt.GameRandom.Range(0, 1_000_000)).ToArray();

    [Fact]
    public void ParticlesDrawFromThePresentationStreamSoTheGameStreamStaysTheSame()
    {
        _rt.SeedRandom(5);
        var quiet = GameDraws();
        var presentationQuiet = _rt.PresentationRandom.Range(0, 1_000_000);

        // Seeding again rewinds both streams, so the only difference from the quiet run is the
        // particle system.
        _rt.SeedRandom(5);
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.StartSpeed = new(1f, 3f);
        fx.Emit(50);
        Assert.Equal(50, fx.ParticleCount);
        Assert.Equal(quiet, GameDraws());
        Assert.NotEqual(presentationQuiet, _rt.PresentationRandom.Range(0, 1_000_000)); // the particles did draw
    }

    [Fact]
    public void OneSeedRepeatsBothStreamsAndTheyDifferFromEachOther()
    {
        _rt.SeedRandom(9);
        var game = GameDraws();
        var presentation = Enumerable.Range(0, 20).Select(_ => _rt.PresentationRandom.Range(0, 1_000_000)).ToArray();
        Assert.NotEqual(game, presentation);

        // A second runtime with the same seed shows that the sequences depend on the seed alone
        // and not on the instance.
        using var other = new EngineRuntime();
        other.SeedRandom(9);
        Assert.Equal(game, Enumerable.Range(0, 20).Select(_ => other.GameRandom.Range(0, 1_000_000)));
        Assert.Equal(presentation, Enumerable.Range(0, 20).Select(_ => other.PresentationRandom.Range(0, 1_000_000)));
    }

    [Fact]
    public void EachRuntimeHasItsOwnGameStream()
    {
        _rt.SeedRandom(3);
        var expected = GameDraws();
        _rt.SeedRandom(3);
        using (var other = new EngineRuntime())
        {
            other.SeedRandom(11);
            for (var i = 0; i < 10; i++) Rand.Range(0, 10); // the other runtime is current: its stream draws
        }
        _rt.MakeCurrent();
        Assert.Equal(expected, GameDraws());
    }
}
