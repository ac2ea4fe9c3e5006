/*
 * Exports the sounds to a temporary folder, deleted in Dispose, and inspects three of the WAV
 * files by their raw bytes; a second test looks for the export option in the help text.
 */
namespace Veltrano.Desktop.Tools.Tests;

public sealed class SoundExportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvex-tools-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_sounds_are_written_as_wav_files()
    {
        Assert.Equal(0, SoundExport.Run(_dir));
        foreach (var name in new[] { "click", "chime", "menu_tune" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(_dir, name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Bytes 40 to 43 hold the sample data's length after a 44-byte header, so a 2044-byte
            // file must say 2000.
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            Assert.True(bytes.Length > 1000);
        }
    }

    [Fact]
    public void Help_lists_the_sound_export()
    {
        var output = new StringWriter();
        Program.BuildCommand().Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Contains("--export-sounds", output.ToString());
    }
}
