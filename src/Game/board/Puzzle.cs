using Veltrano.Engine;
using Zelkovar.Mazes;
using Zelkovar.Mazes.Generators;

namespace Veltrano.Quorvex;

/// <summary>Why a piece turned.</summary>
public enum TurnCause
{
    /// <summary>A tap (or a key) on a piece, a quarter-turn clockwise.</summary>
    Tap,
    /// <summary>A counter-tap, a quarter-turn counter-clockwise.</summary>
    TurnBack,
    /// <summary>A turn asked for without the tap rule (a cell's own turn step).</summary>
    Step,
    /// <summary>A hint turning the piece into place.</summary>
    Hint,
    /// <summary>Undo taking the newest turn back.</summary>
    Undo,
    /// <summary>Redo making the turn taken back last again.</summary>
    Redo,
    /// <summary>A half turn of a piece, two quarter-turns clockwise in one.</summary>
    HalfTurn,
    /// <summary>The solution shown: the piece turned to where it belongs.</summary>
    Solution,
}

/// <summary>A piece turned: by <see cref="Steps"/> quarter-turns (positive clockwise) to <see cref="Rotation"/>.</summary>
public readonly record struct PuzzleTurn(int X, int Y, int Steps, int Rotation, TurnCause Cause);

/// <summary>
/// What a trace found: the squares whose lit state changed, in column order from the left and
/// bottom to top within a column (with <see cref="Whole"/>, every piece of the board, which must
/// all show their state), and the computers reached against those needed.
/// </summary>
public readonly record struct PuzzleTrace(IReadOnlyList<(int X, int Y)> Changed, bool Whole, int Reached, int Needed);

/// <summary>
/// Level play without the engine: the <see cref="Board"/> in play with its turn history, the tap
/// and win locks and the player's locks on pieces, and the rules of play: a tap, a turn back, a
/// half turn, a lock, undo and redo, a hint, the solution, and the end of a turn (trace, computer
/// scores, the per-turn score, the win check). It tells what happened through its events; views show it. All its draws come from the
/// random source it is built with.
/// </summary>
/// <remarks>
/// A turn counts at once (<see cref="Turned"/>); it ends when the view has shown it
/// (<see cref="EndTurn"/>), and only then is the board traced and the turn scored. A piece turned
/// again before its turn ended gets one end, for its last turn.
/// </remarks>
public sealed class Puzzle
{
    private readonly List<(int X, int Y)> _reached = new();
    private readonly List<(int X, int Y)> _all = new();
    // the squares turned since their last end of a turn
    private readonly HashSet<(int X, int Y)> _turning = new();

    public Puzzle(RandomSource random) => Random = random;

    /// <summary>The source of every draw of play: boards and hints.</summary>
    public RandomSource Random { get; }

    /// <summary>The board in play.</summary>
    public Board Board { get; private set; } = new(0, 0);

    /// <summary>The turns made on the board in play, newest last (it starts over with every board).</summary>
    public BoardHistory History { get; } = new();

    // ---- locks ----

    /// <summary>Taps are ignored while set: a pan or a zoom runs, or has just ended.</summary>
    public bool TapLock { get; set; }

    /// <summary>Taps and undo are ignored while set: the board was won and the next one is not in play yet.</summary>
    public bool WinLock { get; set; }

    /// <summary>Either lock holds: the player's taps, counter-taps and locks do nothing.</summary>
    public bool TapsLocked => TapLock || WinLock;

    // ---- counters and scores ----

    /// <summary>Computers to reach: those made computers through <see cref="SetKind"/>, or the board's when it was put in play.</summary>
    public int ComputersNeeded { get; set; }

    /// <summary>Computers the last trace reached.</summary>
    public int ComputersReached { get; set; }

    /// <summary>The win of the board in play was handled: a later trace that reaches every computer again wins nothing.</summary>
    public bool IsWon { get; private set; }

    /// <summary>Score for a computer reached for the first time on a board.</summary>
    public int ScorePerComputer { get; set; } = 10;

    /// <summary>Score change for every completed turn: added when positive, taken when negative.</summary>
    public int ScorePerTurn { get; set; } = -1;

    /// <summary>The piece at (x, y) has turned and its turn has not ended yet (the view is still showing it).</summary>
    public bool Turning(int x, int y) => _turning.Contains((x, y));

    /// <summary>
    /// The player's turns on the board in play: every tap, turn back, half turn, undo and redo that
    /// turned a piece counts one (a hint, the solution and a cell's own step count none).
    /// </summary>
    public int TurnsMade { get; private set; }

    /// <summary>The solution was shown on the board in play: every piece was turned into place for the player.</summary>
    public bool SolutionShown { get; private set; }

    /// <summary>The player's turn counter changed (to <see cref="TurnsMade"/>).</summary>
    public event Action<int>? TurnsCounted;

    /// <summary>
    /// The running score of the board in play: every computer's score and every turn's change, so
    /// that it tells how a board was played whatever the order of the turns (it stands below 0 while
    /// turns outweigh the computers reached; the level's own score stops at 0).
    /// </summary>
    public int Score { get; set; }

    /// <summary>The largest score the board in play can give (set by whoever makes the board).</summary>
    public int MaxScore { get; set; }

    // ---- events ----

    /// <summary>A piece turned: it counts at once; the view shows it and then calls <see cref="EndTurn"/>.</summary>
    public event Action<PuzzleTurn>? Turned;

    /// <summary>A turn has ended at (x, y); the trace follows.</summary>
    public event Action<int, int>? TurnEnded;

    /// <summary>The board was traced (or shown whole): the pieces listed must show their lit state.</summary>
    public event Action<PuzzleTrace>? Traced;

    /// <summary>A computer was reached for the first time on the board; its score is counted. Raised after <see cref="Traced"/>.</summary>
    public event Action<int, int>? ComputerReached;

    /// <summary>Every computer is reached: the win lock is set (once per board).</summary>
    public event Action? Won;

    /// <summary>The per-turn score of the turn that ended at (x, y) is counted: the change asked for (<see cref="ScorePerTurn"/>).</summary>
    public event Action<int, int, int>? TurnScored;

    /// <summary>The player's lock on the piece at (x, y) went on or off.</summary>
    public event Action<int, int, bool>? LockChanged;

    // ---- boards ----

    /// <summary>
    /// Makes a board for a maze of <paramref name="width"/> × <paramref name="height"/> cells from
    /// the puzzle's random source: the maze first, then the board's draws (it is not put in play).
    /// </summary>
    public Board MakeBoard(int width, int height, float agility)
    {
        var maze = new EllerGenerator(Random).Generate(width, height);
        // the same board as from the maze's simplified graph (the tests lay both)
        return BoardGenerator.Lay(maze, agility, Random.Range);
    }

    /// <summary>
    /// Puts a board in play: not won, no turns to take back, score 0. With
    /// <paramref name="countComputers"/> its computers are the ones to reach (a board made whole);
    /// without, the count is left to <see cref="SetKind"/> (a board filled piece by piece).
    /// </summary>
    public void Use(Board board, bool countComputers)
    {
        Board = board;
        IsWon = false;
        Score = 0;
        TurnsMade = 0;
        SolutionShown = false;
        History.Reset(board);
        _turning.Clear();
        if (!countComputers) return;
        ComputersNeeded = board.Computers;
        ComputersReached = 0;
    }

    /// <summary>The board was emptied: nothing to reach, and a win to come again.</summary>
    public void Cleared()
    {
        ComputersNeeded = 0;
        ComputersReached = 0;
        IsWon = false;
        _turning.Clear();
    }

    /// <summary>Changes the kind of the piece at (x, y), counting computers made and unmade.</summary>
    public void SetKind(int x, int y, CellType kind)
    {
        CountKindChange(Board.Kind(x, y), kind);
        Board.SetKind(x, y, kind);
    }

    /// <summary>Counts a piece's change of kind into <see cref="ComputersNeeded"/>.</summary>
    public void CountKindChange(CellType from, CellType to)
    {
        if (from == CellType.Computer) ComputersNeeded--;
        if (to == CellType.Computer) ComputersNeeded++;
    }

    // ---- the player's moves ----

    /// <summary>The tap rule: a quarter-turn clockwise, unless taps are locked or the piece is.</summary>
    public bool Tap(int x, int y)
    {
        if (!MayTurn(x, y)) return false;
        Turn(x, y, 1, TurnCause.Tap);
        CountTurn();
        return true;
    }

    /// <summary>The counter-turn rule: a quarter-turn counter-clockwise, unless taps are locked or the piece is.</summary>
    public bool TurnBack(int x, int y)
    {
        if (!MayTurn(x, y)) return false;
        Turn(x, y, -1, TurnCause.TurnBack);
        CountTurn();
        return true;
    }

    /// <summary>
    /// The half-turn rule: two quarter-turns clockwise as one turn (one entry to take back, one end
    /// of a turn, one turn counted), unless taps are locked or the piece is.
    /// </summary>
    public bool HalfTurn(int x, int y)
    {
        if (!MayTurn(x, y)) return false;
        History.BeginAction();
        History.Record(x, y, 1);
        History.Record(x, y, 1);
        History.EndAction();
        Board.Rotate(x, y);
        Board.Rotate(x, y);
        Tell(new PuzzleTurn(x, y, 2, Board.Rotation(x, y), TurnCause.HalfTurn));
        CountTurn();
        return true;
    }

    private bool MayTurn(int x, int y) => !TapsLocked && Board.Has(x, y) && !Board.Locked(x, y);

    private void CountTurn()
    {
        TurnsMade++;
        TurnsCounted?.Invoke(TurnsMade);
    }

    /// <summary>Turns the piece one step either way (<paramref name="steps"/> 1 or -1) whatever the locks, and records it.</summary>
    public void Turn(int x, int y, int steps, TurnCause cause)
    {
        History.Record(x, y, steps);
        if (steps > 0) Board.Rotate(x, y);
        else Board.RotateBack(x, y);
        Tell(new PuzzleTurn(x, y, steps, Board.Rotation(x, y), cause));
    }

    /// <summary>The lock rule: the player's lock on the piece goes on or off, unless taps are locked.</summary>
    public bool ToggleLock(int x, int y)
    {
        if (TapsLocked || !Board.Has(x, y)) return false;
        SetLocked(x, y, !Board.Locked(x, y));
        return true;
    }

    public void SetLocked(int x, int y, bool locked)
    {
        Board.SetLocked(x, y, locked);
        LockChanged?.Invoke(x, y, locked);
    }

    /// <summary>
    /// Takes back the newest turn: the piece turns back in one turn, which ends like any turn (so
    /// undo never earns points). Nothing happens at the board's start or once the board is won.
    /// </summary>
    public bool Undo()
    {
        if (WinLock || History.Board != Board) return false;
        while (History.TryUndo(out var turn))
        {
            if (!Board.Has(turn.X, turn.Y)) continue;
            // the turn back is no new turn to take back
            Restep(turn.X, turn.Y, -turn.Steps, TurnCause.Undo);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes the turn taken back last again, as one turn that ends like any. Nothing happens when no
    /// turn was taken back since the last new turn, or once the board is won.
    /// </summary>
    public bool Redo()
    {
        if (WinLock || History.Board != Board) return false;
        while (History.TryRedo(out var turn))
        {
            if (!Board.Has(turn.X, turn.Y)) continue;
            Restep(turn.X, turn.Y, turn.Steps, TurnCause.Redo);
            return true;
        }
        return false;
    }

    // a turn of the history's own: it changes the rotation without recording a new turn
    private void Restep(int x, int y, int steps, TurnCause cause)
    {
        var rotation = ((Board.Rotation(x, y) + steps) % 4 + 4) % 4;
        Board.SetRotation(x, y, rotation);
        Tell(new PuzzleTurn(x, y, steps, rotation, cause));
        CountTurn();
    }

    /// <summary>
    /// Shows the solution: every piece out of place turns to its solved rotation (whatever the
    /// locks, the player's locks taken off), the board is traced once and so won, and the board is
    /// marked <see cref="SolutionShown"/>. The turns are told, but their ends trace nothing more,
    /// and none of them can be taken back. Nothing happens once the board is won.
    /// </summary>
    public bool ShowSolution()
    {
        if (IsWon) return false;
        SolutionShown = true;
        var b = Board;
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
            {
                if (!b.Has(x, y)) continue;
                if (b.Locked(x, y)) SetLocked(x, y, false);
                if (b.InPlace(x, y)) continue;
                var from = b.Rotation(x, y);
                var to = b.SolvedRotation(x, y);
                b.SetRotation(x, y, to);
                // the short way round: a piece three steps off turns one step back
                var steps = ((to - from) % 4 + 4) % 4;
                Turned?.Invoke(new PuzzleTurn(x, y, steps == 3 ? -1 : steps, to, TurnCause.Solution));
            }
        History.Reset(b);
        _turning.Clear();
        Trace();
        return true;
    }

    /// <summary>
    /// The hint: one piece out of place, drawn at random among the servers and computers out of
    /// place (among the other pieces when those all stand right), turns into place in one turn that
    /// undo takes back as one. It ignores every lock. None when every piece stands right.
    /// </summary>
    public (int X, int Y)? Hint()
    {
        var pick = new List<(int X, int Y)>();
        CollectMisplaced(pick, serversAndComputers: true);
        if (pick.Count == 0) CollectMisplaced(pick, serversAndComputers: false);
        if (pick.Count == 0) return null;
        var (x, y) = pick[Random.Range(0, pick.Count)];
        var steps = 0;
        History.BeginAction();
        for (var i = 0; i < 4 && !Board.InPlace(x, y); i++)
        {
            History.Record(x, y, 1);
            Board.Rotate(x, y);
            steps++;
        }
        History.EndAction();
        Tell(new PuzzleTurn(x, y, steps, Board.Rotation(x, y), TurnCause.Hint));
        return (x, y);
    }

    private void Tell(PuzzleTurn turn)
    {
        _turning.Add((turn.X, turn.Y));
        Turned?.Invoke(turn);
    }

    private void CollectMisplaced(List<(int X, int Y)> into, bool serversAndComputers)
    {
        var b = Board;
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.Has(x, y) && b.Kind(x, y).IsServerOrComputer() == serversAndComputers && !b.InPlace(x, y))
                    into.Add((x, y));
    }

    // ---- the end of a turn ----

    /// <summary>The turn of the piece at (x, y) has been shown: trace the board, then count the turn's score.</summary>
    public void EndTurn(int x, int y)
    {
        // the solution's turns were traced as one when it was shown
        if (!_turning.Remove((x, y)) && SolutionShown) return;
        TurnEnded?.Invoke(x, y);
        _endingTurn = true;
        try { Trace(); }
        finally { _endingTurn = false; }
        Score = Scored(Score);
        TurnScored?.Invoke(x, y, ScorePerTurn);
    }

    // a turn is traced before it is scored: a win it brings must still count it
    private bool _endingTurn;

    private int Scored(int score) => (int)Math.Clamp((long)score + ScorePerTurn, int.MinValue, int.MaxValue);

    /// <summary>The board's score as a win counts it: with the turn that brought the win, when one did.</summary>
    public int WinScore => _endingTurn ? Scored(Score) : Score;

    /// <summary>
    /// Traces the signal from scratch, scores every computer reached for the first time on the
    /// board, tells what changed, and checks for a win. Returns the computers reached.
    /// </summary>
    public int Trace()
    {
        var b = Board;
        ComputersReached = b.Trace();
        _reached.Clear();
        // most changes are cables: only a computer not paid yet is looked at further
        foreach (var (x, y) in Changes(b.Changed))
        {
            var slot = b.ChangedSlot(x, y);
            if (b.KindAt(slot) == CellType.Computer && b.LitAt(slot) && !b.RewardedAt(slot)) Pay(x, y);
        }
        Traced?.Invoke(new PuzzleTrace(b.Changed, false, ComputersReached, ComputersNeeded));
        RaiseReached();
        CheckWin();
        return ComputersReached;
    }

    /// <summary>
    /// Tells every piece's state as it stands, without tracing (the lit flags may have been set
    /// from outside): a computer shown lit for the first time on the board scores as in a trace.
    /// </summary>
    public void ShowAll()
    {
        var b = Board;
        _reached.Clear();
        _all.Clear();
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
            {
                if (!b.Has(x, y)) continue;
                _all.Add((x, y));
                if (!b.ShownLit(x, y)) ScoreIfFirstReached(x, y);
            }
        b.MarkShown();
        Traced?.Invoke(new PuzzleTrace(_all, true, ComputersReached, ComputersNeeded));
        RaiseReached();
    }

    /// <summary>The squares of a trace's changes, read without an enumerator (a trace allocates nothing).</summary>
    public static ReadOnlySpan<(int X, int Y)> Changes(IReadOnlyList<(int X, int Y)> changed) =>
        changed is List<(int X, int Y)> list ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list) : changed.ToArray();

    // a computer earns its score once per board, the first time it is shown reached
    private void ScoreIfFirstReached(int x, int y)
    {
        var b = Board;
        if (b.Kind(x, y) != CellType.Computer || !b.Lit(x, y) || b.Rewarded(x, y)) return;
        Pay(x, y);
    }

    private void Pay(int x, int y)
    {
        Board.SetRewarded(x, y, true);
        if (ScorePerComputer > 0) Score += ScorePerComputer;
        _reached.Add((x, y));
    }

    private void RaiseReached()
    {
        if (ComputerReached is null) return;
        for (var i = 0; i < _reached.Count; i++) ComputerReached(_reached[i].X, _reached[i].Y);
    }

    /// <summary>Every computer reached: lock taps and tell the win, once per board.</summary>
    public void CheckWin()
    {
        if (ComputersReached != ComputersNeeded || IsWon) return;
        IsWon = true;
        WinLock = true;
        Won?.Invoke();
    }

    /// <summary>
    /// What a win pays for the board's score s against the score m of a perfect solve (s counts up
    /// to m): three stars times s / m, so a perfect solve earns exactly three, and the crystals
    /// (s / m) × (s / 10) rounded down once, at least 3, so both grow with every point. A best of 0
    /// counts as 1; a board whose turns cost more than its computers give is measured from one point
    /// below its best.
    /// </summary>
    public (int Crystals, float Stars) WinReward()
    {
        if (MaxScore == 0) MaxScore = 1;
        long m = MaxScore, s = WinScore;
        if (m < 0)
        {
            s += 1 - m;
            m = 1;
        }
        s = Math.Clamp(s, 0, m);
        var crystals = (int)Math.Min(int.MaxValue, s * s / (10 * m));
        if (crystals <= 3) crystals = 3;
        return (crystals, (float)(3.0 * s / m));
    }
}
