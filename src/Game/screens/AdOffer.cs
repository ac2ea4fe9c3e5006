using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// A button that promises a rewarded video: offered only where an ad network runs (a phone build),
/// so that no click pays for a video nobody watched. Where none runs (a desktop) the button hides
/// itself whenever something shows it; the ads manager's own answers are unchanged.
/// </summary>
public sealed class AdOffer : Behaviour
{
    /// <summary>Whether rewarded videos are offered: the ads manager is switched on (a mobile platform with an ad kind enabled).</summary>
    public static bool Offered => GameManager.API?.ADS is { IsEnabled: true };

    /// <summary>A button beside this one that takes the middle of the row when this one is not offered.</summary>
    public RectTransform? partner;

    protected override void OnEnable()
    {
        if (!Offered) Withdraw();
    }

    protected override void Update()
    {
        // shown before the ads manager had started: hidden once it has
        if (!Offered && GameManager.API is { IsInited: true }) Withdraw();
    }

    private void Withdraw()
    {
        if (partner.IsAlive()) partner.AnchoredPosition = new System.Numerics.Vector2(0f, partner.AnchoredPosition.Y);
        GameObject.SetActive(false);
    }
}
