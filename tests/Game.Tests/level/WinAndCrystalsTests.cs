using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Screens;
using Veltrano.Quorvex.Tests.Services;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// A win you can see and crystals that are earned: the save happens at the win, then the light
/// wave runs along the cables for about a second before the complete screen opens (off: at once,
/// the designed timing); where no ad network runs, nothing that promises a video is offered and
/// crystals come from wins; on a phone the video is offered and pays only when watched; a hint
/// rings the cell it turned for about a second.
/// </summary>
public sealed class WinAndCrystalsTests
{
    private static LevelCompleteWindow Complete(LevelGame g) =>
        g.Game.UI.GetUI(UITypes.ScreenLevelComplete).OfType<LevelCompleteWindow>().Single();

    /// <summary>Solves the board by taps up to its last turn, then makes that turn: the frame of the win.</summary>
    private static void WinNow(LevelGame g)
    {
        g.SolveByTaps();
        Assert.True(g.Level.win_lock_control);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_is_saved_at_once_and_the_complete_screen_follows_the_light_wave_or_opens_at_once(bool animation)
    {
        using var g = new LevelGame(screens: true, winAnimation: animation);
        g.AtLevel(3);
        var opened = -1.0;
        var wonAt = -1.0;
        g.Level.Puzzle.Won += () => wonAt = Time.UnscaledTimeAsDouble;
        var screen = Complete(g);
        g.G.Frames(1);
        var cells = g.Cells().ToList();
        // every turn but the last, then the last one, watching the frames that follow
        g.SolveByTaps();
        Assert.True(wonAt > 0);
        var record = new LevelData(3);
        record.Load();
        Assert.True(record.completed); // saved when the board was won, whatever the screens do
        if (screen.IsOpen) opened = wonAt;
        for (var i = 0; i < 180 && opened < 0; i++)
        {
            g.Frames(1);
            if (screen.IsOpen || g.Game.UI.GetUI(UITypes.ScreenLevelComplete).Any(s => s.IsOpen)) opened = Time.UnscaledTimeAsDouble;
        }
        var delay = opened - wonAt;
        if (animation) Assert.InRange(delay, 0.8, 1.3);
        else Assert.InRange(delay, 0.0, 0.45); // SolveByTaps runs on 0.4 s after the last tap
        Assert.False(g.Level.marks!.WaveRunning);
        // the wave leaves every cable at its lit colour
        foreach (var c in cells.Where(c => c.connected && c.go_pin is { ActiveSelf: true }))
            Assert.Equal(g.Level.color_connection_on, c.go_pin!.Color);
    }

    [Fact]
    public void During_the_wave_the_cables_nearest_the_server_light_first()
    {
        using var g = new LevelGame(screens: true, winAnimation: true);
        g.AtLevel(10);
        var depths = new Dictionary<Cell, float>();
        var server = g.Level.cellList_power[0];
        var far = g.Cells().Where(c => c.connected).OrderByDescending(c => Math.Abs(c.Pos.X - server.Pos.X) + Math.Abs(c.Pos.Y - server.Pos.Y)).First();
        var wave = false;
        g.Level.Puzzle.Won += () => wave = true;
        foreach (var c in g.Cells().ToList())
            for (var i = 0; i < 3 && !c.RotIsCorrected() && !g.Level.win_lock_control; i++) g.Tap(c);
        g.G.RunUntil(() => wave); // the last turn's animation ends, then the trace wins
        Assert.True(g.Level.marks!.WaveRunning);
        Color Pin(Cell c) => (c.go_pin ?? c.go_up)!.Color;
        g.RunFor(0.1);
        // the front has left the server and not yet reached the farthest cable
        var lit = g.Level.color_connection_on;
        var near = g.Cells().Where(c => c.connected && c != server && Math.Abs(c.Pos.X - server.Pos.X) + Math.Abs(c.Pos.Y - server.Pos.Y) == 1).ToList();
        Assert.Contains(near, c => Pin(c).G > lit.G + 0.05f);
        Assert.Equal(lit, Pin(far));
    }

    [Fact]
    public void Without_an_ad_network_no_video_is_offered_and_crystals_are_what_the_win_paid()
    {
        using var g = new LevelGame(screens: true);
        g.AtLevel(3);
        Assert.False(g.Game.ADS.IsEnabled);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), b => b.GameObject.Name == "button-crystals");
        g.SolveByTaps();
        g.RunFor(3);
        var screen = Complete(g);
        Assert.True(screen.IsOpen);
        Assert.False(screen.btnCollectX!.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), b => b.GameObject.Name.Contains("collect-x3"));
        // the level's board buttons step aside while the main card stands
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), b => b.GameObject.Name is "button-next" or "button-repeat");
        // the card's one main action: Collect stands where the video offer would, as large
        var collect = (RectTransform)screen.btnCollect!.Transform;
        var offer = (RectTransform)screen.btnCollectX.Transform;
        Assert.Equal(offer.SizeDelta, collect.SizeDelta);
        Assert.Equal(offer.AnchoredPosition, collect.AnchoredPosition);
        var paid = g.Level.Data.money;
        Assert.True(paid > 0);
        g.G.Tap(screen.btnCollect!);
        g.G.RunUntil(() => !g.Game.Levels.IsLoading && g.Game.Levels.CurrentNumber == 4);
        Assert.Equal(paid, g.Money);
        // the ads manager answers as it always did: with ads off, a reward at once
        var granted = false;
        g.Game.ADS.ShowRewarded(() => granted = true, null);
        Assert.True(granted);
    }

    [Theory]
    [InlineData("rewarded", 9)]
    [InlineData("failed", 0)]
    public void On_a_phone_the_video_is_offered_and_pays_only_when_watched(string answer, int gained)
    {
        var net = new ScriptedNetwork { OnRewarded = answer };
        using var g = new LevelGame(config: c => { c.ADS_APP_KEY = "1a2b3c4d"; });
        Application.Platform = RuntimePlatform.Android;
        GameServices.Of(g.Rt).AdNetwork = net;
        g.AtLevel(7, money: 0);
        Assert.True(g.Game.ADS.IsInited);
        g.RunFor(1);
        var button = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "button-crystals");
        g.Tap(g.ScreenOf(button.GameObject));
        g.RunFor(0.5);
        Assert.Equal(gained, g.Money);
    }

    [Fact]
    public void A_hint_rings_the_cell_it_turned_for_about_a_second()
    {
        using var g = new LevelGame();
        g.AtLevel(10, money: 3);
        var marks = g.Level.marks!;
        Assert.Null(marks.RingShownAt);
        var turned = (-1, -1);
        g.Level.Puzzle.Turned += t => { if (t.Cause == TurnCause.Hint) turned = (t.X, t.Y); };
        g.Level.OnButtonHint();
        Assert.NotEqual((-1, -1), turned);
        g.Frames(2);
        Assert.Equal(new System.Numerics.Vector2(turned.Item1 - 0.5f, turned.Item2 - 0.5f), marks.RingShownAt);
        g.RunFor(0.7);
        Assert.NotNull(marks.RingShownAt);
        g.RunFor(0.5);
        Assert.Null(marks.RingShownAt);
    }
}
