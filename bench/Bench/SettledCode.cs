namespace Bench;

/// <summary>
/// Brings a benchmark's code to the form it keeps. A board's per-square code runs thousands of
/// times a board, and for the first second or so of a process it is the runtime's instrumented
/// first-tier code, several times slower than its final form; a benchmark of a few iterations of
/// one board each, started straight after a few boards, would measure that window. A player's
/// next board comes seconds after the first (and the Linux release is compiled ahead of time).
/// </summary>
internal static class SettledCode
{
    /// <summary>
    /// Runs <paramref name="round"/> (a board made and cleared, say) until the runtime has compiled
    /// no method for ten rounds in a row, with a short pause after each so that its background
    /// compiler keeps up; at least <paramref name="minRounds"/> rounds, at most 30 s.
    /// </summary>
    public static void Await(Action round, int minRounds = 6)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long compiled = -1;
        for (int rounds = 0, quiet = 0; (quiet < 10 || rounds < minRounds) && clock.Elapsed < TimeSpan.FromSeconds(30); rounds++)
        {
            round();
            Thread.Sleep(20);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
    }
}
