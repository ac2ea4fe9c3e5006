/*
 * Polls the keyboard in Update and hands each request to the inherited level methods, while the
 * overridden callbacks only write to the game's log. It keeps no state of its own: the level
 * number is read from Data whenever it is shown.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The demonstration level, made when a level scene holds no level logic: keys C, F and R
/// complete, fail and restart it, and a few labels say so.
/// </summary>
public sealed class SimpleGameplay : Level, IGuiDrawer
{
    private static readonly GuiStyle s_small = new() { FontSize = 11 };

    protected override void Update()
    {
        // The three tests are independent, so keys pressed in the same frame all act, in the order
        // C, F, R.
        if (Input.GetKeyDown(KeyCode.C)) LevelComplete(0);
        if (Input.GetKeyDown(KeyCode.F)) LevelFailed();
        if (Input.GetKeyDown(KeyCode.R)) LevelRestart();
    }

    /// <summary>
    /// Falls back to 0 without level data, so the label then reads "LEVEL: 0".
    /// </summary>
    private int Number => Data?.number ?? 0;

    public override void OnLevelStart()
    {
        Game?.Log.Info("OnLevelStart " + Number, "Simple gameplay works!");
        Game?.Log.Warning("Создайте класс с логикой уровня и сделайте его наследником от Level");
    }

    public override void OnLevelComplete(LevelData levelData) =>
        Game?.Log.Info("OnLevelComplete", "Simple gameplay Level Complete! You score: " + levelData.score + " You stars: " + levelData.stars);

    public override void OnLevelFailed(LevelData levelData) =>
        Game?.Log.Info("OnLevelFailed", "Simple gameplay Level Failed! You score: " + levelData.score);

    public void OnGUI()
    {
        Gui.Label(new Rect(10, 10, 150, 20), "LEVEL: " + Number);
        Gui.Label(new Rect(10, 30, 200, 20), "Press key: 'C' to Complete level");
        Gui.Label(new Rect(78, 45, 150, 20), "'F' to Failed level");
        Gui.Label(new Rect(78, 60, 150, 20), "'R' to Restart level");
        // Follows the window's height: at 600 the label spans 570 to 590.
        Gui.Label(new Rect(10, Screen.Height - 30, 150, 20), "Create custom class. This is simple Demo level logic.", s_small);
    }
}
