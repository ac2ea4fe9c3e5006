using Tweens = Veltrano.Tools.Tween.Tween;

namespace Veltrano.Quorvex.Tests.LevelPlay;

public sealed class ProgressBarTests : IDisposable
{
    private readonly LevelGame _g = new();

    public ProgressBarTests() => _g.AtLevel(1);

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;
    private float Bar => L.level_progress_img!.FillAmount;

    // four links out of place and a server with its computer, so the board is not won on the way
    private Cell[] Board()
    {
        _g.Board(5, 3);
        _g.Place(1, 1, CellType.Server, "r");
        _g.Place(2, 1, CellType.Computer, "l", rot: 2);
        var links = Enumerable.Range(1, 4).Select(x => _g.Place(x, 2, CellType.Link, "u", rot: 3)).ToArray();
        _g.Trace();
        return links;
    }

    [Fact]
    public void The_bar_fills_within_a_hundredth_of_a_second_once_every_cell_stands_in_place()
    {
        var links = Board();
        _g.Tap(links[0]);
        _g.RunFor(0.3);
        Assert.True(Tweens.TweenIsActive(L.t_id)); // a slow fill toward 2/6 is under way
        foreach (var c in _g.Cells().Where(c => c != links[0]).ToList())
            c.cur_rot_id = c.correct_rot_id == 0 ? 3 : c.correct_rot_id - 1;
        foreach (var c in _g.Cells().ToList())
            if (!c.RotIsCorrected()) c.DoRotStep();
        _g.RunFor(0.25);
        _g.Frames(2);
        Assert.Equal(1f, Bar, 4);
        Assert.False(L.need_repeat);
    }

    [Fact]
    public void A_turn_ending_while_the_bar_moves_is_drawn_when_that_movement_ends()
    {
        var links = Board();
        _g.Tap(links[0]);
        _g.RunFor(0.3);
        var first = L.t_id;
        _g.Tap(links[1]);
        _g.RunFor(0.3);
        Assert.True(L.need_repeat);
        Assert.Equal(first, L.t_id);
        // the first movement (about nine seconds toward 2/6: the server stands in place) ends, then the bar goes on to 3/6 and stops there
        _g.RunFor(25);
        Assert.False(L.need_repeat);
        Assert.False(Tweens.TweenIsActive(L.t_id));
        Assert.Equal(3f / 6f, Bar, 3);
    }

    [Fact]
    public void A_button_empties_the_bar_and_a_board_without_cells_has_no_share()
    {
        var links = Board();
        _g.Tap(links[0]);
        _g.RunFor(12);
        Assert.True(Bar > 0.1f);
        L.PlayClickBtn();
        Assert.Equal(0f, Bar);
        _g.Board(3, 3);
        Assert.Equal(0f, L.LevelProgressShare());
    }
}
