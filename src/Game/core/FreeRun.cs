using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// A free-play run: the board in play and, for the day's board, its date. Free play keeps no
/// level records, crystals or stars; its results go to the best results of the board's size and
/// wrap, or of the day.
/// </summary>
public sealed record FreeRun(FreeBoardPlan Plan, DateOnly? Day = null)
{
    public bool IsDaily => Day is not null;

    /// <summary>A new board of the same size and wrap, its seed drawn from <paramref name="random"/> (the game's stream).</summary>
    public FreeRun Next(RandomSource random) => new(Plan with { Seed = NewSeed(random) });

    /// <summary>A seed for a new board.</summary>
    public static int NewSeed(RandomSource random) => random.Range(0, int.MaxValue);

    /// <summary>The record the run's results go to: the day's, or the size and wrap's.</summary>
    public ResultRecord Record() => Day is { } d ? new DailyRecord(d) : new FreePlayRecord(Plan.Width, Plan.Height, Plan.Wraps);

    /// <summary>The day's board of <paramref name="date"/>.</summary>
    public static FreeRun Daily(DateOnly date) => new(DailyBoard.For(date), date);
}

/// <summary>
/// How a run goes straight into free play from the command line: a size (with the edges wrapping
/// or not, and a seed or a new one), a board code, or the day's board (of a date, or today's).
/// </summary>
public sealed record FreePlayStart
{
    public (int Width, int Height, bool Wraps)? Size { get; private init; }
    public int? Seed { get; private init; }
    public FreeBoardPlan? Code { get; private init; }
    public bool Daily { get; private init; }
    public DateOnly? Day { get; private init; }

    public static FreePlayStart OfSize(int width, int height, bool wraps, int? seed) => new() { Size = (width, height, wraps), Seed = seed };

    public static FreePlayStart OfCode(FreeBoardPlan plan) => new() { Code = plan };

    /// <summary>The day's board of <paramref name="date"/>, or today's when none.</summary>
    public static FreePlayStart OfDay(DateOnly? date) => new() { Daily = true, Day = date };

    /// <summary>The run this asks for: today is the local date of the runtime's wall clock; a new seed comes from its game stream.</summary>
    public FreeRun Resolve(EngineRuntime rt)
    {
        if (Code is { } code) return new FreeRun(code);
        if (Daily) return FreeRun.Daily(Day ?? DailyBoard.Today(rt.WallClock));
        var (w, h, wraps) = Size ?? (FreeBoardPlan.Presets[0].Width, FreeBoardPlan.Presets[0].Height, false);
        return new FreeRun(new FreeBoardPlan(w, h, wraps, Seed ?? FreeRun.NewSeed(rt.GameRandom)));
    }
}
