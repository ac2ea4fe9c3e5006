/*
 * Plays a level in a test game and checks how its progress header changes score and money, what it
 * returns, what it stores and what it announces. Fixture starts the game, sets the score and
 * balance, subscribes to both change events and runs frames until level 1 has loaded. Loading
 * announces values itself, so tests that count later events clear the lists first. Level money
 * stays apart from the user's balance until it is collected.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class ProgressHeaderTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the game is already started when
        /// the constructor reaches its config and levels.
        /// </summary>
        public readonly TestGame G = new TestGame(levelScenes: 2, buildLevel: (_, _) => new GameObject("[Level]").AddComponent<ProbeLevel>()).Started();
        public readonly List<int> Scores = new(), Money = new();

        /// <summary>
        /// Score and balance must be set, and the handlers attached, before Load; otherwise the
        /// values announced at level start would be wrong or missed.
        /// </summary>
        public Fixture(int score = 0, int balance = 0)
        {
            G.Game.Config.GameSetup.GAMEPLAY_USER_MONEY = balance;
            G.Game.Levels.LevelData(1).score = score;
            G.Game.Levels.OnScoreChanged += Scores.Add;
            G.Game.Levels.OnMoneyChanged += Money.Add;
            var done = false;
            G.Game.Levels.Load(1, () => done = true);
            // Load reports completion through its callback, so frames are run until the flag turns
            // true. Before that, the properties below could find no current level.
            G.RunUntil(() => done);
        }

        public GameManager GM => G.Game;
        public LevelProgressHeader P => G.Game.Levels.Current!.Progress;
        public LevelData Data => G.Game.Levels.Current!.Data;
        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Removing stops at 0 (3 - 5 gives 0), but a negative removal raises the score: 3 - (-2) = 5.
    /// Adding a negative amount is ignored, so 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData("ScoreRemove", 5, 3, 0)]
    [InlineData("ScoreRemove", -2, 3, 5)]
    [InlineData("ScoreRemove", 0, 3, 3)]
    [InlineData("ScoreAdd", -2, 3, 3)]
    [InlineData("ScoreAdd", 0, 3, 3)]
    [InlineData("ScoreAdd", 4, 3, 7)]
    public void Score_changes_follow_their_rules(string op, int amount, int start, int expected)
    {
        using var f = new Fixture(score: start);
        f.Scores.Clear();
        var result = op == "ScoreAdd" ? f.P.ScoreAdd(amount) : f.P.ScoreRemove(amount);
        Assert.Equal(expected, result);
        Assert.Equal(expected, f.Data.score);
        // An amount that leaves the score as it was must raise no event; a real change raises
        // exactly one, carrying the new score.
        Assert.Equal(expected == start ? Array.Empty<int>() : new[] { expected }, f.Scores);
    }

    /// <summary>
    /// A spend is all or nothing: 10 from 10 leaves 0 and is saved, while 10 from 9 is refused and
    /// returns the untouched 9. Zero and negative spends are refused as well.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, true)]
    [InlineData(10, 9, 9, false)]
    [InlineData(10, 0, 0, false)]
    [InlineData(0, 5, 5, false)]
    [InlineData(-3, 5, 5, false)]
    public void Spending_takes_from_the_saved_balance_and_never_below_zero(int spend, int balance, int expected, bool saved)
    {
        using var f = new Fixture(balance: balance);
        // The fixture sets the balance in memory only. Writing it out gives a known stored text to
        // compare with after the spend.
        f.GM.Config.GameSetup.Save();
        var storedBefore = Prefs.GetString("Veltrano.Quorvex.DataModel.GameData");
        f.Money.Clear();
        Assert.Equal(expected, f.P.MoneyRemove(spend));
        Assert.Equal(expected, f.GM.Config.GameSetup.GAMEPLAY_USER_MONEY);
        // A separate GameData reads the store, so this sees what was written and not the object
        // the game holds.
        var stored = new GameData();
        stored.Load();
        Assert.Equal(saved ? expected : balance, stored.GAMEPLAY_USER_MONEY);
        Assert.Equal(saved, storedBefore != Prefs.GetString("Veltrano.Quorvex.DataModel.GameData"));
        Assert.Equal(saved ? new[] { expected } : Array.Empty<int>(), f.Money);
    }

    [Fact]
    public void Level_money_is_announced_as_the_balance_to_be_while_the_stored_balance_stays()
    {
        using var f = new Fixture(balance: 100);
        f.Money.Clear();
        Assert.Equal(7, f.P.MoneyAdd(7));
        Assert.Equal(7, f.P.MoneyAdd(-1));
        // The one event carries the saved balance plus the level's money, 100 + 7 = 107. Adding -1
        // changes nothing and so announces nothing.
        Assert.Equal(new[] { 107 }, f.Money);
        Assert.Equal(100, f.GM.Config.GameSetup.GAMEPLAY_USER_MONEY);
        f.P.MoneyClear();
        Assert.Equal(0, f.Data.money);
        // With the level money back at 0 the announced sum falls to 100 + 0.
        Assert.Equal(100, f.Money[^1]);
        f.P.ScoreAdd(4);
        f.P.ScoreClear();
        Assert.Equal(0, f.Data.score);
    }

    [Theory]
    [InlineData(7, 1, 107)]
    [InlineData(7, 3, 121)]   // the multiplied amount replaces the plain one
    [InlineData(0, 3, 100)]
    public void Collecting_credits_the_level_money_once_saves_it_and_announces_the_saved_balance(int money, int multiplier, int expected)
    {
        using var f = new Fixture(balance: 100);
        f.P.MoneyAdd(money);
        f.Money.Clear();
        // The return value is the credited amount: 7 with multiplier 3 pays 21, taking the balance
        // from 100 to 121.
        Assert.Equal(expected - 100, f.P.MoneyCollect(multiplier));
        Assert.Equal(0, f.P.MoneyCollect(multiplier)); // nothing left to pay twice
        Assert.Equal(expected, f.GM.Config.GameSetup.GAMEPLAY_USER_MONEY);
        var stored = new GameData();
        stored.Load();
        Assert.Equal(expected, stored.GAMEPLAY_USER_MONEY);
        Assert.Equal(0, f.Data.money);
        // A new LevelData reads level 1 from the store, so money left there after being paid out
        // would show up here.
        Assert.Equal(0, new LevelData(1).money);
        // The second collect pays 0 but still announces the balance, hence two equal entries.
        Assert.Equal(new[] { expected, expected }, f.Money);
    }

    [Fact]
    public void Starting_a_level_resets_its_money_keeps_its_score_and_announces_both()
    {
        using var f = new Fixture(score: 12, balance: 30);
        // the header works on the manager's own record of the level, not a copy
        Assert.Same(f.GM.Levels.LevelData(1), f.P.levelData);
        Assert.Same(f.GM.Levels.Current, f.P.level);
        // Nothing was cleared after the fixture was built, so these lists hold what loading
        // announced: one event for money and one for score.
        Assert.Equal(new[] { 30 }, f.Money);
        Assert.Equal(new[] { 12 }, f.Scores);
        f.P.MoneyAdd(5);
        f.P.ScoreAdd(3);
        var done = false;
        f.G.Game.Levels.LoadCurrent(() => done = true);
        f.G.RunUntil(() => done);
        // Reloading drops the 5 earned in the level but keeps the score, 12 + 3 = 15.
        Assert.Equal(0, f.Data.money);
        Assert.Equal(15, f.Data.score);
    }

    [Fact]
    public void A_header_whose_level_is_gone_warns_directly_and_changes_nothing()
    {
        using var f = new Fixture(score: 3, balance: 10);
        // The header is kept in a local so that the calls below reach the one whose level has been
        // destroyed.
        var p = f.P;
        EngineObject.Destroy(f.G.Game.Levels.Current!.GameObject);
        f.G.Frames(1);
        // With the warning switch off, lines written through the configured logger would be
        // dropped; the ones counted at the end must bypass it.
        f.G.Game.Config.GameConfig.LOG_SHOW_WARNING = false;
        Assert.Equal(0, p.ScoreAdd(5));
        Assert.Equal(0, p.MoneyRemove(5));
        // Money is put in by hand so that a result of 0 from MoneyCollect means refusal and not an
        // empty amount. The 4 must then still be there.
        f.Data.money = 4;
        Assert.Equal(0, p.MoneyCollect());
        Assert.Equal(4, f.Data.money);
        Assert.Equal(3, f.Data.score);
        Assert.Equal(10, f.GM.Config.GameSetup.GAMEPLAY_USER_MONEY);
        // Three refused calls, ScoreAdd, MoneyRemove and MoneyCollect, give three warnings with
        // this exact text.
        Assert.Equal(3, f.G.Log.Of(LogKind.Warning).Count(t => t == "Уровень не инициализирован"));
    }
}
