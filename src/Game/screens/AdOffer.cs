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
    /// <summary>The partner takes this button's own place and size (it becomes the one main action).</summary>
    public bool partnerTakesPlace;
    /// <summary>The partner's face, painted <see cref="partnerColor"/> when it takes the place.</summary>
    public Image? partnerFace;
    public Color partnerColor = Color.White;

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
        if (partner.IsAlive())
        {
            if (partnerTakesPlace && Transform is RectTransform own)
            {
                partner.AnchoredPosition = own.AnchoredPosition;
                partner.SizeDelta = own.SizeDelta;
                if (partnerFace.IsAlive()) partnerFace.Color = partnerColor;
            }
            else partner.AnchoredPosition = new System.Numerics.Vector2(0f, partner.AnchoredPosition.Y);
        }
        GameObject.SetActive(false);
    }
}
