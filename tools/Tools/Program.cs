/*
 * Builds one command line on top of the game's own, and turns its parse result into an exit code.
 * Program.BuildCommand lets four option groups add their options to the root command that
 * GameCommandLine supplies, then installs one validator and one action. Each group keeps its
 * Option objects as fields and later reads their values back through them, so a group must be
 * constructed before anything is parsed. The action asks the checks, the exports and the
 * benchmarks in turn for an exit code, where null means "not asked for", and starts the game
 * through ToolLauncher when all three answer null.
 */
using System.CommandLine;
using Veltrano.Engine;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// The tools' executable: the same game with the same game options as the shipped one, and beside
/// them the player bot, the screenshot checks, the benchmarks and the exports.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The two writers go to GameCommandLine.Run; the action built below uses Console.Out and
    /// Console.Error itself, so a caller's writers do not receive what the checks and reports
    /// print.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => GameCommandLine.Run(BuildCommand(), args, output, error);

    /// <summary>
    /// Each call makes a fresh root with fresh option objects, and the validator and action capture
    /// them; a result parsed by one command belongs with the groups of that same call.
    /// </summary>
    public static RootCommand BuildCommand()
    {
        var game = new GameCommandLine("Quorvex tools: the game with its player bot, screenshot checks, benchmarks and exports (not shipped with the game).");
        var bot = new BotOptions(game.Root);
        var checks = new CheckOptions(game.Root);
        var benchmarks = new BenchOptions(game.Root);
        var exports = new ExportOptions(game.Root);
        // CheckOptions.Run and BenchOptions.Run use game.Demo! without a null test of their own
        // and depend on this rule. For example, --bench-demo without --demo is reported here as an
        // error of the command line.
        game.Root.Validators.Add(r =>
        {
            if ((checks.NeedsDemo(r) || benchmarks.NeedsDemo(r)) && r.GetValue(game.Demo) is null)
                r.AddError("--check-demo and --bench-demo need --demo NAME.");
        });
        game.Root.SetAction(parse =>
        {
            var options = game.Read(parse);
            // Null passes the turn on, and any number ends the chain, 0 included: a check that
            // succeeds with 0 does not go on to open the game. The right-hand sides are evaluated
            // lazily, so the bot's settings are read only when the game is to run. With
            // --check-records and --bench-render together, just the check runs.
            return checks.Run(parse, options, bot.Levels(parse))
                ?? exports.Run(parse)
                ?? benchmarks.Run(parse, options)
                ?? ToolLauncher.Run(options, bot.Read(parse, options));
        });
        return game.Root;
    }
}

/// <summary>Runs the game as the shipped executable does, with the tools' companions beside it.</summary>
public static class ToolLauncher
{
    /// <summary>
    /// Shorthand for a plain launch: errors go to the console and there is no extra preparation
    /// hook.
    /// </summary>
    public static int Run(DesktopOptions options, AutoplaySettings? bot) => Run(options, bot, Console.Error);

    /// <summary>
    /// Passes GameLauncher two hooks. Prepared attaches the reports to the runtime; Companion is
    /// null without bot settings, and otherwise makes an Autoplay. When there is a window, the bot
    /// gets a copy of its settings with the window's screenshot method filled in, and the settings
    /// passed in stay as they were; without a window it gets them unchanged.
    /// </summary>
    public static int Run(DesktopOptions options, AutoplaySettings? bot, TextWriter error, Action<EngineRuntime>? prepared = null) =>
        GameLauncher.Run(options, error, new RunHooks
        {
            Prepared = rt =>
            {
                SoakReport.FromEnvironment(rt, Console.Out);
                // Subscribes to the end of each frame only if its environment variable holds a
                // whole number of at least 1; otherwise it leaves the runtime alone.
                MemoryReport.FromEnvironment(rt, Console.Out);
                // The caller's hook comes last, after both reports have had the runtime.
                prepared?.Invoke(rt);
            },
            Companion = bot is null ? null : (rt, window) => new Autoplay(rt, window is null ? bot : bot with { Screenshot = window.ScreenshotThisFrame }),
        });
}

/// <summary>The player bot's options.</summary>
internal sealed class BotOptions
{
    /// <summary>
    /// Any one of the four --autoplay flags turns the bot on, so --autoplay-fast needs no
    /// --autoplay beside it.
    /// </summary>
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A player bot plays through the mouse input, at a person's pace; exits 0 only when every level was won" };
    private readonly Option<bool> _fast = new("--autoplay-fast") { Description = "The player bot, as fast as the game takes taps" };
    private readonly Option<bool> _inPlace = new("--autoplay-in-place") { Description = "The player bot moves on with the level's next-board button instead of collecting" };
    /// <summary>
    /// Read stores the opposite of this flag as Errands, so errands are on unless it is given.
    /// </summary>
    private readonly Option<bool> _plain = new("--autoplay-plain") { Description = "The player bot only solves boards and moves on (without it, it now and then visits the menus, buys a hint, pans and zooms and plays an extra board)" };
    /// <summary>
    /// Nullable so that "not given" can be told from a number. On its own it does not start the
    /// bot.
    /// </summary>
    private readonly Option<int?> _levels = CommandLineOptions.Number("--levels", "Levels the player bot wins before quitting (default 1)", min: 1);
    /// <summary>
    /// Also no trigger by itself: Read looks at it only after one of the --autoplay flags has asked
    /// for the bot.
    /// </summary>
    private readonly Option<string?> _screenshotsAt = CommandLineOptions.Path("--screenshots-at", "With the player bot in a window: write menu.png, level.png (mid-play) and complete.png into DIR", "DIR", directory: true);

    public BotOptions(RootCommand root)
    {
        foreach (var o in new Option[] { _autoplay, _fast, _inPlace, _plain, _levels, _screenshotsAt }) root.Options.Add(o);
    }

    /// <summary>
    /// Returns the number unfilled because the default depends on the user: Read takes 1 for the
    /// bot, and --check-copies takes 3.
    /// </summary>
    public int? Levels(ParseResult parse) => parse.GetValue(_levels);

    /// <summary>The bot's settings when one of its options asks for it, else null.</summary>
    public AutoplaySettings? Read(ParseResult parse, DesktopOptions game) =>
        parse.GetValue(_autoplay) || parse.GetValue(_fast) || parse.GetValue(_inPlace) || parse.GetValue(_plain)
            ? new AutoplaySettings
            {
                Fast = parse.GetValue(_fast),
                InPlace = parse.GetValue(_inPlace),
                Errands = !parse.GetValue(_plain),
                Seed = game.Seed ?? 1,
                ScreenshotDir = parse.GetValue(_screenshotsAt),
                Levels = parse.GetValue(_levels) ?? 1,
            }
            : null;
}

/// <summary>The screenshot checks: each reads pictures, prints one line per check and exits.</summary>
internal sealed class CheckOptions
{
    private readonly Option<string?> _showcase = CommandLineOptions.Path("--check-showcase", "Check a showcase screenshot's pixels and exit (0 when it looks right)", "FILE", directory: false);
    private readonly Option<string?> _demo = CommandLineOptions.Path("--check-demo", "With --demo: check that demo's screenshot and exit (0 when it looks right)", "FILE", directory: false);
    /// <summary>
    /// One use of the option takes several files: --check-screenshots a.png b.png c.png gives an
    /// array of three. Run counts an empty array as not asked for.
    /// </summary>
    private readonly Option<string[]> _screenshots = new("--check-screenshots") { Description = "Check that each picture is not one flat colour and that they all differ, and exit (0 when they do)", HelpName = "FILE", AllowMultipleArgumentsPerToken = true };
    private readonly Option<bool> _records = new("--check-records") { Description = "Check that every saved and configuration record is written byte for byte as pinned, and read back, and exit (0 when it is)" };
    private readonly Option<string?> _batch = CommandLineOptions.Path("--check-batch", "In the window, draw pieces through a retained sprite batch and sprite by sprite, write both screenshots of each view into DIR, compare them and exit (0 when they match)", "DIR", directory: true);
    private readonly Option<bool> _copies = new("--check-copies") { Description = "Let the player bot play (headless, --levels N, default 3) and check every copy the game makes of a template, field by field, and exit (0 when all follow the copier's rules)" };

    public CheckOptions(RootCommand root)
    {
        foreach (var o in new Option[] { _showcase, _demo, _screenshots, _records, _copies, _batch }) root.Options.Add(o);
    }

    /// <summary>
    /// Works on the command result because the validator calls it while the command line is still
    /// being checked.
    /// </summary>
    public bool NeedsDemo(System.CommandLine.Parsing.CommandResult r) => r.GetValue(_demo) is not null;

    /// <summary>The exit code of the check asked for, or null when none was.</summary>
    public int? Run(ParseResult parse, DesktopOptions game, int? levels)
    {
        // The tests below run in order and the first match returns, so several checks on one
        // command line do not add up: --check-showcase wins over --check-records.
        if (parse.GetValue(_showcase) is { } png) return ShowcaseCheck.Run(png);
        if (parse.GetValue(_screenshots) is { Length: > 0 } pictures) return ScreenshotsCheck.Run(pictures, Console.Out);
        // The validator in BuildCommand has already required --demo here, which is what the
        // null-forgiving mark relies on.
        if (parse.GetValue(_demo) is { } shot) return DemoChecks.Run(game.Demo!, shot);
        if (parse.GetValue(_records)) return CompiledChecks.Records(Console.Out);
        if (parse.GetValue(_copies)) return CompiledChecks.Copies(game, levels ?? 3, Console.Out);
        if (parse.GetValue(_batch) is { } batchDir) return BatchCheck.Run(batchDir, game);
        return null;
    }
}

/// <summary>The window benchmarks: each opens the real window, uncapped, and prints its medians.</summary>
internal sealed class BenchOptions
{
    private readonly Option<bool> _render = new("--bench-render") { Description = "Measure the window's drawing of a 101 x 101 board (with --level N: of the level scene with level N's board; with --board WxH [--wrap]: with that free board) and exit" };
    private readonly Option<bool> _firstBoard = new("--bench-first-board") { Description = "In this fresh process, time the first board of a level (--level N, default 200: 101 x 101; or a free board, --board WxH [--wrap]) and its first frame in the window, after the board warm-up the game runs behind its loading screen, and exit" };
    private readonly Option<bool> _firstBoardCold = new("--bench-first-board-cold") { Description = "As --bench-first-board, without the warm-up" };
    private readonly Option<bool> _demo = new("--bench-demo") { Description = "With --demo: measure that demo's frames in the window and exit" };

    public BenchOptions(RootCommand root)
    {
        root.Options.Add(_render);
        root.Options.Add(_firstBoard);
        root.Options.Add(_firstBoardCold);
        root.Options.Add(_demo);
    }

    public bool NeedsDemo(System.CommandLine.Parsing.CommandResult r) => r.GetValue(_demo);

    public int? Run(ParseResult parse, DesktopOptions game)
    {
        // RenderBench picks the scene from the game options: with a level or a free board it draws
        // the level scene, otherwise its own 101 x 101 grid of sprites.
        if (parse.GetValue(_render)) return RenderBench.Run(game);
        // Either flag is enough, and the cold one decides when both are given. The board comes
        // from the game options, with level 200 when they name none.
        if (parse.GetValue(_firstBoard) || parse.GetValue(_firstBoardCold)) return RenderBench.FirstBoard(game, cold: parse.GetValue(_firstBoardCold));
        if (parse.GetValue(_demo)) return DemoBench.Run(game, game.Demo!);
        return null;
    }
}

/// <summary>Files made from the game's code: its synthesised sounds and its icon.</summary>
internal sealed class ExportOptions
{
    private readonly Option<string?> _sounds = CommandLineOptions.Path("--export-sounds", "Write the game's synthesised sounds as WAV files into DIR and exit", "DIR", directory: true);
    // packaging: the publish script writes the code-drawn icon files with it
    private readonly Option<string?> _icons = CommandLineOptions.Path("--write-icons", "Write the icon as PNG files and a Windows .ico into DIR and exit (publish.sh packs them)", "DIR", directory: true);

    public ExportOptions(RootCommand root)
    {
        root.Options.Add(_sounds);
        root.Options.Add(_icons);
    }

    /// <summary>
    /// Needs just the parse result, as an export uses no game options. A failed export also ends
    /// the run: IconFiles.Run answers 1 when the files cannot be written, and that is not null, so
    /// no benchmark or game follows.
    /// </summary>
    public int? Run(ParseResult parse)
    {
        if (parse.GetValue(_sounds) is { } soundDir) return SoundExport.Run(soundDir);
        if (parse.GetValue(_icons) is { } iconDir) return IconFiles.Run(iconDir);
        return null;
    }
}
