using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Zelkovar.Mazes;

/// <summary>
/// The maze as geometry: nodes at the cell centres linked through open walls, the path segments
/// between linked nodes and the wall segments merged into maximal straight walls. Simplifying
/// removes every straight corridor node, so a path segment runs from one turn, junction or dead
/// end to the next.
/// </summary>
/// <remarks>
/// All points lie on the half-integer grid, so "the same segment within EPSILON" is the same unit
/// wall or the same pair of nodes: duplicate walls are found through per-wall slots and duplicate
/// links by looking into the few neighbours of the node met earlier, instead of list searches;
/// walls are merged by walking each straight line from its first piece, absorbing the touching
/// piece that a front-to-back scan would meet first. Scratch arrays come from the shared pools.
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
        for (var i = 0; i < count; i++) _Cells.Add(new MazeGraphCell(i));

        // slot of every unit wall in the wall list: horizontal (x, z)-(x+1, z), vertical (x, z)-(x, z+1)
        var hCount = w * (h + 1);
        var vCount = (w + 1) * h;
        var hWall = ArrayPool<int>.Shared.Rent(hCount);
        var vWall = ArrayPool<int>.Shared.Rent(vCount);
        var walls = ArrayPool<Edge>.Shared.Rent(hCount + vCount);
        Array.Fill(hWall, -1, 0, hCount);
        Array.Fill(vWall, -1, 0, vCount);
        var wallCount = 0;
        try
        {
            for (var z = 0; z < h; z++)
            {
                for (var x = 0; x < w; x++)
                {
                    var cell = maze.GetCell(x, z)!;
                    var i = x + z * w;
                    var node = _Cells[i];
                    var open = (cell.LeftWall ? 0 : 1) + (cell.TopWall ? 0 : 1) + (cell.RightWall ? 0 : 1) + (cell.BotWall ? 0 : 1);
                    var links = new List<MazeGraphCell>(open);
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
            ProcessWallEdges(walls.AsSpan(0, wallCount), hWall, vWall, w, h);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(hWall);
            ArrayPool<int>.Shared.Return(vWall);
            ArrayPool<Edge>.Shared.Return(walls);
        }

        void AddWall(int[] slots, int slot, Vector2 begin, Vector2 end)
        {
            if (slots[slot] >= 0) return; // shared with a cell met earlier
            slots[slot] = wallCount;
            walls[wallCount++] = new Edge(begin, end);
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

    // A link is stored once, in the direction it is first met: the pair was met before when this
    // node already listed the neighbour, or when the neighbour was walked earlier and listed this node.
    private void CalculatePathEdges(int mazeCellCount)
    {
        var order = ArrayPool<int>.Shared.Rent(mazeCellCount);
        try
        {
            Array.Fill(order, -1, 0, mazeCellCount);
            var links = 0;
            for (var k = 0; k < _Cells.Count; k++)
            {
                order[_Cells[k].MazeIndex] = k;
                links += _Cells[k].Neighbours.Count;
            }
            _PathEdges = new List<Edge>(links / 2 + 1);
            for (var k = 0; k < _Cells.Count; k++)
            {
                var node = _Cells[k];
                var list = node.Neighbours;
                for (var j = 0; j < list.Count; j++)
                {
                    var n = list[j];
                    if (IndexOf(list, n, j) >= 0) continue;
                    var at = order[n.MazeIndex];
                    if (at >= 0 && at < k && IndexOf(n.Neighbours, node, n.Neighbours.Count) >= 0) continue;
                    _PathEdges.Add(new Edge(node.Position, n.Position));
                }
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(order);
        }

        static int IndexOf(List<MazeGraphCell> list, MazeGraphCell item, int before)
        {
            for (var i = 0; i < before; i++) if (ReferenceEquals(list[i], item)) return i;
            return -1;
        }
    }

    private void ProcessWallEdges(Span<Edge> walls, int[] hWall, int[] vWall, int w, int h)
    {
        var done = ArrayPool<bool>.Shared.Rent(walls.Length);
        var merged = ArrayPool<Edge>.Shared.Rent(walls.Length);
        var mergedCount = 0;
        try
        {
            Array.Clear(done, 0, walls.Length);
            for (var i = 0; i < walls.Length; i++)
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
                merged[mergedCount++] = m;
            }
            _WallEdges = new List<Edge>(mergedCount);
            CollectionsMarshal.SetCount(_WallEdges, mergedCount);
            merged.AsSpan(0, mergedCount).CopyTo(CollectionsMarshal.AsSpan(_WallEdges));
        }
        finally
        {
            ArrayPool<bool>.Shared.Return(done);
            ArrayPool<Edge>.Shared.Return(merged);
        }
    }

    // the piece a scan from the front would merge first: the lower list index of the two that pass
    private static int FirstMergeable(Span<Edge> walls, bool[] done, Edge m, int a, int b)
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
