namespace Veltrano.Engine;

/// <summary>
/// The user's data directory for the game: the store file and the crash reports live here.
/// On Linux it follows the XDG base directories ($XDG_DATA_HOME, else ~/.local/share), with a
/// folder named after the product.
/// </summary>
public static class DataDirectory
{
    /// <summary>
    /// The directory a <c>--data-dir</c> option names (made absolute), or else the product's folder
    /// in the user's data directory; the product name is the current runtime's.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, EngineRuntime.Current?.App.ProductName ?? AppSettings.DefaultProductName(), Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, string productName, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return Path.Combine(UserDataRoot(env), FolderName(productName));
    }

    private static string UserDataRoot(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // XDG: a relative value is invalid and must be ignored
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>A product name made into one safe folder name.</summary>
    internal static string FolderName(string productName)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = (productName ?? "").Trim().Select(c => invalid.Contains(c) || c == '/' || c == '\\' || char.IsControl(c) ? '_' : c).ToArray();
        var name = new string(chars).Trim();
        return name.Length == 0 || name.All(c => c == '.') ? "Game" : name;
    }
}
