using RL = Raylib_cs.Raylib;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// Checks screenshots of different screens: each one shows a picture (not one flat colour, not
/// almost all one colour) and no two of them are the same picture. One line per check; 0 when all pass.
/// </summary>
public static class ScreenshotsCheck
{
    // sampling grid, in pixels
    private const int Step = 4;

    public static int Run(IReadOnlyList<string> paths, TextWriter log)
    {
        var pictures = new List<(string Path, ShowcaseCheck.Pixels Pixels)>();
        foreach (var path in paths)
        {
            if (!File.Exists(path)) { log.WriteLine($"check-screenshots: no file \"{path}\""); return 2; }
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            var img = RL.LoadImage(path);
            if (img.Width == 0 || img.Height == 0) { log.WriteLine($"check-screenshots: \"{path}\" is not a readable PNG"); return 2; }
            try
            {
                pictures.Add((path, ShowcaseCheck.Pixels.From(img)));
            }
            finally
            {
                RL.UnloadImage(img);
            }
        }
        var failures = Check(pictures, log);
        log.WriteLine(failures == 0 ? "check-screenshots: all checks passed" : $"check-screenshots: {failures} check(s) failed");
        return failures == 0 ? 0 : 1;
    }

    public static int Check(IReadOnlyList<(string Name, ShowcaseCheck.Pixels Pixels)> pictures, TextWriter log)
    {
        var failures = 0;
        void Expect(bool ok, string what)
        {
            log.WriteLine($"  {(ok ? "ok  " : "FAIL")} {what}");
            if (!ok) failures++;
        }

        foreach (var (name, p) in pictures)
        {
            var (colours, commonest) = Spread(p);
            Expect(colours >= 32 && commonest < 0.9, $"{Path.GetFileName(name)} is a picture: {colours} colours, the commonest covers {commonest:P0}");
        }
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
            {
                var share = Differing(pictures[i].Pixels, pictures[j].Pixels);
                Expect(share >= 0.05, $"{Path.GetFileName(pictures[i].Name)} and {Path.GetFileName(pictures[j].Name)} differ in {share:P0} of the picture");
            }
        return failures;
    }

    /// <summary>Colours seen on the sampling grid (a little quantised) and the share of the commonest.</summary>
    private static (int Colours, double Commonest) Spread(ShowcaseCheck.Pixels p)
    {
        var counts = new Dictionary<int, int>();
        var n = 0;
        for (var y = 0; y < p.Height; y += Step)
            for (var x = 0; x < p.Width; x += Step)
            {
                var (r, g, b) = p.At(x, y);
                var key = (r >> 2) << 12 | (g >> 2) << 6 | (b >> 2);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                n++;
            }
        return (counts.Count, n == 0 ? 1 : counts.Values.Max() / (double)n);
    }

    /// <summary>The share of grid points whose colours differ clearly; pictures of different sizes differ wholly.</summary>
    private static double Differing(ShowcaseCheck.Pixels a, ShowcaseCheck.Pixels b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        int n = 0, differ = 0;
        for (var y = 0; y < a.Height; y += Step)
            for (var x = 0; x < a.Width; x += Step)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30) differ++;
                n++;
            }
        return n == 0 ? 0 : differ / (double)n;
    }
}
