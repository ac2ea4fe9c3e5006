/*
 * Checks what reaches the analytics reporter and how the consent dialog gates the start of the
 * game. The tests build a TestGame, put a JournalReporter into GameServices before starting it,
 * and then compare the names and JSON of the recorded events, the reported errors or the game's
 * journal. The consent tests also share a stored preference: confirming the dialog writes it, and
 * finding it at start keeps the dialog out of sight. The crash tests add a temporary directory
 * that outlives one runtime and is read by the next.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Services;

public class AnalyticsAndConsentTests
{
    /// <summary>
    /// Builds a game that has not been started, so a caller can still change settings or
    /// preferences. The caller owns the game and must dispose of it.
    /// </summary>
    private static (TestGame g, JournalReporter r) Game(string key = "test-key", bool policy = false)
    {
        var g = new TestGame(TestGame.Quiet(c => { c.ANALYTICS_APP_KEY = key; c.POLICY_ENABLED = policy; }),
            buildLevel: (_, _) => new GameObject("[Level]").AddComponent<ProbeLevel>());
        var r = new JournalReporter();
        // Has to happen before the game starts, because activation and the first event, "Loading",
        // happen during the start.
        GameServices.Of(g.Rt).AnalyticsReporter = r;
        return (g, r);
    }

    /// <summary>
    /// Score and stars build up on the level object: the start event shows 0 and 0, the later ones
    /// 340 and 2.5. The restart event still carries the old values, so it is reported before
    /// anything is reset.
    /// </summary>
    [Fact]
    public void Level_events_carry_their_nested_maps_and_completion_and_failure_flush()
    {
        var (g, r) = Game();
        using var _ = g;
        g.Started();
        Assert.Equal("""{"devId":"device-7"}""", r.Events.Single(e => e.name == "Loading").json);
        var done = false;
        g.Game.Levels.Load(2, () => done = true);
        g.RunUntil(() => done);
        var level = g.Game.Levels.Current!;
        level.Progress.ScoreAdd(340);
        level.LevelComplete(2.5f);
        level.LevelFailed();
        level.LevelRestart();
        var levelEvents = r.Events.Where(e => e.name == "Level").Select(e => e.json).ToArray();
        Assert.Equal(new[]
        {
            """{"Number_2":{"Level_Start":{"DevID":"device-7","Level_Score":0,"Level_Stars":0}}}""",
            """{"Number_2":{"Level_Complete":{"DevID":"device-7","Level_Score":340,"Level_Stars":2.5}}}""",
            """{"Number_2":{"Level_Failed":{"DevID":"device-7","Level_Score":340,"Level_Stars":2.5}}}""",
            """{"Number_2":{"Level_Restart":{"DevID":"device-7","Level_Score":340,"Level_Stars":2.5}}}""",
        }, levelEvents);
        // One flush for completion and one for failure; the start and restart events cause none.
        Assert.Equal(2, r.Flushes);
        Assert.Equal("test-key", r.Activated!.ApiKey);
        Assert.False(r.Activated.LocationTracking);
    }

    /// <summary>
    /// The rate tap takes no argument and is reported with a toggle of true. Opening the menu adds
    /// no "GameMenu" event, which is why three calls give two entries.
    /// </summary>
    [Fact]
    public void Menu_taps_are_reported_with_their_toggle()
    {
        var (g, r) = Game();
        using var _ = g;
        g.Started();
        g.Game.Analytics.Report_MenuSound(false);
        g.Game.Analytics.Report_MenuRate();
        g.Game.Analytics.Report_MenuOpen();
        Assert.Equal(new[] { """{"Click_Sound":{"Toggle":false}}""", """{"Click_Rate":{"Toggle":true}}""" },
            r.Events.Where(e => e.name == "GameMenu").Select(e => e.json));
    }

    /// <summary>
    /// The reporter is in place but must stay unused: neither the start of the game nor an explicit
    /// report may reach it.
    /// </summary>
    [Fact]
    public void Without_an_application_key_nothing_is_activated_or_reported()
    {
        var (g, r) = Game(key: "");
        using var _ = g;
        g.Started();
        g.Game.Analytics.Report_MenuSound(true);
        Assert.Null(r.Activated);
        Assert.Empty(r.Events);
    }

    [Fact]
    public void A_second_analytics_object_destroys_itself_and_the_first_survives_scene_loads()
    {
        var (g, r) = Game();
        using var _ = g;
        g.Started();
        var first = g.Game.Analytics;
        var copy = EngineObject.Instantiate(Resources.Load(GameManager.AnalyticsTemplate)!);
        // The check for destruction comes one frame later, which gives the copy time to notice the
        // first object and remove itself.
        g.Frames(1);
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
    }

    /// <summary>
    /// The id is the exception's type and message joined by a colon. The plain error logged after
    /// it is not forwarded, so Single finds just the one report.
    /// </summary>
    [Fact]
    public void Exceptions_are_forwarded_as_error_reports_while_the_switch_is_on()
    {
        var (g, r) = Game();
        using var _ = g;
        g.Started();
        EngineLog.Exception(new InvalidOperationException("boom"));
        EngineLog.Error("plain");
        Assert.Equal("InvalidOperationException: boom", r.Errors.Single().id);
    }

    /// <summary>
    /// The accept button is a toggle and OK follows it. One click ticks the box, a second clears it
    /// and disables OK again, and a third makes confirming possible.
    /// </summary>
    [Fact]
    public void Consent_texts_get_the_company_and_the_age_and_confirming_is_remembered()
    {
        var (g, r) = Game(policy: true);
        using var _ = g;
        // Must be set before the start, when the dialog puts the name into its text.
        Application.CompanyName = "Acme Games";
        g.Start();
        g.Frames(4);
        var policy = EngineObject.FindObjectOfType<GDRPPolicy>()!;
        Assert.StartsWith("I hereby consent to Acme Games processing", policy.textPolicy_GDRP!.Value);
        Assert.Contains("my age is older than 16.", policy.textPolicy_CCOPA!.Value);
        Assert.True(policy.checkOff!.GameObject.ActiveSelf);
        Assert.False(policy.checkOn!.GameObject.ActiveSelf);

        StartupTests.Click(policy.GDRPButtonAccept!);
        StartupTests.Click(policy.GDRPButtonAccept!);       // ticked twice: empty again
        Assert.False(policy.Accepted);
        Assert.False(policy.GDRPButtonOk!.Interactable);
        Assert.False(policy.checkOn.GameObject.ActiveSelf);
        StartupTests.Click(policy.GDRPButtonAccept!);
        Assert.True(policy.GDRPButtonOk.Interactable);
        StartupTests.Click(policy.GDRPButtonOk);
        StartupTests.Click(policy.GDRPButtonOk);            // a second tap before it is gone starts nothing twice
        Assert.Single(g.Journal, e => e == "Loading");
        // The same preference and value that the next test stores in advance to keep the dialog
        // from showing.
        Assert.Equal(1, Prefs.GetInt(GDRPPolicy.gdrp_name));
        g.RunFor(0.5);
        Assert.True(g.Game.IsInited);
    }

    /// <summary>
    /// Samples the dialog's children before each of four frames, the first time straight after
    /// Start. An end check alone would miss a dialog that flashed up briefly and was then
    /// destroyed.
    /// </summary>
    [Fact]
    public void With_consent_stored_the_dialog_is_never_visible()
    {
        var (g, r) = Game(policy: true);
        using var _ = g;
        Prefs.SetInt(GDRPPolicy.gdrp_name, 1);
        g.Start();
        var policy = EngineObject.FindObjectOfType<GDRPPolicy>()!;
        var seen = false;
        for (var i = 0; i < 4; i++)
        {
            seen |= policy.Transform.Cast<Transform>().Any(c => c.GameObject.ActiveSelf);
            g.Frames(1);
        }
        Assert.False(seen);
        Assert.True(policy.IsDestroyed);
        Assert.Contains("Loading", g.Journal);
    }
}

public class AnalyticsCrashReportTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // the switch is read only after activation: stored reports still go once
    public void Crash_reports_of_earlier_runs_are_sent_once_at_start_up_and_deleted(bool exceptionsReporting)
    {
        // A fresh directory name for each run keeps reports left by another run out of the count.
        var dir = Path.Combine(Path.GetTempPath(), $"quorvex-crash-{Guid.NewGuid():N}");
        try
        {
            // The report is written under a runtime that is gone before the game is built, so the
            // game can find it only on disk.
            using (var earlier = new EngineRuntime())
                new CrashReports(dir).Write(new InvalidOperationException("it broke"), "Update of X");

            var config = TestGame.Quiet(c => { c.ANALYTICS_APP_KEY = "k"; c.ANALYTICS_EXCEPTIONS_REPORTING = exceptionsReporting; });
            using var g = new TestGame(config);
            // The report store and the reporter must both be in place before the start, when
            // stored reports are sent.
            g.Rt.CrashReports = new CrashReports(dir);
            var r = new JournalReporter();
            GameServices.Of(g.Rt).AnalyticsReporter = r;
            g.Started();
            var crash = Assert.Single(r.Errors);
            Assert.Equal("Crash", crash.id);
            Assert.StartsWith("Time: ", crash.text);
            Assert.Contains("\nText: ", crash.text);
            Assert.Contains("it broke", crash.text);
            Assert.Empty(g.Rt.CrashReports.Reports);
            // Reads the directory again through a new object, which shows that the report is gone
            // from disk and not just from the list in memory.
            Assert.Empty(new CrashReports(dir).Reports);

            EngineLog.Exception(new InvalidOperationException("later"));
            // The stored crash counts as one in both cases. The new exception makes it two only
            // while the switch is on.
            Assert.Equal(exceptionsReporting ? 2 : 1, r.Errors.Count);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_session_follows_the_application_pause()
    {
        var config = TestGame.Quiet(c => c.ANALYTICS_APP_KEY = "k");
        using var g = new TestGame(config);
        GameServices.Of(g.Rt).AnalyticsReporter = new JournalReporter();
        g.Started();
        // Removes the entries made during the start, so the journal holds only what the pause and
        // the resume add.
        g.Journal.Clear();
        g.Rt.SendApplicationPause(true);
        g.Rt.SendApplicationPause(false);
        Assert.Equal(new[] { "pause", "resume" }, g.Journal);
    }
}
