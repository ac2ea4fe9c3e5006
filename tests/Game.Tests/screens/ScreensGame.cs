using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

/// <summary>The game with the main scene's real screens, levels played in one scene, started and past the main menu's first opening.</summary>
internal static class ScreensGame
{
    /// <param name="platform">The platform the game runs on (screens are laid out for it); none: the desktop's.</param>
    public static TestGame Make(int levels = 30, bool classic = false, Action<GameConfigSO>? change = null, RuntimePlatform? platform = null)
    {
        var config = TestGame.Quiet(c =>
        {
            c.LEVEL_USE_ONE_SCENE_FOR_ALL = true;
            c.LEVEL_ONE_SCENE_LEVELS_COUNT = levels;
            c.UI_LAYOUT_CLASSIC = classic;
            change?.Invoke(c);
        });
        var g = new TestGame(config, levelScenes: 1, screens: true);
        if (platform is { } p) Application.Platform = p;
        g.Started();
        g.RunFor(0.5);
        return g;
    }

    public static T Screen<T>(this TestGame g, UITypes kind) where T : UIScreen =>
        (T)g.Game.UI.GetUIOnce(kind)!;

    /// <summary>Loads a level and runs until it is playing with the in-game panel open.</summary>
    public static void Play(this TestGame g, int level)
    {
        g.Game.Levels.Load(level, null);
        g.RunUntil(() => !g.Game.Levels.IsLoading && g.Game.UI.GetUIOnce(UITypes.InterfaceInGame)!.IsOpen);
        g.RunFor(0.5);
    }

    public static void Key(this TestGame g, KeyCode key)
    {
        PresentationSystem.Current.Input.TapKey(key);
        g.Frames(1);
    }

    /// <summary>A finger tap on the middle of an element, through the pointer-event dispatcher.</summary>
    public static void Tap(this TestGame g, Component target)
    {
        var at = ((RectTransform)target.Transform).ScreenRect.Center;
        var input = PresentationSystem.Current.Input;
        input.AddTouch(new Touch(0, TouchPhase.Began, at));
        g.Frames(1);
        input.AddTouch(new Touch(0, TouchPhase.Ended, at));
        g.Frames(1);
    }
}
