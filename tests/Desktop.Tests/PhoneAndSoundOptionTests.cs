/*
 * Checks that choosing a phone platform changes both the platform the runtime reports and the ad
 * network the game gets, and that the desktop's own choice stays otherwise. Options are parsed
 * first, then handed to GameLauncher.Prepare by way of a DesktopOptions built in the test.
 */
using Veltrano.Engine;
using Veltrano.Quorvex;

namespace Veltrano.Desktop.Tests;

public sealed class PhoneAndSoundOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvex-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The help test never prepares a runtime, so there may be nothing to delete.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("android", RuntimePlatform.Android)]
    [InlineData("iOS", RuntimePlatform.IPhone)]
    public void A_phone_platform_is_reported_and_the_ads_go_over_the_simulated_network(string option, RuntimePlatform platform)
    {
        var parse = Program.BuildCommand().Parse(["--platform", option, "--demo", "ads"]);
        Assert.Empty(parse.Errors);
        Assert.True(DesktopOptions.TryParsePlatform(option, out var parsed));
        Assert.Equal(platform, parsed);

        using var rt = new EngineRuntime();
        GameLauncher.Prepare(rt, new DesktopOptions { Platform = parsed, DataDir = _dir });
        Assert.Equal(platform, rt.App.Platform);
        Assert.IsType<SimulatedAdNetwork>(GameServices.Of(rt).AdNetwork);
    }

    [Fact]
    public void Without_the_option_the_desktop_keeps_its_platform_and_the_offline_network()
    {
        using var rt = new EngineRuntime();
        // Read before Prepare, because the value depends on the machine running the test.
        var own = rt.App.Platform;
        GameLauncher.Prepare(rt, new DesktopOptions { DataDir = _dir });
        Assert.Equal(own, rt.App.Platform);
        Assert.IsType<OfflineAdNetwork>(GameServices.Of(rt).AdNetwork);
        // Even a real desktop platform is refused: the option takes only the two phone names.
        var parse = Program.BuildCommand().Parse(["--platform", "windows"]);
        Assert.Contains(parse.Errors, e => e.Message.Contains("android or ios"));
    }

    [Fact]
    public void Help_lists_the_platform_and_the_ads_demo()
    {
        var output = new StringWriter();
        Program.BuildCommand().Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        var text = output.ToString();
        Assert.Contains("--platform", text);
        Assert.Contains("ads: ", text); // the demos are listed one a line, "name: what it shows"
    }
}
