using System.Collections;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Base of a level's logic: its saved record, its score and money operations, and the three
/// outcomes complete, failed and restart. The level manager initialises it after its scene loads.
/// </summary>
public abstract class Level : Behaviour
{
    public LevelProgressHeader Progress = null!;
    private LevelData _Data = null!;
    private GameManager? _Game;

    /// <summary>The level's record; set by <see cref="Init"/>. A free-play run has none.</summary>
    public LevelData Data { get => _Data; private set => _Data = value; }

    /// <summary>The free-play run this level plays (set by <see cref="InitFree"/>); none in the campaign.</summary>
    public FreeRun? Free { get; private set; }

    public GameManager? Game
    {
        get
        {
            if (_Game.IsAlive()) return _Game;
            _Game = GameManager.Of(GameObject.Runtime);
            if (_Game is null) EngineLog.Error("No [GameManager] component found.");
            return _Game;
        }
    }

    public abstract void OnLevelStart();
    public abstract void OnLevelComplete(LevelData levelData);
    public abstract void OnLevelFailed(LevelData levelData);

    public void Init(GameManager gameManager, int levelNumber)
    {
        _Game = gameManager;
        Data = gameManager.Levels.LevelData(levelNumber);
        Data.opened = true;
        // The header's constructor sets the record's money to 0 and raises the money and score
        // events, all before the record is saved.
        Progress = new LevelProgressHeader(this, Data, gameManager);
        Data.Save();
        gameManager.Analytics?.Report_LevelStart(levelNumber, Data.score, 0);
        // On an inactive object no routine is started, so OnLevelStart is not called from here.
        if (GameObject.ActiveInHierarchy) StartRoutine(StartAtEndOfFrame());
    }

    /// <summary>
    /// Called by the level manager after the level scene has loaded for free play: no level record,
    /// no score or money, no analytics; the level starts as a campaign level does.
    /// </summary>
    public void InitFree(GameManager gameManager, FreeRun run)
    {
        _Game = gameManager;
        Free = run;
        if (GameObject.ActiveInHierarchy) StartRoutine(StartAtEndOfFrame());
    }

    /// <summary>The level plays a free-play run from now on, without the level manager (the tools' checks and benchmarks).</summary>
    protected void UseFree(FreeRun run) => Free = run;

    /// <summary>A free-play run goes on with another board in place (a new one, or the same again).</summary>
    protected void ChangeFree(FreeRun run)
    {
        if (Free is not null) Free = run;
    }

    private IEnumerator StartAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        OnLevelStart();
    }

    private bool HasFramework(out GameManager game)
    {
        game = Game!;
        return game.IsAlive() && game.UI is not null;
    }

    public void LevelComplete(float stars)
    {
        // free play keeps no level records; its results are its own
        if (Free is not null || !HasFramework(out var game)) return;
        Data.stars = stars;
        Data.opened = true;
        Data.completed = true;
        Data.Save();
        var next = game.Levels.LevelData(Data.number + 1);
        if (!next.opened)
        {
            next.opened = true;
            next.Save();
        }
        game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED = Data.number;
        game.Config.GameSetup.Save();
        game.UI.Close(UITypes.ScreenMainMenu, true);
        game.UI.Close(UITypes.InterfaceInGame, true);
        // everything above is saved at once; the screen may wait while the level shows its win
        ShowCompleteScreen(() =>
        {
            if (game.IsAlive() && this.IsAlive()) game.UI.Open(UITypes.ScreenLevelComplete, null, true);
        });
        OnLevelComplete(Data);
        game.Analytics?.Report_LevelComplete(Data.number, Data.score, Data.stars);
    }

    /// <summary>Opens the level complete screen through <paramref name="open"/>: at once, unless a level shows its win first.</summary>
    protected virtual void ShowCompleteScreen(Action open) => open();

    public void LevelFailed()
    {
        if (Free is not null || !HasFramework(out var game)) return;
        game.UI.Close(UITypes.ScreenMainMenu, true);
        game.UI.Close(UITypes.InterfaceInGame, true);
        game.UI.Open(UITypes.ScreenLevelFailed, null, true);
        OnLevelFailed(Data);
        game.Analytics?.Report_LevelFailed(Data.number, Data.score, Data.stars);
    }

    public void LevelRestart()
    {
        if (!HasFramework(out var game)) return;
        if (Free is { } run)
        {
            game.Levels.LoadFree(run, null);
            return;
        }
        game.Analytics?.Report_LevelRestart(Data.number, Data.score, Data.stars);
        game.Levels.LoadCurrent(null);
    }
}
