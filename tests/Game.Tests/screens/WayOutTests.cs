/*
 * Sends key presses and taps to a running game and reads what they changed: the panel's menu flag,
 * the time scale, open screens and the host's quit request. Most tests begin with Playing, which
 * loads level 1 and hands over the game and its panel. Where several layers are open, each Escape
 * must act on the top one only, so the tests also check that the layer beneath did not move. Those
 * that need an ad network or the consent dialog build their own game, because these must be set
 * before it starts.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

/// <summary>
/// A desktop game can be left and paused from the keyboard: Escape opens the pause menu in play and
/// closes it again (and closes the controls card first when it stands over it), F1 shows the
/// controls, Ctrl+Q and the title screen's Quit end the run as closing the window does.
/// </summary>
public sealed class WayOutTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using
    /// variable beside the tuple.
    /// </summary>
    private static (TestGame g, GameProcessWindow panel) Playing()
    {
        var g = ScreensGame.Make();
        g.Play(1);
        return (g, g.Screen<GameProcessWindow>(UITypes.InterfaceInGame));
    }

    [Fact]
    public void Escape_in_play_opens_the_pause_menu_and_a_second_press_closes_it()
    {
        var (g, panel) = Playing();
        using var _ = g;
        g.Key(KeyCode.Escape);
        Assert.True(panel.opened_menu);
        // Game time stops with the key press itself, without a wait.
        Assert.Equal(0f, Time.TimeScale);
        g.RunFor(0.5);
        g.Key(KeyCode.Escape);
        Assert.False(panel.opened_menu);
        // The flag drops at once, but the time scale is read only after half a second, when the
        // menu has had time to close.
        g.RunFor(0.5);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_controls_card_first_then_the_menu_under_it()
    {
        var (g, panel) = Playing();
        using var _ = g;
        g.Key(KeyCode.Escape);
        g.RunFor(0.5);
        var card = ControlsCard.Find()!;
        // The button is found by its name inside the pause menu, so it exists for the tap only
        // while that menu's content is laid out this way.
        var controls = panel.trIngameMenuContent!.Find("btn-controls")!.GameObject.GetComponent<Button>()!;
        g.Tap(controls);
        g.RunFor(0.5);
        Assert.True(card.IsOpen);
        g.Key(KeyCode.Escape);
        g.RunFor(0.5);
        // The first press is used up by the card, so the menu stays open until the second.
        Assert.False(card.IsOpen);
        Assert.True(panel.opened_menu);
        g.Key(KeyCode.Escape);
        Assert.False(panel.opened_menu);
    }

    [Fact]
    public void Escape_over_a_test_ad_closes_the_ad_and_opens_no_menu_under_it()
    {
        var config = TestGame.Quiet(c =>
        {
            c.LEVEL_USE_ONE_SCENE_FOR_ALL = true;
            c.LEVEL_ONE_SCENE_LEVELS_COUNT = 30;
            c.ADS_APP_KEY = "1a2b3c4d";
        });
        using var g = new TestGame(config, levelScenes: 1, screens: true);
        // Set after the game is built and before it starts, the same order as in ScreensGame.Make.
        Application.Platform = RuntimePlatform.Android;
        var net = new SimulatedAdNetwork(new SimulatedAdSettings { ADS_TEST_LATENCY_FRAMES = 5 });
        // The simulated network has to be in the services before Started, which is why Make, which
        // starts the game itself, does not serve here.
        GameServices.Of(g.Rt).AdNetwork = net;
        g.Started();
        g.RunFor(0.5);
        g.Play(1);
        var panel = g.Screen<GameProcessWindow>(UITypes.InterfaceInGame);
        // The video becomes available only after the set latency of 5 frames, and asking to show
        // it earlier would find none.
        g.RunUntil(() => net.IsRewardedVideoAvailable());
        // Both callbacks write to this list, so an empty list shows that neither the reward nor
        // the cancel was called.
        var answers = new List<string>();
        g.Game.ADS.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        g.RunUntil(() => net.RewardedVisible);
        g.Key(KeyCode.Escape);
        g.RunFor(0.5);
        Assert.False(panel.opened_menu);
        Assert.False(net.RewardedVisible);
        Assert.Empty(answers); // closed unwatched, as its close button does: no reward
        // with the ad gone, Escape is the panel's again
        g.Key(KeyCode.Escape);
        Assert.True(panel.opened_menu);
    }

    [Fact]
    public void F1_shows_and_hides_the_controls_anywhere()
    {
        // No level is loaded, so the key is tried over the main menu.
        using var g = ScreensGame.Make();
        var card = ControlsCard.Find()!;
        g.Key(KeyCode.F1);
        g.RunFor(0.5);
        Assert.True(card.IsOpen);
        g.Key(KeyCode.F1);
        g.RunFor(0.5);
        Assert.False(card.IsOpen);
    }

    [Fact]
    public void F1_opens_no_controls_under_the_consent_dialog()
    {
        using var g = new TestGame(TestGame.Quiet(c => c.POLICY_ENABLED = true), screens: true);
        g.Start();
        g.RunFor(2);
        var policy = EngineObject.FindObjectOfType<GDRPPolicy>()!;
        // Makes sure the dialog is really up. Otherwise the last check could pass without testing
        // anything.
        Assert.True(policy.background!.ActiveInHierarchy);
        g.Key(KeyCode.F1);
        g.RunFor(0.5);
        // Holds both when no card exists and when it exists but is closed.
        Assert.False(ControlsCard.Find() is { IsOpen: true });
    }

    [Fact]
    public void Escape_over_the_level_list_closes_the_list_and_opens_no_menu()
    {
        var (g, panel) = Playing();
        using var _ = g;
        // The list is opened over a running level, so the in-game panel is there to react if the
        // key reached it as well.
        g.Game.UI.Open(UITypes.ScreenLevelSelect, null, false);
        g.RunFor(0.3);
        g.Key(KeyCode.Escape);
        g.RunFor(0.5);
        Assert.False(g.Game.UI.GetUIOnce(UITypes.ScreenLevelSelect)!.IsOpen);
        Assert.False(panel.opened_menu);
    }

    [Fact]
    public void Ctrl_Q_asks_the_host_to_end_the_run()
    {
        var (g, _) = Playing();
        using var __ = g;
        Assert.False(Application.QuitRequested);
        var input = PresentationSystem.Current.Input;
        // Control is held down with SetKey and given a frame to register before Q is tapped,
        // because Key presses a single key and cannot make the combination.
        input.SetKey(KeyCode.LeftControl, true);
        g.Frames(1);
        g.Key(KeyCode.Q);
        // Only the request is checked. The test's game goes on until it is disposed.
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_title_screen_offers_Quit_on_a_desktop_only()
    {
        // The block disposes the desktop game before the phone's is made, since both work through
        // the static Application.
        using (var g = ScreensGame.Make())
        {
            var menu = g.Screen<MainWindow>(UITypes.ScreenMainMenu);
            var quit = menu.content!.Transform.Find("btn-quit")!.GameObject.GetComponent<Button>()!;
            g.Tap(quit);
            Assert.True(Application.QuitRequested);
        }
        // On the phone the button is absent from the menu, not just hidden, so Find returns null.
        using (var phone = ScreensGame.Make(platform: RuntimePlatform.Android))
            Assert.Null(phone.Screen<MainWindow>(UITypes.ScreenMainMenu).content!.Transform.Find("btn-quit"));
    }
}
