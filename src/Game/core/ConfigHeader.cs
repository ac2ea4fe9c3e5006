/*
 * Reads the player's saved settings during construction, keeping their defaults when nothing can
 * be loaded, and replaces a null configuration with a fresh default one.
 */
namespace Veltrano.Quorvex;

/// <summary>Holds the configuration record and the player's saved settings record.</summary>
public sealed class ConfigHeader
{
    public GameConfigSO GameConfig { get; private set; }
    public GameData GameSetup { get; private set; }
    public GameManager? Game { get; }

    public ConfigHeader(GameManager? gameManager, GameConfigSO? gameConfig)
    {
        GameConfig = gameConfig!;
        Game = gameManager;
        GameSetup = new GameData();
        GameSetup.Load();
        GameConfig ??= new GameConfigSO();
    }
}
