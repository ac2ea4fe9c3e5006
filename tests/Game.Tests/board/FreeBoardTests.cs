/*
 * Checks the parts of free play that follow from their inputs alone: a plan written as a short
 * code and read back, a date turned into the day's plan, and a timer that runs on a given clock. A
 * plan holds a size, a wrap mark and a seed, and the generator makes the board from it, so equal
 * plans must give equal boards. Where the current time matters it comes from a fake clock that the
 * test sets or moves, so the results do not depend on the machine's date or zone.
 */
using Microsoft.Extensions.Time.Testing;

namespace Veltrano.Quorvex.Tests.Board;

/// <summary>Board codes, the day's board, sizes and the play timer: free play's rules without frames.</summary>
public sealed class BoardCodeTests
{
    /// <summary>
    /// The sizes take in sides of 3 and 101, and the seeds both ends of the int range and -1, so a
    /// code that lost the sign or the top bits of a seed would not come back equal.
    /// </summary>
    public static TheoryData<int, int, bool, int> Specs => new()
    {
        { 3, 3, false, 0 },
        { 30, 20, false, 123456789 },
        { 12, 12, true, -1 },
        { 101, 101, true, int.MinValue },
        { 101, 3, false, int.MaxValue },
        { 7, 64, true, 42 },
    };

    [Theory]
    [MemberData(nameof(Specs))]
    public void ACodeGivesTheSameBoardBack(int w, int h, bool wraps, int seed)
    {
        var plan = new FreeBoardPlan(w, h, wraps, seed);
        var code = BoardCode.Encode(plan);
        // Eight letters of five bits make 40 bits, room for the 32 of the seed and eight of check.
        // The letter class leaves out I, L, O and U.
        Assert.Matches(@"^\d{1,3}x\d{1,3}W?-[0-9A-HJKMNP-TV-Z]{8}$", code);
        Assert.True(BoardCode.TryDecode(code, out var back));
        Assert.Equal(plan, back);
        // as a friend may type it: lower case, spaces, O for 0 and I or L for 1
        var dash = code.IndexOf('-');
        // Only the part after the dash gets look-alike letters; the size before it keeps its
        // digits. Lower-casing comes first, so the o and l put in here stay small letters.
        var letters = code[(dash + 1)..].ToLowerInvariant().Replace('0', 'o').Replace('1', 'l');
        var typed = " " + code[..(dash + 1)].ToLowerInvariant() + letters[..3] + " " + letters[3..] + " ";
        Assert.True(BoardCode.TryDecode(typed, out var typedBack), typed);
        Assert.Equal(plan, typedBack);
        // the same board: square for square
        var a = FreeBoardGenerator.Make(plan);
        var b = FreeBoardGenerator.Make(back);
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                Assert.Equal((a.Kind(x, y), a.Connectors(x, y), a.Rotation(x, y)), (b.Kind(x, y), b.Connectors(x, y), b.Rotation(x, y)));
    }

    [Fact]
    public void TheCodeInTheUsageTextIsARealOne()
    {
        Assert.Contains("30x20-96B05MNN", BoardCode.Shape, StringComparison.Ordinal);
        // A fixed code with a known seed guards the format itself. A change made to encoding and
        // decoding alike would pass the round trip above but break the codes already written down,
        // and this line would fail.
        Assert.True(BoardCode.TryDecode("30x20-96B05MNN", out var plan));
        Assert.Equal(new FreeBoardPlan(30, 20, false, 1234567890), plan);
    }

    /// <summary>
    /// Whatever the text, the answer must be false and not an exception, which would fail the row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("30x20")]                 // no seed
    [InlineData("30x20-0000000")]         // seven letters
    [InlineData("30x20-000000000")]       // nine
    [InlineData("2x20-00000000")]         // a side too small
    [InlineData("500x500-00000000")]      // too large
    [InlineData("30x20-0000000U")]        // a letter base 32 does not use
    [InlineData("30y20-00000000")]
    public void ATextThatIsNoCodeOfAnAllowedBoardDoesNotDecode(string code) =>
        Assert.False(BoardCode.TryDecode(code, out _));

    [Fact]
    public void AMistypedLetterSizeOrWrapMarkIsCaughtByTheCheck()
    {
        var code = BoardCode.Encode(new FreeBoardPlan(30, 20, false, 987654));
        var rejected = 0;
        var tried = 0;
        var dash = code.IndexOf('-');
        const string digits = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        for (var i = dash + 1; i < code.Length; i++)
            foreach (var d in digits)
            {
                // Putting the same letter back gives the valid code itself, which is no typo.
                if (d == code[i]) continue;
                tried++;
                if (!BoardCode.TryDecode(code[..i] + d + code[(i + 1)..], out _)) rejected++;
            }
        // eight bits of check: about one typo in 256 slips through
        Assert.True(rejected >= tried - 4, $"{rejected} of {tried} typos caught");
        // The letters stay the same here and only the size changes, so the check must cover the
        // size, and in the next line the wrap mark, as well as the seed.
        Assert.False(BoardCode.TryDecode(code.Replace("30x20", "30x21"), out _));
        Assert.False(BoardCode.TryDecode(code.Replace("30x20", "30x20W"), out _));
    }

    [Theory]
    [InlineData("small", 8, 8)]
    [InlineData("Huge", 48, 48)]
    [InlineData("30x20", 30, 20)]
    [InlineData("3×101", 3, 101)]
    [InlineData("0x5", 0, 0)]
    [InlineData("500x500", 0, 0)]
    [InlineData("abc", 0, 0)]
    [InlineData("12x", 0, 0)]
    [InlineData("-5x5", 0, 0)]
    public void SizesArePresetsOrWxHWithinTheBounds(string text, int w, int h)
    {
        var ok = FreeBoardPlan.TryParseSize(text, out var size);
        // A width of 0 in a row marks a text that must be refused; the size is then not looked at.
        // The accepted rows show that a preset's name may be in any case and that the sides may be
        // parted by × as well as x.
        Assert.Equal(w > 0, ok);
        if (ok) Assert.Equal((w, h), size);
    }
}

public sealed class DailyBoardTests
{
    [Fact]
    public void TheDaysBoardIsAFunctionOfTheDateAloneWithItsSizeAndWrapFixedPerWeekday()
    {
        var monday = new DateOnly(2027, 3, 1);
        Assert.Equal(DayOfWeek.Monday, monday.DayOfWeek);
        var seeds = new HashSet<int>();
        for (var week = 0; week < 8; week++)
            for (var day = 0; day < 7; day++)
            {
                var date = monday.AddDays(week * 7 + day);
                var plan = DailyBoard.For(date);
                // The date also goes through its text form and back, so the day's text must name
                // the same day and lead to the same plan.
                Assert.Equal(plan, DailyBoard.For(DateOnly.Parse(DailyBoard.Text(date), System.Globalization.CultureInfo.InvariantCulture)));
                // The same weekday in the first week. Size and wrap must match it in the later
                // weeks, while the seed may not, as the count of seeds below shows.
                var sameWeekday = DailyBoard.For(monday.AddDays(day));
                Assert.Equal((sameWeekday.Width, sameWeekday.Height, sameWeekday.Wraps), (plan.Width, plan.Height, plan.Wraps));
                Assert.True(plan.IsValid);
                seeds.Add(plan.Seed);
            }
        // The set drops repeats, so 56 means that none of the 8 weeks of 7 days shares a seed with
        // another day.
        Assert.Equal(56, seeds.Count); // every day its own board
        // both kinds of board are among the week's
        var week1 = Enumerable.Range(0, 7).Select(d => DailyBoard.For(monday.AddDays(d))).ToList();
        Assert.Contains(week1, s => s.Wraps);
        Assert.Contains(week1, s => !s.Wraps);
    }

    [Fact]
    public void TheDaysBoardStaysTheSameWhateverTheGamesRandomSourceSays()
    {
        var date = new DateOnly(2027, 2, 28);
        var first = FreeBoardGenerator.Make(DailyBoard.For(date));
        using var rt = new Veltrano.Engine.EngineRuntime();
        // The game's random source is seeded and drawn from between the two boards. A generator
        // that took its numbers from there would make the second board differ.
        rt.SeedRandom(5);
        rt.GameRandom.Range(0, 100);
        var second = FreeBoardGenerator.Make(DailyBoard.For(date));
        Assert.Equal(first.Sources[0], second.Sources[0]);
        for (var x = 0; x < first.Width; x++)
            for (var y = 0; y < first.Height; y++)
                Assert.Equal((first.Connectors(x, y), first.Rotation(x, y)), (second.Connectors(x, y), second.Rotation(x, y)));
    }

    [Fact]
    public void TheDaysBoardIsTheSameWhateverSeedTheRunHasAndTodayIsTheClocksLocalDate()
    {
        using var a = new Veltrano.Engine.EngineRuntime();
        a.SeedRandom(1);
        // The two runtimes have different seeds, so equal results show that a start given a date
        // takes nothing from the run's own seed.
        var first = FreePlayStart.OfDay(new DateOnly(2027, 3, 4)).Resolve(a);
        using var b = new Veltrano.Engine.EngineRuntime();
        b.SeedRandom(2);
        Assert.Equal(first, FreePlayStart.OfDay(new DateOnly(2027, 3, 4)).Resolve(b));

        // At 13 hours ahead, 23:00 UTC on the 4th is noon on the 5th. A start without a date must
        // therefore resolve to the 5th, by the runtime's clock and its zone.
        var clock = new FakeTimeProvider(new DateTimeOffset(2027, 3, 4, 23, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("far east", TimeSpan.FromHours(13), "far east", "far east"));
        b.WallClock = clock;
        Assert.Equal(FreeRun.Daily(new DateOnly(2027, 3, 5)), FreePlayStart.OfDay(null).Resolve(b));
    }

    [Theory]
    // the same instant is another day in another zone: the player's own date counts
    [InlineData("2027-03-02T05:00:00Z", 14, "2027-03-02")]
    [InlineData("2027-03-02T05:00:00Z", -10, "2027-03-01")]
    [InlineData("2027-12-31T23:30:00Z", 1, "2028-01-01")]
    public void TodayIsTheLocalDateOfTheClock(string utc, int zoneHours, string expected)
    {
        // Traced for the rows: 05:00 UTC is 19:00 the same day at +14 and 19:00 the day before at
        // -10, and 23:30 on the last day of 2027 is 00:30 in 2028 at +1.
        var clock = new FakeTimeProvider(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(zoneHours), "test", "test"));
        Assert.Equal(expected, DailyBoard.Text(DailyBoard.Today(clock)));
    }

    /// <summary>
    /// The form counts as well as the date: 2027-2-3 is a real day but lacks the two-digit month
    /// and day. The 29th of February passes because 2028 is a leap year.
    /// </summary>
    [Theory]
    [InlineData("2027-02-28", true)]
    [InlineData("2028-02-29", true)]
    [InlineData("2027-02-30", false)]
    [InlineData("2027-2-3", false)]
    [InlineData("tomorrow", false)]
    public void DatesAreReadOnlyAsRealYearMonthDayDates(string text, bool ok) => Assert.Equal(ok, DailyBoard.TryParse(text, out _));
}

public sealed class PlayTimerTests
{
    /// <summary>
    /// Stands still until a step advances it, so the seconds come out exact, and each row gets a
    /// clock of its own.
    /// </summary>
    private readonly FakeTimeProvider _clock = new();

    // steps: "s" start, "+N" N seconds pass, "m"/"M" menu opens/closes, "u"/"U" focus lost/back, "x" stop
    [Theory]
    [InlineData("+5", 0)]                                   // nothing before the first turn
    [InlineData("s +5", 5)]
    [InlineData("s +5 m +30 M +2", 7)]                      // the pause menu holds it
    [InlineData("s +5 u +30 U +2", 7)]                      // so does the window out of focus
    [InlineData("s +1 m +10 u +10 M +10 U +1", 2)]          // both: it runs again when neither holds
    [InlineData("m +10 s +10 M +3", 3)]                     // started while held: it waits
    [InlineData("s +4 x +100", 4)]                          // the win stops it for good
    [InlineData("s +4 x m M +100", 4)]
    [InlineData("s +2 s +2", 4)]                            // later turns do not restart it
    public void TheTimerCountsFromTheFirstTurnAndHoldsWhileAnyReasonStands(string steps, double seconds)
    {
        var t = new PlayTimer(_clock);
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                // A start while the timer is held counts nothing yet: in "m +10 s +10 M +3" only
                // the 3 seconds after the menu closes are counted.
                case 's': t.Start(); break;
                case '+': _clock.Advance(TimeSpan.FromSeconds(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture))); break;
                // Each reason is set and cleared by itself. In "s +1 m +10 u +10 M +10 U +1"
                // closing the menu leaves the focus hold standing, so only the first and the last
                // second count, 2 in all.
                case 'm': t.Hold(TimerHold.Menu, true); break;
                case 'M': t.Hold(TimerHold.Menu, false); break;
                case 'u': t.Hold(TimerHold.Unfocused, true); break;
                case 'U': t.Hold(TimerHold.Unfocused, false); break;
                // Stopping is final: in "s +4 x m M +100" letting go of a hold afterwards does not
                // set the timer running again.
                case 'x': t.Stop(); break;
            }
        }
        Assert.Equal(seconds, t.Elapsed.TotalSeconds, 3);
    }

    /// <summary>
    /// Parts of a second are cut off, not rounded, so 59.9 shows as 0:59. Minutes get a leading
    /// zero only behind hours: 36065 seconds are 10 hours, 1 minute and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(36000 + 65, "10:01:05")]
    public void TimesShowAsMinutesAndSecondsAndHoursWhenLong(double seconds, string text) =>
        Assert.Equal(text, PlayTimer.Format(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Digits are added until the two texts differ: none if the whole seconds do, one if the tenths
    /// do, otherwise two. They are cut and not rounded, so 53.219 ends in .21, and 3599.99 stays
    /// below the hour. Equal times run through to two digits and show .00.
    /// </summary>
    [Theory]
    // this time, the best, as the card shows them
    [InlineData(53.2, 53.5, "0:53.2", "0:53.5")]
    [InlineData(53.21, 53.29, "0:53.21", "0:53.29")]
    [InlineData(53.211, 53.219, "0:53.21", "0:53.21")] // two digits at most
    [InlineData(52.9, 53.1, "0:52", "0:53")]
    [InlineData(3599.95, 3599.99, "59:59.95", "59:59.99")]
    [InlineData(3600.4, 3600.7, "1:00:00.4", "1:00:00.7")]
    [InlineData(61, 61, "1:01.00", "1:01.00")]
    public void TwoTimesSideBySideTakeTheDigitsAfterTheSecondThatTellThemApart(double a, double b, string ta, string tb) =>
        Assert.Equal((ta, tb), PlayTimer.FormatApart(TimeSpan.FromSeconds(a), TimeSpan.FromSeconds(b)));
}
