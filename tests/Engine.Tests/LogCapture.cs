namespace Veltrano.Engine.Tests;

/// <summary>Collects the engine log lines written on this test's thread while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    public readonly List<(LogKind kind, string text)> Lines = new();

    public LogCapture() => EngineLog.MessageLogged += OnMessage;

    private void OnMessage(string text, string stack, LogKind kind)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (Lines) Lines.Add((kind, text));
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.kind is LogKind.Error or LogKind.Exception).Select(l => l.text);

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}
