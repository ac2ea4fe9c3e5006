using System.Globalization;
using Veltrano.Engine;
using Veltrano.Engine.Raylib;
using Veltrano.Quorvex;
using Veltrano.Quorvex.Content;

namespace Veltrano.Desktop;

/// <summary>Sets the engine up from the command line and runs the game or a demo in a window or headless.</summary>
public static class GameLauncher
{
    public static int Run(DesktopOptions options) => Run(options, Console.Error);

    /// <summary>
    /// Runs the game or a demo. Whatever stops the run early is one line on <paramref name="error"/>
    /// and a non-zero exit code (<see cref="ExitCodes"/>); an exception escaping the loop still
    /// ends the runtime properly (quit notice, store saved) and is stored as a crash report.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter error) => Run(options, error, hooks: null);

    /// <summary>As <see cref="Run(DesktopOptions, TextWriter)"/>, with what a host of the game adds to the run.</summary>
    public static int Run(DesktopOptions options, TextWriter error, RunHooks? hooks) => Run(options, error, start: null, hooks);

    /// <summary>As <see cref="Run(DesktopOptions, TextWriter)"/>, with what starts in the runtime given (tests).</summary>
    internal static int Run(DesktopOptions options, TextWriter error, Action<EngineRuntime>? start, RunHooks? hooks = null)
    {
        var sink = ConsoleLogSink.Install();
        try
        {
            using var rt = new EngineRuntime();
            // the names first: the data directory's folder is named after the product
            ProductInfo.Apply(rt.App);
            GameConfigSO? config = null;
            try
            {
                if (start is null && options.Demo is null) config = Configured(options);
                Prepare(rt, options);
            }
            catch (UsageException e)
            {
                error.WriteLine($"{e.Message} (--help lists the options)");
                return ExitCodes.Usage;
            }
            catch (DataDirectoryInUseException e)
            {
                error.WriteLine($"{e.Message} Close that one first, or start this one with another --data-dir.");
                return ExitCodes.DataDirectoryInUse;
            }
            catch (DataDirectoryLockException e)
            {
                error.WriteLine($"{e.Message} Start the game with another --data-dir.");
                return ExitCodes.DataDirectoryInUse;
            }

            start ??= rt => Start(rt, options, config);
            hooks?.Prepared?.Invoke(rt);
            using var signals = QuitOnSignals.Install();
            WindowHost? window = null;
            try
            {
                if (options.Headless)
                {
                    if (options.Screenshot is not null)
                        EngineLog.Warning("--screenshot needs a window; it is ignored with --headless.");
                    using var host = new HeadlessHost(rt);
                    var companion = hooks?.Companion?.Invoke(rt, null);
                    start(rt);
                    if (options.Frames is { } n) host.RunFrames(n);
                    else while (host.StepOnce()) { }
                    host.Quit();
                    return companion?.ExitCode ?? ExitCodes.Ok;
                }

                var settings = new WindowSettings
                {
                    Title = rt.App.ProductName,
                    MaxFrames = options.Frames,
                    ScreenshotPath = options.Screenshot,
                    Icons = () => GameIcon.WindowSizes.Select(GameIcon.Paint).ToList(),
                };
                if (options.Window is { } size) { settings.Width = size.Width; settings.Height = size.Height; }
                // a size asked for on the command line wins over the one the last run left
                else settings.RememberPlacement = true;
                window = new WindowHost(rt, settings);
                var trace = StartupTrace.FromEnvironment(rt);
                if (trace is not null) window.FramePresented += trace.OnFrame;
                trace?.Mark("window-opening");
                if (!window.Open()) return ExitCodes.NoWindow;
                trace?.Mark("window-open");
                // after the host, so that what the companion writes into the input comes after the window's
                var windowCompanion = hooks?.Companion?.Invoke(rt, window);
                start(rt);
                trace?.Mark("game-started");
                window.Run();
                return windowCompanion?.ExitCode ?? ExitCodes.Ok;
            }
            catch (Exception e)
            {
                return Stopped(rt, e, error);
            }
            finally
            {
                window?.Dispose();
            }
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }

    /// <summary>An exception escaped the loop: the player's progress is saved all the same, the fault stored.</summary>
    private static int Stopped(EngineRuntime rt, Exception e, TextWriter error)
    {
        try
        {
            rt.Shutdown(); // nothing more when the host already ran it
        }
        catch (Exception inner)
        {
            rt.CrashReports.Write(inner, "ending the game after an error");
        }
        var report = rt.CrashReports.Write(e, "the frame loop");
        var where = report?.FilePath is { } path ? $" (crash report: {path})" : "";
        error.WriteLine($"Quorvex stopped on an error: {e.GetType().Name}: {OneLine(e.Message)}{where}");
        return ExitCodes.Failed;
    }

    private static string OneLine(string s) => string.Join(' ', s.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>The game's configuration, read once; a <c>--level</c> past its levels is a <see cref="UsageException"/>.</summary>
    private static GameConfigSO Configured(DesktopOptions options)
    {
        var config = GameBootstrap.ShippedConfig();
        var count = GameBootstrap.LevelCount(config);
        if (options.StartLevel is { } level && level > count)
            throw new UsageException(count > 0
                ? $"--level expects a level from 1 to {count.ToString(CultureInfo.InvariantCulture)}, not \"{level.ToString(CultureInfo.InvariantCulture)}\"."
                : $"--level \"{level.ToString(CultureInfo.InvariantCulture)}\" cannot be played: the configuration has no levels.");
        return config;
    }

    /// <summary>
    /// Data directory with the preference store and crash reports, and the random seed. A
    /// <c>--data-dir</c> that cannot be made a directory is a <see cref="UsageException"/>; when
    /// the user's own data directory cannot be made, the game runs and saves nothing.
    /// </summary>
    public static void Prepare(EngineRuntime rt, DesktopOptions options)
    {
        var dir = DataDirectory.Resolve(options.DataDir);
        try
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && options.DataDir is not null)
            {
                throw new UsageException($"--data-dir \"{options.DataDir}\" cannot be made a data directory ({e.Message}).");
            }
            rt.UseDataDirectory(dir);
        }
        catch (Exception e) when (e is (IOException or UnauthorizedAccessException) and not DataDirectoryLockException)
        {
            // the game still runs, it just forgets everything when it ends
            EngineLog.Error($"The data directory \"{dir}\" cannot be used ({e.Message}); nothing will be saved.");
        }
        if (options.Seed is { } seed) rt.SeedRandom(seed);
        if (options.StartLevel is { } level) GameBootstrap.StartAt(rt, level);
        if (options.FreePlay is { } free) GameBootstrap.StartFree(rt, free);
        if (options.Platform is { } phone)
        {
            // a phone build on the desktop: the ad network is the simulated one, so its ads can be seen
            rt.App.Platform = phone;
            GameServices.Of(rt).AdNetwork = GameBootstrap.SimulatedAdNetwork();
        }
    }

    private static void Start(EngineRuntime rt, DesktopOptions options, GameConfigSO? config)
    {
        if (options.Demo is { } name)
        {
            DemoCatalog.Start(name, rt);
            return;
        }
        GameBootstrap.Install(rt, options.Language, options.Layout is { } layout ? layout == "classic" : null, config);
        GameBootstrap.Start(rt);
    }
}

/// <summary>What a host of the game adds to a run of it (the tools: the player bot, the soak report).</summary>
public sealed class RunHooks
{
    /// <summary>Called once the data directory and the seed are set, before the host stands.</summary>
    public Action<EngineRuntime>? Prepared { get; init; }

    /// <summary>
    /// Called once the host stands (with the window, or none when headless), before the game starts.
    /// The companion's exit code is the run's when the run ends normally.
    /// </summary>
    public Func<EngineRuntime, WindowHost?, IRunCompanion?>? Companion { get; init; }
}

/// <summary>Something that runs beside the game and decides how the run ends (the player bot).</summary>
public interface IRunCompanion
{
    int ExitCode { get; }
}
