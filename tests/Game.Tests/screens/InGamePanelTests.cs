/*
 * Checks the in-game panel: its menu, skin picker, hint offer, score counter, rate link and
 * settings toggles. Apart from the rate-link theory, each test starts level 1 through Playing,
 * acts by calling the panel's button handlers or sending taps and keys, then runs simulated time
 * before asserting on the result. The waits are part of each test: slides, fades and counts
 * advance as frames run, so an assert straight after a press sees a transition that has barely
 * begun. Time.TimeScale and EngineRuntime.Current are static, so each test holds its game in a
 * using and disposes it at the end.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

public class InGamePanelTests
{
    /// <summary>
    /// Settings that must be in place before the panel appears go through change, because level 1
    /// is already running when this returns. The caller owns the returned game and has to dispose
    /// it.
    /// </summary>
    private static (TestGame g, GameProcessWindowNew panel) Playing(Action<GameConfigSO>? change = null, RuntimePlatform? platform = null)
    {
        var g = ScreensGame.Make(change: change, platform: platform);
        g.Play(1);
        return (g, g.Screen<GameProcessWindowNew>(UITypes.InterfaceInGame));
    }

    [Fact]
    public void With_the_menu_open_game_time_stops_while_the_slide_and_fades_move_in_unscaled_time()
    {
        var (g, p) = Playing();
        using var _ = g;
        // Taken before the tap, since the slide moves this button and the later positions are
        // measured from here.
        var home = p.rtBtnPause!.LocalPosition;
        g.Tap(p.rtBtnPause);
        Assert.True(p.opened_menu);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(p.trIngameMenuContent!.GameObject.ActiveSelf);
        Assert.True(p.menuBackgroundRaycast!.Enabled);
        // Sampled once the scale is already 0. The next 0.35 s must leave it exactly equal, while
        // the moved button and finished fades prove that unscaled time did pass.
        var gameTime = Time.TimeAsDouble;
        g.RunFor(0.35);
        Assert.Equal(gameTime, Time.TimeAsDouble);
        Assert.Equal(home.X - GameProcessWindow.SlideDistance, p.rtBtnPause.LocalPosition.X, 2);
        Assert.Equal(0.8f, p.menuBackgroundImg!.Color.A, 3);
        Assert.Equal(0f, p.imgPauseMenu!.Color.A, 3);
        Assert.Equal(1f, p.imgPlayMenu!.Color.A, 3);
        Assert.False(p.pauseProcess);

        // Sent only after the slide has finished, because a press made during it is ignored.
        g.Key(KeyCode.Escape); // the back key closes it again
        g.RunFor(0.35);
        Assert.False(p.opened_menu);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(home.X, p.rtBtnPause.LocalPosition.X, 2);
        Assert.False(p.trIngameMenuContent.GameObject.ActiveSelf);
        Assert.False(p.menuBackgroundRaycast.Enabled);
    }

    [Fact]
    public void A_second_press_within_the_slide_is_ignored_and_the_menu_ends_open()
    {
        var (g, p) = Playing();
        using var _ = g;
        p.OnBtnOpen_Menu();
        // 0.1 s is still inside the slide. The second press is dropped, not queued or reversed:
        // either of those would leave the menu closed and the time scale at 1 after the further
        // 0.4 s.
        g.RunFor(0.1);
        p.OnBtnOpen_Menu();
        g.RunFor(0.4);
        Assert.True(p.opened_menu);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Restart_during_the_slide_skips_the_toggle_and_still_reloads_the_level()
    {
        var (g, p) = Playing();
        using var _ = g;
        p.OnBtnOpen_Menu();
        // No frame runs between the two calls, so the restart arrives at the very start of the
        // slide. Only its menu toggle is lost to the running slide.
        p.OnBtnRestart();
        Assert.True(p.opened_menu);          // the toggle was skipped
        Assert.True(g.Game.Levels.IsLoading); // the rest ran
    }

    [Fact]
    public void Level_select_during_the_slide_still_closes_the_panel_and_opens_the_list()
    {
        var (g, p) = Playing();
        using var _ = g;
        p.OnBtnOpen_Menu();
        p.OnBtnLevelSelect();
        // Half a second lets the panel finish closing and the list open, both of which take
        // frames.
        g.RunFor(0.5);
        Assert.False(p.IsOpen);
        Assert.True(g.Screen<LevelSelectWindow>(UITypes.ScreenLevelSelect).IsOpen);
    }

    [Fact]
    public void The_back_key_closes_the_open_panel_and_opens_the_menu_when_both_are_closed()
    {
        var (g, p) = Playing();
        using var _ = g;
        var pauseHome = p.rtBtnPause!.LocalPosition;
        g.Key(KeyCode.Escape);
        g.RunFor(0.3);
        Assert.True(p.opened_menu);
        Assert.False(p.opened_skins);
        g.Key(KeyCode.Escape);
        g.RunFor(0.3);
        Assert.False(p.opened_menu);
        // Compared exactly, without rounding, so closing must restore the stored home position and
        // not merely slide back close to it.
        Assert.Equal(pauseHome, p.rtBtnPause.LocalPosition);
        Assert.Equal(1f, Time.TimeScale);

        p.OnBtnOpen_Skins();
        g.RunFor(0.3);
        Assert.True(p.opened_skins);
        // The open picker hides the pause button, and closing it must bring the button back, or
        // the player could not reach the menu by touch.
        Assert.False(p.rtBtnPause.GameObject.ActiveSelf);
        g.Key(KeyCode.Escape);
        g.RunFor(0.3);
        Assert.False(p.opened_skins);
        Assert.True(p.rtBtnPause.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_skins_button_toggled_mid_slide_goes_back_home_and_never_drifts()
    {
        var (g, p) = Playing();
        using var _ = g;
        var home = p.rtBtnSkins!.LocalPosition;
        // Six presses 0.05 s apart, so each one after the first lands mid-slide. Unlike the menu
        // button, this one accepts them all: an even count ends closed. A slide that took its
        // current position as home would shift the button a little on each pass.
        for (var i = 0; i < 3; i++)
        {
            p.OnBtnOpen_Skins();
            g.RunFor(0.05);
            p.OnBtnOpen_Skins();
            g.RunFor(0.05);
        }
        g.RunFor(0.3);
        Assert.False(p.opened_skins);
        Assert.Equal(home, p.rtBtnSkins.LocalPosition);
        // the menu button the picker hid comes back, however the toggles fell
        Assert.True(p.rtBtnPause!.GameObject.ActiveSelf);
        p.OnBtnOpen_Skins();
        g.RunFor(0.3);
        // A full opening after all that must still end exactly one slide distance from the first
        // home.
        Assert.Equal(home.X + GameProcessWindow.SlideDistance, p.rtBtnSkins.LocalPosition.X, 2);
    }

    [Fact]
    public void The_hint_offer_pops_in_6_s_after_the_balance_reaches_one_and_is_not_replayed()
    {
        var (g, p) = Playing();
        using var _ = g;
        var offer = p.trPanelUseCrystal!;
        var levels = g.Game.Levels;
        levels.Current!.Progress.MoneyAdd(3);   // money of the running level only: no offer
        g.RunFor(7);
        Assert.False(offer.GameObject.ActiveSelf);

        // The offer depends on this saved balance and not on the level's own money, which is
        // already 3. The MoneyAdd that follows gives the panel a change to react to.
        g.Game.Config.GameSetup.GAMEPLAY_USER_MONEY = 1;
        levels.Current.Progress.MoneyAdd(1);
        Assert.True(offer.GameObject.ActiveSelf);
        // While it waits, the offer is active but scaled to zero, so ActiveSelf alone does not
        // tell whether the player can see it.
        Assert.Equal(Vector3.Zero, offer.LocalScale);
        // the panel opening again (a level load) grows its parts in, but not the waiting offer
        p.Close(false);
        p.Open(true);
        g.RunFor(1);
        Assert.Equal(Vector3.Zero, offer.LocalScale);
        // 1 + 4.9 = 5.9 s since the balance reached one, just short of the 6 s delay. The next 0.6
        // s brings it to 6.5 s, enough for the delay and the pop itself.
        g.RunFor(4.9);
        Assert.Equal(Vector3.Zero, offer.LocalScale);
        g.RunFor(0.6);
        Assert.Equal(1f, offer.LocalScale.X, 3);
        // The label adds both sources: 1 saved plus 3 and 1 earned in the level.
        Assert.Equal("5", p.textMoneyValue!.Value);

        levels.Current.Progress.MoneyAdd(1);
        // Two frames are enough to catch a replay, which would drop the scale back below 1.
        g.Frames(2);
        Assert.Equal(1f, offer.LocalScale.X, 3);   // shown already: no second pop
    }

    [Fact]
    public void A_score_change_during_a_count_restarts_from_the_last_target()
    {
        var (g, p) = Playing();
        using var _ = g;
        p.ScoreChange(100);
        g.RunFor(0.05);
        var shown = int.Parse(p.textScoreValue!.Value);
        Assert.InRange(shown, 1, 99);
        // The new count starts from 100, the previous target, although the label shows less at
        // this moment. Continuing from the shown number would put the first frame below 100 and
        // fail the range check.
        p.ScoreChange(200);
        g.Frames(1);
        Assert.InRange(int.Parse(p.textScoreValue.Value), 100, 200);
        g.RunFor(1.1);
        Assert.Equal("200", p.textScoreValue.Value);
        Assert.Equal(200, p.curScore);
    }

    /// <summary>
    /// Android and iPhone take their own link. With both stores set, Linux takes the Android one,
    /// and it reaches the web link when both are empty. On Windows the Android value "x" is passed
    /// over for the iOS link. MacOS with an empty iOS link gives an empty result and falls back to
    /// neither of the others.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "https://a.example/a", "https://i.example/i", "https://w.example", "https://a.example/a")]
    [InlineData(RuntimePlatform.IPhone, "https://a.example/a", "https://i.example/i", "https://w.example", "https://i.example/i")]
    [InlineData(RuntimePlatform.MacOS, "https://a.example/a", "", "https://w.example", "")]
    [InlineData(RuntimePlatform.Linux, "https://a.example/a", "https://i.example/i", "https://w.example", "https://a.example/a")]
    [InlineData(RuntimePlatform.Windows, "x", "https://i.example/i", "https://w.example", "https://i.example/i")]
    [InlineData(RuntimePlatform.Linux, "", "", "https://w.example", "https://w.example")]
    public void The_rate_link_is_the_platform_store_else_a_store_link_else_the_web_link(RuntimePlatform platform, string android, string ios, string web, string expected)
    {
        var c = new GameConfigSO { MARKET_URL_ANDROID = android, MARKET_URL_IOS = ios, MARKET_URL_WEB = web };
        Assert.Equal(expected, GameProcessWindow.ChooseRateUrl(platform, c));
    }

    [Fact]
    public void The_rate_button_opens_its_link_through_the_safe_opener_and_hides_without_a_link()
    {
        var opened = new List<Uri>();
        var (g, p) = Playing(c => c.MARKET_URL_WEB = "https://veltrano.example/quorvex");
        using (g)
        {
            // Replaces the real opener, so no browser starts and the list holds just the links
            // that got as far as being opened.
            EngineRuntime.Current!.App.LinkOpener = u => { opened.Add(u); return true; };
            Assert.True(p.rtBtnRate!.GameObject.ActiveSelf);
            p.OnBtnRate();
            Assert.Equal(new[] { new Uri("https://veltrano.example/quorvex") }, opened);
            p.rateUrl = "file:///etc/passwd"; // not a web link: refused
            p.OnBtnRate();
            // Still one entry: the file link was stopped before it reached LinkOpener.
            Assert.Single(opened);
        }
        var (g2, p2) = Playing(c => { c.MARKET_URL_WEB = ""; });
        using (g2) Assert.False(p2.rtBtnRate!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_sound_and_vibration_toggles_flip_save_and_show_their_pictures()
    {
        // a phone: only there does the menu have the vibration switch
        var (g, p) = Playing(platform: RuntimePlatform.Android);
        using var _ = g;
        var setup = g.Game.Config.GameSetup;
        Assert.True(p.menuSetupSoundOn!.GameObject.ActiveSelf);
        p.OnBtnSound();
        Assert.False(setup.SETUP_SOUND_ENABLED);
        Assert.False(p.menuSetupSoundOn.GameObject.ActiveSelf);
        Assert.True(p.menuSetupSoundOff!.GameObject.ActiveSelf);
        p.OnBtnVibro();
        Assert.False(setup.SETUP_VIBRO_ENABLED);
        Assert.True(p.menuSetupVibroOff!.GameObject.ActiveSelf);
        // A fresh GameData read back from storage, so the asserts hold only if the toggles saved
        // as well as flipped.
        var saved = new GameData();
        saved.Load();
        Assert.False(saved.SETUP_SOUND_ENABLED);
        Assert.False(saved.SETUP_VIBRO_ENABLED);
    }

    [Fact]
    public void After_a_level_is_chosen_from_the_panel_the_panel_reopens_showing_the_new_level()
    {
        // a slow level load: the list has closed long before the new level is current
        var (g, p) = Playing(c => c.LEVEL_WAIT_AFTER_LOADING = 1500);
        using var _ = g;
        g.Game.Levels.LevelData(7).opened = true;
        p.OnBtnOpen_Menu();
        g.RunFor(0.3);
        p.OnBtnLevelSelect();
        g.RunFor(0.5);
        var select = g.Screen<LevelSelectWindow>(UITypes.ScreenLevelSelect);
        select.StartLevel(7);
        // every frame the panel is up, from the choice until a second after the load, it shows level 7:
        // opened as soon as the list had closed, it would stand over the old level showing 1 until the load ends
        var shown = new List<string>();
        // A negative value means the load has not ended yet. The loop then runs one more second of
        // game clock, and the 10 s limit turns a stuck load into a failure instead of a hang.
        var loadEnded = -1.0;
        var start = g.Now;
        while (loadEnded < 0 || g.Now - loadEnded < 1)
        {
            g.Frames(1);
            if (loadEnded < 0 && !g.Game.Levels.IsLoading) loadEnded = g.Now;
            if (p.IsOpen) shown.Add(p.textLvlValue!.Value);
            Assert.True(g.Now - start < 10, "the level load never ended");
        }
        // Needed because Assert.All passes on an empty list, which would hide a panel that never
        // reopened.
        Assert.NotEmpty(shown);
        Assert.All(shown, v => Assert.Equal("7", v));
        Assert.True(p.IsOpen);
        Assert.Equal(7, g.Game.Levels.CurrentNumber);
        Assert.Equal("7", p.textLvlValue!.Value);
    }

    [Fact]
    public void The_back_key_on_the_list_opened_from_the_panel_brings_the_panel_back()
    {
        var (g, p) = Playing();
        using var _ = g;
        p.OnBtnOpen_Menu();
        g.RunFor(0.3);
        p.OnBtnLevelSelect();
        g.RunFor(0.5);
        // Leaves the list without choosing a level, so nothing loads and the panel must return
        // still showing level 1.
        g.Key(KeyCode.Escape);
        g.RunFor(0.8);
        Assert.False(g.Screen<LevelSelectWindow>(UITypes.ScreenLevelSelect).IsOpen);
        Assert.True(p.IsOpen);
        Assert.Equal("1", p.textLvlValue!.Value);
    }

    [Fact]
    public void The_board_blurs_while_the_settings_menu_or_the_skin_picker_is_open()
    {
        var (g, p) = Playing();
        using var _ = g;
        // Created after the panel is already up, so the blur has to find the camera when the menu
        // opens, not when the panel does.
        var cam = new GameObject("board camera").AddComponent<Camera>();
        p.OnBtnOpen_Menu();
        g.RunFor(0.3);
        var blur = cam.GetComponent<Veltrano.PostFX.FastBlurEffect>();
        Assert.True(blur is { Enabled: true });
        p.OnBtnOpen_Menu();
        g.RunFor(0.3);
        Assert.False(blur!.Enabled);
        p.OnBtnOpen_Skins();
        g.RunFor(0.3);
        Assert.True(blur.Enabled);
        // The picker must switch on the component the menu added to this camera, not stack a
        // second one.
        Assert.Single(cam.GetComponents<Veltrano.PostFX.FastBlurEffect>());
        p.OnBtnOpen_Skins();
        g.RunFor(0.3);
        Assert.False(blur.Enabled);
    }
}
