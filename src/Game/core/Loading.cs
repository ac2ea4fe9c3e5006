/*
 * Fills the bar on unscaled time and removes its object when Complete runs, called by start-up or,
 * failing that, 8 seconds after the bar is full.
 */
using Veltrano.Engine;
using Veltrano.Tools.Tween;

namespace Veltrano.Quorvex;

/// <summary>The loading screen: a bar that fills while start-up finishes, then goes away.</summary>
public sealed class Loading : Behaviour
{
    public Image? progress;
    private GameManager? _Game;
    public float dur = 1f;
    private int tId;
    private float pr;

    internal GameManager? Game => _Game;
    internal float Shown => pr;

    public void StartProcess(GameManager game)
    {
        _Game = game;
        if (Transform.GetSiblingIndex() != 0) Transform.SetAsFirstSibling();
        tId = Tween.TweenFloat(v =>
        {
            if (progress.IsAlive()) progress.FillAmount = v;
            pr = v;
        }, 0f, 1f, dur, 0f, () => Invoke(nameof(Complete), 8f), scaledTime: false, TweenType.Linear);
    }

    public void Complete()
    {
        CancelInvoke();
        Tween.StopTween(tId, false);
        if (progress.IsAlive()) progress.FillAmount = 1f;
        // pr still holds the tween's last value, so an early finish keeps the full bar visible
        // longer: 0.3 seconds at 0.4, none at 1.
        Destroy(GameObject, (1f - pr) * 0.5f);
    }
}
