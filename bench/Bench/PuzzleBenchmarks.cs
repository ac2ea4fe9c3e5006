using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Veltrano.Quorvex;
using Veltrano.Quorvex.Literal;
using Zelkovar.Mazes;
using Zelkovar.Mazes.Generators;

namespace Bench;

/// <summary>A headless level with a generator and a cell template shaped like the game's (ten objects).</summary>
internal sealed class PuzzleLevel : IDisposable
{
    public readonly HeadlessHost Host = new(1f / 60f);
    public readonly LevelController Level;
    public readonly Generator Gen;

    public PuzzleLevel(bool fullTemplate = true)
    {
        GameObject template;
        using (Host.Runtime.CreateObjectsIn(Host.Runtime.AssetStore)) template = CellTemplate.Build(fullTemplate);
        Level = new GameObject("[Level]").AddComponent<LevelController>();
        Level.pref_cell = template;
        Gen = new GameObject("[Generator]").AddComponent<Generator>();
        Gen.level = Level;
        Host.RunFrames(1);
    }

    /// <summary>Generates a board for the level number and lets its cells start.</summary>
    public void Board(int levelNum, int seed)
    {
        Rand.Seed(seed);
        Gen.GenerateForLevel(levelNum);
        Host.RunFrames(1);
    }

    /// <summary>Removes the board and lets the engine destroy its objects.</summary>
    public void Clear()
    {
        Host.Runtime.MakeCurrent();
        Level.MapClear();
        Host.RunFrames(1);
    }

    /// <summary>
    /// Generates and clears boards of the current size until the code is optimised for good: the
    /// short job runs only a few iterations of one invocation, which would otherwise measure
    /// boards built by code that is still being recompiled.
    /// </summary>
    public void WarmUp()
    {
        var i = 0;
        SettledCode.Await(() =>
        {
            Host.Runtime.MakeCurrent();
            Rand.Seed(1000 + i++);
            Gen.GenerateLab();
            Host.RunFrames(1);
            Clear();
        });
        SettleHeap();
    }

    /// <summary>
    /// Collects what earlier boards left, so that each measured board starts from the same heap
    /// and pays for the collections its own allocations cause, not for those of the boards before.
    /// </summary>
    public static void SettleHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The puzzle core at the board sizes players meet: levels 10, 40, 100 and 200 are 6 × 6, 21 × 21,
/// 51 × 51 and 101 × 101 mazes. The Literal* methods are the plain steps, for comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PuzzleBenchmarks
{
    [Params(10, 40, 100, 200)]
    public int LevelNumber;

    private int _w, _h;
    private W4Maze _maze = null!;
    private MazeGraph _graph = null!;
    private PuzzleLevel _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_w, _h) = Generator.GetMapSize(LevelNumber);
        _level = new PuzzleLevel(); // its runtime's game stream is what Rand draws from
        Rand.Seed(1);
        _maze = new EllerGenerator().Generate(_w, _h);
        _graph = new MazeGraph(_maze, true);
        _level.Board(LevelNumber, 1);
        // the trace's worst case: every cell back in place, so the signal reaches all of them
        foreach (var c in _level.Level.GetAllCells()) c.cur_rot_id = c.correct_rot_id;
        _computer = _level.Level.GetAllCells().First(c => c.cellType == CellType.Computer);
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark]
    public W4Maze MazeGeneration()
    {
        _level.Host.Runtime.MakeCurrent();
        Rand.Seed(7);
        return new EllerGenerator().Generate(_w, _h);
    }

    [Benchmark]
    public W4Maze LiteralMazeGeneration()
    {
        _level.Host.Runtime.MakeCurrent();
        Rand.Seed(7);
        return LiteralMaze.Eller(_w, _h);
    }

    [Benchmark]
    public MazeGraph GraphConstruction() => new(_maze, true);

    [Benchmark]
    public int LiteralGraphConstruction() => LiteralMaze.BuildGraph(_maze, true).Walls.Count;

    /// <summary>The maze laid onto a board: cables, computers, server and scramble, without cell objects.</summary>
    [Benchmark]
    public Board BoardFromMaze()
    {
        var random = new Random(7);
        return BoardGenerator.Lay(_graph, _w, _h, 1f, random.Next);
    }

    /// <summary>The board model's trace alone (the level's trace also lets every cell show its state).</summary>
    [Benchmark]
    public int BoardTrace() => _level.Level.Board.Trace();

    [Benchmark]
    public int RefreshLogic()
    {
        _level.Host.Runtime.MakeCurrent();
        _level.Level.RefreshLogic();
        return _level.Level.onned_comp_cur;
    }

    /// <summary>
    /// A trace after a turn of the server: at three of its four rotations the signal reaches little,
    /// so from one trace to the next most of the board goes dark or lights again.
    /// </summary>
    [Benchmark]
    public int RefreshLogicAfterTurn()
    {
        _level.Host.Runtime.MakeCurrent();
        _level.Level.cellList_power[0].Rot();
        _level.Level.RefreshLogic();
        return _level.Level.onned_comp_cur;
    }

    /// <summary>
    /// A trace after a turn of a computer at the end of a cable: one square goes dark or lights again,
    /// so the trace goes through the whole board and one cell shows a change.
    /// </summary>
    [Benchmark]
    public int RefreshLogicAfterComputerTurn()
    {
        _level.Host.Runtime.MakeCurrent();
        _computer.Rot();
        _level.Level.RefreshLogic();
        return _level.Level.onned_comp_cur;
    }

    private Cell _computer = null!;

    [Benchmark]
    public int LiteralTrace()
    {
        _level.Host.Runtime.MakeCurrent();
        Veltrano.Quorvex.Literal.LiteralTrace.Run(_level.Level);
        return _level.Level.onned_comp_cur;
    }
}

/// <summary>
/// A whole board: maze, graph, cell objects copied from the template, computers, server and
/// scramble (one generation per iteration; the previous board is destroyed outside the measurement).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PuzzleGenerateLabBenchmarks : PuzzleBoardBenchmarkBase
{
    [Params(10, 40, 100, 200)]
    public override int LevelNumber { get; set; }

    [IterationCleanup]
    public void ClearBoard()
    {
        _level.Clear();
        PuzzleLevel.SettleHeap();
    }

    [Benchmark]
    public void GenerateLab()
    {
        _level.Host.Runtime.MakeCurrent();
        Rand.Seed(++_seed);
        _level.Gen.GenerateLab();
    }

    /// <summary>The generation and the next frame, in which every new cell starts and builds its pieces.</summary>
    [Benchmark]
    public void GenerateLabAndFirstFrame()
    {
        _level.Host.Runtime.MakeCurrent();
        Rand.Seed(++_seed);
        _level.Gen.GenerateLab();
        _level.Host.RunFrames(1);
    }

    [Benchmark]
    public void CreateCellsOnly()
    {
        _level.Host.Runtime.MakeCurrent();
        var l = _level.Level;
        int w = _level.Gen.map_max_x, h = _level.Gen.map_max_y;
        l.NewGrid(w + 1, h + 1);
        for (var x = 1; x <= w; x++)
            for (var y = 1; y <= h; y++)
                l.CreateCell(x, y);
    }
}

/// <summary>
/// Removing a whole board: every cell destroyed at the end of the frame of the request (each
/// iteration destroys a board generated outside the measurement).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PuzzleBoardClearBenchmarks : PuzzleBoardBenchmarkBase
{
    [Params(100, 200)]
    public override int LevelNumber { get; set; }

    [IterationSetup]
    public void MakeBoard()
    {
        _level.Host.Runtime.MakeCurrent();
        Rand.Seed(++_seed);
        _level.Gen.GenerateLab();
        _level.Host.RunFrames(1);
        PuzzleLevel.SettleHeap();
    }

    [Benchmark]
    public void ClearBoard() => _level.Clear();
}

/// <summary>A generated board of one level's size, with the game-shaped or the one-object cell template.</summary>
public abstract class PuzzleBoardBenchmarkBase
{
    public abstract int LevelNumber { get; set; }

    /// <summary>The game-shaped template (ten objects) or a single object with the cell.</summary>
    [Params(true, false)]
    public bool FullTemplate;

    private protected PuzzleLevel _level = null!;
    private protected int _seed;

    [GlobalSetup]
    public void Setup()
    {
        _level = new PuzzleLevel(FullTemplate);
        (_level.Gen.map_max_x, _level.Gen.map_max_y) = Generator.GetMapSize(LevelNumber);
        _level.WarmUp();
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}
