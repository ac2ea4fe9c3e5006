using System.Text;
using Veltrano.Engine;

namespace Veltrano.Tools.Audio;

/// <summary>Writes a clip as a 16-bit PCM WAV file (RIFF): a 44-byte header and the samples.</summary>
public static class WavFile
{
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        const short bits = 16;
        var blockAlign = (short)(clip.Channels * bits / 8);
        var dataBytes = clip.Samples.Length * 2;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                         // size of the format chunk
        w.Write((short)1);                   // PCM
        w.Write((short)clip.Channels);
        w.Write(clip.Frequency);
        w.Write(clip.Frequency * blockAlign); // bytes per second
        w.Write(blockAlign);
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in clip.Samples)
        {
            var x = float.IsNaN(v) ? 0f : v;
            w.Write((short)Math.Clamp((int)MathF.Round(x * 32767f), -32768, 32767));
        }
    }

    public static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip);
    }
}
