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
        PopInOffer(6f);
    }

    private void PopInOffer(float delay)
    {
        if (!trPanelUseCrystal.IsAlive() || trPanelUseCrystal.GameObject.ActiveSelf) return;
        var panel = trPanelUseCrystal;
        panel.GameObject.SetActive(true);
        panel.LocalScale = Vector3.Zero;
        Tween.TweenVector3(s => { if (panel.IsAlive()) panel.LocalScale = s; }, Vector3.Zero, Vector3.One, 0.4f, delay, null, scaledTime: false, TweenType.Overshoot);
    }

    // the bulb's tip and the offer say the same thing: while a tip stands the offer steps aside
    private bool _offerHiddenByTip;

    protected override void Update()
    {
        base.Update();
        if (!trPanelUseCrystal.IsAlive()) return;
        var tip = Game?.Levels?.Current is LevelController { uIHint: { } h } && (h.showed1 || h.showed2);
        if (tip && trPanelUseCrystal.GameObject.ActiveSelf)
        {
            trPanelUseCrystal.GameObject.SetActive(false);
            _offerHiddenByTip = true;
        }
        else if (!tip && _offerHiddenByTip)
        {
            _offerHiddenByTip = false;
            if ((Setup?.GAMEPLAY_USER_MONEY ?? 0) >= 1) PopInOffer(0.3f);
        }
    }

    public void OnButtonUseCrystal()
    {
        if (Game?.Levels?.Current is LevelController level) level.OnButtonHint();
    }
}
