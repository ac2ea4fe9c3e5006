/*
 * Checks that integer draws leave out the upper bound, that float draws stay within both bounds,
 * and that reseeding replays a sequence; Rand is static, so Dispose unseeds it to keep a fixed
 * seed from reaching other tests.
 */
namespace Veltrano.Engine.Tests;

public sealed class RandTests : IDisposable
{
    public void Dispose() => Rand.Unseed();

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 2)]
    [InlineData(1, 2)]
    public void IntegerDrawsCoverTheHalfOpenRange(int min, int max)
    {
        Rand.Seed(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(Rand.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
        // Equal bounds return that value, although the half-open range is empty.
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
}
