namespace Veltrano.Engine.Tests;

/// <summary>
/// Collects log lines while it is alive: those of one runtime (other runtimes' lines never reach
/// it), or, for code that runs with no runtime, the process log's lines written on this thread.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly LogChannel _channel;
    private readonly int? _thread;
    public readonly List<(LogKind kind, string text)> Lines = new();

    public LogCapture(EngineRuntime runtime)
    {
        _channel = runtime.Log;
        _channel.MessageLogged += OnMessage;
    }

    /// <summary>The current runtime's lines, or with none current the process log's lines of this thread.</summary>
    public LogCapture()
    {
        if (EngineRuntime.Current is { } runtime) _channel = runtime.Log;
        else
        {
            _channel = EngineLog.Process;
            _thread = Environment.CurrentManagedThreadId;
        }
        _channel.MessageLogged += OnMessage;
    }

    private void OnMessage(string text, string stack, LogKind kind)
    {
        if (_thread is { } t && Environment.CurrentManagedThreadId != t) return;
        lock (Lines) Lines.Add((kind, text));
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.kind is LogKind.Error or LogKind.Exception).Select(l => l.text);

    public void Dispose() => _channel.MessageLogged -= OnMessage;
}
