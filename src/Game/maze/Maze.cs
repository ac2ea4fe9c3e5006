using Veltrano.Engine;

/// <summary>A rectangular grid of maze cells, stored row by row from the bottom row.</summary>
public abstract class Maze<T> where T : class
{
    protected List<T> _Cells = new();

    protected Maze(int columnCount, int rowCount)
    {
        ColumnCount = columnCount;
        RowCount = rowCount;
    }

    public int ColumnCount { get; }

    public int RowCount { get; }

    /// <summary>
    /// The cell at column <paramref name="x"/>, row <paramref name="z"/>, or none outside the grid.
    /// A negative coordinate is reported like one past the end rather than thrown.
    /// </summary>
    public virtual T? GetCell(int x, int z)
    {
        if (x < 0 || x >= ColumnCount)
        {
            EngineLog.Info("Index out of range: " + x + ">=" + ColumnCount);
            return null;
        }
        if (z < 0 || z >= RowCount)
        {
            EngineLog.Info("Index out of range: " + z + ">=" + RowCount);
            return null;
        }
        return _Cells[x + z * ColumnCount];
    }
}
