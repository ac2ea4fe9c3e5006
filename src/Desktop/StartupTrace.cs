using System.Globalization;
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Veltrano.Desktop;

/// <summary>
/// Start-up timing for measurements: with QUORVEX_STARTUP_TRACE set, the window prints the wall
/// time (Unix seconds) of the steps of start-up: the window about to open and open, the game's first
/// scene started, the first frame on screen, loading finished and the main menu open, as
/// "startup first-frame 1766530000.123456". A script compares them with the
/// time it started the process. With the value "exit" the game quits once the main menu is open.
/// </summary>
internal sealed class StartupTrace
{
    public const string Variable = "QUORVEX_STARTUP_TRACE";

    private readonly EngineRuntime _rt;
    private readonly bool _exit;
    private bool _first, _loaded, _menu;

    private StartupTrace(EngineRuntime rt, bool exit)
    {
        _rt = rt;
        _exit = exit;
    }

    /// <summary>A trace when the variable asks for one, else null.</summary>
    public static StartupTrace? FromEnvironment(EngineRuntime rt)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0") return null;
        return new StartupTrace(rt, string.Equals(value, "exit", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Called after every presented frame.</summary>
    public void OnFrame()
    {
        if (!_first) { _first = true; Mark("first-frame"); }
        var game = GameManager.API;
        if (game is null) return;
        if (!_loaded && game.IsInited) { _loaded = true; Mark("loaded"); }
        if (!_menu && game.IsInited && game.UI.GetUIOnce(UITypes.ScreenMainMenu) is { IsOpen: true })
        {
            _menu = true;
            Mark("main-menu");
            if (_exit) Application.Quit();
        }
    }

    public void Mark(string what)
    {
        var seconds = (_rt.WallClock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;
        Console.Error.WriteLine($"startup {what} {seconds.ToString("F6", CultureInfo.InvariantCulture)}");
    }
}
