using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Plays the audio source of its object when asked (a button, an animation event), if the player
/// has sound on in the saved settings. A playing sound starts again from the beginning.
/// </summary>
public class PlaySound : Behaviour
{
    private GameManager? _game;
    private AudioSource? _audioSrc;

    private GameManager? game => _game.IsAlive() ? _game : _game = GameManager.Of(GameObject.Runtime);
    private AudioSource? audioSrc => _audioSrc.IsAlive() ? _audioSrc : _audioSrc = GetComponent<AudioSource>();

    public void Play()
    {
        var g = game;
        if (g is null || g.Config is null || !g.Config.GameSetup.SETUP_SOUND_ENABLED) return;
        var src = audioSrc;
        if (src is null) return;
        if (src.IsPlaying) src.Stop();
        src.Play();
    }
}

/// <summary>The same as <see cref="PlaySound"/>, and it can play by itself as soon as it is created.</summary>
public sealed class PlaySoundAuto : PlaySound
{
    public bool autoplay = true;

    protected override void Awake()
    {
        if (autoplay) Play();
    }
}

/// <summary>
/// Plays a clip on every click of a button, whatever the sound setting, as a one-shot so that
/// quick clicks overlap instead of cutting each other off.
/// </summary>
public sealed class PlayOnClick : Behaviour
{
    public AudioClip? audioClip;
    public AudioSource? audioSource;
    public Button? button;
    private bool inited;

    protected override void Awake()
    {
        if (inited) return;
        if (audioSource is null) audioSource = GetComponent<AudioSource>();
        if (button is null) button = GetComponent<Button>();
        if (audioSource is not null)
        {
            audioSource.PlayOnAwake = false;
            audioSource.Clip = audioClip;
        }
        button?.OnClick.AddListener(Play);
        inited = true;
    }

    public void Play()
    {
        if (audioClip is not null && audioSource.IsAlive()) audioSource.PlayOneShot(audioClip);
    }
}
