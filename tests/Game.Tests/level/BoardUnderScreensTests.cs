/*
 * Plays a real level with the game's screens and feeds it synthetic touches to find out who
 * receives them, the interface or the board. Playing starts the game and waits for the board, Show
 * opens or closes a screen over it, and Drag and Spread send one-finger and two-finger gestures
 * frame by frame. The tests compare the camera's position and size before and after, together with
 * the level's lock_control and zoommed flags. Gestures that should be ignored are paired with ones
 * that do move the board, so an input that never arrived cannot pass as a blocked one.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;
using Veltrano.Quorvex.Tests.Screens;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>
/// Drags and pinches meant for the interface (a screen of the main scene over the level, a button
/// of the level's own interface) leave the board's camera where it is and taps unlocked.
/// </summary>
public sealed class BoardUnderScreensTests
{
    public enum Over { SettingsMenu, SkinPicker, LevelSelect }

    /// <summary>The game with its screens, level 3 in play.</summary>
    internal static (TestGame G, LevelController Level, Camera Cam) Playing()
    {
        var g = new LevelGame(screens: true).G.Started();
        g.RunFor(0.5);
        g.Play(3);
        var level = (LevelController)g.Game.Levels.Current!;
        // The level object exists before its board is ready, so the wait covers both the cells and
        // the camera control, from which the returned camera is taken.
        g.RunUntil(() => level.Board.Count > 0 && level.cameraControl!.inited);
        return (g, level, level.cameraControl!.camera!);
    }

    private static InputState Input => PresentationSystem.Current.Input;
    private static Vector2 Middle => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    /// <summary>
    /// For the settings menu and the skin picker the open flag has no effect, since their buttons
    /// only toggle: calls must alternate, and a second call with open set to true would close the
    /// screen again. The level select screen does follow the flag.
    /// </summary>
    private static void Show(TestGame g, Over over, bool open)
    {
        var panel = g.Screen<GameProcessWindow>(UITypes.InterfaceInGame);
        switch (over)
        {
            case Over.SettingsMenu: panel.OnBtnOpen_Menu(); break; // the panel's buttons toggle
            case Over.SkinPicker: panel.OnBtnOpen_Skins(); break;
            case Over.LevelSelect when open: g.Game.UI.Open(UITypes.ScreenLevelSelect, null, false); break;
            case Over.LevelSelect: g.Game.UI.Close(UITypes.ScreenLevelSelect, false); break;
        }
        g.RunFor(0.5);
    }

    /// <summary>
    /// Each touch phase gets a frame of its own, so the game sees the press, every move and the
    /// release separately. The finger ends at the start plus frames times step. The midway action
    /// runs before the move with index frames / 2; with 20 frames, that is after ten moves.
    /// </summary>
    private static void Drag(TestGame g, Vector2 from, Vector2 step, int frames, Action? midway = null)
    {
        Input.AddTouch(new Touch(0, TouchPhase.Began, from));
        g.Frames(1);
        var at = from;
        for (var i = 0; i < frames; i++)
        {
            if (i == frames / 2) midway?.Invoke();
            at += step;
            Input.AddTouch(new Touch(0, TouchPhase.Moved, at, step));
            g.Frames(1);
        }
        Input.AddTouch(new Touch(0, TouchPhase.Ended, at));
        g.Frames(1);
    }

    /// <summary>Two fingers 200 pixels apart around <paramref name="centre"/> spread by 120 pixels, as a forward wheel notch does.</summary>
    private static void Spread(TestGame g, Vector2 centre)
    {
        var half = new Vector2(100, 0);
        Input.AddTouch(new Touch(0, TouchPhase.Began, centre - half));
        Input.AddTouch(new Touch(1, TouchPhase.Began, centre + half));
        g.Frames(1);
        // Each finger goes from 100 to 160 pixels off the centre, hence the deltas of 60 outwards,
        // and the gap grows from 200 to 320.
        var wide = new Vector2(160, 0);
        Input.AddTouch(new Touch(0, TouchPhase.Moved, centre - wide, new Vector2(-60, 0)));
        Input.AddTouch(new Touch(1, TouchPhase.Moved, centre + wide, new Vector2(60, 0)));
        g.Frames(1);
        Input.AddTouch(new Touch(0, TouchPhase.Ended, centre - wide));
        Input.AddTouch(new Touch(1, TouchPhase.Ended, centre + wide));
        g.Frames(1);
    }

    [Theory]
    [InlineData(Over.SettingsMenu)]
    [InlineData(Over.SkinPicker)]
    [InlineData(Over.LevelSelect)]
    public void A_screen_over_the_board_takes_drags_and_pinches_and_the_board_moves_again_once_it_closes(Over over)
    {
        var (g, level, cam) = Playing();
        using var _ = g;
        Show(g, over, open: true);
        // Taken once the screen is open, so a camera change during the opening is not blamed on
        // the gestures.
        var at = cam.Transform.Position;
        var size = cam.OrthographicSize;

        Drag(g, Middle, new Vector2(30, 20), 10);
        Spread(g, Middle);
        // The extra time lets a camera movement that runs on after the gesture show itself before
        // the exact comparison.
        g.RunFor(0.6);
        Assert.Equal(at, cam.Transform.Position);
        Assert.Equal(size, cam.OrthographicSize);
        Assert.False(level.lock_control);
        Assert.False(level.cameraControl!.zoommed);

        Show(g, over, open: false);
        // If something still covered the middle, the next drag would be swallowed and the checks
        // after it would fail for the wrong reason.
        Assert.False(PresentationSystem.Current.Events.IsPointerOverCanvas(Middle)); // closed
        Drag(g, Middle, new Vector2(30, 20), 10);
        Assert.NotEqual(at, cam.Transform.Position);
        // A drag that reaches the board sets lock_control, which is what the earlier check found
        // unset while the screen was open.
        Assert.True(level.lock_control);
        Spread(g, Middle);
        Assert.True(level.cameraControl.zoommed);
    }

    [Fact]
    public void A_drag_that_began_on_the_board_stops_moving_it_when_a_screen_opens()
    {
        var (g, _, cam) = Playing();
        using var __ = g;
        var before = cam.Transform.Position;
        Vector3? atOpening = null;
        Drag(g, Middle, new Vector2(30, 0), 20, () =>
        {
            g.Game.UI.Open(UITypes.ScreenLevelSelect, null, false);
            // The position is noted in the same call that opens the screen, before the next move
            // is sent, so even the first of the ten remaining moves must have no effect.
            atOpening = cam.Transform.Position;
        });
        // The first half must have moved the board, or the equality below would prove nothing. Had
        // the action not run, atOpening would be null and that equality would fail.
        Assert.NotEqual(before, atOpening);
        Assert.Equal(atOpening, cam.Transform.Position);
    }

    [Fact]
    public void A_drag_or_a_pinch_that_began_on_a_button_of_the_level_leaves_the_board()
    {
        var (g, level, cam) = Playing();
        using var _ = g;
        var hint = EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "button-hint");
        var on = ((RectTransform)hint.Transform).ScreenRect.Center;
        // The drag that follows starts at the button's centre and travels 12 steps of 25 pixels,
        // 300 left and 300 up, so it spends most of its way off the button.
        var at = cam.Transform.Position;

        // off the button and up over the board
        Drag(g, on, new Vector2(-25, 25), 12);
        // Spread puts its fingers 100 pixels to either side of the centre, so a centre 100 to the
        // right sets the left one on the button and the other 200 pixels away. One finger on the
        // button is enough to keep the pinch from the board.
        Spread(g, on + new Vector2(100, 0)); // the left finger on the button
        g.RunFor(0.6);
        Assert.Equal(at, cam.Transform.Position);
        Assert.False(level.cameraControl!.zoommed);
        Assert.False(level.lock_control);

        // the same finger pressed beside the button moves the board
        Drag(g, on + new Vector2(-250, 250), new Vector2(-25, 25), 12);
        // Step and length match the first drag and only the starting point differs, so it is where
        // the finger went down that decides.
        Assert.NotEqual(at, cam.Transform.Position);
    }
}
