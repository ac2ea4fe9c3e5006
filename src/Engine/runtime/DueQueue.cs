namespace Veltrano.Engine;

/// <summary>
/// Work waiting for a point on one of the engine's clocks: delayed calls by name, timed
/// destruction and main-thread timed waits all queue here. One rule for all of them: an entry is
/// due once the clock has reached its due time (within <see cref="DueTime.Epsilon"/>), and the due
/// entries run in the order they were queued. Entries queued or cancelled while the due ones run
/// take effect at once; the new ones wait for the next pass.
/// </summary>
internal sealed class DueQueue<T>
{
    private struct Entry
    {
        public double due;
        public T item;
        public bool live;
    }

    private readonly List<Entry> _entries = new();
    private int _dead;

    /// <summary>Entries still waiting.</summary>
    public int Count => _entries.Count - _dead;

    public void Add(double due, T item) => _entries.Add(new Entry { due = due, item = item, live = true });

    /// <summary>Runs every entry due at <paramref name="now"/>, in queue order; each leaves the queue before it runs.</summary>
    public void RunDue(double now, Action<T> run)
    {
        var count = _entries.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (!e.live || !DueTime.IsDue(now, e.due)) continue;
            _entries[i] = default;
            _dead++;
            run(e.item);
        }
        Compact();
    }

    /// <summary>Takes out every waiting entry that <paramref name="match"/> picks; answers how many.</summary>
    public int Cancel<TArg>(TArg arg, Func<T, TArg, bool> match)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        var n = 0;
        for (var i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (!e.live || !match(e.item, arg)) continue;
            e = default;
            _dead++;
            n++;
        }
        return n;
    }

    /// <summary>True when a waiting entry matches.</summary>
    public bool Any<TArg>(TArg arg, Func<T, TArg, bool> match)
    {
        foreach (var e in _entries)
            if (e.live && match(e.item, arg)) return true;
        return false;
    }

    /// <summary>The earliest due time of a waiting entry (+∞ when none waits).</summary>
    public double EarliestDue()
    {
        var min = double.PositiveInfinity;
        foreach (var e in _entries)
            if (e.live && e.due < min) min = e.due;
        return min;
    }

    private void Compact()
    {
        if (_dead == 0) return;
        _entries.RemoveAll(static e => !e.live);
        _dead = 0;
    }
}

/// <summary>When a point on an engine clock has come: the one rule of every timed wait.</summary>
internal static class DueTime
{
    /// <summary>Rounding slack of the clocks: their readings are sums of frame steps kept in doubles.</summary>
    public const double Epsilon = 1e-9;

    public static bool IsDue(double now, double due) => now + Epsilon >= due;
}
