/*
 * Checks how the scene loader loads and unloads build scenes, which scenes it keeps on record in
 * LoadedScenes, and how it refuses requests. A test starts a headless game, asks for a load or
 * unload, then steps frames until the callback has set a local variable, since successful requests
 * finish in later frames. Refusals come in two forms: unloading a scene that was never loaded
 * answers false, while a refused load, or an unload already under way, logs an error and leaves
 * the callback uncalled.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class SceneLoaderTests
{
    [Fact]
    public void In_one_scene_mode_every_level_loads_and_unloads_build_scene_1()
    {
        // Ten levels are configured but a single level scene is registered, so level 7 can load
        // only if its number is mapped to build index 1. Key 0 in the record is the main scene,
        // which has to survive the unload.
        using var g = new TestGame(TestGame.Quiet(c => { c.LEVEL_USE_ONE_SCENE_FOR_ALL = true; c.LEVEL_ONE_SCENE_LEVELS_COUNT = 10; }), levelScenes: 1).Started();
        var scenes = g.Game.Scenes;
        var loaded = false;
        scenes.LoadScene(7, () => loaded = true);
        g.RunUntil(() => loaded);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.Equal(new[] { 0, 1 }, scenes.LoadedScenes.Keys.Order());

        bool? unloaded = null;
        scenes.UnloadScene(7, ok => unloaded = ok);
        g.RunUntil(() => unloaded is not null);
        Assert.True(unloaded);
        Assert.False(SceneManager.GetSceneByBuildIndex(1).IsLoaded);
        Assert.Equal(new[] { 0 }, scenes.LoadedScenes.Keys);
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_answers_false_at_once()
    {
        // No frame is stepped between the call and the assertion, so the callback has to run
        // inside UnloadScene. Had it not run, answer would still be null, and Assert.False fails
        // on null too.
        using var g = new TestGame().Started();
        bool? answer = null;
        g.Game.Scenes.UnloadScene(2, ok => answer = ok);
        Assert.False(answer);
    }

    [Fact]
    public void An_unload_reports_after_the_engine_unloaded_it_and_the_configured_pause()
    {
        using var g = new TestGame(TestGame.Quiet(c => c.LEVEL_WAIT_AFTER_LOADING = 200)).Started();
        // Steps of 1 ms make the narrow window below meaningful: 0.0025 s is two and a half steps,
        // whereas one default step of 1/60 s would overshoot it.
        g.StepSeconds = 0.001f;
        var loaded = false;
        g.Game.Scenes.LoadScene(2, () => loaded = true);
        g.RunUntil(() => loaded);
        double? goneAt = null, reportedAt = null;
        g.Game.Scenes.UnloadScene(2, ok => reportedAt = g.Now);
        // RunUntil evaluates this condition before each step, so it doubles as a probe that notes
        // the first moment the scene is seen gone. The pause is measured from there, not from the
        // request: 200 ms configured gives 0.2 s.
        g.RunUntil(() =>
        {
            if (goneAt is null && !SceneManager.GetSceneByBuildIndex(2).IsLoaded) goneAt = g.Now;
            return reportedAt is not null;
        });
        Assert.InRange(reportedAt!.Value - goneAt!.Value, 0.2 - 1e-6, 0.2 + 0.0025);
    }

    [Fact]
    public void A_second_unload_while_the_first_runs_finds_the_entry_gone_and_calls_nothing_back()
    {
        using var g = new TestGame().Started();
        g.StepSeconds = 0.001f;
        var loaded = false;
        g.Game.Scenes.LoadScene(2, () => loaded = true);
        g.RunUntil(() => loaded);
        var answers = new List<string>();
        double? goneAt = null, firstAt = null;
        g.Game.Scenes.UnloadScene(2, ok => { answers.Add("first " + ok); firstAt = g.Now; });
        g.Game.Scenes.UnloadScene(2, ok => answers.Add("second " + ok));
        g.RunUntil(() =>
        {
            if (goneAt is null && !SceneManager.GetSceneByBuildIndex(2).IsLoaded) goneAt = g.Now;
            return firstAt is not null;
        });
        // Runs four times the 0.05 s pause beyond the first answer, so a late second callback
        // would still be caught in the list.
        g.RunFor(0.2);
        Assert.Equal(new[] { "first True" }, answers);
        Assert.InRange(firstAt!.Value - goneAt!.Value, 0.05 - 1e-6, 0.05 + 0.0025);
        Assert.True(g.Log.Has(LogKind.Error, "<color=red><b>Scene> </b></color>Ошибка выгрузки сцены #2 из памяти."));
        Assert.DoesNotContain(2, g.Game.Scenes.LoadedScenes.Keys);
    }

    [Theory]
    [InlineData(9)]   // outside the build
    [InlineData(-1)]
    [InlineData(0)]   // the main scene is recorded already
    public void A_load_that_cannot_be_made_logs_the_scene_error_and_calls_nothing_back(int index)
    {
        using var g = new TestGame().Started();
        var called = false;
        var before = SceneManager.SceneCount;
        g.Game.Scenes.LoadScene(index, () => called = true);
        g.Frames(5);
        Assert.False(called);
        Assert.True(g.Log.Has(LogKind.Error, $"<color=red><b>Scene> </b></color>Ошибка загрузки сцены #{index} в память."));
        Assert.Equal(before, SceneManager.SceneCount);
    }

    [Fact]
    public void A_second_load_of_a_recorded_level_is_refused_without_loading_a_copy()
    {
        using var g = new TestGame().Started();
        var calls = 0;
        // Both loads are requested with no frame between them, so the second must be refused even
        // though no step has run since the first. Single() below also demands that exactly one
        // error was logged.
        g.Game.Scenes.LoadScene(1, () => calls++);
        g.Game.Scenes.LoadScene(1, () => calls++);
        g.Frames(5);
        Assert.Equal(1, calls);
        Assert.Equal(1, Enumerable.Range(0, SceneManager.SceneCount).Count(i => SceneManager.GetSceneAt(i).BuildIndex == 1));
        Assert.Contains("Ошибка загрузки сцены #1 в память.", g.Log.Of(LogKind.Error).Single());
    }

    [Fact]
    public void A_build_with_only_the_main_scene_is_warned_about_and_has_no_levels()
    {
        using var g = new TestGame(levelScenes: 0).Started();
        Assert.True(g.Log.Has(LogKind.Warning, "<color=yellow><b>Scene> </b></color>В BuildSettings необходимо добавить главную сцену и одну или несколько сцен с уровнями игры."));
        Assert.Equal(1, g.Game.Scenes.Count);
        Assert.Equal(0, g.Game.Levels.Count);
        Assert.Equal(new[] { "Main" }, g.Game.Scenes.scenes);
    }
}
