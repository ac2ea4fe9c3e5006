namespace Veltrano.Quorvex.Tests.Board;

/// <summary>
/// The trace on boards no generator makes: loops, several sources (one listed twice, one taken out
/// of the grid), kinds and turns of every sort, and cells standing past the extent the trace
/// clears. The reference is the layer-by-layer rule built only on <see cref="Cell.GetLine"/> and
/// <see cref="LevelController.GetCell"/>, so it shares no lookup with the trace it checks.
/// </summary>
public sealed class TraceReviewTests : IDisposable
{
    private readonly BoardFixture _b = new();

    public void Dispose() => _b.Dispose();

    private static readonly (CellVector Side, CellVector Back, int Dx, int Dy)[] Sides =
    {
        (CellVector.up, CellVector.down, 0, 1), (CellVector.down, CellVector.up, 0, -1),
        (CellVector.left, CellVector.right, -1, 0), (CellVector.right, CellVector.left, 1, 0),
    };

    private static List<Cell> Joined(LevelController l, Cell c)
    {
        var list = new List<Cell>();
        foreach (var (side, back, dx, dy) in Sides)
            if (l.GetCell(c.Pos.X + dx, c.Pos.Y + dy) is { } n && c.GetLine(side) && n.GetLine(back)) list.Add(n);
        return list;
    }

    private static void LayerByLayer(LevelController l)
    {
        l.onned_comp_cur = 0;
        for (var x = 0; x <= l.max_x; x++)
            for (var y = 0; y <= l.max_y; y++)
                if (l.GetCell(x, y) is { } c) { c.connected = false; c.logic_refreshed = false; }
        foreach (var s in l.cellList_power)
        {
            s.connected = true;
            var con = Joined(l, s);
            while (con.Count > 0)
            {
                var next = new List<Cell>(con);
                foreach (var c in con)
                {
                    next.Remove(c);
                    if (c.logic_refreshed) continue;
                    c.connected = true;
                    c.logic_refreshed = true;
                    if (c.cellType == CellType.Computer) l.onned_comp_cur++;
                    next.AddRange(Joined(l, c).Where(n => !n.logic_refreshed));
                }
                con = next;
            }
        }
    }

    [Fact]
    public void TraceOnAnyBoardMarksAndCountsLikeTheLayerByLayerRule()
    {
        var l = _b.Level;
        var kinds = new[] { CellType.Link, CellType.Link, CellType.Link, CellType.Computer, CellType.Computer, CellType.Server, CellType.None };
        for (var seed = 0; seed < 60; seed++)
        {
            var random = new Random(seed);
            l.MapClear();
            l.max_x = l.max_y = 0;
            int w = random.Next(2, 14), h = random.Next(1, 14);
            _b.Grid(w, h);
            var all = new List<Cell>();
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                {
                    if (random.NextDouble() < 0.15) continue;
                    var connectors = new string("udlr".Where(_ => random.NextDouble() < 0.6).ToArray());
                    var turn = random.NextDouble() < 0.05 ? random.Next(-1, 2) * 5 : random.Next(0, 4);
                    all.Add(_b.Place(x, y, kinds[random.Next(kinds.Length)], connectors, turn));
                }
            if (all.Count == 0) continue;
            // a source listed twice, and one that no longer stands in the grid
            l.cellList_power.Add(all[random.Next(all.Count)]);
            var stray = all[random.Next(all.Count)];
            if (seed % 3 == 0)
            {
                l.cells[stray.Pos.X, stray.Pos.Y] = null;
                l.cellList_power.Insert(0, stray);
            }
            // cells past the extent keep the flags of the trace before
            if (seed % 4 == 1) (l.max_x, l.max_y) = (Math.Max(0, w - 3), Math.Max(0, h - 2));

            for (var round = 0; round < 2; round++)
            {
                var before = all.Select(c => (c.connected, c.logic_refreshed)).ToList();
                l.RefreshLogic();
                var fast = all.Select(c => (c.connected, c.logic_refreshed)).ToList();
                var fastCount = l.onned_comp_cur;

                for (var i = 0; i < all.Count; i++) (all[i].connected, all[i].logic_refreshed) = before[i];
                LayerByLayer(l);
                Assert.True(all.Select(c => (c.connected, c.logic_refreshed)).SequenceEqual(fast), $"seed {seed} round {round}");
                Assert.Equal(l.onned_comp_cur, fastCount);

                foreach (var c in all) if (random.NextDouble() < 0.3) c.Rot();
            }
        }
    }
}
