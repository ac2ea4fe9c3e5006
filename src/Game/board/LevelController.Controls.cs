namespace Veltrano.Quorvex;

/// <summary>The level's undo: the turns made on the board in play, taken back one at a time.</summary>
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
}
