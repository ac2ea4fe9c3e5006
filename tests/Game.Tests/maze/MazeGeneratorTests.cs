/*
 * Checks the Eller maze generator, the grid and cells it fills, and a few small maths helpers.
 * Tests that generate a maze seed Rand first, so each seed gives a repeatable maze from the stream
 * of the runtime held in _runtime. The structure is proved by counting openings and flooding the
 * grid with Reachable; the exact output is compared with LiteralMaze.Eller, which serves as the
 * reference. The remaining tests pin down wall bits, set numbers and out-of-range access on
 * hand-made mazes.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Literal;
using Zelkovar.Mazes;
using Zelkovar.Mazes.Generators;
using Zelkovar.Utils;

namespace Veltrano.Quorvex.Tests.Maze;

public sealed class MazeGeneratorTests : IDisposable
{
    // the maze draws from the game's stream of the current runtime
    private readonly EngineRuntime _runtime = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// every case has a runtime of its own.
    /// </summary>
    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Includes a single row and a single column, where one direction has no inner walls at all.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 3, 1 }, { 2, 2 }, { 3, 3 }, { 1, 4 }, { 6, 6 }, { 8, 14 }, { 17, 3 }, { 21, 21 }, { 40, 40 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryMazeIsPerfectWithClosedOuterWallsAndWallsRecordedTwice(int w, int h)
    {
        for (var seed = 0; seed < 25; seed++)
        {
            Rand.Seed(seed);
            var maze = new EllerGenerator().Generate(w, h);
            Assert.Equal(w, maze.ColumnCount);
            Assert.Equal(h, maze.RowCount);

            var openings = 0;
            for (var z = 0; z < h; z++)
                for (var x = 0; x < w; x++)
                {
                    var c = maze.GetCell(x, z)!;
                    if (x == 0) Assert.True(c.LeftWall);
                    if (x == w - 1) Assert.True(c.RightWall);
                    if (z == 0) Assert.True(c.BotWall);
                    if (z == h - 1) Assert.True(c.TopWall);
                    // An inner wall is stored in both cells it separates. Looking only to the
                    // right and to the top visits each one once, so openings are not counted
                    // double.
                    if (x < w - 1)
                    {
                        Assert.Equal(c.RightWall, maze.GetCell(x + 1, z)!.LeftWall);
                        if (!c.RightWall) openings++;
                    }
                    if (z < h - 1)
                    {
                        Assert.Equal(c.TopWall, maze.GetCell(x, z + 1)!.BotWall);
                        if (!c.TopWall) openings++;
                    }
                }
            // A connected grid with exactly one opening fewer than it has cells is a tree, with no
            // loops: a 3 × 3 maze has 8 openings and 9 reachable cells. Neither count would prove
            // it alone.
            Assert.Equal(w * h - 1, openings);
            Assert.Equal(w * h, Reachable(maze));
        }
    }

    /// <summary>
    /// Counts the cells reached breadth-first from cell 0. Cells are numbered x + z * w, so with w
    /// = 3 number 5 is (2, 1). The outer walls must be closed, as the caller checks first;
    /// otherwise a step could leave the array or slip into the next row.
    /// </summary>
    private static int Reachable(W4Maze maze)
    {
        int w = maze.ColumnCount, h = maze.RowCount;
        var seen = new bool[w * h];
        var queue = new Queue<int>([0]);
        seen[0] = true;
        var count = 0;
        while (queue.TryDequeue(out var i))
        {
            count++;
            int x = i % w, z = i / w;
            var c = maze.GetCell(x, z)!;
            // A cell is marked when it is queued, not when it is taken out, so it cannot be queued
            // and counted twice.
            void Go(bool wall, int j) { if (!wall && !seen[j]) { seen[j] = true; queue.Enqueue(j); } }
            Go(c.LeftWall, i - 1);
            Go(c.RightWall, i + 1);
            Go(c.BotWall, i - w);
            Go(c.TopWall, i + w);
        }
        return count;
    }

    [Fact]
    public void OneRowIsAStraightCorridor()
    {
        Rand.Seed(7);
        var maze = new EllerGenerator().Generate(3, 1);
        // left, top, right, bottom bits: closed ends, open between
        Assert.Equal(new[] { 1 + 2 + 8, 2 + 8, 2 + 4 + 8 }, Enumerable.Range(0, 3).Select(x => maze.GetCell(x, 0)!.ToInt()));
        // With all three cells joined, they share the lowest set number.
        Assert.All(Enumerable.Range(0, 3), x => Assert.Equal(0, maze.GetCell(x, 0)!.Set));
    }

    [Fact]
    public void FastEllerMatchesTheRowRelabellingVersionDrawForDraw()
    {
        var sizes = new (int W, int H)[] { (3, 1), (5, 1), (2, 2), (3, 3), (4, 7), (7, 4), (10, 10), (21, 21), (40, 40), (40, 3) };
        foreach (var (w, h) in sizes)
            for (var seed = 0; seed < 40; seed++)
            {
                Rand.Seed(seed);
                var fast = new EllerGenerator().Generate(w, h);
                // One more draw shows where the stream stands: the values agree when both versions
                // have used up equally many numbers.
                var afterFast = Rand.Range(0, int.MaxValue);
                Rand.Seed(seed);
                var slow = LiteralMaze.Eller(w, h);
                var afterSlow = Rand.Range(0, int.MaxValue);
                Assert.Equal(afterSlow, afterFast); // the same number of draws
                for (var z = 0; z < h; z++)
                    for (var x = 0; x < w; x++)
                    {
                        var a = fast.GetCell(x, z)!;
                        var b = slow.GetCell(x, z)!;
                        Assert.True(a.ToInt() == b.ToInt() && a.Set == b.Set, $"{w}x{h} seed {seed} cell ({x},{z})");
                    }
            }
    }

    /// <summary>
    /// The column is checked before the row, so (-5, 7) reports only -5 against the 3 columns. The
    /// message quotes the upper limit for negative values too.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "Index out of range: -1>=3")]
    [InlineData(3, 0, "Index out of range: 3>=3")]
    [InlineData(0, -1, "Index out of range: -1>=2")]
    [InlineData(0, 2, "Index out of range: 2>=2")]
    [InlineData(-5, 7, "Index out of range: -5>=3")]
    public void GetCellOutsideTheGridLogsAndGivesNone(int x, int z, string message)
    {
        var maze = new W4Maze(3, 2);
        var lines = new List<string>();
        void Sink(LogKind _, string text) => lines.Add(text);
        EngineLog.AddSink(Sink);
        try
        {
            Assert.Null(maze.GetCell(x, z));
        }
        finally { EngineLog.RemoveSink(Sink); }
        Assert.Contains(message, lines);
    }

    [Fact]
    public void NewMazeIsClosedWithOneSetPerCell()
    {
        var maze = new W4Maze(4, 3);
        for (var z = 0; z < 3; z++)
        {
            for (var x = 0; x < 4; x++)
            {
                Assert.Equal(15, maze.GetCell(x, z)!.ToInt());
                Assert.Equal(x + 4 * z, maze.GetCell(x, z)!.Set);
            }
            Assert.Equal(4 * z, maze.MinSetInRow(z));
        }
        // Old set, new set, row: cell (1, 1) held 1 + 4 * 1 = 5 and now holds 0, which lowers its
        // row's minimum from 4 to 0. Row 0 stays untouched.
        maze.ReplaceSetInRow(5, 0, 1);
        Assert.Equal(0, maze.GetCell(1, 1)!.Set);
        Assert.Equal(1, maze.GetCell(1, 0)!.Set);
        Assert.Equal(0, maze.MinSetInRow(1));
        // A row without cells has no minimum and gives int.MaxValue.
        Assert.Equal(int.MaxValue, new W4Maze(0, 2).MinSetInRow(0));
    }

    /// <summary>
    /// Left is 1, top 2, right 4 and bottom 8, so 5 is left and right. Higher bits are ignored:
    /// 0x18 keeps only its 8.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(5, true, false, true, false)]
    [InlineData(10, false, true, false, true)]
    [InlineData(15, true, true, true, true)]
    [InlineData(0x18, false, false, false, true)]
    public void WallBitsRoundTrip(int type, bool left, bool top, bool right, bool bot)
    {
        var c = new W4Cell(type);
        Assert.Equal((left, top, right, bot, 0), (c.LeftWall, c.TopWall, c.RightWall, c.BotWall, c.Set));
        Assert.Equal(type & 15, c.ToInt());
    }

    /// <summary>
    /// The power behaves like a C# int shift, which uses the low five bits of the count: 32 acts as
    /// 0, -6 as 26, and 31 reaches the sign bit. The bit string shows the low four bits, in two's
    /// complement for -6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0000")]
    [InlineData(3, 8, "0011")]
    [InlineData(5, 32, "0101")]
    [InlineData(31, int.MinValue, "1111")]
    [InlineData(32, 1, "0000")]
    [InlineData(-6, 1 << 26, "1010")]
    public void MathToolsHelpers(int value, int twoPow, string bits)
    {
        Assert.Equal(twoPow, MathTools.TwoPowX(value));
        Assert.Equal(bits, MathTools.To4Bin(value));
    }

    [Fact]
    public void PlanePointsGoOntoTheGround() =>
        Assert.Equal(new System.Numerics.Vector3(2, 0, -3), MathTools.Vec2XYToVec3XZ(new(2, -3)));
}
