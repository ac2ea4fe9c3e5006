using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The running level's score and money: checks that the level still runs, changes its record or
/// the player's balance, and announces the change through the level manager.
/// </summary>
public sealed class LevelProgressHeader
{
    public readonly string MES_ERROR_NOT_INIT;
    /// <summary>The running level; once it has gone, every operation only warns.</summary>
    public readonly Level level;
    /// <summary>The running level's record (score and level money).</summary>
    public readonly LevelData levelData;
    public GameManager Game { get; }

    public LevelProgressHeader(Level level, LevelData levelData, GameManager gameManager)
    {
        MES_ERROR_NOT_INIT = "Уровень не инициализирован";
        this.level = level;
        this.levelData = levelData;
        Game = gameManager;
        levelData.money = 0;
        Levels?.OnMoneyChanged?.Invoke(Balance);
        Levels?.OnScoreChanged?.Invoke(levelData.score);
    }

    private LevelsHeader? Levels => Game.IsAlive() ? Game.Levels : null;
    private GameData? Setup => Game.IsAlive() ? Game.Config?.GameSetup : null;
    private int Balance => Setup?.GAMEPLAY_USER_MONEY ?? 0;

    private bool Running()
    {
        if (level.IsAlive()) return true;
        EngineLog.Warning(MES_ERROR_NOT_INIT);
        return false;
    }

    public int ScoreAdd(int score)
    {
        if (!Running()) return 0;
        if (score <= 0) return levelData.score;
        levelData.score += score;
        Levels?.OnScoreChanged?.Invoke(levelData.score);
        return levelData.score;
    }

    public int ScoreRemove(int score)
    {
        if (!Running()) return 0;
        if (score == 0) return levelData.score;
        levelData.score = Math.Max(0, levelData.score - score);
        Levels?.OnScoreChanged?.Invoke(levelData.score);
        return levelData.score;
    }

    public void ScoreClear()
    {
        if (!Running()) return;
        levelData.score = 0;
        Levels?.OnScoreChanged?.Invoke(0);
    }

    public int MoneyAdd(int money)
    {
        if (!Running()) return 0;
        if (money <= 0) return levelData.money;
        levelData.money += money;
        // what the balance will be once the level's money is collected
        Levels?.OnMoneyChanged?.Invoke(levelData.money + Balance);
        return levelData.money;
    }

    /// <summary>Spends from the saved balance; never below zero (nothing is spent then).</summary>
    public int MoneyRemove(int money)
    {
        if (!Running()) return 0;
        var setup = Setup;
        var b = setup?.GAMEPLAY_USER_MONEY ?? 0;
        if (money <= 0 || b <= 0 || setup is null) return b;
        if (b - money < 0) return b;
        setup.GAMEPLAY_USER_MONEY = b - money;
        setup.Save();
        Levels?.OnMoneyChanged?.Invoke(setup.GAMEPLAY_USER_MONEY);
        return setup.GAMEPLAY_USER_MONEY;
    }

    /// <summary>
    /// Credits the level's money, <paramref name="multiplier"/> times, to the saved balance at once
    /// and clears it, so that the balance announced is the one saved and the same crystals can never
    /// be paid twice. Returns the amount credited (0 when the level holds none).
    /// </summary>
    public int MoneyCollect(int multiplier = 1)
    {
        if (!Running()) return 0;
        var setup = Setup;
        var m = (int)Math.Clamp((long)levelData.money * Math.Max(0, multiplier), 0, int.MaxValue);
        if (m > 0 && setup is not null)
        {
            setup.GAMEPLAY_USER_MONEY = (int)Math.Min(int.MaxValue, (long)setup.GAMEPLAY_USER_MONEY + m);
            setup.Save();
        }
        if (levelData.money != 0)
        {
            levelData.money = 0;
            levelData.Save();
        }
        Levels?.OnMoneyChanged?.Invoke(Balance);
        return m;
    }

    public void MoneyClear()
    {
        if (!Running()) return;
        levelData.money = 0;
        Levels?.OnMoneyChanged?.Invoke(Balance);
    }
}
