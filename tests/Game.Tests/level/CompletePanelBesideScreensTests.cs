namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>With the main scene's complete screen, the level's complete panel adds only its board buttons.</summary>
public sealed class CompletePanelBesideScreensTests
{
    [Fact]
    public void Beside_the_main_scene_s_complete_screen_the_level_panel_never_shows_its_collect_card()
    {
        var (g, level, _) = BoardUnderScreensTests.Playing();
        using var __ = g;
        var card = level.menuComplete!.CollectGroup!;
        foreach (var c in level.GetAllCells())
            while (!c.RotIsCorrected()) c.Rot();
        level.RefreshLogic(); // the win
        var shown = false;
        for (var i = 0; i < 90; i++)
        {
            g.Frames(1);
            shown |= card.ActiveInHierarchy;
        }
        Assert.True(level.menuComplete.IsOpen);
        Assert.False(shown);
    }
}
