using System.Diagnostics;
using System.Reflection;

namespace Veltrano.Engine;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform
{
    Linux,
    Windows,
    MacOS,
    Android,
    IPhone,
}

/// <summary>The application settings of one runtime (see <see cref="Application"/>).</summary>
public sealed class AppSettings
{
    public RuntimePlatform Platform { get; set; } = DetectPlatform();
    public string Version { get; set; } = DefaultVersion();
    public string ProductName { get; set; } = DefaultProductName();
    public string CompanyName { get; set; } = "DefaultCompany";

    /// <summary>Frames per second the host aims at; −1 lets the host choose (its display rate).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The directory of the game's saved data, once a host has chosen one; else empty.</summary>
    public string PersistentDataPath { get; internal set; } = "";

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends the loop after the current frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// The player is with the game: a window host clears it while its window has lost the focus
    /// (or is minimised); a host without a window leaves it set.
    /// </summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Starts the system's link opener; replaced by tests and by hosts that cannot open links.</summary>
    public Func<Uri, bool> LinkOpener { get; set; } = OpenWithSystem;

    internal static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhone
        : RuntimePlatform.Linux;

    internal static string DefaultProductName() => Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";

    private static string DefaultVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0]; // without the source revision
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>
    /// The process that opens a link: the link is passed as a single argument, never through a
    /// shell, so nothing in it is interpreted as a command.
    /// </summary>
    internal static ProcessStartInfo OpenerStartInfo(Uri link)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(link.AbsoluteUri);
        return psi;
    }

    private static bool OpenWithSystem(Uri link)
    {
        try
        {
            using var p = Process.Start(OpenerStartInfo(link));
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"The link could not be opened: {e.Message}");
            return false;
        }
    }
}

/// <summary>Application settings and requests of the current runtime.</summary>
public static class Application
{
    private static AppSettings S => EngineRuntime.Require().App;

    public static RuntimePlatform Platform { get => S.Platform; set => S.Platform = value; }
    public static string Version { get => S.Version; set => S.Version = value ?? ""; }
    public static string ProductName { get => S.ProductName; set => S.ProductName = value ?? ""; }
    public static string CompanyName { get => S.CompanyName; set => S.CompanyName = value ?? ""; }

    /// <summary>Frames per second the host aims at; −1 lets the host choose.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>Something on screen changes in the next frame too: a host that waits while nothing moves draws it.</summary>
    public static void RequestFrame() => EngineRuntime.Require().RequestFrame();

    /// <summary>Something is due <paramref name="seconds"/> of real time from now.</summary>
    public static void RequestFrameIn(double seconds)
    {
        var rt = EngineRuntime.Require();
        rt.RequestFrameAt(rt.clock.unscaledTime + Math.Max(0, seconds));
    }

    /// <summary>The directory of the game's saved data (empty until the host has chosen one).</summary>
    public static string PersistentDataPath => S.PersistentDataPath;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>The player is with the game (see <see cref="AppSettings.IsFocused"/>).</summary>
    public static bool IsFocused => S.IsFocused;

    /// <summary>
    /// Opens an http or https link with the system's opener. Anything else (other schemes, relative
    /// or malformed links) is refused: answers false and opens nothing.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!TryParseWebLink(url, out var link))
        {
            EngineLog.Warning($"Only http and https links are opened; refused \"{url}\".");
            return false;
        }
        return S.LinkOpener(link);
    }

    internal static bool TryParseWebLink(string? url, out Uri link)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        link = u;
        return true;
    }

    /// <summary>Asks the host to end the game after the current frame (it sends the quit notice).</summary>
    public static void Quit() => S.QuitRequested = true;

    public static bool QuitRequested => S.QuitRequested;
}
