using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Bench;

/// <summary>
/// Free play's own costs on the largest boards: a free board generated (a spanning tree of the
/// wrapped grid, laid and scrambled), and one step of a wrapping board scrolling round under the
/// camera (a column or a row of cells moved, the rim of copies laid again). A frame without a step
/// costs none of it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FreeBoardBenchmarks
{
    [Params(24, 101)]
    public int Side;

    private PuzzleLevel _level = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _level = new PuzzleLevel();
        _level.Level.UseBoard(FreeBoardGenerator.Make(new FreeBoardPlan(Side, Side, true, 7)));
        new GameObject("[WrapRim]").AddComponent<WrapRim>().level = _level.Level;
        _level.Host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark]
    public Board FreeBoardGeneration() => FreeBoardGenerator.Make(new FreeBoardPlan(Side, Side, true, 11));

    /// <summary>The board scrolls round by one column (back and forth, so it never drifts).</summary>
    [Benchmark]
    public (int, int) ScrollOneColumn()
    {
        _level.Host.Runtime.MakeCurrent();
        _step ^= 1;
        _level.Level.RollTo(_step, 0);
        return _level.Level.Roll;
    }

    /// <summary>The board scrolls round by one row.</summary>
    [Benchmark]
    public (int, int) ScrollOneRow()
    {
        _level.Host.Runtime.MakeCurrent();
        _step ^= 1;
        _level.Level.RollTo(0, _step);
        return _level.Level.Roll;
    }
}
