/*
 * Checks the board generator against a recording level supplied by a fixture. Most tests go
 * through Generate, which seeds the shared random source, sets the agility, builds a board and
 * hands back the level's cells. The assertions then read those cells together with the level's own
 * counters and lists. Because the draws come from one seeded stream, a test can rebuild the same
 * maze or board by seeding again. Other tests call the size, score and cell-editing methods
 * directly on small inputs.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Literal;

namespace Veltrano.Quorvex.Tests.Board;

public sealed class GeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no case sees the board or
    /// level of another.
    /// </summary>
    private readonly BoardFixture _b = new();

    /// <summary>
    /// The generator writes its cells into the level it is given, so this link has to exist before
    /// any test generates.
    /// </summary>
    public GeneratorTests() => _b.Gen.level = _b.Level;

    public void Dispose() => _b.Dispose();

    private RecordingLevel L => _b.Level;

    /// <summary>
    /// Pairs of levels share a size, and levels below 6 stay at 3 x 3, negative ones included.
    /// Growth is uneven in the middle: from 14 to 19 only the height grows, from 28 to 33 only the
    /// width. From 32 on the rows are square with side level / 2 + 1 in whole numbers, so 35 gives
    /// 18 and 100 gives 51.
    /// </summary>
    [Theory]
    [InlineData(-4, 3, 3)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(5, 3, 3)]
    [InlineData(6, 4, 4)]
    [InlineData(7, 4, 4)]
    [InlineData(8, 5, 5)]
    [InlineData(9, 5, 5)]
    [InlineData(10, 6, 6)]
    [InlineData(11, 6, 6)]
    [InlineData(12, 7, 7)]
    [InlineData(13, 7, 7)]
    [InlineData(14, 7, 9)]
    [InlineData(15, 7, 9)]
    [InlineData(16, 7, 11)]
    [InlineData(17, 7, 11)]
    [InlineData(18, 7, 13)]
    [InlineData(19, 7, 13)]
    [InlineData(20, 8, 14)]
    [InlineData(21, 8, 14)]
    [InlineData(22, 9, 15)]
    [InlineData(23, 9, 15)]
    [InlineData(24, 10, 16)]
    [InlineData(25, 10, 16)]
    [InlineData(26, 11, 17)]
    [InlineData(27, 11, 17)]
    [InlineData(28, 13, 17)]
    [InlineData(29, 13, 17)]
    [InlineData(30, 15, 17)]
    [InlineData(31, 15, 17)]
    [InlineData(32, 17, 17)]
    [InlineData(33, 17, 17)]
    [InlineData(34, 18, 18)]
    [InlineData(35, 18, 18)]
    [InlineData(40, 21, 21)]
    [InlineData(100, 51, 51)]
    [InlineData(200, 101, 101)]
    public void MapSizeFollowsTheLevelNumber(int level, int w, int h) =>
        Assert.Equal((w, h), Generator.GetMapSize(level));

    /// <summary>
    /// Seeding comes first, so the board depends on the arguments and not on draws made by earlier
    /// calls. The cells belong to the level: the next call replaces them, so read what you need
    /// from them before generating again.
    /// </summary>
    private List<Cell> Generate(int levelNum, int seed, float agility = 1f)
    {
        Rand.Seed(seed);
        _b.Gen.agility = agility;
        _b.Gen.GenerateForLevel(levelNum);
        return L.GetAllCells();
    }

    /// <summary>
    /// The agilities fall on each side of the two limits tested below, 0.64 and 0.32. The last row
    /// sits exactly on 0.32, which belongs to the lowest band because the comparison is strict.
    /// </summary>
    public static TheoryData<int, float> Boards => new()
    {
        { 1, 1f }, { 6, 1f }, { 14, 0.5f }, { 20, 1f }, { 26, 0.2f }, { 40, 1f }, { 40, 0.6f }, { 40, 0.32f },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void FreshBoardIsAScrambledPerfectMaze(int levelNum, float agility)
    {
        var (w, h) = Generator.GetMapSize(levelNum);
        for (var seed = 0; seed < 8; seed++)
        {
            // The win counter keeps growing over the eight seeds, so each round compares with its
            // value just before generating.
            var wins = L.Wins;
            var cells = Generate(levelNum, seed, agility);
            // Maze cells are stored from index 1, so the array is one larger each way and its row
            // 0 and column 0 stay empty. A 3 x 3 maze gives a 4 x 4 array with 9 cells.
            Assert.Equal((w + 1, h + 1), (L.cells.GetLength(0), L.cells.GetLength(1)));
            Assert.Equal(w * h, cells.Count);
            for (var i = 0; i <= w; i++) Assert.Null(L.GetCell(i, 0));
            for (var j = 0; j <= h; j++) Assert.Null(L.GetCell(0, j));

            // nothing in place, and every cell has a connector
            Assert.All(cells, c => Assert.True(c.correct_rot_id == 0 && c.cur_rot_id is >= 1 and <= 3 && c.ConnectorCount >= 1));

            var server = Assert.Single(cells, c => c.cellType == CellType.Server);
            Assert.Equal(new[] { server }, L.cellList_power);
            Assert.True(server.Pos.X < w && server.Pos.Y < h); // never in the last column or the top row
            var computers = cells.Where(c => c.cellType == CellType.Computer).ToList();
            Assert.Equal(computers.Count, L.onned_comp_need);
            // A dead end is a computer unless it is the server. The reverse does not hold, since a
            // computer may also have b connectors.
            Assert.All(cells.Where(c => c.ConnectorCount == 1 && c != server), c => Assert.Equal(CellType.Computer, c.cellType));
            // The one connector count, besides 1, that a computer may have. Agility 1 gives 3, 0.5
            // gives 2, and 0.32 gives 1, where only dead ends are computers.
            var b = agility > 0.64f ? 3 : agility > 0.32f ? 2 : 1;
            Assert.All(computers, c => Assert.True(c.ConnectorCount == 1 || c.ConnectorCount == b));
            if (agility <= 0.32f) Assert.All(computers, c => Assert.Equal(1, c.ConnectorCount));

            // scrambled: the first trace does not win; put back, every cell is reached
            Assert.Equal(wins, L.Wins);
            // Writing the rotation does not trace the signal by itself; RefreshLogic has to run
            // before the connected flags and the win count can be read.
            foreach (var c in cells) c.cur_rot_id = c.correct_rot_id;
            L.RefreshLogic();
            Assert.All(cells, c => Assert.True(c.connected));
            Assert.Equal(L.onned_comp_need, L.onned_comp_cur);
            Assert.Equal(wins + 1, L.Wins);
            // Cleared so that the win just forced does not carry its lock over to the next seed's
            // board.
            L.win_lock_control = false;
        }
    }

    [Fact]
    public void CablesFollowTheMazeOpenings()
    {
        // Sizes 3 x 3, 7 x 7, 11 x 17 and 21 x 21, so a mix-up of width and height would show on
        // the third.
        foreach (var (levelNum, seed) in new[] { (1, 3), (12, 5), (27, 1), (40, 9) })
        {
            var (w, h) = Generator.GetMapSize(levelNum);
            Generate(levelNum, seed);
            // Seeding again gives the same maze only while the maze is the first thing the
            // generator draws. A draw added before it breaks this test.
            Rand.Seed(seed);
            var maze = LiteralMaze.Eller(w, h);
            for (var i = 0; i < w; i++)
                for (var j = 0; j < h; j++)
                {
                    // Maze cell (0, 0) is board cell (1, 1). The connector flags describe the
                    // solved position, so they match the openings although the pieces are
                    // scrambled.
                    var m = maze.GetCell(i, j)!;
                    var c = L.GetCell(i + 1, j + 1)!;
                    Assert.Equal((!m.TopWall, !m.BotWall, !m.LeftWall, !m.RightWall), (c.connector_up, c.connector_down, c.connector_left, c.connector_right));
                }
        }
    }

    /// <summary>
    /// The expected value is computers × perComputer + pieces to turn × perTurn. With 5 and 2 that
    /// is 2 × 5 + 3 × 2 = 16; with 0 and -1 it is -3, so the result is not held at zero.
    /// </summary>
    [Theory]
    // per computer, per turn: the score of a perfect solve of the hand-made board below
    [InlineData(10, -1, 17)]  // two computers, three pieces to turn
    [InlineData(10, 0, 20)]
    [InlineData(0, -1, -3)]
    [InlineData(5, 2, 16)]
    public void TheBestScoreIsEveryComputerOnceAndOneTurnForEachPieceNotShowingItsSolution(int perComputer, int perTurn, int expected)
    {
        var b = new Quorvex.Board(3, 2);
        b.Place(0, 0, CellType.Link, Quorvex.Board.Up, rotation: 1);                       // turned: to turn (3 quick taps are one turn)
        b.Place(0, 1, CellType.Computer, Quorvex.Board.Down, rotation: 3);                 // to turn
        b.Place(1, 0, CellType.Server, Quorvex.Board.Up, rotation: 2);                     // to turn; the server earns nothing
        b.Place(1, 1, CellType.Link, Quorvex.Board.Up | Quorvex.Board.Down, rotation: 2);  // a straight half a turn round shows its solution
        b.Place(2, 0, CellType.Link, 15, rotation: 1);                                      // a cross shows it in every rotation
        b.Place(2, 1, CellType.Computer, Quorvex.Board.Left);                               // in place
        Assert.Equal(expected, BoardGenerator.MaxScore(b, perComputer, perTurn));
    }

    [Fact]
    public void TheBestScoreOfAGeneratedBoardCountsItsComputersAndThePiecesOutOfPlace()
    {
        // The best score is worked out while the board is generated, so both scores must be set
        // before Generate. A turn score of 0 leaves the computers alone in the sum.
        L.score_to_open_comp = 10;
        L.score_to_rotate = 0;
        Generate(20, 3);
        Assert.Equal(10 * L.onned_comp_need, L.score_total_max_in_level);
        L.score_to_rotate = -1;
        var cells = Generate(20, 3);
        var board = L.Board;
        var toTurn = cells.Count(c => !BoardGenerator.ShowsSolution(board, c.Pos.X, c.Pos.Y));
        // Fewer pieces may need a turn than have a rotation other than 0, because a straight or a
        // cross can already look solved.
        Assert.InRange(toTurn, 1, cells.Count(c => !c.RotIsCorrected()));
        Assert.Equal(10 * L.onned_comp_need - toTurn, L.score_total_max_in_level);
    }

    public static TheoryData<int, float, int, uint, int, int, int, int, int> Golden => new()
    {
        // level, agility, seed: a fingerprint of every piece (kind, connectors, rotation) column by
        // column, the server, the computers, the largest score and the next draw after the board
        { 1, 1f, 1, 0x077ae44du, 2, 2, 4, 31, 1713579631 },
        { 1, 1f, 2, 0x54ff227eu, 1, 1, 3, 21, 1924045298 },
        { 10, 1f, 1, 0xdedc9c14u, 3, 1, 15, 118, 1196878155 },
        { 10, 1f, 3, 0x36a140c9u, 3, 2, 10, 67, 130277044 },
        { 14, 0.5f, 2, 0xea8225feu, 3, 7, 24, 183, 529409284 },
        { 26, 0.2f, 1, 0xad189d77u, 2, 2, 49, 327, 1527410391 },
        { 40, 1f, 2, 0xc045cdebu, 4, 8, 152, 1123, 324701 },
        { 100, 0.6f, 3, 0x94c98fbcu, 4, 43, 1099, 8658, 924515678 },
    };

    // Seeded boards must stay the boards players already met: the same draws, in the same order.
    [Theory]
    [MemberData(nameof(Golden))]
    public void SeededBoardStaysTheSame(int levelNum, float agility, int seed, uint fingerprint, int sx, int sy, int computers, int maxScore, int nextDraw)
    {
        var cells = Generate(levelNum, seed, agility);
        // Drawn straight after the board, before anything else uses the source. It catches a
        // change in the number of draws even when the pieces come out the same.
        var next = Rand.Range(0, int.MaxValue);
        var s = string.Concat(cells.Select(c => $"{(int)c.cellType}{c.Connectors:x}{c.cur_rot_id}"));
        // An FNV-1a hash of the text: xor the character, then multiply, with the uint wrapping on
        // overflow. The order of the cells counts, so GetAllCells must keep its order for the
        // stored values to hold.
        uint h = 2166136261;
        foreach (var ch in s) { h ^= ch; h *= 16777619; }
        Assert.Equal(fingerprint, h);
        Assert.Equal((sx, sy), (L.cellList_power[0].Pos.X, L.cellList_power[0].Pos.Y));
        Assert.Equal((computers, maxScore, nextDraw), (L.onned_comp_need, L.score_total_max_in_level, next));
    }

    [Theory]
    // halves go to the even neighbour; a square that has a cell keeps it and gains the connector
    [InlineData(2.5f, 1.5f, CellVector.up, 2, 2)]
    [InlineData(3.5f, 0.5f, CellVector.down, 4, 0)]
    [InlineData(1.4f, 2.6f, CellVector.left, 1, 3)]
    [InlineData(1f, 1f, CellVector.right, 1, 1)]
    public void ModifyCellRoundsToTheSquareAndSetsOneConnector(float x, float y, CellVector side, int ix, int iy)
    {
        // Indexes run from 0 to 4. The first three rows land on empty squares and add a second
        // cell, a link; the last hits the computer at (1, 1), which stays a computer and ends with
        // down and right.
        _b.Grid(5, 5);
        var existing = _b.Place(1, 1, CellType.Computer, "d");
        _b.Gen.ModifyCell(x, y, side);
        var c = L.GetCell(ix, iy)!;
        Assert.Equal(c == existing ? 1 : 2, L.GetAllCells().Count);
        Assert.Equal(c == existing ? CellType.Computer : CellType.Link, c.cellType);
        var expected = Quorvex.Board.Bit(side) | (c == existing ? Quorvex.Board.Down : 0);
        Assert.Equal(expected, c.Connectors);
    }

    [Fact]
    public void SameSeedGivesTheSameBoard()
    {
        string Snapshot(List<Cell> cells) => string.Join(";", cells.Select(c =>
            $"{c.Pos}{c.cellType}{c.cur_rot_id}{(c.connector_up ? 1 : 0)}{(c.connector_down ? 1 : 0)}{(c.connector_left ? 1 : 0)}{(c.connector_right ? 1 : 0)}"));
        // Each snapshot is turned into text at once, because the next board replaces the cells.
        // The board of seed 43 in between shows that nothing left from a previous board affects
        // the repeat.
        var first = Snapshot(Generate(30, 42));
        var other = Snapshot(Generate(30, 43));
        var again = Snapshot(Generate(30, 42));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void NewBoardReplacesTheOldOne()
    {
        // Level 40 is 21 x 21 and level 6 is 4 x 4, so leftover cells would push the count above
        // 16.
        var old = Generate(40, 1);
        var fresh = Generate(6, 2);
        Assert.Equal(16, fresh.Count);
        Assert.Equal((21, 21), (L.max_x, L.max_y)); // the extent only grows
        // Destroyed objects are checked only after a frame has run, while the level's grid holds
        // just the new cells as soon as the board is generated.
        _b.Step();
        Assert.All(old, c => Assert.True(c.IsDestroyed));
        Assert.All(fresh, c => Assert.False(c.IsDestroyed));
        Assert.Equal(16, L.GetAllCells().Count);
    }

    [Fact]
    public void ServerModelIsBuiltAtOnceAndTheOthersWhenTheyStart()
    {
        // No frame has run yet, so what shows here was set by the generator itself. The step below
        // lets the cells start.
        var cells = Generate(10, 4);
        var server = L.cellList_power[0];
        Assert.True(server.go_server!.ActiveSelf && !server.go_computer!.ActiveSelf);
        var link = cells.First(c => c.cellType == CellType.Link);
        Assert.True(link.go_server!.ActiveSelf); // the template's look until it starts
        _b.Step();
        Assert.False(link.go_server.ActiveSelf);
        Assert.True(server.connected && server.isSignalType);
    }

    [Fact]
    public void TooSmallAMazeIsRefused()
    {
        // The server may not stand in the top row, and with a height of 1 there is no other row,
        // so no square qualifies. The generator has to give up before it places any cell.
        _b.Gen.map_max_x = 5;
        _b.Gen.map_max_y = 1;
        _b.Gen.GenerateLab(); // would draw the server forever
        Assert.Empty(L.GetAllCells());
    }
}
