namespace Veltrano.Quorvex;

/// <summary>The kinds of screen the registry opens and closes.</summary>
public enum UITypes
{
    Custom = 0,
    InterfaceInGame = 1,
    ScreenMainMenu = 2,
    ScreenLevelComplete = 3,
    ScreenLevelFailed = 4,
    ScreenLevelSelect = 5,
}
