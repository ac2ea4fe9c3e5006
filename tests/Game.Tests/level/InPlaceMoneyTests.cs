using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>The crystals of boards won and left in place: what the panel shows is what is saved, and nothing a win gathered is lost.</summary>
public sealed class InPlaceMoneyTests : IDisposable
{
    private readonly LevelGame _g = new(seed: 11, screens: true);

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;
    private GameProcessWindow Panel => (GameProcessWindow)_g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!;

    private static GameData Saved()
    {
        var d = new GameData();
        d.Load();
        return d;
    }

    // beside the main scene's complete card the level's board buttons are not shown: their handlers
    // are the way to a board in place (as the player bot's in-place mode takes it)
    private void Press(string button)
    {
        if (button is "button-next" or "button-repeat")
        {
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), x => x.GameObject.Name == button);
            if (button == "button-next") L.OnButtonNextLevel();
            else L.OnButtonRepeatLevel();
            _g.Frames(1);
            return;
        }
        var b = EngineObject.FindObjectsOfType<Button>().First(x => x.GameObject.Name == button && x.IsInteractable());
        _g.Tap(_g.ScreenOf(b.GameObject));
    }

    // wins the board in play; the crystals it gathered
    private int Win()
    {
        _g.SolveByTaps();
        Assert.True(L.win_lock_control);
        _g.RunFor(1.0);
        Assert.True(L.menuComplete!.IsOpen);
        return L.cryst_collected;
    }

    [Theory]
    [InlineData("button-next")]
    [InlineData("button-repeat")]
    public void Crystals_of_boards_left_in_place_are_saved_as_the_panel_shows_them_and_survive_a_restart(string button)
    {
        _g.AtLevel(3, money: 2);
        _g.Game.Config.GameSetup.Save();
        _g.G.RunUntil(() => Panel.IsOpen);
        var balance = 2;
        for (var board = 0; board < 2; board++)
        {
            balance += Win();
            Press(button);
            _g.RunFor(2.0); // zoomed out, the new board made, zoomed back in
            Assert.True(Panel.IsOpen);
            Assert.False(L.win_lock_control);
            // the panel's balance is the saved one, and the level holds nothing more to pay
            Assert.Equal(balance.ToString(), Panel.textMoneyValue!.Value);
            Assert.Equal(balance, Saved().GAMEPLAY_USER_MONEY);
            Assert.Equal(0, L.Data.money);
            Assert.Equal(0, new LevelData(3).money);
            // the level counter names the level the board plays under, which the store keeps as won and last played
            Assert.Equal("3", Panel.textLvlValue!.Value);
            Assert.Equal(3, Saved().GAMEPLAY_LEVEL_LASTPLAYED);
            Assert.True(new LevelData(3).completed);
        }

        Panel.OnBtnOpen_Menu();
        _g.RunFor(0.5);
        Press("btn-restart");
        _g.G.RunUntil(() => !_g.Game.Levels.IsLoading && Panel.IsOpen);
        _g.RunFor(0.5);
        Assert.Equal(balance, _g.Money);
        Assert.Equal(balance, Saved().GAMEPLAY_USER_MONEY);
        Assert.Equal(balance.ToString(), Panel.textMoneyValue!.Value);
    }

    [Fact]
    public void Crystals_won_in_place_and_then_collected_are_paid_once_each()
    {
        _g.AtLevel(3, money: 0);
        _g.G.RunUntil(() => Panel.IsOpen);
        var first = Win();
        Press("button-next");
        _g.RunFor(1.5);
        var second = Win();
        _g.RunFor(2.5); // the collect button pops in last
        Press("btn-collect");
        _g.G.RunUntil(() => !_g.Game.Levels.IsLoading && _g.Game.Levels.CurrentNumber == 4);
        Assert.Equal(first + second, Saved().GAMEPLAY_USER_MONEY);
    }
}
