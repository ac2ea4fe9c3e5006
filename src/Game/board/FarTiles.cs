using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Quorvex;

/// <summary>
/// The board's tiles far away: every whole block of 8 × 8 squares is one picture of its 64 tiles,
/// any other square with a cell one tile of its own; these are far pieces of the board's batch,
/// drawn where it draws its far pictures, and close up each cell's own tile shows (the template's
/// tile is a near piece). A 101 × 101 board far away is 169 tile quads instead of 10,201: the
/// software renderer pays for every quad, however few pixels it covers. Laid out again in the frame
/// cells come, go or move round.
/// </summary>
public sealed class FarTiles : Behaviour
{
    public LevelController? level;

    private SpritePieces? _pieces;
    private int _laid = -1;
    private bool[] _taken = [];

    /// <summary>The tile pictures shown now: blocks and single squares.</summary>
    public int Shown { get; private set; }

    protected override void LateUpdate()
    {
        if (level is null || level.CellsMoved == _laid) return;
        _laid = level.CellsMoved;
        Lay(level);
    }

    /// <summary>Lays the tiles out for the cells standing now.</summary>
    public void Lay(LevelController l)
    {
        var pieces = _pieces ??= GetComponent<SpritePieces>() ?? GameObject.AddComponent<SpritePieces>();
        var grid = l.cells;
        // the lower left corners of the squares the cells stand on, in whole world units
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (var x = 0; x < grid.Width; x++)
            for (var y = 0; y < grid.Height; y++)
            {
                if (grid[x, y] is null) continue;
                var (cx, cy) = Corner(l, x, y);
                x0 = Math.Min(x0, cx); x1 = Math.Max(x1, cx);
                y0 = Math.Min(y0, cy); y1 = Math.Max(y1, cy);
            }
        var shown = 0;
        if (x0 <= x1)
        {
            int w = x1 - x0 + 1, h = y1 - y0 + 1;
            if (_taken.Length < w * h) _taken = new bool[w * h];
            Array.Clear(_taken, 0, w * h);
            for (var x = 0; x < grid.Width; x++)
                for (var y = 0; y < grid.Height; y++)
                {
                    if (grid[x, y] is null) continue;
                    var (cx, cy) = Corner(l, x, y);
                    _taken[(cx - x0) * h + cy - y0] = true;
                }
            const int B = CellPictures.TileBlock;
            var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
            for (var bx = 0; bx < w; bx += B)
                for (var by = 0; by < h; by += B)
                {
                    int bw = Math.Min(B, w - bx), bh = Math.Min(B, h - by);
                    if (Whole(bx, by, bw, bh, h))
                    {
                        Show(pieces, shown++, CellPictures.TilesOf(bw, bh), new Vector2(x0 + bx, y0 + by) - origin);
                        continue;
                    }
                    for (var i = bx; i < bx + bw; i++)
                        for (var j = by; j < by + bh; j++)
                            if (_taken[i * h + j]) Show(pieces, shown++, CellPictures.TilesOf(1, 1), new Vector2(x0 + i, y0 + j) - origin);
                }
        }
        for (var k = shown; k < pieces.Count; k++) pieces[k].SetActive(false);
        Shown = shown;
    }

    private bool Whole(int bx, int by, int bw, int bh, int h)
    {
        for (var i = bx; i < bx + bw; i++)
            for (var j = by; j < by + bh; j++)
                if (!_taken[i * h + j]) return false;
        return true;
    }

    private static void Show(SpritePieces pieces, int k, Sprite picture, Vector2 at)
    {
        var piece = k < pieces.Count ? pieces[k] : pieces.Add("tiles", picture);
        piece.Detail = BatchDetail.Far;
        piece.Sprite = picture;
        piece.LocalPosition = at;
        piece.SetActive(true);
    }

    // the square's lower left corner: its centre stands half a unit in from it
    private static (int, int) Corner(LevelController l, int x, int y)
    {
        var c = l.SquareCentre(x, y);
        return ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y));
    }
}
