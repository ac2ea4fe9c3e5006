using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The cells a trace changed show it once per frame, not once per trace: a trace only lists the
/// cells of the changed links and computers (each once, by square), and they show it together
/// before the frame is drawn (the level's late update, or the next frame's input step for a trace
/// run between frames; at once when anything reads a cell's look or moves cells). A trace that
/// changes a whole big board then costs little more than the trace itself; the cells start their
/// fades, in the batch of that frame, from the colours they had at the trace and take their masks
/// before the frame that shows the trace is drawn, as if they had shown it at once. A computer that
/// lights chimes in the trace itself: whether its screen is fading (no chime then) is kept here by
/// square, so the trace need not read the cell. The server shows a trace at once.
/// </summary>
public partial class LevelController
{
    // the listed cells and their grid index, each index listed once; per grid index, whether its cell
    // still waits, where it stands in the list (1 + its place, 0: not listed) and whether the
    // cell's screen is fading (its om_mon_process)
    private readonly List<(Cell Cell, int Index)> _looksDue = new();
    private bool[] _lookDue = [];
    private int[] _lookPlace = [];
    private bool[] _screenFadingAt = [];
    private CellGrid? _lookGrid;
    private Action? _showLooksAtInput;
    private EngineRuntime? _looksRuntime;

    /// <summary>Cells listed to show the last traces (some may have shown them already).</summary>
    internal int LooksDue => _looksDue.Count;

    // the squares' flags are for this grid: made when a trace first lists a cell on it
    private void LookGrid()
    {
        ShowLooksNow();
        _lookGrid = _grid;
        var n = _grid.Width * _grid.Height;
        if (_lookDue.Length < n) (_lookDue, _lookPlace, _screenFadingAt) = (new bool[n], new int[n], new bool[n]);
        else
        {
            Array.Clear(_lookDue);
            Array.Clear(_lookPlace);
        }
        for (var x = 0; x < _grid.Width; x++)
            for (var y = 0; y < _grid.Height; y++)
                _screenFadingAt[x * _grid.Height + y] = _grid[x, y]?.ScreenFadingNow ?? false;
    }

    // a changed link or computer shows the trace with the others before the frame is drawn, the
    // server at once; a computer that lit up while its screen was still chimes now, as it would
    // have when it showed the trace at once
    private void ShowChangesLater(ReadOnlySpan<(int X, int Y)> changes)
    {
        if (changes.IsEmpty) return;
        if (_lookGrid != _grid) LookGrid();
        var board = Board;
        var (grid, height) = (_grid, _grid.Height);
        var (due, fading) = (_lookDue, _screenFadingAt);
        var screensChange = color_comp_on != color_comp_off;
        foreach (var (x, y) in changes)
        {
            if (grid[x, y] is not { } cell) continue;
            var slot = board.ChangedSlot(x, y);
            var kind = board.KindAt(slot);
            if (kind is not (CellType.Link or CellType.None or CellType.Computer))
            {
                cell.Render();
                continue;
            }
            var i = x * height + y;
            if (kind == CellType.Computer && screensChange)
            {
                if (board.LitAt(slot) && !fading[i]) PlayMonOn();
                fading[i] = true;
            }
            if (due[i]) continue;
            due[i] = true;
            List(cell, i);
        }
    }

    private void List(Cell cell, int i)
    {
        if (_looksDue.Count == 0) AwaitLooks();
        // a cell that showed its trace by itself keeps its place for the next one
        var at = _lookPlace[i] - 1;
        if (at >= 0 && at < _looksDue.Count && _looksDue[at].Index == i) _looksDue[at] = (cell, i);
        else
        {
            _lookPlace[i] = _looksDue.Count + 1;
            _looksDue.Add((cell, i));
        }
    }

    /// <summary>A cell on the grid started or ended its screen's fade.</summary>
    internal void ScreenFadingChanged(Cell cell, bool fading)
    {
        if (_lookGrid != _grid || cell.OnBoard != Board) return;
        var (x, y) = (cell.Pos.X, cell.Pos.Y);
        if (_grid[x, y] == cell) _screenFadingAt[x * _grid.Height + y] = fading;
    }

    // a cell comes onto square (x, y) of the grid, or leaves it
    private void LookStands(Cell? cell, int x, int y)
    {
        if (_lookGrid == _grid && (uint)x < (uint)_grid.Width && (uint)y < (uint)_grid.Height)
            _screenFadingAt[x * _grid.Height + y] = cell?.ScreenFadingNow ?? false;
    }

    // the late update shows them; a trace after it (or between frames) waits for the next frame's input step
    private void AwaitLooks()
    {
        var runtime = GameObject.Runtime;
        if (_looksRuntime != runtime)
        {
            ForgetLooks();
            _showLooksAtInput ??= ShowLooksNow;
            runtime.InputPhase += _showLooksAtInput;
            _looksRuntime = runtime;
        }
        runtime.RequestFrame();
    }

    private int IndexOf(Cell cell)
    {
        if (_looksDue.Count == 0 || cell.OnBoard != Board) return -1;
        var (x, y) = (cell.Pos.X, cell.Pos.Y);
        return _grid[x, y] == cell ? x * _grid.Height + y : -1;
    }

    /// <summary>Whether the cell is listed to show a trace and has not shown it yet (its old fade leaves it alone meanwhile).</summary>
    internal bool IsLookDue(Cell cell) => IndexOf(cell) is var i and >= 0 && _lookDue[i];

    /// <summary>The cell shows its traces now (it is rendered directly): whether it waited to.</summary>
    internal bool TakeLookDue(Cell cell)
    {
        if (IndexOf(cell) is not (var i and >= 0) || !_lookDue[i]) return false;
        _lookDue[i] = false;
        return true;
    }

    /// <summary>The cells listed by the traces show them now, in the order the traces listed them.</summary>
    internal void ShowLooksNow()
    {
        if (_looksDue.Count == 0 || _showingLooks) return;
        _showingLooks = true;
        armFades.BeginTrace();
        screenFades.BeginTrace();
        try
        {
            var due = _lookDue;
            var place = _lookPlace;
            for (var k = 0; k < _looksDue.Count; k++)
            {
                var (cell, i) = _looksDue[k];
                var waits = due[i];
                due[i] = false;
                place[i] = 0;
                if (!waits || cell.IsDestroyed || cell.level != this) continue;
                cell.ShowTraced();
                _screenFadingAt[i] = cell.ScreenFadingNow;
            }
        }
        finally
        {
            armFades.EndTrace();
            screenFades.EndTrace();
            _looksDue.Clear();
            _showingLooks = false;
        }
    }

    private bool _showingLooks;

    // the level goes away: nothing of it runs at a frame's input step any more
    private void ForgetLooks()
    {
        if (_looksRuntime is not null && _showLooksAtInput is not null) _looksRuntime.InputPhase -= _showLooksAtInput;
        _looksRuntime = null;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ShowLooksNow();
    }
}
