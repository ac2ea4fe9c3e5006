/*
 * Drives the level select screen inside a running game built by ScreensGame.Make. The tests that
 * need opened or completed levels write to the level records first, then call Open, which shows
 * the window and lets half a second of game time pass before the cells are read. Cells are checked
 * through rowListGo, where index 0 is level 1, and through named children found with Part. Taps
 * and drags go in as touches, with a frame run after each change so that the game reacts before
 * the next one.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

public class LevelSelectTests
{
    /// <summary>
    /// Fetches the window by kind, opens that kind through the UI and runs the game for half a
    /// second, so callers see the list after the opening and not in the frame of the request.
    /// </summary>
    private static LevelSelectWindow Open(TestGame g)
    {
        var w = g.Screen<LevelSelectWindow>(UITypes.ScreenLevelSelect);
        g.Game.UI.Open(UITypes.ScreenLevelSelect, null, true);
        g.RunFor(0.5);
        return w;
    }

    /// <summary>
    /// The path is a chain of child names separated by slashes, relative to the cell. A wrong name
    /// gives null, which surfaces at the caller's next member access.
    /// </summary>
    private static Transform Part(GameObject cell, string path) => cell.Transform.Find(path)!;

    [Theory]
    [InlineData(30)]
    [InlineData(100)]
    public void The_list_holds_one_cell_per_level_in_order_however_often_it_opens(int levels)
    {
        using var g = ScreensGame.Make(levels);
        var w = Open(g);
        for (var round = 0; round < 3; round++)
        {
            // In the first round this closes the window opened above the loop, so all three rounds
            // test a reopening.
            w.Close(false);
            g.Frames(2);
            w = Open(g);
            // The list and the scene are counted separately: cells added twice would show in the
            // first count, old cells left visible under the container in the second. Inactive
            // children are not counted.
            Assert.Equal(levels, w.rowListGo.Count);
            Assert.Equal(levels, w.CellContainer!.Cast<Transform>().Count(t => t.GameObject.ActiveSelf));
            for (var n = 1; n <= levels; n++) Assert.Equal("Cell " + n, w.rowListGo[n - 1].Name);
        }
        // a hundred levels make the list taller than the screen: it scrolls to its last row
        Assert.Equal(levels > 40, w.scroll!.MaxOffset > 0);
    }

    [Fact]
    public void Open_completed_and_locked_levels_show_their_own_faces()
    {
        using var g = ScreensGame.Make(10);
        var levels = g.Game.Levels;
        var done = levels.LevelData(1);
        done.completed = done.opened = true;
        done.stars = 0;           // counts as three full stars
        done.score = 120;
        // One and a half stars checks a partly filled star, and the score is left alone so that
        // the text below must stay empty.
        var half = levels.LevelData(2);
        half.completed = half.opened = true;
        half.stars = 1.5f;
        var open = levels.LevelData(3);
        open.opened = true;
        open.stars = 2f;          // filled too, but not shown: the level is not completed
        var w = Open(g);

        var c1 = w.rowListGo[0];
        Assert.True(Part(c1, "Normal").GameObject.ActiveSelf);
        Assert.False(Part(c1, "Lock").GameObject.ActiveSelf);
        Assert.True(Part(c1, "Normal/ImageBottom").GameObject.ActiveSelf);
        // Compares the sprite by reference with the window's own field, so an equal-looking copy
        // would not pass.
        Assert.Same(w.ImageCompleted, Part(c1, "Normal/Button").GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal("1", Part(c1, "Normal/TextLevel").GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("120", Part(c1, "Normal/TextScore").GameObject.GetComponent<Text>()!.Value);
        foreach (var s in new[] { "Star1", "Star2", "Star3" })
            Assert.Equal(1f, Part(c1, "Normal/ImageBottom/" + s).GameObject.GetComponent<Image>()!.FillAmount);

        var c2 = w.rowListGo[1];
        // Each star takes its share of 1.5 in turn: the first is full at 1, the second gets the
        // remaining 0.5, the third 0.
        Assert.Equal(new[] { 1f, 0.5f, 0f }, new[] { "Star1", "Star2", "Star3" }.Select(s => Part(c2, "Normal/ImageBottom/" + s).GameObject.GetComponent<Image>()!.FillAmount));
        Assert.Equal("", Part(c2, "Normal/TextScore").GameObject.GetComponent<Text>()!.Value);

        var c3 = w.rowListGo[2];
        Assert.True(Part(c3, "Normal").GameObject.ActiveSelf);
        Assert.False(Part(c3, "Normal/ImageBottom").GameObject.ActiveSelf);
        Assert.Same(w.ImagePlayed, Part(c3, "Normal/Button").GameObject.GetComponent<Image>()!.Sprite);

        // The setup did not touch level 4, so it shows the locked face.
        var c4 = w.rowListGo[3];
        Assert.False(Part(c4, "Normal").GameObject.ActiveSelf);
        Assert.True(Part(c4, "Lock").GameObject.ActiveSelf);
        Assert.Equal("4", Part(c4, "Lock/TextLevel").GameObject.GetComponent<Text>()!.Value); // a locked level still shows its number

        // an open level plays when tapped; a locked one does nothing
        g.Tap(Part(c4, "Lock"));
        // Tap has already run two frames by now, so a load started by the locked cell would show
        // here.
        Assert.False(levels.IsLoading);
        g.Tap(Part(c3, "Normal/Button"));
        Assert.True(levels.IsLoading);
        // Loading spans frames, so the number is read only once it has ended. Index 2 in the list
        // must lead to level 3.
        g.RunUntil(() => !levels.IsLoading);
        Assert.Equal(3, levels.CurrentNumber);
        Assert.False(w.IsOpen);
    }

    /// <summary>
    /// Each condition is switched off on its own: score 0 with scores shown gives an empty text and
    /// not "0", and 55 with scores hidden gives an empty text too.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "")]
    [InlineData(true, 55, "55")]
    [InlineData(false, 55, "")]
    public void A_cell_shows_a_score_above_0_only_when_scores_are_shown(bool showScore, int score, string text) =>
        Assert.Equal(text, LevelSelectWindow.ScoreText(showScore, score));

    [Fact]
    public void A_drag_over_the_list_scrolls_it_and_does_not_start_the_level_it_ends_on()
    {
        using var g = ScreensGame.Make(100);
        var levels = g.Game.Levels;
        // Level 1 must be open, or its button would load nothing in any case and the check after
        // the drag would prove nothing.
        levels.LevelData(1).opened = true;
        var w = Open(g);
        var button = (RectTransform)Part(w.rowListGo[0], "Normal/Button");
        var at = button.ScreenRect.Center;
        var input = PresentationSystem.Current.Input;
        input.AddTouch(new Touch(0, TouchPhase.Began, at));
        g.Frames(1);
        // Ten moves of 8 take the finger 80 away from where it went down.
        for (var i = 1; i <= 10; i++)
        {
            input.AddTouch(new Touch(0, TouchPhase.Moved, at + new System.Numerics.Vector2(0, 8 * i), new System.Numerics.Vector2(0, 8)));
            g.Frames(1);
        }
        // Ten moves of -8 bring it back from 80 to 0. The finger is then lifted exactly where it
        // landed, over the button, so only the path between tells this drag from a tap.
        for (var i = 9; i >= 0; i--)
        {
            input.AddTouch(new Touch(0, TouchPhase.Moved, at + new System.Numerics.Vector2(0, 8 * i), new System.Numerics.Vector2(0, -8)));
            g.Frames(1);
        }
        input.AddTouch(new Touch(0, TouchPhase.Ended, at));
        g.Frames(1);
        Assert.False(levels.IsLoading);
        // End puts the list at its last row, which also leaves room for the upward scroll tested
        // next.
        g.Key(KeyCode.End);
        Assert.Equal(w.scroll!.MaxOffset, w.scroll.Offset, 1);
        // the wheel turned forward (two fingers spreading, as the desktop's pointer emulation makes it) scrolls back up
        var centre = ((RectTransform)w.scroll.viewport!.Transform).ScreenRect.Center;
        // The fingers start 100 to each side of the centre, 200 apart. Each then moves 30
        // outwards, which makes 260.
        var half = new System.Numerics.Vector2(100, 0);
        input.AddTouch(new Touch(0, TouchPhase.Began, centre - half));
        input.AddTouch(new Touch(1, TouchPhase.Began, centre + half));
        g.Frames(1);
        // Read after both fingers are down, so that only the spreading counts.
        var before = w.scroll.Offset;
        var shift = new System.Numerics.Vector2(30, 0);
        input.AddTouch(new Touch(0, TouchPhase.Moved, centre - half - shift, -shift));
        input.AddTouch(new Touch(1, TouchPhase.Moved, centre + half + shift, shift));
        g.Frames(1);
        Assert.True(w.scroll.Offset < before);
        input.AddTouch(new Touch(0, TouchPhase.Ended, centre - half - shift));
        input.AddTouch(new Touch(1, TouchPhase.Ended, centre + half + shift));
        g.Frames(1);
    }
}
