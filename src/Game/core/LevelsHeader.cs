using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The level manager: which levels exist, which one is current, every level's saved progress, and
/// the move from level to level behind the black overlay.
/// </summary>
public sealed class LevelsHeader
{
    public int CurrentNumber { get; private set; }
    public Level? Current { get; private set; }

    /// <summary>The free-play run in play (its board now); none in the campaign or at the main menu.</summary>
    public FreeRun? CurrentFree => _freeMode ? Current?.Free : null;

    private bool _freeMode;

    /// <summary>A free-play run is in play.</summary>
    public bool InFreePlay => CurrentFree is not null;

    /// <summary>The build scene free play runs in: the level scene.</summary>
    public const int FreeSceneIndex = 1;

    /// <summary>Fired with <see cref="CurrentNumber"/> when a level load has finished.</summary>
    public Action<int>? OnLevelChanged;
    /// <summary>Fired by the running level's progress header with the level's score.</summary>
    public Action<int>? OnScoreChanged;
    /// <summary>Fired by the running level's progress header with a money total to display.</summary>
    public Action<int>? OnMoneyChanged;

    public GameManager? Game { get; }

    private bool loadingProcess;
    private readonly List<int> allLevelsNumList;
    private List<LevelData> _Levels = new();
    private bool progressLevelsLoaded;

    public LevelsHeader(GameManager gameManager)
    {
        Game = gameManager;
        allLevelsNumList = GetAllLevelsNumList();
        var lastPlayed = Game?.Config?.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED ?? 0;
        _Levels = LevelsProgressLoadAll(allLevelsNumList);
        // a save from a larger build, or a damaged value, starts from the beginning; the record stays as it is
        CurrentNumber = lastPlayed >= 0 && lastPlayed <= Count ? lastPlayed : 0;
        var preloaded = GetLevelPreloaded();
        if (preloaded != 0)
        {
            CurrentNumber = preloaded;
            WaitSceneLoad(preloaded);
        }
    }

    /// <summary>True while a level load runs; further requests are ignored meanwhile.</summary>
    internal bool IsLoading => loadingProcess;

    public int Count => _Levels.Count;

    private GameConfigSO Config => Game?.Config?.GameConfig ?? s_defaults;
    private static readonly GameConfigSO s_defaults = new();
    private LogHeader? Log => Game?.Log;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private List<int> GetAllLevelsNumList()
    {
        var a = ListEnd(Config, SceneManager.SceneCountInBuildSettings);
        var list = new List<int>();
        if (a == 0)
        {
            Log?.Warning("Не указано кол-во уровней. Или параметр [LEVEL_USE_ONE_SCENE_FOR_ALL] установлен ошибочно.");
            return list;
        }
        for (var i = 1; i < a; i++) list.Add(i);
        return list;
    }

    // the levels are 1 .. this - 1: the build's scenes after the main one, or the configured count in one-scene mode
    private static int ListEnd(GameConfigSO config, int scenesInBuild) =>
        config.LEVEL_USE_ONE_SCENE_FOR_ALL ? config.LEVEL_ONE_SCENE_LEVELS_COUNT + 1 : scenesInBuild;

    /// <summary>How many levels a level manager made with <paramref name="config"/> and that many build scenes lists.</summary>
    public static int CountFor(GameConfigSO config, int scenesInBuild) => Math.Max(0, ListEnd(config, scenesInBuild) - 1);

    private List<LevelData> LevelsProgressLoadAll(List<int> numbers)
    {
        var list = new List<LevelData>(numbers.Count);
        foreach (var n in numbers) list.Add(new LevelData(n));
        progressLevelsLoaded = true;
        return list;
    }

    /// <summary>The record of a level (never none); a number past the last level gives level 1.</summary>
    public LevelData LevelData(int lvlNum)
    {
        if (!progressLevelsLoaded) _Levels = LevelsProgressLoadAll(allLevelsNumList);
        if (Count < lvlNum) lvlNum = 1;
        foreach (var d in _Levels)
            if (d.number == lvlNum) return d;
        var made = new LevelData(lvlNum);
        _Levels.Add(made);
        return made;
    }

    public List<LevelData> CompletedLevels() => _Levels.Where(d => d.completed).ToList();

    /// <summary>A level scene already loaded when the game started (the smallest one), or 0.</summary>
    public int GetLevelPreloaded()
    {
        var found = new List<int>();
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            var s = SceneManager.GetSceneAt(i);
            // a scene made at run time has no build index (-1): it is no level
            if (s.BuildIndex > 0 && s.IsLoaded) found.Add(s.BuildIndex);
        }
        if (found.Count == 0) return 0;
        found.Sort();
        if (found.Count > 1) Log?.Warning("Levels", "Предзагружено более одного уровня");
        return found[0];
    }

    private void WaitSceneLoad(int sceneIndex)
    {
        var scene = SceneManager.GetSceneByBuildIndex(sceneIndex);
        var counter = 20;
        void Poll()
        {
            counter--;
            if (counter == 0) return;
            if (scene.IsLoaded)
            {
                SceneManager.SetActiveScene(scene);
                _LevelInit();
                return;
            }
            MainLoop.After(150, Poll);
        }
        MainLoop.After(150, Poll);
    }

    private void _ShowUI(int levelNumber)
    {
        if (_freeMode)
        {
            Game?.UI?.Open(UITypes.InterfaceFreePlay, null, true);
            return;
        }
        Game?.UI?.Open(levelNumber == 0 ? UITypes.ScreenMainMenu : UITypes.InterfaceInGame, null, true);
    }

    private void _HideUI()
    {
        var ui = Game?.UI;
        if (ui is null) return;
        ui.Close(UITypes.ScreenMainMenu, true);
        ui.Close(UITypes.ScreenLevelComplete, true);
        ui.Close(UITypes.ScreenLevelFailed, true);
        ui.Close(UITypes.InterfaceInGame, true);
        ui.Close(UITypes.InterfaceFreePlay, true);
        ui.Close(UITypes.ScreenFreeResult, true);
        ui.Close(UITypes.ScreenFreePlay, true);
        ui.Close(UITypes.ScreenStatistics, true);
    }

    private void ChangeCurrentNumber(int n)
    {
        if (n <= 0 || !Game.IsAlive()) return;
        CurrentNumber = n;
        Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED = n - 1;
        Game.Config.GameSetup.Save();
    }

    private Level _FindLevelObject()
    {
        var found = EngineObject.FindObjectOfType<Level>();
        if (found is not null)
        {
            Current = found;
            return found;
        }
        var go = new GameObject("[Gameplay]");
        go.Transform.Position = System.Numerics.Vector3.Zero;
        go.Transform.Rotation = System.Numerics.Quaternion.Identity;
        go.Transform.SetAsFirstSibling();
        var simple = go.AddComponent<SimpleGameplay>();
        Current = simple;
        return simple;
    }

    private void _LevelInit() => _FindLevelObject().Init(Game!, CurrentNumber);

    private void OnlyLoad(int levelNumber, Action? OnLoaded, Action? onFailed)
    {
        var sceneIndex = Config.LEVEL_USE_ONE_SCENE_FOR_ALL ? 1 : levelNumber;
        var scenes = Game?.Scenes;
        if (scenes is null) { onFailed?.Invoke(); return; }
        scenes.LoadScene(sceneIndex, () =>
        {
            var text = "Уровень #" + Num(levelNumber) + " загружен.";
            EngineLog.Info(text);
            Log?.Debug("Level", text);
            ChangeCurrentNumber(levelNumber);
            _LevelInit();
            OnLoaded?.Invoke();
        }, onFailed);
    }

    private void Unload(int levelNumber, Action? OnUnloaded, Action? onFailed)
    {
        if (allLevelsNumList.Contains(levelNumber) && levelNumber > 0 && Game?.Scenes is { } scenes)
        {
            scenes.UnloadScene(levelNumber, ok =>
            {
                if (ok) Log?.Debug("Level", "Уровень #" + Num(levelNumber) + " выгружен.");
                OnUnloaded?.Invoke();
            }, onFailed);
            return;
        }
        Log?.Error("Level", "Уровень #" + Num(levelNumber) + " не найден.");
        onFailed?.Invoke();
    }

    /// <summary>A current number of 0 or less, or one outside the list, has no scene to unload.</summary>
    private bool HasLevelToUnload => CurrentNumber > 0 && allLevelsNumList.Contains(CurrentNumber);

    private void ReplaceCurrentLevel(int newLevelNumber, Action? OnComplete, Action? onFailed) =>
        UnloadPlaying(() => OnlyLoad(newLevelNumber, OnComplete, onFailed), onFailed);

    // the scene in play goes, a free-play run's or the current level's; then the next step
    private void UnloadPlaying(Action then, Action? onFailed)
    {
        if (_freeMode)
        {
            _freeMode = false;
            var scenes = Game?.Scenes;
            if (scenes is null) { then(); return; }
            scenes.UnloadScene(FreeSceneIndex, _ => then(), onFailed);
            return;
        }
        if (!HasLevelToUnload) then();
        else Unload(CurrentNumber, then, onFailed);
    }

    /// <summary>Moves on to the level after the current one (level 1 after the last), with an interstitial chance.</summary>
    public void LoadNext(Action? OnLoaded)
    {
        if (loadingProcess) return;
        loadingProcess = true;
        var need = CurrentNumber + 1;
        if (Count < need || need <= 0) need = 1;
        _HideUI();
        Game?.ADS?.HideBanner();
        Fade(show: true, () => ReplaceCurrentLevel(need, () =>
        {
            void AfterAd(bool shown)
            {
                _ShowUI(CurrentNumber);
                Fade(show: false, () =>
                {
                    var record = LevelData(need);
                    record.opened = true;
                    record.Save();
                    Finish(OnLoaded);
                });
            }
            var ads = Game?.ADS;
            if (ads is null) { AfterAd(false); return; }
            ads.Show(Current?.Data?.number ?? need, AfterAd);
            ads.ReloadBanner();
        }, LoadFailed));
    }

    /// <summary>Goes to a given level (restart, level select, new game); a number outside the list is refused with an error.</summary>
    public void Load(int levelNumber, Action? OnLoaded)
    {
        if (loadingProcess) return;
        // such a number has no level of its own: the scene would play another level's record under its name
        if (!allLevelsNumList.Contains(levelNumber))
        {
            Log?.Error("Level", "Уровень #" + Num(levelNumber) + " не найден.");
            return;
        }
        loadingProcess = true;
        Fade(show: true, () =>
        {
            _HideUI();
            void Step4() => OnlyLoad(levelNumber, () => Fade(show: false, () =>
            {
                _ShowUI(CurrentNumber);
                Finish(OnLoaded);
            }), LoadFailed);
            UnloadPlaying(Step4, LoadFailed);
        });
    }

    /// <summary>
    /// Goes into free play on <paramref name="run"/>'s board behind the fade: the scene in play
    /// goes, the level scene loads and its level starts the run; no level record, last-played
    /// level or ad is touched. The free-play panel opens.
    /// </summary>
    public void LoadFree(FreeRun run, Action? OnLoaded)
    {
        if (loadingProcess) return;
        loadingProcess = true;
        Fade(show: true, () =>
        {
            _HideUI();
            Game?.ADS?.HideBanner();
            UnloadPlaying(() =>
            {
                var scenes = Game?.Scenes;
                if (scenes is null) { LoadFailed(); return; }
                scenes.LoadScene(FreeSceneIndex, () =>
                {
                    EngineLog.Info("Free play: " + run.Plan.SizeText + ", " + run.Plan.Code + (run.Day is { } d ? ", the board of " + DailyBoard.Text(d) : ""));
                    _freeMode = true;
                    _FindLevelObject().InitFree(Game!, run);
                    Fade(show: false, () =>
                    {
                        _ShowUI(CurrentNumber);
                        Finish(OnLoaded);
                    });
                }, LoadFailed);
            }, LoadFailed);
        });
    }

    /// <summary>
    /// Back to the main menu behind the fade: the scene in play goes, and the campaign goes on from
    /// the last level played (so Play does not skip an unfinished one).
    /// </summary>
    public void LoadMenu(Action? OnLoaded)
    {
        if (loadingProcess) return;
        loadingProcess = true;
        Fade(show: true, () =>
        {
            _HideUI();
            UnloadPlaying(() =>
            {
                Current = null;
                var last = Game?.Config?.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED ?? 0;
                CurrentNumber = last >= 0 && last <= Count ? last : 0;
                Fade(show: false, () =>
                {
                    Game?.UI?.Open(UITypes.ScreenMainMenu, null, true);
                    Finish(OnLoaded);
                });
            }, LoadFailed);
        });
    }

    public void LoadCurrent(Action? OnLoaded) => Load(Current?.Data?.number ?? CurrentNumber, OnLoaded);

    // dormant tweens kept for the next level: enough for a mid-size board's turns and fades
    private const int TweensKeptPerKind = 256;

    private void Finish(Action? OnLoaded)
    {
        loadingProcess = false;
        // a big board's animations filled the pools; the level that follows may be a small one
        Veltrano.Tools.Tween.Tween.TrimPools(TweensKeptPerKind);
        OnLoaded?.Invoke();
        OnLevelChanged?.Invoke(CurrentNumber);
    }

    /// <summary>
    /// A scene step failed (its error is already logged): the load ends here instead of hanging
    /// behind the black overlay; the caller's callback is not called.
    /// </summary>
    private void LoadFailed()
    {
        loadingProcess = false;
        Fade(show: false, null);
        _ShowUI(CurrentNumber);
    }

    private void Fade(bool show, Action? then)
    {
        var gfx = Game?.UI?.GFX;
        if (gfx is null) { then?.Invoke(); return; }
        if (show) gfx.Show(then); else gfx.Hide(then);
    }
}
