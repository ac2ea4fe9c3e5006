namespace Veltrano.Quorvex;

/// <summary>
/// The cell objects standing on the board's squares, indexed [x, y] like the board (first dimension
/// the width). Read-only to everyone but the level controller, which keeps it in step with the board.
/// </summary>
public sealed class CellGrid
{
    private readonly Cell?[] _cells;

    public CellGrid(int width, int height)
    {
        Width = width;
        Height = height;
        _cells = new Cell?[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The cell at (x, y), or none for an empty square or any coordinate outside the grid.</summary>
    public Cell? this[int x, int y] => (uint)x < (uint)Width && (uint)y < (uint)Height ? _cells[x * Height + y] : null;

    /// <summary>The size along a dimension: 0 the width, 1 the height.</summary>
    public int GetLength(int dimension) => dimension switch
    {
        0 => Width,
        1 => Height,
        _ => throw new ArgumentOutOfRangeException(nameof(dimension)),
    };

    internal void Set(int x, int y, Cell? cell) => _cells[x * Height + y] = cell;
}
