using Veltrano.Engine;
using Veltrano.Tools.Tween;
using Tweens = Veltrano.Tools.Tween.Tween;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// The colour changes after a trace run as one batch: one tween for the cables and one for the
/// screens, whatever the number of cells, each cell's colours exactly those its own tween gave.
/// </summary>
public sealed class ColourBatchTests : IDisposable
{
    private readonly LevelGame _g = new();

    public ColourBatchTests() => _g.AtLevel(1);

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;

    // a server with a row of links and a computer at the end; the server's turn cuts them all off
    private (Cell Server, List<Cell> Links, Cell Computer) Row(int length)
    {
        _g.Board(length + 3, 3);
        var server = _g.Place(1, 1, CellType.Server, "r");
        var links = new List<Cell>();
        for (var x = 2; x < length + 2; x++) links.Add(_g.Place(x, 1, CellType.Link, "lr"));
        var comp = _g.Place(length + 2, 1, CellType.Computer, "l");
        _g.Place(1, 2, CellType.Computer, "u"); // out of reach: the board stays unwon
        return (server, links, comp);
    }

    [Fact]
    public void A_trace_that_changes_many_cells_starts_one_tween_for_their_cables_and_one_for_the_screens()
    {
        var (_, links, comp) = Row(40);
        _g.Frames(1);
        var before = Tweens.instance.activeTweenCount;
        L.RefreshLogic();
        Assert.Equal(before + 2, Tweens.instance.activeTweenCount);
        // every lit cable shares its trace's tween; the computer's screen has the other one
        Assert.Single(links.Select(c => c.id_c1).Distinct());
        Assert.True(Tweens.TweenIsActive(links[0].id_c1));
        Assert.True(Tweens.TweenIsActive(comp.id_c2) && comp.id_c2 != links[0].id_c1);
        _g.RunFor(1.1);
        Assert.False(Tweens.TweenIsActive(links[0].id_c1));
        Assert.All(links, c => Assert.Equal(L.color_connection_on, c.sr_up!.Color));
        Assert.True(comp.om_mon_process);
        _g.RunFor(1.0);
        Assert.False(comp.om_mon_process);
        Assert.Equal(L.color_comp_on, comp.sr_comp_on!.Color);
    }

    [Fact]
    public void Each_cells_colour_through_the_batch_is_what_its_own_colour_tween_gives_frame_by_frame()
    {
        var (server, links, _) = Row(6);
        L.RefreshLogic();
        _g.RunFor(2.2); // lit and settled
        // the server's turn cuts the row off: each cable fades to the unlit colour; beside the
        // trace, a colour tween of its own from the same colours is the reference
        var from = links[2].sr_up!.Color;
        var reference = from;
        server.cur_rot_id = 1;
        L.RefreshLogic();
        Tweens.TweenColor(c => reference = c, from, L.color_connection_off, Cell.color_speed, 0f, null, false, TweenType.EaseOutQuint);
        for (var f = 0; f < 70; f++)
        {
            _g.Frames(1);
            Assert.Equal(reference, links[2].sr_up!.Color);
            Assert.Equal(reference, links[2].sr_pin!.Color);
        }
        Assert.Equal(L.color_connection_off, links[2].sr_left!.Color);
    }

    [Fact]
    public void A_cell_that_changes_again_leaves_its_batch_and_the_others_fade_on()
    {
        var (server, links, _) = Row(5);
        L.RefreshLogic();
        _g.Frames(10);
        var first = links[0].id_c1;
        // one cable is turned out of the row half way through: it alone starts a fade back
        links[4].cur_rot_id = 1;
        L.RefreshLogic();
        Assert.NotEqual(first, links[4].id_c1);
        Assert.True(Tweens.TweenIsActive(first));
        _g.RunFor(1.1);
        Assert.All(links.Take(4), c => Assert.Equal(L.color_connection_on, c.sr_up!.Color));
        Assert.Equal(L.color_connection_off, links[4].sr_up!.Color);
        Assert.False(Tweens.TweenIsActive(first));

        // a board cleared while its cells fade: the batch ends with them
        server.cur_rot_id = 1;
        L.RefreshLogic();
        var fading = links[0].id_c1;
        Assert.True(Tweens.TweenIsActive(fading));
        L.PoolCells = false;
        L.MapClear();
        _g.Frames(1);
        Assert.False(Tweens.TweenIsActive(fading));
    }

    [Fact]
    public void Traces_in_one_frame_keep_one_entry_per_cell_in_their_batch_and_the_last_target_wins()
    {
        var (server, links, comp) = Row(8);
        L.RefreshLogic();
        _g.RunFor(2.2); // lit and settled
        // the server cut off and turned back, again and again, before a frame passes: every trace
        // changes the whole row, and its cells stay in the one batch of this frame
        for (var i = 0; i < 5; i++)
        {
            server.cur_rot_id = i % 2 == 0 ? 1 : 0;
            L.RefreshLogic();
        }
        var batch = links[0].armFade!;
        Assert.All(links, c => Assert.Same(batch, c.armFade));
        Assert.Equal(links.Count + 1, batch.Entries.Count); // the links and the computer (the source stays lit)
        Assert.Equal(batch.Entries.Count, batch.Live);
        Assert.Single(comp.screenFade!.Entries);
        // the last trace cut the row off: it fades to the unlit colour, the screen too
        _g.RunFor(2.2);
        Assert.All(links, c => Assert.Equal(L.color_connection_off, c.sr_up!.Color));
        Assert.Equal(L.color_comp_off, comp.sr_comp_on!.Color);
        Assert.Null(links[0].armFade);
    }

    // Frames after the server's turn cut a lit row off (the trace ran inside a frame, at the turn's
    // end), and with the server turned back 20 frames into the fade (its trace, 15 frames later,
    // reverses every cell mid-fade): a cable's and the computer's screen colours, the cable's mask
    // and whether the screen is fading, exactly as the level showed them when every trace rendered
    // its cells at once (recorded from that build, same scene, same steps).
    public static TheoryData<int, int, Color, Color, bool, bool> FadeFrames => new()
    {
        { -1, 0, new Color(0.83137256f, 0.6862745f, 0.44313726f, 1f), new Color(0.83137256f, 0.6862745f, 0.44313726f, 1f), false, true },
        { -1, 1, new Color(0.8022928f, 0.6720507f, 0.4598897f, 1f), new Color(0.8079107f, 0.6696423f, 0.44098392f, 1f), false, true },
        { -1, 10, new Color(0.6155793f, 0.58072346f, 0.56745297f, 1f), new Color(0.62939316f, 0.5430905f, 0.42459944f, 1f), false, true },
        { -1, 30, new Color(0.48186275f, 0.51531863f, 0.6444853f, 1f), new Color(0.39469212f, 0.37670997f, 0.40305838f, 1f), false, true },
        { -1, 60, new Color(0.47058824f, 0.50980395f, 0.6509804f, 1f), new Color(0.27671576f, 0.29307598f, 0.39223042f, 1f), false, true },
        { -1, 119, new Color(0.47058824f, 0.50980395f, 0.6509804f, 1f), new Color(0.25882357f, 0.28039217f, 0.39058825f, 1f), false, true },
        { -1, 120, new Color(0.47058824f, 0.50980395f, 0.6509804f, 1f), new Color(0.25882354f, 0.28039217f, 0.39058825f, 1f), false, false },
        { 20, 34, new Color(0.47610086f, 0.51250035f, 0.6478047f, 1f), new Color(0.3670663f, 0.35712588f, 0.40052286f, 1f), false, true },
        { 20, 35, new Color(0.4751192f, 0.5120202f, 0.6483702f, 1f), new Color(0.36091772f, 0.3527671f, 0.39995855f, 1f), true, true },
        { 20, 36, new Color(0.5038338f, 0.52606535f, 0.6318281f, 1f), new Color(0.380196f, 0.36643356f, 0.4017279f, 1f), true, true },
        { 20, 50, new Color(0.74683195f, 0.64492315f, 0.49184f, 1f), new Color(0.59007204f, 0.5152156f, 0.42099053f, 1f), true, true },
        { 20, 95, new Color(0.83137256f, 0.6862745f, 0.44313726f, 1f), new Color(0.81667084f, 0.6758524f, 0.44178793f, 1f), true, true },
        { 20, 140, new Color(0.83137256f, 0.6862745f, 0.44313726f, 1f), new Color(0.8313582f, 0.68626434f, 0.44313595f, 1f), true, true },
    };

    [Theory]
    [MemberData(nameof(FadeFrames))]
    public void A_turns_fade_shows_frame_by_frame_as_before_also_when_a_second_trace_reverses_it_mid_fade(
        int turnBackAt, int frame, Color cable, Color screen, bool masked, bool screenFading)
    {
        var (server, links, comp) = Row(6);
        L.RefreshLogic();
        _g.RunFor(2.2); // lit and settled
        var traced = -1;
        L.Puzzle.Traced += _ => { if (traced < 0) traced = Time.FrameCount; };
        server.DoRotStep();
        while (traced < 0) _g.Frames(1);
        for (var k = 0; k < frame; k++)
        {
            if (k == turnBackAt) server.DoRotBackStep();
            _g.Frames(1);
        }
        Assert.Equal(frame, Time.FrameCount - traced);
        Assert.Equal(cable, links[3].sr_up!.Color);
        Assert.Equal(cable, links[3].sr_pin!.Color);
        Assert.Equal(screen, comp.sr_comp_on!.Color);
        Assert.Equal(masked ? SpriteMaskInteraction.VisibleOutsideMask : SpriteMaskInteraction.None, links[3].sr_up!.MaskInteraction);
        Assert.Equal(screenFading, comp.om_mon_process);
    }
}
