using System.Globalization;

namespace Veltrano.Engine;

/// <summary>A stored crash report: when it happened and what was written.</summary>
public sealed class CrashReport
{
    private readonly CrashReports _owner;

    internal CrashReport(CrashReports owner, DateTime timeUtc, string text, string? filePath)
    {
        _owner = owner;
        TimeUtc = timeUtc;
        Text = text;
        FilePath = filePath;
    }

    /// <summary>Local time of the crash.</summary>
    public DateTime Time => TimeUtc.ToLocalTime();
    public DateTime TimeUtc { get; }
    public string Text { get; }
    /// <summary>The report's file (null for one not stored).</summary>
    public string? FilePath { get; }

    /// <summary>Deletes the report from the store.</summary>
    public bool Remove() => _owner.Delete(this);

    public override string ToString() => $"{Time}: {Text}";
}

/// <summary>
/// Crash reports kept in the data directory: every exception that escapes a component's call in
/// the frame loop is written as one (time and text), and the next run lists and deletes them.
/// A fault that repeats every frame is written once per run, the store keeps only the newest
/// reports, and a report is at most <see cref="MaxReportBytes"/> long (the rest is cut and marked),
/// so a broken component cannot fill the disk and the next start never reads much.
/// </summary>
public sealed class CrashReports
{
    public const string FolderName = "CrashReports";
    /// <summary>The longest report written or read.</summary>
    public const int MaxReportBytes = 64 * 1024;
    internal const string CutMark = "\n[… cut: the report was longer than 64 KB]";
    private const string Prefix = "crash-";
    private const string Extension = ".txt";

    private readonly List<CrashReport> _earlier;
    private readonly HashSet<string> _writtenThisRun = new(StringComparer.Ordinal);
    private int _sequence;
    private readonly TimeProvider _clock;

    /// <summary>Reports in <paramref name="dataDirectory"/>/CrashReports; none stored when it is null.</summary>
    public CrashReports(string? dataDirectory, int maxStored = 50, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        Directory = dataDirectory is null ? null : Path.Combine(dataDirectory, FolderName);
        MaxStored = Math.Max(1, maxStored);
        _earlier = ReadAll();
    }

    public string? Directory { get; }
    public int MaxStored { get; }

    /// <summary>The current runtime's crash reports.</summary>
    public static CrashReports Current => EngineRuntime.Require().CrashReports;

    /// <summary>The reports stored by earlier runs, oldest first (those deleted since are gone).</summary>
    public IReadOnlyList<CrashReport> Reports => _earlier.ToArray();

    /// <summary>Stores a report of an exception; answers it, or null when it was not stored.</summary>
    public CrashReport? Write(Exception e, string context)
    {
        if (Directory is null) return null;
        var key = $"{context}\n{e.GetType().FullName}\n{e.Message}";
        if (!_writtenThisRun.Add(key)) return null;
        var now = _clock.GetUtcNow().UtcDateTime;
        var text = Cut($"{e.GetType().FullName}: {e.Message}\nin {context}\n{e.StackTrace}".TrimEnd());
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var name = $"{Prefix}{now:yyyyMMdd'T'HHmmssfffffff'Z'}-{Environment.ProcessId}-{++_sequence}{Extension}";
            var path = Path.Combine(Directory, name);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, $"{now.ToString("O", CultureInfo.InvariantCulture)}\n{text}\n");
            File.Move(tmp, path, overwrite: true);
            Trim();
            return new CrashReport(this, now, text, path);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            // the log already has the exception; a full disk must not take the frame loop down
            EngineLog.Warning($"The crash report could not be stored: {io.Message}");
            return null;
        }
    }

    public bool Delete(CrashReport report)
    {
        _earlier.Remove(report);
        if (report.FilePath is null || !File.Exists(report.FilePath)) return false;
        try
        {
            File.Delete(report.FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Deletes every report of earlier runs.</summary>
    public void DeleteAll()
    {
        foreach (var r in _earlier.ToArray()) Delete(r);
    }

    private List<CrashReport> ReadAll()
    {
        var list = new List<CrashReport>();
        if (Directory is null || !System.IO.Directory.Exists(Directory)) return list;
        string[] files;
        try { files = System.IO.Directory.GetFiles(Directory, Prefix + "*" + Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.Ordinal); // names start with the time, so this is time order
        // only the newest are read: a folder filled by someone else must not slow the start
        foreach (var f in files.Skip(Math.Max(0, files.Length - MaxStored)))
        {
            try
            {
                var read = BoundedFile.Read(f, MaxReportBytes);
                if (read.Bytes is null) continue; // not a regular file
                var content = BoundedFile.DecodeUtf8(read.Bytes);
                var nl = content.IndexOf('\n');
                var head = nl < 0 ? content : content[..nl];
                var text = nl < 0 ? "" : content[(nl + 1)..].TrimEnd('\n');
                if (read.Truncated) text += CutMark;
                var time = DateTime.TryParse(head, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
                    ? t.ToUniversalTime()
                    : File.GetLastWriteTimeUtc(f);
                list.Add(new CrashReport(this, time, text, f));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return list;
    }

    /// <summary>A report's text cut to what fits <see cref="MaxReportBytes"/> with its time line, marked where cut.</summary>
    private static string Cut(string text)
    {
        var room = MaxReportBytes - 64 - System.Text.Encoding.UTF8.GetByteCount(CutMark);
        if (System.Text.Encoding.UTF8.GetByteCount(text) <= MaxReportBytes - 64) return text;
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        return BoundedFile.DecodeUtf8(bytes[..room]) + CutMark;
    }

    private void Trim()
    {
        var files = System.IO.Directory.GetFiles(Directory!, Prefix + "*" + Extension);
        if (files.Length <= MaxStored) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length - MaxStored; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _earlier.RemoveAll(r => r.FilePath == files[i]);
        }
    }
}
