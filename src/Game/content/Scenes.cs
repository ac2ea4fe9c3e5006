using Veltrano.Engine;
using static Veltrano.Quorvex.Content.UiBuild;

namespace Veltrano.Quorvex.Content;

/// <summary>The authored build scenes: the main scene (game manager, screens) and the level scene.</summary>
internal static class Scenes
{
    public const string MainPath = "Scenes/Main.scene";
    public const string LevelPath = "Scenes/Level.scene";
    public const string ConfigFileName = "quorvex.config.json";

    /// <summary>Screens of the game sit on this canvas, under the start-up canvases and the overlay.</summary>
    internal const int ScreensSortOrder = 100;

    /// <summary>The shipped configuration, read next to the game's files (keys from the environment).</summary>
    public static GameConfigSO LoadShippedConfig() =>
        GameConfigSO.Load(Path.Combine(AppContext.BaseDirectory, ConfigFileName));

    /// <param name="withScreens">Whether the game's screens are laid out (a test of the framework alone leaves them out).</param>
    public static void BuildMain(Scene scene, GameConfigSO config, bool withScreens = true)
    {
        // the game manager comes first, so the screens woken after it find it started or starting
        var gm = new GameObject("[GameManager]");
        gm.AddComponent<GameManager>().AuthoredConfig = config;
        var canvas = Canvas("[Screens]", ScreensSortOrder);
        if (withScreens) MainScreens.Build(canvas.Transform, config.UI_LAYOUT_CLASSIC, config.POLICY_ENABLED);
        // Tab and Enter reach every screen's buttons
        new GameObject("[KeyboardFocus]").AddComponent<KeyboardFocus>().ringSprite = ControlPictures.FocusRing;
        // Ctrl+Q and F1, wherever the player is
        new GameObject("[DesktopKeys]").AddComponent<DesktopKeys>();
    }

    /// <summary>A level scene without level logic: the framework's demonstration level runs in it.</summary>
    public static void BuildPlainLevel(Scene scene)
    {
        new GameObject("[Level]");
    }
}
