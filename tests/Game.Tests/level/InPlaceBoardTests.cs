/*
 * Plays boards that follow one another within the same level scene and checks their framing, size,
 * hints, counters and rewards. AtLevel opens a level, Win solves the board and waits for the
 * complete panel, and Press taps one of the panel's buttons, so Win has to come before NextBoard.
 * The collecting tests leave the scene for the next level instead.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

public sealed class InPlaceBoardTests : IDisposable
{
    private readonly LevelGame _g = new();

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;

    /// <summary>
    /// Taps the button at its place on the screen, as a finger would, instead of calling its
    /// handler. It takes the first one of that name that can be pressed and throws if there is
    /// none, so a button not yet ready fails the test here.
    /// </summary>
    private void Press(string button)
    {
        var b = EngineObject.FindObjectsOfType<Button>().First(x => x.GameObject.Name == button && x.IsInteractable());
        _g.Tap(_g.ScreenOf(b.GameObject));
    }

    // wins the board in play and waits for the complete panel's buttons to stand
    private void Win()
    {
        _g.SolveByTaps();
        Assert.True(L.win_lock_control);
        _g.RunFor(0.6);
        Assert.True(L.menuComplete!.IsOpen);
    }

    /// <summary>
    /// The wait covers the change of boards; the tests read the new board and camera straight after
    /// it.
    /// </summary>
    private void NextBoard()
    {
        Press("button-next");
        _g.RunFor(1.5);
    }

    /// <summary>
    /// Takes the camera of the first 3 x 3 board as the measure and expects the next board to come
    /// back to it within three decimals, so zoom or position cannot drift from board to board.
    /// </summary>
    [Fact]
    public void Every_board_starts_centred_in_the_free_band_at_its_framing()
    {
        _g.AtLevel(1);
        var first = (_g.Camera.Transform.Position, _g.Camera.OrthographicSize);
        var (centre, size) = L.Framing(_g.Camera, 3, 3);
        Assert.Equal(size, first.OrthographicSize, 3);
        Assert.True(size < CameraControl.FarSize); // a small board is seen closer than the far zoom
        Assert.Equal(1.5f, first.Position.X, 3);
        Assert.Equal(centre.Y, first.Position.Y, 3);
        Assert.True(first.Position.Y < 1.5f); // lifted above the bottom buttons

        Win();
        NextBoard();
        Assert.False(L.win_lock_control);
        Assert.False(L.menuComplete!.IsOpen);
        Assert.Equal(first.OrthographicSize, _g.Camera.OrthographicSize, 3);
        Assert.Equal(first.Position.X, _g.Camera.Transform.Position.X, 3);
        Assert.Equal(first.Position.Y, _g.Camera.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The 21 x 21 board needs a larger view than FarSize, so the far zoom limit grows to the
    /// board's own framing, and all four edges lie inside the view.
    /// </summary>
    [Fact]
    public void A_board_larger_than_the_far_view_starts_whole_and_zooms_out_to_it()
    {
        _g.AtLevel(40);
        var (_, size) = L.Framing(_g.Camera, 21, 21);
        Assert.True(size > CameraControl.FarSize);
        Assert.Equal(size, _g.Camera.OrthographicSize, 3);
        Assert.Equal(size, L.cameraControl!.FarZoom, 3);
        var view = _g.Camera.VisibleWorldRect();
        Assert.True(view.XMin < 0 && view.XMax > 21 && view.YMin < 0 && view.YMax > 21);
    }

    [Fact]
    public void The_next_board_of_level_5_has_the_size_of_level_6_and_the_record_stays_5()
    {
        _g.AtLevel(5);
        Assert.Equal(9, _g.Cells().Count());
        Win();
        NextBoard();
        Assert.Equal(16, _g.Cells().Count());
        // The array has 25 slots for 16 cells, so some slots stay empty and code walking it must
        // expect null.
        Assert.Equal((5, 5), (L.cells.GetLength(0), L.cells.GetLength(1)));
        Assert.Equal(5, L.Data.number);
        Assert.False(L.uIHint!.showed1); // the tip of level 6 follows the record's number
    }

    /// <summary>
    /// The counter goes up with each next board and returns to 0 on the fourth. The last Win shows
    /// that the panel still opens after the count has gone round.
    /// </summary>
    [Fact]
    public void Next_boards_count_the_ad_period_round_and_every_in_place_win_opens_the_panel_again()
    {
        _g.AtLevel(1);
        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Win();
            NextBoard();
            counts.Add(L.adv_inter_not_showed);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }, counts);
        Win();
    }

    [Fact]
    public void The_tip_of_level_2_shows_after_its_next_board_and_closes_only_after_a_moment()
    {
        _g.AtLevel(2);
        Win();
        NextBoard();
        var hint = L.uIHint!;
        Assert.True(hint.showed2 && hint.UIHintGo2!.ActiveSelf);
        // The hint came up during the wait in NextBoard, so its close delay is still running and
        // this call must change nothing.
        hint.OnButtonClose();
        Assert.True(hint.showed2);
        _g.RunFor(1.6);
        Press("button-close");
        Assert.False(hint.showed2 || hint.UIHintGo2!.ActiveSelf);
    }

    [Fact]
    public void Repeat_makes_a_fresh_board_of_the_same_level_from_the_same_cell_objects()
    {
        _g.AtLevel(12);
        var before = _g.Cells().ToList();
        // Counts with the flag set to true, so that a cell made in addition to the ones in play
        // would raise the number even if it were hidden.
        var created = EngineObject.FindObjectsOfType<Cell>(true).Count;
        Win();
        Press("button-repeat");
        _g.RunFor(2);
        var after = _g.Cells().ToList();
        Assert.Equal(before.Count, after.Count);
        Assert.Equal(created, EngineObject.FindObjectsOfType<Cell>(true).Count);
        Assert.All(after, c => Assert.Contains(c, before));
        Assert.False(L.win_lock_control);
        // a reused cell shows its new square: turned as the square is, unlit unless the signal reaches it
        foreach (var c in after)
        {
            var want = c.cur_rot_id switch { 0 => c.rot_0, 1 => c.rot_1, 2 => c.rot_2, _ => c.rot_3 };
            // A quaternion and its negative are the same rotation, hence the absolute value. Above
            // 0.9999 the two differ by less than about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(want, c.tr_pin_rot!.Rotation)) > 0.9999f);
            if (!c.connected) Assert.Equal(L.color_connection_off, c.sr_up!.Color);
            Assert.False(c.reward_taked && c.cellType == CellType.Computer && !c.connected);
        }
    }

    [Fact]
    public void Collect_credits_the_level_money_and_moves_on_to_the_next_level()
    {
        _g.AtLevel(1, money: 4);
        Win();
        Press("button-collect");
        // Waits for the pieces too, as the level number can change before the new board stands.
        _g.G.RunUntil(() => _g.Game.Levels.CurrentNumber == 2 && L.Board.Count > 0);
        Assert.Equal(7, _g.Money);
        Assert.True(new LevelData(1).completed);
    }

    /// <summary>
    /// Uses a game of its own, because the ad key has to be given when it is built. Platform and
    /// network are set before AtLevel brings up the level. The win is worth 3, so three times makes
    /// 9 on top of the 4 already held.
    /// </summary>
    [Fact]
    public void Collect_three_times_after_the_video_credits_three_times_the_money()
    {
        // offered only where videos play: on a phone, with the video watched to the end
        var net = new Services.ScriptedNetwork { OnRewarded = "rewarded" };
        using var g = new LevelGame(config: c => c.ADS_APP_KEY = "1a2b3c4d");
        Application.Platform = RuntimePlatform.Android;
        GameServices.Of(g.Rt).AdNetwork = net;
        g.AtLevel(1, money: 4);
        g.SolveByTaps();
        g.RunFor(1.5);
        var x3 = EngineObject.FindObjectsOfType<Button>().First(x => x.GameObject.Name == "button-collect-x3" && x.IsInteractable());
        g.Tap(g.ScreenOf(x3.GameObject));
        g.G.RunUntil(() => g.Game.Levels.CurrentNumber == 2);
        Assert.Equal(4 + 9, g.Money);
    }

    [Fact]
    public void Without_an_ad_network_collect_three_times_is_not_offered()
    {
        _g.AtLevel(1, money: 4);
        Win();
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), x => x.GameObject.Name == "button-collect-x3");
        Press("button-collect");
        _g.G.RunUntil(() => _g.Game.Levels.CurrentNumber == 2);
        Assert.Equal(4 + 3, _g.Money);
    }
}
