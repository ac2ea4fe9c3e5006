using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>The settings menu's switch for the board's keyboard cursor: shows the saved choice and flips it.</summary>
public sealed class CursorSwitch : Behaviour
{
    public Image? imgOn;
    public Image? imgOff;

    protected override void OnEnable() => Render();

    public void OnBtnCursor()
    {
        BoardControls.CursorShown = !BoardControls.CursorShown;
        Render();
    }

    public void Render()
    {
        var shown = BoardControls.CursorShown;
        if (imgOn.IsAlive() && imgOn!.GameObject.ActiveSelf != shown) imgOn.GameObject.SetActive(shown);
        if (imgOff.IsAlive() && imgOff!.GameObject.ActiveSelf == shown) imgOff.GameObject.SetActive(!shown);
    }
}
