using System.Collections;
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The level's logic: the board of cells (grid, signal sources, computer counters), the signal
/// trace and the win check; the rest of level play builds on these members.
/// </summary>
public class LevelController : Level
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

    // reused by every trace so that a trace allocates nothing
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
    }

    /// <summary>Removes every cell and source; the grid and its extent stay as they are.</summary>
    public void MapClear()
    {
        foreach (var c in GetAllCells()) RemoveCell(c);
        foreach (var c in cellList_power.ToArray()) RemoveCell(c);
        onned_comp_need = 0;
        onned_comp_cur = 0;
        _boardWon = false;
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
    public void RefreshLogic()
    {
        onned_comp_cur = 0;
        var (w, h) = VisitedBounds();
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                if (cells[x, y] is { } c)
                {
                    c.connected = false;
                    c.logic_refreshed = false;
                }

        for (var i = 0; i < cellList_power.Count; i++)
        {
            var s = cellList_power[i];
            s.connected = true;
            // the source itself is visited like any cell once a neighbour lists it
            Flood(s);
        }
        Render();
        CheckWin();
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

    private void Flood(Cell source)
    {
        _flood.Clear();
        var n = FindConnected(source, _around);
        for (var i = 0; i < n; i++)
            if (!_around[i]!.logic_refreshed) _flood.Enqueue(_around[i]!);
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
