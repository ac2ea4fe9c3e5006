namespace Veltrano.Quorvex.Literal;

/// <summary>
/// The signal trace over a board's squares layer by layer, with list copies and first-occurrence
/// removal, as the rules are written (the same steps as <see cref="LiteralTrace"/>, without cells):
/// two squares are joined when each shows a connector on the side facing the other, the square
/// facing a side being the board's neighbour rule. It also keeps the lit state each square was last
/// reported in, so that it tells which squares a trace must list as changed.
/// </summary>
internal sealed class LiteralBoardTrace
{
    // the lit state each square was last reported in; a square missing was never reported
    private readonly Dictionary<(int X, int Y), bool> _reported = new();

    public bool[,] Lit { get; private set; } = new bool[0, 0];
    public bool[,] Visited { get; private set; } = new bool[0, 0];
    public int Reached { get; private set; }

    /// <summary>The squares the last <see cref="Run"/> found changed, column by column, bottom to top.</summary>
    public List<(int X, int Y)> Changed { get; } = new();

    /// <summary>A piece was put on (x, y): it has not been reported yet.</summary>
    public void Placed(int x, int y) => _reported.Remove((x, y));

    /// <summary>Every piece was reported as it stands now.</summary>
    public void MarkShown(Board b)
    {
        _reported.Clear();
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.Has(x, y)) _reported[(x, y)] = b.Lit(x, y);
    }

    public int Run(Board b)
    {
        var lit = new bool[b.Width, b.Height];
        var visited = new bool[b.Width, b.Height];
        var reached = 0;
        foreach (var (sx, sy) in b.Sources)
        {
            lit[sx, sy] = true;
            var con = Connected(b, sx, sy);
            while (true)
            {
                var next = new List<(int X, int Y)>(con);
                foreach (var c in con)
                {
                    if (visited[c.X, c.Y]) { next.Remove(c); continue; }
                    lit[c.X, c.Y] = true;
                    visited[c.X, c.Y] = true;
                    if (b.Kind(c.X, c.Y) == CellType.Computer) reached++;
                    next.Remove(c);
                    foreach (var n in Connected(b, c.X, c.Y)) if (!visited[n.X, n.Y]) next.Add(n);
                }
                if (next.Count == 0) break;
                con = next;
            }
        }
        (Lit, Visited, Reached) = (lit, visited, reached);

        Changed.Clear();
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
            {
                if (!b.Has(x, y)) continue;
                if (!_reported.TryGetValue((x, y), out var was) || was != lit[x, y]) Changed.Add((x, y));
                _reported[(x, y)] = lit[x, y];
            }
        return reached;
    }

    /// <summary>The squares joined to (x, y), in the order up, down, left, right.</summary>
    public static List<(int X, int Y)> Connected(Board b, int x, int y)
    {
        var list = new List<(int X, int Y)>();
        foreach (var side in Sides)
        {
            var (nx, ny) = b.NeighbourOf(x, y, side);
            if (b.Has(nx, ny) && Shows(b, x, y, side) && Shows(b, nx, ny, Board.Opposite(side))) list.Add((nx, ny));
        }
        return list;
    }

    /// <summary>The sides on which (x, y) is joined to its neighbour, as connector bits.</summary>
    public static int JoinedSides(Board b, int x, int y)
    {
        var sides = 0;
        if (!b.Has(x, y)) return 0;
        foreach (var side in Sides)
        {
            var (nx, ny) = b.NeighbourOf(x, y, side);
            if (b.Has(nx, ny) && Shows(b, x, y, side) && Shows(b, nx, ny, Board.Opposite(side))) sides |= Board.Bit(side);
        }
        return sides;
    }

    private static readonly CellVector[] Sides = { CellVector.up, CellVector.down, CellVector.left, CellVector.right };

    private static bool Shows(Board b, int x, int y, CellVector side) =>
        (Board.ShownSides(b.Connectors(x, y), b.Rotation(x, y)) & Board.Bit(side)) != 0;
}
