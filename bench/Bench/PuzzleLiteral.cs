/*
 * Builds mazes, maze graphs and signal traces with simple list scans, through three separate entry
 * points. Eller makes a W4Maze row by row, opening walls through Join and Up; its draws come from
 * Rand, so the seed and the order of draws decide the maze. Graph only reads a maze and returns
 * new nodes, paths and merged walls, using AddUnique to drop repeats. Trace returns nothing: it
 * leaves its result in the cells' flags and in the level's onned_comp_cur.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex;
using Zelkovar.Mazes;

namespace Bench;

/// <summary>
/// The maze and trace steps done the plain way (row relabelling, list searches for duplicates,
/// rescans after every wall merge, layer lists with first-occurrence removal): the baseline the
/// linear code is measured against. The test project checks that both give the same results.
/// </summary>
internal static class PuzzleLiteral
{
    /// <summary>
    /// With more than one row, the last-column step reads column width - 2, so at least two columns
    /// are expected.
    /// </summary>
    public static W4Maze Eller(int width, int height)
    {
        var maze = new W4Maze(width, height);
        for (var r = 0; r < height - 1; r++)
        {
            for (var i = 0; i < width - 1; i++)
            {
                var l = maze.GetCell(i, r)!;
                var rc = maze.GetCell(i + 1, r)!;
                // Joining only different sets keeps loops out. The set test comes first, so a pair
                // already in one set uses up no random draw.
                if (l.Set != rc.Set && Rand.Range(0, 2) == 1) Join(maze, l, rc, r);
            }
            // Remembers whether the current run of equal sets already has an opening upward. With
            // sets 1 1 2, a draw of 1 at column 0 opens it, so column 1, where the run ends, is
            // not forced open.
            var added = false;
            for (var i = 0; i < width - 1; i++)
            {
                var b = maze.GetCell(i, r)!;
                var n = maze.GetCell(i + 1, r)!;
                var t = maze.GetCell(i, r + 1)!;
                if (b.Set != n.Set)
                {
                    if (!added) Up(b, t);
                    added = false;
                }
                else if (Rand.Range(0, 2) == 1)
                {
                    Up(b, t);
                    added = true;
                }
            }
            var lb = maze.GetCell(width - 1, r)!;
            var lp = maze.GetCell(width - 2, r)!;
            var lt = maze.GetCell(width - 1, r + 1)!;
            // The run ending in the last column must also have an opening, so a draw is made only
            // when it already has one.
            if (lb.Set != lp.Set || !added || Rand.Range(0, 2) == 1) Up(lb, lt);
        }
        // The last row has no row above to connect through, so every pair of different sets is
        // joined without a draw.
        for (var i = 0; i < width - 1; i++)
        {
            var l = maze.GetCell(i, height - 1)!;
            var rc = maze.GetCell(i + 1, height - 1)!;
            if (l.Set != rc.Set) Join(maze, l, rc, height - 1);
        }
        return maze;
    }

    private static void Join(W4Maze maze, W4Cell left, W4Cell right, int row)
    {
        left.RightWall = false;
        right.LeftWall = false;
        // The smaller number survives: joining sets 5 and 3 relabels 5 as 3 in this row, so later
        // set comparisons see the union.
        maze.ReplaceSetInRow(Math.Max(left.Set, right.Set), Math.Min(left.Set, right.Set), row);
    }

    private static void Up(W4Cell bot, W4Cell top)
    {
        bot.TopWall = false;
        top.BotWall = false;
        // Carrying the set upward tells the next row which of its cells are already connected
        // below.
        top.Set = bot.Set;
    }

    public static (List<MazeGraphCell> Nodes, List<Edge> Paths, List<Edge> Walls) Graph(W4Maze maze, bool simplify)
    {
        int w = maze.ColumnCount, h = maze.RowCount;
        var cells = new List<MazeGraphCell>(w * h);
        // All nodes exist before any is linked, because a link may point to a cell not yet
        // visited.
        for (var i = 0; i < w * h; i++) cells.Add(new MazeGraphCell());
        var walls = new List<Edge>();
        for (var z = 0; z < h; z++)
            for (var x = 0; x < w; x++)
            {
                var c = maze.GetCell(x, z)!;
                var i = x + z * w;
                var n = cells[i];
                n.Neighbours = new List<MazeGraphCell>();
                // No bounds are checked, so the maze's outer walls must stand. With w = 4, cell
                // (2, 1) has index 6 and possible neighbours 5, 10, 7 and 2.
                if (!c.LeftWall) n.Neighbours.Add(cells[i - 1]);
                if (!c.TopWall) n.Neighbours.Add(cells[i + w]);
                if (!c.RightWall) n.Neighbours.Add(cells[i + 1]);
                if (!c.BotWall) n.Neighbours.Add(cells[i - w]);
                var p = new Vector2(x + 0.5f, z + 0.5f);
                n.Position = p;
                // True only for straight corridors, which therefore have exactly two neighbours;
                // corners, dead ends and junctions stay.
                n.CanBeSimplifiied = (c.TopWall && c.BotWall && !c.LeftWall && !c.RightWall) || (c.LeftWall && c.RightWall && !c.TopWall && !c.BotWall);
                if (c.BotWall) AddUnique(walls, new Edge(p + new Vector2(-0.5f, -0.5f), p + new Vector2(0.5f, -0.5f)));
                if (c.TopWall) AddUnique(walls, new Edge(p + new Vector2(-0.5f, 0.5f), p + new Vector2(0.5f, 0.5f)));
                if (c.LeftWall) AddUnique(walls, new Edge(p + new Vector2(-0.5f, -0.5f), p + new Vector2(-0.5f, 0.5f)));
                // A wall between two cells is met from both, here running down and as the
                // neighbour's left wall running up, so dropping the repeat rests on Edge's ==.
                if (c.RightWall) AddUnique(walls, new Edge(p + new Vector2(0.5f, 0.5f), p + new Vector2(0.5f, -0.5f)));
            }
        if (simplify)
        {
            var idx = 0;
            while (idx < cells.Count)
            {
                var c = cells[idx];
                if (!c.CanBeSimplifiied) { idx++; continue; }
                var a = c.Neighbours[0];
                var b = c.Neighbours[1];
                // The two neighbours are linked to each other in the slots c held, keeping their
                // order. Removal shifts the next node into idx, so idx stays put.
                a.Neighbours[a.Neighbours.IndexOf(c)] = b;
                b.Neighbours[b.Neighbours.IndexOf(c)] = a;
                cells.Remove(c);
            }
        }
        var paths = new List<Edge>();
        foreach (var c in cells)
            foreach (var n in c.Neighbours)
                AddUnique(paths, new Edge(c.Position, n.Position));
        for (var i = 0; i < walls.Count; i++)
        {
            var j = i + 1;
            while (j < walls.Count)
            {
                var f = walls[i];
                var s = walls[j];
                var nf = Vector2.Normalize(new Vector2(f.Begin.Y - f.End.Y, f.End.X - f.Begin.X));
                var ns = Vector2.Normalize(new Vector2(s.Begin.Y - s.End.Y, s.End.X - s.Begin.X));
                // Absolute values make direction irrelevant: (0,0)-(1,0) has normal (0,1) and its
                // reverse (0,-1), yet both count as parallel.
                if (MathF.Abs(nf.X) == MathF.Abs(ns.X) && MathF.Abs(nf.Y) == MathF.Abs(ns.Y) && Edge.IsCanMerge(f, s))
                {
                    var m = Edge.Merge(f, s);
                    walls.Remove(f);
                    walls.Remove(s);
                    walls.Remove(m);
                    walls.Insert(i, m);
                    // The longer wall may now meet one that was rejected before, so the search
                    // restarts just after i.
                    j = i + 1;
                }
                else j++;
            }
        }
        return (cells, paths, walls);
    }

    private static void AddUnique(List<Edge> list, Edge e)
    {
        foreach (var x in list) if (x == e) return;
        list.Add(e);
    }

    /// <summary>The trace layer by layer (flags and count only; no render, no win check).</summary>
    public static void Trace(LevelController l)
    {
        l.onned_comp_cur = 0;
        for (var x = 0; x <= l.max_x; x++)
            for (var y = 0; y <= l.max_y; y++)
                if (l.GetCell(x, y) is { } c) { c.connected = false; c.logic_refreshed = false; }
        foreach (var s in l.cellList_power)
        {
            // The source is not marked logic_refreshed, so the walk can still come back and visit
            // it once.
            s.connected = true;
            var con = s.GetConnectedCell();
            while (true)
            {
                // The copy lets con be enumerated while next changes. Each entry of con is removed
                // once, leaving only the cells added for the next layer.
                var next = new List<Cell>(con);
                foreach (var c in con)
                {
                    // A cell can be queued twice in a layer or reached from another source; this
                    // mark stops a second count and ends cycles.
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
