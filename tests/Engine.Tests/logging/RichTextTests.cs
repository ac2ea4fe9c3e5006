/*
 * Checks how rich text tags in log messages are removed or turned into ANSI codes, and how
 * ConsoleLogSink uses both. With ANSI off the sink prints stripped text, with it on the converted
 * text, and the log kind decides the prefix and which of the two writers receives the line.
 */
namespace Veltrano.Engine.Tests.Logging;

public sealed class RichTextTests
{
    private const string E = "\u001b[";

    /// <summary>
    /// Text that merely looks like markup stays: loose angle brackets, unknown tags, an unfinished
    /// tag, and a closing tag with nothing open. A known opening tag is removed even if it is never
    /// closed.
    /// </summary>
    [Theory]
    [InlineData("<color=green><b>GAME> </b></color>Started", "GAME> Started")]
    [InlineData("<color=red><b>> </b></color>", "> ")]
    [InlineData("<color=#FF8000ff>hot</color> <i>it</i> <size=11>small</size>", "hot it small")]
    [InlineData("plain 3 < 4 > 2", "plain 3 < 4 > 2")]
    [InlineData("<unknown>kept</unknown> </b>", "<unknown>kept</unknown> </b>")]
    [InlineData("<color=green>unclosed", "unclosed")]
    [InlineData("<b", "<b")]
    public void StripRemovesOnlyKnownTags(string text, string expected)
    {
        Assert.Equal(expected, RichText.Strip(text));
    }

    /// <summary>
    /// Each tag emits a reset followed by the styles still open. Closing the bold in the first case
    /// therefore gives 0m and then 92m again, which restores the green. An unclosed style gets a
    /// reset at the end, and text without tags gets no codes.
    /// </summary>
    [Theory]
    [InlineData("<color=green><b>GAME> </b></color>Started",
        E + "0m" + E + "92m" + E + "0m" + E + "92m" + E + "1mGAME> " + E + "0m" + E + "92m" + E + "0mStarted")]
    [InlineData("<color=#FF8000>x</color>", E + "0m" + E + "38;2;255;128;0mx" + E + "0m")]
    [InlineData("<b>open", E + "0m" + E + "1mopen" + E + "0m")]
    [InlineData("no tags", "no tags")]
    public void ToAnsiStylesAndRestoresTheOuterStyle(string text, string expected)
    {
        Assert.Equal(expected, RichText.ToAnsi(text));
    }

    [Theory]
    [InlineData(false, LogKind.Info, "<color=yellow><b>Ads> </b></color>shown", "Ads> shown\n", "")]
    [InlineData(false, LogKind.Warning, "<color=yellow><b>Ads> </b></color>late", "", "warning: Ads> late\n")]
    [InlineData(true, LogKind.Error, "<b>x</b>", "", "\u001b[31merror:\u001b[0m \u001b[0m\u001b[1mx\u001b[0m\n")]
    public void TheConsoleSinkWritesInformationToOutputAndTheRestToError(bool ansi, LogKind kind, string message, string stdout, string stderr)
    {
        // The newline is fixed because StringWriter otherwise uses the platform's, which would
        // break the comparison on Windows.
        var o = new StringWriter { NewLine = "\n" };
        var e = new StringWriter { NewLine = "\n" };
        new ConsoleLogSink(ansi, o, e).Write(kind, message);
        Assert.Equal(stdout, o.ToString());
        Assert.Equal(stderr, e.ToString());
    }

    [Fact]
    public void AnExceptionIsFollowedByItsStackTrace()
    {
        var e = new StringWriter { NewLine = "\n" };
        new ConsoleLogSink(false, new StringWriter(), e).Write(LogKind.Exception, "InvalidOperationException: x", "   at A.B()\n   at C.D()\n");
        // The stack lines arrive with three spaces and leave with four, and the trailing newline
        // of the trace adds no blank line.
        Assert.Equal("exception: InvalidOperationException: x\n    at A.B()\n    at C.D()\n", e.ToString());
    }
}
