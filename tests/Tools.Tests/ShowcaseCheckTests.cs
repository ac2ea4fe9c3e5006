/*
 * Paints a full-size showcase picture in one opaque colour and expects the check to fail it many
 * times over, with the flatness failure named in the log.
 */
namespace Veltrano.Desktop.Tools.Tests;

public class ShowcaseCheckTests
{
    [Fact]
    public void The_screenshot_check_fails_a_flat_picture()
    {
        var flat = new byte[ShowcaseLayout.Width * ShowcaseLayout.Height * 4];
        for (var i = 0; i < flat.Length; i += 4) { flat[i] = 16; flat[i + 1] = 20; flat[i + 2] = 36; flat[i + 3] = 255; }
        var log = new StringWriter();
        var failures = ShowcaseCheck.Check(new ShowcaseCheck.Pixels(ShowcaseLayout.Width, ShowcaseLayout.Height, flat), log);
        Assert.True(failures > 10, log.ToString());
        Assert.Contains("FAIL not one flat colour", log.ToString());
    }
}
