using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The button click of every screen: one sound source in the main scene plays it as a one-shot
/// (quick clicks overlap), and only while the player has sound on in the settings menu.
/// </summary>
public sealed class UiSounds : Behaviour
{
    public AudioSource? source;
    public AudioClip? click;

    // the one of its runtime: the newest made, until it goes away
    protected override void Awake() => GameObject.Runtime.Services.Set(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    internal static UiSounds? Current => ServiceRegistry.Current?.Find<UiSounds>();

    public void Click()
    {
        if (GameManager.API?.Config?.GameSetup is { SETUP_SOUND_ENABLED: false }) return;
        if (click is not null && source.IsAlive()) source.PlayOneShot(click);
    }
}

/// <summary>Where the screens make their sounds.</summary>
internal static class ScreenSounds
{
    public static void Click() => UiSounds.Current?.Click();
}
