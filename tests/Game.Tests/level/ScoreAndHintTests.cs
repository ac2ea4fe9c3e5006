using Veltrano.Engine;
using Tweens = Veltrano.Tools.Tween.Tween;

namespace Veltrano.Quorvex.Tests.LevelPlay;

public sealed class ScoreAndHintTests : IDisposable
{
    private readonly LevelGame _g = new();

    public void Dispose() => _g.Dispose();

    private LevelController L => _g.Level;

    // a server with a computer to its right and one above, and a link; none stands in place
    private (Cell Server, Cell Right, Cell Up, Cell Link) Board()
    {
        _g.Board(4, 4);
        var server = _g.Place(1, 1, CellType.Server, "ru", rot: 1);
        var right = _g.Place(2, 1, CellType.Computer, "l", rot: 2);
        var up = _g.Place(1, 2, CellType.Computer, "d", rot: 1);
        var link = _g.Place(3, 3, CellType.Link, "ud", rot: 1);
        _g.Trace();
        return (server, right, up, link);
    }

    [Fact]
    public void Turns_cost_a_point_down_to_zero_and_a_computer_lit_first_time_gives_ten()
    {
        _g.AtLevel(1);
        var (_, right, _, link) = Board();
        _g.Level.Progress.ScoreClear();
        _g.Tap(link);
        _g.RunFor(0.3);
        Assert.Equal(0, _g.Score); // the level's score never goes below 0
        Assert.Equal(-1, L.score_total_in_level); // the board's own tells every turn
        _g.Tap(right);
        _g.Tap(right);
        _g.RunFor(0.3); // one completed turn: computer lit (+10), then the turn's point
        Assert.True(right.connected);
        Assert.Equal(9, _g.Score);
        Assert.Equal(8, L.score_total_in_level);
        _g.Tap(right);
        _g.RunFor(0.3);
        _g.Tap(right);
        _g.Tap(right);
        _g.Tap(right);
        _g.RunFor(0.3); // off and on again: no second reward
        Assert.Equal(7, _g.Score);
        Assert.Equal(6, L.score_total_in_level);
    }

    [Theory]
    // the best the board could give; the stars and crystals for its one computer lit by one turn (10 - 1)
    [InlineData(20, 1.35f, 3)]
    [InlineData(9, 3f, 3)]
    [InlineData(5, 3f, 3)]     // a score above the best counts as the best
    [InlineData(0, 3f, 3)]     // no best counts as 1
    public void A_won_board_pays_crystals_and_up_to_three_stars_for_its_score_against_its_best(int best, float stars, int crystals)
    {
        _g.AtLevel(1);
        _g.Board(4, 4);
        _g.Place(1, 1, CellType.Server, "r");
        var comp = _g.Place(2, 1, CellType.Computer, "l", rot: 3);
        _g.Trace();
        L.score_total_max_in_level = best;
        var moneyBefore = L.Data.money;
        _g.Tap(comp);
        _g.RunFor(0.3);
        Assert.True(L.win_lock_control);
        Assert.Equal(crystals, L.cryst_collected);
        Assert.Equal(moneyBefore + crystals, L.Data.money);
        Assert.True(L.Data.completed);
        Assert.Equal(stars, L.Data.stars, 4);
        Assert.Equal(crystals.ToString(), L.ScoreCrystalsEnd!.Value); // in decimal, without a sign
        _g.RunFor(1);
        Assert.True(L.menuComplete!.IsOpen);
        Assert.Equal(crystals.ToString(), L.menuComplete.textCollecnedCnt!.Value);
    }

    [Fact]
    public void Computers_a_new_board_reaches_before_any_turn_score_in_the_level_and_the_board_and_a_restart_keeps_the_level_s_score()
    {
        using var g = new LevelGame(seed: 3);
        g.AtLevel(10);
        int Reached() => g.Cells().Count(c => c.cellType == CellType.Computer && c.connected);
        Assert.True(g.Game.Config.GameConfig.GAMEPLAY_CLEAR_SCORE_ON_START_LEVEL); // carried, consulted by nothing
        var first = 10 * Reached();
        Assert.True(first > 0);
        Assert.Equal(first, g.Score);
        Assert.Equal(first, g.Level.score_total_in_level);
        g.Game.Levels.LoadCurrent(null);
        g.G.RunUntil(() => !g.Game.Levels.IsLoading && g.Level.Board.Count > 0);
        g.RunFor(0.5);
        Assert.Equal(first + 10 * Reached(), g.Score);
        Assert.Equal(10 * Reached(), g.Level.score_total_in_level);
    }

    [Fact]
    public void A_hint_turns_a_server_or_computer_into_place_for_one_crystal_and_none_is_given_without_money()
    {
        _g.AtLevel(1, money: 1);
        var (server, right, up, link) = Board();
        L.OnButtonHint();
        var fixedOnes = new[] { server, right, up }.Count(c => c.RotIsCorrected());
        Assert.Equal(1, fixedOnes);
        Assert.False(link.RotIsCorrected());
        Assert.Equal(0, _g.Money);
        var saved = new GameData();
        saved.Load();
        Assert.Equal(0, saved.GAMEPLAY_USER_MONEY);

        L.OnButtonHint();
        Assert.Equal(1, new[] { server, right, up }.Count(c => c.RotIsCorrected()));
    }

    [Fact]
    public void Hints_fix_links_only_when_servers_and_computers_stand_right_and_ignore_the_locks()
    {
        _g.AtLevel(1, money: 5);
        var (server, right, up, link) = Board();
        foreach (var c in new[] { server, right, up }) c.cur_rot_id = c.correct_rot_id;
        L.lock_control = true;
        L.win_lock_control = true;
        L.OnButtonHint();
        Assert.True(link.RotIsCorrected());
        Assert.Equal(4, _g.Money);
        // the hint's turns finish in one animation, which traces once
        Assert.True(Tweens.TweenIsActive(link.tw_id));
    }

    [Fact]
    public void A_hint_once_the_board_is_won_turns_nothing_and_costs_nothing()
    {
        // the win's light wave runs before the complete screen covers the board: the hint key and
        // button still reach the level then, and a link off the network is still out of place
        _g.AtLevel(1, money: 2);
        _g.Board(4, 4);
        _g.Place(1, 1, CellType.Server, "r");
        var comp = _g.Place(2, 1, CellType.Computer, "l", rot: 3);
        var link = _g.Place(3, 3, CellType.Link, "ud", rot: 1);
        _g.Trace();
        _g.Tap(comp);
        _g.RunFor(0.3);
        Assert.True(L.Puzzle.IsWon);
        var money = _g.Money;
        L.OnButtonHint();
        _g.RunFor(0.3);
        Assert.False(link.RotIsCorrected());
        Assert.Equal(money, _g.Money);
    }

    [Fact]
    public void A_hint_on_a_board_in_place_says_all_ok_and_costs_nothing()
    {
        _g.AtLevel(1, money: 2);
        var cells = Board();
        foreach (var c in new[] { cells.Server, cells.Right, cells.Up, cells.Link }) c.cur_rot_id = c.correct_rot_id;
        L.OnButtonHint();
        Assert.True(_g.G.Log.Has(LogKind.Info, "All ok"));
        Assert.Equal(2, _g.Money);
    }

    [Fact]
    public void The_hint_button_is_a_tap_on_the_level_interface()
    {
        _g.AtLevel(1, money: 1);
        var button = EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "button-hint");
        var misplaced = _g.Cells().Count(c => !c.RotIsCorrected());
        _g.Tap(_g.ScreenOf(button.GameObject));
        Assert.Equal(misplaced - 1, _g.Cells().Count(c => !c.RotIsCorrected()));
        Assert.Equal(0, _g.Money);
    }

    [Fact]
    public void The_rewarded_crystals_offer_is_not_made_on_a_desktop_where_no_video_plays()
    {
        // a video that pays at once would be crystals for nothing (the paying offer is tested as on a phone)
        _g.AtLevel(7, money: 1);
        Assert.Equal("+9", L.AddMoneyText!.Value);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), b => b.GameObject.Name == "button-crystals");
        Assert.Equal(1, _g.Money);
    }
}
