/*
 * Runs the autoplay bot through whole headless games and checks its exit code, its log lines and
 * what it leaves on disk. Most tests go through ToolLauncher with a fixed seed and a temporary
 * data directory, then open that directory with a second EngineRuntime to read the saved progress.
 * The frame pacing test instead attaches an Autoplay to a HeadlessHost and steps the frames
 * itself, and the help test only invokes the command line.
 */
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Veltrano.Desktop.Tools.Tests;

public sealed class AutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives each
    /// one an empty data directory, as on a fresh install.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvex-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never starts the tool leaves no directory, and Directory.Delete would throw
        // on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Copies the settings with the given log, so callers name only what differs between tests. The
    /// seed stays fixed to keep the boards the same from run to run.
    /// </summary>
    private int Run(AutoplaySettings settings, StringWriter log)
    {
        return ToolLauncher.Run(new DesktopOptions { Headless = true, DataDir = _dir, Seed = 11 }, settings with { Log = log });
    }

    [Fact]
    public void The_fast_bot_wins_three_levels_on_a_fresh_install_and_leaves_them_saved_as_completed()
    {
        var log = new StringWriter();
        Assert.Equal(0, Run(new AutoplaySettings { Fast = true, Levels = 3 }, log));

        var lines = log.ToString().Split('\n');
        // Exactly one line per level is required, so a level that is skipped or reported twice
        // fails the test.
        for (var n = 1; n <= 3; n++)
            Assert.Single(lines, l => l.StartsWith($"autoplay: level {n} won: taps ", StringComparison.Ordinal) && l.Contains(" stars ") && l.Contains(" money "));
        // A new runtime on the same directory sees only what reached the disk. It has to be
        // current and have its directory set before LevelData and GameData are read.
        using var rt = new EngineRuntime();
        rt.MakeCurrent();
        rt.UseDataDirectory(_dir);
        for (var n = 1; n <= 3; n++) Assert.True(new LevelData(n).completed, $"level {n} is saved as completed");
        // The bot must stop after the requested count and not finish a further level.
        Assert.False(new LevelData(4).completed);
        // the first two levels' crystals were collected on the way
        var data = new GameData();
        data.Load();
        Assert.True(data.GAMEPLAY_USER_MONEY >= 6);
    }

    [Fact]
    public void The_bot_moving_on_in_place_plays_boards_of_the_same_level()
    {
        var log = new StringWriter();
        Assert.Equal(0, Run(new AutoplaySettings { Fast = true, Levels = 2, InPlace = true }, log));
        // Moving on in place does not advance the level number, so both wins are logged as level
        // 1.
        Assert.Equal(2, log.ToString().Split('\n').Count(l => l.StartsWith("autoplay: level 1 won", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_the_classic_layout_the_bot_moves_on_with_continue_which_pays_no_crystals_and_says_so()
    {
        var log = new StringWriter();
        Assert.Equal(0, ToolLauncher.Run(new DesktopOptions { Headless = true, DataDir = _dir, Seed = 11, Layout = "classic" },
            new AutoplaySettings { Fast = true, Levels = 3, LevelTimeout = 60f, Log = log }));

        var lines = log.ToString().Split('\n');
        // The line must end with a balance of 0 for each level, which the saved GameData confirms
        // below.
        for (var n = 1; n <= 3; n++)
            Assert.Single(lines, l => l.StartsWith($"autoplay: level {n} won: ", StringComparison.Ordinal) && l.EndsWith(", money 0", StringComparison.Ordinal));
        using var rt = new EngineRuntime();
        rt.MakeCurrent();
        rt.UseDataDirectory(_dir);
        for (var n = 1; n <= 3; n++) Assert.True(new LevelData(n).completed, $"level {n} is saved as completed");
        var data = new GameData();
        data.Load();
        Assert.Equal(0, data.GAMEPLAY_USER_MONEY);
    }

    /// <summary>
    /// Half a second is too short to win a level, so the run must end by itself with the dedicated
    /// exit code and still print its summary.
    /// </summary>
    [Fact]
    public void A_bot_that_runs_out_of_time_exits_with_a_failure()
    {
        var log = new StringWriter();
        Assert.Equal(ExitCodes.LevelsNotWon, Run(new AutoplaySettings { Fast = true, Levels = 1, LevelTimeout = 0.5f }, log));
        Assert.Contains("autoplay: 0 of 1 level(s) won", log.ToString());
    }

    [Theory]
    [InlineData(8, 8, false)]
    [InlineData(9, 7, true)]
    public void The_fast_bot_plays_free_boards_one_after_another_from_the_result_card_and_keeps_no_level_record(int w, int h, bool wraps)
    {
        var log = new StringWriter();
        var options = new DesktopOptions { Headless = true, DataDir = _dir, Seed = 11, FreePlay = FreePlayStart.OfSize(w, h, wraps, 5) };
        Assert.Equal(0, ToolLauncher.Run(options, new AutoplaySettings { Fast = true, Levels = 2, Log = log }));

        var won = log.ToString().Split('\n').Where(l => l.StartsWith("autoplay: free board ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, won.Count);
        // The code is the fourth word of a line such as "autoplay: free board CODE ...", hence
        // index 3.
        var codes = won.Select(l => l.Split(' ')[3]).ToList();
        // The first board must be the very one described by the start options: same size, wrap and
        // seed 5.
        Assert.Equal(new FreeBoardPlan(w, h, wraps, 5).Code, codes[0]);
        Assert.NotEqual(codes[0], codes[1]); // the card's new board: another one of the same size and wrap
        // Decoding the second code shows that the new board differs in content but keeps its size
        // and wrapping.
        Assert.True(BoardCode.TryDecode(codes[1], out var second) && (second.Width, second.Height, second.Wraps) == (w, h, wraps));
        using var rt = new EngineRuntime();
        rt.MakeCurrent();
        rt.UseDataDirectory(_dir);
        var record = new FreePlayRecord(w, h, wraps);
        record.Load();
        Assert.Equal(2, record.FREEPLAY_SOLVED);
        // Free boards count in their own record per size and wrap; a key with LevelData in it
        // would mean they had leaked into level progress.
        Assert.DoesNotContain(rt.Preferences.Keys, k => k.Contains("LevelData", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bot_gives_up_only_when_nothing_comes_into_place_so_a_board_longer_than_its_time_is_still_won()
    {
        // a 30 x 30 board takes the fast bot far more than 2 s of game time: its pieces come into place all along
        var log = new StringWriter();
        var options = new DesktopOptions { Headless = true, DataDir = _dir, Seed = 11, FreePlay = FreePlayStart.OfSize(30, 30, true, 2) };
        Assert.Equal(0, ToolLauncher.Run(options, new AutoplaySettings { Fast = true, Levels = 1, LevelTimeout = 2f, Log = log }));
        var line = Assert.Single(log.ToString().Split('\n'), l => l.StartsWith("autoplay: free board ", StringComparison.Ordinal));
        // Takes the number between "seconds " and the next comma, parsed with the invariant
        // culture so that the machine's decimal separator does not matter.
        var seconds = double.Parse(line.Split("seconds ")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
        // Winning after more than the 2 s limit proves that the limit does not cap the whole
        // board.
        Assert.True(seconds > 2, line);
    }

    [Fact]
    public void While_the_bot_plays_the_next_frame_is_always_due_so_a_paced_window_never_waits_on_it()
    {
        // an idle scene: nothing moves, so without the bot the window would wait for input
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        host.RunFrames(2);
        // Infinity means that no frame is scheduled. This baseline shows that the due times in the
        // loop come from the bot.
        Assert.Equal(double.PositiveInfinity, rt.NextFrameDue());
        var bot = new Autoplay(rt, new AutoplaySettings { Fast = true, Levels = 1, Log = new StringWriter() });
        for (var i = 0; i < 5; i++)
        {
            host.RunFrames(1);
            // Due at the current time means at once. It is checked after each frame because a
            // single gap would let a paced window go to sleep.
            Assert.Equal(Time.UnscaledTimeAsDouble, rt.NextFrameDue());
        }
        // No level was played in this scene, so the bot still reports failure; success has to be
        // earned by wins.
        Assert.Equal(ExitCodes.LevelsNotWon, bot.ExitCode);
    }

    [Fact]
    public void Help_lists_the_bot()
    {
        var output = new StringWriter();
        // The output is redirected into the writer, so the help text can be searched without
        // touching the console.
        Program.BuildCommand().Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        foreach (var option in new[] { "--autoplay", "--autoplay-fast", "--autoplay-in-place", "--levels", "--level" })
            Assert.Contains(option, output.ToString());
    }
}
