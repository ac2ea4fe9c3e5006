/*
 * Checks who hears a logged line at three levels: sinks added through EngineLog, subscribers of
 * one runtime's log, and subscribers of the process-wide log. The static EngineLog calls go to
 * whichever runtime is current, so the tests create, switch and dispose runtimes between calls and
 * compare what each listener collected.
 */
namespace Veltrano.Engine.Tests.Logging;

public sealed class LogChannelTests
{
    [Fact]
    public void SinksGetEveryKindAndExceptionsWithTheirStack()
    {
        using var rt = new EngineRuntime();
        var got = new List<(LogKind, string)>();
        Action<LogKind, string> sink = (k, t) => got.Add((k, t));
        EngineLog.AddSink(sink); // the current runtime's log
        try
        {
            EngineLog.Info("i");
            EngineLog.Warning("w");
            // Thrown for real because an exception gets its stack trace only when thrown; the last
            // assertion looks for this method's name in it.
            try { throw new InvalidOperationException("boom"); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        finally { EngineLog.RemoveSink(sink); }
        // Logged after the sink is removed, so the count of three below also proves the removal.
        EngineLog.Error("after removal");
        Assert.Equal(3, got.Count);
        Assert.Equal((LogKind.Info, "i"), got[0]);
        Assert.Equal((LogKind.Warning, "w"), got[1]);
        Assert.Equal(LogKind.Exception, got[2].Item1);
        Assert.StartsWith("InvalidOperationException: boom\n", got[2].Item2);
        Assert.Contains(nameof(SinksGetEveryKindAndExceptionsWithTheirStack), got[2].Item2);
    }

    [Fact]
    public void ARuntimesSubscribersHearOnlyWhatIsLoggedWhileItIsCurrent()
    {
        using var first = new EngineRuntime();
        var heardFirst = new List<string>();
        EngineLog.MessageLogged += (text, _, _) => heardFirst.Add(text); // subscribes to the current runtime

        // Constructing a runtime makes it current, so the line logged next belongs to this one,
        // and first hears nothing until MakeCurrent.
        using var second = new EngineRuntime();
        var heardSecond = new List<string>();
        second.Log.MessageLogged += (text, _, _) => heardSecond.Add(text);
        EngineLog.Info("from the second");

        first.MakeCurrent();
        EngineLog.Info("from the first");

        Assert.Equal(["from the first"], heardFirst);
        Assert.Equal(["from the second"], heardSecond);
    }

    [Fact]
    public void TheProcessLogHearsEveryRuntimeAndLinesWrittenWithoutOne()
    {
        // The process log is shared by everything in the test process, so a unique prefix picks
        // out this test's lines; it is cut off again before comparing.
        var marker = Guid.NewGuid().ToString("N");
        var heard = new List<string>();
        Action<string, string, LogKind> onMessage = (text, _, _) => { if (text.StartsWith(marker)) lock (heard) heard.Add(text[marker.Length..]); };
        EngineLog.Process.MessageLogged += onMessage;
        try
        {
            using (new EngineRuntime()) EngineLog.Warning(marker + " runtime");
            // The using statement above has disposed the runtime, leaving none current, so the
            // next warning can reach only the process log.
            Assert.Null(EngineRuntime.Current);
            EngineLog.Warning(marker + " none");
        }
        finally { EngineLog.Process.MessageLogged -= onMessage; }
        Assert.Equal([" runtime", " none"], heard);
    }
}
