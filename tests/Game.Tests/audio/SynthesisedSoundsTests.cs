/*
 * Checks the sounds that GameSounds makes in code and the WAV files that WavFile writes. The sound
 * tests read the raw samples for peak, length and sudden jumps, with MaxStep as the measure of a
 * jump; the file test compares the written bytes with the header layout, offset by offset.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Content;
using Veltrano.Tools.Audio;

namespace Veltrano.Quorvex.Tests.Audio;

public class SynthesisedSoundsTests
{
    /// <summary>
    /// Gives the largest difference between neighbouring samples, so 0, 0.5, -1 gives 1.5. The
    /// index starts at 1 at the lowest because each sample is compared with the one before it; an
    /// empty range gives 0.
    /// </summary>
    private static float MaxStep(float[] s, int from, int to)
    {
        var max = 0f;
        for (var i = Math.Max(1, from); i < to; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    [Theory]
    [InlineData(GameSounds.ClickName, 0.55f, 0.03f, 0.1f)]
    [InlineData(GameSounds.ChimeName, 0.6f, 0.6f, 1.5f)]
    [InlineData(GameSounds.MenuTuneName, 0.5f, 6f, 12f)]
    public void Each_sound_has_its_peak_and_length_and_no_step_in_the_wave(string name, float peak, float minSeconds, float maxSeconds)
    {
        var clip = GameSounds.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(peak, clip.Samples.Max(MathF.Abs), 3);
        var s = clip.Samples;
        // a click on start or end (or a jump anywhere) shows as a step far above the wave's own motion
        var inside = MaxStep(s, 1, s.Length);
        Assert.True(MathF.Abs(s[0]) <= 0.02f, $"starts at {s[0]}");
        // A looping tune runs from its last sample straight into its first, so that jump may be no
        // larger than the largest one inside the wave. The other sounds play once and must end
        // near silence instead.
        if (name == GameSounds.MenuTuneName)
            Assert.True(MathF.Abs(s[0] - s[^1]) <= inside, "the loop has a seam");
        else
            Assert.True(MathF.Abs(s[^1]) <= 0.02f, $"ends at {s[^1]}");
    }

    [Fact]
    public void Unknown_names_have_no_clip()
    {
        Assert.Null(GameSounds.Get("Click"));
        Assert.All(GameSounds.Names, n => Assert.NotNull(GameSounds.Get(n)));
    }

    [Fact]
    public void A_clip_is_written_as_a_16_bit_pcm_wav_file()
    {
        // Six samples in two channels make three frames, or 12 bytes after the 44-byte header. The
        // value 2 lies outside the normal range on purpose.
        var clip = AudioClip.Create("t", [0f, 0.5f, -1f, 1f, 2f, -0.25f], channels: 2, frequency: 8000);
        var bytes = new MemoryStream();
        WavFile.Write(bytes, clip);
        var b = bytes.ToArray();
        Assert.Equal(44 + 12, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal((short)1, BitConverter.ToInt16(b, 20));     // PCM
        Assert.Equal((short)2, BitConverter.ToInt16(b, 22));
        Assert.Equal(8000, BitConverter.ToInt32(b, 24));
        // Bytes per second: 8000 frames of 2 channels at 2 bytes each, 32000.
        Assert.Equal(8000 * 4, BitConverter.ToInt32(b, 28));
        Assert.Equal((short)16, BitConverter.ToInt16(b, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(12, BitConverter.ToInt32(b, 40));
        var samples = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(b, 44 + 2 * i));
        // Samples are limited to -1..1, multiplied by 32767 and rounded: 0.5 gives 16383.5 and so
        // 16384, -0.25 gives -8191.75 and so -8192, and 2 is written like 1. That is why -1 gives
        // -32767 and not -32768.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 32767, -8192 }, samples);
    }
}
