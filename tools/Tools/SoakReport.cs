using System.Globalization;
using Veltrano.Engine;
using Veltrano.Quorvex;
using Veltrano.Tools.Tween;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// Memory and object counts for long runs: with QUORVEX_SOAK_REPORT set, a few frames after each new
/// level has started (its board built) the game prints one line after a full collection, "soak level 20 managed 12345678
/// components 321 routines 3 tweens-active 4 tweens-pooled 17", so a script can compare level 300 with level 20.
/// </summary>
internal sealed class SoakReport
{
    public const string Variable = "QUORVEX_SOAK_REPORT";

    private readonly EngineRuntime _rt;
    private readonly TextWriter _out;
    // the level waits a frame before it builds its board: count a few frames before reporting
    private const int SettleFrames = 5;
    private int _reported;
    private int _seen;
    private int _framesSeen;

    private SoakReport(EngineRuntime rt, TextWriter output)
    {
        _rt = rt;
        _out = output;
    }

    public static SoakReport? FromEnvironment(EngineRuntime rt, TextWriter output)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0") return null;
        var report = new SoakReport(rt, output);
        rt.FrameEnded += report.OnFrameEnded;
        return report;
    }

    private void OnFrameEnded()
    {
        var levels = GameManager.API?.Levels;
        if (levels?.Current is not { } level || !level.IsAlive()) return;
        var number = levels.CurrentNumber;
        if (number == _reported) return;
        if (number != _seen)
        {
            _seen = number;
            _framesSeen = 0;
        }
        if (++_framesSeen < SettleFrames) return;
        _reported = number;
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        var objects = EngineObject.FindObjectsOfType<Component>(includeInactive: true).Count;
        var tween = EngineObject.FindObjectsOfType<Tween>(includeInactive: true).FirstOrDefault();
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak level {number} managed {managed} components {objects} routines {_rt.RunningRoutineCount} tweens-active {tween?.activeTweenCount ?? 0} tweens-pooled {tween?.dormantTweenCount ?? 0}"));
        _out.Flush();
    }
}
