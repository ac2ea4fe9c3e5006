namespace Veltrano.Engine;

/// <summary>
/// Writes the engine log to the console: information to standard output, warnings and errors to
/// standard error. On a terminal the rich-text tags become colours; otherwise they are removed.
/// </summary>
public sealed class ConsoleLogSink
{
    private readonly bool _ansi;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly object _gate = new();

    // the one place the engine reaches the terminal: only a launcher installs this sink
#pragma warning disable RS0030
    public ConsoleLogSink(bool? ansi = null, TextWriter? output = null, TextWriter? error = null)
    {
        _out = output ?? Console.Out;
        _err = error ?? Console.Error;
        _ansi = ansi ?? TerminalSupportsColour();
    }
#pragma warning restore RS0030

    public bool UsesAnsi => _ansi;

    /// <summary>Adds a console sink to the engine log; answers it, so a host can remove it with <see cref="EngineLog.RemoveSink"/>.</summary>
    public static Action<LogKind, string> Install(bool? ansi = null)
    {
        var sink = new ConsoleLogSink(ansi);
        Action<LogKind, string> write = (kind, text) => sink.Write(kind, text);
        EngineLog.AddSink(write);
        return write;
    }

    /// <summary>Writes one message; an exception's stack trace follows it, indented.</summary>
    public void Write(LogKind kind, string message, string stack = "")
    {
        var text = _ansi ? RichText.ToAnsi(message) : RichText.Strip(message);
        var prefix = kind switch
        {
            LogKind.Warning => _ansi ? "\u001b[33mwarning:\u001b[0m " : "warning: ",
            LogKind.Error => _ansi ? "\u001b[31merror:\u001b[0m " : "error: ",
            LogKind.Exception => _ansi ? "\u001b[31mexception:\u001b[0m " : "exception: ",
            _ => "",
        };
        var w = kind == LogKind.Info ? _out : _err;
        lock (_gate)
        {
            w.Write(prefix);
            w.WriteLine(text);
            if (!string.IsNullOrWhiteSpace(stack))
                foreach (var line in stack.Split('\n'))
                    if (line.Trim().Length > 0) w.WriteLine("    " + line.Trim());
            w.Flush();
        }
    }

    private static bool TerminalSupportsColour()
    {
        if (Environment.GetEnvironmentVariable("NO_COLOR") is { Length: > 0 }) return false;
        if (Environment.GetEnvironmentVariable("TERM") is "dumb") return false;
#pragma warning disable RS0030 // the sink's own terminal, as above
        return !Console.IsOutputRedirected && !Console.IsErrorRedirected;
#pragma warning restore RS0030
    }
}
