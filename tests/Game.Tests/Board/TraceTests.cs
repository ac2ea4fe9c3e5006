/*
 * Checks how RefreshLogic spreads the signal from the sources to the computers, and the grid
 * operations it rests on. Most tests size a grid with the fixture, place cells by square, kind and
 * connector letters, then run a trace and read the flags, counters and recorded calls. The last
 * test runs the trace on generated boards and compares it with LiteralTrace, which must leave the
 * same flags and count.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Literal;

namespace Veltrano.Quorvex.Tests.Board;

public sealed class TraceTests : IDisposable
{
    private readonly BoardFixture _b = new();

    public void Dispose() => _b.Dispose();

    private RecordingLevel L => _b.Level;

    [Fact]
    public void ServerTouchingNothingLightsOnlyItself()
    {
        _b.Grid(4, 4);
        var server = _b.Place(1, 1, CellType.Server, "u");
        var link = _b.Place(2, 1, CellType.Link, "lr");
        var comp = _b.Place(3, 1, CellType.Computer, "l");
        L.RefreshLogic();
        Assert.True(server.connected);
        // A source is lit directly, while logic_refreshed marks cells reached through a neighbour,
        // so it stays false for a server that joins nothing.
        Assert.False(server.logic_refreshed);
        Assert.False(link.connected || comp.connected);
        Assert.Equal((0, 1), (L.onned_comp_cur, L.onned_comp_need));
        Assert.Equal(0, L.Wins);
        Assert.False(L.win_lock_control);
    }

    /// <summary>
    /// With no computers, 0 lit of 0 needed already counts as complete, so the trace wins and locks
    /// the board.
    /// </summary>
    [Fact]
    public void BoardWithoutComputersIsWonOnItsFirstTrace()
    {
        _b.Grid(3, 3);
        _b.Place(1, 1, CellType.Server, "r");
        _b.Place(2, 1, CellType.Link, "l");
        L.RefreshLogic();
        Assert.Equal(1, L.Wins);
        Assert.True(L.win_lock_control);
        Assert.Equal(3, L.cryst_collected);
    }

    [Fact]
    public void ComputerOnTwoPathsCountsOnceAndLightsOnce()
    {
        // a ring: server (1,1) - (2,1) - computer (2,2) - (1,2) - server
        _b.Grid(3, 3);
        var server = _b.Place(1, 1, CellType.Server, "ur");
        _b.Place(2, 1, CellType.Link, "lu");
        _b.Place(1, 2, CellType.Link, "dr");
        var comp = _b.Place(2, 2, CellType.Computer, "ld");
        L.RefreshLogic();
        // Both links lead to the computer, but the first visit marks it and the second is skipped,
        // so the count is 1 and not 2.
        Assert.Equal((1, 1), (L.onned_comp_cur, L.onned_comp_need));
        Assert.True(server.logic_refreshed); // its neighbours list it again
        Assert.True(comp.connected);
        Assert.Equal(new[] { "sound", "comp (2, 2)" }, L.Calls);
        Assert.Equal(1, L.Wins);
    }

    [Fact]
    public void OneSidedConnectorsDoNotPassTheSignal()
    {
        _b.Grid(4, 3);
        _b.Place(1, 1, CellType.Server, "r");
        var a = _b.Place(2, 1, CellType.Link, "u");   // the server faces it; it does not face back
        var b = _b.Place(3, 1, CellType.Computer, "l"); // faces a blank side
        L.RefreshLogic();
        Assert.False(a.connected || b.connected);
        Assert.Equal(0, L.onned_comp_cur);
    }

    [Fact]
    public void EachTraceStartsFromScratch()
    {
        _b.Grid(3, 2);
        _b.Place(1, 1, CellType.Server, "r");
        var comp = _b.Place(2, 1, CellType.Computer, "l");
        var loose = _b.Place(2, 0, CellType.Computer, "u", 2); // a second computer keeps the board unsolved
        L.RefreshLogic();
        Assert.True(comp.connected);
        // The first trace left the computer lit and the count at 1. Turned away from the server,
        // it must lose its flags in the next trace, which ends at 0 of 2.
        comp.Rot();
        L.RefreshLogic();
        Assert.False(comp.connected || comp.logic_refreshed || loose.connected);
        Assert.Equal((0, 2), (L.onned_comp_cur, L.onned_comp_need));
    }

    [Fact]
    public void WinHandlingRunsOncePerBoard()
    {
        _b.Grid(3, 3);
        _b.Place(1, 1, CellType.Server, "r");
        _b.Place(2, 1, CellType.Computer, "l");
        L.RefreshLogic();
        // Opening the lock by hand shows whether the second trace repeats the win handling: that
        // would close the lock again and raise Wins to 2.
        L.win_lock_control = false;
        L.RefreshLogic(); // a second completed trace on the board already won
        Assert.Equal(1, L.Wins);
        Assert.False(L.win_lock_control);

        // MapClear arms the win handling again and keeps the array, so new cells go in without
        // another Grid call.
        L.MapClear();
        _b.Place(1, 1, CellType.Server, "u");
        _b.Place(1, 2, CellType.Computer, "d");
        L.RefreshLogic();
        Assert.Equal(2, L.Wins);
        Assert.True(L.win_lock_control);
    }

    [Theory]
    [InlineData(CellType.Computer, CellType.Server, -1)]
    [InlineData(CellType.Link, CellType.Computer, 1)]
    [InlineData(CellType.Computer, CellType.Computer, 0)]
    [InlineData(CellType.Server, CellType.Link, 0)]
    [InlineData(CellType.None, CellType.Computer, 1)]
    public void SetCellTypeCountsComputers(CellType from, CellType to, int change)
    {
        _b.Grid(3, 3);
        var c = _b.Place(1, 1, from, "u");
        // Placing a computer has already raised the count, so differences are compared: Computer
        // to Server goes from 1 to 0, a change of -1.
        var before = L.onned_comp_need;
        L.SetCellType(c, to);
        Assert.Equal(change, L.onned_comp_need - before);
        Assert.Equal(to, c.cellType);
        L.SetCellType(null, CellType.Computer);
        Assert.Equal(change, L.onned_comp_need - before);
    }

    /// <summary>
    /// Valid squares are x 0 to 3 and y 0 to 2. The cases (4, 0) and (0, 3) lie just past the edge,
    /// and the int limits catch index arithmetic that would overflow into a valid square.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void GetCellOutsideTheGridIsNone(int x, int y)
    {
        _b.Grid(4, 3);
        _b.Place(0, 0, CellType.Link, "");
        _b.Place(3, 2, CellType.Link, "");
        Assert.Null(L.GetCell(x, y));
    }

    [Fact]
    public void CreatedCellsStandAtTheirSquareAndGrowTheExtent()
    {
        _b.Grid(5, 4);
        var c = _b.Place(3, 2, CellType.Link, "u");
        Assert.Same(c, L.GetCell(3, 2));
        Assert.Equal(new Vector2Int(3, 2), c.Pos);
        // A cell is centred half a unit below its index on both axes, so square (3, 2) stands at
        // (2.5, 1.5).
        Assert.Equal(new System.Numerics.Vector3(2.5f, 1.5f, 0), c.Transform.Position);
        Assert.Equal((3, 2), (L.max_x, L.max_y));
        // Each axis keeps its own maximum: y grows from 2 to 3 while x stays at 3, although this
        // cell's x is 1.
        _b.Place(1, 3, CellType.Link, "u");
        Assert.Equal((3, 3), (L.max_x, L.max_y));
    }

    [Fact]
    public void GetAllCellsGoesColumnByColumnBottomUp()
    {
        _b.Grid(3, 3);
        var a = _b.Place(2, 0, CellType.Link, "");
        var b = _b.Place(0, 2, CellType.Link, "");
        var c = _b.Place(0, 1, CellType.Link, "");
        var d = _b.Place(2, 2, CellType.Link, "");
        Assert.Equal(new[] { c, b, a, d }, L.GetAllCells());
    }

    [Fact]
    public void MapClearRemovesEveryCellAndSourceButKeepsTheExtent()
    {
        _b.Grid(4, 4);
        var server = _b.Place(1, 1, CellType.Server, "r");
        var comp = _b.Place(3, 2, CellType.Computer, "l");
        // a source that is not in the grid
        var stray = _b.Place(2, 3, CellType.Link, "");
        L.cells[2, 3] = null;
        // Now only the source list holds this cell, so MapClear must destroy the cells in that
        // list as well as those in the grid.
        L.cellList_power.Add(stray);
        L.RefreshLogic();
        L.MapClear();
        Assert.Empty(L.GetAllCells());
        Assert.Empty(L.cellList_power);
        Assert.Equal((0, 0), (L.onned_comp_need, L.onned_comp_cur));
        Assert.Equal((3, 3), (L.max_x, L.max_y));
        Assert.Equal((4, 4), (L.cells.GetLength(0), L.cells.GetLength(1)));
        _b.Step();
        Assert.True(server.IsDestroyed && comp.IsDestroyed && stray.GameObject.IsDestroyed);
    }

    [Fact]
    public void FastTraceMatchesTheLayerByLayerTrace()
    {
        for (var seed = 0; seed < 30; seed++)
        {
            Rand.Seed(seed);
            // Widths run from 3 to 11 and heights from 2 to 18; seed 10 gives a width of 4 and a
            // height of 2 + 70 % 17 = 4. Heights stay above 1 because GenerateLab refuses a single
            // row.
            var (w, h) = (3 + seed % 9, 2 + seed * 7 % 17);
            _b.Gen.level = L;
            L.MapClear();
            _b.Gen.map_max_x = w;
            _b.Gen.map_max_y = h;
            _b.Gen.GenerateLab();
            var all = L.GetAllCells();
            // some cells back in place, so that the traces reach far; a second source on odd seeds
            foreach (var c in all)
                if (Rand.Range(0, 3) > 0) c.cur_rot_id = c.correct_rot_id;
            if (seed % 2 == 1) L.cellList_power.Add(all[Rand.Range(0, all.Count)]);
            if (seed % 3 == 0) L.cellTypeSignal.Add(CellType.Computer);
            if (seed % 5 == 0)
            {
                // a source taken out of the grid: it still feeds the cells around its square
                var stray = all[Rand.Range(0, all.Count)];
                L.cells[stray.Pos.X, stray.Pos.Y] = null;
                all.Remove(stray);
                L.cellList_power.Insert(0, stray);
            }

            L.RefreshLogic();
            // Both traces write to the same cells and counter, so the first result is copied
            // before LiteralTrace overwrites it.
            var fast = all.Select(c => (c.connected, c.logic_refreshed)).ToList();
            var fastCount = L.onned_comp_cur;

            LiteralTrace.Run(L);
            Assert.Equal(all.Select(c => (c.connected, c.logic_refreshed)), fast);
            Assert.Equal(L.onned_comp_cur, fastCount);
        }
    }
}
