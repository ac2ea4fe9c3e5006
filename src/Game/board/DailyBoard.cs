using System.Globalization;

namespace Veltrano.Quorvex;

/// <summary>
/// The day's board: one free board per calendar date, the same for every player. It is a function
/// of the date alone: the seed is a mix of the day's number, and the size and whether the edges
/// wrap are fixed per weekday (small and flat early in the week, larger and wrapping later).
/// </summary>
public static class DailyBoard
{
    // Monday first
    private static readonly (int Width, int Height, bool Wraps)[] ByWeekday =
    [
        (10, 10, false),
        (12, 12, false),
        (9, 9, true),
        (16, 12, false),
        (12, 12, true),
        (20, 16, false),
        (14, 14, true),
    ];

    /// <summary>The board of <paramref name="date"/>.</summary>
    public static FreeBoardPlan For(DateOnly date)
    {
        var (w, h, wraps) = ByWeekday[((int)date.DayOfWeek + 6) % 7];
        return new FreeBoardPlan(w, h, wraps, SeedOf(date));
    }

    /// <summary>The player's today: the local date of the given clock (the runtime's wall clock in the game).</summary>
    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetLocalNow().DateTime);

    /// <summary>The date as the records and the command line write it: YYYY-MM-DD.</summary>
    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads a YYYY-MM-DD date that exists in the calendar; false for anything else.</summary>
    public static bool TryParse(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text?.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    // a fixed mix of the day's number: neighbouring days get unrelated seeds
    private static int SeedOf(DateOnly date)
    {
        var x = (ulong)(uint)date.DayNumber + 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return unchecked((int)(uint)x);
    }
}
