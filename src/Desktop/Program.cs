using System.CommandLine;
using Veltrano.Engine;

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
        var benchRender = new Option<bool>("--bench-render") { Description = "Measure the window's drawing of a 101 x 101 board (with --level N: of the level scene with level N's board) and exit" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A player bot plays through the mouse input, at a person's pace; exits 0 only when every level was won" };
        var autoplayFast = new Option<bool>("--autoplay-fast") { Description = "The player bot, as fast as the game takes taps" };
        var autoplayInPlace = new Option<bool>("--autoplay-in-place") { Description = "The player bot moves on with the level's next-board button instead of collecting" };
        var levels = new Option<int?>("--levels") { Description = "Levels the player bot wins before quitting (default 1)", HelpName = "N" };
        var level = new Option<int?>("--level") { Description = "Go straight into level N once the game has started", HelpName = "N" };
        var platform = new Option<string?>("--platform") { Description = "Run as on a phone: android or ios (the ads manager and analytics start, over the simulated ad network)", HelpName = "android|ios" };
        var exportSounds = new Option<string?>("--export-sounds") { Description = "Write the game's synthesised sounds as WAV files into DIR and exit", HelpName = "DIR" };

        levels.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--levels must be at least 1.");
        });
        level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--level must be at least 1.");
        });
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        window.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && !DesktopOptions.TryParseSize(s, out _))
                r.AddError($"--window expects WIDTHxHEIGHT (for example 540x960), not \"{s}\".");
        });
        platform.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } p && !DesktopOptions.TryParsePlatform(p, out _))
                r.AddError($"--platform expects android or ios, not \"{p}\".");
        });
        demo.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } name && !DemoCatalog.Exists(name))
                r.AddError($"There is no demo \"{name}\". Demos: {DemoCatalog.Describe()}");
        });

        var root = new RootCommand("Quorvex: rotate the cables until every computer gets the signal.")
        {
            dataDir, seed, headless, frames, screenshot, window, demo, checkShowcase, benchRender, exportSounds, platform,
            autoplay, autoplayFast, autoplayInPlace, levels, level,
        };
        root.SetAction(parse =>
        {
            if (parse.GetValue(checkShowcase) is { } png) return ShowcaseCheck.Run(png);
            if (parse.GetValue(exportSounds) is { } soundDir) return SoundExport.Run(soundDir);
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
                StartLevel = parse.GetValue(level),
                Autoplay = parse.GetValue(autoplay) || parse.GetValue(autoplayFast) || parse.GetValue(autoplayInPlace)
                    ? new AutoplaySettings
                    {
                        Fast = parse.GetValue(autoplayFast),
                        InPlace = parse.GetValue(autoplayInPlace),
                        Levels = parse.GetValue(levels) ?? 1,
                    }
                    : null,
                Platform = DesktopOptions.TryParsePlatform(parse.GetValue(platform), out var phone) ? phone : null,
            };
            if (parse.GetValue(benchRender)) return RenderBench.Run(options);
            return GameLauncher.Run(options);
        });
        return root;
    }
}
