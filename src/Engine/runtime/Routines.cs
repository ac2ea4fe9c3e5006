using System.Collections;
using System.Runtime.CompilerServices;

namespace Veltrano.Engine;

/// <summary>A running routine of a component (see <see cref="Behaviour.StartRoutine"/>).</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal RoutineWait wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal CustomYield? custom;
    internal Routine? waitingFor;
    internal bool running = true;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool IsRunning => running;

    /// <summary>Stops the routine where it waits; it never resumes.</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        stack.Clear();
        Owner.routineCount--;
        Owner.gameObject?.runtime.routines.NoteEnded();
    }
}

internal enum RoutineWait { NextFrame, GameTime, RealTime, EndOfFrame, Custom, Routine }

/// <summary>Resume after this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait that the engine asks every frame, in the routine phase, whether it should go on.</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => condition();
}

/// <summary>
/// A wait on the engine's real-time clock for code written with <c>await</c>: the continuation runs
/// on the main thread in the routine phase of the frame in which the time has passed.
/// </summary>
public readonly struct TimedWait
{
    private readonly EngineRuntime _runtime;
    private readonly double _seconds;

    internal TimedWait(EngineRuntime runtime, double seconds)
    {
        _runtime = runtime;
        _seconds = seconds;
    }

    public Awaiter GetAwaiter() => new(_runtime, _seconds);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly EngineRuntime _runtime;
        private readonly double _seconds;

        internal Awaiter(EngineRuntime runtime, double seconds)
        {
            _runtime = runtime;
            _seconds = seconds;
        }

        public bool IsCompleted => _seconds <= 0;
        public void OnCompleted(Action continuation) => _runtime.mainThread.AddTimedWait(_seconds, continuation);
        public void GetResult() { }
    }
}

/// <summary>Timed waits on the main thread, on the engine's clock.</summary>
public static class MainThread
{
    /// <summary>Waits <paramref name="milliseconds"/> of real time without blocking the frame loop.</summary>
    public static TimedWait Delay(int milliseconds) => new(EngineRuntime.Require(), milliseconds / 1000.0);

    /// <summary>Runs an action on the main thread in the routine phase of the next frame.</summary>
    public static void Post(Action action) => EngineRuntime.Require().mainThread.Post(action);
}

/// <summary>Keeps <c>await</c> continuations and async-void failures on the engine's main thread.</summary>
internal sealed class EngineSynchronizationContext(EngineRuntime runtime) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => runtime.mainThread.Post(() => d(state));
    public override void Send(SendOrPostCallback d, object? state) => d(state);
    public override SynchronizationContext CreateCopy() => this;
}
