/*
 * Checks what a cell shows and does as it is lit, cut off, turned, dragged over or removed,
 * playing through the LevelGame harness. The constructor enters level 1; most tests then replace
 * its board with a small one placed by hand, so that they know which cells connect, and run a
 * trace to light them. Time passes through the harness in frames or seconds, and the asserts read
 * the cells' colours, tween ids and rotation, plus the score and the audio voices.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Content;
using Tweens = Veltrano.Tools.Tween.Tween;

namespace Veltrano.Quorvex.Tests.LevelPlay;

public sealed class CellLookTests : IDisposable
{
    private readonly LevelGame _g = new();

    public CellLookTests() => _g.AtLevel(1);

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;

    /// <summary>
    /// The pin shows in the link rows with three or four connectors, not with one or two. A cell of
    /// kind None hides its arms even though all four connectors are set.
    /// </summary>
    [Theory]
    // kind, built connectors, the pieces shown (u d l r arms, p pin, s server, c the two computer pictures)
    [InlineData(CellType.Link, "udr", "udrp")]
    [InlineData(CellType.Link, "udlr", "udlrp")]
    [InlineData(CellType.Link, "ur", "ur")]
    [InlineData(CellType.Link, "d", "d")]
    [InlineData(CellType.None, "udlr", "")]
    [InlineData(CellType.Computer, "l", "lc")]
    [InlineData(CellType.Server, "ur", "urs")]
    public void A_cell_shows_the_pieces_of_its_kind_and_connectors(CellType kind, string connectors, string shown)
    {
        _g.Board(4, 4);
        var c = _g.Place(1, 1, kind, connectors);
        c.ConstructModel();
        Assert.Equal(shown.Contains('u'), c.go_up!.ActiveSelf);
        Assert.Equal(shown.Contains('d'), c.go_down!.ActiveSelf);
        Assert.Equal(shown.Contains('l'), c.go_left!.ActiveSelf);
        Assert.Equal(shown.Contains('r'), c.go_right!.ActiveSelf);
        Assert.Equal(shown.Contains('p'), c.go_pin!.ActiveSelf);
        // a cell gets its server and computer pictures when it first needs them
        Assert.Equal(shown.Contains('s'), c.go_server?.ActiveSelf ?? false);
        Assert.Equal(shown.Contains('c'), c.go_computer?.ActiveSelf ?? false);
        Assert.Equal(shown.Contains('c'), c.go_computer_off?.ActiveSelf ?? false);
        // A server row expects the computer picture hidden, yet the object must exist: both kinds
        // get it, and the null fallback above would not notice if it were missing.
        if (kind is CellType.Server or CellType.Computer) Assert.NotNull(c.go_computer);
    }

    [Fact]
    public void Lit_cables_fade_to_the_lit_colour_under_the_mask_and_a_second_render_starts_nothing()
    {
        _g.Board(4, 4);
        _g.Place(1, 1, CellType.Server, "r");
        var link = _g.Place(2, 1, CellType.Link, "lr");
        _g.Trace();
        Assert.True(Tweens.TweenIsActive(link.id_c1));
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, link.sr_left!.MaskInteraction);
        // Outlasts the cable fade, so the colours can be compared exactly.
        _g.RunFor(1.1);
        Assert.Equal(L.color_connection_on, link.sr_left.Color);
        Assert.Equal(L.color_connection_on, link.sr_pin!.Color);
        var id = link.id_c1;
        L.RefreshLogic();
        // The id stays in the field after its tween ends. An unchanged, inactive id therefore
        // shows that the second trace started no new fade.
        Assert.Equal(id, link.id_c1);
        Assert.False(Tweens.TweenIsActive(link.id_c1));
    }

    private int Chimes() => PresentationSystem.Of(_g.Rt).Audio.Voices.Count(v => v.Clip == GameSounds.Chime);

    [Fact]
    public void A_computer_chimes_each_time_it_lights_after_its_screen_settled_but_pays_once_per_board()
    {
        _g.Board(4, 4);
        _g.Place(1, 1, CellType.Server, "r");
        var comp = _g.Place(2, 1, CellType.Computer, "l");
        var before = _g.Score;
        _g.Trace();
        Assert.Equal(1, Chimes());
        Assert.Equal(before + 10, _g.Score);
        Assert.Equal(10, L.score_total_in_level);

        // cut off and lit again within its two-second screen animation: no second chime
        comp.cur_rot_id = 1;
        // Writing cur_rot_id turns the cell without animation or trace, so the logic is refreshed
        // by hand. One step turns the computer's left connector away from the server.
        L.RefreshLogic();
        comp.cur_rot_id = 0;
        L.RefreshLogic();
        Assert.Equal(1, Chimes());

        comp.cur_rot_id = 1;
        L.RefreshLogic();
        // Longer than the two-second screen animation, so the next lighting is allowed to chime
        // again.
        _g.RunFor(2.5);
        // cut off in the same frame as it was lit: the screen ends unlit all the same
        Assert.Equal(L.color_comp_off, comp.sr_comp_on!.Color);
        comp.cur_rot_id = 0;
        L.RefreshLogic();
        // The voice of the first chime may still be listed, so playback time under 0.1 s picks out
        // the one that has just started.
        Assert.Equal(1, PresentationSystem.Of(_g.Rt).Audio.Voices.Count(v => v.Clip == GameSounds.Chime && v.Time < 0.1f));
        Assert.Equal(before + 10, _g.Score);
    }

    [Fact]
    public void Three_quick_taps_turn_three_steps_in_one_animation_that_completes_once()
    {
        _g.Board(4, 4);
        _g.Place(1, 1, CellType.Server, "r");
        _g.Place(2, 1, CellType.Computer, "l");
        _g.Place(3, 3, CellType.Computer, "u"); // out of reach: the board is not won
        var link = _g.Place(2, 3, CellType.Link, "u");
        _g.Trace();
        var score = _g.Score;
        _g.Tap(link);
        _g.Tap(link);
        _g.Tap(link);
        // The logical rotation is already at its final step while the animation towards it is
        // still running.
        Assert.Equal(3, link.cur_rot_id);
        Assert.True(Tweens.TweenIsActive(link.tw_id));
        _g.RunFor(0.3);
        Assert.False(Tweens.TweenIsActive(link.tw_id));
        Assert.Equal(score - 1, _g.Score); // one completed turn, one point
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(link.rot_3, link.tr_pin_rot!.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_drag_that_starts_on_a_cell_pans_without_turning_it_and_a_tap_right_after_is_ignored()
    {
        // Uses the generated board, where the link may start at any rotation, so the test compares
        // with the remembered value.
        var cell = _g.Cells().First(c => c.cellType == CellType.Link);
        var rot = cell.cur_rot_id;
        var cam = _g.Camera.Transform.Position;
        _g.Drag(_g.ScreenOf(cell), new System.Numerics.Vector2(12, 0), 8);
        Assert.Equal(rot, cell.cur_rot_id);
        Assert.NotEqual(cam, _g.Camera.Transform.Position);
        // The pan's tap lock still holds here; it ends a quarter second after the last movement,
        // which the 0.3 s wait below covers.
        _g.Tap(cell);
        Assert.Equal(rot, cell.cur_rot_id);
        _g.RunFor(0.3);
        _g.Tap(cell);
        // The modulo wraps the fourth step: a cell at rotation 3 goes to 0.
        Assert.Equal((rot + 1) % 4, cell.cur_rot_id);
    }

    [Fact]
    public void Cells_taken_off_the_board_stop_their_animations()
    {
        _g.Board(4, 4);
        _g.Place(1, 1, CellType.Server, "r");
        var link = _g.Place(2, 1, CellType.Link, "lr");
        var comp = _g.Place(3, 1, CellType.Computer, "l");
        _g.Trace();
        // Adds a running turn to the cable and screen fades started by the trace, so three kinds
        // of tween are active when the board is cleared.
        link.DoRotStep();
        Assert.True(Tweens.TweenIsActive(link.id_c1) && Tweens.TweenIsActive(comp.id_c2) && Tweens.TweenIsActive(link.tw_id));
        // With pooling on, cleared cells can be kept for the next board; switching it off makes
        // MapClear destroy them, which the IsDestroyed check relies on.
        L.PoolCells = false;
        L.MapClear();
        _g.Frames(1);
        Assert.True(link.IsDestroyed);
        Assert.False(Tweens.TweenIsActive(link.id_c1) || Tweens.TweenIsActive(comp.id_c2) || Tweens.TweenIsActive(link.tw_id));
    }
}
