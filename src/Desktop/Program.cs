using System.CommandLine;
using System.CommandLine.Invocation;
using Veltrano.Engine;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop;

public static class Program
{
    public static int Main(string[] args) => BuildCommand().Parse(args).Invoke();

    /// <summary>The command line: the game by default, a demo scene, or one of the check modes.</summary>
    public static RootCommand BuildCommand()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Directory for saved data and crash reports (default: the user's data directory)", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed the random source, for a repeatable run", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (the headless host)" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame before quitting", HelpName = "FILE" };
        var window = new Option<string?>("--window") { Description = "Window size in pixels, for example 540x960", HelpName = "WxH" };
        var demo = new Option<string?>("--demo") { Description = "Start a demo scene instead of the game: " + DemoCatalog.Describe(), HelpName = "NAME" };
        var checkShowcase = new Option<string?>("--check-showcase") { Description = "Check a showcase screenshot's pixels and exit (0 when it looks right)", HelpName = "FILE" };
        var benchRender = new Option<bool>("--bench-render") { Description = "Measure the window's drawing of a 101 x 101 board and exit" };
        // packaging: the publish script writes the code-drawn icon files with it
        var writeIcons = new Option<string?>("--write-icons") { Description = "Write the icon as PNG files and a Windows .ico into DIR and exit", HelpName = "DIR", Hidden = true };

        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        window.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && !DesktopOptions.TryParseSize(s, out _))
                r.AddError($"--window expects WIDTHxHEIGHT (for example 540x960), not \"{s}\".");
        });
        demo.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } name && !DemoCatalog.Exists(name))
                r.AddError($"There is no demo \"{name}\". Demos: {DemoCatalog.Describe()}");
        });

        var root = new RootCommand("Quorvex: rotate the cables until every computer gets the signal.")
        {
            dataDir, seed, headless, frames, screenshot, window, demo, checkShowcase, benchRender, writeIcons,
        };
        // the version as the build wrote it, whichever program hosts the command (a test runner too)
        foreach (var v in root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();
        root.SetAction(parse =>
        {
            if (parse.GetValue(checkShowcase) is { } png) return ShowcaseCheck.Run(png);
            if (parse.GetValue(writeIcons) is { } iconDir) return IconFiles.Run(iconDir);
            DesktopOptions.TryParseSize(parse.GetValue(window), out var size);
            var options = new DesktopOptions
            {
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
                Window = parse.GetValue(window) is null ? null : size,
                Demo = parse.GetValue(demo),
            };
            if (parse.GetValue(benchRender)) return RenderBench.Run(options);
            return GameLauncher.Run(options);
        });
        return root;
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
