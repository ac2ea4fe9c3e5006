using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Bench;

/// <summary>
/// The bytes a 101 × 101 free board costs in the level scene with the game's cell template: the
/// board laid, a cell made for each of its 10,201 squares, the first trace shown, and the frame in
/// which the cells build their pieces and the board's batch lays them out. First of a scene: a new
/// level scene whose batch has held no large board; fresh: every cell a new copy of the template
/// (the board before destroyed); in place: the cells of the board before stand on the new one (a
/// new board of the same size). Allocated counts what stays and what is garbage; what stays is the
/// memory report's (bench/memory.sh).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardMemoryBenchmarks
{
    private const int Side = 101;

    [Params("first of a scene", "fresh", "in place")]
    public string Case = "";

    private LevelStage _stage = null!;
    private int _seed;

    [GlobalSetup]
    public void Setup()
    {
        _stage = new LevelStage(pool: Case == "in place");
        // the code runs warm, as after the game's own board warm-up
        for (var i = 0; i < 3; i++)
        {
            Clear();
            MakeBoard();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    private void Clear()
    {
        _stage.Host.Runtime.MakeCurrent();
        _stage.Level.MapClear();
        _stage.Host.RunFrames(1);
    }

    [IterationSetup]
    public void ClearBoard()
    {
        if (Case == "first of a scene")
        {
            _stage.Dispose();
            _stage = new LevelStage(pool: true);
        }
        else Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public int MakeBoard()
    {
        _stage.Host.Runtime.MakeCurrent();
        var level = _stage.Level;
        var board = FreeBoardGenerator.Make(new FreeBoardPlan(Side, Side, false, ++_seed));
        level.UseBoard(board);
        var (sx, sy) = board.Sources[0];
        level.GetCell(sx, sy)?.ConstructModel();
        level.RefreshLogic();
        _stage.Host.RunFrames(1);
        return board.Count;
    }
}
