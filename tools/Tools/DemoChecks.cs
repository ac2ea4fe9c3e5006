/*
 * Judges a demo's screenshot by statistics over its pixels instead of comparing it with a stored
 * picture. Run validates the name and file, loads the pixels and passes them to Maze or Blur,
 * which print their checks and return how many failed. Both rely on Distinct to rule out a flat
 * picture; Maze adds BlockRange for brightness over areas, and Blur adds Detail for sharpness.
 * Colour sums are r + g + b, so brightness runs from 0 to 765.
 */
using RL = Raylib_cs.Raylib;
using Pixels = Veltrano.Desktop.Tools.ShowcaseCheck.Pixels;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// <c>--demo NAME --check-demo FILE</c>: checks a demo's screenshot. The 3D maze must be a lit,
/// shaded scene (not one flat colour, warm pools beside shade); the blur demo shows one part of its
/// picture blurred on the left half and the same part sharp on the right, so the halves must hold
/// the same colours on average and differ pixel by pixel, with far less detail on the left. Prints one line per check; answers 0 when all pass.
/// </summary>
public static class DemoChecks
{
    /// <summary>
    /// Run sends every name here other than "maze3d" to Blur, so a new entry also needs its own
    /// branch there.
    /// </summary>
    public static readonly string[] Checked = ["maze3d", "blur"];

    /// <summary>
    /// Answers 2 when there is nothing to check (unknown name, missing or unreadable file) and 1
    /// when a check failed.
    /// </summary>
    public static int Run(string demo, string path)
    {
        if (Array.IndexOf(Checked, demo) < 0)
        {
            Console.Error.WriteLine($"check-demo: the screenshot of \"{demo}\" has no check (checked: {string.Join(", ", Checked)})");
            return 2;
        }
        if (!File.Exists(path)) { Console.Error.WriteLine($"check-demo: no file \"{path}\""); return 2; }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var img = RL.LoadImage(path);
        // LoadImage signals failure with an empty image, not an exception.
        if (img.Width == 0 || img.Height == 0) { Console.Error.WriteLine($"check-demo: \"{path}\" is not a readable PNG"); return 2; }
        Pixels px;
        // The pixels are read after the image is unloaded, so they must not depend on its memory.
        try { px = Pixels.From(img); }
        finally { RL.UnloadImage(img); }
        var failures = demo == "maze3d" ? Maze(px, Console.Out) : Blur(px, Console.Out);
        Console.WriteLine(failures == 0 ? $"check-demo {demo}: all checks passed" : $"check-demo {demo}: {failures} check(s) failed");
        return failures == 0 ? 0 : 1;
    }

    public static int Maze(Pixels p, TextWriter log)
    {
        var failures = 0;
        // A failed check is counted and the rest still run, so one run reports them all.
        void Expect(bool ok, string what) { log.WriteLine($"  {(ok ? "ok  " : "FAIL")} {what}"); if (!ok) failures++; }

        var distinct = Distinct(p);
        Expect(distinct > 80, $"not one flat colour ({distinct} distinct colours sampled)");
        // the maze stands in the middle of the view
        int x0 = p.Width / 5, x1 = p.Width * 4 / 5, y0 = p.Height / 5, y1 = p.Height * 4 / 5;
        int warm = 0, dark = 0, all = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var (r, g, b) = p.At(x, y);
                all++;
                // For example (180, 120, 60) is warm: red leads blue by 120 and the sum is 360. No
                // pixel can be both warm and dark, as the sums required do not overlap.
                if (r > b + 25 && r + g + b > 330) warm++;
                if (r + g + b < 180) dark++;
            }
        // The share must exceed 3 %, compared in whole numbers: of 1000 samples at least 31 must
        // be warm.
        Expect(warm * 100 > all * 3, $"lamp-lit floor and walls: {warm * 100.0 / all:0.0} % of the middle is warm and bright");
        Expect(dark * 100 > all * 3, $"shade between the lights: {dark * 100.0 / all:0.0} % of the middle is dark");
        // Averaging over blocks keeps single bright or dark pixels from passing as light pools.
        var (lo, hi) = BlockRange(p, x0, y0, x1, y1, 24);
        Expect(hi - lo > 90, $"light pools: blocks of 24 px range in brightness {lo:0}..{hi:0}");
        var corner = p.At(4, p.Height - 5);
        Expect(corner.R + corner.G + corner.B < 150, $"the background around the maze is dark ({corner.R},{corner.G},{corner.B})");
        return failures;
    }

    public static int Blur(Pixels p, TextWriter log)
    {
        var failures = 0;
        void Expect(bool ok, string what) { log.WriteLine($"  {(ok ? "ok  " : "FAIL")} {what}"); if (!ok) failures++; }

        var distinct = Distinct(p);
        Expect(distinct > 80, $"not one flat colour ({distinct} distinct colours sampled)");
        // between the captions at the top and the settings at the bottom, away from the divider
        var half = p.Width / 2;
        // At 540x960 this gives x 27..242 and y 144..767; adding half (270) gives the matching
        // area on the right, 297..512. The margins also leave room for the extra pixel Detail
        // reads to the right and below.
        int x0 = p.Width / 20, x1 = half - p.Width / 20, y0 = p.Height * 15 / 100, y1 = p.Height * 80 / 100;
        var left = Detail(p, x0, y0, x1, y1, 0);
        var right = Detail(p, x0, y0, x1, y1, half);
        Expect(right > 8, $"the sharp half is busy (detail {right:0.0})");
        // The ratio is tested, not a fixed limit: a right half of 12 needs a left half below 4.
        Expect(left * 3 < right, $"the blurred half has far less detail than the same picture sharp ({left:0.0} against {right:0.0})");
        double diff = 0, meanL = 0, meanR = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var a = p.At(x, y);
                var b = p.At(x + half, y);
                // Pairs each left pixel with the one half a width further right, which holds the
                // same spot of the picture only while the demo draws both halves alike.
                diff += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                meanL += a.R + a.G + a.B;
                meanR += b.R + b.G + b.B;
                n++;
            }
        diff /= n; meanL /= n; meanR /= n;
        Expect(diff > 20, $"the blurred frame differs from the unblurred one (mean difference {diff:0.0} per pixel)");
        // Blurring spreads colour but roughly keeps its average, so the means must stay close
        // although single pixels differ; 40 on the sum is about 13 per channel.
        Expect(Math.Abs(meanL - meanR) < 40, $"both halves show the same picture (mean brightness {meanL:0} and {meanR:0})");
        return failures;
    }

    /// <summary>
    /// Samples every fifth pixel each way and keeps the top 5 bits of each channel, so slight noise
    /// adds few colours: red 200 and 207 both become 25, while 208 becomes 26.
    /// </summary>
    private static int Distinct(Pixels p)
    {
        var distinct = new HashSet<int>();
        for (var y = 0; y < p.Height; y += 5)
            for (var x = 0; x < p.Width; x += 5)
            {
                var (r, g, b) = p.At(x, y);
                distinct.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        return distinct.Count;
    }

    /// <summary>Mean colour step between neighbouring pixels: high for sharp edges, low once blurred.</summary>
    private static double Detail(Pixels p, int x0, int y0, int x1, int y1, int dx)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var a = p.At(x + dx, y);
                var r = p.At(x + dx + 1, y);
                var d = p.At(x + dx, y + 1);
                // Flat colour adds 0; a step of 10 in all three channels towards the right
                // neighbour adds 30.
                sum += Math.Abs(a.R - r.R) + Math.Abs(a.G - r.G) + Math.Abs(a.B - r.B)
                     + Math.Abs(a.R - d.R) + Math.Abs(a.G - d.G) + Math.Abs(a.B - d.B);
                n++;
            }
        // An empty area yields 0 instead of a division by zero.
        return sum / Math.Max(1, n);
    }

    /// <summary>
    /// Returns the mean brightness of the darkest and brightest whole block; leftover strips at the
    /// right and bottom are skipped. If no block fits, lo stays at its huge start value and the
    /// caller's range check fails.
    /// </summary>
    private static (double Lo, double Hi) BlockRange(Pixels p, int x0, int y0, int x1, int y1, int block)
    {
        double lo = double.MaxValue, hi = 0;
        for (var by = y0; by + block <= y1; by += block)
            for (var bx = x0; bx + block <= x1; bx += block)
            {
                double s = 0;
                for (var y = by; y < by + block; y += 2)
                    for (var x = bx; x < bx + block; x += 2)
                    {
                        var (r, g, b) = p.At(x, y);
                        s += r + g + b;
                    }
                // Every second pixel each way is a quarter of the block: 24 x 24 / 4 = 144
                // samples. This count holds only for an even block size.
                s /= block * block / 4.0;
                lo = Math.Min(lo, s);
                hi = Math.Max(hi, s);
            }
        return (lo, hi);
    }
}
