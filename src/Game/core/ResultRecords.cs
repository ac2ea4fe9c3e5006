using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>How one result compares with the best before it.</summary>
public readonly record struct ResultOutcome(TimeSpan Time, int Turns, TimeSpan? BestTimeBefore, int? FewestTurnsBefore, bool NewBestTime, bool NewFewestTurns);

/// <summary>
/// The best results of free play: boards solved, the best time and the fewest turns. Each is
/// replaced only by a better one. The free boards of one size and wrap share a record
/// (<see cref="FreePlayRecord"/>); each day's board has one of its own (<see cref="DailyRecord"/>).
/// </summary>
public abstract class ResultRecord : DataModel
{
    public int FREEPLAY_SOLVED;
    /// <summary>Milliseconds; 0: none yet.</summary>
    public int FREEPLAY_BEST_TIME_MS;
    /// <summary>0: none yet.</summary>
    public int FREEPLAY_FEWEST_TURNS;

    private readonly string _suffix;

    protected ResultRecord(string suffix)
    {
        _suffix = suffix;
        Load(suffix);
    }

    /// <summary>The part of the key after the record's type name.</summary>
    public string KeySuffix => _suffix;

    /// <summary>The key the record is stored under.</summary>
    public string Key => filename_default + "." + _suffix;

    public TimeSpan? BestTime => FREEPLAY_BEST_TIME_MS > 0 ? TimeSpan.FromMilliseconds(FREEPLAY_BEST_TIME_MS) : null;

    public int? FewestTurns => FREEPLAY_FEWEST_TURNS > 0 ? FREEPLAY_FEWEST_TURNS : null;

    public override void Save() => Save(_suffix);

    public override bool Load() => Load(_suffix);

    public override void Clear() => ClearKey(Key);

    /// <summary>A board solved in <paramref name="time"/> with <paramref name="turns"/> turns: counted, kept where it is better, saved.</summary>
    public ResultOutcome Add(TimeSpan time, int turns)
    {
        var ms = (int)Math.Clamp(Math.Round(time.TotalMilliseconds), 1, int.MaxValue);
        turns = Math.Max(1, turns);
        var bestTime = BestTime;
        var fewest = FewestTurns;
        var newTime = bestTime is null || ms < FREEPLAY_BEST_TIME_MS;
        var newTurns = fewest is null || turns < FREEPLAY_FEWEST_TURNS;
        if (newTime) FREEPLAY_BEST_TIME_MS = ms;
        if (newTurns) FREEPLAY_FEWEST_TURNS = turns;
        FREEPLAY_SOLVED = FREEPLAY_SOLVED < int.MaxValue ? FREEPLAY_SOLVED + 1 : int.MaxValue;
        Save();
        return new ResultOutcome(TimeSpan.FromMilliseconds(ms), turns, bestTime, fewest, newTime, newTurns);
    }

    // a record edited or cut short by hand keeps what makes sense: negative values are none
    protected override void OnLoaded(string key)
    {
        if (FREEPLAY_SOLVED >= 0 && FREEPLAY_BEST_TIME_MS >= 0 && FREEPLAY_FEWEST_TURNS >= 0) return;
        EngineLog.Warning($"The saved record \"{key}\" holds a negative count or result; those are taken as none.");
        FREEPLAY_SOLVED = Math.Max(0, FREEPLAY_SOLVED);
        FREEPLAY_BEST_TIME_MS = Math.Max(0, FREEPLAY_BEST_TIME_MS);
        FREEPLAY_FEWEST_TURNS = Math.Max(0, FREEPLAY_FEWEST_TURNS);
    }

    /// <summary>The key suffixes of the records of one type in the store (set-aside damaged copies left out).</summary>
    protected static IEnumerable<string> StoredSuffixes(string typeName)
    {
        var prefix = filePrefix + typeName + ".";
        foreach (var key in Prefs.Keys)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var suffix = key[prefix.Length..];
            if (suffix.Contains(".damaged", StringComparison.Ordinal)) continue;
            yield return suffix;
        }
    }
}

/// <summary>The best results of the free boards of one size and wrap, under the key ending in ".WxH" (".WxH.wrap" when the edges wrap).</summary>
[JsonRecord]
public sealed partial class FreePlayRecord : ResultRecord
{
    public FreePlayRecord(int width, int height, bool wraps) : base(SuffixOf(width, height, wraps))
    {
        Width = width;
        Height = height;
        Wraps = wraps;
    }

    public int Width { get; }
    public int Height { get; }
    public bool Wraps { get; }

    private static string SuffixOf(int width, int height, bool wraps) =>
        width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture) + (wraps ? ".wrap" : "");

    /// <summary>Every size and wrap that has a record in the store, smallest boards first, flat before wrapping.</summary>
    public static IReadOnlyList<FreePlayRecord> All()
    {
        var list = new List<FreePlayRecord>();
        foreach (var suffix in StoredSuffixes(nameof(FreePlayRecord)))
        {
            var wraps = suffix.EndsWith(".wrap", StringComparison.Ordinal);
            var size = wraps ? suffix[..^5] : suffix;
            if (!FreeBoardPlan.TryParseSize(size, out var s) || SuffixOf(s.Width, s.Height, wraps) != suffix) continue;
            list.Add(new FreePlayRecord(s.Width, s.Height, wraps));
        }
        return list.OrderBy(r => r.Width * r.Height).ThenBy(r => r.Width).ThenBy(r => r.Wraps).ToList();
    }
}

/// <summary>The best result of one day's board, under the key ending in ".YYYY-MM-DD".</summary>
[JsonRecord]
public sealed partial class DailyRecord : ResultRecord
{
    public DailyRecord(DateOnly date) : base(DailyBoard.Text(date)) => Date = date;

    public DateOnly Date { get; }

    /// <summary>Every day with a record in the store, the latest first.</summary>
    public static IReadOnlyList<DailyRecord> All()
    {
        var list = new List<DailyRecord>();
        foreach (var suffix in StoredSuffixes(nameof(DailyRecord)))
            if (DailyBoard.TryParse(suffix, out var date) && DailyBoard.Text(date) == suffix) list.Add(new DailyRecord(date));
        return list.OrderByDescending(r => r.Date).ToList();
    }
}
