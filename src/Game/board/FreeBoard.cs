using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// What makes a free board, and nothing else: its size, whether its edges wrap, and the seed its
/// draws come from. The same plan gives the same board on every machine.
/// </summary>
public readonly record struct FreeBoardPlan(int Width, int Height, bool Wraps, int Seed)
{
    /// <summary>The smallest and the largest side a free board may have.</summary>
    public const int MinSide = 3, MaxSide = 101;

    /// <summary>True when <paramref name="side"/> is a side a free board may have.</summary>
    public static bool SideAllowed(int side) => side is >= MinSide and <= MaxSide;

    /// <summary>Both sides are allowed.</summary>
    public bool IsValid => SideAllowed(Width) && SideAllowed(Height);

    /// <summary>"W×H", with "wrap" added when the edges wrap (the size part of the records' keys and the cards).</summary>
    public string SizeText => Size(Width, Height) + (Wraps ? " wrap" : "");

    /// <summary>The board code that gives this board again.</summary>
    public string Code => BoardCode.Encode(this);

    public static string Size(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "×" + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The named sizes a player picks from, and the words that name them on the command line
    /// ("small", "medium", "large", "huge"); a custom size is any other allowed W × H.
    /// </summary>
    public static IReadOnlyList<(string Name, int Width, int Height)> Presets { get; } =
    [
        ("small", 8, 8),
        ("medium", 14, 14),
        ("large", 24, 24),
        ("huge", 48, 48),
    ];

    /// <summary>
    /// Reads a size: a preset's name, or "WxH" (also "W×H") with both sides in
    /// [<see cref="MinSide"/>, <see cref="MaxSide"/>]. False for anything else.
    /// </summary>
    public static bool TryParseSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim().ToLowerInvariant();
        foreach (var (name, w, h) in Presets)
            if (t == name)
            {
                size = (w, h);
                return true;
            }
        var parts = t.Split('x', '×');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)) return false;
        if (!SideAllowed(width) || !SideAllowed(height)) return false;
        size = (width, height);
        return true;
    }

    /// <summary>What a size may be, in the words of a usage message.</summary>
    public static string AllowedSizes =>
        string.Join(", ", Presets.Select(p => p.Name)) + $" or WxH with each side from {MinSide} to {MaxSide}";
}

/// <summary>
/// Makes free boards: a random spanning tree of the grid (of the wrapped grid when the edges wrap)
/// laid as cables, every dead end a computer, one piece the server, every piece's solved rotation
/// remembered and every piece turned one to three quarter-turns away from it. Every square holds a
/// piece. The tree grows from a random square by joining, at each step, a square outside it to a
/// random one of the tree's open edges, so every square is reached and no loop is made.
/// </summary>
public static class FreeBoardGenerator
{
    /// <summary>The board of <paramref name="plan"/>, drawn from a source seeded with its seed.</summary>
    public static Board Make(FreeBoardPlan plan)
    {
        if (!plan.IsValid)
            throw new ArgumentException($"a free board is from {FreeBoardPlan.MinSide} to {FreeBoardPlan.MaxSide} squares a side, not {plan.Width} x {plan.Height}");
        return Make(plan.Width, plan.Height, plan.Wraps, new RandomSource(plan.Seed));
    }

    /// <summary>
    /// The board of <paramref name="width"/> × <paramref name="height"/> squares drawn from
    /// <paramref name="random"/>. The draws, in order: the first square; for every join, one open
    /// edge; the server's square; one turn count per piece, column by column.
    /// </summary>
    public static Board Make(int width, int height, bool wraps, RandomSource random)
    {
        var board = new Board(width, height, wraps);
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                board.Place(x, y);
        Grow(board, random);

        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                if (Board.CountOf(board.Connectors(x, y)) == 1) board.SetKind(x, y, CellType.Computer);

        var server = random.Range(0, width * height);
        var (sx, sy) = (server / height, server % height);
        board.SetKind(sx, sy, CellType.Server);
        board.AddSource(sx, sy);

        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
            {
                board.SetSolvedRotation(x, y, 0);
                board.SetRotation(x, y, random.Range(1, 4));
            }
        // the turns can leave a small board solved (its pieces all look the same every way round)
        if (board.IsSolved()) UnsolveOnePiece(board);
        return board;
    }

    // a random spanning tree over the squares, joined by the board's own neighbour rule
    private static void Grow(Board board, RandomSource random)
    {
        int w = board.Width, h = board.Height;
        var inTree = new bool[w * h];
        // open edges: a square of the tree and a side, packed as square * 4 + side
        var open = new List<int>(w * h * 2);
        var first = random.Range(0, w * h);
        Join(first);
        while (open.Count > 0)
        {
            var k = random.Range(0, open.Count);
            var edge = open[k];
            open[k] = open[^1];
            open.RemoveAt(open.Count - 1);
            int square = edge >> 2, side = edge & 3;
            var (x, y) = (square / h, square % h);
            var (nx, ny) = board.NeighbourOf(x, y, (CellVector)side);
            if (!board.Contains(nx, ny) || inTree[nx * h + ny]) continue;
            board.SetConnectors(x, y, board.Connectors(x, y) | Board.Bit((CellVector)side));
            board.SetConnectors(nx, ny, board.Connectors(nx, ny) | Board.Bit(Board.Opposite((CellVector)side)));
            Join(nx * h + ny);
        }

        void Join(int square)
        {
            inTree[square] = true;
            for (var side = 0; side < 4; side++) open.Add(square * 4 + side);
        }
    }

    private static void UnsolveOnePiece(Board board)
    {
        for (var x = 0; x < board.Width; x++)
            for (var y = 0; y < board.Height; y++)
            {
                var shown = board.Shown(x, y);
                if (Board.ShownSides(board.Connectors(x, y), Board.NextRotation(board.Rotation(x, y))) == shown) continue;
                board.Rotate(x, y);
                if (board.InPlace(x, y)) board.Rotate(x, y);
                if (!board.IsSolved()) return;
            }
    }
}
