using System.Runtime;
using System.Collections;
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Audio;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The level's logic. It owns the <see cref="Board"/> in play and the cell objects standing on it:
/// it makes and removes cells, traces the signal after every completed turn and checks for a win;
/// the rest of level play builds on these members.
/// </summary>
public partial class LevelController : Level
{
    // ---- board ----
    public GameObject? pref_cell;
    /// <summary>Where the cells are made: the board's object (its sprite batch draws them), or none (the scene's root).</summary>
    public Transform? board_root;
    public List<CellType> cellTypeSignal = new() { CellType.Server };
    public Color color_connection_off = Color.FromBytes(120, 130, 166, 255);
    public Color color_connection_on = Color.FromBytes(212, 175, 113, 255);
    public Color color_comp_on = Color.FromBytes(120, 130, 166, 255);
    public Color color_comp_off = Color.FromBytes(212, 175, 113, 255);

    /// <summary>The signal sources on the board, in the order they were added.</summary>
    public IReadOnlyList<Cell> cellList_power => _sourceCells;

    /// <summary>The cells standing on the board's squares, indexed [x, y]; empty squares hold none.</summary>
    public CellGrid cells => _grid;

    public int dx;
    public int dy;
    public int max_x;
    public int max_y;

    /// <summary>Number of computers on the board (the puzzle's count).</summary>
    public int onned_comp_need { get => Puzzle.ComputersNeeded; set => Puzzle.ComputersNeeded = value; }

    /// <summary>Number of computers reached by the last trace.</summary>
    public int onned_comp_cur { get => Puzzle.ComputersReached; set => Puzzle.ComputersReached = value; }

    /// <summary>Taps are ignored while set (by the camera control during and after a gesture).</summary>
    public bool lock_control { get => Puzzle.TapLock; set => Puzzle.TapLock = value; }

    /// <summary>Taps are ignored while set: set by a win, cleared when the next board is zoomed in.</summary>
    public bool win_lock_control { get => Puzzle.WinLock; set => Puzzle.WinLock = value; }

    // ---- level play ----
    public int score_to_open_comp { get => Puzzle.ScorePerComputer; set => Puzzle.ScorePerComputer = value; }
    public int score_to_rotate { get => Puzzle.ScorePerTurn; set => Puzzle.ScorePerTurn = value; }
    public int score_total;
    public int score_total_in_level { get => Puzzle.Score; set => Puzzle.Score = value; }
    public int score_total_pred;
    public int score_total_max_in_level { get => Puzzle.MaxScore; set => Puzzle.MaxScore = value; }
    public Generator? generator;
    public int cryst_collected;

    /// <summary>
    /// The rules of play and the board in play: taps, cells and buttons ask it, and this controller
    /// and its cells show what it tells.
    /// </summary>
    public Puzzle Puzzle => _puzzle ??= MakePuzzle();

    private Puzzle? _puzzle;

    /// <summary>The board in play: the truth of every piece's kind, connectors and rotation, and of the trace.</summary>
    public Board Board => Puzzle.Board;

    // the cells' colour changes, one batch (one tween) per trace for the cables and one for the screens
    internal readonly CellFades armFades = new(Cell.color_speed, screens: false);
    internal readonly CellFades screenFades = new(Cell.color_speed2, screens: true);

    private CellGrid _grid = new(0, 0);
    private readonly SourceCells _sourceCells;

    public LevelController() => _sourceCells = new SourceCells(this);

    // made when first asked for, from the level's own runtime: the boards and the hints draw from
    // its game stream, so a seed repeats a run
    private Puzzle MakePuzzle()
    {
        var puzzle = new Puzzle(GameObject.Runtime.GameRandom);
        puzzle.Turned += ShowTurn;
        puzzle.TurnEnded += (_, _) => RenderLevelProgress();
        puzzle.Traced += ShowTrace;
        puzzle.ComputerReached += (x, y) => { if (_grid[x, y] is { } c) GetRewardForComp(c); };
        puzzle.Won += OnBoardWon;
        puzzle.TurnScored += (x, y, _) => { if (_grid[x, y] is { } c) GetRewardForRotate(c); };
        puzzle.LockChanged += (x, y, _) => _grid[x, y]?.ShowLockMark();
        return puzzle;
    }

    // ---- cells ----

    /// <summary>The cell at board coordinates (x, y), or none for an empty square or any coordinate outside the grid.</summary>
    public Cell? GetCell(int x, int y) => _grid[x, y];

    /// <summary>Makes a cell from the template at (x, y): a link without connectors. The coordinates must lie inside the grid.</summary>
    public Cell CreateCell(int x, int y)
    {
        var cell = MakeCellObject(x, y);
        cell.level = this;
        Stand(cell, x, y, carry: true);
        Board.SetKind(x, y, CellType.Link);
        Board.SetConnectors(x, y, 0);
        return cell;
    }

    /// <summary>A new cell object for square (x, y), standing at the square's world position.</summary>
    protected virtual Cell MakeCellObject(int x, int y)
    {
        var at = SquareCentre(x, y);
        // a server or a computer takes a waiting cell that already has their pictures, a link one without
        var pictures = Board.Has(x, y) && Board.Kind(x, y).IsServerOrComputer();
        if (PoolCells && TakePooled(at, pictures) is { } reused) return reused;
        if (pref_cell is null) throw new InvalidOperationException("the level has no cell template (pref_cell)");
        var obj = Instantiate(pref_cell, at, Quaternion.Identity, board_root);
        var cell = obj.GetComponent<Cell>() ?? throw new InvalidOperationException("the cell template has no Cell component");
        if (PoolCells) cell.MadeBy = this;
        return cell;
    }

    /// <summary>Counts the changes of where cells stand: a cell placed or taken away, a new grid, columns and rows moved round.</summary>
    public int CellsMoved { get; private set; }

    // puts a cell on square (x, y) of the board and into the grid, and grows the extent
    private void Stand(Cell cell, int x, int y, bool carry)
    {
        ShowLooksNow();
        CellsMoved++;
        if (_grid[x, y] is { } before && before != cell) before.TakeOff(keep: true);
        cell.PutOn(Board, x, y, carry);
        _grid.Set(x, y, cell);
        LookStands(cell, x, y);
        if (x > max_x) max_x = x;
        if (y > max_y) max_y = y;
    }

    public void RemoveCell(Cell cell)
    {
        ShowLooksNow();
        CellsMoved++;
        if (PoolCells && cell.MadeBy == this) Pool(cell);
        else Destroy(cell.GameObject);
        var (x, y) = (cell.Pos.X, cell.Pos.Y);
        if (_grid[x, y] != cell) return;
        cell.TakeOff(keep: false);
        Board.Remove(x, y);
        _grid.Set(x, y, null);
        LookStands(null, x, y);
    }

    /// <summary>Every cell, column by column from the left, bottom to top within a column.</summary>
    public List<Cell> GetAllCells()
    {
        var list = new List<Cell>();
        var (w, h) = VisitedBounds();
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                if (_grid[x, y] is { } c) list.Add(c);
        return list;
    }

    /// <summary>Gives the level a new empty board of the given size (which has not been won yet).</summary>
    public void NewGrid(int width, int height) => Adopt(new Board(width, height), makeCells: false);

    /// <summary>
    /// Puts a board into play in place of the current one: a cell object is made for every piece,
    /// column by column, and the board's sources are the level's. Remove the old cells first
    /// (<see cref="MapClear"/>).
    /// </summary>
    public void UseBoard(Board board) => Adopt(board, makeCells: true);

    private void Adopt(Board board, bool makeCells)
    {
        // a board made whole counts its computers, as SetCellType would have while it was made
        ShowLooksNow();
        Puzzle.Use(board, countComputers: makeCells);
        ResetRoll();
        _grid = new CellGrid(board.Width, board.Height);
        CellsMoved++;
        if (!makeCells) return;
        var quiet = CollectBeforeCopies(board.Count - (PoolCells ? PooledCells : 0));
        // every square's cell stands under the board's root, which stays where it is meanwhile
        _laying = board_root is { } root ? root.WorldToLocalMatrix : Matrix4x4.Identity;
        try
        {
            for (var x = 0; x < board.Width; x++)
                for (var y = 0; y < board.Height; y++)
                {
                    if (!board.Has(x, y)) continue;
                    var cell = MakeCellObject(x, y);
                    cell.level = this;
                    Stand(cell, x, y, carry: false);
                }
        }
        finally
        {
            _laying = null;
            if (quiet) EndQuietCopies();
        }
        TrimPool(board.Count);
    }

    /// <summary>At least this many cells copied for one board collect the garbage first (about 2 KB each; level 100 copies 2,601).</summary>
    public const int CollectBeforeCopiesOf = 2048;

    /// <summary>At least this many cells copied for one board are copied with the collector held off (level 150 copies 5,776).</summary>
    public const int QuietCopiesOf = 4096;

    /// <summary>Bytes the copies of one cell allocate, with some room to spare (about 2 KB; a server's or computer's pictures add more).</summary>
    internal const long BytesPerCopy = 2560;

    // A board of thousands of new cells (a 101 x 101 one holds about 20 MB of them) is made in one
    // frame, after the scene's building, the pictures whose pixels the window took and the boards
    // before it left their garbage: collected first, the cells take its room instead of the heap
    // growing by both (the collector would not have run before the board is made). The copies
    // then run with the collector held off: every cell made survives, so a collection in the
    // middle would only walk and move the cells made so far (a third of a fresh board's time).
    // True: the collector is held off until EndQuietCopies.
    private static bool CollectBeforeCopies(int copies)
    {
        if (copies < CollectBeforeCopiesOf) return false;
        // below that the collections in the middle cost little, and the room kept would stand in
        // the window's memory beside the board
        if (copies >= QuietCopiesOf && GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            try
            {
                // collects the garbage first, then keeps the room for the copies
                if (GC.TryStartNoGCRegion(copies * BytesPerCopy)) return true;
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
            {
                // more than the collector can hold back at once, or held off already (by another
                // runtime of the process): collected, then made as usual
            }
        }
        GC.Collect();
        return false;
    }

    private static void EndQuietCopies()
    {
        // the region ends by itself when the copies took more than was kept for them (or another
        // runtime of the process collected)
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Makes a cell on the board a signal source.</summary>
    public void AddSource(Cell cell)
    {
        if (_grid[cell.Pos.X, cell.Pos.Y] != cell) throw new ArgumentException("a source must stand on the board", nameof(cell));
        Board.AddSource(cell.Pos.X, cell.Pos.Y);
    }

    /// <summary>Removes every cell and source; the grid and its extent stay as they are.</summary>
    public void MapClear()
    {
        foreach (var c in GetAllCells()) RemoveCell(c);
        Puzzle.Cleared();
    }

    /// <summary>Changes a cell's kind, counting the computers to reach.</summary>
    public void SetCellType(Cell? cell, CellType cellType)
    {
        if (cell is null) return;
        if (cell.OnBoard == Board)
        {
            Puzzle.SetKind(cell.Pos.X, cell.Pos.Y, cellType);
            return;
        }
        Puzzle.CountKindChange(cell.cellType, cellType);
        cell.cellType = cellType;
    }

    // ---- signal ----

    /// <summary>Traces the signal from every source, lets every cell show it, and checks for a win.</summary>
    public void RefreshLogic() => Puzzle.Trace();

    /// <summary>Lets every cell show its state, column by column from the left, bottom to top.</summary>
    public void Render() => Puzzle.ShowAll();

    /// <summary>Every computer reached: lock taps and complete the level, once per board.</summary>
    public void CheckWin() => Puzzle.CheckWin();

    // the cells show what a trace changed
    private void ShowTrace(PuzzleTrace trace)
    {
        armFades.BeginTrace();
        screenFades.BeginTrace();
        try { ShowTraceCells(trace); }
        finally
        {
            armFades.EndTrace();
            screenFades.EndTrace();
        }
    }

    private void ShowTraceCells(PuzzleTrace trace)
    {
        // A cell whose lit state did not change has nothing to show, as long as it already shows
        // this board in these colours: after a new board or a change of colours every cell renders.
        if (trace.Whole || Board != _renderedBoard || _renderedColors != Colors)
        {
            var (w, h) = VisitedBounds();
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                    _grid[x, y]?.Render();
            _renderedBoard = Board;
            _renderedColors = Colors;
            return;
        }
        ShowChangesLater(Puzzle.Changes(trace.Changed));
    }

    // a cell shows its square's turn
    private void ShowTurn(PuzzleTurn turn) => _grid[turn.X, turn.Y]?.ShowTurn(turn.Rotation);

    /// <summary>A cell's turn has been shown to its end: the puzzle ends the turn of its square.</summary>
    internal void TurnShown(Cell cell)
    {
        if (cell.OnBoard == Board && _grid[cell.Pos.X, cell.Pos.Y] == cell) Puzzle.EndTurn(cell.Pos.X, cell.Pos.Y);
    }

    private Board? _renderedBoard;
    private (Color, Color, Color, Color) _renderedColors;
    private (Color, Color, Color, Color) Colors => (color_connection_off, color_connection_on, color_comp_on, color_comp_off);

    // the part of the grid that cells have been placed in
    private (int W, int H) VisitedBounds() =>
        (Math.Min(max_x + 1, _grid.Width), Math.Min(max_y + 1, _grid.Height));

    /// <summary>The sources of the board in play, as the cells standing on them.</summary>
    private sealed class SourceCells(LevelController level) : IReadOnlyList<Cell>
    {
        public Cell this[int index]
        {
            get
            {
                var (x, y) = level.Board.Sources[index];
                return level._grid[x, y]!;
            }
        }

        public int Count => level.Board.Sources.Count;

        public IEnumerator<Cell> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // ---- level play ----

    /// <summary>
    /// Level start: adopt the cells placed in the scene, draw them a few frames later, and a
    /// quarter of a second later generate the level's board in their place.
    /// </summary>
    public override void OnLevelStart()
    {
        ac?.Dispose();
        ac = new AudioController();
        iap = ac;
        cameraControl?.StartLevel(this);
        MaskAnL();
        var placed = FindObjectsOfType<Cell>();
        if (generator is null) generator = FindObjectOfType<Generator>();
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
            c.level = this;
            Stand(c, x, y, carry: true);
        }
        // a cell that another one placed on the same square pushed off the board is no source
        foreach (var (c, x, y) in at)
            if (_grid[x, y] == c && cellTypeSignal.Contains(c.cellType)) AddSource(c);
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
        if (Free is { } run)
        {
            MakeFreeBoard(run);
            yield break;
        }
        generator?.GenerateNew();
        NewBoardShown();
    }

    public override void OnLevelComplete(LevelData levelData) { }

    /// <summary>The board's win moment: with the win animation on, the light wave runs before the complete screen opens.</summary>
    public BoardMarks? marks;

    protected override void ShowCompleteScreen(Action open)
    {
        if (marks is null || !PlayerChoices.WinAnimation) open();
        else marks.PlayWinWave(open);
    }

    public override void OnLevelFailed(LevelData levelData) { }

    /// <summary>
    /// The win: the crystal reward goes to the level's money and the level is completed with up to
    /// three stars for the board's score against the most it could give. A level that the level
    /// manager did not start (no progress record) has nothing to pay into.
    /// </summary>
    protected virtual void OnBoardWon()
    {
        if (FreeSession is { } session)
        {
            MaskSweepOnce();
            session.BoardWon();
            return;
        }
        (cryst_collected, var stars) = Puzzle.WinReward();
        if (ScoreCrystalsEnd is not null) ScoreCrystalsEnd.Value = cryst_collected.ToString(System.Globalization.CultureInfo.InvariantCulture);
        MaskSweepOnce();
        if (Progress is null) return;
        Progress.MoneyAdd(cryst_collected);
        LevelComplete(stars);
    }

    /// <summary>Share of the board's cells that stand in place (0 for an empty board).</summary>
    public float LevelProgressShare() => Board.InPlaceShare();

    /// <summary>
    /// Redraws the progress bar after a completed turn: it eases to the share of cells in place,
    /// slowly on an unsolved board and at once when the last cell comes into place. A turn that
    /// completes while the bar moves is drawn when that movement ends.
    /// </summary>
    public virtual void RenderLevelProgress()
    {
        var f = LevelProgressShare();
        float duration;
        if (f >= 0.99999f)
        {
            need_repeat = false;
            Tween.StopTween(t_id, false);
            duration = 0.01f;
        }
        else duration = 10.5f - 10f * f;
        if (Tween.TweenIsActive(t_id))
        {
            need_repeat = true;
            return;
        }
        if (level_progress_img is not { } bar) return;
        t_id = Tween.TweenFloat(v => { if (bar.IsAlive()) bar.FillAmount = v; }, bar.FillAmount, f, duration, 0f, ProgressDrawn, false, TweenType.EaseInCubed);
    }

    private void ProgressDrawn()
    {
        if (!need_repeat || !this.IsAlive()) return;
        need_repeat = false;
        // this end step runs while its own animation still counts as running: it is done now
        t_id = 0;
        RenderLevelProgress();
    }

    /// <summary>
    /// The per-turn score change, told to the level's score: added when positive, removed when
    /// negative (the board's own running score is the puzzle's).
    /// </summary>
    public virtual void GetRewardForRotate(Cell cell)
    {
        if (Progress is null) return;
        if (score_to_rotate > 0) Progress.ScoreAdd(score_to_rotate);
        else if (score_to_rotate < 0) Progress.ScoreRemove(-score_to_rotate);
    }

    /// <summary>The score for lighting a computer for the first time on a board, told to the level's score.</summary>
    public virtual void GetRewardForComp(Cell cell) => Progress?.ScoreAdd(score_to_open_comp);

    /// <summary>The sound of a computer lighting up.</summary>
    public virtual void PlayMonOn()
    {
        if (clip_mon_on is not null && SoundOn) PlayClip(clip_mon_on, 0.15f);
    }
}
