using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Desktop;

/// <summary>The command line, parsed.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public string? Demo { get; init; }
    /// <summary>Language of the texts ("en", "ru"); none: the system's.</summary>
    public string? Language { get; init; }
    /// <summary>Main scene layout: "shipped", "classic"; none: the configuration's.</summary>
    public string? Layout { get; init; }
    /// <summary>The level the game goes straight into once it has started.</summary>
    public int? StartLevel { get; init; }
    /// <summary>The free board the game goes straight into once it has started (--board, --daily, --board-code).</summary>
    public Quorvex.FreePlayStart? FreePlay { get; init; }
    /// <summary>A phone platform the application reports instead of the desktop's own.</summary>
    public RuntimePlatform? Platform { get; init; }

    /// <summary>Reads "android" or "ios" (any case); false for anything else.</summary>
    public static bool TryParsePlatform(string? text, out RuntimePlatform platform)
    {
        platform = default;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "android": platform = RuntimePlatform.Android; return true;
            case "ios": platform = RuntimePlatform.IPhone; return true;
            default: return false;
        }
    }

    /// <summary>Reads "WxH" (for example "540x960"); false for anything else.</summary>
    public static bool TryParseSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().ToLowerInvariant().Split('x', '×');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        if (w < 1 || h < 1 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
