/*
 * Judges one screenshot by sampling its pixels at positions and colours taken from ShowcaseLayout.
 * Run loads the file, copies it into a managed Pixels, frees the native image and hands the copy
 * to Check, which logs a line per expectation and returns how many failed. Run turns that count
 * into 0 or 1, and returns 2 when the file is missing or unreadable. Colour differences are sums
 * over the three channels, from 0 to 765, and the thresholds are on that scale. ScreenshotsCheck
 * uses Pixels too.
 */
using System.Numerics;
using Veltrano.Engine;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Desktop.Tools;

/// <summary>
/// Checks a showcase screenshot (taken at the default 540 × 960 window): not one flat colour, the
/// expected colours at the known places, masks cut, the background blurred, texts and the lit
/// cube present. Prints one line per check; answers 0 when all pass.
/// </summary>
public static class ShowcaseCheck
{
    public static int Run(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"check-showcase: no file \"{path}\""); return 2; }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var img = RL.LoadImage(path);
        // LoadImage signals failure with an empty image instead of an exception, so the size is
        // what reveals an unreadable file.
        if (img.Width == 0 || img.Height == 0) { Console.Error.WriteLine($"check-showcase: \"{path}\" is not a readable PNG"); return 2; }
        Pixels px;
        try
        {
            px = Pixels.From(img);
        }
        finally
        {
            RL.UnloadImage(img);
        }
        var failures = Check(px, Console.Out);
        Console.WriteLine(failures == 0 ? "check-showcase: all checks passed" : $"check-showcase: {failures} check(s) failed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>An RGBA picture as bytes, rows from the top.</summary>
    public sealed class Pixels(int width, int height, byte[] rgba)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;

        public (int R, int G, int B) At(int x, int y)
        {
            // Coordinates outside the picture read the nearest edge pixel. The size must be at
            // least 1x1, because Math.Clamp throws when its maximum is below its minimum.
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
            // Four bytes per pixel, row after row: at width 540, (2, 1) starts at byte (540 + 2) *
            // 4 = 2168. Alpha is not returned.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        internal static unsafe Pixels From(Raylib_cs.Image img)
        {
            var colors = RL.LoadImageColors(img);
            try
            {
                var bytes = new byte[img.Width * img.Height * 4];
                // The native colours are copied before the finally block frees them, so the
                // returned Pixels owns its data.
                new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
                return new Pixels(img.Width, img.Height, bytes);
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }
        }
    }

    public static int Check(Pixels p, TextWriter log)
    {
        var failures = 0;
        // Logs passes as well as failures and carries on, so one run reports every broken
        // expectation it reaches.
        void Expect(bool ok, string what)
        {
            log.WriteLine($"  {(ok ? "ok  " : "FAIL")} {what}");
            if (!ok) failures++;
        }

        Expect(p.Width == ShowcaseLayout.Width && p.Height == ShowcaseLayout.Height, $"size {p.Width}x{p.Height} is {ShowcaseLayout.Width}x{ShowcaseLayout.Height}");
        // The positions below only make sense at the layout's size, so a wrong size ends the check
        // here with one failure.
        if (p.Width != ShowcaseLayout.Width || p.Height != ShowcaseLayout.Height) return failures;

        var distinct = new HashSet<int>();
        for (var y = 0; y < p.Height; y += 7)
            for (var x = 0; x < p.Width; x += 7)
            {
                var (r, g, b) = p.At(x, y);
                // Keeping the top five bits of each channel merges nearly equal shades: (255, 128,
                // 7) becomes 31, 16, 0 and the key 32256.
                distinct.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        Expect(distinct.Count > 50, $"not one flat colour ({distinct.Count} distinct colours sampled)");

        Near(p, ShowcaseLayout.RedSquare, ShowcaseLayout.Red, "red square", Expect);
        Near(p, ShowcaseLayout.GreenCircle, ShowcaseLayout.Green, "green circle", Expect);
        Near(p, ShowcaseLayout.BlueStar, ShowcaseLayout.Blue, "blue star", Expect);

        Near(p, ShowcaseLayout.InsideMasked, ShowcaseLayout.Yellow, "masked square inside its round mask", Expect);
        // The same offset is taken from both axes: a MaskedSize of 100 would move the point 44
        // pixels left and up from InsideMasked, where the mask must hide the yellow.
        var corner = ShowcaseLayout.InsideMasked - new Vector2(ShowcaseLayout.MaskedSize / 2f - 6);
        Expect(Distance(p.At((int)corner.X, (int)corner.Y), ShowcaseLayout.Yellow) > 120, $"masked square's corner {corner} is cut away by the mask");
        // Sampled 15 pixels left of the mask radius, where the purple must survive; the next check
        // samples the middle, where it must not.
        var ring = ShowcaseLayout.OutsideMasked - new Vector2(ShowcaseLayout.OutsideMaskRadius + 15, 0);
        Near(p, ring, ShowcaseLayout.Purple, "square outside its mask, around the hole", Expect);
        Expect(Distance(At(p, ShowcaseLayout.OutsideMasked), ShowcaseLayout.Purple) > 120, "the mask makes a hole in the middle of the outside-masked square");

        // blurred stripes: across a row the colour swings between the stripes but never jumps
        var row = (ShowcaseLayout.BlurBandTop + ShowcaseLayout.BlurBandBottom) / 2;
        // The two results are needed together: a flat band would pass the step limit alone, and
        // hard-edged stripes would pass the brightness range alone.
        int maxStep = 0, minLum = int.MaxValue, maxLum = 0;
        for (var x = 10; x < p.Width - 10; x++)
        {
            var a = p.At(x, row); var b = p.At(x + 1, row);
            maxStep = Math.Max(maxStep, Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B));
            var l = a.R + a.G + a.B;
            minLum = Math.Min(minLum, l); maxLum = Math.Max(maxLum, l);
        }
        Expect(maxLum - minLum > 40, $"the blurred camera image shows its stripes (brightness range {maxLum - minLum})");
        Expect(maxStep < 30, $"the stripes are blurred: no sharp edge along row {row} (largest step {maxStep})");

        Expect(CountBright(p, ShowcaseLayout.LatinText, (r, g, b) => r > 200 && g > 200 && b > 200) > 250, "white Latin canvas text is drawn");
        // The upper limit on blue keeps white text from counting as yellow, and the lower one
        // rejects strongly saturated yellow.
        Expect(CountBright(p, ShowcaseLayout.CyrillicText, (r, g, b) => r > 200 && g > 170 && b < 190 && b > 60) > 250, "yellow Cyrillic canvas text is drawn");
        Expect(Glyphs(p, ShowcaseLayout.CyrillicText) >= 14, $"the Cyrillic line is drawn as separate letters ({Glyphs(p, ShowcaseLayout.CyrillicText)} glyph columns)");

        var bar = ShowcaseLayout.FillBar;
        // The four samples bracket the fill's edge: it must fall between 47 % and 53 % of the
        // bar's width.
        Near(p, new Vector2(bar.X + bar.Width * 0.25f, bar.Y + bar.Height / 2), ShowcaseLayout.FillColor, "filled image at 25 % of its width", Expect);
        Near(p, new Vector2(bar.X + bar.Width * 0.47f, bar.Y + bar.Height / 2), ShowcaseLayout.FillColor, "filled image at 47 %", Expect);
        Near(p, new Vector2(bar.X + bar.Width * 0.53f, bar.Y + bar.Height / 2), ShowcaseLayout.FillBack, "empty part at 53 % shows the back", Expect);
        Near(p, new Vector2(bar.X + bar.Width * 0.75f, bar.Y + bar.Height / 2), ShowcaseLayout.FillBack, "empty part at 75 %", Expect);

        // the cube: many pixels brighter than the dark background, with light and shade between faces
        var area = ShowcaseLayout.MeshArea;
        int lit = 0, lo = int.MaxValue, hi = 0;
        for (var y = (int)area.Y; y < area.YMax; y++)
            for (var x = (int)area.X; x < area.XMax; x++)
            {
                var (r, g, b) = p.At(x, y);
                var l = r + g + b;
                // Pixels with a channel sum below 150 count as background and stay out of both the
                // count and the brightness range.
                if (l < 150) continue;
                lit++; lo = Math.Min(lo, l); hi = Math.Max(hi, l);
            }
        Expect(lit > 3000, $"the lit cube covers its area ({lit} lit pixels)");
        Expect(lit > 0 && hi - lo > 90, $"the cube's faces are shaded differently (brightness {lo}..{hi})");
        return failures;
    }

    private static (int R, int G, int B) At(Pixels p, Vector2 v) => p.At((int)v.X, (int)v.Y);

    /// <summary>
    /// Takes Check's Expect as a delegate, so a miss here raises the failure count held there.
    /// </summary>
    private static void Near(Pixels p, Vector2 at, Color want, string what, Action<bool, string> expect)
    {
        var got = At(p, at);
        var d = Distance(got, want);
        // For a wanted (255, 0, 0), a found (240, 20, 10) is 15 + 20 + 10 = 45 away and passes.
        expect(d < 60, $"{what} at ({at.X:0}, {at.Y:0}) is {Hex(want)} (found {got.R},{got.G},{got.B})");
    }

    private static string Hex(Color c) => $"#{(int)(c.R * 255 + 0.5f):X2}{(int)(c.G * 255 + 0.5f):X2}{(int)(c.B * 255 + 0.5f):X2}";

    /// <summary>
    /// The wanted colour's channels are scaled from 0..1 to 0..255, and adding 0.5 rounds to
    /// nearest: 0.5 becomes 128.
    /// </summary>
    private static int Distance((int R, int G, int B) a, Color b) =>
        Math.Abs(a.R - (int)(b.R * 255 + 0.5f)) + Math.Abs(a.G - (int)(b.G * 255 + 0.5f)) + Math.Abs(a.B - (int)(b.B * 255 + 0.5f));

    private static int CountBright(Pixels p, Rect r, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = (int)r.Y; y < r.YMax; y++)
            for (var x = (int)r.X; x < r.XMax; x++)
            {
                var (cr, cg, cb) = p.At(x, y);
                if (match(cr, cg, cb)) n++;
            }
        return n;
    }

    /// <summary>Runs of columns with ink, separated by empty columns: roughly the letters of a line.</summary>
    private static int Glyphs(Pixels p, Rect r)
    {
        var runs = 0;
        var inInk = false;
        for (var x = (int)r.X; x < r.XMax; x++)
        {
            var ink = false;
            for (var y = (int)r.Y; y < r.YMax && !ink; y++)
            {
                var (cr, cg, _) = p.At(x, y);
                ink = cr > 200 && cg > 170;
            }
            // A run is counted only where ink follows an empty column, so columns 0 1 1 0 1 give
            // 2. Touching letters count once, and a letter with a vertical gap counts twice.
            if (ink && !inInk) runs++;
            inInk = ink;
        }
        return runs;
    }
}
