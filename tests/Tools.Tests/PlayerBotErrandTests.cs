/*
 * Plays whole games with the bot, headless and with errands on, and judges them by the exit code,
 * the "autoplay:" log lines and the saved progress. Run does the launching and returns the exit
 * code with the trimmed log lines; each test object has its own data folder, deleted in Dispose.
 * The last test covers only the help text.
 */
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Veltrano.Desktop.Tools.Tests;

public sealed class PlayerBotErrandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvex-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private (int Exit, string[] Lines) Run(int levels, int seed, string dir)
    {
        var log = new StringWriter();
        // One seed goes to both the game and the bot's errand choices; both must be fixed for a
        // run to repeat.
        var exit = ToolLauncher.Run(new DesktopOptions
        {
            Headless = true,
            DataDir = dir,
            Seed = seed,
        }, new AutoplaySettings { Fast = true, Levels = levels, Errands = true, Seed = seed, Log = log });
        return (exit, log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void The_bot_runs_its_errands_between_boards_and_still_wins_every_level_it_was_asked_for()
    {
        var (exit, lines) = Run(12, 3, _dir);
        Assert.Equal(0, exit);
        // Extra boards log "level 4 extra board won: ", which this prefix does not match, so a
        // level replayed as an extra still counts once.
        for (var n = 1; n <= 12; n++) Assert.Single(lines, l => l.StartsWith($"autoplay: level {n} won: ", StringComparison.Ordinal));
        var errands = Assert.Single(lines, l => l.StartsWith("autoplay: errands: ", StringComparison.Ordinal));
        foreach (var kind in new[] { "sound ", "level-select ", "skins ", "hint ", "pan-zoom ", "escape " })
            Assert.Contains(kind, errands);
        Assert.EndsWith("given up 0", errands);
        // an extra board is played on a level already counted: the saved progress is the twelve levels
        Assert.Contains(lines, l => l.Contains(" extra board won: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("autoplay: saved state at the end: levels completed 12, last played 12, ", StringComparison.Ordinal));

        // A new runtime is made current and pointed at the run's folder before loading, so these
        // checks read what was saved rather than what the log claims.
        using var rt = new EngineRuntime();
        rt.MakeCurrent();
        rt.UseDataDirectory(_dir);
        var data = new GameData();
        data.Load();
        // the sound errand switched the sound an odd number of times on this seed, and it was saved
        Assert.Equal(lines.Single(l => l.StartsWith("autoplay: saved state at the end", StringComparison.Ordinal)).Contains("sound on"), data.SETUP_SOUND_ENABLED);
        Assert.True(new LevelData(12).completed);
        Assert.False(new LevelData(13).completed);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_headless()
    {
        static string Play(string[] lines) => string.Join('\n', lines.Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal)));
        var first = Run(5, 11, Path.Combine(_dir, "a"));
        // A separate folder makes the second run start without the first one's saved progress,
        // which would change the levels played.
        var second = Run(5, 11, Path.Combine(_dir, "b"));
        Assert.Equal(0, first.Exit);
        Assert.Equal(Play(first.Lines), Play(second.Lines));
    }

    [Fact]
    public void Help_lists_the_plain_bot_and_the_screenshot_options()
    {
        var output = new StringWriter();
        Program.BuildCommand().Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        foreach (var option in new[] { "--autoplay-plain", "--screenshots-at", "--check-screenshots" })
            Assert.Contains(option, output.ToString());
    }
}
