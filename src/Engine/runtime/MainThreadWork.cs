using System.Collections.Concurrent;

namespace Veltrano.Engine;

/// <summary>
/// Work resumed on the main thread in the routine phase: timed waits on real time
/// (<see cref="MainThread.Delay"/>, <c>await</c>) and posted actions (<see cref="MainThread.Post"/>,
/// continuations through the engine's synchronization context, which may come from any thread).
/// </summary>
internal sealed class MainThreadWork
{
    private readonly EngineRuntime _runtime;
    private readonly DueQueue<Action> _timedWaits = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Action<Action> _resume;

    public MainThreadWork(EngineRuntime runtime)
    {
        _runtime = runtime;
        _resume = Resume;
    }

    public void AddTimedWait(double seconds, Action continuation) =>
        _timedWaits.Add(_runtime.clock.unscaledTime + seconds, continuation);

    public void Post(Action action)
    {
        _posted.Enqueue(action);
        // a host waiting for the next due time wakes for it (posts come from any thread)
        _runtime.NotePosted();
    }

    /// <summary>Posted work waits for the next frame.</summary>
    public bool HasPosted => !_posted.IsEmpty;

    /// <summary>The earliest real time a timed wait is due (+∞ when none waits).</summary>
    public double EarliestWait() => _timedWaits.EarliestDue();

    public void RunTimedWaits() => _timedWaits.RunDue(_runtime.clock.unscaledTime, _resume);

    /// <summary>Runs what was posted before this call; what the actions post waits for the next frame.</summary>
    public void RunPosted()
    {
        var n = _posted.Count;
        while (n-- > 0 && _posted.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { _runtime.ReportException(e, null, "posted work"); }
        }
    }

    private void Resume(Action continuation)
    {
        try { continuation(); }
        catch (Exception e) { _runtime.ReportException(e, null, "timed wait"); }
    }
}
