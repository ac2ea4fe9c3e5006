using System.CommandLine;
using System.CommandLine.Invocation;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop;

/// <summary>
/// The game's options on a root command: the whole command line of the shipped executable, and the
/// start of the tools' one (they host the same game and add their own options beside these).
/// </summary>
public sealed class GameCommandLine
{
    public RootCommand Root { get; }

    public Option<string?> DataDir { get; } = CommandLineOptions.Path("--data-dir", "Directory for saved data and crash reports (default: the user's data directory)", "DIR", directory: true);
    public Option<int?> Seed { get; } = CommandLineOptions.Number("--seed", "Seed the random source, for a repeatable run");
    public Option<bool> Headless { get; } = new("--headless") { Description = "Run without a window (the headless host)" };
    public Option<int?> Frames { get; } = CommandLineOptions.Number("--frames", "Quit after N frames", min: 1);
    public Option<string?> Screenshot { get; } = CommandLineOptions.Path("--screenshot", "Write a PNG of the last frame before quitting", "FILE", directory: false);
    public Option<string?> Window { get; } = CommandLineOptions.Text("--window", "Window size in pixels, for example 540x960", "WxH",
        s => DesktopOptions.TryParseSize(s, out _) ? null : $"--window expects WIDTHxHEIGHT (for example 540x960), not \"{s}\".");
    public Option<string?> Demo { get; } = CommandLineOptions.Text("--demo", "Start a demo scene instead of the game:" + Environment.NewLine + DemoCatalog.DescribeLines(), "NAME",
        name => DemoCatalog.Exists(name) ? null : $"There is no demo \"{name}\". Demos: {DemoCatalog.Describe()}");
    public Option<string?> Lang { get; } = new("--lang") { Description = "Language of the texts: en or ru (default: the system's language)", HelpName = "LANG" };
    public Option<string?> Layout { get; } = CommandLineOptions.Text("--layout", "Screens of the main scene: shipped (default) or classic (older in-game panel, reduced complete screen); also UI_LAYOUT_CLASSIC in quorvex.config.json", "NAME",
        l => l is "shipped" or "classic" ? null : $"--layout is shipped or classic, not \"{l}\".");
    public Option<string?> Platform { get; } = CommandLineOptions.Text("--platform", "Run as on a phone: android or ios (the ads manager and analytics start, over the simulated ad network)", "android|ios",
        p => DesktopOptions.TryParsePlatform(p, out _) ? null : $"--platform expects android or ios, not \"{p}\".");
    public Option<int?> Level { get; } = CommandLineOptions.Number("--level", "Go straight into level N once the game has started", min: 1);

    public GameCommandLine(string description)
    {
        Root = new RootCommand(description) { DataDir, Seed, Headless, Frames, Screenshot, Window, Demo, Lang, Layout, Platform, Level };
        // the version as the build wrote it, whichever program hosts the command (a test runner too)
        foreach (var v in Root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();
    }

    /// <summary>The game's options as parsed.</summary>
    public DesktopOptions Read(ParseResult parse)
    {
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
            Platform = DesktopOptions.TryParsePlatform(parse.GetValue(Platform), out var phone) ? phone : null,
        };
    }

    /// <summary>
    /// Parses and runs <paramref name="command"/>. A bad command line is one line on <paramref name="error"/>
    /// and <see cref="ExitCodes.Usage"/>; an exception that escapes a mode is one line and
    /// <see cref="ExitCodes.Failed"/>, never a stack trace.
    /// </summary>
    public static int Run(RootCommand command, string[] args, TextWriter output, TextWriter error)
    {
        var parse = command.Parse(args);
        if (parse.Errors.Count > 0)
        {
            error.WriteLine($"{CommandLineOptions.OneLine(parse)} (--help lists the options)");
            return ExitCodes.Usage;
        }
        try
        {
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

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(ProductInfo.Version);
            return 0;
        }
    }
}
