using System.Numerics;

namespace Veltrano.Quorvex;

/// <summary>
/// The puzzle itself, free of the engine: a grid of squares, each empty or holding a piece (its
/// kind, its connectors in the built orientation, how many quarter-turns it stands turned and the
/// turn in which it belongs), the signal sources, and the rules: turning a piece, tracing the
/// signal from the sources through facing connectors, and whether the board is solved.
/// </summary>
/// <remarks>
/// Coordinates: x to the right, y upward, both from 0. The squares are stored column by column
/// with a border of empty squares around the grid, so that the flood looks at all four neighbours
/// without bounds tests; the per-square facts the flood reads are packed into one byte. A board
/// whose edges wrap (<see cref="Wraps"/>) joins a connector at an edge with the square on the
/// opposite edge: every rule that looks at a neighbour asks <see cref="NeighbourOf"/>, and the
/// flood reads the same rule from a table of each square's four neighbours.
/// </remarks>
public sealed class Board
{
    /// <summary>Connector bits, one per side in the order of <see cref="CellVector"/>.</summary>
    public const int Up = 1, Down = 2, Left = 4, Right = 8;

    // shape: the sides showing a connector now (the four low bits), whether it is a computer, whether a piece stands there
    private const int IsComputer = 16, IsPresent = 32;
    // trace marks: the signal reached the square; the flood went through it
    private const int LitMark = 1, VisitedMark = 2;

    private readonly int _stride;
    private readonly byte[] _shape;
    private readonly CellType[] _kind;
    private readonly byte[] _built;
    private readonly int[] _rotation;
    private readonly int[] _solved;
    private readonly bool[] _locked;
    private readonly bool[] _rewarded;
    private byte[] _marks;
    // the next trace's marks, swapped with _marks when it ends; a scratch copy for IsSolved
    private byte[] _next;
    // the lit state each square was last reported in (by a trace's changes or by MarkShown); 2: never
    private readonly byte[] _shown;
    private byte[]? _scratch;
    private readonly int[] _queue;
    // each square's neighbours by side (up, down, left, right), four slots per slot: the border's
    // empty slots on a flat board, the opposite edge's squares on a wrapping one
    private readonly int[] _near;
    private readonly List<(int X, int Y)> _sources = new();
    private readonly List<(int X, int Y)> _changed = new();

    /// <summary>
    /// An empty board of <paramref name="width"/> × <paramref name="height"/> squares; with
    /// <paramref name="wraps"/> its edges join the opposite ones.
    /// </summary>
    public Board(int width, int height, bool wraps = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Wraps = wraps;
        _stride = height + 2;
        var slots = (width + 2) * _stride;
        _shape = new byte[slots];
        _kind = new CellType[slots];
        _built = new byte[slots];
        _rotation = new int[slots];
        _solved = new int[slots];
        _locked = new bool[slots];
        _rewarded = new bool[slots];
        _marks = new byte[slots];
        _next = new byte[slots];
        _shown = new byte[slots];
        // every square enters a flood at most once
        _queue = new int[slots];
        _near = new int[slots * 4];
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
            {
                var i = Slot(x, y);
                for (var side = 0; side < 4; side++)
                {
                    var (nx, ny) = NeighbourOf(x, y, (CellVector)side);
                    _near[i * 4 + side] = Slot(nx, ny);
                }
            }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The edges wrap: a connector at an edge faces the square on the opposite edge.</summary>
    public bool Wraps { get; }

    /// <summary>Number of pieces on the board.</summary>
    public int Count { get; private set; }

    /// <summary>Number of computers on the board.</summary>
    public int Computers { get; private set; }

    /// <summary>Computers the last <see cref="Trace"/> reached.</summary>
    public int Reached { get; private set; }

    /// <summary>The signal sources, in the order they were added (a square may be listed more than once).</summary>
    public IReadOnlyList<(int X, int Y)> Sources => _sources;

    /// <summary>
    /// The squares whose lit state the last <see cref="Trace"/> found different from the state they
    /// were last reported in (by the trace before, or <see cref="MarkShown"/>; a piece placed since
    /// is always listed), column by column from the left and bottom to top within a column: the
    /// pieces whose look must follow, in the order they show it.
    /// </summary>
    public IReadOnlyList<(int X, int Y)> Changed => _changed;

    /// <summary>True when (x, y) lies inside the grid.</summary>
    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>True when a piece stands at (x, y); false for an empty square and anywhere outside the grid.</summary>
    public bool Has(int x, int y) => Contains(x, y) && (_shape[Slot(x, y)] & IsPresent) != 0;

    private int Slot(int x, int y) => (x + 1) * _stride + y + 1;

    private int Occupied(int x, int y)
    {
        if (!Has(x, y)) throw new ArgumentException($"no piece stands at ({x}, {y})");
        return Slot(x, y);
    }

    // The reads a cell makes of its own square on every trace, by the square's index (taken once
    // when the cell is put on the board), without the checks of the public reads.
    internal int SlotOf(int x, int y) => Occupied(x, y);
    internal CellType KindAt(int slot) => _kind[slot];
    internal int ConnectorsAt(int slot) => _built[slot];
    internal int RotationAt(int slot) => _rotation[slot];
    internal int SolvedAt(int slot) => _solved[slot];
    internal bool LitAt(int slot) => (_marks[slot] & LitMark) != 0;
    internal bool VisitedAt(int slot) => (_marks[slot] & VisitedMark) != 0;
    internal bool RewardedAt(int slot) => _rewarded[slot];
    // a square listed in Changed holds a piece: its slot without the checks
    internal int ChangedSlot(int x, int y) => Slot(x, y);

    // ---- pieces ----

    /// <summary>Puts a piece on an empty square (one already standing there is replaced).</summary>
    public void Place(int x, int y, CellType kind = CellType.Link, int connectors = 0, int rotation = 0, int solvedRotation = 0, bool lit = false, bool visited = false)
    {
        if (!Contains(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} × {Height} board");
        if (Has(x, y)) Remove(x, y);
        var i = Slot(x, y);
        _kind[i] = kind;
        _built[i] = (byte)(connectors & 15);
        _rotation[i] = rotation;
        _solved[i] = solvedRotation;
        _locked[i] = false;
        _rewarded[i] = false;
        _marks[i] = (byte)((lit ? LitMark : 0) | (visited ? VisitedMark : 0));
        _shown[i] = 2;
        Count++;
        if (kind == CellType.Computer) Computers++;
        Reshape(i);
    }

    /// <summary>Takes the piece off (x, y), and the square off the sources; nothing happens on an empty square.</summary>
    public void Remove(int x, int y)
    {
        if (!Has(x, y)) return;
        var i = Slot(x, y);
        if (_kind[i] == CellType.Computer) Computers--;
        Count--;
        _shape[i] = 0;
        _kind[i] = CellType.None;
        _built[i] = 0;
        _rotation[i] = _solved[i] = 0;
        _locked[i] = false;
        _rewarded[i] = false;
        _marks[i] = 0;
        for (var k = _sources.Count - 1; k >= 0; k--)
            if (_sources[k] == (x, y)) _sources.RemoveAt(k);
    }

    public CellType Kind(int x, int y) => _kind[Occupied(x, y)];

    public void SetKind(int x, int y, CellType kind)
    {
        var i = Occupied(x, y);
        if (_kind[i] == CellType.Computer) Computers--;
        if (kind == CellType.Computer) Computers++;
        _kind[i] = kind;
        Reshape(i);
    }

    /// <summary>The built connectors as bits (<see cref="Up"/>, <see cref="Down"/>, <see cref="Left"/>, <see cref="Right"/>).</summary>
    public int Connectors(int x, int y) => _built[Occupied(x, y)];

    public void SetConnectors(int x, int y, int connectors)
    {
        var i = Occupied(x, y);
        _built[i] = (byte)(connectors & 15);
        Reshape(i);
    }

    /// <summary>Current rotation index: clockwise quarter-turns from the built orientation (outside 0..3 no connector shows).</summary>
    public int Rotation(int x, int y) => _rotation[Occupied(x, y)];

    public void SetRotation(int x, int y, int rotation)
    {
        var i = Occupied(x, y);
        _rotation[i] = rotation;
        Reshape(i);
    }

    /// <summary>The rotation index in which the piece belongs.</summary>
    public int SolvedRotation(int x, int y) => _solved[Occupied(x, y)];

    public void SetSolvedRotation(int x, int y, int rotation) => _solved[Occupied(x, y)] = rotation;

    public bool InPlace(int x, int y)
    {
        var i = Occupied(x, y);
        return _rotation[i] == _solved[i];
    }

    /// <summary>
    /// The player marked the piece as sure: taps and counter-turns leave it alone (a hint still
    /// turns it). Locks belong to the board in play and go with it.
    /// </summary>
    public bool Locked(int x, int y) => _locked[Occupied(x, y)];

    public void SetLocked(int x, int y, bool locked) => _locked[Occupied(x, y)] = locked;

    /// <summary>The computer at (x, y) has earned its one-time reward on this board.</summary>
    public bool Rewarded(int x, int y) => _rewarded[Occupied(x, y)];

    public void SetRewarded(int x, int y, bool rewarded) => _rewarded[Occupied(x, y)] = rewarded;

    /// <summary>
    /// Puts a copy of the piece at (x, y), with every fact the board keeps of it but its lock, on
    /// square (<paramref name="toX"/>, <paramref name="toY"/>) of <paramref name="to"/>.
    /// </summary>
    public void CopySquare(int x, int y, Board to, int toX, int toY)
    {
        var i = Occupied(x, y);
        to.Place(toX, toY, _kind[i], _built[i], _rotation[i], _solved[i], (_marks[i] & LitMark) != 0, (_marks[i] & VisitedMark) != 0);
        to._rewarded[to.Slot(toX, toY)] = _rewarded[i];
    }

    /// <summary>One quarter-turn clockwise: the index goes up by one, and past 3 back to 0.</summary>
    public void Rotate(int x, int y)
    {
        var i = Occupied(x, y);
        _rotation[i] = NextRotation(_rotation[i]);
        Reshape(i);
    }

    /// <summary>One quarter-turn counter-clockwise: the index goes down by one, and below 0 to 3.</summary>
    public void RotateBack(int x, int y)
    {
        var i = Occupied(x, y);
        _rotation[i] = PreviousRotation(_rotation[i]);
        Reshape(i);
    }

    public static int NextRotation(int r) => r + 1 > 3 ? 0 : r + 1;

    public static int PreviousRotation(int r) => r - 1 < 0 ? 3 : r - 1;

    /// <summary>The sides that show a connector at (x, y) now, as connector bits.</summary>
    public int Shown(int x, int y) => _shape[Occupied(x, y)] & 15;

    /// <summary>
    /// The screen sides that show a connector for built connectors turned by a rotation index: at 1
    /// the built up connector shows on the right, right on the bottom, down on the left, left on top;
    /// at 2 every connector shows on the opposite side; 3 is the reverse of 1; any other index shows none.
    /// </summary>
    public static int ShownSides(int connectors, int rotation)
    {
        int u = connectors & 1, d = (connectors >> 1) & 1, l = (connectors >> 2) & 1, r = (connectors >> 3) & 1;
        return rotation switch
        {
            0 => connectors & 15,
            1 => l | r << 1 | d << 2 | u << 3,
            2 => d | u << 1 | r << 2 | l << 3,
            3 => r | l << 1 | u << 2 | d << 3,
            _ => 0,
        };
    }

    /// <summary>The connector bit of a side.</summary>
    public static int Bit(CellVector side) => 1 << (int)side;

    /// <summary>Number of connectors in a set of connector bits.</summary>
    public static int CountOf(int connectors) => BitOperations.PopCount((uint)(connectors & 15));

    private void Reshape(int i) =>
        _shape[i] = (byte)(ShownSides(_built[i], _rotation[i]) | (_kind[i] == CellType.Computer ? IsComputer : 0) | IsPresent);

    /// <summary>True when the pieces at (x, y) and its neighbour on <paramref name="side"/> face each other with connectors.</summary>
    public bool Joined(int x, int y, CellVector side)
    {
        var (nx, ny) = NeighbourOf(x, y, side);
        if (!Has(x, y) || !Has(nx, ny)) return false;
        return (_shape[Slot(x, y)] & Bit(side)) != 0 && (_shape[Slot(nx, ny)] & Bit(Opposite(side))) != 0;
    }

    /// <summary>
    /// The square next to (x, y) on <paramref name="side"/> on this board: one step along the side,
    /// taken round to the opposite edge when the edges wrap (on a flat board a step off the grid
    /// lands outside it). The one rule of which square faces which.
    /// </summary>
    public (int X, int Y) NeighbourOf(int x, int y, CellVector side)
    {
        var (nx, ny) = Neighbour(x, y, side);
        if (!Wraps || Width == 0 || Height == 0) return (nx, ny);
        return (((nx % Width) + Width) % Width, ((ny % Height) + Height) % Height);
    }

    /// <summary>One step from (x, y) toward <paramref name="side"/> on an unbounded grid.</summary>
    public static (int X, int Y) Neighbour(int x, int y, CellVector side) => side switch
    {
        CellVector.up => (x, y + 1),
        CellVector.down => (x, y - 1),
        CellVector.left => (x - 1, y),
        _ => (x + 1, y),
    };

    public static CellVector Opposite(CellVector side) => side switch
    {
        CellVector.up => CellVector.down,
        CellVector.down => CellVector.up,
        CellVector.left => CellVector.right,
        _ => CellVector.left,
    };

    // ---- sources ----

    /// <summary>Makes the piece at (x, y) a signal source (at the end of the list).</summary>
    public void AddSource(int x, int y)
    {
        Occupied(x, y);
        _sources.Add((x, y));
    }

    /// <summary>Takes the first listing of (x, y) off the sources.</summary>
    public void RemoveSource(int x, int y) => _sources.Remove((x, y));

    // ---- signal ----

    /// <summary>The last trace reached the square (a source is reached even when nothing joins it).</summary>
    public bool Lit(int x, int y) => (_marks[Occupied(x, y)] & LitMark) != 0;

    /// <summary>The last trace's flood went through the square.</summary>
    public bool Visited(int x, int y) => (_marks[Occupied(x, y)] & VisitedMark) != 0;

    public void SetLit(int x, int y, bool lit)
    {
        var i = Occupied(x, y);
        _marks[i] = (byte)(lit ? _marks[i] | LitMark : _marks[i] & ~LitMark);
    }

    public void SetVisited(int x, int y, bool visited)
    {
        var i = Occupied(x, y);
        _marks[i] = (byte)(visited ? _marks[i] | VisitedMark : _marks[i] & ~VisitedMark);
    }

    /// <summary>
    /// Traces the signal from scratch: every source is lit, and from each, in order, the flood goes
    /// through facing connectors into every piece the trace has not been through yet. A source is
    /// itself gone through only when a neighbour leads back to it, so a source that nothing joins is
    /// lit but not visited. Returns the number of computers reached, each counted once; the squares
    /// whose lit state changed are listed in <see cref="Changed"/>.
    /// </summary>
    public int Trace()
    {
        var next = _next;
        Array.Clear(next);
        Reached = Flood(next);

        _changed.Clear();
        var shown = _shown;
        for (var i = 0; i < next.Length; i++)
        {
            var lit = (byte)(next[i] & LitMark);
            if (lit == shown[i]) continue;
            shown[i] = lit;
            if ((_shape[i] & IsPresent) != 0) _changed.Add((i / _stride - 1, i % _stride - 1));
        }
        _next = _marks;
        _marks = next;
        return Reached;
    }

    /// <summary>The lit state the piece was last reported in (by a trace's changes or <see cref="MarkShown"/>); false before any.</summary>
    public bool ShownLit(int x, int y) => _shown[Occupied(x, y)] == 1;

    /// <summary>Every piece now shows its lit state as it stands (its look was brought in line by other means).</summary>
    public void MarkShown()
    {
        for (var i = 0; i < _marks.Length; i++) _shown[i] = (byte)(_marks[i] & LitMark);
    }

    /// <summary>True when a trace of the board as it stands now would reach every computer (the marks are left as they are).</summary>
    public bool IsSolved()
    {
        var scratch = _scratch ??= new byte[_marks.Length];
        Array.Clear(scratch);
        return Flood(scratch) == Computers;
    }

    /// <summary>The share of pieces that stand at their solved rotation (0 for an empty board).</summary>
    public float InPlaceShare()
    {
        int n = 0, k = 0;
        for (var i = 0; i < _shape.Length; i++)
        {
            if ((_shape[i] & IsPresent) == 0) continue;
            n++;
            if (_rotation[i] == _solved[i]) k++;
        }
        return n == 0 ? 0f : 1f / n * k;
    }

    // Breadth first from every source into the marks; a square is marked when it is queued, so it is
    // queued once. Returns the computers reached.
    private int Flood(byte[] mark)
    {
        var shape = _shape;
        var q = _queue;
        var near = _near;
        var count = 0;
        foreach (var (sx, sy) in _sources)
        {
            var s = Slot(sx, sy);
            mark[s] |= LitMark;
            q[0] = s;
            var tail = 1;
            for (var head = 0; head < tail; head++)
            {
                // The open joins: sides this square shows whose neighbour shows the facing side and
                // has not been gone through. Only squares of the grid are queued, and their
                // neighbours (the border's empty slots, or across a wrapped edge) lie inside the
                // arrays. The source itself is looked from, not entered.
                var i = q[head];
                var b = i << 2;
                int nu = near[b], nd = near[b + 1], nl = near[b + 2], nr = near[b + 3];
                var open = shape[i] & ((shape[nu] >> 1 & ~(mark[nu] >> 1) & 1)
                    | (shape[nd] & ~(mark[nd] >> 1) & 1) << 1
                    | (shape[nl] >> 3 & ~(mark[nl] >> 1) & 1) << 2
                    | (shape[nr] >> 2 & ~(mark[nr] >> 1) & 1) << 3);
                while (open != 0)
                {
                    var n = near[b + BitOperations.TrailingZeroCount(open)];
                    open &= open - 1;
                    // a square joined on two sides (a narrow wrapped board) is queued once
                    if ((mark[n] & VisitedMark) != 0) continue;
                    mark[n] |= LitMark | VisitedMark;
                    count += (shape[n] >> 4) & 1;
                    q[tail++] = n;
                }
            }
        }
        return count;
    }
}
