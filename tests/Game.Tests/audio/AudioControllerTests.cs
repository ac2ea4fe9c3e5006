/*
 * Checks how AudioController numbers, scales, stores, cleans up and moves the sounds it plays.
 * Each test builds a controller on the runtime held in _rt, plays silent clips through it,
 * advances time with Frames and then reads the result from Entries, the root object's AudioSource
 * components or Prefs. Nothing ends or moves on until Frames steps the runtime, so the number of
 * steps between a play and its assertion is part of what is tested. The controller finds its
 * runtime without being handed one, so the runtime must exist and be current first.
 */
using System.Numerics;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;
using Veltrano.Tools.Audio;

namespace Veltrano.Quorvex.Tests.Audio;

public sealed class AudioControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the runtime exists before the clips below are
    /// created. xUnit builds a new instance of the class for each test case, so no test sees
    /// another's runtime.
    /// </summary>
    private readonly EngineRuntime _rt = new();
    private readonly LogLines _log = new();
    private readonly AudioClip _short = Tone(0.3f);
    private readonly AudioClip _long = Tone(5f);

    public void Dispose() { _log.Dispose(); _rt.Dispose(); }

    /// <summary>
    /// At 1000 samples a second, 0.3 s gives 300 samples and 5 s gives 5000. The samples stay zero
    /// because only the timing matters here.
    /// </summary>
    private static AudioClip Tone(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Each step is 0.1 s, so Frames(5) outlasts the 0.3 s clip but not the 5 s one.
    /// </summary>
    private void Frames(int n) { for (var i = 0; i < n; i++) _rt.Step(0.1f); }

    private static AudioSource Source(AudioController a, int code) => a.Entries[code].Source;

    /// <summary>
    /// Codes 1 and 3 leave the entries in different ways: 1 is stopped by hand, while 3 runs out
    /// and is removed by a later play. Neither number is given out again, so a code kept by a
    /// caller cannot come to mean another sound.
    /// </summary>
    [Fact]
    public void Codes_count_from_one_across_every_kind_and_are_never_reused()
    {
        var a = new AudioController();
        var codes = new[]
        {
            a.PlayAudioClip2D(_short), a.PlayMusicClip(_long), a.PlayAudioClip3D(_short, Vector3.Zero, 10),
        }.ToList();
        a.StopPlayingClip(codes[0]);
        Frames(5);   // the rest end, and the next play cleans them up
        codes.Add(a.PlayAudioClip2D(_short));
        codes.Add(a.PlayMusicClip(_long));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, codes);
        // Code 2 is still here because 0.5 s is only a tenth of its 5 s clip.
        Assert.Equal(new[] { 2, 4, 5 }, a.Entries.Keys.Order());
    }

    /// <summary>
    /// NaN needs a row of its own: comparisons with it are false, so a clamp made only of
    /// comparisons would let it through. It has to come out as 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_proportions_are_clamped_into_zero_to_one(float asked, float plays)
    {
        var a = new AudioController();
        var sound = a.PlayAudioClip2D(_long, asked);
        var music = a.PlayMusicClip(_long, asked);
        Assert.Equal(plays, Source(a, sound).Volume, 5);
        Assert.Equal(plays, Source(a, music).Volume, 5);
        // The entry keeps the clamped proportion, not the number asked for, so later volume
        // changes start from a value within 0 to 1.
        Assert.Equal(plays, a.Entries[sound].RequestedVolume, 5);
        a.SoundVolume = 3f;
        a.MusicVolume = -1f;
        Assert.Equal((1f, 0f), (a.SoundVolume, a.MusicVolume));
    }

    /// <summary>
    /// A source's volume is the entry's requested proportion times the setting for its kind, or 0
    /// while that kind is off. The requested proportion survives being switched off, which is how
    /// the volume can come back.
    /// </summary>
    [Fact]
    public void Settings_apply_to_the_entries_already_playing()
    {
        var a = new AudioController();
        a.MusicEnabled = false;
        var music = a.PlayMusicClip(_long, 0.1f);
        var sound = a.PlayAudioClip3D(_long, Vector3.Zero, 20, 0.8f);
        Assert.Equal(0f, Source(a, music).Volume);
        Assert.Equal(0.8f, Source(a, sound).Volume, 5);

        a.MusicVolume = 0.5f;
        Assert.Equal(0f, Source(a, music).Volume);    // still off: the volume waits for music to come on
        a.MusicEnabled = true;
        // 0.1 requested times the music volume of 0.5 gives 0.05.
        Assert.Equal(0.05f, Source(a, music).Volume, 5);
        Assert.Equal(0.8f, Source(a, sound).Volume, 5); // sound entries do not follow the music settings

        // Switching off silences the source but leaves the stored volume alone: SoundVolume still
        // reads 0.5, and switching on again gives 0.8 * 0.5 = 0.4.
        a.SoundEnabled = false;
        a.SoundVolume = 0.5f;
        Assert.Equal(0f, Source(a, sound).Volume);
        Assert.Equal(0.5f, a.SoundVolume);
        a.SoundEnabled = true;
        Assert.Equal(0.4f, Source(a, sound).Volume, 5);
        Assert.Equal(0.05f, Source(a, music).Volume, 5);
    }

    [Fact]
    public void The_four_settings_are_stored_as_saved_value_records_under_their_keys_and_read_back()
    {
        var a = new AudioController();
        // a first start writes the defaults at once
        Assert.Equal(Saved(true), Prefs.GetString(AudioController.SoundEnabledKey));
        Assert.Equal(Saved(true), Prefs.GetString(AudioController.MusicEnabledKey));
        Assert.Equal(Saved(1f), Prefs.GetString(AudioController.SoundVolumeKey));
        Assert.Equal(Saved(1f), Prefs.GetString(AudioController.MusicVolumeKey));

        a.SoundEnabled = false;
        a.MusicVolume = 0.25f;
        Assert.Equal(Saved(false), Prefs.GetString(AudioController.SoundEnabledKey));
        Assert.Equal(Saved(0.25f), Prefs.GetString(AudioController.MusicVolumeKey));
        // A float record has 17 + 19 + 12 + 2 + 4 + 1 = 55 bytes, and Base64 turns each started
        // group of three into four characters: 19 * 4 = 76.
        Assert.Equal(76, Prefs.GetString(AudioController.MusicVolumeKey).Length);

        // A second controller has only the stored text to go by, so this proves that the setters
        // write at once, with no separate save call.
        var next = new AudioController();
        Assert.Equal((false, true, 1f, 0.25f), (next.SoundEnabled, next.MusicEnabled, next.SoundVolume, next.MusicVolume));
        var sound = next.PlayAudioClip2D(_long);
        Assert.Equal(0f, Source(next, sound).Volume);
    }

    /// <summary>The stored text of a saved value, built byte by byte from the record's layout.</summary>
    private static string Saved(object value)
    {
        // Only the two types the settings use are supported. The type name's length is part of the
        // record, so a float and a bool give texts of different length.
        var (type, code, bytes) = value switch
        {
            bool b => ("System.Boolean", (byte)1, new[] { (byte)(b ? 1 : 0) }),
            float f => ("System.Single", (byte)11, BitConverter.GetBytes(f)),
            _ => throw new ArgumentException("unsupported", nameof(value)),
        };
        byte[] record =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            0x04, 1, 0, 0, 0, (byte)type.Length, .. System.Text.Encoding.UTF8.GetBytes(type),
            1, 0, 0, 0, 7, .. "m_value"u8.ToArray(), 0x00, code, .. bytes, 0x0B,
        ];
        return Convert.ToBase64String(record);
    }

    /// <summary>
    /// A paused source reports that it is not playing, just as a finished one does. The clean-up
    /// therefore has to tell the two apart, or a paused tune would be lost at the next play.
    /// </summary>
    [Fact]
    public void Finished_sounds_are_cleaned_up_only_by_the_next_play_and_paused_ones_survive_it()
    {
        var a = new AudioController();
        var root = a.Root!;
        var oneShot = a.PlayAudioClip2D(_short);
        var music = a.PlayMusicClip(_short);   // music loops; it stops only by pausing here
        a.PausePlayingClip(music);
        Frames(10);
        Assert.False(a.IsAudioClipCodePlaying(oneShot));
        Assert.False(a.IsMusicClipCodePlaying(music));
        Assert.True(a.Entries.ContainsKey(oneShot));          // finished, not yet cleaned up
        Assert.Equal(2, root.GetComponents<AudioSource>().Count);

        // The first of these plays removes the finished one-shot, and each later one removes the
        // play before it, which has ended within its 0.5 s.
        for (var i = 0; i < 3; i++) { a.PlayAudioClip2D(_short); Frames(5); }
        Frames(1);
        Assert.False(a.Entries.ContainsKey(oneShot));
        Assert.True(a.Entries.ContainsKey(music));            // paused: never cleaned up
        Assert.Contains(Source(a, music), root.GetComponents<AudioSource>());

        a.ResumeClipIfInPause(music);
        Assert.True(a.IsMusicClipCodePlaying(music));
        a.StopPlayingMusicClip(music);
        Assert.False(a.IsMusicClipCodePlaying(music));
        // Stepping once before counting lets the check hold even if a component is removed only at
        // the end of a frame.
        Frames(1);
        Assert.Single(root.GetComponents<AudioSource>()); // the last 2D sound, waiting for the next play
    }

    /// <summary>
    /// Both stop calls accept the code of a positioned sound and drop its entry, but they differ in
    /// what is left: the music one removes only the AudioSource, the clip one destroys the object
    /// that held it.
    /// </summary>
    [Fact]
    public void Stopping_a_positioned_sound_as_music_leaves_its_object_and_as_a_clip_removes_it()
    {
        var a = new AudioController();
        var asMusic = a.PlayAudioClip3D(_long, new Vector3(1, 2, 0), 10);
        var asClip = a.PlayAudioClip3D(_long, new Vector3(-1, 0, 0), 10);
        // The holders are fetched before the stops, since the entries that lead to them are gone
        // afterwards.
        var holderOfMusic = a.Entries[asMusic].CachedPlacement!.GameObject;
        var holderOfClip = a.Entries[asClip].CachedPlacement!.GameObject;
        Assert.Equal("Audio 3D source", holderOfMusic.Name);
        Assert.Equal(a.Root!.Transform, holderOfMusic.Transform.Parent);

        a.StopPlayingMusicClip(asMusic);
        a.StopPlayingClip(asClip);
        Frames(1);
        Assert.False(holderOfMusic.IsDestroyed);
        Assert.Null(holderOfMusic.GetComponent<AudioSource>());
        Assert.True(holderOfClip.IsDestroyed);
        Assert.Empty(a.Entries);
    }

    [Fact]
    public void Positioned_sounds_move_flat_ones_log_the_error_and_stay()
    {
        var a = new AudioController();
        var flat = a.PlayAudioClip2D(_long);
        var placed = a.PlayAudioClip3D(_long, new Vector3(1, 1, 1), 10);
        var source = Source(a, placed);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.InRange(source.Pitch, 0.9f, 1.1f);

        a.SetSourcePositionTo(placed, new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), source.Transform.Position);
        source.Transform.Position = new Vector3(9, 9, 9);
        // The request is compared with the last requested position, not with where the source is
        // now, so a source moved by other means stays where it was put.
        a.SetSourcePositionTo(placed, new Vector3(4, 0, 0)); // already requested there: not touched
        Assert.Equal(new Vector3(9, 9, 9), source.Transform.Position);

        var before = Source(a, flat).Transform.Position;
        a.SetSourcePositionTo(flat, new Vector3(5, 5, 5));
        Assert.True(_log.Has(LogKind.Error, AudioController.MovingFlatSoundError));
        Assert.Equal(before, Source(a, flat).Transform.Position);
        // The refused move is not recorded either: the entry still holds the (1, 1, 1) it had
        // before.
        Assert.Equal(Vector3.One, a.Entries[flat].SourceRequestedPos);

        a.SetAudioListenerToPosition(new Vector3(0, 0, -10));
        Assert.Equal(new Vector3(0, 0, -10), a.Root!.Transform.Find("LISTENER")!.Position);
    }

    [Fact]
    public void The_pitch_of_positioned_sounds_comes_from_the_presentation_stream_not_the_games()
    {
        _rt.SeedRandom(11);
        var a = new AudioController();
        // ToArray makes the five plays happen here. Left lazy, they would run only when the
        // pitches are first read, after the board number is drawn, and the test would prove
        // nothing.
        var pitches = Enumerable.Range(0, 5).Select(_ => Source(a, a.PlayAudioClip3D(_long, Vector3.Zero, 10)).Pitch).ToArray();
        var board = Rand.Range(0, 1_000_000);
        // Equal sequences would mean little if the pitch were a constant, so at least two must
        // differ.
        Assert.True(pitches.Distinct().Count() > 1);

        using var other = new EngineRuntime();
        other.SeedRandom(11);
        // The new runtime is now the current one. Its first game draw matches the draw made after
        // five sounds in the first runtime, so those sounds took nothing from the game stream.
        Assert.Equal(board, Rand.Range(0, 1_000_000));   // the same game draws, sounds or none
        var b = new AudioController();
        Assert.Equal(pitches, Enumerable.Range(0, 5).Select(_ => Source(b, b.PlayAudioClip3D(_long, Vector3.Zero, 10)).Pitch));
        // Makes the test's own runtime current again before the second one is disposed on leaving
        // the method.
        _rt.MakeCurrent();
    }

    [Fact]
    public void Unknown_codes_are_ignored_and_a_disposed_controller_plays_nothing()
    {
        var a = new AudioController();
        a.StopPlayingClip(42);
        a.StopPlayingMusicClip(42);
        a.PausePlayingClip(42);
        a.ResumeClipIfInPause(42);
        a.SetSourcePositionTo(42, Vector3.Zero);
        Assert.False(a.IsAudioClipCodePlaying(42));
        Assert.Empty(_log.Lines);

        // Kept in a local so that its destruction can be checked after the controller is disposed.
        var root = a.Root!;
        a.PlayMusicClip(_long);
        a.Dispose();
        Frames(1);
        Assert.True(root.IsDestroyed);
        Assert.Empty(PresentationSystem.Of(_rt).Audio.Voices);
        // 0 is never a valid code, because counting starts at 1, so a caller can pass it on and it
        // is ignored like any unknown code.
        Assert.Equal(0, a.PlayAudioClip2D(_short));
        Assert.Empty(a.Entries);
    }
}
