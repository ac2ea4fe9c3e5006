using System.Runtime.InteropServices;
using Veltrano.Engine;

namespace Veltrano.Desktop;

/// <summary>
/// SIGTERM (a session ending, <c>kill</c>) and SIGINT (Ctrl+C in a terminal) end the run as Quit
/// does: the loop finishes its frame and everything is saved, the window's place and size too,
/// and the exit code is 0. The request is posted to the runtime's main thread, which also wakes
/// a loop that waits for input.
/// </summary>
internal sealed class QuitOnSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    private QuitOnSignals(SynchronizationContext main)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    main.Post(static _ => Application.Quit(), null);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // the system's own handling stays
            }
        }
    }

    /// <summary>Starts listening; call it on the runtime's main thread, once the runtime is current.</summary>
    public static QuitOnSignals? Install() =>
        SynchronizationContext.Current is { } main ? new QuitOnSignals(main) : null;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
