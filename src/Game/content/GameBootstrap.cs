using Veltrano.Engine;

namespace Veltrano.Quorvex.Content;

/// <summary>What the executable (or a test host) calls to make and start the game on a runtime.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Registers the build scenes (0 main, 1 level) and the resource templates. <paramref name="language"/>
    /// picks the texts (else the system's language); <paramref name="classicLayout"/>, when given,
    /// overrides the configuration's choice of the main scene's layout.
    /// </summary>
    public static void Install(EngineRuntime rt, string? language = null, bool? classicLayout = null)
    {
        rt.MakeCurrent();
        Names();
        Localization.Use(rt, language);
        SceneManager.ClearBuild();
        var config = Scenes.LoadShippedConfig();
        if (classicLayout is { } classic) config.UI_LAYOUT_CLASSIC = classic;
        SceneManager.RegisterBuildScene(Scenes.MainPath, s => Scenes.BuildMain(s, config));
        SceneManager.RegisterBuildScene(Scenes.LevelPath, LevelScene.Build);
        Templates.Register();
        LevelScene.RegisterTemplates();
        GameSounds.Prepare();
    }

    /// <summary>
    /// The ad network of a phone build started on the desktop: the simulated one, with its settings
    /// from the shipped configuration file.
    /// </summary>
    public static IAdNetworkSdk SimulatedAdNetwork() =>
        new SimulatedAdNetwork(SimulatedAdSettings.Load(Path.Combine(AppContext.BaseDirectory, Scenes.ConfigFileName)));

    /// <summary>The application's names (the consent text names the company).</summary>
    private static void Names()
    {
        Application.ProductName = "Quorvex";
        Application.CompanyName = "Veltrano";
    }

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
