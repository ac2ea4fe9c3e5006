using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>What the executable (or a test host) calls to make and start the game on a runtime.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Registers the build scenes (0 main, 1 the level scene every level plays in) and the resource templates. <paramref name="language"/>
    /// picks the texts (else the system's language); <paramref name="classicLayout"/>, when given,
    /// overrides the configuration's choice of the main scene's layout.
    /// </summary>
    /// <param name="config">The configuration, when the caller has read it already (else the shipped file is read).</param>
    public static void Install(EngineRuntime rt, string? language = null, bool? classicLayout = null, GameConfigSO? config = null)
    {
        rt.MakeCurrent();
        Names();
        Localization.Use(rt, language);
        SceneManager.ClearBuild();
        config ??= Scenes.LoadShippedConfig();
        if (classicLayout is { } classic) config.UI_LAYOUT_CLASSIC = classic;
        SceneManager.RegisterBuildScene(Scenes.MainPath, s => Scenes.BuildMain(s, config));
        SceneManager.RegisterBuildScene(Scenes.LevelPath, LevelScene.Build);
        Templates.Register();
        LevelScene.RegisterTemplates();
        PrepareBehindTheLoadingScreen(rt);
    }

    /// <summary>
    /// What no screen shows or plays before the main menu (most of the interface's pictures, the
    /// far view's monitors, the synthesised sounds, the board's code run once) is made in the frames after the first one,
    /// while the loading screen stands its designed quarter of a second: the window shows the
    /// loading screen at once.
    /// Whatever is wanted sooner is made when it is first wanted.
    /// </summary>
    private static void PrepareBehindTheLoadingScreen(EngineRuntime rt)
    {
        var frames = 0;
        void Step()
        {
            // a frame's end comes before it is shown: the second frame's end follows the first frame on screen
            switch (++frames)
            {
                case 2:
                    Style.PaintAhead();
                    CellPictures.PaintAhead();
                    break;
                case 3: GameSounds.Prepare(); break;
                case 4:
                    // the code of a board runs once on a small one nobody sees
                    BoardWarmUp.Run(rt);
                    rt.FrameEnded -= Step;
                    break;
            }
        }
        rt.FrameEnded += Step;
    }

    /// <summary>The shipped configuration file, read next to the game's files (the application keys from the environment).</summary>
    public static GameConfigSO ShippedConfig() => Scenes.LoadShippedConfig();

    /// <summary>How many levels the game installed with <paramref name="config"/> has (its build holds the main and the level scene).</summary>
    public static int LevelCount(GameConfigSO config) => LevelsHeader.CountFor(config, scenesInBuild: 2);

    /// <summary>
    /// The ad network of a phone build started on the desktop: the simulated one, with its settings
    /// from the shipped configuration file.
    /// </summary>
    public static IAdNetworkSdk SimulatedAdNetwork() =>
        new SimulatedAdNetwork(SimulatedAdSettings.Load(Path.Combine(AppContext.BaseDirectory, Scenes.ConfigFileName)));

    /// <summary>The application's names and version (the consent text names the company; the menus show the version).</summary>
    private static void Names() => ProductInfo.Apply(EngineRuntime.Require().App);

    /// <summary>
    /// Goes straight into level <paramref name="level"/> once start-up has finished, past the
    /// main menu (for trying a level out; the level manager loads it as it loads any other).
    /// </summary>
    public static void StartAt(EngineRuntime rt, int level)
    {
        void Check()
        {
            if (GameManager.API is not { IsInited: true } game || game.Levels is null) return;
            rt.FrameEnded -= Check;
            if (game.Levels.Current is null) game.Levels.Load(level, null);
        }
        rt.FrameEnded += Check;
    }

    /// <summary>
    /// Goes straight into free play once start-up has finished, past the main menu: a new board of
    /// a size, the board of a code, or the day's board (the level manager loads it as from the menu).
    /// </summary>
    public static void StartFree(EngineRuntime rt, FreePlayStart start)
    {
        // the seed is drawn now, before start-up's own draws, so --seed gives the same board every time
        var run = start.Resolve(rt);
        void Check()
        {
            if (GameManager.API is not { IsInited: true } game || game.Levels is null) return;
            rt.FrameEnded -= Check;
            if (game.Levels.Current is null) game.Levels.LoadFree(run, null);
        }
        rt.FrameEnded += Check;
    }

    /// <summary>Loads build scene 0: the game manager's start-up runs.</summary>
    public static void Start(EngineRuntime rt)
    {
        rt.MakeCurrent();
        SceneManager.LoadScene(0);
    }

    public static IReadOnlyDictionary<string, (string Description, Action<EngineRuntime> Start)> Demos { get; } =
        new Dictionary<string, (string, Action<EngineRuntime>)>(StringComparer.Ordinal)
        {
            ["simple"] = ("the framework's demonstration level: keys C, F and R complete, fail and restart it", StartSimple),
            ["events"] = ("a demo level driven by four spheres: complete, fail, +1 money, +1 score (click them)", FrameworkDemos.StartEvents),
            ["windows"] = ("two demo screens that close and open each other with their animation", FrameworkDemos.StartWindows),
            ["blur"] = ("the camera blur at its default settings on a busy board: blurred left, sharp right; B on/off, arrows change it", BlurScene.Build),
            ["maze3d"] = ("a 21 x 21 maze built in 3D with lights, seen by a circling camera: R new maze, T roof, C light colours", MazeScene.Build),
            ["ads"] = ("buttons that ask the ads manager for an interstitial, a rewarded video and the banner, shown as test ads with --platform android", AdsDemoScene.Start),
        };

    /// <summary>
    /// The main scene with a level scene that holds no level logic, loaded next to it as if it had
    /// been open while developing: start-up initialises it as the demonstration level.
    /// </summary>
    private static void StartSimple(EngineRuntime rt)
    {
        rt.MakeCurrent();
        Names();
        SceneManager.ClearBuild();
        var config = Scenes.LoadShippedConfig();
        // a developer's demo: the consent dialog would stand between it and what it shows
        config.POLICY_ENABLED = false;
        SceneManager.RegisterBuildScene(Scenes.MainPath, s => Scenes.BuildMain(s, config));
        SceneManager.RegisterBuildScene("Scenes/SimpleLevel.scene", Scenes.BuildPlainLevel);
        Templates.Register();
        SceneManager.LoadScene(0);
        SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
    }
}
