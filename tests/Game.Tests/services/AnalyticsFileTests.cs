/*
 * Checks the reporter that writes analytics as JSON lines into a data directory. Game builds a
 * TestGame on a chosen platform with a fixed wall clock and a temporary directory; the tests start
 * it, send reports and read the file back through Lines. The last test drives
 * FileAnalyticsReporter directly, to fill it past a small cap. Across the game tests runs one
 * rule: the application key must not turn up in the analytics file or in the log lines that the
 * game itself writes.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private const string Key = "0f3c9a4e-5b7d-4e21-9c3a-7d1e2b6f8a90";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"quorvex-analytics-{Guid.NewGuid():N}");
    /// <summary>
    /// Stands still, so the time in the lines is known in advance. The 250 milliseconds show that
    /// the fraction is written out, as ".250Z".
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 23, 22, 15, 30, 250, TimeSpan.Zero));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Returns the game before its start, because the platform, the clock and the directory all
    /// have to be set by the time analytics is activated. The caller disposes of it.
    /// </summary>
    private TestGame Game(RuntimePlatform platform, string key)
    {
        var g = new TestGame(TestGame.Quiet(c => { c.ANALYTICS_APP_KEY = key; c.ANALYTICS_LOGS = true; }));
        Application.Platform = platform;
        g.Rt.WallClock = _clock;
        g.Rt.UseDataDirectory(_dir);
        return g;
    }

    /// <summary>
    /// A missing file counts as no lines, so a test can check that nothing was written without
    /// caring whether the file was created.
    /// </summary>
    private string[] Lines() =>
        File.Exists(Path.Combine(_dir, FileAnalyticsReporter.FileName)) ? File.ReadAllLines(Path.Combine(_dir, FileAnalyticsReporter.FileName)) : [];

    [Fact]
    public void On_android_every_report_is_one_json_line_with_the_exact_names_and_maps_and_no_key()
    {
        using var g = Game(RuntimePlatform.Android, Key);
        g.Started();
        var a = g.Game.Analytics;
        a.Report_LevelComplete(12, 340, 2.5f);
        a.Report_LevelRestart(12, 340, 2.5f);
        a.Report_MenuSound(false);
        // Puts the key into a message on purpose. The reporter must replace it with "[application
        // key]" in the line it writes.
        EngineLog.Exception(new InvalidOperationException("key " + Key + " leaked into a message"));
        g.Rt.SendApplicationPause(true);
        g.Rt.SendApplicationPause(false);

        Assert.IsType<FileAnalyticsReporter>(GameServices.Of(g.Rt).AnalyticsReporter);
        var lines = Lines();
        var device = File.ReadAllText(Path.Combine(_dir, FileAnalyticsReporter.DeviceIdFileName));
        // The device id is created at run time, so its form is checked here and its value is then
        // used to build the expected lines.
        Assert.Matches("^[0-9a-f]{32}$", device);
        // In a raw string the number of dollar signs sets how many braces open a placeholder. Two
        // are enough here; the level lines below use four, so that their three closing braces stay
        // plain text.
        string Line(string kind, string name, string map) =>
            $$"""{"time":"2026-12-23T22:15:30.250Z","kind":"{{kind}}","name":"{{name}}","params":{{map}}}""";
        Assert.Equal(Line("event", "Loading", $$"""{"devId":"{{device}}"}"""), lines.Single(l => l.Contains("\"Loading\"")));
        // Skips the lines of the start, whose number this test does not fix.
        var tail = lines.SkipWhile(l => !l.Contains("Level_Complete")).ToArray();
        // Completion is followed by a flush, while the restart is not. The parameters of the error
        // line are taken from the line itself, minus its closing brace, so only its kind, name and
        // place are compared. That line must stay at index 4, or the lookup reads another one.
        Assert.Equal(new[]
        {
            Line("event", "Level", $$$$"""{"Number_12":{"Level_Complete":{"DevID":"{{{{device}}}}","Level_Score":340,"Level_Stars":2.5}}}"""),
            Line("flush", "", "{}"),
            Line("event", "Level", $$$$"""{"Number_12":{"Level_Restart":{"DevID":"{{{{device}}}}","Level_Score":340,"Level_Stars":2.5}}}"""),
            Line("event", "GameMenu", """{"Click_Sound":{"Toggle":false}}"""),
            Line("error", "InvalidOperationException: key [application key] leaked into a message", tail[4].Split("\"params\":")[1][..^1]),
            Line("pause", "", "{}"),
            Line("resume", "", "{}"),
        }, tail);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.Equal("activate", JsonDocument.Parse(lines[0]).RootElement.GetProperty("kind").GetString());

        // the key is in no line, no log line and no file of the data directory
        Assert.DoesNotContain(lines, l => l.Contains(Key, StringComparison.OrdinalIgnoreCase));
        // (only the exception this test logged itself carries it)
        Assert.DoesNotContain(g.Log.Lines, l => l.kind != LogKind.Exception && l.text.Contains(Key, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(g.Log.Lines, l => l.text.StartsWith("Analytics> ", StringComparison.Ordinal));
        // (the instance lock is held open by this runtime and holds nothing)
        Assert.All(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != DataDirectoryLock.FileName),
            f => Assert.DoesNotContain(Key, File.ReadAllText(f), StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The platform alone decides which reporter is installed; the form of the key decides whether
    /// it writes. On Android with a malformed key the file reporter is therefore present but
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Linux, Key)]          // away from Android: the do-nothing reporter
    [InlineData(RuntimePlatform.IPhone, Key)]
    [InlineData(RuntimePlatform.Android, "not-a-uuid-key")]
    [InlineData(RuntimePlatform.Android, "0f3c9a4e5b7d4e219c3a7d1e2b6f8a90")] // the digits without the dashes
    public void Elsewhere_or_with_a_key_of_another_form_nothing_is_written(RuntimePlatform platform, string key)
    {
        using var g = Game(platform, key);
        g.Started();
        g.Game.Analytics.Report_LevelComplete(3, 10, 1f);
        Assert.Empty(Lines());
        Assert.Equal(platform == RuntimePlatform.Android, GameServices.Of(g.Rt).AnalyticsReporter is FileAnalyticsReporter);
        Assert.DoesNotContain(g.Log.Lines, l => l.text.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// An event line here is about 109 bytes with its line break, so 200 of them come to some
    /// 21,800 bytes, over five times the cap. Only two files may remain, which means that older
    /// moved-aside files are replaced rather than collected.
    /// </summary>
    [Fact]
    public void The_file_is_capped_and_moved_aside_once_when_full()
    {
        using var rt = new EngineRuntime();
        var reporter = new FileAnalyticsReporter(_dir, _clock, capBytes: 4096);
        reporter.Activate(new AnalyticsServiceConfig { ApiKey = Key });
        for (var i = 0; i < 200; i++)
            reporter.ReportEvent("GameMenu", new Dictionary<string, object> { ["Click_Rate"] = new Dictionary<string, object> { ["Toggle"] = true } });

        var files = Directory.GetFiles(_dir, "analytics*.jsonl").Select(Path.GetFileName).Order().ToArray();
        // The names are sorted, and the moved-aside file is expected to sort first.
        Assert.Equal(new[] { FileAnalyticsReporter.RotatedFileName, FileAnalyticsReporter.FileName }, files);
        foreach (var f in files)
        {
            var path = Path.Combine(_dir, f!);
            Assert.InRange(new FileInfo(path).Length, 1, 4096);
            // A whole event line ends in three braces: two close the nested maps and one closes
            // the line itself. A line cut off at the cap would lack them.
            Assert.All(File.ReadAllLines(path), l => Assert.EndsWith("}}}", l)); // only whole lines
        }
    }
}
