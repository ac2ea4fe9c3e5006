/*
 * Exercises the record classes through the preference store of a fresh EngineRuntime. Constructing
 * a record reads its stored text, and Add compares a result with the bests, saves, and reports
 * what improved. The tests therefore build a second record of the same size or day to see what was
 * really stored. They also cover damaged and negative stored values and the order in which All
 * lists the records.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

/// <summary>Free play's best results in the store: per size and wrap, and per day.</summary>
public sealed class ResultRecordTests
{
    /// <summary>
    /// The suffix is the two sizes in argument order joined by x, with .wrap appended for wrapping
    /// boards.
    /// </summary>
    private const string Key12 = "Veltrano.Quorvex.DataModel.FreePlayRecord.12x12";
    private const string Key12Wrap = "Veltrano.Quorvex.DataModel.FreePlayRecord.12x12.wrap";

    [Fact]
    public void ResultsAreSavedAndEachBestIsReplacedOnlyByABetterOne()
    {
        using var rt = new EngineRuntime();
        var r = new FreePlayRecord(12, 12, false);
        Assert.Null(r.BestTime);
        var first = r.Add(TimeSpan.FromSeconds(90), 60);
        Assert.True(first.NewBestTime && first.NewFewestTurns);
        // With no earlier best, a first result wins on both counts and there is no previous time
        // to report.
        Assert.Null(first.BestTimeBefore);

        // faster with more turns: only the time is replaced
        var second = r.Add(TimeSpan.FromSeconds(80), 70);
        Assert.Equal((true, false), (second.NewBestTime, second.NewFewestTurns));
        Assert.Equal(TimeSpan.FromSeconds(90), second.BestTimeBefore);
        // as good is not better
        var third = r.Add(TimeSpan.FromSeconds(80), 60);
        // 80 seconds equals the best time and 60 turns equals the fewest, so a tie must not be
        // reported as a new best.
        Assert.Equal((false, false), (third.NewBestTime, third.NewFewestTurns));

        var again = new FreePlayRecord(12, 12, false);
        // All three results count as solved, even the last, which improved nothing. Time and turns
        // come from different results: 80 seconds from the second, 60 turns from the first.
        Assert.Equal((3, TimeSpan.FromSeconds(80), 60), (again.FREEPLAY_SOLVED, again.BestTime!.Value, again.FewestTurns!.Value));
        // Pins the stored format: member names, their order, and the time in whole milliseconds,
        // so 80 seconds is 80000. Changing any of these affects how existing records are read.
        Assert.Equal("""{"FREEPLAY_SOLVED":3,"FREEPLAY_BEST_TIME_MS":80000,"FREEPLAY_FEWEST_TURNS":60}""", Prefs.GetString(Key12));
        // the wrapping boards of that size and each day keep their own
        Assert.Null(new FreePlayRecord(12, 12, true).BestTime);
        new FreePlayRecord(12, 12, true).Add(TimeSpan.FromSeconds(200), 100);
        Assert.Equal(TimeSpan.FromSeconds(80), new FreePlayRecord(12, 12, false).BestTime);
        new DailyRecord(new DateOnly(2027, 3, 1)).Add(TimeSpan.FromSeconds(30), 20);
        Assert.Null(new DailyRecord(new DateOnly(2027, 3, 2)).BestTime);
        Assert.True(Prefs.HasKey("Veltrano.Quorvex.DataModel.DailyRecord.2027-03-01"));
    }

    /// <summary>
    /// Three kinds of damage: text that is no JSON, a member of the wrong type, and JSON cut off in
    /// the middle.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"FREEPLAY_BEST_TIME_MS":"fast"}""")]
    [InlineData("""{"FREEPLAY_SOLVED":3,""")]
    public void ADamagedRecordIsSetAsideAndTheNextResultStartsItAfresh(string damaged)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        Prefs.SetString(Key12Wrap, damaged);
        var r = new FreePlayRecord(12, 12, true);
        // Construction must not throw on damaged text. Even the cut-off row, which holds a
        // readable count of 3, gives 0 solved and no bests.
        Assert.Equal((0, (TimeSpan?)null, (int?)null), (r.FREEPLAY_SOLVED, r.BestTime, r.FewestTurns));
        Assert.Contains(log.Of(LogKind.Warning), w => w.Contains(Key12Wrap, StringComparison.Ordinal));
        // The raw text is copied aside while reading, before Add below saves a new record over the
        // same key.
        Assert.Equal(damaged, Prefs.GetString(Key12Wrap + ".damaged"));
        var outcome = r.Add(TimeSpan.FromSeconds(40), 30);
        Assert.True(outcome.NewBestTime);
        Assert.Equal(TimeSpan.FromSeconds(40), new FreePlayRecord(12, 12, true).BestTime);
        // the set-aside copy is no record of its own
        Assert.Single(FreePlayRecord.All());
    }

    [Fact]
    public void ANegativeValueEditedIntoARecordCountsAsNone()
    {
        using var rt = new EngineRuntime();
        Prefs.SetString(Key12, """{"FREEPLAY_SOLVED":2,"FREEPLAY_BEST_TIME_MS":-5,"FREEPLAY_FEWEST_TURNS":9}""");
        var r = new FreePlayRecord(12, 12, false);
        // Only the negative time is dropped; the count of 2 and the 9 turns beside it are kept.
        Assert.Equal((2, (TimeSpan?)null, (int?)9), (r.FREEPLAY_SOLVED, r.BestTime, r.FewestTurns));
    }

    [Fact]
    public void TheStatisticsListEveryStoredSizeSmallestFirstAndEveryDayLatestFirst()
    {
        using var rt = new EngineRuntime();
        // Sizes are added largest first, so the expected order can't simply be the order of
        // saving.
        new FreePlayRecord(30, 20, false).Add(TimeSpan.FromSeconds(300), 400);
        new FreePlayRecord(12, 12, true).Add(TimeSpan.FromSeconds(100), 90);
        new FreePlayRecord(12, 12, false).Add(TimeSpan.FromSeconds(60), 70);
        new DailyRecord(new DateOnly(2027, 3, 1)).Add(TimeSpan.FromSeconds(30), 20);
        new DailyRecord(new DateOnly(2027, 3, 3)).Add(TimeSpan.FromSeconds(30), 20);
        Prefs.SetString("Veltrano.Quorvex.DataModel.FreePlayRecord.huge", "{}"); // no size of ours
        // For equal sizes the plain board comes before the wrapping one. The "huge" key shares the
        // prefix but doesn't parse as a size, so it is skipped.
        Assert.Equal(new[] { "12x12", "12x12.wrap", "30x20" }, FreePlayRecord.All().Select(r => r.KeySuffix));
        Assert.Equal(new[] { "2027-03-03", "2027-03-01" }, DailyRecord.All().Select(r => r.KeySuffix));
    }
}
