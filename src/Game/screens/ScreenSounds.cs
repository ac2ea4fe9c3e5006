using System.Runtime.CompilerServices;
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

    private static readonly ConditionalWeakTable<EngineRuntime, UiSounds> s_current = new();

    protected override void Awake()
    {
        if (EngineRuntime.Current is { } rt) s_current.AddOrUpdate(rt, this);
    }

    internal static UiSounds? Current =>
        EngineRuntime.Current is { } rt && s_current.TryGetValue(rt, out var s) && s.IsAlive() ? s : null;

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
