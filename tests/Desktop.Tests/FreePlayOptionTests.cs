/*
 * Tests free-play options along two routes. Bad command lines go through Program.Run with captured
 * writers, where the exit code and the single error line are checked. Good ones go through
 * GameCommandLine, whose Read yields a FreePlay start that is either a day or something Resolve
 * turns into a board plan; that is put into a short phrase and compared.
 */
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Veltrano.Desktop.Tests;

/// <summary>The free-play options: what they start, and the one-line usage errors of what cannot be.</summary>
public sealed class FreePlayOptionTests
{
    /// <summary>
    /// Matched word for word against the error line, so a change to the size names or limits in the
    /// program's message has to be made here too. The row "2x101" fails on its 2 alone, since 101
    /// is still allowed.
    /// </summary>
    private const string Sizes = "small, medium, large, huge or WxH with each side from 3 to 101";

    /// <summary>
    /// An option following --board is not swallowed as its size, and 2027-02-30 is refused although
    /// it is well formed, because February has no such day. For clashing options the second column
    /// holds both names in the order of the message, not of the command line: --board-code before
    /// --level is still reported as "--level and --board-code".
    /// </summary>
    [Theory]
    // what, the option named, what the line must say is allowed
    [InlineData(new[] { "--board", "0x5" }, "--board", Sizes)]
    [InlineData(new[] { "--board", "500x500" }, "--board", Sizes)]
    [InlineData(new[] { "--board", "abc" }, "--board", Sizes)]
    [InlineData(new[] { "--board", "2x101" }, "--board", Sizes)]
    [InlineData(new[] { "--board" }, "--board", Sizes)]
    [InlineData(new[] { "--board", "--headless" }, "--board", Sizes)]
    [InlineData(new[] { "--daily", "2027-02-30" }, "--daily", "YYYY-MM-DD")]
    [InlineData(new[] { "--daily", "tomorrow" }, "--daily", "YYYY-MM-DD")]
    [InlineData(new[] { "--wrap" }, "--wrap", "--board SIZE")]
    [InlineData(new[] { "--wrap", "--level", "3" }, "--wrap", "--board SIZE")]
    [InlineData(new[] { "--board-code", "30x20-00000000" }, "--board-code", "30x20-96B05MNN")]
    [InlineData(new[] { "--board-code", "hello" }, "--board-code", "30x20-96B05MNN")]
    [InlineData(new[] { "--board-code" }, "--board-code", "30x20-96B05MNN")]
    [InlineData(new[] { "--wrap", "--board-code", "30x20-96B05MNN" }, "--wrap", "--board SIZE")]
    [InlineData(new[] { "--board", "12x12", "--daily" }, "--board and --daily", "one of --level, --board, --daily or --board-code")]
    [InlineData(new[] { "--board-code", "30x20-96B05MNN", "--level", "2" }, "--level and --board-code", "one of --level")]
    [InlineData(new[] { "--board", "small", "--demo", "events" }, "--board and --demo", "demo")]
    public void ABadFreePlayCommandLineIsOneLineNamingTheOptionAndWhatItTakesWithExitCode2(string[] args, string option, string allowed)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(ExitCodes.Usage, Program.Run(args, output, error));
        // Dropping empty entries removes the remainder after the final line break, so a further
        // non-blank line, such as usage help, would make the Single check fail.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains(option, line);
        Assert.Contains(allowed, line);
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// A board code carries both size and seed, in either letter case, and wins over --seed: with
    /// --seed 5 the plan still has 1234567890. Daily rows also accept --seed and --wrap, but their
    /// phrase names only the day.
    /// </summary>
    public static TheoryData<string[], string> Starts => new()
    {
        // the command line, what it starts (size, wrap, seed or day; "?" for a seed drawn at the start)
        { new[] { "--board", "30x20" }, "30×20 ?" },
        { new[] { "--board", "12x12", "--wrap", "--seed", "7" }, "12×12 wrap 7" },
        { new[] { "--board", "HUGE", "--seed", "-3" }, "48×48 -3" },
        { new[] { "--board-code", "30x20-96B05MNN" }, "30×20 1234567890" },
        { new[] { "--board-code", "30X20-96b05mnn", "--seed", "5" }, "30×20 1234567890" },
        { new[] { "--daily", "2027-03-01" }, "day 2027-03-01" },
        { new[] { "--daily", "2027-03-01", "--seed", "99", "--wrap" }, "day 2027-03-01" },
        { new[] { "--daily" }, "today" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void FreePlayOptionsSayWhichBoardTheGameGoesStraightInto(string[] args, string expected)
    {
        var cli = new GameCommandLine("test");
        var parse = cli.Root.Parse(args);
        Assert.Empty(parse.Errors);
        var start = cli.Read(parse).FreePlay;
        Assert.NotNull(start);
        string said;
        // A daily start without a day stands for today; it is reported as a word, so the
        // expectation does not depend on the clock.
        if (start.Daily) said = start.Day is { } d ? "day " + DailyBoard.Text(d) : "today";
        else
        {
            using var rt = new EngineRuntime();
            var plan = start.Resolve(rt).Plan;
            // With neither seed nor code the plan's seed differs from run to run, so "?" takes its
            // place. The invariant culture keeps the minus sign of -3 the same on every machine.
            said = plan.SizeText + " " + (start.Seed is null && start.Code is null ? "?" : plan.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, said);
    }

    [Fact]
    public void WithoutAFreePlayOptionNothingStartsInFreePlay()
    {
        var cli = new GameCommandLine("test");
        // A level and a seed alone must leave FreePlay null; a seed by itself does not ask for a
        // free board.
        Assert.Null(cli.Read(cli.Root.Parse(["--level", "4", "--seed", "2"])).FreePlay);
    }
}
