/*
 * Checks the start-up sequence of the game, from the first configuration step to the removal of
 * the loading screen, along with its stops and variations. Most of the evidence is the journal of
 * TestGame, where start-up steps, screen hooks and analytics events land in the order they happen.
 * StartupTests varies configuration, templates and consent before calling Start, because start-up
 * reads them as it runs. LoadingScreenTests drives a loading screen with no start-up behind it,
 * and BootstrapTests uses a bare runtime with the shipped content in place of the test
 * configuration.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class StartupTests
{
    /// <summary>
    /// These steps are journalled within Start itself, before a frame is stepped. The consent
    /// dialog or the loading screen comes next.
    /// </summary>
    private static readonly string[] Prepared = { "Config", "Log", "UI", "ADS", "Analytics", "PointerEvents" };
    /// <summary>
    /// The entry "event Loading" is written by JournalReporter and not by a start-up step, so this
    /// full list can match only when that reporter has been installed before Start.
    /// </summary>
    private static readonly string[] Finished =
        { "Scenes", "Levels", "ADS.Init", "TargetFrameRate", "IsInited", "UI.Init", "Loading.Complete", "event Loading", "Report_Loading" };

    private static TestGame WithMainMenu(GameConfigSO config) =>
        new(config, mainExtras: _ => TestScreen.Make(UITypes.ScreenMainMenu, animate: false));

    [Fact]
    public void Start_up_runs_in_the_documented_order_with_the_consent_dialog_and_the_quarter_second_wait()
    {
        var config = TestGame.Quiet(c => { c.POLICY_ENABLED = true; c.ANALYTICS_APP_KEY = "test-key"; });
        using var g = WithMainMenu(config);
        GameServices.Of(g.Rt).AnalyticsReporter = new JournalReporter();
        // Consent has to be stored before Start, otherwise the dialog would wait for a player and
        // the run would stop at GDRPPolicy.
        Prefs.SetInt(GDRPPolicy.gdrp_name, 1);
        var times = new Dictionary<string, (double t, int f)>();
        GameServices.Of(g.Rt).StartupStep += s => times[s] = (g.Now, Time.FrameCount);
        g.Start();
        // Covers the three dialog frames (0.05 s) and the 0.25 s wait, about 0.3 s together, and
        // leaves the rest for the final steps and the opening of the main menu.
        g.RunFor(0.6);

        // Screen hooks and the session's resume entry share the journal but are not start-up
        // steps, so they are dropped before the exact comparison.
        var startup = g.Journal.Where(e => !e.StartsWith("init ") && !e.StartsWith("open ") && e != "resume").ToArray();
        Assert.Equal(Prepared.Concat(new[] { "GDRPPolicy", "Loading" }).Concat(Finished), startup);
        // consent already given: the dialog completes by itself three frames after it started
        Assert.Equal(times["GDRPPolicy"].f + 3, times["Loading"].f);
        Assert.InRange(times["Scenes"].t - times["Loading"].t, 0.25 - 1e-6, 0.25 + g.StepSeconds + 1e-6);
        // the loading event comes after the registry's start-up opening was asked for, before the first screen opens
        var report = g.Journal.IndexOf("event Loading");
        var open = g.Journal.FindIndex(e => e.StartsWith("open ScreenMainMenu"));
        Assert.True(g.Journal.IndexOf("UI.Init") < report && report < open, string.Join(", ", g.Journal));
        Assert.Equal($"open ScreenMainMenu f{times["UI.Init"].f + 1}", g.Journal[open]);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(g.Game.IsInited);
    }

    [Fact]
    public void Without_the_consent_dialog_the_loading_screen_comes_at_once_and_goes_after_start_up()
    {
        using var g = new TestGame();
        g.Start();
        // No frame has been stepped yet, so this shows that without the dialog everything up to
        // the loading screen happens inside Start.
        Assert.Equal(Prepared.Append("Loading"), g.Journal);
        var loading = EngineObject.FindObjectOfType<Loading>();
        Assert.NotNull(loading);
        g.RunFor(0.25);
        Assert.Contains("IsInited", g.Journal);
        // the bar was a quarter full, so the screen goes (1 - 0.25) * 0.5 s later
        Assert.InRange(loading.Shown, 0.2f, 0.3f);
        Assert.Equal(1f, loading.progress!.FillAmount);
        // The remaining time is 0.75 * 0.5 = 0.375 s. After 0.3 s the screen must therefore still
        // exist, and after 0.45 s in total it must be gone.
        g.RunFor(0.3);
        Assert.False(loading.IsDestroyed);
        g.RunFor(0.15);
        Assert.True(loading.IsDestroyed);
    }

    [Fact]
    public void Screens_woken_with_the_first_scene_initialise_only_once_the_game_manager_has_started()
    {
        using var g = new TestGame(mainExtras: _ => TestScreen.Make(UITypes.InterfaceInGame));
        var startedFrame = -1;
        GameServices.Of(g.Rt).StartupStep += s => { if (s == "IsInited") startedFrame = Time.FrameCount; };
        g.Start();
        g.RunFor(1);
        // The 0.25 s wait takes about 15 frames at 1/60 s, so passing frame 10 proves that the
        // screen was awake well before start-up finished and its initialisation really was held
        // back.
        Assert.True(startedFrame > 10);
        // at the end of the very frame in which start-up finished, and once
        Assert.Equal(new[] { $"init InterfaceInGame f{startedFrame}" }, g.Journal.Where(e => e.StartsWith("init ")));
        Assert.True(g.Journal.IndexOf("IsInited") < g.Journal.FindIndex(e => e.StartsWith("init ")));
    }

    [Theory]
    [InlineData(-1, 42)]  // a negative cap leaves the engine's setting alone
    [InlineData(0, 0)]
    [InlineData(30, 30)]
    public void The_frame_rate_cap_is_handed_to_the_engine_unless_negative(int cap, int expected)
    {
        using var g = new TestGame(TestGame.Quiet(c => c.HARD_TARGET_FRAMERATE = cap));
        // A marker value set before start-up: if 42 is still there afterwards the engine's setting
        // was left alone. A cap of 0 is passed on like a positive one.
        Application.TargetFrameRate = 42;
        g.Started();
        Assert.Equal(expected, Application.TargetFrameRate);
    }

    [Theory]
    [InlineData("1a2b3c4d", true, true, 6, 90)]
    [InlineData("", false, false, 0, 0)]   // no key: initialised switched off, whatever else the record says
    public void Ads_are_initialised_with_the_configured_schedule_or_switched_off_without_a_key(string key, bool video, bool banner, int fromLevel, int minSec)
    {
        using var g = new TestGame(TestGame.Quiet(c =>
        {
            c.ADS_APP_KEY = key;
            c.ADS_ENABLE_BANNER = true;
            c.ADS_START_VIDEO_FROM_LEVEL = 6;
            c.ADS_SHOW_TIME_MIN_SEC = 90;
        }));
        // Set before Started, so the platform is already in place when the ADS.Init step runs.
        Application.Platform = RuntimePlatform.Android;
        g.Started();
        var ads = g.Game.ADS;
        Assert.Equal((video, banner, fromLevel, minSec),
            (ads.config.enable_video, ads.config.enable_banner, ads.config.show_video_start_level, ads.config.show_time_min_sec));
        Assert.Equal(video || banner, ads.IsEnabled);
    }

    [Fact]
    public void With_the_consent_dialog_shown_nothing_of_the_loading_happens_until_the_player_confirms()
    {
        using var g = new TestGame(TestGame.Quiet(c => c.POLICY_ENABLED = true));
        g.Start();
        g.RunFor(2);
        Assert.Equal(Prepared.Append("GDRPPolicy"), g.Journal);
        var policy = EngineObject.FindObjectOfType<GDRPPolicy>()!;
        Assert.True(policy.background!.ActiveInHierarchy);

        // The box is not ticked yet, so this click must have no effect, and two frames are stepped
        // to catch a delayed one. The same button works after GDRPButtonAccept has been clicked.
        Click(policy.GDRPButtonOk!);      // usable only while the box is ticked
        g.Frames(2);
        Assert.DoesNotContain("Loading", g.Journal);
        Click(policy.GDRPButtonAccept!);
        Click(policy.GDRPButtonOk!);
        // No frame lies between the click and this check, so confirming the dialog continues
        // start-up directly from the click handler.
        Assert.Contains("Loading", g.Journal);
        Assert.Equal(1, Prefs.GetInt(GDRPPolicy.gdrp_name));
        g.RunFor(0.3);
        Assert.True(g.Game.IsInited);
        Assert.True(policy.IsDestroyed);
    }

    /// <summary>
    /// Calls the pointer handler directly, so neither a screen position nor a frame is needed for
    /// the click to take effect.
    /// </summary>
    internal static void Click(Button b) => b.OnPointerClick(new PointerEventData());

    /// <summary>
    /// The steps column is the expected beginning of the journal. For a missing template that stops
    /// start-up it must be the whole journal, which the count check enforces. Without the consent
    /// template the GDRPPolicy step is skipped and Loading follows PointerEvents.
    /// </summary>
    [Theory]
    [InlineData(GameManager.AnalyticsTemplate, "Config,Log,UI,ADS", true)]
    [InlineData(GameManager.LoadingTemplate, "Config,Log,UI,ADS,Analytics,PointerEvents,GDRPPolicy", true)]
    [InlineData(GameManager.PolicyTemplate, "Config,Log,UI,ADS,Analytics,PointerEvents,Loading,Scenes,Levels", false)]
    public void A_missing_template_is_logged_and_stops_start_up_unless_it_is_the_consent_dialog(string missing, string steps, bool stops)
    {
        using var g = new TestGame(TestGame.Quiet(c => c.POLICY_ENABLED = true), templates: false);
        Content.Templates.Register();
        // Registered after the full set, so this factory replaces the real template of that name
        // and yields null when it is loaded.
        Resources.Register(missing, () => null!);
        Prefs.SetInt(GDRPPolicy.gdrp_name, 1);
        g.Start();
        g.RunFor(0.5);
        Assert.Equal(steps.Split(','), g.Journal.Take(steps.Split(',').Length));
        if (stops) Assert.Equal(steps.Split(',').Length, g.Journal.Count);
        Assert.Equal(!stops, g.Journal.Contains("IsInited"));
        Assert.True(g.Log.Contains(missing));
    }

    [Fact]
    public void A_consent_template_without_its_dialog_stops_start_up()
    {
        using var g = new TestGame(TestGame.Quiet(c => c.POLICY_ENABLED = true), templates: false);
        Content.Templates.Register();
        // Here the template loads but carries no GDRPPolicy component. Unlike an absent template,
        // which start-up passes over, this ends the run after the prepared steps, with not even
        // GDRPPolicy journalled.
        Resources.Register(GameManager.PolicyTemplate, () => new GameObject("[GDRPPolicy]"));
        g.Start();
        g.RunFor(1);
        Assert.Equal(Prepared, g.Journal);
        Assert.False(g.Game.IsInited);
    }

    [Fact]
    public void With_every_log_switch_off_only_the_direct_engine_messages_appear()
    {
        var config = TestGame.Quiet(c => { c.LOG_SHOW_WARNING = false; c.LOG_SHOW_ERROR = false; c.LOG_SHOW_DEBUG = false; c.LOG_SHOW_INFO = false; });
        using var g = new TestGame(config, levelScenes: 1).Started();
        var done = false;
        g.Game.Levels.Load(1, () => done = true);
        g.RunUntil(() => done);
        // Only one level scene is registered, so level 7 cannot load. The colour tag searched for
        // below marks the messages that go through the game's switchable log; the two plain
        // messages must appear despite the switches.
        g.Game.Levels.Load(7, null);              // a scene error, silenced
        g.RunFor(1);
        new LevelProgressHeader(null!, new LevelData(1), g.Game).ScoreAdd(1);
        Assert.DoesNotContain(g.Log.Lines, l => l.text.Contains("<color="));
        Assert.True(g.Log.Has(LogKind.Info, "Уровень #1 загружен."));
        Assert.True(g.Log.Has(LogKind.Warning, "Уровень не инициализирован"));
    }
}

public class LoadingScreenTests
{
    [Fact]
    public void A_loading_screen_left_alone_fills_in_its_duration_and_removes_itself_8_s_later()
    {
        // The game is never started and serves just as a runtime to step, so nothing completes the
        // loading screen early.
        using var g = new TestGame();
        Content.Templates.Register();
        var loading = EngineObject.Instantiate(Resources.Load(GameManager.LoadingTemplate)!).GetComponent<Loading>()!;
        loading.StartProcess(null!);
        g.RunFor(0.5);
        Assert.InRange(loading.progress!.FillAmount, 0.45f, 0.55f);
        g.RunFor(0.52);
        Assert.Equal(1f, loading.progress.FillAmount);
        // Total time is now 8.92 s: about 1 s to fill the bar plus 8 s of waiting puts the removal
        // near 9 s. The next 0.2 s reaches 9.12 s and crosses it.
        g.RunFor(7.9);
        Assert.False(loading.IsDestroyed);
        g.RunFor(0.2);
        Assert.True(loading.IsDestroyed);
    }
}

public class BootstrapTests
{
    [Fact]
    public void The_installed_game_starts_for_real_from_the_shipped_configuration()
    {
        using var rt = new EngineRuntime();
        Prefs.SetInt(GDRPPolicy.gdrp_name, 1);
        Content.GameBootstrap.Install(rt);
        Assert.Equal(2, SceneManager.SceneCountInBuildSettings);
        Content.GameBootstrap.Start(rt);
        // Forty steps are about 0.67 s, enough for the 0.25 s start-up wait because the stored
        // consent spares the run a player's click.
        for (var i = 0; i < 40; i++) rt.Step(1 / 60f);
        var game = GameManager.API!;
        Assert.True(game.IsInited);
        // A hundred levels against two build scenes, one of them the main scene, means that the
        // levels share a scene in the shipped configuration.
        Assert.Equal(100, game.Levels.Count);
        Assert.Equal(2, game.Scenes.Count);
        Assert.Null(EngineObject.FindObjectOfType<GDRPPolicy>());
    }

    [Fact]
    public void The_board_warm_up_behind_the_loading_screen_leaves_nothing_and_draws_nothing_from_the_games_streams()
    {
        using var rt = new EngineRuntime();
        Prefs.SetInt(GDRPPolicy.gdrp_name, 1);
        // Seeded before Install, so a number drawn from this stream during installation, start-up
        // or the forty frames would shift the value compared with the untouched twin at the end.
        rt.SeedRandom(5);
        Content.GameBootstrap.Install(rt);
        Content.GameBootstrap.Start(rt);
        var seen = false;
        for (var i = 0; i < 40; i++)
        {
            rt.Step(1 / 60f);
            // Sampled after every step because the warm-up objects are temporary; a check made
            // only at the end could not tell a cleaned-up warm-up from one that never ran.
            seen |= WarmUpObjects() > 0;
        }
        Assert.True(seen); // it ran, behind the loading screen
        Assert.Equal(0, WarmUpObjects());
        Assert.Empty(EngineObject.FindObjectsOfType<Cell>(includeInactive: true));
        // the game's own stream is where a seed put it: the warm-up's board came from a source of its own
        using var twin = new EngineRuntime();
        twin.SeedRandom(5);
        Assert.Equal(twin.GameRandom.Range(0, int.MaxValue), rt.GameRandom.Range(0, int.MaxValue));

        // Inactive objects are counted too, so a warm-up board that was merely switched off would
        // still show up as left behind.
        static int WarmUpObjects() =>
            EngineObject.FindObjectsOfType<SpriteBatch>(includeInactive: true).Count(b => b.Name == "[BoardWarmUp]") +
            EngineObject.FindObjectsOfType<LevelController>(includeInactive: true).Count(l => l.Name == "[BoardWarmUpLevel]");
    }

    [Fact]
    public void The_simple_demo_runs_the_demonstration_level_in_a_preloaded_level_scene()
    {
        using var rt = new EngineRuntime();
        // The demo is started without a call to Install or a stored consent, and must reach level
        // 1 by itself within 60 steps, which is one second.
        Content.GameBootstrap.Demos["simple"].Start(rt);
        for (var i = 0; i < 60; i++) rt.Step(1 / 60f);
        var level = Assert.IsType<SimpleGameplay>(GameManager.API!.Levels.Current);
        Assert.Equal(1, level.Data.number);
        Assert.Equal(1, GameManager.API.Levels.CurrentNumber);
    }
}
