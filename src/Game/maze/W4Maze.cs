namespace Zelkovar.Mazes;

/// <summary>A grid of four-walled cells; every cell starts closed and in a set of its own.</summary>
public class W4Maze : Maze<W4Cell>
{
    public W4Maze(int width, int height) : base(width, height)
    {
        var count = Math.Max(0, width) * Math.Max(0, height);
        _Cells = new List<W4Cell>(count);
        for (var i = 0; i < count; i++) _Cells.Add(new W4Cell { Set = i });
    }

    public int MinSetInRow(int rowNum)
    {
        var min = int.MaxValue;
        var start = rowNum * ColumnCount;
        for (var x = 0; x < ColumnCount; x++)
            if (_Cells[start + x].Set < min) min = _Cells[start + x].Set;
        return min;
    }

    public void ReplaceSetInRow(int oldSet, int newSet, int rowNum)
    {
        var start = rowNum * ColumnCount;
        for (var x = 0; x < ColumnCount; x++)
            if (_Cells[start + x].Set == oldSet) _Cells[start + x].Set = newSet;
    }

    /// <summary>The cell at row-major index <paramref name="index"/> without the bounds report (hot loops).</summary>
    internal W4Cell CellAt(int index) => _Cells[index];
}
