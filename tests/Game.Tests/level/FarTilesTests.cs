using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// The board's tiles far away: one picture per whole block of 8 × 8 squares, one tile for any
/// other square with a cell, covering exactly the squares the cells stand on as cells come and go.
/// </summary>
public sealed class FarTilesTests : IDisposable
{
    private readonly LevelGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>Every square a cell of the level stands on is under exactly one far tile, and no other square is.</summary>
    internal static void CoverExactlyTheCells(LevelController l)
    {
        var far = EngineObject.FindObjectOfType<FarTiles>()!;
        var pieces = far.GetComponent<SpritePieces>()!;
        var covered = new Dictionary<(int, int), int>();
        for (var k = 0; k < pieces.Count; k++)
        {
            if (!pieces[k].ActiveSelf) continue;
            Assert.Equal(BatchDetail.Far, pieces[k].Detail);
            var (p0, _, p2, _) = pieces[k].WorldCorners;
            for (var x = (int)MathF.Round(p0.X); x < (int)MathF.Round(p2.X); x++)
                for (var y = (int)MathF.Round(p0.Y); y < (int)MathF.Round(p2.Y); y++)
                    covered[(x, y)] = covered.GetValueOrDefault((x, y)) + 1;
        }
        var want = new List<(int, int)>();
        for (var x = 0; x < l.cells.Width; x++)
            for (var y = 0; y < l.cells.Height; y++)
                if (l.cells[x, y] is { } c) want.Add(((int)MathF.Floor(c.Transform.Position.X), (int)MathF.Floor(c.Transform.Position.Y)));
        Assert.Equal(want.Order(), covered.Keys.Order());
        Assert.All(covered, kv => Assert.Equal(1, kv.Value));
    }

    [Fact]
    public void A_board_far_away_is_tiled_in_blocks_that_follow_the_cells_as_they_go_and_come()
    {
        _g.AtLevel(40);
        var far = EngineObject.FindObjectOfType<FarTiles>()!;
        _g.Frames(1);
        // 21 x 21 squares: blocks of 8, 8 and 5 each way
        Assert.Equal(9, far.Shown);
        CoverExactlyTheCells(_g.Level);

        // a square taken away breaks its block into the single tiles of the 63 left
        var gone = _g.Level.GetCell(4, 4)!;
        _g.Level.RemoveCell(gone);
        _g.Frames(1);
        Assert.Equal(8 + 63, far.Shown);
        CoverExactlyTheCells(_g.Level);

        // a new board: blocks again, the tile pieces of the last one reused
        var pieceCount = far.GetComponent<SpritePieces>()!.Count;
        _g.Level.MapClear();
        _g.Frames(1);
        Assert.Equal(0, far.Shown);
        _g.Level.GenerateBoardFor(100);
        _g.Frames(1);
        Assert.Equal(49, far.Shown);
        Assert.Equal(pieceCount, far.GetComponent<SpritePieces>()!.Count);
        CoverExactlyTheCells(_g.Level);
    }
}
