/*
 * Writes each clip named by GameSounds to its own WAV file in the given directory, logs its length
 * and format, and returns 0, or 1 when file access fails.
 */
using Veltrano.Quorvex.Content;
using Veltrano.Tools.Audio;

namespace Veltrano.Desktop.Tools;

/// <summary><c>--export-sounds DIR</c>: the synthesised sounds as WAV files, to listen to or measure.</summary>
public static class SoundExport
{
    public static int Run(string directory)
    {
        // The first I/O or permission error ends the export; files already written stay, and other
        // exceptions reach the caller.
        try
        {
            Directory.CreateDirectory(directory);
            foreach (var name in GameSounds.Names)
            {
                var clip = GameSounds.Get(name)!;
                var path = Path.Combine(directory, name + ".wav");
                WavFile.Write(path, clip);
                Console.WriteLine($"{path}: {clip.Length:0.000} s, {clip.Frequency} Hz, {clip.Channels} channel(s)");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The sounds could not be written to \"{directory}\": {e.Message}");
            return 1;
        }
    }
}
