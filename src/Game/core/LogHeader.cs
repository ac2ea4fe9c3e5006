using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The framework's logger: a coloured bold caption, "> " and the message. Each level is switched
/// in the configuration record, read on every call so a changed record takes effect at once.
/// </summary>
public sealed class LogHeader
{
    private const string DefaultCaption = "GAME";

    public GameManager? Game { get; }
    private readonly Func<GameConfigSO?> _config;

    public LogHeader(GameManager gameManager)
    {
        Game = gameManager;
        _config = () => Game?.Config?.GameConfig;
    }

    /// <summary>A logger over a given configuration (for parts used without a game manager).</summary>
    internal LogHeader(Func<GameConfigSO?> config) => _config = config;

    public void Debug(string message) => Debug(DefaultCaption, message);
    public void Debug(string caption, string message) => RenderLogDebug(Line("gray", caption, message));
    public void Info(string message) => Info(DefaultCaption, message);
    public void Info(string caption, string message) => RenderLogInfo(Line("green", caption, message));
    public void Warning(string message) => Warning(DefaultCaption, message);
    public void Warning(string caption, string message) => RenderLogWarning(Line("yellow", caption, message));
    public void Error(string message) => Error(DefaultCaption, message);
    public void Error(string caption, string message) => RenderLogError(Line("red", caption, message));

    private static string Line(string color, string caption, string message) =>
        "<color=" + color + "><b>" + caption + "> </b></color>" + message;

    private GameConfigSO Config => _config() ?? s_defaults;
    private static readonly GameConfigSO s_defaults = new();

    private void RenderLogDebug(string line) { if (Config.LOG_SHOW_DEBUG) EngineLog.Info(line); }
    private void RenderLogInfo(string line) { if (Config.LOG_SHOW_INFO) EngineLog.Info(line); }
    private void RenderLogWarning(string line) { if (Config.LOG_SHOW_WARNING) EngineLog.Warning(line); }
    private void RenderLogError(string line) { if (Config.LOG_SHOW_ERROR) EngineLog.Error(line); }
}
