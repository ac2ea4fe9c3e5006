using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>A switch of the settings menu: shows a saved choice (its on or off picture) and flips it.</summary>
public sealed class SettingSwitch : Behaviour
{
    public Image? imgOn;
    public Image? imgOff;
    public Func<bool>? read;
    public Action<bool>? write;

    protected override void OnEnable() => Render();

    public void OnBtnSwitch()
    {
        if (read is null || write is null) return;
        write(!read());
        Render();
    }

    public void Render()
    {
        if (read is null) return;
        var on = read();
        if (imgOn.IsAlive() && imgOn!.GameObject.ActiveSelf != on) imgOn.GameObject.SetActive(on);
        if (imgOff.IsAlive() && imgOff!.GameObject.ActiveSelf == on) imgOff.GameObject.SetActive(!on);
    }
}

/// <summary>The player's choices that the settings menu adds for a desktop: the win's light wave, and the consent for personalised ads.</summary>
public static class PlayerChoices
{
    public const string WinAnimationKey = "Veltrano.Quorvex.WinAnimation";

    /// <summary>Whether a solved board plays its light wave before the complete screen opens (on by default).</summary>
    public static bool WinAnimation
    {
        get => Prefs.GetInt(WinAnimationKey, 1) != 0;
        set
        {
            Prefs.SetInt(WinAnimationKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>Whether the player has consented to personalised ads (the consent dialog's stored answer).</summary>
    public static bool Consent
    {
        get => Prefs.GetInt(GDRPPolicy.gdrp_name, 0) == 1;
        set
        {
            // withdrawn, the dialog asks again at the next start, as it does until the player agrees
            Prefs.SetInt(GDRPPolicy.gdrp_name, value ? 1 : 0);
            Prefs.Save();
            GameManager.API?.ADS?.AcceptPolicy(value);
        }
    }
}
