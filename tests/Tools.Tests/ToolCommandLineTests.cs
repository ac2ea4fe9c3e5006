/*
 * Runs the tools' command line in memory to check how bad values are reported, and compares its
 * option names with the game's own.
 */
namespace Veltrano.Desktop.Tools.Tests;

/// <summary>The tools take the game's options as the shipped executable does, and their own beside them.</summary>
public sealed class ToolCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--check-showcase", "" }, "--check-showcase", "empty")]
    [InlineData(new[] { "--export-sounds", "" }, "--export-sounds", "empty")]
    [InlineData(new[] { "--export-sounds", "/etc/hostname" }, "--export-sounds", "/etc/hostname")]
    [InlineData(new[] { "--levels", "0" }, "--levels", "\"0\"")]
    [InlineData(new[] { "--frames", "0" }, "--frames", "\"0\"")]
    [InlineData(new[] { "--demo", "nothing-like-this" }, "demo", "nothing-like-this")]
    public void A_bad_command_line_is_one_line_naming_the_option_and_its_value_with_exit_code_2(string[] args, string option, string value)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(ExitCodes.Usage, Program.Run(args, output, error));
        // Blank lines are dropped before counting, so the trailing line break does not matter but
        // a second line of usage text would fail.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(option, line);
        Assert.Contains(value, line);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Every_game_option_is_also_a_tools_option()
    {
        // The full name is needed because plain Program here means the tools' own.
        var game = Veltrano.Desktop.Program.BuildCommand().Options.Select(o => o.Name);
        var tools = Program.BuildCommand().Options.Select(o => o.Name).ToHashSet();
        // The check goes one way: the tools may have more options, but a game option missing from
        // them fails.
        Assert.All(game, name => Assert.Contains(name, tools));
    }
}
