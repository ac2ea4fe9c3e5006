using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>Timed continuations on the engine's main thread, for the framework's callback chains.</summary>
internal static class MainLoop
{
    /// <summary>
    /// Runs <paramref name="action"/> once <paramref name="milliseconds"/> of real time have passed,
    /// in the routine phase of a later frame (at once for 0 or less). A failure in the action is
    /// reported by the engine like any other component failure.
    /// </summary>
    public static void After(int milliseconds, Action action)
    {
        var awaiter = MainThread.Delay(milliseconds).GetAwaiter();
        if (awaiter.IsCompleted) action();
        else awaiter.OnCompleted(action);
    }
}
