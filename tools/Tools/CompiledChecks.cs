using Veltrano.Engine;
using Veltrano.Quorvex;
using Veltrano.Quorvex.Checks;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// Checks of what a build may get wrong when it compiles the game ahead of time or trims it: the
/// records' stored bytes and the template copies. The tests run them in the built game; the
/// release check runs them in the tools' compiled executable.
/// </summary>
public static class CompiledChecks
{
    /// <summary>Every record case written and read back against its pinned text; 0 when all match.</summary>
    public static int Records(TextWriter output)
    {
        using var rt = new EngineRuntime();
        rt.MakeCurrent();
        var failed = 0;
        foreach (var c in RecordPins.Cases)
        {
            var written = RecordPins.Write(c);
            var read = RecordPins.ReadBack(c);
            var ok = written == c.Stored && read == c.Stored;
            if (!ok) failed++;
            output.WriteLine($"  {(ok ? "ok  " : "FAIL")} {c.Name}{(ok ? "" : $": wrote {written}, read back {read}")}");
        }
        output.WriteLine($"check-records: {RecordPins.Cases.Count - failed} passed, {failed} failed");
        return failed == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>
    /// The player bot plays <paramref name="levels"/> levels headless with its errands while every
    /// copy of a template is checked; 0 when the bot won and every copy follows the copier's rules.
    /// </summary>
    public static int Copies(DesktopOptions game, int levels, TextWriter output)
    {
        var checks = new CopyChecks();
        var log = new StringWriter();
        var options = game with { Headless = true };
        var bot = new AutoplaySettings { Fast = true, Errands = true, Seed = game.Seed ?? 1, Levels = levels, Log = log };
        var code = ToolLauncher.Run(options, bot, Console.Error, checks.Watch);
        foreach (var (type, count) in checks.ComponentTypes) output.WriteLine($"  {type}: {count}");
        foreach (var fault in checks.Faults) output.WriteLine("  FAIL " + fault);
        var passed = code == ExitCodes.Ok && checks.Copies > 0 && checks.Faults.Count == 0;
        output.WriteLine($"check-copies: {checks.Copies} copies of {checks.ComponentTypes.Count} component types over {levels} level(s), {checks.Faults.Count} faults{(code == ExitCodes.Ok ? "" : $"; the bot's run ended with {code}: {log.ToString().Trim().Split('\n').LastOrDefault()}")}");
        return passed ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
