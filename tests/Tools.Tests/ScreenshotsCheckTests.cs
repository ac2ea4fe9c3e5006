/*
 * Feeds the screenshot check small generated pictures instead of real captures, expecting 0 when
 * they are varied and distinct, and 1 when one is flat or two are the same.
 */
namespace Veltrano.Desktop.Tools.Tests;

public sealed class ScreenshotsCheckTests
{
    private static ShowcaseCheck.Pixels Picture(int seed, int flatColour = -1)
    {
        const int w = 64, h = 64;
        var rgba = new byte[w * h * 4];
        var random = new Random(seed);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // A negative flatColour means seeded noise, so equal seeds give identical pictures; 0
            // or more paints that grey everywhere.
            var v = flatColour >= 0 ? flatColour : random.Next(256);
            rgba[i] = (byte)v;
            rgba[i + 1] = (byte)(flatColour >= 0 ? v : random.Next(256));
            rgba[i + 2] = (byte)(flatColour >= 0 ? v : random.Next(256));
            rgba[i + 3] = 255;
        }
        return new ShowcaseCheck.Pixels(w, h, rgba);
    }

    [Fact]
    public void Different_pictures_pass()
    {
        Assert.Equal(0, ScreenshotsCheck.Check([("a.png", Picture(1)), ("b.png", Picture(2)), ("c.png", Picture(3))], TextWriter.Null));
    }

    [Fact]
    public void A_flat_picture_fails_and_so_does_the_same_picture_twice()
    {
        var log = new StringWriter();
        Assert.Equal(1, ScreenshotsCheck.Check([("flat.png", Picture(0, flatColour: 20)), ("b.png", Picture(2))], log));
        Assert.Contains("FAIL flat.png is a picture", log.ToString());
        // Both are noise from seed 5, so neither is flat and only the repetition can fail them.
        Assert.Equal(1, ScreenshotsCheck.Check([("a.png", Picture(5)), ("again.png", Picture(5))], TextWriter.Null));
    }
}
