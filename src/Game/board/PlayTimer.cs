namespace Veltrano.Quorvex;

/// <summary>Why the play timer holds.</summary>
[Flags]
public enum TimerHold
{
    None = 0,
    /// <summary>The pause menu (or another panel that stops the game) is open.</summary>
    Menu = 1,
    /// <summary>The window is not focused, or the application is paused.</summary>
    Unfocused = 2,
}

/// <summary>
/// The time a player takes over a board: it starts with the first turn, holds while any reason
/// to hold stands (the pause menu, the window out of focus), and stops at the win. Time is read
/// from the clock it is given (the runtime's wall clock in the game, a fake one in tests), as
/// elapsed time between its timestamps, so it does not depend on frames or the time of day.
/// </summary>
public sealed class PlayTimer
{
    private readonly TimeProvider _clock;
    private TimeSpan _banked;
    private long _runningSince;
    private TimerHold _holds;

    public PlayTimer(TimeProvider clock) => _clock = clock;

    /// <summary>The first turn has started the timer.</summary>
    public bool Started { get; private set; }

    /// <summary>The board was won (or given up): the time stands for good.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The reasons to hold that stand now.</summary>
    public TimerHold Holds => _holds;

    /// <summary>Time runs: started, not stopped, nothing holds it.</summary>
    public bool Running => Started && !Stopped && _holds == TimerHold.None;

    /// <summary>The time counted so far.</summary>
    public TimeSpan Elapsed => Running ? _banked + _clock.GetElapsedTime(_runningSince) : _banked;

    /// <summary>The first turn: time starts (later calls change nothing).</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        _runningSince = _clock.GetTimestamp();
    }

    /// <summary>A reason to hold comes (true) or goes (false).</summary>
    public void Hold(TimerHold reason, bool on)
    {
        var wasRunning = Running;
        var before = Elapsed;
        _holds = on ? _holds | reason : _holds & ~reason;
        if (wasRunning && !Running) _banked = before;
        else if (!wasRunning && Running) _runningSince = _clock.GetTimestamp();
    }

    /// <summary>The win: the time stands at what it is now.</summary>
    public void Stop()
    {
        if (Stopped) return;
        _banked = Elapsed;
        Stopped = true;
    }

    /// <summary>Back to a timer that has not started (a board played again from the start).</summary>
    public void Reset()
    {
        _banked = TimeSpan.Zero;
        Started = Stopped = false;
    }

    /// <summary>A time as the panel and the cards show it: m:ss, or h:mm:ss from an hour on.</summary>
    public static string Format(TimeSpan t) => Format(t, 0);

    /// <summary>A time with <paramref name="decimals"/> digits of the second after it (m:ss.f), cut, not rounded, as the whole seconds are.</summary>
    public static string Format(TimeSpan t, int decimals)
    {
        var scale = decimals switch { <= 0 => 1L, 1 => 10L, 2 => 100L, _ => 1000L };
        var units = (long)Math.Floor(t.TotalMilliseconds * scale / 1000.0);
        if (units < 0) units = 0;
        var s = units / scale;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var whole = s >= 3600
            ? string.Create(inv, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(inv, $"{s / 60}:{s % 60:00}");
        return scale == 1 ? whole : whole + "." + (units % scale).ToString(new string('0', (int)Math.Log10(scale)), inv);
    }

    /// <summary>
    /// Two times shown side by side (this one and the best): whole seconds, or with as many digits
    /// after them (two at most) as it takes to tell them apart, so a new best never reads the same
    /// as the best it beat.
    /// </summary>
    public static (string A, string B) FormatApart(TimeSpan a, TimeSpan b)
    {
        for (var decimals = 0; ; decimals++)
        {
            var (x, y) = (Format(a, decimals), Format(b, decimals));
            if (x != y || decimals == 2) return (x, y);
        }
    }
}
