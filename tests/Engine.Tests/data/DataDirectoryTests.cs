/*
 * Checks how DataDirectory.Resolve picks the folder for a game's data, from an override, the
 * environment and the product name, with the expected path adapted to the system the test runs on.
 */
namespace Veltrano.Engine.Tests.Data;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// A blank override or a relative XDG path counts as not given. In the product name slashes
    /// become underscores, so "../../etc" gives ".._.._etc" and stays one folder, while ".." and
    /// blanks give "Game".
    /// </summary>
    [Theory]
    [InlineData("/override/dir", "/xdg", "/home/u", "Quorvex", "/override/dir")]
    [InlineData(null, "/xdg", "/home/u", "Quorvex", "/xdg/Quorvex")]
    [InlineData("", "/xdg", "/home/u", "Quorvex", "/xdg/Quorvex")]
    [InlineData(null, "relative/xdg", "/home/u", "Quorvex", "/home/u/.local/share/Quorvex")]
    [InlineData(null, null, "/home/u", "Quorvex", "/home/u/.local/share/Quorvex")]
    [InlineData(null, null, "/home/u", "../../etc", "/home/u/.local/share/.._.._etc")]
    [InlineData(null, null, "/home/u", "..", "/home/u/.local/share/Game")]
    [InlineData(null, null, "/home/u", "  ", "/home/u/.local/share/Game")]
    public void ResolvesTheOverrideOrTheProductFolderOfTheXdgDataHome(string? overrideDir, string? xdg, string? home, string product, string expected)
    {
        // the XDG rules are Linux's; elsewhere the product folder sits in the system's local application data
        if (!string.IsNullOrWhiteSpace(overrideDir)) expected = Path.GetFullPath(expected);
        else if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Path.GetFileName(expected));
        // Passed in as a lookup, so the result does not depend on the machine's own variables;
        // names not listed answer null.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(overrideDir, product, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void ARelativeOverrideIsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), DataDirectory.Resolve("some/dir"));
    }
}
