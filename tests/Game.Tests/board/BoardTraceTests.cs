using Veltrano.Engine;
using Veltrano.Quorvex.Literal;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>
/// The board's trace against the layer-by-layer trace of the rules: the squares lit and gone
/// through, the computers reached, the squares listed as changed, the solved check, the joins each
/// square keeps and the share in place, on generated boards of every size and after every kind of
/// change a board goes through.
/// </summary>
public sealed class BoardTraceTests
{
    private static Quorvex.Board Generated(string kind, int w, int h, int seed) => kind switch
    {
        // a level board is one square wider and higher than its maze
        "level" => new Puzzle(new RandomSource(seed)).MakeBoard(w - 1, h - 1, seed % 3 / 2f),
        "free" => FreeBoardGenerator.Make(w, h, false, new RandomSource(seed)),
        _ => FreeBoardGenerator.Make(w, h, true, new RandomSource(seed)),
    };

    private static List<(int X, int Y)> Pieces(Quorvex.Board b)
    {
        var all = new List<(int X, int Y)>();
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.Has(x, y)) all.Add((x, y));
        return all;
    }

    // traces the board both ways and compares everything the trace tells
    private static void TraceAndCompare(Quorvex.Board b, LiteralBoardTrace literal, string what)
    {
        var reached = b.Trace();
        var expected = literal.Run(b);
        Assert.True(expected == reached && expected == b.Reached, $"{what}: reached {reached}, the rules say {expected}");
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
            {
                if (!b.Has(x, y)) continue;
                if (b.Lit(x, y) != literal.Lit[x, y] || b.Visited(x, y) != literal.Visited[x, y])
                    Assert.Fail($"{what}: ({x}, {y}) lit {b.Lit(x, y)} visited {b.Visited(x, y)}, the rules say {literal.Lit[x, y]} {literal.Visited[x, y]}");
            }
        Assert.True(literal.Changed.SequenceEqual(b.Changed), $"{what}: changed {b.Changed.Count} squares, the rules say {literal.Changed.Count}");
        Assert.True((expected == b.Computers) == b.IsSolved(), $"{what}: solved check");
        CompareJoins(b, what);
    }

    private static void CompareJoins(Quorvex.Board b, string what)
    {
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.JoinedSides(x, y) != LiteralBoardTrace.JoinedSides(b, x, y))
                    Assert.Fail($"{what}: ({x}, {y}) keeps joins {b.JoinedSides(x, y)}, the rules say {LiteralBoardTrace.JoinedSides(b, x, y)}");
    }

    private static void CompareShare(Quorvex.Board b, string what)
    {
        int n = 0, k = 0;
        foreach (var (x, y) in Pieces(b))
        {
            n++;
            if (b.Rotation(x, y) == b.SolvedRotation(x, y)) k++;
        }
        Assert.True(k == b.PiecesInPlace, $"{what}: {b.PiecesInPlace} in place, counted {k}");
        Assert.Equal(n == 0 ? 0f : 1f / n * k, b.InPlaceShare());
    }

    [Theory]
    [InlineData("level")]
    [InlineData("free")]
    [InlineData("wrap")]
    public void TheTraceOfGeneratedBoardsOfEverySizeIsTheLayerByLayerTrace(string kind)
    {
        for (var n = 3; n <= 101; n++)
        {
            var seeds = n <= 30 ? 4 : n <= 60 ? 2 : 1;
            for (var seed = 0; seed < seeds; seed++)
            {
                // square boards, and on other seeds a second side of any size
                var (w, h) = seed == 0 ? (n, n) : (n, 3 + (n * 37 + seed * 11) % 99);
                var b = Generated(kind, w, h, n * 100 + seed);
                var literal = new LiteralBoardTrace();
                var what = $"{kind} {w} x {h} seed {seed}";
                var pick = new Random(n * 100 + seed);
                var all = Pieces(b);
                CompareShare(b, what);

                TraceAndCompare(b, literal, what + " as made");
                // most pieces back in place, so that the signal reaches far
                foreach (var (x, y) in all)
                    if (pick.Next(3) > 0) b.SetRotation(x, y, b.SolvedRotation(x, y));
                TraceAndCompare(b, literal, what + " partly solved");
                foreach (var (x, y) in all) b.SetRotation(x, y, b.SolvedRotation(x, y));
                TraceAndCompare(b, literal, what + " solved");
                Assert.Equal(b.Computers, b.Reached);
                CompareShare(b, what + " solved");

                // the server round once (most of the board goes dark and lights again), then turns anywhere
                var (sx, sy) = b.Sources[0];
                for (var i = 0; i < 4; i++)
                {
                    b.Rotate(sx, sy);
                    TraceAndCompare(b, literal, $"{what} server turn {i}");
                }
                for (var i = 0; i < 6; i++)
                {
                    var (x, y) = all[pick.Next(all.Count)];
                    if (pick.Next(2) == 0) b.Rotate(x, y);
                    else b.RotateBack(x, y);
                    TraceAndCompare(b, literal, $"{what} turn {i} at ({x}, {y})");
                }
                CompareShare(b, what + " turned");
            }
        }
    }

    public enum Op { Rotate, RotateBack, SetRotation, SetSolvedRotation, SetConnectors, SetKind, Replace, Remove, Place, Copy, AddSource, RemoveSource, MarkShown, ClearAndRebuild }

    public static TheoryData<int, int, bool> RandomBoards => new()
    {
        // narrow wrapping boards join a square to itself or to one neighbour on two sides
        { 1, 1, true },
        { 1, 6, true },
        { 6, 1, true },
        { 2, 5, true },
        { 5, 2, true },
        { 2, 2, true },
        { 1, 5, false },
        { 4, 4, false },
        { 7, 5, true },
        { 9, 6, false },
        { 13, 11, true },
    };

    // Boards no generator makes (loops, every kind, turns outside 0..3, several sources, empty
    // squares) put through every change a square can go through, in random order: after each the
    // joins and the share in place must be right, and every trace must be the rules' trace.
    [Theory]
    [MemberData(nameof(RandomBoards))]
    public void TheJoinsAndTheTraceFollowEveryChangeOfABoard(int w, int h, bool wraps)
    {
        var kinds = new[] { CellType.Link, CellType.Link, CellType.Link, CellType.Computer, CellType.Computer, CellType.Server, CellType.None };
        for (var seed = 0; seed < 12; seed++)
        {
            var random = new Random(seed * 31 + w * 7 + h);
            var b = new Quorvex.Board(w, h, wraps);
            var literal = new LiteralBoardTrace();
            void PlaceAny(int x, int y)
            {
                var rotation = random.Next(20) == 0 ? random.Next(-2, 7) : random.Next(4);
                b.Place(x, y, kinds[random.Next(kinds.Length)], random.Next(16), rotation, random.Next(4));
                literal.Placed(x, y);
            }
            void Fill()
            {
                for (var x = 0; x < w; x++)
                    for (var y = 0; y < h; y++)
                        if (random.Next(8) > 0) PlaceAny(x, y);
                var all = Pieces(b);
                for (var i = 0; i < 2 && all.Count > 0; i++)
                {
                    var (sx, sy) = all[random.Next(all.Count)];
                    b.AddSource(sx, sy);
                }
            }
            Fill();
            // a few changes before the first trace, while the board is being laid
            for (var step = 0; step < 300; step++)
            {
                var what = $"{w} x {h}{(wraps ? " wrap" : "")} seed {seed} step {step}";
                var (x, y) = (random.Next(w), random.Next(h));
                var op = (Op)random.Next((int)Op.ClearAndRebuild + 1);
                var has = b.Has(x, y);
                switch (op)
                {
                    case Op.Rotate when has: b.Rotate(x, y); break;
                    case Op.RotateBack when has: b.RotateBack(x, y); break;
                    case Op.SetRotation when has: b.SetRotation(x, y, random.Next(10) == 0 ? 9 : random.Next(4)); break;
                    case Op.SetSolvedRotation when has: b.SetSolvedRotation(x, y, random.Next(4)); break;
                    case Op.SetConnectors when has: b.SetConnectors(x, y, random.Next(16)); break;
                    case Op.SetKind when has: b.SetKind(x, y, kinds[random.Next(kinds.Length)]); break;
                    case Op.Replace when has:
                    case Op.Place when !has:
                        PlaceAny(x, y);
                        break;
                    case Op.Remove: b.Remove(x, y); break;
                    case Op.Copy when has:
                    {
                        var (tx, ty) = (random.Next(w), random.Next(h));
                        b.CopySquare(x, y, b, tx, ty);
                        literal.Placed(tx, ty);
                        break;
                    }
                    case Op.AddSource when has: b.AddSource(x, y); break;
                    case Op.RemoveSource: b.RemoveSource(x, y); break;
                    case Op.MarkShown:
                        b.MarkShown();
                        literal.MarkShown(b);
                        break;
                    case Op.ClearAndRebuild:
                        foreach (var (px, py) in Pieces(b)) b.Remove(px, py);
                        Assert.Empty(b.Sources);
                        Assert.Equal((0, 0, 0), (b.Count, b.Computers, b.PiecesInPlace));
                        Fill();
                        break;
                }
                if (step < 10) continue;
                CompareJoins(b, what + $" after {op}");
                CompareShare(b, what + $" after {op}");
                if (random.Next(3) == 0) TraceAndCompare(b, literal, what + $" after {op}");
            }
        }
    }
}
