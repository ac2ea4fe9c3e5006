using System.Collections;

namespace Veltrano.Engine;

/// <summary>
/// The routines of a runtime's components: started at once up to their first wait, resumed in the
/// routine phase (or after drawing, for end-of-frame waits) in the order they were started.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = new();
    private int _dead;

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    private Clock Clock => _runtime.clock;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            EngineLog.Error($"Routine couldn't be started because the object \"{EngineRuntime.SafeName(owner)}\" is inactive or destroyed.");
            r.running = false;
            r.stack.Clear();
            return r;
        }
        owner.routineCount++;
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopAll(Behaviour b)
    {
        if (b.routineCount == 0) return;
        foreach (var r in _routines)
            if (r.running && r.Owner == b) r.Stop(); // each stop notes itself (NoteEnded)
    }

    // a stopped routine stays in the list until the end of the frame, so the loops over it stay valid
    public void NoteEnded() => _dead++;

    /// <summary>Resumes the routines whose waits are over, except those waiting for the end of the frame.</summary>
    public void Resume() => Run(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of this frame, then forgets the finished ones; answers whether any resumed.</summary>
    public bool ResumeEndOfFrame()
    {
        var resumed = Run(endOfFrame: true);
        if (_dead == 0) return resumed;
        _routines.RemoveAll(static r => !r.running);
        _dead = 0;
        return resumed;
    }

    public int RunningCount
    {
        get { var n = 0; foreach (var r in _routines) if (r.running) n++; return n; }
    }

    /// <summary>
    /// The earliest point a running routine can go on, on the real clock: at once for waits on
    /// frames, other routines or conditions (those are looked at every frame), the converted due
    /// time for waits on game time (never while the time scale is 0), the due time for real time.
    /// </summary>
    public double NextDue(double realNow)
    {
        var clock = Clock;
        var min = double.PositiveInfinity;
        foreach (var r in _routines)
        {
            if (!r.running) continue;
            switch (r.wait)
            {
                case RoutineWait.GameTime:
                    min = Math.Min(min, EngineRuntime.GameToReal(clock, r.resumeAt, realNow));
                    break;
                case RoutineWait.RealTime:
                    min = Math.Min(min, r.resumeAt);
                    break;
                default:
                    return double.NegativeInfinity;
            }
        }
        return min;
    }

    private bool Run(bool endOfFrame)
    {
        var resumed = false;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.running) continue;
            if (endOfFrame != (r.wait == RoutineWait.EndOfFrame)) continue;
            if (!Due(r)) continue;
            resumed = true;
            Advance(r);
        }
        return resumed;
    }

    private bool Due(Routine r)
    {
        var clock = Clock;
        if (clock.frameCount < r.resumeFrame) return false;
        switch (r.wait)
        {
            case RoutineWait.NextFrame:
            case RoutineWait.EndOfFrame:
                return true;
            case RoutineWait.GameTime:
                return DueTime.IsDue(clock.time, r.resumeAt);
            case RoutineWait.RealTime:
                return DueTime.IsDue(clock.unscaledTime, r.resumeAt);
            case RoutineWait.Routine:
                return r.waitingFor is null || !r.waitingFor.running;
            case RoutineWait.Custom:
                try { return r.custom is null || !r.custom.KeepWaiting; }
                catch (Exception e) { _runtime.ReportException(e, r.Owner, "routine wait"); r.Stop(); return false; }
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        var clock = Clock;
        while (r.running && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.ReportException(e, r.Owner, "routine");
                if (r.running) r.Stop();
                return;
            }
            if (!r.running) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            var frame = clock.frameCount;
            switch (y)
            {
                case null:
                    r.wait = RoutineWait.NextFrame; r.resumeFrame = frame + 1; return;
                case WaitForSeconds w:
                    r.wait = RoutineWait.GameTime; r.resumeAt = clock.time + w.Seconds; r.resumeFrame = frame + 1; return;
                case WaitForSecondsRealtime w:
                    r.wait = RoutineWait.RealTime; r.resumeAt = clock.unscaledTime + w.Seconds; r.resumeFrame = frame + 1; return;
                case WaitForEndOfFrame:
                    r.wait = RoutineWait.EndOfFrame;
                    r.resumeFrame = _runtime.Phase is FramePhase.EndOfFrame or FramePhase.Destroy ? frame + 1 : frame;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                case Routine other:
                    r.wait = RoutineWait.Routine; r.waitingFor = other; r.resumeFrame = frame;
                    if (!other.running) continue;
                    return;
                case CustomYield c:
                    r.wait = RoutineWait.Custom; r.custom = c; r.resumeFrame = frame + 1;
                    return;
                default:
                    r.wait = RoutineWait.NextFrame; r.resumeFrame = frame + 1; return;
            }
        }
        if (r.running) r.Stop();
    }
}
