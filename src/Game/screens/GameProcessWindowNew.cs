using System.Numerics;
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>
/// The shipped in-game panel: the older panel plus the hint offer, which pops in six seconds
/// after the player's saved balance has reached one crystal.
/// </summary>
public sealed class GameProcessWindowNew : GameProcessWindow
{
    public RectTransform? trPanelUseCrystal;

    public override void OnMoneyChanged(int obj)
    {
        SetText(textMoneyValue, Num(obj));
        if ((Setup?.GAMEPLAY_USER_MONEY ?? 0) < 1) return;
        if (!trPanelUseCrystal.IsAlive() || trPanelUseCrystal.GameObject.ActiveSelf) return;
        var panel = trPanelUseCrystal;
        panel.GameObject.SetActive(true);
        panel.LocalScale = Vector3.Zero;
        Tween.TweenVector3(s => { if (panel.IsAlive()) panel.LocalScale = s; }, Vector3.Zero, Vector3.One, 0.4f, 6f, null, scaledTime: false, TweenType.Overshoot);
    }

    public void OnButtonUseCrystal()
    {
        if (Game?.Levels?.Current is LevelController level) level.OnButtonHint();
    }
}
