/*
 * Follows the desktop command line from raw text to a finished run: window sizes, refused and
 * accepted options, the help text, then the launcher itself. The parsing tests look only at parse
 * results or captured help output. The two launcher tests start a real engine runtime, each on its
 * own GUID-named temporary directory that a finally block removes even when an assertion fails.
 */
using Veltrano.Engine;

namespace Veltrano.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The separator may be x, X or the × sign, and blanks around the text are ignored. There must
    /// be exactly two sides, both above zero, and 99999 is already too large.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1280X720", true, 1280, 720)]
    [InlineData(" 800×600 ", true, 800, 600)]
    [InlineData("540", false, 0, 0)]
    [InlineData("0x960", false, 0, 0)]
    [InlineData("-5x10", false, 0, 0)]
    [InlineData("540x960x2", false, 0, 0)]
    [InlineData("99999x10", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Window_sizes_are_read_as_width_x_height(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, DesktopOptions.TryParseSize(text, out var size));
        // The size is compared only after a successful parse; the zeros in the refused rows are
        // fillers that nothing checks.
        if (ok) Assert.Equal((w, h), size);
    }

    /// <summary>
    /// The last column is what one of the error messages must contain: the option's name for
    /// --frames and --window, but the bad value itself for --demo and --seed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--window", "big" }, "--window")]
    [InlineData(new[] { "--demo", "nothing-like-this" }, "nothing-like-this")]
    [InlineData(new[] { "--seed", "x" }, "x")]
    public void Bad_options_are_refused_with_a_message_naming_them(string[] args, string named)
    {
        var parse = Program.BuildCommand().Parse(args);
        Assert.NotEmpty(parse.Errors);
        Assert.Contains(parse.Errors, e => e.Message.Contains(named));
    }

    [Fact]
    public void Good_options_parse_without_errors()
    {
        // The line is parsed but not invoked, so the paths in it are never opened by this test.
        var parse = Program.BuildCommand().Parse(["--data-dir", "/tmp/x", "--seed", "7", "--headless", "--frames", "3", "--screenshot", "a.png", "--window", "600x800", "--demo", "showcase"]);
        Assert.Empty(parse.Errors);
    }

    [Fact]
    public void Help_lists_every_option_and_the_demos()
    {
        var output = new StringWriter();
        var code = Program.BuildCommand().Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        var text = output.ToString();
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--window", "--demo" })
            Assert.Contains(option, text);
        Assert.Contains("showcase", text);
    }

    [Fact]
    public void The_shipped_executable_offers_the_game_and_none_of_the_tools()
    {
        var output = new StringWriter();
        Program.BuildCommand().Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        var text = output.ToString();
        // Most entries are prefixes, so "--check-" rules out a whole family of options at once.
        foreach (var option in new[] { "--check-", "--bench-", "--autoplay", "--export-sounds", "--write-icons", "--screenshots-at" })
            Assert.DoesNotContain(option, text);
        // Help text alone would not reveal an option that is accepted but unlisted, so one is also
        // parsed and has to be an error.
        Assert.NotEmpty(Program.BuildCommand().Parse(["--autoplay-fast"]).Errors);
    }

    [Fact]
    public void Setup_seeds_the_random_source_and_opens_the_data_directory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvex-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = new EngineRuntime();
            GameLauncher.Prepare(rt, new DesktopOptions { Seed = 42, DataDir = dir });
            // both streams, the game's and the presentation's, start from the seed
            using (var same = new EngineRuntime(makeCurrent: false))
            {
                // This runtime was made without becoming the current one, so the static Rand below
                // still draws from the prepared runtime and not from this reference copy.
                same.SeedRandom(42);
                for (var i = 0; i < 5; i++)
                {
                    // Both sides advance by one draw a turn, so the sequences match only if
                    // nothing has drawn from the prepared runtime since it was seeded. Five draws
                    // out of a million values leave practically no room for a chance match.
                    Assert.Equal(same.GameRandom.Range(0, 1_000_000), Rand.Range(0, 1_000_000));
                    Assert.Equal(same.PresentationRandom.Range(0, 1_000_000), rt.PresentationRandom.Range(0, 1_000_000));
                }
            }
            Assert.IsType<FilePreferenceStore>(rt.Preferences);
            Assert.StartsWith(dir, ((FilePreferenceStore)rt.Preferences).FilePath);
        }
        finally
        {
            // The runtime is declared inside the try block, so it is already disposed when the
            // directory is deleted.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_headless_run_of_the_game_ends_after_its_frames_and_saves_into_the_data_directory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvex-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Proves the directory is new, so the store file found afterwards must come from this
            // run.
            Assert.False(Directory.Exists(dir));
            Assert.Equal(0, GameLauncher.Run(new DesktopOptions { Headless = true, Frames = 5, DataDir = dir }));
            // the launcher makes the directory itself: the store file written at the end is what shows the save landed there
            var store = Path.Combine(dir, FilePreferenceStore.DefaultFileName);
            Assert.True(File.Exists(store));
            Assert.Equal(1, System.Text.Json.JsonDocument.Parse(File.ReadAllText(store)).RootElement.GetProperty("format").GetInt32());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
