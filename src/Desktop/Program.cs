/*
 * Turns the command line into one run of the program and returns its exit code. Run parses the
 * arguments against the command that BuildCommand assembles, stops at parse errors, and otherwise
 * invokes the root action. That action tries the check and export modes first, in a fixed order,
 * and only then gathers a DesktopOptions for a benchmark or for GameLauncher. Rules on option
 * values are enforced while parsing, and the action relies on them having held.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop;

public static class Program
{
    /// <summary>
    /// The two writers receive what Run and the command library print, such as usage errors, help
    /// and the version. Modes such as IconFiles.Run and GameLauncher.Run(options) write to the
    /// console directly.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Parses and runs. A bad command line is one line on <paramref name="error"/> and
    /// <see cref="ExitCodes.Usage"/>; an exception that escapes a mode is one line and
    /// <see cref="ExitCodes.Failed"/>, never a stack trace.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Parsing starts no mode; it only collects the errors, those of the validators in
        // BuildCommand included.
        var parse = BuildCommand().Parse(args);
        // Has to come before Invoke, which would answer a faulty command line with the library's
        // own error text and help instead of one line and the Usage code.
        if (parse.Errors.Count > 0)
        {
            error.WriteLine($"{CommandLineOptions.OneLine(parse)} (--help lists the options)");
            return ExitCodes.Usage;
        }
        try
        {
            // The library's default handler would catch exceptions itself and print them in its
            // own form; with it off they reach the catch below.
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            error.WriteLine($"Quorvex stopped: {e.GetType().Name}: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    /// <summary>The command line: the game by default, a demo scene, or one of the check modes.</summary>
    public static RootCommand BuildCommand()
    {
        // Each option object is also the key its value is read back with, so a new option takes
        // three steps: declare it here, list it in the root command, and read it in the action.
        var dataDir = CommandLineOptions.Path("--data-dir", "Directory for saved data and crash reports (default: the user's data directory)", "DIR", directory: true);
        var seed = CommandLineOptions.Number("--seed", "Seed the random source, for a repeatable run");
        var headless = new Option<bool>("--headless") { Description = "Run without a window (the headless host)" };
        var frames = CommandLineOptions.Number("--frames", "Quit after N frames", min: 1);
        var screenshot = CommandLineOptions.Path("--screenshot", "Write a PNG of the last frame before quitting", "FILE", directory: false);
        // The lambda answers null for a good value and the error message otherwise. "540x960"
        // passes; "540x", "0x960" and "20000x960" do not.
        var window = CommandLineOptions.Text("--window", "Window size in pixels, for example 540x960", "WxH",
            s => DesktopOptions.TryParseSize(s, out _) ? null : $"--window expects WIDTHxHEIGHT (for example 540x960), not \"{s}\".");
        // The help text is built from the catalogue whenever the command is built. Checking the
        // name with Exists here means a mistyped demo ends as a usage error, before
        // DemoCatalog.Start could throw.
        var demo = CommandLineOptions.Text("--demo", "Start a demo scene instead of the game:" + Environment.NewLine + DemoCatalog.DescribeLines(), "NAME",
            name => DemoCatalog.Exists(name) ? null : $"There is no demo \"{name}\". Demos: {DemoCatalog.Describe()}");
        var lang = new Option<string?>("--lang") { Description = "Language of the texts: en or ru (default: the system's language)", HelpName = "LANG" };
        // The match is exact and lower case, as GameLauncher later compares the text with
        // "classic". The value of --platform, in contrast, is accepted in any case.
        var layout = CommandLineOptions.Text("--layout", "Screens of the main scene: shipped (default) or classic (older in-game panel, reduced complete screen); also UI_LAYOUT_CLASSIC in quorvex.config.json", "NAME",
            l => l is "shipped" or "classic" ? null : $"--layout is shipped or classic, not \"{l}\".");
        var checkShowcase = CommandLineOptions.Path("--check-showcase", "Check a showcase screenshot's pixels and exit (0 when it looks right)", "FILE", directory: false);
        var benchRender = new Option<bool>("--bench-render") { Description = "Measure the window's drawing of a 101 x 101 board (with --level N: of the level scene with level N's board) and exit" };
        var checkDemo = CommandLineOptions.Path("--check-demo", "With --demo: check that demo's screenshot and exit (0 when it looks right)", "FILE", directory: false);
        var benchDemo = new Option<bool>("--bench-demo") { Description = "With --demo: measure that demo's frames in the window and exit" };
        var platform = CommandLineOptions.Text("--platform", "Run as on a phone: android or ios (the ads manager and analytics start, over the simulated ad network)", "android|ios",
            p => DesktopOptions.TryParsePlatform(p, out _) ? null : $"--platform expects android or ios, not \"{p}\".");
        // Any one of the four --autoplay flags starts the bot, so --autoplay-fast works alone, and
        // they combine freely.
        var autoplay = new Option<bool>("--autoplay") { Description = "A player bot plays through the mouse input, at a person's pace; exits 0 only when every level was won" };
        var autoplayFast = new Option<bool>("--autoplay-fast") { Description = "The player bot, as fast as the game takes taps" };
        var autoplayInPlace = new Option<bool>("--autoplay-in-place") { Description = "The player bot moves on with the level's next-board button instead of collecting" };
        var autoplayPlain = new Option<bool>("--autoplay-plain") { Description = "The player bot only solves boards and moves on (without it, it now and then visits the menus, buys a hint, pans and zooms and plays an extra board)" };
        var screenshotsAt = CommandLineOptions.Path("--screenshots-at", "With the player bot in a window: write menu.png, level.png (mid-play) and complete.png into DIR", "DIR", directory: true);
        // Several files may follow a single use of the option: --check-screenshots a.png b.png
        // gives two elements.
        var checkScreenshots = new Option<string[]>("--check-screenshots") { Description = "Check that each picture is not one flat colour and that they all differ, and exit (0 when they do)", HelpName = "FILE", AllowMultipleArgumentsPerToken = true };
        // Read only while the bot's settings are built, as is --screenshots-at.
        var levels = CommandLineOptions.Number("--levels", "Levels the player bot wins before quitting (default 1)", min: 1);
        var level = CommandLineOptions.Number("--level", "Go straight into level N once the game has started", min: 1);
        var exportSounds = CommandLineOptions.Path("--export-sounds", "Write the game's synthesised sounds as WAV files into DIR and exit", "DIR", directory: true);
        // packaging: the publish script writes the code-drawn icon files with it
        var writeIcons = CommandLineOptions.Path("--write-icons", "Write the icon as PNG files and a Windows .ico into DIR and exit", "DIR", directory: true);
        // Hidden only leaves the option out of the help; it still parses.
        writeIcons.Hidden = true;

        // An option declared above but absent from this list would be rejected on the command line
        // as unknown.
        var root = new RootCommand("Quorvex: rotate the cables until every computer gets the signal.")
        {
            dataDir, seed, headless, frames, screenshot, window, demo, lang, layout, checkShowcase, benchRender, checkDemo, benchDemo, exportSounds, writeIcons, platform,
            autoplay, autoplayFast, autoplayInPlace, autoplayPlain, levels, level, screenshotsAt, checkScreenshots,
        };
        root.Validators.Add(r =>
        {
            // A rule across options belongs on the root, since no single option sees the others.
            // Its error counts as a parse error, so Run returns the Usage code, and the action may
            // take the demo name as not null in both modes.
            if ((r.GetValue(checkDemo) is not null || r.GetValue(benchDemo)) && r.GetValue(demo) is null)
                r.AddError("--check-demo and --bench-demo need --demo NAME.");
        });
        // the version as the build wrote it, whichever program hosts the command (a test runner too)
        foreach (var v in root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();
        // The first mode that matches wins and the rest of the line is ignored: --check-showcase
        // together with --demo only checks the picture.
        root.SetAction(parse =>
        {
            if (parse.GetValue(checkShowcase) is { } png) return ShowcaseCheck.Run(png);
            // The length is tested because an array option that was not given yields an empty
            // array, which must not start the check.
            if (parse.GetValue(checkScreenshots) is { Length: > 0 } pictures) return ScreenshotsCheck.Run(pictures, Console.Out);
            if (parse.GetValue(checkDemo) is { } shot) return DemoChecks.Run(parse.GetValue(demo)!, shot);
            if (parse.GetValue(exportSounds) is { } soundDir) return SoundExport.Run(soundDir);
            if (parse.GetValue(writeIcons) is { } iconDir) return IconFiles.Run(iconDir);
            // The result can be ignored: a given text has already passed the same test in the
            // validator, and without --window the size stays at its default and Window is set to
            // null below.
            DesktopOptions.TryParseSize(parse.GetValue(window), out var size);
            // Without --seed the bot still gets seed 1, while Seed here stays null and
            // GameLauncher leaves the random source unseeded. Errands are on unless
            // --autoplay-plain is given.
            var options = new DesktopOptions
            {
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
                Window = parse.GetValue(window) is null ? null : size,
                Demo = parse.GetValue(demo),
                Language = parse.GetValue(lang),
                Layout = parse.GetValue(layout),
                StartLevel = parse.GetValue(level),
                Autoplay = parse.GetValue(autoplay) || parse.GetValue(autoplayFast) || parse.GetValue(autoplayInPlace) || parse.GetValue(autoplayPlain)
                    ? new AutoplaySettings
                    {
                        Fast = parse.GetValue(autoplayFast),
                        InPlace = parse.GetValue(autoplayInPlace),
                        Errands = !parse.GetValue(autoplayPlain),
                        Seed = parse.GetValue(seed) ?? 1,
                        ScreenshotDir = parse.GetValue(screenshotsAt),
                        Levels = parse.GetValue(levels) ?? 1,
                    }
                    : null,
                Platform = DesktopOptions.TryParsePlatform(parse.GetValue(platform), out var phone) ? phone : null,
            };
            // The benchmarks come after the options are built because they take them, and
            // --bench-render wins when both are given.
            if (parse.GetValue(benchRender)) return RenderBench.Run(options);
            if (parse.GetValue(benchDemo)) return DemoBench.Run(options, options.Demo!);
            // Also covers --demo on its own: GameLauncher starts the named scene in place of the
            // game.
            return GameLauncher.Run(options);
        });
        return root;
    }

    /// <summary>
    /// As the version option's action it runs instead of the root action, so --version starts
    /// neither the game nor a check.
    /// </summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output given to Run, so a caller with its own writer receives the
            // version too.
            parseResult.InvocationConfiguration.Output.WriteLine(ProductInfo.Version);
            return 0;
        }
    }
}
