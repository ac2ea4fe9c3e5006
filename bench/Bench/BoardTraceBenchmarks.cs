using BenchmarkDotNet.Attributes;
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Bench;

/// <summary>
/// The board model's trace on its own, without the engine: level boards (levels 10, 40, 100 and 200
/// are 6 × 6, 21 × 21, 51 × 51 and 101 × 101 mazes, on a board one square wider and higher) and a
/// free 101 × 101 board whose edges wrap, every piece turned into place so that the signal reaches
/// all of them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardTraceBenchmarks
{
    [Params("level 10", "level 40", "level 100", "level 200", "wrap 101")]
    public string Board = "";

    private Veltrano.Quorvex.Board _b = null!;
    private (int X, int Y) _server, _computer;

    [GlobalSetup]
    public void Setup()
    {
        var parts = Board.Split(' ');
        var n = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        if (parts[0] == "wrap") _b = FreeBoardGenerator.Make(n, n, true, new RandomSource(1));
        else
        {
            var (w, h) = Generator.GetMapSize(n);
            _b = new Puzzle(new RandomSource(1)).MakeBoard(w, h, 1f);
        }
        for (var x = 0; x < _b.Width; x++)
            for (var y = 0; y < _b.Height; y++)
            {
                if (!_b.Has(x, y)) continue;
                _b.SetRotation(x, y, _b.SolvedRotation(x, y));
                if (_b.Kind(x, y) == CellType.Computer) _computer = (x, y);
            }
        _server = _b.Sources[0];
        _b.Trace();
    }

    /// <summary>A trace that finds nothing changed.</summary>
    [Benchmark]
    public int SolvedTrace() => _b.Trace();

    /// <summary>A computer's turn and the trace after it: one square goes dark or lights again.</summary>
    [Benchmark]
    public int TraceAfterComputerTurn()
    {
        _b.Rotate(_computer.X, _computer.Y);
        return _b.Trace();
    }

    /// <summary>
    /// The server's turn and the trace after it: at three of its four rotations the signal reaches
    /// little, so from one trace to the next most of the board goes dark or lights again.
    /// </summary>
    [Benchmark]
    public int TraceAfterServerTurn()
    {
        _b.Rotate(_server.X, _server.Y);
        return _b.Trace();
    }

    [Benchmark]
    public bool IsSolved() => _b.IsSolved();

    [Benchmark]
    public float InPlaceShare() => _b.InPlaceShare();
}
