using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>The level scene's complete panel on its own (no complete screen in the main scene): its collect buttons pay once per opening.</summary>
public sealed class CompletePanelCollectTests
{
    private static int Saved()
    {
        var d = new GameData();
        d.Load();
        return d.GAMEPLAY_USER_MONEY;
    }

    [Theory]
    [InlineData("x1", 1)]
    [InlineData("x3", 3)]       // ads are off on the desktop: the video's reward comes at once
    [InlineData("cancel", 1)]
    public void Whatever_mix_of_buttons_and_ad_answers_arrives_an_opening_pays_once(string first, int multiplier)
    {
        using var g = new LevelGame();
        g.AtLevel(1, money: 10);
        for (var level = 1; level <= 2; level++)
        {
            var panel = g.Level.menuComplete!;
            g.SolveByTaps();
            g.RunFor(1.0);
            Assert.True(panel.IsOpen);
            var before = g.Money;
            var crystals = g.Level.Data.money;
            Assert.True(crystals >= 3);
            switch (first)
            {
                case "x1": panel.OnBtnCollect(); break;
                case "x3": panel.OnBtnCollectRewarded(); break;
                default: panel.OnRevCancel(); break;
            }
            panel.OnBtnCollect();
            panel.OnRewOk();
            panel.OnRevCancel();
            panel.OnBtnCollectRewarded();
            Assert.Equal(before + crystals * multiplier, g.Money);
            Assert.Equal(before + crystals * multiplier, Saved());
            // the next level's win opens the panel anew, and it pays again
            g.G.RunUntil(() => !g.Game.Levels.IsLoading && g.Game.Levels.CurrentNumber == level + 1 && g.Level.Board.Count > 0);
            g.RunFor(0.5);
        }
    }
}
