using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The rim of a board whose edges wrap: a ring of dimmed copies around the window the board shows,
/// each the square the board continues with across that edge, so a cable leaving one edge is seen
/// coming in at the other. The copies turn, light and lock with their square, and a tap on one is
/// a tap on its square. The ring moves with the window when the board scrolls round; it costs
/// 2 × (width + height) + 4 cells and nothing on a frame where nothing happened.
/// </summary>
public sealed class WrapRim : Behaviour
{
    public LevelController? level;
    /// <summary>The shade laid over each copy, so it reads as the board's continuation, not the board.</summary>
    public Color shade = new(0.063f, 0.082f, 0.118f, 0.62f);
    public int shadeSortingOrder = 30;

    private Board? _board;
    private readonly List<(Cell Cell, int Column, int Row)> _copies = new();
    // the copies showing each square, by square index x × height + y
    private readonly Dictionary<int, List<Cell>> _bySquare = new();
    private bool _subscribed;

    /// <summary>The copies standing now (none on a flat board).</summary>
    public int CopyCount => _copies.Count;

    /// <summary>Where each copy stands (world column and row) and the square it shows.</summary>
    public IEnumerable<(int Column, int Row, int X, int Y)> Copies =>
        _copies.Select(c => (c.Column, c.Row, c.Cell.Pos.X, c.Cell.Pos.Y));

    protected override void Update()
    {
        if (level is null) return;
        if (!_subscribed) Subscribe(level);
        if (level.Board == _board) return;
        _board = level.Board;
        // the copies of the board before show the new board's squares: a new board in place copies no cells
        if (_board.Wraps && _board.Count > 0) Lay();
        else Clear();
    }

    private void Subscribe(LevelController l)
    {
        _subscribed = true;
        l.Puzzle.Turned += t => { foreach (var c in CopiesOf(t.X, t.Y)) c.ShowTurn(t.Rotation); };
        l.Puzzle.Traced += OnTraced;
        l.Puzzle.LockChanged += (x, y, _) => { foreach (var c in CopiesOf(x, y)) c.ShowLockMark(); };
        l.Rolled += (_, _) => { if (_copies.Count > 0) Lay(); };
    }

    private void OnTraced(PuzzleTrace trace)
    {
        if (_copies.Count == 0) return;
        if (trace.Whole)
        {
            foreach (var c in _copies) c.Cell.Render();
            return;
        }
        foreach (var (x, y) in trace.Changed)
            foreach (var c in CopiesOf(x, y)) c.Render();
    }

    private IReadOnlyList<Cell> CopiesOf(int x, int y) =>
        _board is { } b && _bySquare.TryGetValue(x * b.Height + y, out var list) ? list : Array.Empty<Cell>();

    // the ring around the window: the columns just left and right of it (corners included), the rows just below and above
    private void Lay()
    {
        var l = level!;
        var b = _board!;
        var (ox, oy) = l.Roll;
        var at = new List<(int Column, int Row)>(2 * (b.Width + b.Height) + 4);
        for (var row = oy - 1; row <= oy + b.Height; row++)
        {
            at.Add((ox - 1, row));
            at.Add((ox + b.Width, row));
        }
        for (var column = ox; column < ox + b.Width; column++)
        {
            at.Add((column, oy - 1));
            at.Add((column, oy + b.Height));
        }
        _bySquare.Clear();
        for (var i = 0; i < at.Count; i++)
        {
            var (column, row) = at[i];
            var (x, y) = l.SquareAt(column, row);
            Cell cell;
            if (i < _copies.Count)
            {
                cell = _copies[i].Cell;
                cell.Transform.Position = l.CentreOf(column, row);
                if (cell.Pos.X != x || cell.Pos.Y != y || cell.OnBoard != b) cell.ShowSquare(b, x, y);
                _copies[i] = (cell, column, row);
            }
            else
            {
                cell = MakeCopy(l, b, column, row, x, y);
                _copies.Add((cell, column, row));
            }
            var key = x * b.Height + y;
            if (!_bySquare.TryGetValue(key, out var list)) _bySquare[key] = list = new List<Cell>(2);
            list.Add(cell);
        }
        // a smaller board than the one before needs fewer copies
        for (var i = at.Count; i < _copies.Count; i++)
            if (_copies[i].Cell.IsAlive()) Destroy(_copies[i].Cell.GameObject);
        if (_copies.Count > at.Count) _copies.RemoveRange(at.Count, _copies.Count - at.Count);
    }

    private Cell MakeCopy(LevelController l, Board b, int column, int row, int x, int y)
    {
        if (l.pref_cell is null) throw new InvalidOperationException("the level has no cell template (pref_cell)");
        var obj = Instantiate(l.pref_cell, l.CentreOf(column, row), Quaternion.Identity, l.board_root);
        obj.Name = "rim";
        var cell = obj.GetComponent<Cell>() ?? throw new InvalidOperationException("the cell template has no Cell component");
        cell.level = l;
        cell.Mirror = true;
        cell.ShowSquare(b, x, y);
        // the shade is one more piece of the copy: its tile's picture over it, dimmed; the copy's
        // tile shows at every zoom (the board's far tiles are the board's squares only)
        if (obj.GetComponent<SpritePieces>() is { } pieces)
        {
            if (pieces.Find("tile") is { } tile) tile.Detail = BatchDetail.Always;
            pieces.Add("shade", pieces.Find("tile")?.Sprite, shadeSortingOrder, shade);
        }
        return cell;
    }

    private void Clear()
    {
        foreach (var c in _copies)
            if (c.Cell.IsAlive()) Destroy(c.Cell.GameObject);
        _copies.Clear();
        _bySquare.Clear();
    }

    protected override void OnDestroy() => Clear();
}
