using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// Plays the engine's voices through the sound device. Each clip becomes one sound (16-bit PCM)
/// and each voice an alias of it, so one clip can sound several times at once. Without a device
/// (<see cref="IsAvailable"/> false) the engine keeps its voices' time silently.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Sound> _clips = new();
    private readonly Dictionary<int, Sound> _voices = new();
    private bool _deviceOpen;

    private RaylibAudioBackend(bool available)
    {
        IsAvailable = available;
        _deviceOpen = available;
    }

    public bool IsAvailable { get; }

    /// <summary>Opens the default sound device; one log line says when there is none.</summary>
    public static RaylibAudioBackend Open()
    {
        // the library's own warning would say the same thing again
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend(true);
        EngineLog.Info("No sound device opened: sounds keep time silently.");
        return new RaylibAudioBackend(false);
    }

    public void Start(AudioVoice voice)
    {
        if (!IsAvailable) return;
        Stop(voice);
        var baseSound = ClipSound(voice.Clip);
        // an alias of an invalid sound takes the whole process down
        if (!RL.IsSoundValid(baseSound)) return;
        var alias = RL.LoadSoundAlias(baseSound);
        _voices[voice.Id] = alias;
        Apply(alias, voice);
        RL.PlaySound(alias);
        if (voice.Paused) RL.PauseSound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (!_voices.Remove(voice.Id, out var s)) return;
        RL.StopSound(s);
        RL.UnloadSoundAlias(s);
    }

    public void Pause(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var s)) RL.PauseSound(s);
    }

    public void Resume(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var s)) RL.ResumeSound(s);
    }

    public void Update(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var s)) return;
        Apply(s, voice);
        // the device's sound does not loop by itself: start it again when the engine's clock wrapped
        if (voice.Loop && !voice.Paused && !RL.IsSoundPlaying(s)) RL.PlaySound(s);
    }

    private static void Apply(Sound s, AudioVoice v)
    {
        RL.SetSoundVolume(s, Math.Clamp(v.Volume, 0f, 1f));
        RL.SetSoundPitch(s, MathF.Max(0.01f, MathF.Abs(v.Pitch)));
        // the device's pan runs from 1 (left) through 0.5 (centre) to 0 (right)
        RL.SetSoundPan(s, (1f - Math.Clamp(v.Pan, -1f, 1f)) * 0.5f);
    }

    private Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var s)) return s;
        s = Load(clip);
        _clips[clip.Id] = s;
        return s;
    }

    /// <summary>The clip's float samples as 16-bit PCM.</summary>
    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i];
            if (float.IsNaN(v)) v = 0;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
        }
        return pcm;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        if (clip.FrameCount == 0) return default;
        var pcm = ToPcm16(clip.Samples);
        var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // frames: one sample per channel each
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            return RL.LoadSoundFromWave(wave); // copies the samples
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        foreach (var s in _voices.Values) { RL.StopSound(s); RL.UnloadSoundAlias(s); }
        _voices.Clear();
        foreach (var s in _clips.Values) if (RL.IsSoundValid(s)) RL.UnloadSound(s);
        _clips.Clear();
        if (_deviceOpen) { RL.CloseAudioDevice(); _deviceOpen = false; }
    }
}
