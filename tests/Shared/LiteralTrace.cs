namespace Veltrano.Quorvex.Literal;

/// <summary>
/// The signal trace layer by layer, with list copies and first-occurrence removal, as the rules are
/// written (flags and count only: no render, no win check). The fast trace must mark the same cells
/// and count the same computers.
/// </summary>
internal static class LiteralTrace
{
    public static void Run(LevelController l)
    {
        l.onned_comp_cur = 0;
        for (var x = 0; x <= l.max_x; x++)
            for (var y = 0; y <= l.max_y; y++)
                if (l.GetCell(x, y) is { } c) { c.connected = false; c.logic_refreshed = false; }
        foreach (var s in l.cellList_power)
        {
            s.connected = true;
            var con = s.GetConnectedCell();
            while (true)
            {
                var next = new List<Cell>(con);
                foreach (var c in con)
                {
                    if (c.logic_refreshed) { next.Remove(c); continue; }
                    c.connected = true;
                    c.logic_refreshed = true;
                    if (c.cellType == CellType.Computer) l.onned_comp_cur++;
                    next.Remove(c);
                    foreach (var n in c.GetConnectedCell()) if (!n.logic_refreshed) next.Add(n);
                }
                if (next.Count == 0) break;
                con = next;
            }
        }
    }
}
