namespace Veltrano.Quorvex;

/// <summary>One entry of a board's history: a piece turned by some quarter-turns (positive clockwise).</summary>
public readonly record struct BoardTurn(int X, int Y, int Steps);

/// <summary>
/// The turns made on one board, newest last, so that they can be taken back one at a time, and
/// the turns taken back, so that they can be made again until a new turn is made. The turns of one
/// action (a hint turning a piece several steps) are one entry; consecutive turns of the same
/// piece by separate actions stay separate entries.
/// </summary>
public sealed class BoardHistory
{
    private readonly List<BoardTurn> _turns = new();
    // taken back, the newest taken back last
    private readonly List<BoardTurn> _undone = new();
    private int _groupDepth;
    private bool _groupHasEntry;

    /// <summary>The board the history belongs to.</summary>
    public Board? Board { get; private set; }

    public int Count => _turns.Count;

    public IReadOnlyList<BoardTurn> Turns => _turns;

    /// <summary>Turns taken back that can be made again, the next to make again last.</summary>
    public IReadOnlyList<BoardTurn> Undone => _undone;

    /// <summary>Starts over for a board (the turns of another board cannot be taken back on it).</summary>
    public void Reset(Board? board)
    {
        Board = board;
        _turns.Clear();
        _undone.Clear();
        _groupDepth = 0;
        _groupHasEntry = false;
    }

    /// <summary>The turns recorded until <see cref="EndAction"/> make one entry (one piece's, as a hint makes).</summary>
    public void BeginAction()
    {
        if (_groupDepth++ == 0) _groupHasEntry = false;
    }

    public void EndAction()
    {
        if (_groupDepth > 0) _groupDepth--;
    }

    /// <summary>
    /// Records a turn of the piece at (x, y) by <paramref name="steps"/> quarter-turns (negative:
    /// counter-clockwise). A new turn leaves nothing to make again.
    /// </summary>
    public void Record(int x, int y, int steps)
    {
        if (steps == 0) return;
        _undone.Clear();
        if (_groupDepth > 0 && _groupHasEntry && _turns[^1].X == x && _turns[^1].Y == y)
        {
            var last = _turns[^1];
            _turns[^1] = last with { Steps = last.Steps + steps };
            return;
        }
        _turns.Add(new BoardTurn(x, y, steps));
        if (_groupDepth > 0) _groupHasEntry = true;
    }

    /// <summary>Takes the newest entry off the history; false at the board's start.</summary>
    public bool TryTakeLast(out BoardTurn turn)
    {
        if (_turns.Count == 0)
        {
            turn = default;
            return false;
        }
        turn = _turns[^1];
        _turns.RemoveAt(_turns.Count - 1);
        return true;
    }

    /// <summary>Takes the newest entry back, keeping it to be made again; false at the board's start.</summary>
    public bool TryUndo(out BoardTurn turn)
    {
        if (!TryTakeLast(out turn)) return false;
        _undone.Add(turn);
        return true;
    }

    /// <summary>The entry taken back last goes back on the history, to be made again; false when there is none.</summary>
    public bool TryRedo(out BoardTurn turn)
    {
        if (_undone.Count == 0)
        {
            turn = default;
            return false;
        }
        turn = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        _turns.Add(turn);
        return true;
    }
}
