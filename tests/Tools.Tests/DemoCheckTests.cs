/*
 * Feeds the demo screenshot checks with synthetic pictures, so their verdicts can be tested
 * without rendering. Picture turns a colour function into RGBA pixels, Busy supplies sharp detail
 * and Blurred the same detail smoothed. The checks return 0 for a pass and a positive number for a
 * failure. The last test covers only command line validation.
 */
using Pixels = Veltrano.Desktop.Tools.ShowcaseCheck.Pixels;

namespace Veltrano.Desktop.Tools.Tests;

/// <summary>The demo screenshot checks tell a flat or unblurred picture from the real thing.</summary>
public class DemoCheckTests
{
    /// <summary>
    /// Pixels are stored row by row, 4 bytes each, with full alpha; at width 300, pixel (2, 1)
    /// starts at byte 1208.
    /// </summary>
    private static Pixels Picture(int w, int h, Func<int, int, (byte R, byte G, byte B)> at)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = at(x, y);
                var i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
            }
        return new Pixels(w, h, rgba);
    }

    /// <summary>Coloured squares of 6 pixels, a different colour each.</summary>
    private static (byte, byte, byte) Busy(int x, int y)
    {
        // Integer division gives the pixels of one square the same hash, and its three low bytes
        // become the colour. For x 6 to 11 and y 0 to 5 the hash is 73856093, which gives (93,
        // 244, 102).
        var h = (uint)((x / 6) * 73856093 ^ (y / 6) * 19349663);
        return ((byte)(h & 0xFF), (byte)((h >> 8) & 0xFF), (byte)((h >> 16) & 0xFF));
    }

    /// <summary>The busy picture averaged over 13 × 13 pixels.</summary>
    private static (byte, byte, byte) Blurred(int x, int y)
    {
        // n ends at 169, the number of samples, and is never zero. Near the left and top edges the
        // samples have negative coordinates, which Busy accepts.
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -6; dy <= 6; dy++)
            for (var dx = -6; dx <= 6; dx++)
            {
                var (cr, cg, cb) = Busy(x + dx, y + dy);
                r += cr; g += cg; b += cb; n++;
            }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    [Fact]
    public void A_flat_picture_fails_both_checks()
    {
        var flat = Picture(300, 400, (_, _) => (90, 90, 90));
        Assert.True(DemoChecks.Maze(flat, TextWriter.Null) > 0);
        Assert.True(DemoChecks.Blur(flat, TextWriter.Null) > 0);
    }

    [Fact]
    public void The_blur_check_passes_a_blurred_left_half_and_fails_when_both_halves_are_sharp()
    {
        const int w = 300, h = 400;
        // Both halves show the same squares, since the right one is shifted back by w / 2; only
        // the sharpness differs between them.
        var blurred = Picture(w, h, (x, y) => x < w / 2 ? Blurred(x, y) : Busy(x - w / 2, y));
        Assert.Equal(0, DemoChecks.Blur(blurred, TextWriter.Null));
        // The remainder repeats the sharp squares in both halves, so the missing blur is the only
        // reason to fail.
        var sharp = Picture(w, h, (x, y) => Busy(x % (w / 2), y));
        Assert.True(DemoChecks.Blur(sharp, TextWriter.Null) > 0);
    }

    [Fact]
    public void Checking_or_measuring_a_demo_needs_the_demo_named()
    {
        // The errors come from parsing alone, so no screenshot file has to exist.
        Assert.Contains(Program.BuildCommand().Parse(["--check-demo", "shot.png"]).Errors, e => e.Message.Contains("need --demo NAME"));
        Assert.Contains(Program.BuildCommand().Parse(["--bench-demo"]).Errors, e => e.Message.Contains("need --demo NAME"));
        Assert.Empty(Program.BuildCommand().Parse(["--demo", "maze3d", "--bench-demo"]).Errors);
    }
}
