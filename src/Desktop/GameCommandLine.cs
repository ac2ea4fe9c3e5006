/*
 * Defines the game's command line on a root command, turns a parse into a DesktopOptions, and runs
 * a root command down to an exit code. The constructor registers the options and a validator for
 * their combinations, and the host then sets the root's action. Run parses first and stops at the
 * first error; only a clean parse reaches that action, which calls Read on the same instance
 * because values are looked up by the option objects themselves. Several options keep their
 * checked text, so Read and ReadFreePlay parse it a second time into sizes, dates, codes and
 * platforms.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Veltrano.Engine;
using Veltrano.Quorvex;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop;

/// <summary>
/// The game's options on a root command: the whole command line of the shipped executable, and the
/// start of the tools' one (they host the same game and add their own options beside these).
/// </summary>
public sealed class GameCommandLine
{
    /// <summary>
    /// The host must set this command's action; Program does so with one that calls Read and then
    /// GameLauncher.Run.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>
    /// An existing file is refused while parsing, but whether the directory can be created only
    /// shows later, in GameLauncher.Prepare.
    /// </summary>
    public Option<string?> DataDir { get; } = CommandLineOptions.Path("--data-dir", "Directory for saved data and crash reports (default: the user's data directory)", "DIR", directory: true);
    public Option<int?> Seed { get; } = CommandLineOptions.Number("--seed", "Seed the random source, for a repeatable run");
    public Option<bool> Headless { get; } = new("--headless") { Description = "Run without a window (the headless host)" };
    public Option<int?> Frames { get; } = CommandLineOptions.Number("--frames", "Quit after N frames", min: 1);
    /// <summary>
    /// Together with --headless this still parses; the launcher then logs a warning and writes no
    /// picture.
    /// </summary>
    public Option<string?> Screenshot { get; } = CommandLineOptions.Path("--screenshot", "Write a PNG of the last frame before quitting", "FILE", directory: false);
    public Option<string?> Window { get; } = CommandLineOptions.Text("--window", "Window size in pixels, for example 540x960", "WxH",
        s => DesktopOptions.TryParseSize(s, out _) ? null : $"--window expects WIDTHxHEIGHT (for example 540x960), not \"{s}\".");
    /// <summary>
    /// The help text and the check both use DemoCatalog, so a new demo needs no change here. The
    /// list is built with each instance, even when no demo is asked for.
    /// </summary>
    public Option<string?> Demo { get; } = CommandLineOptions.Text("--demo", "Start a demo scene instead of the game:" + Environment.NewLine + DemoCatalog.DescribeLines(), "NAME",
        name => DemoCatalog.Exists(name) ? null : $"There is no demo \"{name}\". Demos: {DemoCatalog.Describe()}");
    public Option<string?> Lang { get; } = new("--lang") { Description = "Language of the texts: en or ru (default: the system's language)", HelpName = "LANG" };
    public Option<string?> Layout { get; } = CommandLineOptions.Text("--layout", "Screens of the main scene: shipped (default) or classic (older in-game panel, reduced complete screen); also UI_LAYOUT_CLASSIC in quorvex.config.json", "NAME",
        l => l is "shipped" or "classic" ? null : $"--layout is shipped or classic, not \"{l}\".");
    public Option<string?> Platform { get; } = CommandLineOptions.Text("--platform", "Run as on a phone: android or ios (the ads manager and analytics start, over the simulated ad network)", "android|ios",
        p => DesktopOptions.TryParsePlatform(p, out _) ? null : $"--platform expects android or ios, not \"{p}\".");
    /// <summary>
    /// Only the lower bound is checked here, so 0 is a parse error. The upper bound depends on the
    /// configuration's level count, which GameLauncher compares once it has loaded it.
    /// </summary>
    public Option<int?> Level { get; } = CommandLineOptions.Number("--level", "Go straight into level N once the game has started", min: 1);
    /// <summary>
    /// Passing a missing message lets the option parse without a value, so a bare --board gets this
    /// text instead of the parser's own.
    /// </summary>
    public Option<string?> Board { get; } = CommandLineOptions.Text("--board", "Go straight into free play on a new board of this size: small, medium, large, huge or WxH (3 to 101 a side); from --seed when given", "SIZE",
        s => FreeBoardPlan.TryParseSize(s, out _) ? null : $"--board is {FreeBoardPlan.AllowedSizes}, not \"{s}\".",
        missing: $"--board takes a size: {FreeBoardPlan.AllowedSizes}.");
    public Option<bool> Wrap { get; } = new("--wrap") { Description = "With --board: the board's edges wrap round (a cable leaving one edge comes in at the opposite one)" };
    public Option<string?> Daily { get; } = DailyOption();
    public Option<string?> BoardCode { get; } = CommandLineOptions.Text("--board-code", "Go straight into free play on the board of a code (shown on the result card and in the pause menu)", "CODE",
        s => Quorvex.BoardCode.TryDecode(s, out _) ? null : $"--board-code expects {Quorvex.BoardCode.Shape}, not \"{s}\".",
        missing: $"--board-code takes {Quorvex.BoardCode.Shape}.");

    public GameCommandLine(string description)
    {
        // An option is recognised only once it is listed here; a new one also has to be copied in
        // Read to reach the launcher.
        Root = new RootCommand(description) { DataDir, Seed, Headless, Frames, Screenshot, Window, Demo, Lang, Layout, Platform, Level, Board, Wrap, Daily, BoardCode };
        // The validator runs as part of parsing, so a bad combination lands in the parse errors
        // and Run returns the usage code before any action starts.
        Root.Validators.Add(CheckStartOptions);
        // the version as the build wrote it, whichever program hosts the command (a test runner too)
        foreach (var v in Root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();
    }

    /// <summary>The game's options as parsed.</summary>
    public DesktopOptions Read(ParseResult parse)
    {
        // The result can be ignored: a text that is present already passed this same check, and
        // without one the size is dropped below in favour of null.
        DesktopOptions.TryParseSize(parse.GetValue(Window), out var size);
        return new DesktopOptions
        {
            DataDir = parse.GetValue(DataDir),
            Seed = parse.GetValue(Seed),
            Headless = parse.GetValue(Headless),
            Frames = parse.GetValue(Frames),
            Screenshot = parse.GetValue(Screenshot),
            Window = parse.GetValue(Window) is null ? null : size,
            Demo = parse.GetValue(Demo),
            Language = parse.GetValue(Lang),
            Layout = parse.GetValue(Layout),
            StartLevel = parse.GetValue(Level),
            FreePlay = ReadFreePlay(parse),
            Platform = DesktopOptions.TryParsePlatform(parse.GetValue(Platform), out var phone) ? phone : null,
        };
    }

    // "--daily" alone is today's board; "--daily DATE" that day's
    private static Option<string?> DailyOption() => new("--daily")
    {
        Description = "Go straight into the day's board: today's (the local date), or the one of a date YYYY-MM-DD; the same for everyone whatever --seed says",
        HelpName = "YYYY-MM-DD",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            // A bare --daily must give a non-null value, since null is what ReadFreePlay takes as
            // the option being absent.
            if (r.Tokens.Count == 0) return "";
            var text = r.Tokens[^1].Value;
            if (DailyBoard.TryParse(text, out _)) return text;
            r.AddError($"--daily takes a date YYYY-MM-DD that is in the calendar, or nothing for today, not \"{text}\".");
            return null;
        },
    };

    // one way into the game at a time, and the wrap only where a board's size is asked for
    private void CheckStartOptions(System.CommandLine.Parsing.CommandResult r)
    {
        // Collects the names of the start options present, in this fixed order: "--board small
        // --level 3" gives --level, --board, and the message names them so.
        var given = new[] { ("--level", r.GetResult(Level) is not null), ("--board", r.GetResult(Board) is not null),
            ("--daily", r.GetResult(Daily) is not null), ("--board-code", r.GetResult(BoardCode) is not null) }
            .Where(o => o.Item2).Select(o => o.Item1).ToList();
        if (given.Count > 1)
        {
            r.AddError($"{string.Join(" and ", given)} cannot go together: one of --level, --board, --daily or --board-code says where the game starts.");
            return;
        }
        // --level is exempt, so it may accompany --demo; the other three may not.
        if (given.Count == 1 && given[0] != "--level" && r.GetResult(Demo) is not null)
        {
            r.AddError($"{given[0]} and --demo cannot go together: a demo is no game to play a board in.");
            return;
        }
        // At most one name is left here. With none, FirstOrDefault gives null, which matches
        // neither pattern, so --wrap alone is refused too.
        if (r.GetResult(Wrap) is not null && given.FirstOrDefault() is not ("--board" or "--daily"))
            r.AddError("--wrap goes with --board SIZE (or --daily, whose board has its own wrap); --board is " + FreeBoardPlan.AllowedSizes + ".");
    }

    /// <summary>
    /// The validator lets at most one of these options through, so the order of the tests decides
    /// nothing.
    /// </summary>
    private FreePlayStart? ReadFreePlay(ParseResult parse)
    {
        if (parse.GetValue(BoardCode) is { } code && Quorvex.BoardCode.TryDecode(code, out var plan)) return FreePlayStart.OfCode(plan);
        // A bare --daily does not parse as a date and passes null, meaning today. Neither --seed
        // nor --wrap is handed on, so they cannot alter the day's board.
        if (parse.GetValue(Daily) is { } day) return FreePlayStart.OfDay(DailyBoard.TryParse(day, out var date) ? date : null);
        if (FreeBoardPlan.TryParseSize(parse.GetValue(Board), out var size)) return FreePlayStart.OfSize(size.Width, size.Height, parse.GetValue(Wrap), parse.GetValue(Seed));
        return null;
    }

    /// <summary>
    /// Parses and runs <paramref name="command"/>. A bad command line is one line on <paramref name="error"/>
    /// and <see cref="ExitCodes.Usage"/>; an exception that escapes a mode is one line and
    /// <see cref="ExitCodes.Failed"/>, never a stack trace.
    /// </summary>
    public static int Run(RootCommand command, string[] args, TextWriter output, TextWriter error)
    {
        var parse = command.Parse(args);
        // Invoking a parse with errors would bring the library's own error output, so the run ends
        // here with one line.
        if (parse.Errors.Count > 0)
        {
            error.WriteLine($"{CommandLineOptions.OneLine(parse)} (--help lists the options)");
            return ExitCodes.Usage;
        }
        try
        {
            // With the library's handler off, exceptions reach the catch blocks below. The two
            // writers travel with the invocation, and actions read them from there.
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            error.WriteLine($"{e.Message} (--help lists the options)");
            return ExitCodes.Usage;
        }
        catch (Exception e)
        {
            error.WriteLine($"Quorvex stopped: {e.GetType().Name}: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    /// <summary>
    /// Takes the place of the built-in version action; being the option's own action, it runs
    /// instead of the root's, so no game starts.
    /// </summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(ProductInfo.Version);
            return 0;
        }
    }
}
