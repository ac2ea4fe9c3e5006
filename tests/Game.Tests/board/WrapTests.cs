/*
 * Tests the board model directly, without a level or engine objects: joins that cross the edges of
 * a wrapping board, and the boards the free generator makes. The first class writes small boards
 * as text, turns them into pieces with Make and compares the squares a trace lights. The second
 * takes generated boards, turns the pieces to their solved rotation and checks by counting that
 * they form one tree, then pins one board by its hash. Lit squares are only meaningful after
 * Trace, so each test traces before it reads them.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>Boards whose edges wrap: the trace and the solved check follow joins across the edges, and the free generator's trees.</summary>
public sealed class WrappedTraceTests
{
    // "x,y K connectors; …" with K one of S (server), C (computer), L (link)
    private static Quorvex.Board Make(int w, int h, bool wraps, string pieces)
    {
        var b = new Quorvex.Board(w, h, wraps);
        foreach (var piece in pieces.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = piece.Split(' ');
            var xy = parts[0].Split(',');
            var (x, y) = (int.Parse(xy[0]), int.Parse(xy[1]));
            // Any letter other than S or C makes a link, so a mistyped kind does not fail here.
            // For example "2,0 L rd" is a link at (2,0) with the Right and Down bits set.
            var kind = parts[1] switch { "S" => CellType.Server, "C" => CellType.Computer, _ => CellType.Link };
            var c = parts[2];
            var bits = (c.Contains('u') ? Quorvex.Board.Up : 0) | (c.Contains('d') ? Quorvex.Board.Down : 0)
                | (c.Contains('l') ? Quorvex.Board.Left : 0) | (c.Contains('r') ? Quorvex.Board.Right : 0);
            b.Place(x, y, kind, bits);
            // The trace starts from the board's sources, so a server has to be added as one
            // besides being placed.
            if (kind == CellType.Server) b.AddSource(x, y);
        }
        return b;
    }

    /// <summary>
    /// Squares are listed by x and then by y, whatever order the trace reached them in. Expected
    /// strings must follow that order: a server at (1,2) lighting (1,0) reads "1,0 1,2".
    /// </summary>
    private static string LitSquares(Quorvex.Board b)
    {
        var lit = new List<string>();
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.Has(x, y) && b.Lit(x, y)) lit.Add($"{x},{y}");
        return string.Join(" ", lit);
    }

    public static TheoryData<string, int, int, string, string> Joins => new()
    {
        // what, width, height, the pieces, the squares a wrapped board lights (a flat one lights the server alone)
        { "across the left edge", 3, 3, "0,1 S l; 2,1 C r", "0,1 2,1" },
        { "across the right edge", 3, 3, "2,1 S r; 0,1 C l", "0,1 2,1" },
        { "across the top edge", 3, 3, "1,2 S u; 1,0 C d", "1,0 1,2" },
        { "across the bottom edge", 3, 3, "1,0 S d; 1,2 C u", "1,0 1,2" },
        { "across the corner, both edges", 3, 3, "0,0 S l; 2,0 L rd; 2,2 C u", "0,0 2,0 2,2" },
        { "round a row the long way", 3, 1, "0,0 S l; 2,0 L lr; 1,0 C r", "0,0 1,0 2,0" },
        { "across the bottom of a board two high", 4, 2, "1,0 S d; 1,1 C u", "1,0 1,1" },
        { "a wide board", 5, 3, "4,0 S rd; 0,0 C l; 4,2 C u", "0,0 4,0 4,2" },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void TheTraceAndTheSolvedCheckFollowJoinsAcrossTheEdgesOfAWrappedBoardOnly(string what, int w, int h, string pieces, string litWrapped)
    {
        var wrapped = Make(w, h, wraps: true, pieces);
        // Trace returns the number of computers it lit, so equality with Computers means that all
        // of them were reached.
        Assert.Equal(wrapped.Computers, wrapped.Trace());
        Assert.Equal(litWrapped, LitSquares(wrapped));
        Assert.True(wrapped.IsSolved(), what);

        // The same pieces on a flat board must light the server alone. A new row in Joins
        // therefore needs a server whose connectors all point over an edge; a join inside the
        // board would break this half.
        var flat = Make(w, h, wraps: false, pieces);
        Assert.Equal(0, flat.Trace());
        var (sx, sy) = flat.Sources[0];
        Assert.Equal($"{sx},{sy}", LitSquares(flat));
        Assert.False(flat.IsSolved(), what);
    }

    [Fact]
    public void ASquareJoinedOnBothSidesToOneNeighbourOfANarrowBoardIsReachedOnce()
    {
        // On a board two high, up from (1,0) is (1,1), and down wraps to y = 1 as well. The
        // computer is joined twice to one neighbour but must count once, so the trace has to give
        // 1 and not 2.
        var b = Make(4, 2, wraps: true, "1,0 S ud; 1,1 C ud");
        Assert.True(b.Joined(1, 0, CellVector.up) && b.Joined(1, 0, CellVector.down));
        Assert.Equal(1, b.Trace());
        Assert.True(b.IsSolved());
    }

    [Fact]
    public void ANeighbourAcrossAnEdgeIsTheSquareOnTheOppositeEdgeAndJoinedSaysSo()
    {
        var b = Make(3, 2, wraps: true, "0,0 S ld; 2,0 C r; 0,1 C u");
        // Left of x = 0 is x = 2 on a board three wide, and below y = 0 is y = 1 on a board two
        // high. A step that stays inside, as from (0,0) to (1,0), is not altered by wrapping.
        Assert.Equal((2, 0), b.NeighbourOf(0, 0, CellVector.left));
        Assert.Equal((0, 1), b.NeighbourOf(0, 0, CellVector.down));
        Assert.Equal((0, 0), b.NeighbourOf(2, 0, CellVector.right));
        Assert.Equal((1, 0), b.NeighbourOf(0, 0, CellVector.right));
        Assert.True(b.Joined(0, 0, CellVector.left) && b.Joined(2, 0, CellVector.right));
        Assert.True(b.Joined(0, 0, CellVector.down) && b.Joined(0, 1, CellVector.up));
        var flat = new Quorvex.Board(3, 2);
        // A flat board returns the square outside as it is, not a marker or an exception, so a
        // caller must check it before using it as a position.
        Assert.Equal((-1, 0), flat.NeighbourOf(0, 0, CellVector.left));
    }

    [Fact]
    public void TurningAPieceOnAWrappedBoardThroughThePuzzleReachesAcrossTheEdge()
    {
        var p = new Puzzle(new RandomSource(1));
        var b = Make(3, 3, wraps: true, "0,1 S l; 2,1 C u");
        p.Use(b, countComputers: true);
        var won = false;
        // The handler is attached before the turn, so that a win raised at any point of the turn
        // is caught.
        p.Won += () => won = true;
        p.Tap(2, 1); // up → right: faces the server across the edge
        p.EndTurn(2, 1);
        Assert.True(won);
    }
}

public sealed class FreeBoardGeneratorTests
{
    /// <summary>
    /// The number of seeds falls as the boards grow: 101 by 101 has 10,201 squares and gets one
    /// seed. The long, thin sizes try a side of 3, the smallest used here, against a side of 101.
    /// </summary>
    public static TheoryData<int, int, bool, int> Sizes => new()
    {
        // width, height, wraps, seeds tried
        { 3, 3, false, 60 },
        { 3, 3, true, 60 },
        { 4, 7, true, 40 },
        { 12, 12, true, 20 },
        { 12, 12, false, 20 },
        { 30, 20, true, 5 },
        { 101, 3, true, 3 },
        { 3, 101, false, 3 },
        { 101, 101, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryFreeBoardIsASpanningTreeWithEveryDeadEndAComputerAndOneServerScrambled(int w, int h, bool wraps, int seeds)
    {
        for (var seed = 0; seed < seeds; seed++)
        {
            // The factor spreads the loop's small numbers into distant seeds: 0, 1 and 2 become
            // 13, 7932 and 15851.
            var b = FreeBoardGenerator.Make(new FreeBoardPlan(w, h, wraps, seed * 7919 + 13));
            Assert.Equal(w * h, b.Count);
            Assert.Equal(wraps, b.Wraps);
            Assert.Single(b.Sources);
            // Checked before the loop below turns the pieces, since that loop solves the board.
            Assert.False(b.IsSolved(), $"seed {seed}: scrambled");

            int connectors = 0, joins = 0, servers = 0;
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                {
                    var r = b.Rotation(x, y);
                    // Solved rotation is 0 for each piece, so a range of 1 to 3 means that no
                    // piece starts in its solved place.
                    Assert.InRange(r, 1, 3);
                    Assert.Equal(0, b.SolvedRotation(x, y));
                    b.SetRotation(x, y, 0);
                    var k = Quorvex.Board.CountOf(b.Connectors(x, y));
                    connectors += k;
                    if (b.Kind(x, y) == CellType.Server) servers++;
                    else Assert.Equal(k == 1, b.Kind(x, y) == CellType.Computer);
                }
            // This needs a second pass: Joined looks at both squares of a pair, so every piece
            // must already be at rotation 0.
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                {
                    // each pair once: this square's up and right sides
                    if (b.Joined(x, y, CellVector.up)) joins++;
                    if (b.Joined(x, y, CellVector.right)) joins++;
                }
            Assert.Equal(1, servers);
            // n - 1 joins holding every connector, and every square reached: a tree over all of them
            Assert.Equal(w * h - 1, joins);
            // Each join uses two connectors. A 3 by 3 board has 8 joins and so 16 connectors; a
            // larger number would mean that some connector faces a blank side.
            Assert.Equal(2 * (w * h - 1), connectors);
            Assert.Equal(b.Computers, b.Trace());
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                    Assert.True(b.Lit(x, y), $"seed {seed}: ({x}, {y}) reached");
        }
    }

    [Fact]
    public void AWrappingBoardsTreeUsesTheJoinsAcrossItsEdgesAndAFlatOneNever()
    {
        int across = 0;
        for (var seed = 0; seed < 10; seed++)
        {
            var wrapped = FreeBoardGenerator.Make(new FreeBoardPlan(8, 6, true, seed));
            var flat = FreeBoardGenerator.Make(new FreeBoardPlan(8, 6, false, seed));
            for (var y = 0; y < 6; y++)
            {
                // A join over the left and right edges has one end with Left at x = 0, and one
                // over the bottom and top has one end with Down at y = 0. Looking at those two
                // sides counts each crossing once.
                if ((wrapped.Connectors(0, y) & Quorvex.Board.Left) != 0) across++;
                Assert.Equal(0, flat.Connectors(0, y) & Quorvex.Board.Left);
            }
            for (var x = 0; x < 8; x++)
            {
                if ((wrapped.Connectors(x, 0) & Quorvex.Board.Down) != 0) across++;
                Assert.Equal(0, flat.Connectors(x, 0) & Quorvex.Board.Down);
            }
        }
        // 14 of the 96 edges of an 8 × 6 torus cross an edge (about 7 joins a board): a generator that never wraps gives 0
        Assert.True(across >= 10, $"{across} joins across the edges");
    }

    [Fact]
    public void TheSamePlanGivesTheSameBoardOnEveryMachineAndAnotherSeedAnother()
    {
        // Rotation is part of the text, so the scramble is pinned along with the tree. Changing
        // the order or format here changes the hash below even when the board stays the same.
        static string Digest(Quorvex.Board b)
        {
            var sb = new System.Text.StringBuilder();
            for (var x = 0; x < b.Width; x++)
                for (var y = 0; y < b.Height; y++)
                    sb.Append((int)b.Kind(x, y)).Append(b.Connectors(x, y)).Append(b.Rotation(x, y)).Append(',');
            return sb.Append(b.Sources[0]).ToString();
        }
        static string Sha(string text) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        var plan = new FreeBoardPlan(12, 9, true, 424242);
        // a board code names its board for every player and every build: the board of this plan is
        // pinned (and a second make in the same process must not differ either)
        var board = Digest(FreeBoardGenerator.Make(plan));
        Assert.Equal("8B488BA51724578D8E17F23E42318558B6757F704686B4ADCF0ACDD9626943F6", Sha(board));
        // A separate plan with equal values is used, so the board must depend on what the plan
        // holds and not on which object it is.
        Assert.Equal(board, Digest(FreeBoardGenerator.Make(new FreeBoardPlan(12, 9, true, 424242))));
        Assert.NotEqual(board, Digest(FreeBoardGenerator.Make(plan with { Seed = 424243 })));
        // A width of 2 is refused. Assert.Throws accepts exactly ArgumentException, so a derived
        // type such as ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => FreeBoardGenerator.Make(plan with { Width = 2 }));
    }
}
