using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>The level's waiting cells: reused by the next board, trimmed after a smaller one, their pictures where they are needed.</summary>
public sealed class CellPoolTests : IDisposable
{
    private readonly LevelGame _g = new();

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;

    private static int ServersAndComputers(Veltrano.Quorvex.Board b)
    {
        var n = 0;
        for (var x = 0; x < b.Width; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.Has(x, y) && b.Kind(x, y).IsServerOrComputer()) n++;
        return n;
    }

    private static int CellObjects() => EngineObject.FindObjectsOfType<Cell>(includeInactive: true).Count(c => !c.IsDestroyed);

    [Fact]
    public void A_board_smaller_than_the_one_before_keeps_at_most_a_quarter_of_its_count_waiting_and_the_rest_go()
    {
        _g.AtLevel(40);
        var large = L.Board.Count;
        _g.Frames(1);
        L.GenerateBoardFor(10);
        _g.Frames(2);
        var small = L.Board.Count;
        Assert.True(small * 4 < large);
        Assert.Equal((int)(small * LevelController.PoolKeptShare), L.PooledCells);
        Assert.Equal(small + L.PooledCells, CellObjects());

        // the kept ones stand on the next board, which needs no new copies of the template
        L.GenerateBoardFor(10);
        _g.Frames(2);
        Assert.Equal(small + L.PooledCells, CellObjects());
    }

    [Fact]
    public void Boards_in_place_give_the_pictures_to_no_more_cells_than_the_most_servers_and_computers_a_board_had()
    {
        _g.AtLevel(40);
        var most = ServersAndComputers(L.Board);
        for (var i = 0; i < 6; i++)
        {
            L.GenerateBoardFor(40);
            _g.Frames(2);
            most = Math.Max(most, ServersAndComputers(L.Board));
            var withPictures = EngineObject.FindObjectsOfType<Cell>(includeInactive: true).Count(c => !c.IsDestroyed && c.HasPictures);
            Assert.Equal(most, withPictures);
            // every server and computer on the board shows its pictures
            foreach (var c in _g.Cells())
                if (c.cellType.IsServerOrComputer()) Assert.True(c.HasPictures);
        }
    }
}
