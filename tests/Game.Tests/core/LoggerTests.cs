/*
 * Checks the logger's output text, its engine level and its four switches against a running
 * engine. A test starts an EngineRuntime, then a LogLines that collects what is written, then
 * builds a config and a logger over it, and only after that writes a line. The rows of Lines feed
 * two theories, so the same call is tried once with its switch on and once with it off.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class LoggerTests
{
    /// <summary>
    /// The logger receives a function that returns the config, not the switch values, so a switch
    /// changed on the same object later can still take effect.
    /// </summary>
    private static LogHeader Logger(GameConfigSO c) => new(() => c);

    /// <summary>
    /// A null caption selects the overload without one, which prints GAME. An empty caption is kept
    /// as given, so that row expects only the "&gt; " between the bold tags.
    /// </summary>
    public static TheoryData<string, string?, string, LogKind, string> Lines => new()
    {
        { "Debug", null, "m", LogKind.Info, "<color=gray><b>GAME> </b></color>m" },
        { "Debug", "Level", "m", LogKind.Info, "<color=gray><b>Level> </b></color>m" },
        { "Info", null, "m", LogKind.Info, "<color=green><b>GAME> </b></color>m" },
        { "Info", "GameManager", "Started", LogKind.Info, "<color=green><b>GameManager> </b></color>Started" },
        { "Warning", null, "m", LogKind.Warning, "<color=yellow><b>GAME> </b></color>m" },
        { "Warning", "Ads", "m", LogKind.Warning, "<color=yellow><b>Ads> </b></color>m" },
        { "Error", null, "m", LogKind.Error, "<color=red><b>GAME> </b></color>m" },
        { "Error", "", "m", LogKind.Error, "<color=red><b>> </b></color>m" },
    };

    private static void Write(LogHeader log, string level, string? caption, string message)
    {
        // The null case of a level must stand before its discard case, which would match null too.
        // Anything unmatched reaches default, so a mistyped level name in a row would be written
        // as an error.
        switch (level, caption)
        {
            case ("Debug", null): log.Debug(message); break;
            case ("Debug", _): log.Debug(caption, message); break;
            case ("Info", null): log.Info(message); break;
            case ("Info", _): log.Info(caption, message); break;
            case ("Warning", null): log.Warning(message); break;
            case ("Warning", _): log.Warning(caption, message); break;
            case ("Error", null): log.Error(message); break;
            default: log.Error(caption!, message); break;
        }
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_level_writes_its_coloured_caption_at_its_engine_level_when_switched_on(string level, string? caption, string message, LogKind kind, string line)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        // Warning and Error are left at their defaults, so their rows also prove that those two
        // start switched on.
        var c = new GameConfigSO { LOG_SHOW_DEBUG = true, LOG_SHOW_INFO = true };
        Write(Logger(c), level, caption, message);
        Assert.Equal(new[] { (kind, line) }, log.Lines);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_level_is_silent_when_its_switch_is_off(string level, string? caption, string message, LogKind kind, string line)
    {
        // Both theories share five-column rows, so these two values must be accepted although
        // silence needs neither.
        _ = (kind, line);
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        var c = new GameConfigSO { LOG_SHOW_DEBUG = false, LOG_SHOW_INFO = false, LOG_SHOW_WARNING = false, LOG_SHOW_ERROR = false };
        Write(Logger(c), level, caption, message);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_defaults_drop_information_keep_warnings_and_a_changed_switch_counts_at_the_next_line()
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        var c = new GameConfigSO();
        var logger = Logger(c);
        logger.Info("GameManager", "Started");
        logger.Warning("Ads", "w");
        Assert.Equal(new[] { (LogKind.Warning, "<color=yellow><b>Ads> </b></color>w") }, log.Lines);
        // The logger is not rebuilt here; the next Info call has to read the new value through the
        // function it was given.
        c.LOG_SHOW_INFO = true;
        logger.Info("GameManager", "Started");
        Assert.Equal((LogKind.Info, "<color=green><b>GameManager> </b></color>Started"), log.Lines[^1]);
    }
}
