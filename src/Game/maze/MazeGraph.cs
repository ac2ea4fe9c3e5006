using System.Numerics;

namespace Zelkovar.Mazes;

/// <summary>
/// The maze as geometry: nodes at the cell centres linked through open walls, the path segments
/// between linked nodes and the wall segments merged into maximal straight walls. Simplifying
/// removes every straight corridor node, so a path segment runs from one turn, junction or dead
/// end to the next.
/// </summary>
/// <remarks>
/// All points lie on the half-integer grid, so "the same segment within EPSILON" is the same unit
/// wall or the same pair of nodes: duplicates are found through per-wall slots and node-pair keys
/// instead of list searches, and walls are merged by walking each straight line from its first
/// piece, absorbing the touching piece that a front-to-back scan would meet first.
/// </remarks>
public class MazeGraph
{
    protected List<MazeGraphCell> _Cells;
    protected List<Edge> _PathEdges = new();
    protected List<Edge> _WallEdges = new();

    public List<Edge> PathEdges => _PathEdges;
    public List<Edge> WallEdges => _WallEdges;

    /// <summary>The nodes left in the graph, in maze order.</summary>
    internal IReadOnlyList<MazeGraphCell> Nodes => _Cells;

    public MazeGraph(W4Maze maze, bool isSimplify)
    {
        var w = maze.ColumnCount;
        var h = maze.RowCount;
        var count = w * h;
        _Cells = new List<MazeGraphCell>(count);
        for (var i = 0; i < count; i++) _Cells.Add(new MazeGraphCell { MazeIndex = i });

        // slot of every unit wall in _WallEdges: horizontal (x, z)-(x+1, z), vertical (x, z)-(x, z+1)
        var hWall = new int[w * (h + 1)];
        var vWall = new int[(w + 1) * h];
        Array.Fill(hWall, -1);
        Array.Fill(vWall, -1);
        var unitWalls = new List<Edge>(count * 2 + w + h);

        for (var z = 0; z < h; z++)
        {
            for (var x = 0; x < w; x++)
            {
                var cell = maze.GetCell(x, z)!;
                var i = x + z * w;
                var node = _Cells[i];
                var links = new List<MazeGraphCell>(4);
                if (!cell.LeftWall) links.Add(_Cells[i - 1]);
                if (!cell.TopWall) links.Add(_Cells[i + w]);
                if (!cell.RightWall) links.Add(_Cells[i + 1]);
                if (!cell.BotWall) links.Add(_Cells[i - w]);
                node.Neighbours = links;
                var p = new Vector2(x + 0.5f, z + 0.5f);
                node.Position = p;
                node.CanBeSimplifiied =
                    (cell.TopWall && cell.BotWall && !cell.LeftWall && !cell.RightWall) ||
                    (cell.LeftWall && cell.RightWall && !cell.TopWall && !cell.BotWall);

                if (cell.BotWall) AddWall(hWall, z * w + x, p + new Vector2(-0.5f, -0.5f), p + new Vector2(0.5f, -0.5f));
                if (cell.TopWall) AddWall(hWall, (z + 1) * w + x, p + new Vector2(-0.5f, 0.5f), p + new Vector2(0.5f, 0.5f));
                if (cell.LeftWall) AddWall(vWall, x * h + z, p + new Vector2(-0.5f, -0.5f), p + new Vector2(-0.5f, 0.5f));
                if (cell.RightWall) AddWall(vWall, (x + 1) * h + z, p + new Vector2(0.5f, 0.5f), p + new Vector2(0.5f, -0.5f));
            }
        }

        if (isSimplify) Simplify();
        CalculatePathEdges(count);
        ProcessWallEdges(unitWalls, hWall, vWall, w, h);

        void AddWall(int[] slots, int slot, Vector2 begin, Vector2 end)
        {
            if (slots[slot] >= 0) return; // shared with a cell met earlier
            slots[slot] = unitWalls.Count;
            unitWalls.Add(new Edge(begin, end));
        }
    }

    /// <summary>True when the point lies on exactly one wall segment.</summary>
    public bool IsLeafCoords(Vector2 point)
    {
        var found = 0;
        foreach (var e in _WallEdges)
        {
            if (Vector2.Distance(e.Begin, point) + Vector2.Distance(point, e.End) <= e.Magnitude + 0.005f && ++found > 1)
                return false;
        }
        return found == 1;
    }

    // Every corridor node is spliced out in list order; the survivors keep their order.
    private void Simplify()
    {
        var any = false;
        foreach (var c in _Cells)
        {
            if (!c.CanBeSimplifiied) continue;
            SimplifyCell(c);
            any = true;
        }
        if (any) _Cells.RemoveAll(static c => c.CanBeSimplifiied);
    }

    private static void SimplifyCell(MazeGraphCell c)
    {
        var a = c.Neighbours[0];
        var b = c.Neighbours[1];
        a.Neighbours[a.Neighbours.IndexOf(c)] = b;
        b.Neighbours[b.Neighbours.IndexOf(c)] = a;
    }

    // A link is stored once, in the direction it is first met.
    private void CalculatePathEdges(int nodeCount)
    {
        var seen = new HashSet<long>(nodeCount);
        foreach (var node in _Cells)
        {
            foreach (var n in node.Neighbours)
            {
                var lo = Math.Min(node.MazeIndex, n.MazeIndex);
                var hi = Math.Max(node.MazeIndex, n.MazeIndex);
                if (seen.Add(((long)lo << 32) | (uint)hi))
                    _PathEdges.Add(new Edge(node.Position, n.Position));
            }
        }
    }

    private void ProcessWallEdges(List<Edge> walls, int[] hWall, int[] vWall, int w, int h)
    {
        var done = new bool[walls.Count];
        _WallEdges = new List<Edge>(walls.Count / 2 + 4);
        for (var i = 0; i < walls.Count; i++)
        {
            if (done[i]) continue;
            done[i] = true;
            var m = walls[i];
            while (true)
            {
                // the only pieces that can touch a straight wall end to end: one past either end
                int before, after;
                if (m.Begin.Y == m.End.Y)
                {
                    var z = (int)m.Begin.Y;
                    var lo = (int)MathF.Min(m.Begin.X, m.End.X);
                    var hi = (int)MathF.Max(m.Begin.X, m.End.X);
                    before = lo > 0 ? hWall[z * w + lo - 1] : -1;
                    after = hi < w ? hWall[z * w + hi] : -1;
                }
                else
                {
                    var x = (int)m.Begin.X;
                    var lo = (int)MathF.Min(m.Begin.Y, m.End.Y);
                    var hi = (int)MathF.Max(m.Begin.Y, m.End.Y);
                    before = lo > 0 ? vWall[x * h + lo - 1] : -1;
                    after = hi < h ? vWall[x * h + hi] : -1;
                }
                var next = FirstMergeable(walls, done, m, before, after);
                if (next < 0) break;
                done[next] = true;
                m = Edge.Merge(m, walls[next]);
            }
            _WallEdges.Add(m);
        }
    }

    // the piece a scan from the front would merge first: the lower list index of the two that pass
    private static int FirstMergeable(List<Edge> walls, bool[] done, Edge m, int a, int b)
    {
        var okA = a >= 0 && !done[a] && CanJoin(m, walls[a]);
        var okB = b >= 0 && !done[b] && CanJoin(m, walls[b]);
        if (okA && okB) return Math.Min(a, b);
        return okA ? a : okB ? b : -1;
    }

    internal static bool CanJoin(Edge first, Edge second)
    {
        var nf = first.Normal;
        var ns = second.Normal;
        return MathF.Abs(nf.X) == MathF.Abs(ns.X) && MathF.Abs(nf.Y) == MathF.Abs(ns.Y) && Edge.IsCanMerge(first, second);
    }
}
