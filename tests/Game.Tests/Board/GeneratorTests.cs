/*
 * Checks the generator against the rules its boards must keep: size, cables, scrambled start,
 * score ceiling and repeatability. Most tests go through Generate, which seeds the shared Rand,
 * sets the agility and lets the generator fill the fixture's level, then read that level's cells
 * and counters. Within a test the level outlives each Generate call, so its wins and extent carry
 * over from board to board while the cells are replaced.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Literal;

namespace Veltrano.Quorvex.Tests.Board;

public sealed class GeneratorTests : IDisposable
{
    private readonly BoardFixture _b = new();

    public GeneratorTests() => _b.Gen.level = _b.Level;

    public void Dispose() => _b.Dispose();

    private RecordingLevel L => _b.Level;

    /// <summary>
    /// Levels 0 and below get the smallest board, 3 by 3. From level 5 up, each listed width and
    /// height add up to 2 * (level / 2 + 1) in whole division: level 15 gives 7 + 9 = 16, level 35
    /// gives 18 + 18 = 36. From 14 to 31 the height exceeds the width.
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

    private List<Cell> Generate(int levelNum, int seed, float agility = 1f)
    {
        Rand.Seed(seed);
        _b.Gen.agility = agility;
        _b.Gen.GenerateForLevel(levelNum);
        return L.GetAllCells();
    }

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
            var wins = L.Wins;
            var cells = Generate(levelNum, seed, agility);
            // Column 0 and row 0 stay empty, so a 3 by 3 maze needs a 4 by 4 array and its cells
            // stand at 1 to 3 on both axes.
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
            Assert.All(cells.Where(c => c.ConnectorCount == 1 && c != server), c => Assert.Equal(CellType.Computer, c.cellType));
            // A computer is either a dead end or has exactly b connectors. Agility 1 gives 3, 0.6
            // and 0.5 give 2, and 0.32 falls to 1 because the bounds are strict, which leaves dead
            // ends only.
            var b = agility > 0.64f ? 3 : agility > 0.32f ? 2 : 1;
            Assert.All(computers, c => Assert.True(c.ConnectorCount == 1 || c.ConnectorCount == b));
            if (agility <= 0.32f) Assert.All(computers, c => Assert.Equal(1, c.ConnectorCount));

            // scrambled: the first trace does not win; put back, every cell is reached
            Assert.Equal(wins, L.Wins);
            foreach (var c in cells) c.cur_rot_id = c.correct_rot_id;
            L.RefreshLogic();
            Assert.All(cells, c => Assert.True(c.connected));
            Assert.Equal(L.onned_comp_need, L.onned_comp_cur);
            Assert.Equal(wins + 1, L.Wins);
            // Winning locked the level, and the same level serves the next seed, so the lock is
            // opened here.
            L.win_lock_control = false;
        }
    }

    [Fact]
    public void CablesFollowTheMazeOpenings()
    {
        foreach (var (levelNum, seed) in new[] { (1, 3), (12, 5), (27, 1), (40, 9) })
        {
            var (w, h) = Generator.GetMapSize(levelNum);
            Generate(levelNum, seed);
            // Seeding again replays the same draws, so this maze matches the board only while the
            // generator draws its maze before anything else from Rand.
            Rand.Seed(seed);
            var maze = LiteralMaze.Eller(w, h);
            for (var i = 0; i < w; i++)
                for (var j = 0; j < h; j++)
                {
                    // Maze cells count from 0 and board cells from 1. The connector flags are
                    // compared as they are on a scrambled board, so they describe the solved
                    // position and not the current turn.
                    var m = maze.GetCell(i, j)!;
                    var c = L.GetCell(i + 1, j + 1)!;
                    Assert.Equal((!m.TopWall, !m.BotWall, !m.LeftWall, !m.RightWall), (c.connector_up, c.connector_down, c.connector_left, c.connector_right));
                }
        }
    }

    [Theory]
    [InlineData(10, -1)]
    [InlineData(5, -3)]
    [InlineData(10, 2)]
    [InlineData(0, 0)]
    public void MaximumScoreCountsComputersAndTheTapsBackNeverBelowZero(int perComputer, int perTurn)
    {
        L.score_to_open_comp = perComputer;
        L.score_to_rotate = perTurn;
        for (var seed = 0; seed < 10; seed++)
        {
            var cells = Generate(20, seed);
            // Skipping negative steps makes the total depend on the order of the cells, so the sum
            // has to run in the order of GetAllCells.
            var total = 0;
            var beforeFirstComputer = new List<int>();
            foreach (var c in cells)
            {
                if (c.cellType is CellType.Server or CellType.Computer) total += perComputer;
                // A cell at index 3 needs 4 - 3 = 1 tap, one at index 1 needs 3. With 5 per
                // computer and -3 per turn, a first computer at index 1 gives 5 - 9 = -4, so its
                // turns are skipped and the total stays 5.
                var t = total + perTurn * (4 - c.cur_rot_id); // n turns from the solution leave it at index n
                if (t >= 0) total = t;
                // The list grows only while its length equals the cell's position, so it stops for
                // good at the first cell that is not a link.
                if (beforeFirstComputer.Count == cells.IndexOf(c) && c.cellType == CellType.Link) beforeFirstComputer.Add(total);
            }
            Assert.Equal(total, L.score_total_max_in_level);
            // with a cost per turn, leading links leave the total at 0
            if (perTurn < 0) Assert.All(beforeFirstComputer, t => Assert.Equal(0, t));
        }
    }

    [Fact]
    public void SameSeedGivesTheSameBoard()
    {
        string Snapshot(List<Cell> cells) => string.Join(";", cells.Select(c =>
            $"{c.Pos}{c.cellType}{c.cur_rot_id}{(c.connector_up ? 1 : 0)}{(c.connector_down ? 1 : 0)}{(c.connector_left ? 1 : 0)}{(c.connector_right ? 1 : 0)}"));
        var first = Snapshot(Generate(30, 42));
        var other = Snapshot(Generate(30, 43));
        // Another seed ran in between, so a match with the first snapshot also shows that the
        // board before leaves no trace in the next.
        var again = Snapshot(Generate(30, 42));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void NewBoardReplacesTheOldOne()
    {
        var old = Generate(40, 1);
        var fresh = Generate(6, 2);
        Assert.Equal(16, fresh.Count);
        Assert.Equal((21, 21), (L.max_x, L.max_y)); // the extent only grows
        _b.Step();
        Assert.All(old, c => Assert.True(c.IsDestroyed));
        Assert.All(fresh, c => Assert.False(c.IsDestroyed));
        Assert.Equal(16, L.GetAllCells().Count);
    }

    [Fact]
    public void ServerModelIsBuiltAtOnceAndTheOthersWhenTheyStart()
    {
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
        // The server's row must lie below map_max_y and rows start at 1, so a height of 1 leaves
        // no square for it, however wide the maze is.
        _b.Gen.map_max_x = 5;
        _b.Gen.map_max_y = 1;
        _b.Gen.GenerateLab(); // would draw the server forever
        Assert.Empty(L.GetAllCells());
    }
}
