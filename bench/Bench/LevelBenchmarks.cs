using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Veltrano.Quorvex;
using Veltrano.Quorvex.Content;

namespace Bench;

/// <summary>
/// The level scene as the game authors it (camera, mask, controller, generator and the real cell
/// template with its painted pieces), on a headless host with a portrait screen.
/// </summary>
internal sealed class LevelStage : IDisposable
{
    public readonly HeadlessHost Host = new(1f / 60f);
    public readonly LevelController Level;

    public LevelStage(bool pool = true)
    {
        Host.Runtime.MakeCurrent();
        PresentationSystem.Of(Host.Runtime).SetScreen(1080, 1920);
        LevelScene.Build(SceneManager.GetActiveScene());
        Level = EngineObject.FindObjectOfType<LevelController>()!;
        Level.PoolCells = pool;
        Host.RunFrames(1);
        Level.OnLevelStart();
        Host.RunFrames(20); // the start's own first board is made and settles
    }

    public void Board(int levelNumber, int seed)
    {
        Host.Runtime.MakeCurrent();
        Rand.Seed(seed);
        Level.GenerateBoardFor(levelNumber);
        Host.RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// A whole board with the game's real cell template: maze, graph, cells, computers, server and
/// scramble, at the level sizes players meet (6 × 6, 21 × 21, 51 × 51, 76 × 76 and 101 × 101).
/// With the pool, the previous board's cells (cleared outside the measurement) stand on the new
/// one; without it every cell is a fresh copy of the template, as for a level's first board.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelGenerateLabBenchmarks
{
    [Params(10, 40, 100, 150, 200)]
    public int LevelNumber;

    [Params(true, false)]
    public bool Pool;

    private LevelStage _stage = null!;
    private int _seed;

    [GlobalSetup]
    public void Setup()
    {
        _stage = new LevelStage(Pool);
        var gen = _stage.Level.generator!;
        (gen.map_max_x, gen.map_max_y) = Generator.GetMapSize(LevelNumber);
        SettledCode.Await(() =>
        {
            Clear();
            gen.GenerateLab();
            _stage.Host.RunFrames(1);
        });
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
        Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public void GenerateLab()
    {
        _stage.Host.Runtime.MakeCurrent();
        Rand.Seed(++_seed);
        _stage.Level.generator!.GenerateLab();
    }
}

/// <summary>Clearing a whole board of real cells: into the pool, or destroyed.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBoardClearBenchmarks
{
    [Params(100, 200)]
    public int LevelNumber;

    [Params(true, false)]
    public bool Pool;

    private LevelStage _stage = null!;
    private int _seed;

    [GlobalSetup]
    public void Setup()
    {
        _stage = new LevelStage(Pool);
        (_stage.Level.generator!.map_max_x, _stage.Level.generator.map_max_y) = Generator.GetMapSize(LevelNumber);
        SettledCode.Await(() =>
        {
            MakeBoard();
            ClearBoard();
        });
    }

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    [IterationSetup]
    public void MakeBoard()
    {
        _stage.Host.Runtime.MakeCurrent();
        _stage.Level.MapClear();
        _stage.Host.RunFrames(1);
        Rand.Seed(++_seed);
        _stage.Level.generator!.GenerateLab();
        _stage.Host.RunFrames(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>The clear and the frame in which its cells leave (hidden into the pool, or destroyed).</summary>
    [Benchmark]
    public void ClearBoard()
    {
        _stage.Host.Runtime.MakeCurrent();
        _stage.Level.MapClear();
        _stage.Host.RunFrames(1);
    }
}

/// <summary>
/// Headless frames of a level with a 51 × 51 board (level 100), seen whole as it starts: idle (the
/// mask sweeping, nothing else), and while cells turn and their cables fade (a wave of turns on
/// one cell in twenty, started every quarter second, each completed turn tracing the board).
/// The draw list is built every frame, as for a window.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelFrameBenchmarks
{
    private const int WaveFrames = 15;
    private LevelStage _stage = null!;
    private List<Cell> _wave = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stage = new LevelStage();
        _stage.Board(100, 5);
        var all = new List<Cell>();
        var cells = _stage.Level.cells;
        for (var x = 0; x < cells.GetLength(0); x++)
            for (var y = 0; y < cells.GetLength(1); y++)
                if (cells[x, y] is { } c) all.Add(c);
        _wave = all.Where((_, i) => i % 20 == 0).ToList();
        _stage.Host.RunFrames(200); // colours of the first trace arrive; lists and pools settle
        for (var i = 0; i < 8; i++) Wave();
        _stage.Host.RunFrames(200);
    }

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    private void Wave()
    {
        foreach (var c in _wave) c.DoRotStep();
        _stage.Host.RunFrames(WaveFrames);
    }

    [Benchmark]
    public void IdleFrame()
    {
        _stage.Host.Runtime.MakeCurrent();
        _stage.Host.RunFrames(1);
    }

    /// <summary>Per frame: a wave of turns and the quarter second of frames it animates in.</summary>
    [Benchmark(OperationsPerInvoke = WaveFrames)]
    public void AnimatingFrame()
    {
        _stage.Host.Runtime.MakeCurrent();
        Wave();
    }
}

/// <summary>
/// A turn of the server on a solved board and the frame that shows it, the draw list built as for a
/// window: at three of its four rotations the signal reaches little, so from one turn to the next
/// most of the board goes dark or lights again (every changed cell its colours and its mask).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelTurnFrameBenchmarks
{
    [Params(100, 200)]
    public int LevelNumber;

    private LevelStage _stage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stage = new LevelStage();
        _stage.Board(LevelNumber, 1);
        foreach (var c in _stage.Level.GetAllCells()) c.cur_rot_id = c.correct_rot_id;
        _stage.Level.RefreshLogic();
        _stage.Host.RunFrames(200);
        for (var i = 0; i < 8; i++) ServerTurnAndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    [Benchmark]
    public void ServerTurnAndFrame()
    {
        _stage.Host.Runtime.MakeCurrent();
        _stage.Level.cellList_power[0].Rot();
        _stage.Level.RefreshLogic();
        _stage.Host.RunFrames(1);
    }
}
