namespace Veltrano.Engine.Raylib;

/// <summary>
/// Where the window stood and how big it was when the game last ended, and whether it filled the
/// screen: kept in the preference store so the next start opens it the same way. A size or place
/// that no longer fits the screen (a smaller monitor, a changed resolution) is not used.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string KeyPrefix = "Veltrano.Desktop.Window.";

    /// <summary>The saved placement, or none when nothing (or something unusable) was saved.</summary>
    public static WindowPlacement? Load(PreferenceStore store)
    {
        if (!store.HasKey(KeyPrefix + "width") || !store.HasKey(KeyPrefix + "height")) return null;
        var p = new WindowPlacement(
            store.GetInt(KeyPrefix + "x"), store.GetInt(KeyPrefix + "y"),
            store.GetInt(KeyPrefix + "width"), store.GetInt(KeyPrefix + "height"),
            store.GetInt(KeyPrefix + "fullscreen") == 1);
        return p.Width > 0 && p.Height > 0 ? p : null;
    }

    public void Save(PreferenceStore store)
    {
        store.SetInt(KeyPrefix + "x", X);
        store.SetInt(KeyPrefix + "y", Y);
        store.SetInt(KeyPrefix + "width", Width);
        store.SetInt(KeyPrefix + "height", Height);
        store.SetInt(KeyPrefix + "fullscreen", FullScreen ? 1 : 0);
    }

    /// <summary>
    /// What of this placement a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// takes: the size when it fits the screen and is not below the minimum, the place when the whole
    /// window then stands on the screen, full screen always.
    /// </summary>
    public (int Width, int Height, (int X, int Y)? At, bool FullScreen)? FitTo(int screenWidth, int screenHeight, int minWidth, int minHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        var sizeFits = Width >= minWidth && Height >= minHeight && Width <= screenWidth && Height <= screenHeight;
        if (!sizeFits) return FullScreen ? (0, 0, null, true) : null;
        (int, int)? at = X >= 0 && Y >= 0 && X + Width <= screenWidth && Y + Height <= screenHeight ? (X, Y) : null;
        return (Width, Height, at, FullScreen);
    }
}
