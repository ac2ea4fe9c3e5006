namespace Veltrano.Quorvex;

/// <summary>The level's undo: the turns made on the board in play, taken back one at a time.</summary>
public partial class LevelController
{
    /// <summary>The picture a locked cell shows at its corner (none: locks show no mark).</summary>
    public Veltrano.Engine.Sprite? lockMarkSprite;

    /// <summary>The turns made on the board in play (it starts over with every board).</summary>
    public BoardHistory History { get; } = new();

    /// <summary>A cell on the board in play was turned by the player or a hint.</summary>
    internal void NoteTurn(Cell cell, int steps)
    {
        if (cell.OnBoard != Board || History.Board != Board) return;
        History.Record(cell.Pos.X, cell.Pos.Y, steps);
    }

    /// <summary>
    /// Takes back the newest turn of the board in play: the cell turns back with one animation, and
    /// when it completes the board is traced and the turn scored like any turn (so undo never earns
    /// points). Nothing happens at the board's start or once the board is won.
    /// </summary>
    public bool Undo()
    {
        if (win_lock_control || History.Board != Board) return false;
        while (History.TryTakeLast(out var turn))
        {
            if (GetCell(turn.X, turn.Y) is not { } cell) continue;
            // the turn back is no new turn to take back
            cell.TurnTo((((cell.cur_rot_id - turn.Steps) % 4) + 4) % 4);
            return true;
        }
        return false;
    }
}
