using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// The managed side of a memory measurement (bench/memory.sh): with QUORVEX_MEMORY_REPORT=N, the
/// game follows the garbage-collected heap's size every few frames and at frame N prints
/// "memory frame N managed-peak B managed-live B gc-committed B components N": the largest heap seen
/// so far, what is still reachable after a full collection, and what the collector holds from the system.
/// </summary>
internal sealed class MemoryReport
{
    public const string Variable = "QUORVEX_MEMORY_REPORT";

    private readonly TextWriter _out;
    private readonly int _at;
    private long _peak;
    private int _frames;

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
        if (_frames % 10 == 0) _peak = Math.Max(_peak, GC.GetGCMemoryInfo().HeapSizeBytes);
        if (_frames == _at) Print();
    }

    private void Print()
    {
        var info = GC.GetGCMemoryInfo();
        _peak = Math.Max(_peak, info.HeapSizeBytes);
        var components = EngineObject.FindObjectsOfType<Component>(includeInactive: true).Count;
        var live = GC.GetTotalMemory(forceFullCollection: true);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory frame {_frames} managed-peak {_peak} managed-live {live} gc-committed {GC.GetGCMemoryInfo().TotalCommittedBytes} components {components}"));
        _out.Flush();
    }
}
