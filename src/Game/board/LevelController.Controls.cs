namespace Veltrano.Quorvex;

/// <summary>The level's undo and redo: the turns made on the board in play, taken back and made again one at a time; and the half turn.</summary>
public partial class LevelController
{
    /// <summary>The picture a locked cell shows at its corner (none: locks show no mark).</summary>
    public Veltrano.Engine.Sprite? lockMarkSprite;

    /// <summary>The turns made on the board in play (it starts over with every board).</summary>
    public BoardHistory History => Puzzle.History;

    /// <summary>
    /// Takes back the newest turn of the board in play: the cell turns back with one animation, and
    /// when it completes the board is traced and the turn scored like any turn (so undo never earns
    /// points). Nothing happens at the board's start or once the board is won.
    /// </summary>
    public bool Undo() => Puzzle.Undo();

    /// <summary>Makes the turn taken back last again, until a new turn is made (nothing once the board is won).</summary>
    public bool Redo() => Puzzle.Redo();

    /// <summary>Turns a cell of the board in play half a turn as one turn, unless taps or the cell are locked.</summary>
    public bool HalfTurn(Cell cell) => cell.OnBoard == Board && Puzzle.HalfTurn(cell.Pos.X, cell.Pos.Y);
}
