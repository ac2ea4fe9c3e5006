/*
 * Checks how screens open, close, register and take their first state, using `TestScreen`
 * instances built into a `TestGame`. A screen's `Opens`, `Closes` and `Inits` counters show which
 * hooks ran, while `IsOpen` and the content's active flag show its state. `IsOpen` changes as soon
 * as a request is accepted, but an animated request runs its hook only after later frames, so
 * those tests step the game before they look. Tests that measure or interrupt an animation use 1
 * ms frames.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.UI;

public class ScreenTests
{
    /// <summary>
    /// The callback creates the screens for the main scene, so they exist before start-up gives
    /// them their first state. Without it the game starts with no extra screens.
    /// </summary>
    private static TestGame Game(Action<Scene>? screens = null) => new(levelScenes: 1, mainExtras: screens);

    /// <summary>
    /// Suits kinds a test has registered: for an unregistered one the lookup gives null, which the
    /// cast lets through to fail at first use.
    /// </summary>
    private static TestScreen Screen(TestGame g, UITypes kind) => (TestScreen)g.Game.UI.GetUIOnce(kind)!;

    /// <summary>
    /// The times are when the hook must come, in seconds: 0.35 to open and 0.25 to close with two
    /// animated children, 0 when nothing is animated. The 0.0015 allowance covers one 1 ms frame
    /// and rounding.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0.35, 0.25)]
    [InlineData(false, 2, 0, 0)]
    [InlineData(true, 0, 0, 0)]     // animated content without parts: nothing to wait for, the hooks still come
    public void A_screen_reports_open_and_close_when_child_0_has_finished_or_at_once(bool animate, int children, double openTime, double closeTime)
    {
        using var g = Game(_ => TestScreen.Make(UITypes.ScreenLevelComplete, animate: animate, children: children)).Started();
        g.StepSeconds = 0.001f;
        var s = Screen(g, UITypes.ScreenLevelComplete);
        var t0 = g.Now;
        s.Open(true);
        Assert.True(s.IsOpen);
        Assert.True(s.content!.ActiveSelf);
        g.RunUntil(() => s.Opens == 1);
        Assert.InRange(g.Now - t0, openTime, openTime + 0.0015);
        Assert.All(s.content.Transform, c => Assert.Equal(Vector3.One, c.LocalScale));

        t0 = g.Now;
        s.Close(true);
        // The state flips at once, but the content stays in use until the close has finished,
        // which is why its active flag is checked only after the hook.
        Assert.False(s.IsOpen);
        g.RunUntil(() => s.Closes == 1);
        Assert.InRange(g.Now - t0, closeTime, closeTime + 0.0015);
        Assert.False(s.content.ActiveSelf);
        // The closing animation scales the children; the content's own scale must stay at one.
        Assert.Equal(Vector3.One, s.content.Transform.LocalScale);
    }

    /// <summary>
    /// The second `Open` finds the screen already open, so it neither counts nor replaces the
    /// stored callback. The first `Close` runs that callback and uses it up: the second `Close` and
    /// the later open and close add nothing to the list.
    /// </summary>
    [Fact]
    public void Opening_twice_keeps_the_first_close_callback_which_runs_after_each_close()
    {
        using var g = Game(_ => TestScreen.Make(UITypes.Custom, animate: false)).Started();
        var s = Screen(g, UITypes.Custom);
        var calls = new List<string>();
        s.Open(() => calls.Add("first"), true);
        s.Open(() => calls.Add("second"), true);
        Assert.Equal(1, s.Opens);
        s.Close(true);
        s.Close(true);
        Assert.Equal(new[] { "first" }, calls);
        s.Open(true);
        s.Close(false);
        Assert.Equal(new[] { "first" }, calls);    // the next open set no callback
    }

    [Fact]
    public void A_registry_call_reaches_every_screen_of_the_kind_in_registration_order()
    {
        using var g = Game(_ =>
        {
            TestScreen.Make(UITypes.ScreenLevelFailed, animate: false).Name = "a";
            TestScreen.Make(UITypes.ScreenLevelFailed, animate: false).Name = "b";
            TestScreen.Make(UITypes.ScreenLevelSelect, animate: false);
        }).Started();
        var ui = g.Game.UI;
        Assert.Equal(new[] { "a", "b" }, ui.GetUI(UITypes.ScreenLevelFailed).Select(s => s.Name));
        // Start-up may already have written entries, and the exact comparison below must see only
        // these two calls.
        g.Journal.Clear();
        ui.Open(UITypes.ScreenLevelFailed, null, true);
        ui.Close(UITypes.ScreenLevelFailed, true);
        // Only the first word of an entry is compared. Both screens open before either closes,
        // since a registry call goes through the whole kind before it returns.
        Assert.Equal(new[] { "open", "open", "close", "close" }, g.Journal.Select(e => e.Split(' ')[0]));
        Assert.False(ui.GetUIOnce(UITypes.ScreenLevelSelect)!.IsOpen);
        Assert.Null(ui.GetUIOnce(UITypes.InterfaceInGame));
        ui.Close(UITypes.InterfaceInGame, true);   // nothing registered: nothing happens
    }

    /// <summary>
    /// Disabling removes the screen at once, without a frame. Enabling it again and destroying it
    /// are both given one frame before the registry is read.
    /// </summary>
    [Fact]
    public void A_disabled_or_destroyed_screen_leaves_the_registry()
    {
        using var g = Game(_ => TestScreen.Make(UITypes.Custom, animate: false)).Started();
        var s = Screen(g, UITypes.Custom);
        s.GameObject.SetActive(false);
        Assert.Empty(g.Game.UI.GetUI(UITypes.Custom));
        s.GameObject.SetActive(true);
        g.Frames(1);
        Assert.Same(s, g.Game.UI.GetUIOnce(UITypes.Custom));
        Assert.Equal(2, s.Inits);     // once per enabling
        EngineObject.Destroy(s.GameObject);
        g.Frames(1);
        Assert.Empty(g.Game.UI.GetUI(UITypes.Custom));
    }

    [Fact]
    public void Start_up_opens_the_main_menu_and_the_show_on_start_screens_and_closes_the_rest()
    {
        using var g = Game(_ =>
        {
            TestScreen.Make(UITypes.ScreenMainMenu, animate: false);
            TestScreen.Make(UITypes.Custom, animate: false, showOnStart: true);
            // Its content starts active, so the inactive content checked at the end proves that
            // start-up really closed it.
            TestScreen.Make(UITypes.ScreenLevelComplete, animate: false, contentActive: true);
        }).Started();
        g.RunFor(0.6);
        Assert.True(Screen(g, UITypes.ScreenMainMenu).IsOpen);
        Assert.True(Screen(g, UITypes.Custom).IsOpen);
        var complete = Screen(g, UITypes.ScreenLevelComplete);
        Assert.False(complete.IsOpen);
        Assert.False(complete.content!.ActiveSelf);
    }

    /// <summary>
    /// The fade's start colour is the image's own colour with alpha 0 and its end colour is the
    /// image's colour unchanged, so 0.8 alpha fades to and from 0 while the red, green and blue
    /// stay.
    /// </summary>
    [Fact]
    public void Closing_starts_every_child_from_full_scale_and_the_content_image_fades_between_its_colours()
    {
        var color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        using var g = Game(_ => TestScreen.Make(UITypes.Custom, contentColor: color)).Started();
        g.StepSeconds = 0.001f;
        var s = Screen(g, UITypes.Custom);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), s.contentImgStartColor);
        Assert.Equal(color, s.contentImgEndColor);
        s.Open(true);
        g.RunUntil(() => s.Opens == 1);
        var img = s.content!.GetComponent<Image>()!;
        Assert.Equal(color, img.Color);
        // Leaves one part at 0.3, as a broken-off animation could. One 1 ms frame into the close
        // it must be above 0.9, so closing resets the scale instead of carrying on from where it
        // was.
        s.content.Transform.GetChild(1).LocalScale = new Vector3(0.3f);
        s.Close(true);
        g.Frames(1);
        Assert.All(s.content.Transform, c => Assert.True(c.LocalScale.X > 0.9f));
        g.RunUntil(() => s.Closes == 1);
        Assert.Equal(0f, img.Color.A, 3);
        Assert.All(s.content.Transform, c => Assert.Equal(Vector3.Zero, c.LocalScale));
    }

    /// <summary>
    /// The screen misses the start-up pass and must open by itself. The extra 0.1 s after the open
    /// hook would reveal a later step that overwrote the image's colour.
    /// </summary>
    [Fact]
    public void A_screen_made_after_start_up_takes_its_first_state_with_its_own_image_colours()
    {
        using var g = Game().Started();
        g.StepSeconds = 0.001f;
        var color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var s = TestScreen.Make(UITypes.Custom, showOnStart: true, contentColor: color);
        g.RunUntil(() => s.Opens == 1);
        g.RunFor(0.1);
        Assert.True(s.IsOpen);
        Assert.Equal(color, s.content!.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_during_a_close_animation_ends_open_with_the_close_hooks_run_once(bool animatedOpen)
    {
        using var g = Game(_ => TestScreen.Make(UITypes.InterfaceInGame)).Started();
        g.StepSeconds = 0.001f;
        var s = Screen(g, UITypes.InterfaceInGame);
        var closeCallbacks = 0;
        s.Open(() => closeCallbacks++, true);
        g.RunUntil(() => s.Opens == 1);
        s.Close(true);
        g.RunFor(0.1);
        s.Open(animatedOpen);
        // Checked before another frame runs: `Open` itself completes the interrupted close, with
        // its hook and callback, before it starts opening.
        Assert.Equal((1, 1), (s.Closes, closeCallbacks));
        // Long enough for the abandoned close to have ended, so a leftover step of it would hide
        // the content or count a second close.
        g.RunFor(1);
        Assert.True(s.IsOpen);
        Assert.True(s.content!.ActiveSelf);
        Assert.All(s.content.Transform, c => Assert.Equal(Vector3.One, c.LocalScale));
        Assert.Equal((2, 1, 1), (s.Opens, s.Closes, closeCallbacks));
    }

    /// <summary>
    /// The close comes 0.1 s into the opening. Running on for a second passes the time the opening
    /// would have finished, so `Opens` staying 0 shows that its pending hook was dropped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_during_an_open_animation_ends_closed_without_the_open_hook(bool animatedClose)
    {
        using var g = Game(_ => TestScreen.Make(UITypes.InterfaceInGame)).Started();
        g.StepSeconds = 0.001f;
        var s = Screen(g, UITypes.InterfaceInGame);
        s.Open(true);
        g.RunFor(0.1);
        s.Close(animatedClose);
        g.RunFor(1);
        Assert.False(s.IsOpen);
        Assert.False(s.content!.ActiveSelf);
        Assert.Equal((0, 1), (s.Opens, s.Closes));
    }

    [Fact]
    public void A_screen_without_content_logs_and_keeps_its_state()
    {
        using var g = Game(_ =>
        {
            var s = TestScreen.Make(UITypes.Custom, animate: false);
            // Cleared before start-up reaches the screen, so the error is logged during
            // initialisation. A later `Open` is then refused without changing the state or running
            // the hook.
            s.content = null;
        }).Started();
        var s = Screen(g, UITypes.Custom);
        Assert.True(g.Log.Has(LogKind.Error, "<color=red><b>GAME> </b></color>Нет ссылки на Content (корневой элемент ui панели)"));
        s.Open(true);
        Assert.False(s.IsOpen);
        Assert.Equal(0, s.Opens);
    }

    [Fact]
    public void An_open_without_animation_after_an_animated_close_shows_the_parts_whole()
    {
        using var g = Game(_ => TestScreen.Make(UITypes.Custom)).Started();
        var s = Screen(g, UITypes.Custom);
        s.Open(true);
        g.RunFor(0.5);
        s.Close(true);
        g.RunFor(0.5);
        // An animated close leaves the parts at scale zero. An open without animation has no steps
        // to grow them back, so it must set them to one itself, which is checked with no frame in
        // between.
        Assert.All(s.content!.Transform, c => Assert.Equal(Vector3.Zero, c.LocalScale));
        s.Open(false);
        Assert.All(s.content.Transform, c => Assert.Equal(Vector3.One, c.LocalScale));
        Assert.Equal(2, s.Opens);
    }
}
