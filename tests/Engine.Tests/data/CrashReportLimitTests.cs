/*
 * Checks the limits on crash reports, both when the folder is read and when a report is written.
 * Each test prepares a folder below a temporary directory, then builds a CrashReports on it, whose
 * constructor does the reading, and looks at the Reports it offers. A report file holds a time on
 * its first line and the text after it.
 */
namespace Veltrano.Engine.Tests.Data;

/// <summary>Crash reports never make a start slow or hang, whatever is in their folder.</summary>
public sealed class CrashReportLimitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crash-limits-").FullName;
    private string Folder => Path.Combine(_dir, CrashReports.FolderName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AHugeReportIsReadCutToItsLimitAndMarked()
    {
        Directory.CreateDirectory(Folder);
        // Each 'я' takes two bytes in UTF-8, so the text is about 4,000,000 bytes and a cut by
        // bytes could split a character.
        File.WriteAllText(Path.Combine(Folder, "crash-20260101T000000Z-1-1.txt"), "2026-01-01T00:00:00.0000000Z\nBoom: Я" + new string('я', 2_000_000));
        var report = Assert.Single(new CrashReports(_dir).Reports);
        Assert.StartsWith("Boom: Я", report.Text);
        Assert.EndsWith(CrashReports.CutMark, report.Text);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(report.Text) <= CrashReports.MaxReportBytes + CrashReports.CutMark.Length);
        Assert.DoesNotContain('\uFFFD', report.Text); // cut between whole characters
    }

    [Fact]
    public void AHugeExceptionIsWrittenCutToTheLimit()
    {
        var reports = new CrashReports(_dir);
        var written = reports.Write(new InvalidOperationException(new string('x', 1_000_000)), "a test");
        Assert.NotNull(written);
        // The whole file is measured here, so the time line and the cut mark must fit inside the
        // limit too.
        Assert.True(new FileInfo(written.FilePath!).Length <= CrashReports.MaxReportBytes);
        Assert.EndsWith(CrashReports.CutMark, Assert.Single(new CrashReports(_dir).Reports).Text);
    }

    [Fact]
    public async Task AFifoOrAFolderNamedLikeAReportIsSkippedWithoutWaiting()
    {
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Path.Combine(Folder, "crash-20260101T000000Z-1-2.txt"));
        // A FIFO with no writer blocks a plain open for reading, which is the hang this test looks
        // for.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, mkfifo(Path.Combine(Folder, "crash-20260101T000000Z-1-1.txt"), 0b110_100_100));
        File.WriteAllText(Path.Combine(Folder, "crash-20260101T000000Z-1-3.txt"), "2026-01-01T00:00:00.0000000Z\nreal one");
        // The constructor works synchronously, so it runs on another thread where the wait can be
        // bounded.
        var reports = await Task.Run(() => new CrashReports(_dir)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("real one", Assert.Single(reports.Reports).Text);
    }

    [Fact]
    public void OnlyTheNewestReportsAreRead()
    {
        Directory.CreateDirectory(Folder);
        for (var i = 0; i < 30; i++)
            File.WriteAllText(Path.Combine(Folder, $"crash-20260101T0000{i:00}Z-1-1.txt"), $"2026-01-01T00:00:{i:00}.0000000Z\nnumber {i}");
        // Of the numbers 0 to 29 the newest five are 25 to 29, and they come oldest first.
        var texts = new CrashReports(_dir, maxStored: 5).Reports.Select(r => r.Text);
        Assert.Equal(Enumerable.Range(25, 5).Select(i => $"number {i}"), texts);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
}
