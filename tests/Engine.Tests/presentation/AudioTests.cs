/*
 * Checks audio playback without a sound device by stepping the runtime in frames of 0.1 s. A
 * silent clock advances each voice, and the tests count the frames until a source reports that it
 * no longer plays, covering pitch, pausing, looping and one-shots. A recording backend then shows
 * which calls a device would receive, and the distance fade is computed directly without playing
 * anything.
 */
namespace Veltrano.Engine.Tests.Presentation;

public sealed class AudioTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly PresentationSystem _p;

    public AudioTests() => _p = PresentationSystem.Of(_rt);
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The sample count is truncated to whole frames before it is multiplied by the channels, so
    /// the array never ends inside a frame. One second of stereo at 44100 Hz takes 88200 values,
    /// yet its length is still 1 s.
    /// </summary>
    private static AudioClip Clip(float seconds, int channels = 1, int frequency = 1000) =>
        AudioClip.Create("tone", new float[(int)(seconds * frequency) * channels], channels, frequency);

    private AudioSource Source(AudioClip clip, float pitch = 1, bool loop = false)
    {
        var s = new GameObject("AUDIO").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Pitch = pitch;
        s.Loop = loop;
        return s;
    }

    /// <summary>Steps frames of 0.1 s and returns after how many the source stopped playing.</summary>
    private int FramesUntilSilent(AudioSource s, int limit = 100)
    {
        for (var i = 1; i <= limit; i++)
        {
            _rt.Step(0.1f);
            if (!s.IsPlaying) return i;
        }
        // Still playing after the limit; the looping test expects this result.
        return -1;
    }

    /// <summary>
    /// The frame count is length / pitch / 0.1 rounded up: 0.25 s at normal pitch ends during the
    /// third frame.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1f, 10)]
    [InlineData(1.0f, 2f, 5)]     // twice as fast: half as long
    [InlineData(1.0f, 0.5f, 20)]
    [InlineData(0.25f, 1f, 3)]
    public void WithoutADeviceTheSilentClockEndsTheClipOnTime(float seconds, float pitch, int frames)
    {
        Assert.True(_p.Audio.IsSilent);
        var clip = Clip(seconds, channels: 2, frequency: 44100);
        Assert.Equal(seconds, clip.Length, 3);
        var s = Source(clip, pitch);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(frames, FramesUntilSilent(s));
    }

    [Fact]
    public void PausingHoldsTheClockAndLoopingNeverEnds()
    {
        var s = Source(Clip(0.5f));
        s.Play();
        _rt.Step(0.1f);
        _rt.Step(0.1f);
        s.Pause();
        // A paused source counts as not playing, so IsPlaying alone cannot tell a pause from the
        // end.
        Assert.False(s.IsPlaying);
        for (var i = 0; i < 20; i++) _rt.Step(0.1f);
        Assert.Equal(0.2f, s.Time, 3);
        s.UnPause();
        // 0.3 s of the 0.5 s clip remain, which makes three frames.
        Assert.Equal(3, FramesUntilSilent(s));

        var looped = Source(Clip(0.3f), loop: true);
        looped.Play();
        Assert.Equal(-1, FramesUntilSilent(looped, limit: 50));
        looped.Stop();
        Assert.False(looped.IsPlaying);
    }

    [Fact]
    public void OneShotsPlayOverTheClipAndGameTimeScaleDoesNotSlowSound()
    {
        // The source's own clip is never started; only the one-shot's 0.5 s count, giving five
        // frames even with the time scale at zero.
        var s = Source(Clip(0.2f));
        Time.TimeScale = 0;
        s.PlayOneShot(Clip(0.5f), 0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(5, FramesUntilSilent(s));
        // Finished voices must leave the list, otherwise each one-shot would add to it for good.
        Assert.Empty(_p.Audio.Voices);
    }

    [Fact]
    public void ABackendIsToldOfEveryVoiceAndFollowsTheEngineClock()
    {
        var backend = new RecordingBackend();
        _p.Audio.Backend = backend;
        var s = Source(Clip(0.2f));
        s.Volume = 0.5f;
        s.Play();
        Assert.Equal(2, FramesUntilSilent(s));
        // Update is logged repeatedly; Distinct keeps the first of each entry, so this compares
        // the order in which the calls first appear.
        Assert.Equal(new[] { "start", "update", "stop" }, backend.Log.Distinct());
        Assert.Equal(0.5f, backend.LastVolume);
    }

    /// <summary>
    /// With distances 1 and 10 the linear fade at 5.5 is (10 - 5.5) / 9 = 0.5, and beyond 10 it
    /// stays at 0. The logarithmic one is minimum over distance, 1 / 4 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    public void PositionedSoundsFadeWithDistance(AudioRolloffMode mode, float distance, float expected)
    {
        var s = Source(Clip(1));
        s.MinDistance = 1; s.MaxDistance = 10; s.RolloffMode = mode;
        Assert.Equal(expected, AudioSystem.Attenuation(s, distance), 3);
    }

    /// <summary>
    /// Reports itself available but never signals that a sound has ended, so the stop it records
    /// comes from the engine's own clock.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Log = new();
        public float LastVolume;
        public bool IsAvailable => true;
        public void Start(AudioVoice v) => Log.Add("start");
        public void Stop(AudioVoice v) => Log.Add("stop");
        public void Pause(AudioVoice v) => Log.Add("pause");
        public void Resume(AudioVoice v) => Log.Add("resume");
        public void Update(AudioVoice v) { Log.Add("update"); LastVolume = v.Volume; }
    }
}
