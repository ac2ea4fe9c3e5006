using Veltrano.Engine;
using Veltrano.Engine.Raylib;
using Veltrano.Quorvex;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop;

/// <summary>Sets the engine up from the command line and runs the game or a demo in a window or headless.</summary>
public static class GameLauncher
{
    public static int Run(DesktopOptions options)
    {
        var sink = ConsoleLogSink.Install();
        try
        {
            using var rt = new EngineRuntime();
            Prepare(rt, options);

            if (options.Headless)
            {
                if (options.Screenshot is not null)
                    EngineLog.Warning("--screenshot needs a window; it is ignored with --headless.");
                using var host = new HeadlessHost(rt);
                var bot = StartBot(rt, options);
                Start(rt, options);
                if (options.Frames is { } n) host.RunFrames(n);
                else while (host.StepOnce()) { }
                host.Quit();
                return bot?.ExitCode ?? 0;
            }

            var settings = new WindowSettings { MaxFrames = options.Frames, ScreenshotPath = options.Screenshot };
            if (options.Window is { } size) { settings.Width = size.Width; settings.Height = size.Height; }
            using var window = new WindowHost(rt, settings);
            if (!window.Open()) return 2;
            var windowBot = StartBot(rt, options);
            Start(rt, options);
            window.Run();
            return windowBot?.ExitCode ?? 0;
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }

    /// <summary>Data directory with the preference store and crash reports, and the random seed.</summary>
    internal static void Prepare(EngineRuntime rt, DesktopOptions options)
    {
        var dir = DataDirectory.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dir);
            rt.UseDataDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the game still runs, it just forgets everything when it ends
            EngineLog.Error($"The data directory \"{dir}\" cannot be used ({e.Message}); nothing will be saved.");
        }
        if (options.Seed is { } seed) Rand.Seed(seed);
        if (options.StartLevel is { } level) GameBootstrap.StartAt(rt, level);
        if (options.Platform is { } phone)
        {
            // a phone build on the desktop: the ad network is the simulated one, so its ads can be seen
            rt.App.Platform = phone;
            GameServices.Of(rt).AdNetwork = GameBootstrap.SimulatedAdNetwork();
        }
    }

    // after the host, so that the bot's input is written after the window's
    private static Autoplay? StartBot(EngineRuntime rt, DesktopOptions options) =>
        options.Autoplay is { } settings ? new Autoplay(rt, settings) : null;

    private static void Start(EngineRuntime rt, DesktopOptions options)
    {
        if (options.Demo is { } name)
        {
            DemoCatalog.Start(name, rt);
            return;
        }
        GameBootstrap.Install(rt, options.Language, options.Layout is { } layout ? layout == "classic" : null);
        GameBootstrap.Start(rt);
    }
}
