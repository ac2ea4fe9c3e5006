namespace Veltrano.Quorvex;

/// <summary>
/// One free board in play, over the puzzle: the timer that starts with the first turn and holds
/// while the game is paused or the player is away, the turn counter, and at the win the result
/// against the best, saved (none when the solution was shown).
/// </summary>
public sealed class FreePlaySession
{
    private readonly Func<(bool Paused, bool Away)> _holds;

    /// <param name="puzzle">The puzzle the board is played on.</param>
    /// <param name="run">The run's board.</param>
    /// <param name="clock">The clock the timer reads (the runtime's wall clock in the game).</param>
    /// <param name="holds">Whether the game is paused and whether the player is away, asked every step.</param>
    public FreePlaySession(Puzzle puzzle, FreeRun run, TimeProvider clock, Func<(bool Paused, bool Away)> holds)
    {
        Puzzle = puzzle;
        Run = run;
        Timer = new PlayTimer(clock);
        _holds = holds;
        puzzle.TurnsCounted += _ => Timer.Start();
    }

    public Puzzle Puzzle { get; }

    /// <summary>The run of the board in play.</summary>
    public FreeRun Run { get; private set; }

    public PlayTimer Timer { get; }

    /// <summary>The turns made on the board in play.</summary>
    public int Turns => Puzzle.TurnsMade;

    /// <summary>The board was solved by the player (not by showing the solution): how it compares with the best.</summary>
    public ResultOutcome? Result { get; private set; }

    /// <summary>The board is over: won by the player, or solved by the solution shown.</summary>
    public bool Over { get; private set; }

    /// <summary>The board is over: <see cref="Result"/> holds the result, or none when the solution was shown.</summary>
    public event Action? Finished;

    /// <summary>A new board of <paramref name="run"/> is in play: the timer and the result start over.</summary>
    public void Begin(FreeRun run)
    {
        Run = run;
        Timer.Reset();
        Result = null;
        Over = false;
    }

    /// <summary>Every frame: the timer holds while the game is paused or the player is away.</summary>
    public void Step()
    {
        var (paused, away) = _holds();
        Timer.Hold(TimerHold.Menu, paused);
        Timer.Hold(TimerHold.Unfocused, away);
    }

    /// <summary>The board is won: the time stops; a result the player made is counted and saved.</summary>
    public void BoardWon()
    {
        if (Over) return;
        Over = true;
        Timer.Stop();
        if (!Puzzle.SolutionShown) Result = Run.Record().Add(Timer.Elapsed, Puzzle.TurnsMade);
        Finished?.Invoke();
    }
}
