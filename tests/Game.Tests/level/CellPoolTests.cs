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

    [Theory]
    [InlineData(40, 40)] // the same size again: every waiting cell stands on the next board
    [InlineData(40, 10)] // a smaller one: a quarter of it waits, some of them taken and given back in the same frame
    public void A_cell_given_back_before_its_first_frame_on_a_board_stays_hidden_while_it_waits(int first, int second)
    {
        _g.AtLevel(40);
        _g.Frames(1);
        // two boards in one frame: the cells of the first wait again before they are built
        L.GenerateBoardFor(first);
        L.GenerateBoardFor(second);
        _g.Frames(2);
        var onBoard = _g.Cells().ToHashSet();
        var waiting = EngineObject.FindObjectsOfType<Cell>(includeInactive: true).Where(c => !c.IsDestroyed && !onBoard.Contains(c)).ToList();
        Assert.Equal(L.PooledCells, waiting.Count);
        if (first != second) Assert.NotEmpty(waiting);
        foreach (var c in waiting)
        {
            var pieces = c.GetComponent<SpritePieces>()!;
            for (var i = 0; i < pieces.Count; i++) Assert.False(pieces[i].ActiveSelf, $"piece {pieces[i].Name} of a waiting cell shows");
        }
        // the board's cells are built as a fresh board's are: the arms of their connectors show
        foreach (var c in onBoard)
            Assert.Equal(c.connector_up, c.go_up!.ActiveSelf);
    }

    [Fact]
    public void A_waiting_cell_shows_the_turn_of_its_new_square_and_one_made_piece_by_piece_stands_unturned()
    {
        _g.AtLevel(40);
        _g.Frames(1);
        L.GenerateBoardFor(40);
        _g.Frames(2);
        static System.Numerics.Quaternion Turn(Cell c) => c.cur_rot_id switch { 0 => c.rot_0, 1 => c.rot_1, 2 => c.rot_2, _ => c.rot_3 };
        foreach (var c in _g.Cells())
            Assert.True(System.Numerics.Quaternion.Dot(Turn(c), c.tr_pin_rot!.Rotation) > 0.9999f, $"cell at {c.Pos} shows another turn than its square's {c.cur_rot_id}");

        // a cell made on an emptied board takes the last link given back, turned here, which then stands as the template does
        var last = L.GetAllCells().Last(c => !c.HasPictures);
        if (last.cur_rot_id == 0) last.Rot();
        Assert.NotEqual(System.Numerics.Quaternion.Identity, last.tr_pin_rot!.LocalRotation);
        L.MapClear();
        var made = L.CreateCell(1, 1);
        Assert.Same(last, made);
        Assert.Equal(0, made.cur_rot_id);
        Assert.Equal(System.Numerics.Quaternion.Identity, made.tr_pin_rot!.LocalRotation);
    }
}
