/*
 * Exercises the board model and BoardGenerator without any level or cell objects. Small boards are
 * written out piece by piece through Make, with connectors as letters that Bits turns into flags;
 * larger ones come from a seeded maze through Generated. A typical test sets rotations, calls
 * Trace and then reads the lit and visited marks, the count of computers reached and the list of
 * changed squares. Those results belong to the last Trace, so a change to the board shows in them
 * only after another one, whereas IsSolved looks at the board as it stands.
 */
using Veltrano.Engine;
using Zelkovar.Mazes;
using Zelkovar.Mazes.Generators;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>The board model on its own: turning pieces, the trace, the solved check and the share in place.</summary>
public sealed class BoardModelTests
{
    /// <summary>
    /// Letters may come in any order, and an empty string gives 0. The type is written
    /// Quorvex.Board because plain Board would name this test namespace.
    /// </summary>
    private static int Bits(string connectors) =>
        (connectors.Contains('u') ? Quorvex.Board.Up : 0) | (connectors.Contains('d') ? Quorvex.Board.Down : 0)
        | (connectors.Contains('l') ? Quorvex.Board.Left : 0) | (connectors.Contains('r') ? Quorvex.Board.Right : 0);

    /// <summary>
    /// Pieces are given as column, row, kind, built connectors and rotation index. A server is also
    /// registered with AddSource, since Trace starts from the listed sources.
    /// </summary>
    private static Quorvex.Board Make(int w, int h, params (int X, int Y, CellType Kind, string Connectors, int Rotation)[] pieces)
    {
        var b = new Quorvex.Board(w, h);
        foreach (var (x, y, kind, connectors, rotation) in pieces)
        {
            b.Place(x, y, kind, Bits(connectors), rotation);
            if (kind == CellType.Server) b.AddSource(x, y);
        }
        return b;
    }

    private static Quorvex.Board Generated(int levelNum, int seed, float agility = 1f)
    {
        var (w, h) = Generator.GetMapSize(levelNum);
        var random = new Random(seed);
        // the maze draws from the runtime's game stream; the board from the one it is given
        using var rt = new EngineRuntime();
        // Seeds the game stream of the runtime just created, so it must come after that runtime.
        // With both generators seeded alike, a level number, seed and agility give the same board
        // each time.
        Rand.Seed(seed);
        var maze = new EllerGenerator().Generate(w, h);
        return BoardGenerator.Lay(new MazeGraph(maze, true), w, h, agility, random.Next);
    }

    /// <summary>
    /// Each index step turns the built sides a quarter clockwise, so "udl" at 1 becomes right, left
    /// and up. An index outside 0..3 shows no side at all, even for a piece with all four.
    /// </summary>
    [Theory]
    // built connectors, rotation index, the sides shown
    [InlineData("u", 0, "u")]
    [InlineData("u", 1, "r")]
    [InlineData("u", 2, "d")]
    [InlineData("u", 3, "l")]
    [InlineData("ur", 1, "rd")]
    [InlineData("udl", 1, "rlu")]
    [InlineData("udlr", 3, "udlr")]
    [InlineData("udlr", 4, "")]
    [InlineData("udlr", -1, "")]
    public void RotationDecidesTheSidesShown(string built, int rotation, string shown)
    {
        var b = Make(1, 1, (0, 0, CellType.Link, built, rotation));
        Assert.Equal(Bits(shown), b.Shown(0, 0));
    }

    [Fact]
    public void RotateStepsClockwiseAndBackAndWraps()
    {
        var b = Make(2, 1, (0, 0, CellType.Link, "u", 0), (1, 0, CellType.Link, "l", 5));
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            b.Rotate(0, 0);
            seen.Add(b.Rotation(0, 0));
        }
        for (var i = 0; i < 4; i++)
        {
            b.RotateBack(0, 0);
            seen.Add(b.Rotation(0, 0));
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 3, 2, 1, 0 }, seen);
        // an index outside 0..3 comes back into the range on the next turn
        b.Rotate(1, 0);
        // 5 goes to 0, not to the 2 that (5 + 1) % 4 would give.
        Assert.Equal(0, b.Rotation(1, 0));
        b.Rotate(0, 0);
        Assert.Equal(Quorvex.Board.Right, b.Shown(0, 0));
        // a turn back shows what the index says, as a turn forward does
        b.RotateBack(0, 0);
        b.RotateBack(0, 0);
        // Two turns back from 1 pass 0 and wrap to 3, where a piece built facing up shows left.
        Assert.Equal(Quorvex.Board.Left, b.Shown(0, 0));
    }

    /// <summary>
    /// Two squares are joined only if each shows a connector towards the other. Row numbers grow
    /// upwards, so (1, 1) lies above (1, 0).
    /// </summary>
    [Fact]
    public void PiecesJoinOnlyThroughFacingConnectors()
    {
        var b = Make(3, 2,
            (0, 0, CellType.Link, "r", 0), (1, 0, CellType.Link, "lu", 0), (2, 0, CellType.Link, "l", 2),
            (1, 1, CellType.Link, "d", 0));
        Assert.True(b.Joined(0, 0, CellVector.right) && b.Joined(1, 0, CellVector.left));
        Assert.True(b.Joined(1, 0, CellVector.up) && b.Joined(1, 1, CellVector.down));
        Assert.False(b.Joined(1, 0, CellVector.right)); // (2, 0) turned its connector away
        Assert.False(b.Joined(0, 0, CellVector.left)); // off the grid
        Assert.False(b.Joined(0, 0, CellVector.up)); // an empty square

        // a connector that meets none, from either side
        b.SetRotation(2, 0, 0);
        Assert.False(b.Joined(2, 0, CellVector.left)); // (1, 0) shows no right side
        Assert.False(b.Joined(1, 0, CellVector.right));
        b.SetRotation(1, 1, 2);
        Assert.False(b.Joined(1, 0, CellVector.up)); // (1, 1) turned its connector up, away
        Assert.False(b.Joined(1, 1, CellVector.down));
    }

    /// <summary>
    /// The server's only connector points off the grid. A source is lit simply for being a source,
    /// but it counts as visited only when the trace enters it from a neighbour. The other two
    /// pieces are joined to each other and still stay dark, because no source leads to them.
    /// </summary>
    [Fact]
    public void SourceThatNothingJoinsIsLitButNotVisited()
    {
        var b = Make(3, 1, (0, 0, CellType.Server, "l", 0), (1, 0, CellType.Link, "lr", 0), (2, 0, CellType.Computer, "l", 0));
        Assert.Equal(0, b.Trace());
        Assert.True(b.Lit(0, 0));
        Assert.False(b.Visited(0, 0) || b.Lit(1, 0) || b.Lit(2, 0));
        Assert.False(b.IsSolved());
    }

    [Fact]
    public void TraceVisitsTheSourceBackAndCountsAComputerOnTwoPathsOnce()
    {
        // a ring through the server and a computer, and a computer hanging off the ring
        var b = Make(3, 3,
            (0, 0, CellType.Server, "ur", 0), (1, 0, CellType.Link, "lu", 0),
            (0, 1, CellType.Link, "dr", 0), (1, 1, CellType.Computer, "ldr", 0), (2, 1, CellType.Computer, "l", 0));
        // The computer at (1, 1) can be reached from below and from the left but adds one to the
        // count; the one at (2, 1) is the second.
        Assert.Equal(2, b.Trace());
        Assert.Equal(2, b.Reached);
        Assert.True(b.Lit(0, 0) && b.Visited(0, 0));
        Assert.True(b.IsSolved());
    }

    [Fact]
    public void EachTraceStartsFromScratchAndListsTheChangesInRenderOrder()
    {
        // server (1, 1) feeds a column above it and a computer to the right
        var b = Make(3, 4,
            (1, 1, CellType.Server, "ur", 0), (1, 2, CellType.Link, "du", 0), (1, 3, CellType.Computer, "d", 0),
            (2, 1, CellType.Computer, "l", 0), (0, 0, CellType.Link, "u", 0));
        b.Trace();
        // the first trace reports every piece: none has shown a state yet
        Assert.Equal(new[] { (0, 0), (1, 1), (1, 2), (1, 3), (2, 1) }, b.Changed);
        b.Trace();
        Assert.Empty(b.Changed);
        // a flag written from outside is no change of what the pieces were last told to show
        b.SetLit(2, 1, false);
        b.Trace();
        Assert.Empty(b.Changed);
        // MarkShown takes the marks as they are now for what was last shown. The computer has just
        // been set dark, so the next trace lights it again and reports it, unlike the case above
        // without MarkShown.
        b.SetLit(2, 1, false);
        b.MarkShown();
        b.Trace();
        Assert.Equal(new[] { (2, 1) }, b.Changed);

        // A quarter turn makes the vertical cable horizontal, so it and the computer above it go
        // dark. The computer to the right is still fed and is not listed, as its state is the same
        // as before.
        b.Rotate(1, 2); // the column is cut above the server
        Assert.Equal(1, b.Trace());
        Assert.Equal(new[] { (1, 2), (1, 3) }, b.Changed);
        Assert.False(b.Lit(1, 2) || b.Visited(1, 2) || b.Lit(1, 3));
        Assert.False(b.IsSolved());
    }

    /// <summary>
    /// The computer first faces up and is not reached. Turning it to 0 solves the board, yet Lit
    /// and Reached still give the old trace's answer: asking whether the board is solved must not
    /// disturb what is being displayed.
    /// </summary>
    [Fact]
    public void IsSolvedLeavesTheLastTraceAsItWas()
    {
        var b = Make(2, 1, (0, 0, CellType.Server, "r", 0), (1, 0, CellType.Computer, "l", 1));
        b.Trace();
        b.SetRotation(1, 0, 0);
        Assert.True(b.IsSolved());
        Assert.False(b.Lit(1, 0));
        Assert.Equal(0, b.Reached);
        // each call looks at the board afresh, not at what the call before went through
        Assert.True(b.IsSolved());
        b.Rotate(1, 0);
        Assert.False(b.IsSolved());
        b.RotateBack(1, 0);
        Assert.True(b.IsSolved());
    }

    /// <summary>
    /// The marks given to Place are stored as they are, without checking that a source feeds the
    /// piece. The next trace clears them, since this board has no source.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void APiecePlacedWithMarksKeepsThemUntilTheNextTrace(bool lit, bool visited)
    {
        var b = new Quorvex.Board(2, 1);
        b.Place(1, 0, CellType.Computer, Quorvex.Board.Left, lit: lit, visited: visited);
        Assert.Equal((lit, visited), (b.Lit(1, 0), b.Visited(1, 0)));
        b.Trace(); // no source reaches it
        Assert.Equal((false, false), (b.Lit(1, 0), b.Visited(1, 0)));
    }

    [Fact]
    public void ASquareEmptiedSinceTheLastTraceIsNotListedAsChanged()
    {
        var b = Make(3, 1, (0, 0, CellType.Server, "r", 0), (1, 0, CellType.Link, "lr", 0), (2, 0, CellType.Computer, "l", 0));
        b.Trace();
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, b.Changed);
        b.Remove(1, 0); // the lit cable goes: the computer behind it goes dark
        Assert.Equal(0, b.Trace());
        // The removed cable also went from lit to gone, but there is no piece left to redraw, so
        // only the computer behind it is listed.
        Assert.Equal(new[] { (2, 0) }, b.Changed);
        b.Place(1, 0, CellType.Link, Bits("lr"));
        Assert.Equal(1, b.Trace());
        // The new cable is listed because it has not shown a state yet, and the computer because
        // it is lit again.
        Assert.Equal(new[] { (1, 0), (2, 0) }, b.Changed);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 3)]
    public void AMazeSmallerThanTwoByTwoIsRefused(int width, int height)
    {
        using var rt = new EngineRuntime();
        Rand.Seed(1);
        // The graph comes from a valid 2 x 2 maze, so only the width and height passed to Lay can
        // cause the refusal.
        var graph = new MazeGraph(new EllerGenerator().Generate(2, 2), true);
        var e = Assert.Throws<ArgumentException>(() => BoardGenerator.Lay(graph, width, height, 1f, new Random(1).Next));
        // The message must name the refused size, for example "1 x 5".
        Assert.Contains($"{width} x {height}", e.Message);
        // the smallest maze there is is laid
        Assert.Equal(4, BoardGenerator.Lay(graph, 2, 2, 1f, new Random(1).Next).Count);
    }

    /// <summary>
    /// Square, narrow and large mazes, each with an agility. Those of more than 2000 squares, such
    /// as 40 x 73 = 2920, run with 3 seeds instead of 12 to limit the time.
    /// </summary>
    public static TheoryData<int, int, float> MazeSizes() => new()
    {
        { 2, 2, 1f }, { 3, 3, 1f }, { 2, 9, 0.5f }, { 9, 2, 0.2f }, { 6, 6, 1f }, { 21, 21, 1f }, { 8, 14, 0.5f },
        { 17, 5, 0.2f }, { 51, 51, 1f }, { 40, 73, 0.5f }, { 101, 101, 1f },
    };

    [Theory]
    [MemberData(nameof(MazeSizes))]
    public void A_board_laid_from_the_maze_is_the_one_laid_from_its_simplified_graph(int w, int h, float agility)
    {
        using var rt = new EngineRuntime();
        for (var seed = 1; seed <= (w * h > 2000 ? 3 : 12); seed++)
        {
            Rand.Seed(seed);
            var maze = new EllerGenerator().Generate(w, h);
            // Each call gets a fresh Random with the same seed. The boards can match only if both
            // ways of laying draw the same numbers in the same order, so an added or moved draw in
            // one of them fails here.
            var fromGraph = BoardGenerator.Lay(new MazeGraph(maze, true), w, h, agility, new Random(seed).Next);
            var fromMaze = BoardGenerator.Lay(maze, agility, new Random(seed).Next);
            Assert.Equal(fromGraph.Count, fromMaze.Count);
            Assert.Equal(fromGraph.Sources, fromMaze.Sources);
            // The bounds run one past the last column and row, so the comparison also covers Has
            // just off the grid.
            for (var x = 0; x <= w; x++)
                for (var y = 0; y <= h; y++)
                {
                    Assert.Equal(fromGraph.Has(x, y), fromMaze.Has(x, y));
                    if (!fromGraph.Has(x, y)) continue;
                    Assert.Equal(
                        (fromGraph.Kind(x, y), fromGraph.Connectors(x, y), fromGraph.Rotation(x, y), fromGraph.SolvedRotation(x, y)),
                        (fromMaze.Kind(x, y), fromMaze.Connectors(x, y), fromMaze.Rotation(x, y), fromMaze.SolvedRotation(x, y)));
                }
            Assert.Equal(fromGraph.Trace(), fromMaze.Trace());
            Assert.Equal(fromGraph.InPlaceShare(), fromMaze.InPlaceShare());
        }
    }

    /// <summary>
    /// With no computers to reach, none is missing, so the board counts as solved even though the
    /// server joins nothing.
    /// </summary>
    [Fact]
    public void BoardWithoutComputersIsSolved() =>
        Assert.True(Make(2, 1, (0, 0, CellType.Server, "r", 0), (1, 0, CellType.Link, "u", 0)).IsSolved());

    [Fact]
    public void ShareInPlaceCountsPiecesAtTheirSolvedRotation()
    {
        // An empty board gives 0, not the NaN that dividing zero by zero would give.
        Assert.Equal(0f, new Quorvex.Board(3, 3).InPlaceShare());
        var b = Make(4, 1, (0, 0, CellType.Link, "ud", 0), (1, 0, CellType.Link, "ud", 2), (2, 0, CellType.None, "", 1), (3, 0, CellType.Computer, "u", 0));
        // The solved rotation is 0 unless set, so the pieces at 0, 2, 1 and 0 give 2 of 4. A piece
        // of kind None takes part in the count as well.
        Assert.Equal(0.5f, b.InPlaceShare());
        b.SetSolvedRotation(1, 0, 2); // a straight piece turned by two looks solved, but only its own solution counts
        Assert.Equal(0.75f, b.InPlaceShare());
        b.Remove(2, 0);
        // Removing the piece that was out of place takes it out of the total too: 3 of 3.
        Assert.Equal(1f, b.InPlaceShare());
    }

    [Fact]
    public void PlacingAndRemovingKeepsTheCountsAndTheSources()
    {
        var b = Make(3, 3, (1, 1, CellType.Server, "u", 0), (1, 2, CellType.Computer, "d", 0), (2, 2, CellType.Computer, "l", 0));
        // Make has already listed this server, so it is now listed twice; AddSource does not
        // refuse a duplicate.
        b.AddSource(1, 1);
        Assert.Equal((3, 2), (b.Count, b.Computers));
        // Computers follows each change of kind: 2 becomes 1 when (2, 2) turns into a link, and 2
        // again when the server turns into a computer.
        b.SetKind(2, 2, CellType.Link);
        b.SetKind(1, 1, CellType.Computer);
        Assert.Equal(2, b.Computers);
        // a piece placed where one stands replaces it
        b.Place(2, 2, CellType.Computer, Quorvex.Board.Left);
        Assert.Equal((3, 3), (b.Count, b.Computers));
        b.Place(2, 2, CellType.Link, Quorvex.Board.Left);
        Assert.Equal((3, 2), (b.Count, b.Computers));
        // The piece is a computer by now, yet its source listings still go, so removal goes by
        // position and not by kind.
        b.Remove(1, 1);
        Assert.Equal((2, 1), (b.Count, b.Computers));
        Assert.Empty(b.Sources); // both listings went with the piece
        Assert.False(b.Has(1, 1));
        // Asking about a square off the grid is allowed and gives false, whereas turning or
        // listing an empty square throws.
        Assert.False(b.Has(-1, 0) || b.Has(3, 0) || b.Has(0, 3));
        Assert.Throws<ArgumentException>(() => b.AddSource(1, 1));
        Assert.Throws<ArgumentException>(() => b.Rotate(0, 0));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(14, 0.5f)]
    [InlineData(26, 0.2f)]
    [InlineData(40, 1f)]
    [InlineData(100, 0.6f)]
    public void GeneratedBoardIsScrambledAndSolvedByItsSolution(int levelNum, float agility)
    {
        for (var seed = 0; seed < 6; seed++)
        {
            var b = Generated(levelNum, seed, agility);
            // Scrambling leaves no piece at its solved rotation index, so the share starts at
            // exactly 0.
            Assert.Equal(0f, b.InPlaceShare());
            Assert.Single(b.Sources);

            // Collected once, because the pieces are walked through twice more: to solve them and
            // to check their marks.
            var all = new List<(int X, int Y)>();
            for (var x = 0; x < b.Width; x++)
                for (var y = 0; y < b.Height; y++)
                    if (b.Has(x, y)) all.Add((x, y));
            foreach (var (x, y) in all) b.SetRotation(x, y, b.SolvedRotation(x, y));
            Assert.Equal(1f, b.InPlaceShare());
            Assert.True(b.IsSolved());
            Assert.Equal(b.Computers, b.Trace());
            Assert.All(all, p => Assert.True(b.Lit(p.X, p.Y) && b.Visited(p.X, p.Y)));

            // a perfect maze: every piece is needed, so turning any computer's cable away loses it
            var (cx, cy) = all.First(p => b.Kind(p.X, p.Y) == CellType.Computer);
            b.Rotate(cx, cy);
            // A piece with all four connectors looks the same after a turn and loses nothing, so
            // the check is made only if the sides shown now differ from the built ones.
            if (b.Shown(cx, cy) != b.Connectors(cx, cy)) Assert.False(b.IsSolved());
        }
    }
}
