using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The level's logic: the board of cells (grid, signal sources, computer counters), the signal
/// trace and the win check; the rest of level play builds on these members.
/// </summary>
public partial class LevelController : Level
{
    // ---- board ----
    public GameObject? pref_cell;
    public List<CellType> cellTypeSignal = new() { CellType.Server };
    public Color color_connection_off = Color.FromBytes(120, 130, 166, 255);
    public Color color_connection_on = Color.FromBytes(212, 175, 113, 255);
    public Color color_comp_on = Color.FromBytes(120, 130, 166, 255);
    public Color color_comp_off = Color.FromBytes(212, 175, 113, 255);
    public List<Cell> cellList_power = new();
    public Cell?[,] cells = new Cell?[0, 0];
    public int dx;
    public int dy;
    public int max_x;
    public int max_y;
    public int onned_comp_need;
    public int onned_comp_cur;
    public bool lock_control;
    public bool win_lock_control;

    // ---- level play ----
    public int score_to_open_comp = 10;
    public int score_to_rotate = -1;
    public int score_total;
    public int score_total_in_level;
    public int score_total_pred;
    public int score_total_max_in_level;
    public Generator? generator;
    public int cryst_collected;

    // The win handling runs once per board: a trace that completes again on a board already won
    // (a turn animation still running at the win, say) neither pays nor completes the level again.
    private bool _boardWon;

    // The trace's own copy of the board, one entry per grid slot, kept from one trace to the next:
    // the cell seen in the slot, the sides it shows and whether it is a computer, and its two flags as
    // the cell holds them. A cell reports a change to any of these (Cell.Changed), and the grid's
    // references are compared slot by slot, so a trace reads again only what changed and writes back
    // only the flags that differ; large boards are not a chase through cell objects scattered over
    // the heap. The copy has a border of empty slots (slot (x + 1) * stride + y + 1, stride = height
    // + 2), so the flood looks at all four neighbours without bounds tests. Reused by every trace,
    // so that a trace allocates nothing.
    private Cell?[,]? _tracedGrid;
    private int _stride;
    private Cell?[] _slotCell = Array.Empty<Cell?>();
    private byte[] _shape = Array.Empty<byte>();   // Up | Down | Left | Right | Computer
    private byte[] _held = Array.Empty<byte>();    // On | Visited, as the cell holds them
    private byte[] _trace = Array.Empty<byte>();   // On | Visited, as this trace finds them
    private int[] _queue = Array.Empty<int>();
    private readonly List<Cell> _stale = new();
    // a cell seen in two slots, or moved over from another board: read every slot on every trace
    private bool _readAll;
    private readonly Queue<Cell> _flood = new();
    private readonly Cell?[] _around = new Cell?[4];

    // ---- cells ----

    /// <summary>The cell at board coordinates (x, y), or none for an empty square or any coordinate outside the grid.</summary>
    public Cell? GetCell(int x, int y)
    {
        if (x < 0 || y < 0 || x >= cells.GetLength(0) || y >= cells.GetLength(1)) return null;
        return cells[x, y];
    }

    /// <summary>Makes a cell from the template at (x, y); the coordinates must lie inside the grid.</summary>
    public Cell CreateCell(int x, int y)
    {
        if (pref_cell is null) throw new InvalidOperationException("the level has no cell template (pref_cell)");
        var obj = Instantiate(pref_cell, new Vector3(x - 0.5f, y - 0.5f, 0f), Quaternion.Identity);
        var cell = obj.GetComponent<Cell>() ?? throw new InvalidOperationException("the cell template has no Cell component");
        cell.level = this;
        cell.cellType = CellType.Link;
        cell.connector_up = cell.connector_down = cell.connector_left = cell.connector_right = false;
        cell.Pos = new Vector2Int(x, y);
        cells[x, y] = cell;
        if (x > max_x) max_x = x;
        if (y > max_y) max_y = y;
        return cell;
    }

    public void RemoveCell(Cell cell)
    {
        Destroy(cell.GameObject);
        cellList_power.Remove(cell);
        var (x, y) = (cell.Pos.X, cell.Pos.Y);
        if (GetCell(x, y) is not null) cells[x, y] = null;
    }

    /// <summary>Every cell, column by column from the left, bottom to top within a column.</summary>
    public List<Cell> GetAllCells()
    {
        var list = new List<Cell>();
        var (w, h) = VisitedBounds();
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                if (cells[x, y] is { } c) list.Add(c);
        return list;
    }

    /// <summary>Gives the board a new empty grid for a new board (which has not been won yet).</summary>
    internal void NewGrid(int width, int height)
    {
        cells = new Cell?[width, height];
        _boardWon = false;
        ForgetTrace();
    }

    /// <summary>Removes every cell and source; the grid and its extent stay as they are.</summary>
    public void MapClear()
    {
        foreach (var c in GetAllCells()) RemoveCell(c);
        foreach (var c in cellList_power.ToArray()) RemoveCell(c);
        onned_comp_need = 0;
        onned_comp_cur = 0;
        _boardWon = false;
        ForgetTrace();
    }

    public void SetCellType(Cell? cell, CellType cellType)
    {
        if (cell is null) return;
        if (cell.cellType == CellType.Computer) onned_comp_need--;
        if (cellType == CellType.Computer) onned_comp_need++;
        cell.cellType = cellType;
    }

    // ---- signal ----

    /// <summary>Traces the signal from every source, lets every cell show it, and checks for a win.</summary>
    /// <remarks>
    /// The flood runs over the trace's compact copy of the board (brought up to date first) and
    /// marks the cells it reaches there; the cells whose flags come out different are then written,
    /// before any cell renders, so every cell shows the finished trace.
    /// </remarks>
    public void RefreshLogic()
    {
        onned_comp_cur = 0;
        int gw = cells.GetLength(0), gh = cells.GetLength(1);
        SyncTrace(gw, gh);
        var stride = _stride;
        var slots = (gw + 2) * stride;
        var (w, h) = VisitedBounds();
        if (w == gw && h == gh) Array.Clear(_trace, 0, slots);
        else
            // a cell outside the extent is not cleared, and keeps counting as visited when it was
            for (var x = 0; x < gw; x++)
                for (var y = 0; y < gh; y++)
                {
                    var i = (x + 1) * stride + y + 1;
                    _trace[i] = x < w && y < h ? (byte)0 : _held[i];
                }

        for (var i = 0; i < cellList_power.Count; i++)
        {
            var s = cellList_power[i];
            if (TracedHere(s)) _trace[s.TraceSlot] |= On;
            else s.connected = true;
            // the source itself is visited like any cell once a neighbour lists it
            FloodFrom(s.Pos.X, s.Pos.Y, s.ShownSides(), gw, gh);
        }

        for (var i = 0; i < slots; i++)
        {
            var t = _trace[i];
            if (t == _held[i]) continue;
            _held[i] = t;
            _slotCell[i]?.SetTraced((t & On) != 0, (t & Visited) != 0);
        }
        Render();
        CheckWin();
    }

    private const int Up = 1, Down = 2, Left = 4, Right = 8, Computer = 16;
    private const int On = 1, Visited = 2;

    /// <summary>A cell traced by this board changed since: its slot is read again on the next trace.</summary>
    internal void NoteStale(Cell cell) => _stale.Add(cell);

    private bool TracedHere(Cell c) =>
        c.Tracer == this && ReferenceEquals(_tracedGrid, cells) && (uint)c.TraceSlot < (uint)_slotCell.Length && ReferenceEquals(_slotCell[c.TraceSlot], c);

    // the board was cleared or given a new grid: nothing of the last trace carries over
    private void ForgetTrace()
    {
        _tracedGrid = null;
        Array.Clear(_slotCell);
        foreach (var c in _stale) c.TraceStale = false;
        _stale.Clear();
    }

    // Brings the compact copy in line with the grid and the cells: a new grid is read whole; otherwise
    // the cells that reported a change are read again, and so is every slot whose cell is not the one
    // seen there last (comparing references only, without visiting the cells).
    private void SyncTrace(int gw, int gh)
    {
        var slots = (gw + 2) * (gh + 2);
        if (!ReferenceEquals(_tracedGrid, cells))
        {
            ForgetTrace();
            _readAll = false;
            _stride = gh + 2;
            if (_slotCell.Length < slots)
            {
                _slotCell = new Cell?[slots];
                _shape = new byte[slots];
                _held = new byte[slots];
                _trace = new byte[slots];
                // every slot is queued at most once
                _queue = new int[slots];
            }
            else
            {
                Array.Clear(_shape);
                Array.Clear(_held);
            }
            _tracedGrid = cells;
        }

        foreach (var c in _stale)
        {
            c.TraceStale = false;
            if (TracedHere(c)) Read(c, c.TraceSlot);
        }
        _stale.Clear();

        var grid = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Cell?>(ref MemoryMarshal.GetArrayDataReference(cells)), gw * gh);
        for (var x = 0; x < gw; x++)
        {
            var column = grid.Slice(x * gh, gh);
            var first = (x + 1) * _stride + 1;
            for (var y = 0; y < column.Length; y++)
            {
                var c = column[y];
                var i = first + y;
                if (ReferenceEquals(c, _slotCell[i]) && !_readAll) continue;
                _slotCell[i] = c;
                if (c is null)
                {
                    _shape[i] = 0;
                    _held[i] = 0;
                    continue;
                }
                if (c.Tracer is { } other && other != this)
                {
                    // the other board would no longer hear of the cell's changes
                    if (other.TracedHere(c)) other._readAll = true;
                }
                else if (c.Tracer == this && c.TraceSlot != i && TracedHere(c)) _readAll = true;
                c.Tracer = this;
                c.TraceSlot = i;
                c.TraceStale = false;
                Read(c, i);
            }
        }
    }

    private void Read(Cell c, int i)
    {
        _shape[i] = (byte)(c.ShownSides() | (c.cellType == CellType.Computer ? Computer : 0));
        _held[i] = (byte)((c.connected ? On : 0) | (c.logic_refreshed ? Visited : 0));
    }

    // Floods from a source at (x, y) showing the given sides (the source may stand anywhere, even
    // off the grid). Breadth first over the compact copy; a slot is marked when it is queued, so it is
    // queued once. The order differs from layer by layer, the cells reached and the count do not:
    // the flood reaches exactly the cells joined to the source's neighbours through unvisited cells.
    private void FloodFrom(int x, int y, int shown, int gw, int gh)
    {
        var stride = _stride;
        var tail = 0;
        var at = (x + 1) * stride + y + 1;
        if ((shown & Up) != 0 && x >= 0 && x < gw && y + 1 >= 0 && y + 1 < gh) tail = Enter(at + 1, Down, tail);
        if ((shown & Down) != 0 && x >= 0 && x < gw && y - 1 >= 0 && y - 1 < gh) tail = Enter(at - 1, Up, tail);
        if ((shown & Left) != 0 && x - 1 >= 0 && x - 1 < gw && y >= 0 && y < gh) tail = Enter(at - stride, Right, tail);
        if ((shown & Right) != 0 && x + 1 >= 0 && x + 1 < gw && y >= 0 && y < gh) tail = Enter(at + stride, Left, tail);

        var q = _queue;
        var shape = _shape;
        var trace = _trace;
        Span<int> step = stackalloc int[] { 1, -1, -stride, stride };
        var count = 0;
        for (var head = 0; head < tail; head++)
        {
            // A queued slot is never on the border, so all four neighbours lie inside the copy. The
            // open joins (sides shown whose neighbour faces back and is unvisited) are found by
            // arithmetic, not by a test per side: the maze's turns are too irregular to predict.
            var i = q[head];
            var open = shape[i] & (((shape[i + 1] >> 1) & ~(trace[i + 1] >> 1) & 1)
                | (shape[i - 1] & ~(trace[i - 1] >> 1) & 1) << 1
                | ((shape[i - stride] >> 3) & ~(trace[i - stride] >> 1) & 1) << 2
                | ((shape[i + stride] >> 2) & ~(trace[i + stride] >> 1) & 1) << 3);
            while (open != 0)
            {
                var n = i + step[BitOperations.TrailingZeroCount(open)];
                open &= open - 1;
                trace[n] |= On | Visited;
                count += shape[n] >> 4;
                q[tail++] = n;
            }
        }
        onned_comp_cur += count;
    }

    // Queues the slot when it shows the side facing the source and is unvisited, and marks it.
    private int Enter(int n, int facing, int tail)
    {
        if ((_shape[n] & facing) == 0 || (_trace[n] & Visited) != 0) return tail;
        _trace[n] |= On | Visited;
        if ((_shape[n] & Computer) != 0) onned_comp_cur++;
        _queue[tail] = n;
        return tail + 1;
    }

    /// <summary>
    /// Floods from the given cells: every cell reached that this trace has not visited is marked
    /// connected and visited, and every computer among them counted once.
    /// </summary>
    public void SetConnected(List<Cell> con)
    {
        _flood.Clear();
        foreach (var c in con)
            if (!c.logic_refreshed) _flood.Enqueue(c);
        RunFlood();
    }

    // Breadth first with one queue: the same cells and the same count as layer by layer.
    private void RunFlood()
    {
        while (_flood.TryDequeue(out var c))
        {
            if (c.logic_refreshed) continue;
            c.connected = true;
            c.logic_refreshed = true;
            if (c.cellType == CellType.Computer) onned_comp_cur++;
            var n = FindConnected(c, _around);
            for (var i = 0; i < n; i++)
                if (!_around[i]!.logic_refreshed) _flood.Enqueue(_around[i]!);
        }
    }

    /// <summary>Writes the cells joined with <paramref name="cell"/> (up, down, left, right) and returns their number.</summary>
    internal int FindConnected(Cell cell, Span<Cell?> into)
    {
        var n = 0;
        var (x, y) = (cell.Pos.X, cell.Pos.Y);
        if (cell.GetLine(CellVector.up) && GetCell(x, y + 1) is { } u && u.GetLine(CellVector.down)) into[n++] = u;
        if (cell.GetLine(CellVector.down) && GetCell(x, y - 1) is { } d && d.GetLine(CellVector.up)) into[n++] = d;
        if (cell.GetLine(CellVector.left) && GetCell(x - 1, y) is { } l && l.GetLine(CellVector.right)) into[n++] = l;
        if (cell.GetLine(CellVector.right) && GetCell(x + 1, y) is { } r && r.GetLine(CellVector.left)) into[n++] = r;
        return n;
    }

    /// <summary>Lets every cell show its state.</summary>
    public void Render()
    {
        var (w, h) = VisitedBounds();
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                cells[x, y]?.Render();
    }

    /// <summary>Every computer reached: lock taps and complete the level, once per board.</summary>
    public void CheckWin()
    {
        if (onned_comp_cur != onned_comp_need) return;
        if (_boardWon) return;
        _boardWon = true;
        win_lock_control = true;
        OnBoardWon();
    }

    // the part of the grid that cells have been placed in
    private (int W, int H) VisitedBounds() =>
        (Math.Min(max_x + 1, cells.GetLength(0)), Math.Min(max_y + 1, cells.GetLength(1)));

    // ---- level play ----

    /// <summary>
    /// Level start: adopt the cells placed in the scene, draw them a few frames later, and a
    /// quarter of a second later generate the level's board in their place.
    /// </summary>
    public override void OnLevelStart()
    {
        var placed = FindObjectsOfType<Cell>();
        if (generator is null) generator = FindObjectOfType<Generator>();
        cellList_power = new List<Cell>();
        dx = dy = max_x = max_y = 0;
        var at = new List<(Cell Cell, int X, int Y)>(placed.Count);
        foreach (var c in placed)
        {
            var p = c.Transform.Position;
            int x = Mathf.RoundToInt(p.X), y = Mathf.RoundToInt(p.Y), z = Mathf.RoundToInt(p.Z);
            c.Transform.Position = new Vector3(x, y, z);
            if (x < 0 && x < dx) dx = x;
            if (y < 0 && y < dy) dy = y;
            if (x > max_x) max_x = x;
            if (y > max_y) max_y = y;
            if (cellTypeSignal.Contains(c.cellType)) cellList_power.Add(c);
            at.Add((c, x, y));
        }
        if (dx < 0 || dy < 0)
        {
            EngineLog.Error("Ячейки не могут зать с отрицательными координатами");
            return;
        }
        NewGrid(max_x + 1, max_y + 1);
        foreach (var (c, x, y) in at)
        {
            c.Pos = new Vector2Int(x, y);
            cells[x, y] = c;
        }
        StartRoutine(InitRender());
        StartRoutine(PrepareStart());
    }

    private IEnumerator InitRender()
    {
        for (var i = 0; i < 5; i++) yield return WaitForEndOfFrame.Instance;
        Render();
    }

    private IEnumerator PrepareStart()
    {
        yield return new WaitForSeconds(0.25f);
        generator?.GenerateNew();
    }

    public override void OnLevelComplete(LevelData levelData) { }

    public override void OnLevelFailed(LevelData levelData) { }

    /// <summary>
    /// The win: the crystal reward goes to the level's money and the level is completed. A level
    /// that the level manager did not start (no progress record) has nothing to pay into.
    /// </summary>
    protected virtual void OnBoardWon()
    {
        if (score_total_max_in_level == 0) score_total_max_in_level = 1;
        var s = score_total_in_level;
        var m = score_total_max_in_level;
        cryst_collected = s / m * (s / 10);
        if (cryst_collected <= 3) cryst_collected = 3;
        var stars = (float)(3 / m * s);
        if (Progress is null) return;
        Progress.MoneyAdd(cryst_collected);
        LevelComplete(stars);
    }

    /// <summary>Share of the board's cells that stand in place (0 for an empty board).</summary>
    public float LevelProgressShare()
    {
        var n = 0;
        var k = 0;
        for (var x = 0; x < cells.GetLength(0); x++)
            for (var y = 0; y < cells.GetLength(1); y++)
                if (cells[x, y] is { } c)
                {
                    n++;
                    if (c.RotIsCorrected()) k++;
                }
        return n == 0 ? 0f : 1f / n * k;
    }

    /// <summary>Redraws the progress bar after a completed turn (the bar belongs to level play's scene).</summary>
    public virtual void RenderLevelProgress() { }

    /// <summary>The per-turn score change: added when positive, removed when negative.</summary>
    public virtual void GetRewardForRotate(Cell cell)
    {
        if (Progress is null) return;
        if (score_to_rotate > 0) Progress.ScoreAdd(score_to_rotate);
        else if (score_to_rotate < 0) Progress.ScoreRemove(-score_to_rotate);
    }

    /// <summary>The score for lighting a computer for the first time on a board.</summary>
    public virtual void GetRewardForComp(Cell cell) => Progress?.ScoreAdd(score_to_open_comp);

    /// <summary>The sound of a computer lighting up (played by level play's audio).</summary>
    public virtual void PlayMonOn() { }
}
