/*
 * Follows levels through loading, completion, restart and failure, using a TestGame whose scenes
 * contain a ProbeLevel that records its events. Game builds the setup and Await runs a load until
 * its callback arrives; tests of failing loads run for a fixed time instead, because no callback
 * comes. Results are read from the level manager, the saved records, the log, the journal of
 * screens and the fade overlay. Timing tests shrink the simulated step to a millisecond, so the
 * stages of a transition can be told apart. The log texts compared here are Russian and have to
 * match the game's messages exactly.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class LevelLifecycleTests
{
    /// <summary>
    /// Describes a game with the given number of level scenes but does not start it, so a test can
    /// still change Prefs or load scenes first. The menu and the in-game panel are animated, which
    /// lets the transition tests watch them close and open.
    /// </summary>
    private static TestGame Game(GameConfigSO? config = null, int levels = 3, bool screens = true) => new(
        config, levelScenes: levels,
        buildLevel: (_, _) => new GameObject("[Level]").AddComponent<ProbeLevel>(),
        mainExtras: screens ? _ =>
        {
            TestScreen.Make(UITypes.ScreenMainMenu, animate: true, contentActive: true);
            TestScreen.Make(UITypes.InterfaceInGame, animate: true);
        } : null);

    /// <summary>
    /// Starts a load and steps the game until its callback fires. It suits only loads that succeed,
    /// since a refused or failed one never calls back.
    /// </summary>
    private static void Await(TestGame g, Action<Action> load)
    {
        var done = false;
        load(() => done = true);
        g.RunUntil(() => done);
    }

    [Fact]
    public void A_fresh_install_moves_on_to_level_1_without_unloading_and_records_the_last_level_played()
    {
        using var g = Game().Started();
        var levels = g.Game.Levels;
        Assert.Equal(0, levels.CurrentNumber);
        Assert.Equal(3, levels.Count);
        Await(g, done => levels.LoadNext(done));
        Assert.Equal(1, levels.CurrentNumber);
        Assert.IsType<ProbeLevel>(levels.Current);
        // The word searched for is Russian for unloaded. Coming from the main scene there is no
        // earlier level to unload.
        Assert.DoesNotContain(g.Log.Lines, l => l.text.Contains("выгружен"));
        Assert.True(g.Log.Has(LogKind.Info, "Уровень #1 загружен."));
        // While level n is being played the saved value is n - 1, so a game that is closed and
        // started again moves on to n. Completing level 1 raises it to 1.
        Assert.Equal(0, g.Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED);
        Assert.True(levels.LevelData(1).opened);

        levels.Current!.LevelComplete(2.5f);
        Assert.Equal(1, g.Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED);
        // A new LevelData is made from the saved record, so these checks show that completion was
        // stored and not just set on the object in the manager's list.
        Assert.True(new LevelData(1).completed);
        Assert.Equal(2.5f, new LevelData(1).stars);
        Assert.True(new LevelData(2).opened);
        Assert.Contains("complete 1", ProbeLevel.Events);
    }

    [Fact]
    public void Moving_on_follows_its_timeline_behind_the_overlay()
    {
        using var g = Game().Started();
        // Steps of one millisecond make the tolerances below, a few thousandths of a second,
        // meaningful.
        g.StepSeconds = 0.001f;
        Await(g, done => g.Game.Levels.Load(1, done));
        g.RunFor(0.5);
        var gfx = g.Game.UI.GFX;
        var events = new List<(string what, double t)>();
        // Keeps only the first time each thing is seen. The polling below reports a state on every
        // step for as long as it lasts, and the list also preserves the order of the first
        // sightings.
        void Mark(string what) { if (!events.Any(e => e.what == what)) events.Add((what, g.Now)); }
        var t0 = g.Now;
        var loaded = false;
        var changed = new List<int>();
        // Subscribed after level 1 has loaded, so just the change to level 2 is counted.
        g.Game.Levels.OnLevelChanged += changed.Add;
        g.Game.Levels.LoadNext(() => { Mark("loaded"); loaded = true; });
        Assert.True(g.Game.Levels.IsLoading);
        // The condition doubles as the observer: it runs on each step, notes what has become true
        // and ends the wait when the load's callback has come.
        g.RunUntil(() =>
        {
            if (gfx.ColorCurrent.A == 1 && !gfx.IsFading) Mark("black");
            if (!SceneManager.GetSceneByBuildIndex(1).IsLoaded) Mark("unloaded");
            if (SceneManager.GetSceneByBuildIndex(2).IsLoaded) Mark("scene 2");
            // The probe writes the frame number into its event, so this matches only in the very
            // frame in which level 2 starts.
            if (ProbeLevel.Events.Contains($"start 2 f{Time.FrameCount}")) Mark("level start");
            if (g.Journal.Any(e => e.StartsWith("close InterfaceInGame"))) Mark("panel closed");
            // The first opening belongs to the load of level 1 above, so the second is the one
            // that belongs to this transition.
            if (g.Journal.Count(e => e.StartsWith("open InterfaceInGame")) == 2) Mark("panel open");
            return loaded;
        });
        var at = events.ToDictionary(e => e.what, e => e.t - t0);
        Assert.Equal(new[] { "black", "unloaded", "scene 2", "level start", "panel closed", "loaded" },
            events.Where(e => e.what != "panel open").Select(e => e.what));
        // Eight steps of 17 ms make 136 ms; the remaining 4 ms allow for the granularity of the
        // simulated steps.
        Assert.InRange(at["black"], 0.136, 0.140);          // 8 steps of 17 ms
        Assert.InRange(at["unloaded"] - at["black"], 0, 0.003);
        Assert.InRange(at["scene 2"] - at["unloaded"], 0.05, 0.054);
        // the panel's 0.25 s closing animation is still running when the new level asks for it again:
        // the close ends there, with its hooks, and the panel opens
        Assert.Equal(at["level start"], at["panel closed"]);
        Assert.InRange(at["loaded"] - at["level start"], 0.136, 0.141); // the fade back
        Assert.Equal(new[] { 2 }, changed);
        Assert.False(g.Game.Levels.IsLoading);
        Assert.False(gfx.Image!.Enabled);
        Assert.Equal(2, SceneManager.GetActiveScene().BuildIndex);
        Assert.True(new LevelData(2).opened);
        // Level 1 was left without being completed, and it still counts as the last one played
        // once level 2 is running.
        Assert.Equal(1, g.Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED);
        g.RunFor(0.4);
        Assert.True(g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!.IsOpen);
    }

    [Fact]
    public void Going_to_a_level_closes_the_screens_once_black_and_opens_them_once_the_fade_back_is_done()
    {
        using var g = Game().Started();
        g.StepSeconds = 0.001f;
        Await(g, done => g.Game.Levels.Load(1, done));
        g.RunFor(0.5);
        var panel = g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!;
        Assert.True(panel.IsOpen);
        var gfx = g.Game.UI.GFX;
        var at = new Dictionary<string, double>();
        // TryAdd ignores later calls, so the time of the first sighting stands.
        void Mark(string what) => at.TryAdd(what, g.Now);
        var t0 = g.Now;
        var loaded = false;
        g.Game.Levels.Load(2, () => { Mark("loaded"); loaded = true; });
        g.RunUntil(() =>
        {
            if (gfx.ColorCurrent.A == 1 && !gfx.IsFading) Mark("black");
            if (!panel.IsOpen) Mark("panel closing");
            if (!SceneManager.GetSceneByBuildIndex(1).IsLoaded) Mark("unloaded");
            if (SceneManager.GetSceneByBuildIndex(2).IsLoaded) Mark("scene 2");
            if (ProbeLevel.Events.Contains($"start 2 f{Time.FrameCount}")) Mark("level start");
            // The panel is open before the transition as well, so an opening counts only after it
            // has been seen closing.
            if (panel.IsOpen && at.ContainsKey("panel closing")) Mark("panel opening");
            return loaded;
        });
        Assert.InRange(at["black"] - t0, 0.136, 0.140);       // 8 steps of 17 ms
        // Exact equality holds because both marks are made in the same poll, with the same value
        // of g.Now.
        Assert.Equal(at["black"], at["panel closing"]);         // the screens close behind the black
        Assert.InRange(at["unloaded"] - at["black"], 0, 0.003);
        Assert.InRange(at["scene 2"] - at["unloaded"], 0.05, 0.054);
        Assert.InRange(at["level start"] - at["scene 2"], 0, 0.003);
        Assert.InRange(at["loaded"] - at["level start"], 0.136, 0.141); // the fade back, then the screens
        Assert.Equal(at["loaded"], at["panel opening"]);
        Assert.False(gfx.Image!.Enabled);
    }

    [Fact]
    public void Loading_hides_the_screens_behind_the_fade_and_opens_them_after_it()
    {
        using var g = Game().Started();
        g.StepSeconds = 0.001f;
        var menu = g.Game.UI.GetUIOnce(UITypes.ScreenMainMenu)!;
        Assert.True(menu.IsOpen);
        var loaded = false;
        g.Game.Levels.Load(2, () => loaded = true);
        // The fade to black needs 136 ms, so after 100 ms the overlay is still partly transparent
        // and the menu has to be visible behind it.
        g.RunFor(0.1);
        Assert.True(menu.IsOpen);           // not before the overlay is black
        g.RunUntil(() => loaded);
        Assert.False(menu.IsOpen);
        Assert.True(g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!.IsOpen);
        Assert.Equal(2, g.Game.Levels.CurrentNumber);
    }

    [Fact]
    public void A_second_request_while_loading_is_ignored_and_its_callback_never_comes()
    {
        using var g = Game().Started();
        var calls = new List<string>();
        // The three requests are made without a step between them, so the manager has to mark
        // itself as loading within the first call.
        g.Game.Levels.LoadNext(() => calls.Add("first"));
        g.Game.Levels.LoadNext(() => calls.Add("second"));
        g.Game.Levels.Load(3, () => calls.Add("third"));
        g.RunFor(2);
        Assert.Equal(new[] { "first" }, calls);
        Assert.Equal(1, g.Game.Levels.CurrentNumber);
        // A single start event shows that the ignored requests were dropped and not queued for
        // later.
        Assert.Single(ProbeLevel.Events, e => e.StartsWith("start "));
    }

    [Fact]
    public void After_the_last_level_the_game_goes_on_with_level_1_which_completing_the_last_opens()
    {
        using var g = Game().Started();
        var levels = g.Game.Levels;
        // Jumping straight to level 3 leaves level 1 unopened, so its opened flag below can only
        // come from completing the last level.
        Await(g, done => levels.Load(3, done));
        levels.Current!.LevelComplete(1);
        Assert.True(new LevelData(1).opened);
        Await(g, done => levels.LoadNext(done));
        Assert.Equal(1, levels.CurrentNumber);
        Assert.True(g.Log.Has(LogKind.Info, "Уровень #1 загружен."));
        // A number past the end of the list gives the record of level 1.
        Assert.Same(levels.LevelData(1), levels.LevelData(99));
    }

    /// <summary>
    /// Columns are the saved number, the level the game takes as current after starting, and the
    /// one moving on leads to. Only 1 to 3 are valid; anything else counts as no level, and 3 wraps
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 1)]   // from a larger build: start from the beginning
    [InlineData(-5, 0, 1)]    // damaged
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 1)]
    public void The_last_level_played_decides_where_moving_on_goes_and_a_value_out_of_range_means_none(int saved, int current, int next)
    {
        using var g = Game();
        var stored = $$"""{"GAMEPLAY_LEVEL_LASTPLAYED":{{saved}}}""";
        // Written between building and starting the game, because the saved data is read during
        // startup.
        Prefs.SetString("Veltrano.Quorvex.DataModel.GameData", stored);
        g.Started();
        Assert.Equal(current, g.Game.Levels.CurrentNumber);
        // An unusable number is ignored in memory but not rewritten: the stored text is unchanged
        // after startup.
        Assert.Equal(stored, Prefs.GetString("Veltrano.Quorvex.DataModel.GameData"));
        Await(g, done => g.Game.Levels.LoadNext(done));
        Assert.Equal(next, g.Game.Levels.CurrentNumber);
        Assert.Empty(g.Log.Of(LogKind.Error));
    }

    [Fact]
    public void Restarting_keeps_the_score_resets_the_level_money_and_initialises_a_fresh_level()
    {
        using var g = Game().Started();
        var levels = g.Game.Levels;
        Await(g, done => levels.Load(2, done));
        var first = levels.Current!;
        first.Progress.ScoreAdd(40);
        first.Progress.MoneyAdd(6);
        first.LevelRestart();
        // LevelRestart offers no callback here, so the end of the reload is recognised by
        // IsLoading turning false.
        g.RunUntil(() => !levels.IsLoading);
        Assert.NotSame(first, levels.Current);
        Assert.True(first.IsDestroyed);
        // Level 2 starts again with the 40 points carried over, while the 6 coins earned in the
        // abandoned attempt are gone.
        Assert.Equal((2, 40, 0), (levels.Current!.Data.number, levels.Current.Data.score, levels.Current.Data.money));
    }

    [Fact]
    public void A_level_scene_already_open_at_start_is_initialised_by_polling_and_no_start_screen_opens()
    {
        using var g = Game();
        // Start returns while startup is still under way, which leaves room to put a level scene
        // in place before the manager looks for one.
        g.Start();
        SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
        g.StepSeconds = 0.005f;
        double? startedAt = null;
        // Takes the time of the startup step named Levels, from which the polling delay below is
        // measured.
        GameServices.Of(g.Rt).StartupStep += s => { if (s == "Levels") startedAt = g.Now; };
        g.RunUntil(() => ProbeLevel.Events.Any(e => e.StartsWith("start 2")));
        Assert.InRange(g.Now - startedAt!.Value, 0.15, 0.156);   // the first poll finds it loaded
        Assert.Equal(2, g.Game.Levels.CurrentNumber);
        Assert.Equal(2, SceneManager.GetActiveScene().BuildIndex);
        g.RunFor(0.5);
        // A level opened this way bypasses the usual start, so the menu must not appear on top of
        // it.
        Assert.DoesNotContain(g.Journal, e => e.StartsWith("open "));
        Assert.Equal(2, g.Game.Levels.GetLevelPreloaded());
    }

    [Fact]
    public void Two_preloaded_level_scenes_are_warned_about_and_the_smallest_is_used()
    {
        using var g = Game();
        g.Start();
        // Scene 3 is requested first, so choosing level 2 shows that the smallest number wins and
        // not the earliest request.
        SceneManager.LoadSceneAsync(3, LoadSceneMode.Additive);
        SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
        g.RunFor(1);
        Assert.True(g.Log.Has(LogKind.Warning, "<color=yellow><b>Levels> </b></color>Предзагружено более одного уровня"));
        Assert.Equal(2, g.Game.Levels.CurrentNumber);
    }

    [Fact]
    public void A_failed_scene_step_ends_the_load_with_the_overlay_gone_and_the_screens_back()
    {
        // nine levels configured in one scene that the build does not have
        using var g = Game(TestGame.Quiet(c => { c.LEVEL_USE_ONE_SCENE_FOR_ALL = true; c.LEVEL_ONE_SCENE_LEVELS_COUNT = 9; }), levels: 0).Started();
        var levels = g.Game.Levels;
        var called = false;
        // Nine is within the configured list, so the request passes the number check and fails
        // only when scene 1 cannot be loaded.
        levels.Load(9, () => called = true);
        g.RunFor(1);
        Assert.False(called);
        Assert.False(levels.IsLoading);
        const string error = "<color=red><b>Scene> </b></color>Ошибка загрузки сцены #1 в память.";
        Assert.True(g.Log.Has(LogKind.Error, error));
        Assert.False(g.Game.UI.GFX.Image!.Enabled);
        Assert.Equal(0, g.Game.UI.GFX.ColorCurrent.A);
        Assert.True(g.Game.UI.GetUIOnce(UITypes.ScreenMainMenu)!.IsOpen);
        // the level manager takes the next request instead of waiting for the failed one
        levels.Load(2, () => called = true);
        g.RunFor(1);
        Assert.False(called);
        // A second copy of the message shows that the later request really tried the scene again
        // and was not ignored.
        Assert.Equal(2, g.Log.Lines.Count(l => l.text == error));
        Assert.False(levels.IsLoading);
    }

    [Fact]
    public void Without_level_scenes_moving_on_asks_for_level_1_and_fails_without_hanging()
    {
        using var g = Game(levels: 0).Started();
        // Moving on has to accept a null callback as well.
        g.Game.Levels.LoadNext(null);
        g.RunFor(1);
        Assert.True(g.Log.Has(LogKind.Error, "<color=red><b>Scene> </b></color>Ошибка загрузки сцены #1 в память."));
        Assert.False(g.Game.Levels.IsLoading);
        Assert.False(g.Game.UI.GFX.Image!.Enabled);
    }

    [Fact]
    public void A_level_count_that_makes_no_levels_is_warned_about()
    {
        // The count is set directly on the record and so does not pass through the parser, which
        // would replace -1 with the default.
        using var g = Game(TestGame.Quiet(c => { c.LEVEL_USE_ONE_SCENE_FOR_ALL = true; c.LEVEL_ONE_SCENE_LEVELS_COUNT = -1; }), levels: 1).Started();
        Assert.True(g.Log.Has(LogKind.Warning, "<color=yellow><b>GAME> </b></color>Не указано кол-во уровней. Или параметр [LEVEL_USE_ONE_SCENE_FOR_ALL] установлен ошибочно."));
        Assert.Equal(0, g.Game.Levels.Count);
        Await(g, done => g.Game.Levels.LoadNext(done));
        // The list is empty, but the build does have scene 1, so moving on still reaches level 1.
        Assert.Equal(1, g.Game.Levels.CurrentNumber);
    }

    [Fact]
    public void In_one_scene_mode_levels_run_one_after_another_in_scene_1()
    {
        using var g = Game(TestGame.Quiet(c => { c.LEVEL_USE_ONE_SCENE_FOR_ALL = true; c.LEVEL_ONE_SCENE_LEVELS_COUNT = 100; }), levels: 1).Started();
        var levels = g.Game.Levels;
        Assert.Equal(100, levels.Count);
        Await(g, done => levels.Load(7, done));
        Await(g, done => levels.LoadNext(done));
        Assert.Equal(8, levels.CurrentNumber);
        Assert.Equal(8, levels.Current!.Data.number);
        Assert.True(g.Log.Has(LogKind.Info, "Уровень #8 загружен."));
        // Levels 7 and 8 share scene 1, so exactly one loaded copy shows that the old one was
        // unloaded before or while the new one came in.
        Assert.Equal(1, Enumerable.Range(0, SceneManager.SceneCount).Count(i => SceneManager.GetSceneAt(i).BuildIndex == 1));
    }

    [Fact]
    public void A_level_scene_without_level_logic_gets_the_demonstration_level()
    {
        // No level builder is given, so the scene holds no level logic and the game has to create
        // its own.
        using var g = new TestGame(levelScenes: 1).Started();
        var done = false;
        g.Game.Levels.Load(1, () => done = true);
        g.RunUntil(() => done);
        var simple = Assert.IsType<SimpleGameplay>(g.Game.Levels.Current);
        Assert.Equal("[Gameplay]", simple.Name);
        Assert.Equal(0, simple.Transform.GetSiblingIndex());
        Assert.True(g.Log.Has(LogKind.Warning, "<color=yellow><b>GAME> </b></color>Создайте класс с логикой уровня и сделайте его наследником от Level"));
    }

    [Fact]
    public void Completed_levels_are_listed_in_order()
    {
        using var g = Game().Started();
        var levels = g.Game.Levels;
        // Set in the order 3 then 1, so the expected 1, 3 proves ordering by number and not by
        // time of completion.
        levels.LevelData(3).completed = true;
        levels.LevelData(1).completed = true;
        Assert.Equal(new[] { 1, 3 }, levels.CompletedLevels().Select(d => d.number));
        Assert.Equal(0, levels.LevelData(0).number);
        Assert.Equal(4, levels.Count);     // a record asked for outside the list is added to it
    }
}

/// <summary>
/// Checks that level numbers outside the list are refused before anything changes. One-scene mode
/// is used because every number would map to the same existing scene, so only the check against the
/// list can stop the load. The rows take the first number past the end, far larger ones, zero and a
/// negative.
/// </summary>
public class LevelOutsideTheListTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(101)]
    [InlineData(1_000_000)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_level_outside_the_list_is_refused_with_an_error_and_nothing_is_loaded_or_saved_under_its_number(int asked)
    {
        var config = TestGame.Quiet(c => { c.LEVEL_USE_ONE_SCENE_FOR_ALL = true; c.LEVEL_ONE_SCENE_LEVELS_COUNT = 3; });
        using var g = new TestGame(config, levelScenes: 1).Started();
        var levels = g.Game.Levels;
        var done = false;
        levels.Load(2, () => done = true);
        g.RunUntil(() => done);
        // Loading level 2 logged the very word that must be absent later, so the log is emptied
        // first.
        g.Log.Lines.Clear();

        levels.Load(asked, () => Assert.Fail("a refused load calls nothing back"));
        g.RunFor(1);
        Assert.Equal(2, levels.CurrentNumber);
        Assert.Equal(2, levels.Current!.Data.number);
        // Still the value that loading level 2 left behind; the refused number must not reach the
        // saved data.
        Assert.Equal(1, g.Game.Config.GameSetup.GAMEPLAY_LEVEL_LASTPLAYED);
        Assert.False(levels.IsLoading);
        Assert.DoesNotContain(g.Log.Lines, l => l.text.Contains("загружен"));
        Assert.True(g.Log.Has(LogKind.Error, $"<color=red><b>Level> </b></color>Уровень #{asked} не найден."));
        Assert.False(g.Game.UI.GFX.Image!.Enabled);

        // the game goes on: a level in the list still loads
        done = false;
        levels.Load(3, () => done = true);
        g.RunUntil(() => done);
        Assert.Equal(3, levels.CurrentNumber);
    }
}
