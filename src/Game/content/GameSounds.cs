using Veltrano.Engine;
using Veltrano.Tools.Audio;

namespace Veltrano.Quorvex.Content;

/// <summary>
/// The game's sounds, synthesised in code (no audio files ship): a button click, the chime of a
/// computer lighting up and the looping menu tune. Made once per process on first use, which
/// the bootstrap makes happen behind the loading screen; clips are plain sample data, shared by every runtime.
/// </summary>
public static class GameSounds
{
    public const string ClickName = "click";
    public const string ChimeName = "chime";
    public const string MenuTuneName = "menu_tune";

    private const int SampleRate = 44100;

    private static readonly Lazy<AudioClip> s_click = new(MakeClick);
    private static readonly Lazy<AudioClip> s_chime = new(MakeChime);
    private static readonly Lazy<AudioClip> s_menuTune = new(MakeMenuTune);

    /// <summary>A short soft "tok" for buttons.</summary>
    public static AudioClip Click => s_click.Value;
    /// <summary>Two rising bell notes for a computer that gets the signal.</summary>
    public static AudioClip Chime => s_chime.Value;
    /// <summary>Four calm bars that loop without a seam.</summary>
    public static AudioClip MenuTune => s_menuTune.Value;

    public static IReadOnlyList<string> Names { get; } = [ClickName, ChimeName, MenuTuneName];

    /// <summary>The clip of that name; none for an unknown name.</summary>
    public static AudioClip? Get(string name) => name switch
    {
        ClickName => Click,
        ChimeName => Chime,
        MenuTuneName => MenuTune,
        _ => null,
    };

    /// <summary>A fresh synthesis of the named clip, not the kept one (to measure what start-up costs).</summary>
    internal static AudioClip Synthesise(string name) => name switch
    {
        ClickName => MakeClick(),
        ChimeName => MakeChime(),
        MenuTuneName => MakeMenuTune(),
        _ => throw new ArgumentException($"no sound \"{name}\"", nameof(name)),
    };

    /// <summary>Synthesises every clip now (start-up), so the first play does not wait for it.</summary>
    public static void Prepare()
    {
        foreach (var n in Names) _ = Get(n);
    }

    private static AudioClip MakeClick()
    {
        // a quick downward glide with a woody overtone: reads as a tap, not a beep
        var tok = new Timbre([new Partial(1, 1), new Partial(2.7, 0.25, 0.5)], Attack: 0.0008, Decay: 0.011, Release: 0.012);
        var track = new SynthTrack(SampleRate, 0.06, loop: false);
        track.Note(0, 1400, 0.045, tok, 1, glideTo: 820);
        return track.ToClip(ClickName, 0.55f);
    }

    private static AudioClip MakeChime()
    {
        // bell: harmonic partials plus a faint inharmonic shimmer that fades first
        var bell = new Timbre(
            [new Partial(1, 1), new Partial(2, 0.32, 0.6), new Partial(3, 0.12, 0.4), new Partial(4.16, 0.05, 0.25)],
            Attack: 0.004, Decay: 0.32, Release: 0.15);
        var track = new SynthTrack(SampleRate, 1.1, loop: false);
        track.Note(0.00, Timbre.Midi(79), 0.80, bell, 0.8);    // G5
        track.Note(0.09, Timbre.Midi(84), 0.85, bell, 0.9);    // C6
        return track.ToClip(ChimeName, 0.6f);
    }

    private static AudioClip MakeMenuTune()
    {
        const double beat = 0.6;   // 100 beats a minute, four bars of four
        var track = new SynthTrack(SampleRate, 16 * beat, loop: true);
        var keys = new Timbre([new Partial(1, 1), new Partial(2, 0.22, 0.5), new Partial(3, 0.05, 0.3)], Attack: 0.006, Decay: 0.45, Release: 0.12);
        var bell = new Timbre([new Partial(1, 1), new Partial(2, 0.12, 0.5), new Partial(3, 0.1, 0.35)], Attack: 0.01, Decay: 0.7, Release: 0.2);
        var bass = new Timbre([new Partial(1, 1), new Partial(2, 0.18, 0.6)], Attack: 0.012, Decay: 0.8, Release: 0.15);

        // C - Am - F - G: chord tones for the arpeggio, the bass root
        int[][] chords = [[60, 64, 67, 72], [57, 60, 64, 69], [53, 57, 60, 65], [55, 59, 62, 67]];
        int[] roots = [48, 45, 41, 43];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var i = 0; i < 8; i++)
                track.Note(t0 + i * beat / 2, Timbre.Midi(chords[bar][pattern[i]]), beat / 2, keys, i == 0 ? 0.13 : 0.09);
            track.Note(t0, Timbre.Midi(roots[bar]), 1.8 * beat, bass, 0.32);
            track.Note(t0 + 2 * beat, Timbre.Midi(roots[bar]), 1.8 * beat, bass, 0.24);
        }

        // the melody, in beats: (note, start, length)
        (int note, double at, double len)[] melody =
        [
            (76, 0, 1), (79, 1, 1), (81, 2, 1), (79, 3, 1),
            (76, 4, 2), (74, 6, 1), (72, 7, 1),
            (72, 8, 1), (74, 9, 1), (76, 10, 2),
            (74, 12, 1.5), (72, 13.5, 0.5), (74, 14, 2),
        ];
        foreach (var (note, at, len) in melody)
            track.Note(at * beat, Timbre.Midi(note), len * beat * 0.9, bell, 0.26);
        return track.ToClip(MenuTuneName, 0.5f);
    }
}
