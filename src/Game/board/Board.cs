using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Veltrano.Quorvex;

/// <summary>
/// The puzzle itself, free of the engine: a grid of squares, each empty or holding a piece (its
/// kind, its connectors in the built orientation, how many quarter-turns it stands turned and the
/// turn in which it belongs), the signal sources, and the rules: turning a piece, tracing the
/// signal from the sources through facing connectors, and whether the board is solved.
/// </summary>
/// <remarks>
/// Coordinates: x to the right, y upward, both from 0. The squares are stored column by column
/// with a border of empty squares around the grid, so that the flood steps to all four neighbours
/// without bounds tests. Each square keeps the sides on which it is joined to its neighbour (both
/// show facing connectors), brought up to date where a piece changes (a turn touches five
/// squares), so the flood reads one byte per square and follows its bits without a branch. A board
/// whose edges wrap (<see cref="Wraps"/>) joins a connector at an edge with the square on the
/// opposite edge: every rule that looks at a neighbour asks <see cref="NeighbourOf"/>; the joins
/// across an edge are kept apart (the high four bits), with the step each side takes across.
/// </remarks>
public sealed class Board
{
    /// <summary>Connector bits, one per side in the order of <see cref="CellVector"/>.</summary>
    public const int Up = 1, Down = 2, Left = 4, Right = 8;

    // shape: the sides showing a connector now (the four low bits), whether it is a computer, whether a piece stands there
    private const int IsComputer = 16, IsPresent = 32;
    // trace marks: the flood went through the square; the signal reached it; a computer stands there
    // (the flood's marks start from it, so that going through a square counts it in the same read)
    private const int VisitedMark = 1, LitMark = 2, ComputerMark = 4;
    // a square's reported lit state (its lit mark) before it was ever reported
    private const byte NeverShown = 1;

    private readonly int _stride;
    private readonly byte[] _shape;
    private readonly CellType[] _kind;
    private readonly byte[] _built;
    private readonly int[] _rotation;
    private readonly int[] _solved;
    private readonly bool[] _locked;
    private readonly bool[] _rewarded;
    private readonly byte[] _marks;
    // the marks a flood starts from: the computer mark of every computer
    private readonly byte[] _unmarked;
    // the marks of IsSolved's flood, which leaves the trace's as they are
    private byte[]? _scratch;
    // the lit mark each square was last reported with (by a trace's changes or by MarkShown), or NeverShown
    private readonly byte[] _shown;
    // the sides joined to the neighbour: bit 1 << side to the next square along it, bit 16 << side
    // to the square across the opposite edge of a wrapping board
    private readonly byte[] _joined;
    // the joins are worked out whole before the next flood: nothing has been traced yet, so the
    // pieces of a board being laid are not joined one change at a time
    private bool _joinsStale = true;
    // the slot step across the edge, per side, on a wrapping board
    private readonly int[] _across = new int[4];
    private readonly int[] _queue;
    private int _inPlace;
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
        // a flood's queue holds a slot in the low bits of an entry
        if ((long)(width + 2) * (height + 2) > SlotBits) throw new ArgumentOutOfRangeException(nameof(width), $"a board of {width} x {height} squares is too large");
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
        _unmarked = new byte[slots];
        _shown = new byte[slots];
        _joined = new byte[slots];
        // a flood queues at most four entries per square it goes through and its source, and writes three more
        _queue = new int[4 * (width * height + 1) + 3];
        if (wraps && width > 0 && height > 0)
            foreach (var (x, y, side) in new[] { (0, height - 1, CellVector.up), (0, 0, CellVector.down), (0, 0, CellVector.left), (width - 1, 0, CellVector.right) })
            {
                var (nx, ny) = NeighbourOf(x, y, side);
                _across[(int)side] = Slot(nx, ny) - Slot(x, y);
            }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The edges wrap: a connector at an edge faces the square on the opposite edge.</summary>
    public bool Wraps { get; }

    /// <summary>Number of pieces on the board.</summary>
    public int Count { get; private set; }

    /// <summary>Number of pieces that stand at their solved rotation.</summary>
    public int PiecesInPlace => _inPlace;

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
        _shown[i] = NeverShown;
        Count++;
        if (kind == CellType.Computer) Computers++;
        _unmarked[i] = (byte)(kind == CellType.Computer ? ComputerMark : 0);
        if (rotation == solvedRotation) _inPlace++;
        Reshape(i, x, y);
    }

    /// <summary>Takes the piece off (x, y), and the square off the sources; nothing happens on an empty square.</summary>
    public void Remove(int x, int y)
    {
        if (!Has(x, y)) return;
        var i = Slot(x, y);
        if (_kind[i] == CellType.Computer) Computers--;
        if (_rotation[i] == _solved[i]) _inPlace--;
        Count--;
        _shape[i] = 0;
        Rejoin(i, x, y);
        _kind[i] = CellType.None;
        _built[i] = 0;
        _rotation[i] = _solved[i] = 0;
        _locked[i] = false;
        _rewarded[i] = false;
        _marks[i] = 0;
        _unmarked[i] = 0;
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
        _unmarked[i] = (byte)(kind == CellType.Computer ? ComputerMark : 0);
        // the kind changes no join
        _shape[i] = Shape(i);
    }

    /// <summary>The built connectors as bits (<see cref="Up"/>, <see cref="Down"/>, <see cref="Left"/>, <see cref="Right"/>).</summary>
    public int Connectors(int x, int y) => _built[Occupied(x, y)];

    public void SetConnectors(int x, int y, int connectors)
    {
        var i = Occupied(x, y);
        _built[i] = (byte)(connectors & 15);
        Reshape(i, x, y);
    }

    /// <summary>Current rotation index: clockwise quarter-turns from the built orientation (outside 0..3 no connector shows).</summary>
    public int Rotation(int x, int y) => _rotation[Occupied(x, y)];

    public void SetRotation(int x, int y, int rotation)
    {
        var i = Occupied(x, y);
        Turn(i, rotation);
        Reshape(i, x, y);
    }

    /// <summary>The rotation index in which the piece belongs.</summary>
    public int SolvedRotation(int x, int y) => _solved[Occupied(x, y)];

    public void SetSolvedRotation(int x, int y, int rotation)
    {
        var i = Occupied(x, y);
        _inPlace += (_rotation[i] == rotation ? 1 : 0) - (_rotation[i] == _solved[i] ? 1 : 0);
        _solved[i] = rotation;
    }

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
        Turn(i, NextRotation(_rotation[i]));
        Reshape(i, x, y);
    }

    /// <summary>One quarter-turn counter-clockwise: the index goes down by one, and below 0 to 3.</summary>
    public void RotateBack(int x, int y)
    {
        var i = Occupied(x, y);
        Turn(i, PreviousRotation(_rotation[i]));
        Reshape(i, x, y);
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

    // a new rotation for the piece in slot i, counted in or out of place
    private void Turn(int i, int rotation)
    {
        var solved = _solved[i];
        _inPlace += (rotation == solved ? 1 : 0) - (_rotation[i] == solved ? 1 : 0);
        _rotation[i] = rotation;
    }

    private byte Shape(int i) =>
        (byte)(ShownSides(_built[i], _rotation[i]) | (_kind[i] == CellType.Computer ? IsComputer : 0) | IsPresent);

    // the sides shown at (x, y), slot i, changed: its joins and its neighbours' facing ones follow
    private void Reshape(int i, int x, int y)
    {
        _shape[i] = Shape(i);
        Rejoin(i, x, y);
    }

    private void Rejoin(int i, int x, int y)
    {
        if (_joinsStale) return;
        var shape = _shape;
        var joined = _joined;
        for (var side = 0; side < 4; side++)
        {
            var (nx, ny) = NeighbourOf(x, y, (CellVector)side);
            var n = Slot(nx, ny);
            // the opposite side is side ^ 1; a join across an edge takes the high bits on both squares
            var shift = n == i + PlainStep(side) ? 0 : 4;
            // the flood steps across an edge by one step per side, the same from every square of that edge
            Debug.Assert(shift == 0 || n == i + _across[side], "a join across an edge the flood would not follow");
            int bit = 1 << (side + shift), back = 1 << ((side ^ 1) + shift);
            var on = (shape[i] >> side & shape[n] >> (side ^ 1) & 1) != 0;
            joined[i] = (byte)(on ? joined[i] | bit : joined[i] & ~bit);
            joined[n] = (byte)(on ? joined[n] | back : joined[n] & ~back);
        }
    }

    // the slot step to the next square on a side (up, down, left, right), border included
    private int PlainStep(int side) => side switch { 0 => 1, 1 => -1, 2 => -_stride, _ => _stride };

    // every square's joins from the shown sides: the plain ones in one pass, then the edges of a wrapping board
    private void RejoinAll()
    {
        _joinsStale = false;
        var shape = _shape;
        var joined = _joined;
        var stride = _stride;
        Array.Clear(joined);
        for (var x = 0; x < Width; x++)
        {
            var i = Slot(x, 0);
            for (var end = i + Height; i < end; i++)
            {
                var s = shape[i];
                joined[i] = (byte)((s & shape[i + 1] >> 1 & 1)
                    | (s >> 1 & shape[i - 1] & 1) << 1
                    | (s >> 2 & shape[i - stride] >> 3 & 1) << 2
                    | (s >> 3 & shape[i + stride] >> 2 & 1) << 3);
            }
        }
        if (!Wraps) return;
        for (var x = 0; x < Width; x++)
        {
            Rejoin(Slot(x, 0), x, 0);
            Rejoin(Slot(x, Height - 1), x, Height - 1);
        }
        for (var y = 0; y < Height; y++)
        {
            Rejoin(Slot(0, y), 0, y);
            Rejoin(Slot(Width - 1, y), Width - 1, y);
        }
    }

    /// <summary>The sides on which the square at (x, y) is joined to its neighbour, as connector bits (0 for an empty square).</summary>
    internal int JoinedSides(int x, int y)
    {
        if (_joinsStale) RejoinAll();
        var j = _joined[Slot(x, y)];
        return (j | j >> 4) & 15;
    }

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
        return (Round(nx, Width), Round(ny, Height));

        static int Round(int v, int n) => (uint)v < (uint)n ? v : ((v % n) + n) % n;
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
        Reached = Flood(_marks);
        CollectChanged();
        return Reached;
    }

    // The squares whose lit state now differs from the one last reported, and that state reported:
    // sixteen slots at a time, and only a difference looked at one by one (in slot order, which is
    // column by column, bottom to top).
    private void CollectChanged()
    {
        _changed.Clear();
        ref var mark = ref MemoryMarshal.GetArrayDataReference(_marks);
        ref var shown = ref MemoryMarshal.GetArrayDataReference(_shown);
        ref var shape = ref MemoryMarshal.GetArrayDataReference(_shape);
        var length = _marks.Length;
        // the column of the slots in [columnEnd - stride, columnEnd) is x
        int x = -1, columnEnd = _stride;
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var litBit = Vector128.Create((byte)LitMark);
            var presentBit = Vector128.Create((byte)IsPresent);
            for (; i <= length - 16; i += 16)
            {
                var at = (nuint)i;
                var lit = Vector128.LoadUnsafe(ref mark, at) & litBit;
                var was = Vector128.LoadUnsafe(ref shown, at);
                var differs = ~Vector128.Equals(lit, was);
                if (differs == Vector128<byte>.Zero) continue;
                lit.StoreUnsafe(ref shown, at);
                var present = ~Vector128.Equals(Vector128.LoadUnsafe(ref shape, at) & presentBit, Vector128<byte>.Zero);
                for (var bits = (differs & present).ExtractMostSignificantBits(); bits != 0; bits &= bits - 1)
                    AddChanged(i + BitOperations.TrailingZeroCount(bits), ref x, ref columnEnd);
            }
        }
        for (; i < length; i++)
        {
            var lit = (byte)(Unsafe.Add(ref mark, i) & LitMark);
            if (lit == Unsafe.Add(ref shown, i)) continue;
            Unsafe.Add(ref shown, i) = lit;
            if ((Unsafe.Add(ref shape, i) & IsPresent) != 0) AddChanged(i, ref x, ref columnEnd);
        }
    }

    private void AddChanged(int slot, ref int x, ref int columnEnd)
    {
        while (slot >= columnEnd)
        {
            x++;
            columnEnd += _stride;
        }
        _changed.Add((x, slot - (columnEnd - _stride) - 1));
    }

    /// <summary>The lit state the piece was last reported in (by a trace's changes or <see cref="MarkShown"/>); false before any.</summary>
    public bool ShownLit(int x, int y) => _shown[Occupied(x, y)] == LitMark;

    /// <summary>Every piece now shows its lit state as it stands (its look was brought in line by other means).</summary>
    public void MarkShown()
    {
        for (var i = 0; i < _marks.Length; i++) _shown[i] = (byte)(_marks[i] & LitMark);
    }

    /// <summary>True when a trace of the board as it stands now would reach every computer (the marks are left as they are).</summary>
    public bool IsSolved()
    {
        return Flood(_scratch ??= new byte[_marks.Length]) == Computers;
    }

    /// <summary>The share of pieces that stand at their solved rotation (0 for an empty board).</summary>
    public float InPlaceShare() => Count == 0 ? 0f : 1f / Count * _inPlace;

    // A queued entry is a square's slot and, above it, the side (as a join bit) of the square it was
    // reached from, which has been gone through: the square goes on along its other joins only.
    private const int FromShift = 23;
    private const int SlotBits = (1 << FromShift) - 1;

    // Breadth first from every source into the marks (from scratch), along the joins. A square is
    // marked when it is taken from the queue: it may be queued more than once (a loop, two sources),
    // and is gone through once. Returns the computers reached.
    private int Flood(byte[] marks)
    {
        if (_joinsStale) RejoinAll();
        _unmarked.CopyTo(marks);
        var count = 0;
        foreach (var (sx, sy) in CollectionsMarshal.AsSpan(_sources)) count += FloodFrom(marks, Slot(sx, sy));
        return count;
    }

    private int FloodFrom(byte[] marks, nint i)
    {
        // Only squares of the grid are queued; their four plain neighbours (the border's empty
        // slots at the edges) lie inside the arrays, and so does the square across a wrapped edge,
        // which only an edge square is joined to. The queue holds four entries per square.
        ref var mark = ref MemoryMarshal.GetArrayDataReference(marks);
        ref var joined = ref MemoryMarshal.GetArrayDataReference(_joined);
        ref var q = ref MemoryMarshal.GetArrayDataReference(_queue);
        ref var across = ref MemoryMarshal.GetArrayDataReference(_across);
        nint stride = _stride;
        nint count = 0;

        // the source is looked from, not entered: a neighbour that leads back to it goes through
        // it, so its neighbours are queued as reached from nowhere
        Unsafe.Add(ref mark, i) |= LitMark;
        var tail = Push(ref q, ref across, 0, i, Unsafe.Add(ref joined, i), stride);
        for (nint k = 0; k < tail; k++) Unsafe.Add(ref q, k) &= SlotBits;
        for (nint head = 0; head < tail; )
        {
            nint e = Unsafe.Add(ref q, head++);
            i = e & SlotBits;
            ref var m = ref Unsafe.Add(ref mark, i);
            nint v = m;
            if ((v & VisitedMark) != 0) continue;
            // read before the mark is written: a write just before a read 4 KiB apart would hold the read up
            var open = Unsafe.Add(ref joined, i) & ~(e >> FromShift);
            m = (byte)(v | LitMark | VisitedMark);
            count += v >> 2;
            tail = Push(ref q, ref across, tail, i, open, stride);
        }
        return (int)count;
    }

    // Queues the neighbours of slot i on the sides open, each with the side it is reached from:
    // every plain entry is written, and counted only when its side is open.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static nint Push(ref int q, ref int across, nint tail, nint i, nint open, nint stride)
    {
        Unsafe.Add(ref q, tail) = (int)(i + 1 + (Down << FromShift));
        tail += open & 1;
        Unsafe.Add(ref q, tail) = (int)(i - 1 + (Up << FromShift));
        tail += open >> 1 & 1;
        Unsafe.Add(ref q, tail) = (int)(i - stride + (Right << FromShift));
        tail += open >> 2 & 1;
        Unsafe.Add(ref q, tail) = (int)(i + stride + (Left << FromShift));
        tail += open >> 3 & 1;
        // the joins across the edges of a wrapping board
        for (var sides = (int)(open >> 4); sides != 0; sides &= sides - 1)
        {
            var side = BitOperations.TrailingZeroCount(sides);
            Unsafe.Add(ref q, tail++) = (int)(i + Unsafe.Add(ref across, side)) + (16 << (side ^ 1) << FromShift);
        }
        return tail;
    }
}
