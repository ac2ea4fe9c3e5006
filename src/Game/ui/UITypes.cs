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
    /// <summary>The panel of a free-play run: board, time and turns, its pause menu.</summary>
    InterfaceFreePlay = 6,
    /// <summary>Free play's start: the size, the wrap switch, a board code.</summary>
    ScreenFreePlay = 7,
    /// <summary>The card of a free board solved: this time and turns against the best.</summary>
    ScreenFreeResult = 8,
    /// <summary>The best results of free play and of the day's boards.</summary>
    ScreenStatistics = 9,
}
