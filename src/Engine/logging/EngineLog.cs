namespace Veltrano.Engine;

public enum LogKind { Info, Warning, Error, Exception }

/// <summary>
/// The subscribers of one log: handlers of <see cref="MessageLogged"/> and output sinks. Every
/// runtime has its own (<see cref="EngineRuntime.Log"/>), so what one game logs never reaches
/// another's listeners; the process has one more (<see cref="EngineLog.Process"/>).
/// </summary>
public sealed class LogChannel
{
    private readonly List<Action<LogKind, string>> _sinks = new();
    private readonly object _gate = new();

    /// <summary>Raised for every message: text, stack trace (empty for plain messages), kind.</summary>
    public event Action<string, string, LogKind>? MessageLogged;

    public void AddSink(Action<LogKind, string> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<LogKind, string> sink) { lock (_gate) _sinks.Remove(sink); }

    internal void Write(LogKind kind, string message, string stack)
    {
        Action<LogKind, string>[] sinks;
        lock (_gate) sinks = _sinks.Count == 0 ? Array.Empty<Action<LogKind, string>>() : _sinks.ToArray();
        if (sinks.Length > 0)
        {
            // sinks are outputs: an exception reaches them with its stack trace on the following lines
            var text = stack.Length == 0 ? message : message + "\n" + stack;
            foreach (var s in sinks) s(kind, text);
        }
        MessageLogged?.Invoke(message, stack, kind);
    }
}

/// <summary>
/// The engine's log. A message goes to the subscribers of the current runtime's log, then to the
/// process log's (the console sink a host installs before it makes a runtime hears every
/// message). Subscribing through these static members subscribes to the current runtime's log,
/// or to the process log when no runtime is current on the thread.
/// </summary>
public static class EngineLog
{
    /// <summary>The log of the whole process: every message of every runtime, and those written where no runtime is current.</summary>
    public static LogChannel Process { get; } = new();

    private static LogChannel Here => EngineRuntime.Current?.Log ?? Process;

    /// <summary>Raised for every message: text, stack trace (empty for plain messages), kind.</summary>
    public static event Action<string, string, LogKind>? MessageLogged
    {
        add => Here.MessageLogged += value;
        remove => Here.MessageLogged -= value;
    }

    public static void AddSink(Action<LogKind, string> sink) => Here.AddSink(sink);
    public static void RemoveSink(Action<LogKind, string> sink) => Here.RemoveSink(sink);

    public static void Info(string message) => Write(LogKind.Info, message, "");
    public static void Warning(string message) => Write(LogKind.Warning, message, "");
    public static void Error(string message) => Write(LogKind.Error, message, "");
    public static void Exception(Exception e) => Write(LogKind.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    private static void Write(LogKind kind, string message, string stack)
    {
        EngineRuntime.Current?.Log.Write(kind, message, stack);
        Process.Write(kind, message, stack);
    }
}
