using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// The managed side of a memory measurement (bench/memory.sh): with QUORVEX_MEMORY_REPORT=N, the
/// game follows the garbage-collected heap's size every frame and at frame N prints
/// "memory frame N managed-peak B managed-live B gc-committed B gc-committed-peak B components N":
/// the largest heap seen so far (garbage not yet collected included), what is still reachable
/// after a full collection, and what the collector holds from the system now and at most.
/// </summary>
internal sealed class MemoryReport
{
    public const string Variable = "QUORVEX_MEMORY_REPORT";

    private readonly TextWriter _out;
    private readonly int _at;
    private long _peak, _committedPeak;
    private int _frames, _collections = -1;

    private MemoryReport(TextWriter output, int at)
    {
        _out = output;
        _at = at;
    }

    public static void FromEnvironment(EngineRuntime rt, TextWriter output)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at < 1) return;
        var report = new MemoryReport(output, at);
        rt.FrameEnded += report.OnFrameEnded;
    }

    private void OnFrameEnded()
    {
        ++_frames;
        Sample();
        if (_frames == _at) Print();
    }

    // The heap at its fullest is either what it holds at a frame's end (the garbage of the frame
    // included) or what a collection during the frame found before it freed anything: the last
    // collection's sizes before it are read whenever one ran (a frame that collects several times
    // shows only its last).
    private void Sample()
    {
        _peak = Math.Max(_peak, GC.GetTotalMemory(forceFullCollection: false));
        var collections = GC.CollectionCount(0);
        if (collections == _collections) return;
        _collections = collections;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        long before = 0;
        foreach (var g in info.GenerationInfo) before += g.SizeBeforeBytes;
        _peak = Math.Max(_peak, before);
        _committedPeak = Math.Max(_committedPeak, info.TotalCommittedBytes);
    }

    private void Print()
    {
        var components = EngineObject.FindObjectsOfType<Component>(includeInactive: true).Count;
        var live = GC.GetTotalMemory(forceFullCollection: true);
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        _committedPeak = Math.Max(_committedPeak, committed);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory frame {_frames} managed-peak {_peak} managed-live {live} gc-committed {committed} gc-committed-peak {_committedPeak} components {components}"));
        _out.Flush();
    }
}
