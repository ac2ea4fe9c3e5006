/*
 * Builds a maze row by row with Eller's algorithm and turns a finished maze into nodes, path
 * segments and wall segments. Eller opens walls and carries set numbers upward; BuildGraph reads
 * only the wall flags, so W4Maze is all that links the two. The sequence of Rand draws and the
 * order of the lists are part of the result: moving a draw or an append changes the output.
 */
using System.Numerics;
using Veltrano.Engine;
using Zelkovar.Mazes;

namespace Veltrano.Quorvex.Literal;

/// <summary>
/// The maze steps done the plain way (relabelling whole rows, searching lists for duplicates,
/// rescanning the wall list after each merge). Slow, but obviously what the rules say: the tests
/// check that the fast code gives the same mazes, nodes and segments from the same draws, and the
/// benchmarks measure the fast code against it.
/// </summary>
internal static class LiteralMaze
{
    /// <summary>
    /// Width must be at least 2 when there is more than one row, since the last column is compared
    /// with column width - 2.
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
                // The set test comes first: equal sets are already connected, so joining them
                // would close a loop, and they use up no draw.
                if (l.Set != rc.Set && Rand.Range(0, 2) == 1) Join(maze, l, rc, r);
            }
            // True once the current run of equal sets has an opening upward. For sets 1, 1, 2 and
            // a draw of 1, the first cell opens; the second ends its run and needs neither opening
            // nor draw. A run that reaches its end unopened is forced open, or it could be cut off
            // from the rows above.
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
            if (lb.Set != lp.Set || !added || Rand.Range(0, 2) == 1) Up(lb, lt);
        }
        var top = height - 1;
        // No draws here: neighbours still in different sets are joined. With 1, 1, 4, 1 the join
        // of 1 and 4 renumbers the row, so the last pair is equal and keeps its wall.
        for (var i = 0; i < width - 1; i++)
        {
            var l = maze.GetCell(i, top)!;
            var rc = maze.GetCell(i + 1, top)!;
            if (l.Set != rc.Set) Join(maze, l, rc, top);
        }
        return maze;
    }

    private static void Join(W4Maze maze, W4Cell left, W4Cell right, int row)
    {
        // Both sides must be cleared: BuildGraph reads each cell's own flags, and a one-sided
        // opening would make its IndexOf return -1 when simplifying.
        left.RightWall = false;
        right.LeftWall = false;
        maze.ReplaceSetInRow(Math.Max(left.Set, right.Set), Math.Min(left.Set, right.Set), row);
    }

    private static void Up(W4Cell bot, W4Cell top)
    {
        bot.TopWall = false;
        top.BotWall = false;
        top.Set = bot.Set;
    }

    /// <summary>The graph's nodes, path segments and merged wall segments, in the order the rules give.</summary>
    public sealed record Graph(List<MazeGraphCell> Nodes, List<Edge> Paths, List<Edge> Walls);

    public static Graph BuildGraph(W4Maze maze, bool simplify)
    {
        int w = maze.ColumnCount, h = maze.RowCount;
        var cells = new List<MazeGraphCell>();
        for (var i = 0; i < w * h; i++) cells.Add(new MazeGraphCell());
        var walls = new List<Edge>();
        for (var z = 0; z < h; z++)
            for (var x = 0; x < w; x++)
            {
                var c = maze.GetCell(x, z)!;
                var i = x + z * w;
                var n = cells[i];
                n.Neighbours = new List<MazeGraphCell>();
                // The order left, up, right, down fixes the order of the paths. Outer walls must
                // be closed: at x = 0, i - 1 is the last cell of the row below.
                if (!c.LeftWall) n.Neighbours.Add(cells[i - 1]);
                if (!c.TopWall) n.Neighbours.Add(cells[i + w]);
                if (!c.RightWall) n.Neighbours.Add(cells[i + 1]);
                if (!c.BotWall) n.Neighbours.Add(cells[i - w]);
                var p = new Vector2(x + 0.5f, z + 0.5f);
                n.Position = p;
                n.CanBeSimplifiied = (c.TopWall && c.BotWall && !c.LeftWall && !c.RightWall) || (c.LeftWall && c.RightWall && !c.TopWall && !c.BotWall);
                if (c.BotWall) AddUnique(walls, new Edge(p + new Vector2(-0.5f, -0.5f), p + new Vector2(0.5f, -0.5f)));
                if (c.TopWall) AddUnique(walls, new Edge(p + new Vector2(-0.5f, 0.5f), p + new Vector2(0.5f, 0.5f)));
                if (c.LeftWall) AddUnique(walls, new Edge(p + new Vector2(-0.5f, -0.5f), p + new Vector2(-0.5f, 0.5f)));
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
                // The two neighbours take each other into the slot the removed cell had, keeping
                // their count and order. idx stays put because the next cell slides into its
                // place.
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
                // Comparing absolute components lets opposite directions match: (0,0)-(1,0) has
                // the normal (0,1), its reverse (0,-1).
                var nf = Vector2.Normalize(new Vector2(f.Begin.Y - f.End.Y, f.End.X - f.Begin.X));
                var ns = Vector2.Normalize(new Vector2(s.Begin.Y - s.End.Y, s.End.X - s.Begin.X));
                if (MathF.Abs(nf.X) == MathF.Abs(ns.X) && MathF.Abs(nf.Y) == MathF.Abs(ns.Y) && Edge.IsCanMerge(f, s))
                {
                    var m = Edge.Merge(f, s);
                    walls.Remove(f);
                    walls.Remove(s);
                    walls.Remove(m);
                    walls.Insert(i, m);
                    // Starts over behind the merged wall, since one passed over for the shorter
                    // segment may fit the longer one.
                    j = i + 1;
                }
                else j++;
            }
        }
        return new Graph(cells, paths, walls);
    }

    private static void AddUnique(List<Edge> list, Edge e)
    {
        foreach (var x in list) if (x == e) return;
        list.Add(e);
    }
}
