/*
 * Covers what follows a won level: the star, score and crystal animations of the complete screen,
 * the payment of the level's money, and the move to the next level. Won plays level 1, writes the
 * result into its data and ends it with LevelComplete; the tests then run frames, press the
 * collect or continue handlers and read the outcome. Payment is checked both in the live settings
 * and in a freshly loaded save. Two window types share one UI slot: LevelCompleteCollect in
 * classic mode and LevelCompleteWindow otherwise.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

public class LevelCompleteTests
{
    /// <summary>Level 1 won with a given money, score and stars; the complete screen has opened.</summary>
    private static (TestGame g, LevelCompleteWindow w) Won(int money, int score = 0, float stars = 3, bool classic = false)
    {
        var g = ScreensGame.Make(classic: classic);
        g.Play(1);
        var level = g.Game.Levels.Current!;
        // Score and money have to be in the level data before LevelComplete, which leads to the
        // screen that displays them.
        level.Data.score = score;
        level.Data.money = money;
        level.LevelComplete(stars);
        // Null in classic mode, where the slot holds a LevelCompleteCollect that the test must
        // fetch itself.
        var w = classic ? null! : g.Screen<LevelCompleteWindow>(UITypes.ScreenLevelComplete);
        return (g, w);
    }

    [Fact]
    public void The_multiplied_collect_is_captioned_collect_with_an_orange_x_and_the_multiplier()
    {
        var (g, w) = Won(money: 3);
        using var _ = g;
        Assert.Equal("COLLECT<color=orange>X</color>3", w.textCollectX!.Value);
    }

    /// <summary>
    /// The copies sit beside their template goCrystal under one parent, so the template is filtered
    /// out and the count is that of the copies. They come in child order, which the fade timing
    /// test relies on.
    /// </summary>
    private static List<Image> Crystals(LevelCompleteWindow w) =>
        w.contentCrystals!.Cast<Transform>().Where(t => t.GameObject != w.goCrystal).Select(t => t.GameObject.GetComponent<Image>()!).ToList();

    [Fact]
    public void Money_5_shows_five_crystals_fading_in_0_2_s_apart_each_with_an_effect_while_the_label_counts_to_5()
    {
        var (g, w) = Won(money: 5);
        using var _ = g;
        // Steps of 0.01 s are fine enough for the tolerance below, which allows 0.005 s early and
        // 0.025 s late.
        g.StepSeconds = 0.01f;
        g.RunUntil(() => w.IsOpen && Crystals(w).Count == 5);
        var started = g.Now; // ShowCollect has just run
        var crystals = Crystals(w);
        Assert.All(crystals, c => Assert.Equal(0f, c.Color.A));
        // the copy made last shows first, 0.2 s after the start; the first one last, after 1.0 s
        var firstSeen = new double?[5];
        var effects = new int[5];
        var label = new List<(double t, string v)>();
        while (g.Now - started < 1.4)
        {
            g.Frames(1);
            for (var i = 0; i < 5; i++)
            {
                if (firstSeen[i] is null && crystals[i].Color.A > 0) firstSeen[i] = g.Now - started;
                // Keeps the highest count seen, so an effect that has already removed itself still
                // counts, and two at once would show as 2.
                effects[i] = Math.Max(effects[i], crystals[i].Transform.ChildCount);
            }
            label.Add((g.Now - started, w.textCrystals!.Value));
        }
        // Index 4, the last copy, is due at (5 - 4) * 0.2 = 0.2 s and index 0 at 1.0 s.
        for (var i = 0; i < 5; i++) Assert.InRange(firstSeen[i]!.Value, (5 - i) * 0.2 - 0.005, (5 - i) * 0.2 + 0.025);
        Assert.All(effects, n => Assert.Equal(1, n)); // one effect on each
        // The label is pinned at two points only: still 0 until just before half a second, and
        // already 5 at one second. The values between are left free.
        Assert.All(label.Where(l => l.t < 0.49), l => Assert.Equal("0", l.v));
        Assert.Equal("5", label.First(l => l.t >= 1.0).v);
    }

    [Fact]
    public void Money_20_shows_eight_crystals_and_the_label_still_counts_to_20()
    {
        var (g, w) = Won(money: 20);
        using var _ = g;
        g.RunFor(3);
        // The number of crystals stops at eight, while the label goes on to the real amount.
        Assert.Equal(8, Crystals(w).Count);
        Assert.Equal("20", w.textCrystals!.Value);
    }

    /// <summary>
    /// The x3 row pays 7 * 3 = 21 in total, not 7 + 21. The last row shows that a win without money
    /// still moves on to level 2.
    /// </summary>
    [Theory]
    [InlineData(7, "x3", 21)]      // ads are off on the desktop: the reward comes at once, and replaces the plain amount
    [InlineData(7, "x1", 7)]
    [InlineData(7, "cancel", 7)]   // no video to show: collected as once
    [InlineData(0, "x3", 0)]
    public void Collecting_credits_the_level_money_once_and_moves_on(int money, string how, int gained)
    {
        var (g, w) = Won(money);
        using var _ = g;
        var setup = g.Game.Config.GameSetup;
        setup.GAMEPLAY_USER_MONEY = 100;
        // Saved at once, so the reloaded data below starts from the same 100 as the live settings.
        setup.Save();
        g.RunFor(2.5);
        switch (how)
        {
            case "x3": w.OnBtnCollectX(); break;
            case "x1": w.OnBtnCollect(); break;
            default: w.OnRevCancel(); break;
        }
        // whatever else arrives for this opening pays nothing more
        w.OnBtnCollect();
        w.OnRewOk();
        w.OnRevCancel();
        Assert.Equal(100 + gained, setup.GAMEPLAY_USER_MONEY);
        var saved = new GameData();
        saved.Load();
        Assert.Equal(100 + gained, saved.GAMEPLAY_USER_MONEY);
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.Equal(2, g.Game.Levels.CurrentNumber);
        Assert.False(w.IsOpen);
    }

    [Theory]
    [InlineData("not-inited", 7, true)]   // ads on, the provider refused to start: warned, collected as once
    [InlineData("no-video", 7, false)]    // ads on and started, the network has no video: collected as once
    public void The_x3_button_collects_once_whatever_state_the_ads_are_in(string ads, int gained, bool warned)
    {
        var (g, w) = Won(money: 7);
        using var _ = g;
        if (ads != "off")
        {
            Application.Platform = RuntimePlatform.Android;
            // An empty first argument leaves the ads enabled but not started, and a filled one
            // starts them. The assert after it fixes that starting state, so a change in Init
            // fails here and not in the payment checks.
            g.Game.ADS.Init(ads == "not-inited" ? "" : "1a2b3c4d", true, false, 4, 120);
            Assert.Equal((true, ads == "no-video"), (g.Game.ADS.IsEnabled, g.Game.ADS.IsInited));
        }
        var setup = g.Game.Config.GameSetup;
        setup.GAMEPLAY_USER_MONEY = 100;
        setup.Save();
        g.RunFor(1);
        // Drops whatever the setup logged, so a warning found later can come only from the press
        // or what follows it.
        g.Log.Lines.Clear();

        g.Tap(w.btnCollectX!);                 // pressed as a player does, through the button
        // Both conditions are needed: IsLoading is also false before the load begins, so alone it
        // could end the wait at once.
        g.RunUntil(() => !g.Game.Levels.IsLoading && g.Game.Levels.CurrentNumber == 2);
        g.RunFor(1);

        Assert.Equal(100 + gained, setup.GAMEPLAY_USER_MONEY);
        var saved = new GameData();
        saved.Load();
        Assert.Equal(100 + gained, saved.GAMEPLAY_USER_MONEY);
        // Matches the logged text literally, so rewording that message breaks this test.
        Assert.Equal(warned, g.Log.Contains("Не удалось проинициализировать провайдера"));
        Assert.False(w.IsOpen);
    }

    [Fact]
    public void The_next_opening_pays_again_and_continue_drops_the_money()
    {
        var (g, w) = Won(money: 4);
        using var _ = g;
        var setup = g.Game.Config.GameSetup;
        g.RunFor(2.5);
        w.OnBtnCollect();
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.Equal(4, setup.GAMEPLAY_USER_MONEY);
        Assert.Empty(Crystals(w)); // the copies went with the close

        // Fetched again after each load, because the win has to be reported on the level that is
        // now current.
        var level = g.Game.Levels.Current!;
        level.Data.money = 6;
        level.LevelComplete(1);
        g.RunFor(2.5);
        w.OnBtnCollect();
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.Equal(10, setup.GAMEPLAY_USER_MONEY);

        level = g.Game.Levels.Current!;
        level.Data.money = 9;
        level.LevelComplete(1);
        g.RunFor(2.5);
        w.OnBtnContinue();
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        // The balance goes 0 + 4 = 4, then 4 + 6 = 10, and stays at 10 because continue leaves the
        // last 9 unpaid.
        Assert.Equal(10, setup.GAMEPLAY_USER_MONEY);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_second_win_grows_in_naming_its_own_level_with_its_stars_empty(bool classic)
    {
        var (g, w) = Won(money: 2, stars: 3, classic: classic);
        using var _ = g;
        UIScreen screen = classic ? g.Screen<LevelCompleteCollect>(UITypes.ScreenLevelComplete) : w;
        var (label, star2, star3) = classic
            ? (((LevelCompleteCollect)screen).textLvlNum!, ((LevelCompleteCollect)screen).imgStar2!, ((LevelCompleteCollect)screen).imgStar3!)
            : (w.textLvlNum!, w.imgStar2!, w.imgStar3!);
        g.RunFor(2.5);
        // The first win must really fill the third star, otherwise the later check for leftovers
        // would prove nothing.
        Assert.Equal(1f, star3.FillAmount);
        g.Game.Levels.LoadNext(null);
        g.RunUntil(() => !g.Game.Levels.IsLoading && !screen.IsOpen);
        g.RunFor(0.5);

        g.Game.Levels.Current!.LevelComplete(1);   // one star this time
        var seen = new List<(string level, float s2, float s3)>();
        // Samples each frame rather than the end state, since a stale label or star might show
        // only for the first frames of the opening. With one star won, the second and third must
        // read 0 throughout.
        for (var f = 0; f < 120; f++)
        {
            g.Frames(1);
            if (screen.IsOpen) seen.Add((label.Value, star2.FillAmount, star3.FillAmount));
        }
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(("LEVEL 2", 0f, 0f), s));
    }

    [Fact]
    public void A_score_of_0_leaves_the_score_label_as_it_was_and_a_score_counts_up()
    {
        var (g, _) = Won(money: 0, score: 0, classic: true);
        using var __ = g;
        var reduced = g.Screen<LevelCompleteCollect>(UITypes.ScreenLevelComplete);
        // A marker text: with a score of 0 the screen must not write to this label at all, not
        // even "0".
        reduced.textScores!.Value = "kept";
        g.RunFor(1);
        Assert.Equal("kept", reduced.textScores.Value);
        Assert.Equal("LEVEL 1", reduced.textLvlNum!.Value);

        reduced.OnBtnContinue();
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        g.RunFor(0.5);
        var level = g.Game.Levels.Current!;
        level.Data.score = 40;
        level.LevelComplete(2);
        g.RunFor(0.4);
        // 0.4 s may fall anywhere in the count, so any value from 1 to 40 is accepted, and the
        // exact total is checked a second later.
        Assert.InRange(int.Parse(reduced.textScores.Value), 1, 40);
        g.RunFor(1);
        Assert.Equal("40", reduced.textScores.Value);
    }

    /// <summary>
    /// Each star takes up to 1 of the value in turn, so 2.25 gives 1, 1 and 0.25, and a partly
    /// filled star still gets its burst. Values of zero or less, or above 3, show as three full
    /// stars.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1)]
    [InlineData(1f, 1f, 0f, 0f, 1)]
    [InlineData(1.5f, 1f, 0.5f, 0f, 2)]
    [InlineData(2.25f, 1f, 1f, 0.25f, 3)]
    [InlineData(3f, 1f, 1f, 1f, 3)]
    [InlineData(0f, 1f, 1f, 1f, 3)]
    [InlineData(-1f, 1f, 1f, 1f, 3)]
    [InlineData(3.5f, 1f, 1f, 1f, 3)]
    public void Stars_fill_by_the_star_value_with_a_burst_on_each_star_that_fills(float stars, float s1, float s2, float s3, int bursts)
    {
        var (g, w) = Won(money: 0, stars: stars);
        using var _ = g;
        // Waits for the first burst, so the 40 sampled frames cover the later stars as well.
        g.RunUntil(() => w.IsOpen && w.imgStar1!.Transform.ChildCount > 0);
        // a burst goes off on each star that fills, as it starts to (they remove themselves once played)
        var images = new[] { w.imgStar1!, w.imgStar2!, w.imgStar3! };
        var seen = new bool[3];
        for (var f = 0; f < 40; f++)
        {
            for (var i = 0; i < 3; i++) seen[i] |= images[i].Transform.ChildCount > 0;
            g.Frames(1);
        }
        Assert.Equal(bursts, seen.Count(b => b));
        // Checks which stars burst and not just how many: 2 bursts must be the first two stars,
        // giving true, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < bursts), seen);
        g.RunFor(1.5);
        Assert.Equal(s1, w.imgStar1!.FillAmount, 3);
        Assert.Equal(s2, w.imgStar2!.FillAmount, 3);
        Assert.Equal(s3, w.imgStar3!.FillAmount, 3);
        // The animated end state and the static calculation must agree on the same three fills.
        Assert.Equal((s1, s2, s3), LevelCompleteCollect.StarFill(stars));
        Assert.All(new[] { w.imgStar1, w.imgStar2, w.imgStar3 }, s => Assert.Equal(0, s!.Transform.ChildCount));
    }
}
