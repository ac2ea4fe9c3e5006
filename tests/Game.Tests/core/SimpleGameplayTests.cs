/*
 * Runs the demonstration level inside a real game and checks what it draws and how it reacts to
 * its keys. Running starts the game and loads level 2, Press feeds in one key and steps one frame,
 * and the tests then read the draw list, the screens and the level manager.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class SimpleGameplayTests
{
    /// <summary>
    /// The three screens are added to the main scene because the key test looks them up, and
    /// animation is off so their state can be checked after one frame. The caller takes over the
    /// game and must dispose it.
    /// </summary>
    private static (TestGame g, SimpleGameplay level) Running()
    {
        var g = new TestGame(levelScenes: 2, mainExtras: _ =>
        {
            TestScreen.Make(UITypes.ScreenLevelComplete, animate: false);
            TestScreen.Make(UITypes.ScreenLevelFailed, animate: false);
            TestScreen.Make(UITypes.InterfaceInGame, animate: false);
        }).Started();
        var done = false;
        g.Game.Levels.Load(2, () => done = true);
        g.RunUntil(() => done);
        return (g, (SimpleGameplay)g.Game.Levels.Current!);
    }

    private static void Press(TestGame g, KeyCode key)
    {
        PresentationSystem.Current.Input.TapKey(key);
        g.Frames(1);
    }

    [Fact]
    public void Its_labels_are_drawn_every_frame()
    {
        var (g, _) = Running();
        using var _ = g;
        // Set before the frame that draws, so the labels are laid out for this size; the last one
        // is expected at 930, which is 30 less than the height.
        PresentationSystem.Current.SetScreen(540, 960);
        g.Frames(1);
        var labels = PresentationSystem.Current.DrawList.Labels.Span.ToArray();
        Assert.Equal(new[]
        {
            ("LEVEL: 2", 10f, 10f), ("Press key: 'C' to Complete level", 10f, 30f), ("'F' to Failed level", 78f, 45f),
            ("'R' to Restart level", 78f, 60f), ("Create custom class. This is simple Demo level logic.", 10f, 930f),
        }, labels.Select(l => (l.Text, l.Rect.X, l.Rect.Y)));
        Assert.Equal(11, labels[^1].FontSize);
    }

    [Fact]
    public void Keys_C_F_and_R_complete_fail_and_restart_the_level()
    {
        var (g, level) = Running();
        using var _ = g;
        var ui = g.Game.UI;
        Press(g, KeyCode.C);
        // A new LevelData is built for level 2, so the flag cannot come from the running level's
        // own data object.
        Assert.True(new LevelData(2).completed);
        Assert.True(ui.GetUIOnce(UITypes.ScreenLevelComplete)!.IsOpen);
        Assert.True(g.Log.Has(LogKind.Warning, "<color=yellow><b>GAME> </b></color>Создайте класс с логикой уровня и сделайте его наследником от Level"));

        Press(g, KeyCode.F);
        Assert.True(ui.GetUIOnce(UITypes.ScreenLevelFailed)!.IsOpen);
        Assert.False(ui.GetUIOnce(UITypes.InterfaceInGame)!.IsOpen);

        Press(g, KeyCode.R);
        // The restart spans several frames, so loading is still under way after the key's frame.
        // Once it ends, the old level object is destroyed and a different one carries the same
        // number.
        Assert.True(g.Game.Levels.IsLoading);
        g.RunUntil(() => !g.Game.Levels.IsLoading);
        Assert.True(level.IsDestroyed);
        var again = Assert.IsType<SimpleGameplay>(g.Game.Levels.Current);
        Assert.Equal(2, again.Data.number);
        Assert.False(ui.GetUIOnce(UITypes.ScreenLevelFailed)!.IsOpen);
    }
}
