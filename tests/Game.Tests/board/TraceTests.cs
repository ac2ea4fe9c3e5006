/*
 * Checks how a signal spreads from the source cells over a grid of turnable cells, and how the
 * level derives its computer count and its win from that. A test sizes the grid, fills it by hand
 * or by the generator, calls RefreshLogic and reads the flags, counts and callbacks left behind.
 * The small tests each fix one rule, while the seeded ones demand the same outcome from
 * LiteralTrace, a layer-by-layer trace. Both traces write their results into the level and cells
 * they run on, so a comparison needs either a copy taken in between or a twin board.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Literal;

namespace Veltrano.Quorvex.Tests.Board;

public sealed class TraceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case, including each
    /// InlineData row, gets its own fixture and level.
    /// </summary>
    private readonly BoardFixture _b = new();

    public void Dispose() => _b.Dispose();

    private RecordingLevel L => _b.Level;

    [Fact]
    public void ServerTouchingNothingLightsOnlyItself()
    {
        // The server faces up to the empty square (1,2). The link beside it faces left, but the
        // server has no connector on that side, so nothing joins.
        _b.Grid(4, 4);
        var server = _b.Place(1, 1, CellType.Server, "u");
        var link = _b.Place(2, 1, CellType.Link, "lr");
        var comp = _b.Place(3, 1, CellType.Computer, "l");
        L.RefreshLogic();
        Assert.True(server.connected);
        // A source is lit directly, while logic_refreshed marks a cell that was reached through a
        // neighbour. With no neighbour to reach it back, the server is lit but not refreshed.
        Assert.False(server.logic_refreshed);
        Assert.False(link.connected || comp.connected);
        Assert.Equal((0, 1), (L.onned_comp_cur, L.onned_comp_need));
        Assert.Equal(0, L.Wins);
        Assert.False(L.win_lock_control);
    }

    /// <summary>
    /// With no computer placed, zero lit of zero needed already counts as complete, so the first
    /// trace must win without any special case for an empty goal.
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
        // Both links reach the computer, one from the left and one from below. Counting arrivals
        // instead of cells would give 2 of 1 here.
        Assert.Equal((1, 1), (L.onned_comp_cur, L.onned_comp_need));
        Assert.True(server.logic_refreshed); // its neighbours list it again
        Assert.True(comp.connected);
        // The exact list also rules out a second sound or a second callback for the computer that
        // two paths reach.
        Assert.Equal(new[] { "sound", "comp (2, 2)" }, L.Calls);
        Assert.Equal(1, L.Wins);
    }

    [Theory]
    // the server's one connector, where its neighbour stands, the neighbour's connector facing back
    [InlineData("u", 1, 2, "d")]
    [InlineData("d", 1, 0, "u")]
    [InlineData("l", 0, 1, "r")]
    [InlineData("r", 2, 1, "l")]
    public void SourceIsVisitedBackFromItsNeighbourOnEverySide(string side, int x, int y, string back)
    {
        // Up is y + 1 and right is x + 1, so the server at (1,1) facing "u" needs its partner at
        // (1,2) facing "d". Each row tries one direction, which catches a swapped offset or a
        // wrong opposite side.
        _b.Grid(3, 3);
        var server = _b.Place(1, 1, CellType.Server, side);
        var comp = _b.Place(x, y, CellType.Computer, back);
        L.RefreshLogic();
        Assert.True(comp.connected && comp.logic_refreshed);
        Assert.True(server.connected && server.logic_refreshed);
        Assert.Equal(1, L.onned_comp_cur);
    }

    [Fact]
    public void OneSidedConnectorsDoNotPassTheSignal()
    {
        // A join needs a connector on both touching sides. The two pairs test each half: the
        // server faces a link that does not face back, and the computer faces a link whose right
        // side is blank.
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
        // Two turns point this computer's "u" connector down and out of the grid, so it can never
        // be lit. The first trace therefore ends at 1 of 2 and no win comes between the two
        // traces.
        var loose = _b.Place(2, 0, CellType.Computer, "u", 2); // a second computer keeps the board unsolved
        L.RefreshLogic();
        Assert.True(comp.connected);
        comp.Rot();
        L.RefreshLogic();
        // The turned computer no longer faces the server, so flags and count from the first trace
        // must be taken back, not merely added to.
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
        // The lock is released by hand so that the next trace has a visible way to fail: if win
        // handling ran again it would set the lock once more and raise Wins to 2.
        L.win_lock_control = false;
        L.RefreshLogic(); // a second completed trace on the board already won
        Assert.Equal(1, L.Wins);
        Assert.False(L.win_lock_control);

        // MapClear is what makes a win possible again. The second board differs from the first,
        // yet uses the same level and grid.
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
        // Read after Place, because placing a computer already counts it. Only the effect of
        // SetCellType is measured: Computer to Server must give -1, Link to Computer +1.
        var before = L.onned_comp_need;
        L.SetCellType(c, to);
        Assert.Equal(change, L.onned_comp_need - before);
        Assert.Equal(to, c.cellType);
        // A null cell is accepted and must leave the count where the previous call put it.
        L.SetCellType(null, CellType.Computer);
        Assert.Equal(change, L.onned_comp_need - before);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void GetCellOutsideTheGridIsNone(int x, int y)
    {
        // Valid squares are x 0 to 3 and y 0 to 2. The corner at (0,0) is filled so that a lookup
        // which clamped (-1,0) or (0,-1) into the grid would return a cell instead of null.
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
        // The position is the square less half a unit on each axis: (3,2) stands at (2.5, 1.5).
        Assert.Equal(new System.Numerics.Vector3(2.5f, 1.5f, 0), c.Transform.Position);
        Assert.Equal((3, 2), (L.max_x, L.max_y));
        _b.Place(1, 3, CellType.Link, "u");
        // Each axis keeps its own maximum: the cell at (1,3) raises max_y from 2 to 3 and leaves
        // max_x at 3, although its own x is smaller.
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
        // The cells were placed in the order a, b, c, d, so this result shows that the order comes
        // from the squares: x first, then y within a column. Apply relies on it to pick matching
        // cells on two boards.
        Assert.Equal(new[] { c, b, a, d }, L.GetAllCells());
    }

    [Fact]
    public void MapClearRemovesEveryCellAndSourceButKeepsTheExtent()
    {
        _b.Grid(4, 4);
        var server = _b.Place(1, 1, CellType.Server, "r");
        var comp = _b.Place(3, 2, CellType.Computer, "l");
        // a second source, listed twice
        var other = _b.Place(2, 3, CellType.Link, "");
        L.AddSource(other);
        L.AddSource(other);
        L.RefreshLogic();
        L.MapClear();
        Assert.Empty(L.GetAllCells());
        Assert.Empty(L.cellList_power);
        Assert.Equal((0, 0), (L.onned_comp_need, L.onned_comp_cur));
        // The extent stays at the largest x and y that were placed, (3,2) and (2,3) giving (3,3).
        // A test that reuses the level for a smaller board has to reset it.
        Assert.Equal((3, 3), (L.max_x, L.max_y));
        Assert.Equal((4, 4), (L.cells.GetLength(0), L.cells.GetLength(1)));
        // Let the engine run a step before asking whether the cells are destroyed.
        _b.Step();
        Assert.True(server.IsDestroyed && comp.IsDestroyed && other.IsDestroyed);
    }

    [Fact]
    public void TraceOfGeneratedBoardsMatchesTheLayerByLayerTrace()
    {
        for (var seed = 0; seed < 30; seed++)
        {
            Rand.Seed(seed);
            // The sizes run over 3 to 11 by 2 to 18 and change at different rates, so that the
            // shapes vary: seed 5 gives 8 by 3.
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
            if (seed % 2 == 1) L.AddSource(all[Rand.Range(0, all.Count)]);
            if (seed % 3 == 0) L.cellTypeSignal.Add(CellType.Computer);

            L.RefreshLogic();
            // ToList takes the values now. LiteralTrace writes to the same cells, so a query left
            // unevaluated would read its flags and compare them with themselves. The count is
            // copied for the same reason.
            var fast = all.Select(c => (c.connected, c.logic_refreshed)).ToList();
            var fastCount = L.onned_comp_cur;

            LiteralTrace.Run(L);
            Assert.Equal(all.Select(c => (c.connected, c.logic_refreshed)), fast);
            Assert.Equal(L.onned_comp_cur, fastCount);
        }
    }

    [Fact]
    public void TraceOnAnyBoardMarksAndCountsLikeTheLayerByLayerTrace()
    {
        // boards no generator makes: loops, kinds and turns of every sort, a source listed twice
        var kinds = new[] { CellType.Link, CellType.Link, CellType.Link, CellType.Computer, CellType.Computer, CellType.Server, CellType.None };
        for (var seed = 0; seed < 60; seed++)
        {
            var random = new Random(seed);
            L.MapClear();
            // MapClear keeps the old extent, so it is set back by hand. Otherwise a small board
            // would carry the extent of a larger one from an earlier seed.
            L.max_x = L.max_y = 0;
            int w = random.Next(2, 14), h = random.Next(1, 14);
            _b.Grid(w, h);
            var all = new List<Cell>();
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                {
                    if (random.NextDouble() < 0.15) continue;
                    var connectors = new string("udlr".Where(_ => random.NextDouble() < 0.6).ToArray());
                    // About one cell in twenty gets a turn of -5, 0 or 5, so the traces must also
                    // agree on rotations outside 0 to 3.
                    var turn = random.NextDouble() < 0.05 ? random.Next(-1, 2) * 5 : random.Next(0, 4);
                    all.Add(_b.Place(x, y, kinds[random.Next(kinds.Length)], connectors, turn));
                }
            // A source is picked from the placed cells, so a board left with none is skipped.
            if (all.Count == 0) continue;
            L.AddSource(all[random.Next(all.Count)]);
            // The second pick may hit the same cell as the first, which is how a source comes to
            // be listed twice.
            L.AddSource(all[random.Next(all.Count)]);

            // The second round starts from lit flags and some turned cells, not from a fresh
            // board, so leftovers of the first trace would show.
            for (var round = 0; round < 2; round++)
            {
                var before = all.Select(c => (c.connected, c.logic_refreshed)).ToList();
                L.RefreshLogic();
                var traced = all.Select(c => (c.connected, c.logic_refreshed)).ToList();
                var count = L.onned_comp_cur;

                // Put back the flags as they were before RefreshLogic, so that both traces start
                // from the same state and not one from the other's result.
                for (var i = 0; i < all.Count; i++) (all[i].connected, all[i].logic_refreshed) = before[i];
                LiteralTrace.Run(L);
                Assert.True(all.Select(c => (c.connected, c.logic_refreshed)).SequenceEqual(traced), $"seed {seed} round {round}");
                Assert.Equal(L.onned_comp_cur, count);

                foreach (var c in all) if (random.NextDouble() < 0.3) c.Rot();
            }
        }
    }

    [Fact]
    public void NewColoursReachEveryCellAtTheNextTrace()
    {
        // a trace renders the cells whose lit state changed; new colours (a skin) must still reach all
        _b.Gen.level = L;
        Rand.Seed(7);
        _b.Gen.GenerateForLevel(10);
        _b.Step();
        L.RefreshLogic();
        var red = new Color(1f, 0f, 0f, 1f);
        // No cell is turned between the two traces, so no lit state changes. Only the new colour
        // can give the second trace a reason to render the unlit cells.
        L.color_connection_off = red;
        L.RefreshLogic();
        Assert.All(L.GetAllCells().Where(c => !c.connected), c => Assert.Equal(red, c.c_e));
        Assert.All(L.GetAllCells().Where(c => c.connected), c => Assert.Equal(L.color_connection_on, c.c_e));
    }

    /// <summary>
    /// Mixed has to stay last: the test draws a kind with pick.Next((int)Change.Mixed), which
    /// covers just the values before it. A new kind also needs a case in Apply and its own
    /// InlineData row.
    /// </summary>
    public enum Change { Rot, SetRotation, AnimatedTurn, CellType, SetOn, Connectors, Replace, Regenerate, RefillInPlace, Mixed }

    // Every way a board changes between two traces must show in the next one. Two boards built
    // alike get the same changes: one is traced by the level, the other layer by layer from scratch
    // each time, and they must agree on the flags, the count and every render callback.
    [Theory]
    [InlineData(Change.Rot)]
    [InlineData(Change.SetRotation)]
    [InlineData(Change.AnimatedTurn)]
    [InlineData(Change.CellType)]
    [InlineData(Change.SetOn)]
    [InlineData(Change.Connectors)]
    [InlineData(Change.Replace)]
    [InlineData(Change.Regenerate)]
    [InlineData(Change.RefillInPlace)]
    [InlineData(Change.Mixed)]
    public void TraceFollowsChangesBetweenTraces(Change change)
    {
        var twin = new GameObject("[Twin]").AddComponent<RecordingLevel>();
        twin.pref_cell = _b.Template;
        var boards = new LevelController[] { L, twin };
        for (var seed = 0; seed < 8; seed++)
        {
            var (w, h) = (3 + seed % 6, 2 + seed * 5 % 9);
            // Generate seeds Rand anew for each board, so the second is built from the same random
            // sequence as the first.
            foreach (var b in boards) Generate(b, w, h, seed);
            if (seed % 3 == 1) foreach (var b in boards) b.cellTypeSignal.Add(CellType.Computer);
            var pick = new Random(seed);
            for (var step = 0; step < 25; step++)
            {
                var kind = change == Change.Mixed ? (Change)pick.Next((int)Change.Mixed) : change;
                // The draws are made once per step, outside the loop over the boards, so both
                // boards receive the same change. The choices come from pick, not from Rand, which
                // Generate seeds again.
                var draw = pick.Next();
                var back = pick.Next(4) > 0; // most turns put a cell in place, so that traces reach far
                foreach (var b in boards) Apply(b, kind, draw, back, w, h, seed * 100 + step);
                // An animated turn needs several steps to finish before the boards are compared,
                // while the other changes take effect at once.
                _b.Step(kind == Change.AnimatedTurn ? 20 : 1);

                L.RefreshLogic();
                LiteralTrace.Run(twin);
                // The literal trace is followed by an explicit Render, so that the twin's
                // callbacks are in Calls when the lists are compared below.
                twin.Render();
                var what = $"{change} seed {seed} step {step} ({kind})";
                Assert.True(Flags(twin).SequenceEqual(Flags(L)), what);
                // Sources are compared through their own list, in order, because Flags walks only
                // the cells that GetAllCells returns.
                Assert.True(twin.cellList_power.Select(c => c.connected).SequenceEqual(L.cellList_power.Select(c => c.connected)), what + " sources");
                Assert.True(twin.onned_comp_cur == L.onned_comp_cur, what + " count");
                Assert.True(twin.Calls.SequenceEqual(L.Calls), what + " calls");
            }
            // Undo the signal kind added for this seed, so that the next seed starts with the
            // usual set.
            foreach (var b in boards) b.cellTypeSignal.Remove(CellType.Computer);
        }

        static IEnumerable<(bool, bool)> Flags(LevelController l) => l.GetAllCells().Select(c => (c.connected, c.logic_refreshed));
    }

    /// <summary>
    /// One generator serves both boards, so its level must be set before each run. Seeding comes
    /// first, and the old cells are cleared before GenerateLab fills the new size.
    /// </summary>
    private void Generate(LevelController level, int w, int h, int seed)
    {
        Rand.Seed(seed);
        _b.Gen.level = level;
        level.MapClear();
        _b.Gen.map_max_x = w;
        _b.Gen.map_max_y = h;
        _b.Gen.GenerateLab();
    }

    private void Apply(LevelController l, Change kind, int draw, bool back, int w, int h, int seed)
    {
        var all = l.GetAllCells();
        if (all.Count == 0)
        {
            Generate(l, w, h, seed); // every cell taken out
            return;
        }
        // The index is taken in GetAllCells order, so the same draw finds the same square on both
        // boards as long as they hold the same cells. The draw is never negative, and the empty
        // case has returned above, so the remainder is a valid index.
        var c = all[draw % all.Count];
        switch (kind)
        {
            case Change.Rot:
                c.Rot();
                break;
            case Change.SetRotation:
                c.cur_rot_id = back ? c.correct_rot_id : draw % 4;
                break;
            case Change.AnimatedTurn:
                // the turn's end traces this board: the twin is traced again from scratch after it
                c.DoRotStep();
                break;
            case Change.CellType:
                l.SetCellType(c, (CellType)(draw % 4));
                break;
            case Change.SetOn:
                // This flips the lit flag behind the trace's back. The next trace must restore it
                // although no connector or rotation has changed.
                c.SetOn(!c.connected, false);
                c.logic_refreshed = back;
                break;
            case Change.Connectors:
                // The low four bits of the draw each set one side: 5 is binary 0101 and gives up
                // and left. The cell may end with no connectors or with all four.
                c.connector_up = (draw & 1) != 0;
                c.connector_down = (draw & 2) != 0;
                c.connector_left = (draw & 4) != 0;
                c.connector_right = (draw & 8) != 0;
                break;
            case Change.Replace:
            {
                var (x, y, rot, type) = (c.Pos.X, c.Pos.Y, c.cur_rot_id, c.cellType);
                var (u, d, left, r) = (c.connector_up, c.connector_down, c.connector_left, c.connector_right);
                // Noted before the removal, because the new cell is a different object and becomes
                // a source only through AddSource.
                var source = l.cellList_power.Contains(c);
                l.RemoveCell(c);
                var n = l.CreateCell(x, y);
                (n.connector_up, n.connector_down, n.connector_left, n.connector_right) = (u, d, left, r);
                n.cellType = type;
                // Either the same rotation, so that only the cell object differs, or one turn
                // further, with 3 going round to 0.
                n.cur_rot_id = back ? rot : (rot + 1) % 4;
                if (source) l.AddSource(n);
                break;
            }
            case Change.Regenerate:
                Generate(l, w, h, seed);
                break;
            case Change.RefillInPlace:
            {
                // cleared, and new cells made into the same grid without a new one
                var shapes = all.Select(a => (a.Pos, a.cellType, a.connector_up, a.connector_down, a.connector_left, a.connector_right, a.cur_rot_id)).ToList();
                // The sources are remembered by square, since MapClear empties the source list and
                // the new cells are different objects. Evaluating the query after the clear would
                // find none.
                var sources = l.cellList_power.Where(all.Contains).Select(a => a.Pos).ToList();
                l.MapClear();
                foreach (var (pos, type, u, d, left, r, rot) in shapes)
                {
                    var n = l.CreateCell(pos.X, pos.Y);
                    (n.connector_up, n.connector_down, n.connector_left, n.connector_right) = (u, d, left, r);
                    l.SetCellType(n, type);
                    n.cur_rot_id = (rot + draw) % 4;
                    if (sources.Contains(pos)) l.AddSource(n);
                }
                break;
            }
        }
    }
}
