using Veltrano.Engine;
using Zelkovar.Mazes;

namespace Veltrano.Quorvex;

/// <summary>An integer drawn uniformly from [min, max).</summary>
public delegate int RandomRange(int min, int max);

/// <summary>
/// Lays a maze onto a board: one piece per maze cell with connectors along the paths, dead ends
/// (and by difficulty some junctions) made computers, one piece the server, every piece's solved
/// rotation remembered and every piece turned one to three quarter-turns away from it. Because the
/// maze is perfect, the solved rotations join every computer to the server through one path.
/// </summary>
public static class BoardGenerator
{
    /// <summary>
    /// The board for a simplified maze graph of <paramref name="width"/> × <paramref name="height"/>
    /// cells. Maze cell (i, j) becomes square (i + 1, j + 1); column 0 and row 0 stay empty. The
    /// draws, in order: one per piece that is not a dead end (junction computers), the server's
    /// column and row until they hit a piece, one turn count per piece.
    /// </summary>
    public static Board Lay(MazeGraph graph, int width, int height, float agility, RandomSource random) =>
        Lay(graph, width, height, agility, random.Range);

    /// <inheritdoc cref="Lay(MazeGraph, int, int, float, RandomSource)"/>
    public static Board Lay(MazeGraph graph, int width, int height, float agility, RandomRange random)
    {
        if (width < 2 || height < 2)
            // the server is drawn from columns and rows 1 .. size - 1: a smaller maze would draw forever
            throw new ArgumentException($"a board needs a maze of at least 2 x 2 cells, not {width} x {height}");
        var board = new Board(width + 1, height + 1);

        // cables along the path segments; every segment begins at its left or lower end
        foreach (var e in graph.PathEdges)
        {
            float c = e.Begin.X + 0.5f, d = e.Begin.Y + 0.5f;
            float l = e.End.X + 0.5f, m = e.End.Y + 0.5f;
            if (c < l) Connect(board, c, d, CellVector.right);
            if (c > l) Connect(board, c, d, CellVector.left);
            if (d < m) Connect(board, c, d, CellVector.up);
            if (d > m) Connect(board, c, d, CellVector.down);
            if (c > l) Connect(board, l, m, CellVector.right);
            if (c < l) Connect(board, l, m, CellVector.left);
            if (d > m) Connect(board, l, m, CellVector.up);
            if (d < m) Connect(board, l, m, CellVector.down);
            var across = MathF.Abs(c - l);
            if (across > 1)
                for (var k = 1; k < across; k++)
                {
                    Connect(board, c + k, d, CellVector.right);
                    Connect(board, c + k, d, CellVector.left);
                }
            var along = MathF.Abs(d - m);
            if (along > 1)
                for (var k = 1; k < along; k++)
                {
                    Connect(board, c, d + k, CellVector.up);
                    Connect(board, c, d + k, CellVector.down);
                }
        }

        return Finish(board, width, height, agility, random);
    }

    /// <summary>
    /// The board <see cref="Lay(MazeGraph, int, int, float, RandomRange)"/> lays from the maze's
    /// simplified graph, laid from the maze itself: the graph's path segments, with the straight
    /// cells they span, give each maze cell exactly one connector toward every neighbour it shares
    /// no wall with (the maze is a tree, so every open side lies on one segment), and the draws
    /// that follow are the same. A 101 × 101 board is laid without its 10,201 graph nodes.
    /// </summary>
    public static Board Lay(W4Maze maze, float agility, RandomRange random)
    {
        int width = maze.ColumnCount, height = maze.RowCount;
        if (width < 2 || height < 2)
            throw new ArgumentException($"a board needs a maze of at least 2 x 2 cells, not {width} x {height}");
        var board = new Board(width + 1, height + 1);
        int up = Board.Bit(CellVector.up), down = Board.Bit(CellVector.down), left = Board.Bit(CellVector.left), right = Board.Bit(CellVector.right);
        for (var z = 0; z < height; z++)
            for (var x = 0; x < width; x++)
            {
                var c = maze.GetCell(x, z)!;
                var k = (c.LeftWall ? 0 : left) | (c.RightWall ? 0 : right) | (c.TopWall ? 0 : up) | (c.BotWall ? 0 : down);
                if (k != 0) board.Place(x + 1, z + 1, CellType.Link, k);
            }
        return Finish(board, width, height, agility, random);
    }

    // computers, the server and the scramble, drawn in board order
    private static Board Finish(Board board, int width, int height, float agility, RandomRange random)
    {
        // computers: every dead end, and by difficulty some junctions (a draw for every piece that is not a dead end)
        var b = agility > 0.64f ? 3 : agility > 0.32f ? 2 : 1;
        for (var x = 0; x < board.Width; x++)
            for (var y = 0; y < board.Height; y++)
            {
                if (!board.Has(x, y)) continue;
                var k = Board.CountOf(board.Connectors(x, y));
                if (k == 1) board.SetKind(x, y, CellType.Computer);
                else if (random(0, b + 2) == 0 && k == b) board.SetKind(x, y, CellType.Computer);
            }

        // the server: column 0 and row 0 are empty, so such draws are repeated
        int sx, sy;
        do
        {
            sx = random(0, width);
            sy = random(0, height);
        }
        while (!board.Has(sx, sy));
        board.SetKind(sx, sy, CellType.Server);
        board.AddSource(sx, sy);

        // scramble: the built orientation is the solution
        for (var x = 0; x < board.Width; x++)
            for (var y = 0; y < board.Height; y++)
            {
                if (!board.Has(x, y)) continue;
                board.SetSolvedRotation(x, y, board.Rotation(x, y));
                var n = random(1, 4);
                for (var i = 0; i < n; i++) board.Rotate(x, y);
            }
        return board;
    }

    /// <summary>
    /// The score of a perfect solve of the board as it stands: every computer reached once
    /// (<paramref name="perComputer"/> each) and every piece that does not show the sides of its
    /// solution brought there in one turn (<paramref name="perTurn"/> each; quick taps on a piece
    /// end as one turn, and a straight or a cross shows its solution in more than one rotation).
    /// </summary>
    public static int MaxScore(Board board, int perComputer, int perTurn)
    {
        long total = 0;
        for (var x = 0; x < board.Width; x++)
            for (var y = 0; y < board.Height; y++)
            {
                if (!board.Has(x, y)) continue;
                if (board.Kind(x, y) == CellType.Computer) total += perComputer;
                if (!ShowsSolution(board, x, y)) total += perTurn;
            }
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>The piece at (x, y) shows the sides it shows in its solved rotation.</summary>
    public static bool ShowsSolution(Board board, int x, int y) =>
        board.Shown(x, y) == Board.ShownSides(board.Connectors(x, y), board.SolvedRotation(x, y));

    // the square nearest (x, y), halves to the even neighbour, made a piece when empty, gains a connector
    private static void Connect(Board board, float x, float y, CellVector side)
    {
        int ix = (int)MathF.Round(x, MidpointRounding.ToEven), iy = (int)MathF.Round(y, MidpointRounding.ToEven);
        if (!board.Has(ix, iy)) board.Place(ix, iy);
        board.SetConnectors(ix, iy, board.Connectors(ix, iy) | Board.Bit(side));
    }
}
