/*
 * Checks which links the application agrees to open, how the system opener would be started, and
 * that application settings belong to one runtime. The static Application members act on the
 * current runtime, so the fixture creates one first and replaces its link opener with a recorder.
 */
namespace Veltrano.Engine.Tests.App;

public sealed class ApplicationTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly List<Uri> _opened = new();

    /// <summary>
    /// Records the link and reports success, so no browser starts and the tests can count what got
    /// through.
    /// </summary>
    public ApplicationTests() => _rt.App.LinkOpener = u => { _opened.Add(u); return true; };

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.veltrano.quorvex", true)]
    [InlineData("http://example.com/a b", false)]
    [InlineData("HTTPS://EXAMPLE.COM/Path", true)]
    [InlineData("https://example.com/x;rm -rf ~", false)]
    [InlineData("https://example.com/$(reboot)", true)] // harmless: the link is one argument, never a command line
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("itms-apps://itunes.example.com/app/id1", false)]
    [InlineData("-e https://example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nsecond", false)]
    [InlineData("", false)]
    public void OnlyHttpAndHttpsLinksAreOpened(string url, bool opened)
    {
        Assert.Equal(opened, Application.OpenURL(url));
        // A refused link must not reach the opener at all; a false result alone would not show
        // that.
        Assert.Equal(opened ? 1 : 0, _opened.Count);
        if (opened) Assert.StartsWith("http", _opened[0].AbsoluteUri);
    }

    [Fact]
    public void TheSystemOpenerGetsTheLinkAsItsOnlyArgumentWithoutAShell()
    {
        Assert.True(Application.TryParseWebLink("https://example.com/$(reboot)?a=1&b=2", out var link));
        var psi = AppSettings.OpenerStartInfo(link);
        Assert.False(psi.UseShellExecute);
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(opener, psi.FileName);
        // The link must arrive as one unchanged list entry, with the single command-line string
        // left empty, so nothing splits it at & or expands $( ).
        Assert.Equal(new[] { "https://example.com/$(reboot)?a=1&b=2" }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void SettingsBelongToTheirRuntime()
    {
        Application.TargetFrameRate = 30;
        Application.Platform = RuntimePlatform.Android;
        Application.ProductName = "Quorvex";
        Assert.True(Application.IsMobilePlatform);
        Assert.False(Application.QuitRequested);
        Application.Quit();
        Assert.True(Application.QuitRequested);
        // Creating a runtime makes it current, so these reads see its defaults, not the values set
        // above.
        using (new EngineRuntime())
        {
            Assert.Equal(-1, Application.TargetFrameRate);
            Assert.False(Application.QuitRequested);
            Assert.NotEqual("", Application.Version);
        }
        // Brings the first runtime back, whose settings must have survived the other one's
        // lifetime.
        _rt.MakeCurrent();
        Assert.Equal((30, "Quorvex"), (Application.TargetFrameRate, Application.ProductName));
    }
}
