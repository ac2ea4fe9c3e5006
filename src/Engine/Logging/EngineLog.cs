namespace Veltrano.Engine;

public enum LogKind { Info, Warning, Error, Exception }

/// <summary>
/// The engine's log. Every message goes to <see cref="MessageLogged"/> subscribers and to the
/// sinks; the console sink is installed by the host.
/// </summary>
public static class EngineLog
{
    /// <summary>Raised for every message: text, stack trace (empty for plain messages), kind.</summary>
    public static event Action<string, string, LogKind>? MessageLogged;

    private static readonly List<Action<LogKind, string>> s_sinks = new();
    private static readonly object s_gate = new();

    public static void AddSink(Action<LogKind, string> sink) { lock (s_gate) s_sinks.Add(sink); }
    public static void RemoveSink(Action<LogKind, string> sink) { lock (s_gate) s_sinks.Remove(sink); }

    public static void Info(string message) => Write(LogKind.Info, message, "");
    public static void Warning(string message) => Write(LogKind.Warning, message, "");
    public static void Error(string message) => Write(LogKind.Error, message, "");
    public static void Exception(Exception e) => Write(LogKind.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    private static void Write(LogKind kind, string message, string stack)
    {
        Action<LogKind, string>[] sinks;
        lock (s_gate) sinks = s_sinks.Count == 0 ? Array.Empty<Action<LogKind, string>>() : s_sinks.ToArray();
        // sinks are outputs: an exception reaches them with its stack trace on the following lines
        var text = stack.Length == 0 ? message : message + "\n" + stack;
        foreach (var s in sinks) s(kind, text);
        MessageLogged?.Invoke(message, stack, kind);
    }
}
