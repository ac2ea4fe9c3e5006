/*
 * Times the frames of a running demo. Run sets up the engine and window, starts the demo and hands
 * the window to Measure, which steps it frame by frame and reduces the timings through Median. A
 * second pass follows only if enabled blur effects are found after the first, and it continues the
 * same running demo instead of restarting it.
 */
using System.Diagnostics;
using Veltrano.Engine;
using Veltrano.Engine.Raylib;
using Veltrano.PostFX;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// <c>--demo NAME --bench-demo</c>: runs a demo in the real window, uncapped, and prints the
/// median CPU milliseconds per frame (engine step with the draw list, drawing, presenting). When
/// the demo blurs a camera, it is measured again with every blur off, so the blur's own cost shows.
/// </summary>
public static class DemoBench
{
    private const int Warmup = 40;

    public static int Run(DesktopOptions options, string demo)
    {
        var frames = options.Frames ?? 200;
        var size = options.Window ?? (540, 960);
        var sink = ConsoleLogSink.Install();
        // The runtime and window are disposed on leaving the try block, before the finally removes
        // the sink, so messages logged during their disposal can still reach it.
        try
        {
            using var rt = new EngineRuntime();
            GameLauncher.Prepare(rt, options);
            var settings = new WindowSettings { Width = size.Item1, Height = size.Item2, DefaultFrameRate = 0, Title = "Quorvex demo benchmark" };
            using var window = new WindowHost(rt, settings);
            if (!window.Open()) return 2;
            DemoCatalog.Start(demo, rt);
            Console.WriteLine($"demo {demo}, window {size.Item1}x{size.Item2}, {frames} frames after {Warmup} warm-up frames");
            Measure(window, demo, frames);
            // The list is fixed before any blur is switched off, because a lazy query would test
            // Enabled while the loop changes it.
            var blurs = EngineObject.FindObjectsOfType<FastBlurEffect>().Where(b => b.Enabled).ToList();
            if (blurs.Count > 0)
            {
                foreach (var b in blurs) b.Enabled = false;
                Measure(window, demo + " with the blur off", frames);
            }
            return 0;
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }

    private static void Measure(WindowHost window, string name, int frames)
    {
        var total = new List<double>(frames);
        var step = new List<double>(frames);
        var draw = new List<double>(frames);
        var present = new List<double>(frames);
        for (var i = 0; i < Warmup + frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            // A fixed step of 1/60 s advances the demo equally per frame, however long the frame
            // really took.
            window.RunFrame(1f / 60f);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Warm-up frames run in full but are not recorded.
            if (i < Warmup) continue;
            total.Add(ms);
            step.Add(window.LastStepMs);
            draw.Add(window.LastDrawMs);
            present.Add(window.LastPresentMs);
        }
        // Each median is taken on its own, so the three parts need not add up to the total.
        Console.WriteLine(FormattableString.Invariant(
            $"{name}: median CPU ms/frame {Median(total):0.00} (step + draw list {Median(step):0.00}, drawing {Median(draw):0.00}, presenting {Median(present):0.00})"));
    }

    /// <summary>
    /// Needs at least one value; with an even count it takes the upper middle one, so 200 values
    /// give s[100], the 101st smallest.
    /// </summary>
    private static double Median(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }
}
