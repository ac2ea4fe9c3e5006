using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>Where the screens make their sounds: the menu music and the button click.</summary>
internal static class ScreenSounds
{
    public static void StartMenuMusic(MainWindow menu) { }

    public static void StopMenuMusic(MainWindow menu) { }

    public static void Click() { }
}
