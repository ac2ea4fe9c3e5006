using System.Numerics;

namespace Veltrano.Engine;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>Sound made of PCM samples in −1..1, channels interleaved.</summary>
public sealed class AudioClip
{
    private static int s_nextId;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip of <paramref name="samples"/> (interleaved when there are several channels).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count must be a multiple of the channel count", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }

    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Sample frames (one sample per channel).</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / Frequency;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}

/// <summary>
/// One playing sound: a source's clip or one of its one-shots. The engine keeps its time (so it
/// knows when the sound ends with or without a device); a backend plays it and follows its
/// <see cref="Volume"/>, <see cref="Pitch"/> and <see cref="Pan"/> each frame.
/// </summary>
public sealed class AudioVoice
{
    private static int s_nextId;
    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public int Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }
    internal float VolumeScale { get; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    public bool Paused { get; internal set; }
    public bool Loop => !IsOneShot && Source.Loop;
    /// <summary>Volume after mute, the listener's volume and distance attenuation.</summary>
    public float Volume { get; internal set; }
    public float Pitch => Source.Pitch;
    /// <summary>Left −1 .. right 1 (positioned sounds).</summary>
    public float Pan { get; internal set; }
    internal int startedFrame;
}

/// <summary>The device side of sound; a desktop backend implements it. Without one, sounds keep time silently.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device opened: the engine then keeps time silently.</summary>
    bool IsAvailable { get; }
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    /// <summary>Called once per frame for each playing voice (volume, pitch, pan may have changed).</summary>
    void Update(AudioVoice voice);
}

/// <summary>Plays clips. Time runs on real time multiplied by the pitch, whether or not a device plays it.</summary>
public sealed class AudioSource : Behaviour
{
    private AudioVoice? _main;
    private List<AudioVoice> _oneShots = new();
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>0 most important .. 256 least.</summary>
    public int Priority { get; set; } = 128;
    /// <summary>0 flat (2D) .. 1 fully positioned (3D).</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float DopplerLevel { get; set; } = 1f;
    public float ReverbZoneMix { get; set; } = 1f;
    public bool Mute { get; set; }

    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f; }
    public float Volume { get => _volume; set => _volume = Mathf.Clamp01(value); }

    private AudioSystem Sys => PresentationSystem.Of(GameObject.runtime).Audio;

    /// <summary>True while the clip (or a one-shot) plays and is not paused.</summary>
    public bool IsPlaying => (_main is { Paused: false }) || _oneShots.Count > 0;

    /// <summary>Seconds into the clip being played.</summary>
    public float Time
    {
        get => _main?.Time ?? 0;
        set { if (_main is not null && Clip is not null) _main.Time = Math.Clamp(value, 0, Clip.Length); }
    }

    public void Play()
    {
        if (!IsActiveAndEnabled) { EngineLog.Warning($"Can not play a disabled audio source (\"{Name}\")."); return; }
        StopMain();
        if (Clip is null) return;
        _main = new AudioVoice(this, Clip, oneShot: false, 1f);
        Sys.Start(_main);
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Sys.Stop(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main is null || _main.Paused) return;
        _main.Paused = true;
        Sys.Pause(_main);
    }

    public void UnPause()
    {
        if (_main is null || !_main.Paused) return;
        _main.Paused = false;
        Sys.Resume(_main);
    }

    /// <summary>Plays a clip over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        if (!IsActiveAndEnabled) { EngineLog.Warning($"Can not play a disabled audio source (\"{Name}\")."); return; }
        var v = new AudioVoice(this, clip, oneShot: true, Mathf.Clamp01(volumeScale));
        _oneShots.Add(v);
        Sys.Start(v);
    }

    private void StopMain()
    {
        if (_main is null) return;
        Sys.Stop(_main);
        _main = null;
    }

    internal void Ended(AudioVoice v)
    {
        if (v == _main) _main = null;
        else _oneShots.Remove(v);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && _main is null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        _main = null;
        _oneShots = new List<AudioVoice>();
    }
}

/// <summary>Where the player hears from; positioned sounds fade with distance from it.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of every sound of the current runtime, 0..1.</summary>
    public static float Volume
    {
        get => PresentationSystem.Current.Audio.masterVolume;
        set => PresentationSystem.Current.Audio.masterVolume = Mathf.Clamp01(value);
    }

    protected internal override void OnEnable() => PresentationSystem.Of(GameObject.runtime).Audio.listeners.Add(this);
    protected internal override void OnDisable() => PresentationSystem.Of(GameObject.runtime).Audio.listeners.Remove(this);
}

/// <summary>The runtime's playing sounds: their clocks, attenuation and the backend.</summary>
public sealed class AudioSystem
{
    private readonly PresentationSystem _p;
    private readonly List<AudioVoice> _voices = new();
    internal readonly List<AudioListener> listeners = new();
    internal float masterVolume = 1f;
    private IAudioBackend? _backend;

    internal AudioSystem(PresentationSystem p) => _p = p;

    /// <summary>The device; none (or one that is not available) keeps time silently.</summary>
    public IAudioBackend? Backend
    {
        get => _backend;
        set => _backend = value;
    }

    public bool IsSilent => _backend is not { IsAvailable: true };
    public IReadOnlyList<AudioVoice> Voices => _voices;

    internal void Start(AudioVoice v)
    {
        v.startedFrame = _p.Runtime.Phase == FramePhase.Idle ? -1 : Time.FrameCount;
        _voices.Add(v);
        UpdateMix(v);
        if (!IsSilent) _backend!.Start(v);
    }

    internal void Stop(AudioVoice v)
    {
        if (!_voices.Remove(v)) return;
        if (!IsSilent) _backend!.Stop(v);
    }

    internal void Pause(AudioVoice v) { if (!IsSilent) _backend!.Pause(v); }
    internal void Resume(AudioVoice v) { if (!IsSilent) _backend!.Resume(v); }

    /// <summary>Advances every voice by the frame's real time times its pitch; ends the finished ones.</summary>
    internal void Advance()
    {
        if (_voices.Count == 0) return;
        var dt = Time.UnscaledDeltaTime;
        var frame = Time.FrameCount;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source.destroyed) { _voices.RemoveAt(i); if (!IsSilent) _backend!.Stop(v); continue; }
            if (v.Paused || v.startedFrame == frame) { UpdateMix(v); continue; }
            var len = v.Clip.Length;
            v.Time += dt * MathF.Abs(v.Pitch);
            if (v.Time >= len)
            {
                if (v.Loop && len > 0) v.Time %= len;
                else
                {
                    v.Time = len;
                    _voices.RemoveAt(i);
                    if (!IsSilent) _backend!.Stop(v);
                    v.Source.Ended(v);
                    continue;
                }
            }
            UpdateMix(v);
            if (!IsSilent) _backend!.Update(v);
        }
    }

    private void UpdateMix(AudioVoice v)
    {
        var s = v.Source;
        var vol = s.Mute ? 0 : s.Volume * v.VolumeScale * masterVolume;
        var pan = 0f;
        if (s.SpatialBlend > 0 && listeners.Count > 0)
        {
            var lt = listeners[0].Transform;
            var rel = s.Transform.Position - lt.Position;
            var d = rel.Length();
            vol *= Mathf.Lerp(1f, Attenuation(s, d), Mathf.Clamp01(s.SpatialBlend));
            var local = Vector3.Transform(rel, Quaternion.Inverse(lt.Rotation));
            pan = d > 1e-4f ? Math.Clamp(local.X / d, -1, 1) * Mathf.Clamp01(s.SpatialBlend) : 0;
        }
        v.Volume = vol;
        v.Pan = pan;
    }

    /// <summary>Loudness at distance <paramref name="d"/> for a source's roll-off.</summary>
    public static float Attenuation(AudioSource s, float d)
    {
        var min = MathF.Max(1e-4f, s.MinDistance);
        var max = MathF.Max(min, s.MaxDistance);
        if (d <= min) return 1f;
        if (d >= max) return s.RolloffMode == AudioRolloffMode.Linear ? 0f : min / max;
        return s.RolloffMode == AudioRolloffMode.Linear ? 1f - (d - min) / (max - min) : min / d;
    }
}
