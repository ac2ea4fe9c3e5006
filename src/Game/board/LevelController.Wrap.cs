using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Where the squares stand in the world, and a wrapping board that scrolls round. A campaign
/// board's square (x, y) stands at (x − 0.5, y − 0.5), its empty first column and row just off
/// the framed area; a free board's at (x + 0.5, y + 0.5), so that both fill the area from 0 to
/// their size. A board whose edges wrap shows one whole board, a window of its columns and rows,
/// that follows the camera in whole squares: panning past an edge brings the columns of the other
/// edge round, so the board scrolls round without end. Only the columns and rows that come round
/// move, so a step costs one column or row, and a frame without one costs nothing.
/// </summary>
public partial class LevelController
{
    // the window's first column and row, in squares from the board's framed place
    private int _rollX, _rollY;
    // square centres sit half a square off the whole numbers: back for the campaign, on for free boards
    private float SquareShift => Free is null ? -0.5f : 0.5f;

    /// <summary>The window of a wrapping board moved: its first column and row now (0, 0 at the framing).</summary>
    public event Action<int, int>? Rolled;

    /// <summary>The first column and row of the window a wrapping board shows (0, 0 when framed, and on a flat board).</summary>
    public (int X, int Y) Roll => (_rollX, _rollY);

    /// <summary>The world column where square column <paramref name="x"/> stands now.</summary>
    public int ColumnOf(int x) => Board.Wraps ? _rollX + Mod(x - _rollX, Board.Width) : x;

    /// <summary>The world row where square row <paramref name="y"/> stands now.</summary>
    public int RowOf(int y) => Board.Wraps ? _rollY + Mod(y - _rollY, Board.Height) : y;

    /// <summary>The world position of a world column and row's square centre.</summary>
    public Vector3 CentreOf(int column, int row) => new(column + SquareShift, row + SquareShift, 0f);

    /// <summary>Where the square (x, y) stands in the world now.</summary>
    public Vector3 SquareCentre(int x, int y) => CentreOf(ColumnOf(x), RowOf(y));

    /// <summary>
    /// The world column showing square column <paramref name="x"/> nearest to world column
    /// <paramref name="near"/>: on a wrapping board the square is seen once a board's width apart.
    /// </summary>
    public int ColumnNear(int x, int near) => Board.Wraps ? near + Nearest(x - near, Board.Width) : x;

    /// <summary>As <see cref="ColumnNear"/>, for rows.</summary>
    public int RowNear(int y, int near) => Board.Wraps ? near + Nearest(y - near, Board.Height) : y;

    /// <summary>The square shown at a world column and row (on a flat board, the same numbers).</summary>
    public (int X, int Y) SquareAt(int column, int row) =>
        Board.Wraps ? (Mod(column, Board.Width), Mod(row, Board.Height)) : (column, row);

    private static int Mod(int a, int n) => n <= 0 ? 0 : ((a % n) + n) % n;

    // the representative of a offset by whole n nearest to 0
    private static int Nearest(int a, int n)
    {
        var m = Mod(a, n);
        return m > n / 2 ? m - n : m;
    }

    /// <summary>
    /// Moves the window of a wrapping board so it starts at world column <paramref name="x"/> and
    /// row <paramref name="y"/>: the cells of the columns and rows that come round move to their
    /// new place. Nothing on a flat board.
    /// </summary>
    public void RollTo(int x, int y)
    {
        if (!Board.Wraps || (x == _rollX && y == _rollY)) return;
        var (w, h) = (Board.Width, Board.Height);
        var (oldX, oldY) = (_rollX, _rollY);
        (_rollX, _rollY) = (x, y);
        CellsMoved++;
        var columnMoved = new bool[w];
        for (var sx = 0; sx < w; sx++)
        {
            if (oldX + Mod(sx - oldX, w) == ColumnOf(sx)) continue;
            columnMoved[sx] = true;
            for (var sy = 0; sy < h; sy++) Place(sx, sy);
        }
        for (var sy = 0; sy < h; sy++)
        {
            if (oldY + Mod(sy - oldY, h) == RowOf(sy)) continue;
            for (var sx = 0; sx < w; sx++)
                if (!columnMoved[sx]) Place(sx, sy);
        }
        Rolled?.Invoke(x, y);
    }

    private void Place(int x, int y)
    {
        if (_grid[x, y] is { } c) c.Transform.Position = SquareCentre(x, y);
    }

    // a new board stands where it is framed
    private void ResetRoll() => (_rollX, _rollY) = (0, 0);

    /// <summary>
    /// The window of a wrapping board follows the camera: it is kept centred on the view in whole
    /// squares, measured from where the board was framed.
    /// </summary>
    private void FollowCameraRound()
    {
        if (!Board.Wraps || _movingInPlace || BoardCamera is not { } cam || cameraControl is not { } control) return;
        var p = cam.Transform.Position;
        var framed = control.FrameCentre;
        RollTo((int)MathF.Round(p.X - framed.X), (int)MathF.Round(p.Y - framed.Y));
    }
}
