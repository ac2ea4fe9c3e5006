/*
 * Presses the buttons of the main menu and the failed screens by calling their handlers, then
 * follows the game to the level or screen they lead to. ScreensGame.Make returns with the menu
 * already open, and level loads are waited for with RunUntil before CurrentNumber is read. Two
 * further tests cover sound: the menu's music controller over repeated openings, and the button
 * click.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

public class MainMenuTests
{
    [Fact]
    public void The_menu_names_the_game_and_offers_level_select_only_once_a_level_is_completed()
    {
        using var g = ScreensGame.Make();
        var menu = g.Screen<MainWindow>(UITypes.ScreenMainMenu);
        Assert.True(menu.IsOpen);
        Assert.Equal(Application.ProductName, menu.textGameName!.Value);
        Assert.Equal("by " + Application.CompanyName + " v." + Application.Version, menu.textCompanyName!.Value);
        Assert.False(menu.btnSelectLevel!.GameObject.ActiveSelf);

        menu.OnBtnPlay();                      // a fresh game: the level after none is level 1
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.Equal(1, g.Game.Levels.CurrentNumber);
        Assert.False(menu.IsOpen);
        g.RunFor(0.5);
        // Current is used only after the load has ended. Completing this level is what makes the
        // select button appear at the menu's next opening.
        g.Game.Levels.Current!.LevelComplete(3);
        g.RunFor(0.5);
        menu.Open(false);
        Assert.True(menu.btnSelectLevel.GameObject.ActiveSelf);
        menu.OnBtnSelectLevel();
        g.RunFor(0.5);
        Assert.True(g.Screen<LevelSelectWindow>(UITypes.ScreenLevelSelect).IsOpen);
    }

    [Fact]
    public void New_game_starts_at_level_1_whatever_was_played_last()
    {
        using var g = ScreensGame.Make();
        // Playing level 4 first makes the result telling: a button that merely continued would not
        // end at level 1.
        g.Play(4);
        g.Game.UI.Open(UITypes.ScreenMainMenu, null, false);
        g.Screen<MainWindow>(UITypes.ScreenMainMenu).OnBtnNewGame();
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.Equal(1, g.Game.Levels.CurrentNumber);
    }

    [Fact]
    public void The_classic_layout_registers_the_older_panel_the_reduced_complete_screen_and_the_continue_screen()
    {
        using var g = ScreensGame.Make(classic: true);
        // IsType accepts the exact type only. The default layout registers GameProcessWindowNew
        // here, which can also be cast to GameProcessWindow, so a looser check would not tell the
        // layouts apart.
        Assert.IsType<GameProcessWindow>(g.Game.UI.GetUIOnce(UITypes.InterfaceInGame));
        Assert.IsType<LevelCompleteCollect>(g.Game.UI.GetUIOnce(UITypes.ScreenLevelComplete));
        Assert.IsType<LevelSelectCell>(g.Game.UI.GetUIOnce(UITypes.ScreenLevelFailed));
        g.Play(2);
        g.Game.Levels.Current!.LevelFailed();
        g.RunFor(0.5);
        var failed = g.Screen<LevelSelectCell>(UITypes.ScreenLevelFailed);
        Assert.True(failed.IsOpen);
        Assert.Equal("LEVEL 2", failed.lvlNum!.Value);
        // Continue moves on after a failure, from level 2 to 3, whereas OnBtnRetry in the default
        // layout loads the same number again.
        failed.OnBtnContinue();
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.Equal(3, g.Game.Levels.CurrentNumber);
    }

    [Fact]
    public void The_failed_screen_names_the_level_and_retries_it()
    {
        using var g = ScreensGame.Make();
        g.Play(3);
        g.Game.Levels.Current!.LevelFailed();
        g.RunFor(0.5);
        var failed = g.Screen<LevelFailedWindow>(UITypes.ScreenLevelFailed);
        Assert.Equal("LEVEL 3", failed.lvlNum!.Value);
        failed.OnBtnRetry();
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.Equal(3, g.Game.Levels.CurrentNumber);
        Assert.False(failed.IsOpen);
    }

    [Fact]
    public void Each_opening_of_the_menu_plays_its_music_on_a_controller_that_the_close_lets_go_of()
    {
        using var g = ScreensGame.Make();
        var menu = g.Screen<MainWindow>(UITypes.ScreenMainMenu);
        // Counts the audio presenters in the scene, which rise and fall with the menu's
        // controller.
        int AudioObjects() => EngineObject.FindObjectsOfType<Veltrano.Tools.Audio.AudioPresenter>().Count;
        Assert.Equal(1, AudioObjects());
        Assert.True(menu.imp!.IsMusicClipCodePlaying(menu.id));
        // The source plays at a tenth of the controller's music volume, compared to three
        // decimals.
        Assert.Equal(0.1f * menu.ac!.MusicVolume, menu.ac.Entries[menu.id].Source.Volume, 3);
        // Several rounds, so that a controller left behind by one close would raise the next count
        // to 2. The wait of 0.4 seconds after Close comes before the check that the controller is
        // gone.
        for (var i = 0; i < 4; i++)
        {
            menu.Close(true);
            g.RunFor(0.4);
            Assert.Null(menu.ac);
            Assert.Equal(0, AudioObjects());
            menu.Open(true);
            g.RunFor(0.5);
            Assert.Equal(1, AudioObjects());
        }
    }

    [Fact]
    public void A_button_click_sounds_only_while_sound_is_on()
    {
        using var g = ScreensGame.Make();
        var ui = EngineObject.FindObjectOfType<UiSounds>()!;
        ui.Click();
        Assert.True(ui.source!.IsPlaying);
        // The first click must be silenced by hand, or the last check could still hear it and not
        // the second one.
        ui.source.Stop();
        g.Game.Config.GameSetup.SETUP_SOUND_ENABLED = false;
        ui.Click();
        Assert.False(ui.source.IsPlaying);
    }
}
