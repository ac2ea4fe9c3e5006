using Veltrano.Engine;

namespace Veltrano.Tools.Audio;

/// <summary>One partial of a timbre: a multiple of the note's frequency, its loudness, how fast it fades.</summary>
public readonly record struct Partial(double Ratio, double Amplitude, double DecayScale = 1);

/// <summary>
/// How a note sounds: sine partials under one envelope (a short smooth attack, an exponential
/// decay, a smooth release). Sines only: soft, never the buzz of square waves.
/// </summary>
public sealed record Timbre(Partial[] Partials, double Attack, double Decay, double Release)
{
    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}

/// <summary>
/// A mono track that notes are added to and that is then mixed down to a clip. A looping track
/// wraps the tails of its last notes round to its start, so the loop has no seam.
/// </summary>
public sealed class SynthTrack
{
    private readonly double[] _mix;
    private readonly bool _wrap;

    public SynthTrack(int sampleRate, double seconds, bool loop)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _mix = new double[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
        _wrap = loop;
    }

    public int SampleRate { get; }
    public int Length => _mix.Length;

    /// <summary>
    /// Adds a note starting at <paramref name="start"/> seconds that is held for
    /// <paramref name="hold"/> seconds and then released; its pitch may glide from
    /// <paramref name="frequency"/> to <paramref name="glideTo"/> over the hold.
    /// </summary>
    public void Note(double start, double frequency, double hold, Timbre timbre, double amplitude, double? glideTo = null)
    {
        var sr = (double)SampleRate;
        var first = (int)Math.Round(start * sr);
        var count = (int)Math.Ceiling((hold + timbre.Release) * sr);
        var partials = timbre.Partials;
        var n = partials.Length;
        // each partial turns by a fixed angle and fades by a fixed factor per sample: rotating a
        // phasor and multiplying beats calling sin and exp for every sample
        Span<double> re = stackalloc double[n], im = stackalloc double[n], cosStep = stackalloc double[n], sinStep = stackalloc double[n];
        Span<double> level = stackalloc double[n], fade = stackalloc double[n];
        var phase = new double[n];
        for (var p = 0; p < n; p++)
        {
            var w = 2 * Math.PI * frequency * partials[p].Ratio / sr;
            (sinStep[p], cosStep[p]) = Math.SinCos(w);
            re[p] = 1;
            im[p] = 0;
            level[p] = partials[p].Amplitude;
            fade[p] = Math.Exp(-1 / (timbre.Decay * partials[p].DecayScale * sr));
        }
        var glide = glideTo is { } g && hold > 0 ? Math.Pow(g / frequency, 1 / (hold * sr)) : 1;
        var f = frequency;
        for (var k = 0; k < count; k++)
        {
            double s = 0;
            if (glide == 1)
            {
                for (var p = 0; p < n; p++)
                {
                    var r = re[p] * cosStep[p] - im[p] * sinStep[p];
                    im[p] = re[p] * sinStep[p] + im[p] * cosStep[p];
                    re[p] = r;
                    s += level[p] * im[p];
                    level[p] *= fade[p];
                }
            }
            else
            {
                // a gliding pitch changes the angle every sample
                if (k < hold * sr) f *= glide;
                for (var p = 0; p < n; p++)
                {
                    phase[p] += 2 * Math.PI * f * partials[p].Ratio / sr;
                    s += level[p] * Math.Sin(phase[p]);
                    level[p] *= fade[p];
                }
            }
            var i = first + k;
            if (i >= _mix.Length)
            {
                if (!_wrap) break;
                i %= _mix.Length;
            }
            _mix[i] += amplitude * Gate(k / sr, hold, timbre) * s;
        }
    }

    /// <summary>Attack and release as raised-cosine ramps: no step in the wave, so no click.</summary>
    private static double Gate(double t, double hold, Timbre timbre)
    {
        var g = 1.0;
        if (t < timbre.Attack) g *= 0.5 - 0.5 * Math.Cos(Math.PI * t / timbre.Attack);
        if (t > hold) g *= timbre.Release <= 0 ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1, (t - hold) / timbre.Release));
        return g;
    }

    /// <summary>The mixed track as a clip, scaled so its loudest sample is <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        var max = 0.0;
        foreach (var v in _mix) max = Math.Max(max, Math.Abs(v));
        var scale = max > 0 ? peak / max : 0;
        var samples = new float[_mix.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(_mix[i] * scale);
        return AudioClip.Create(name, samples, 1, SampleRate);
    }
}
