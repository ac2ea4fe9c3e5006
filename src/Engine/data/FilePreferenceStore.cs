using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Veltrano.Engine;

/// <summary>
/// The preference store kept in one file. <see cref="Save"/> is atomic: the store is written to a
/// temporary file of this process, flushed to disk and renamed over the old file, so a crash or a
/// power cut leaves either the old store or the new one, never half of one. A missing file starts
/// an empty store. Nothing at the store's path stops a start: a file that cannot be read as the
/// store (damaged, too large, not a regular file) is kept aside as a backup, reported in one log
/// line (and as a crash report when an exception was the cause), and the store starts empty. A
/// store whose only damage is some values of the wrong kind keeps the rest: those keys are dropped
/// with one warning and the file is copied aside first.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string DefaultFileName = "preferences.json";
    /// <summary>The largest store read or written; a bigger one is damage, not progress.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    private const int Format = 1;

    private FilePreferenceStore(string filePath, TimeProvider clock, CrashReports? crashReports)
    {
        FilePath = filePath;
        _clock = clock;
        _crashReports = crashReports;
    }

    // names the backup of a damaged file
    private readonly TimeProvider _clock;
    private readonly CrashReports? _crashReports;

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged store file was kept when this store was opened, else null.</summary>
    public string? BackupPath { get; private set; }

    // one per process, so that two processes saving at once never write into each other's file
    private string TempPath => TempPathOf(Environment.ProcessId);
    private string TempPathOf(int pid) => $"{FilePath}.{pid.ToString(CultureInfo.InvariantCulture)}.tmp";

    private bool _saveBlocked;
    // the kinds of save failure already logged since the last save that worked: each is told once
    private readonly HashSet<string> _failuresReported = new(StringComparer.Ordinal);

    /// <summary>Opens the store file in a data directory (see <see cref="DataDirectory"/>).</summary>
    public static FilePreferenceStore OpenInDirectory(string directory, TimeProvider? clock = null, CrashReports? crashReports = null) =>
        Open(Path.Combine(directory, DefaultFileName), clock, crashReports);

    /// <summary>
    /// Opens (reads) a store file; it is only written by <see cref="Save"/>. An exception met while
    /// reading is stored in <paramref name="crashReports"/>, when given.
    /// </summary>
    public static FilePreferenceStore Open(string filePath, TimeProvider? clock = null, CrashReports? crashReports = null)
    {
        var store = new FilePreferenceStore(Path.GetFullPath(filePath), clock ?? TimeProvider.System, crashReports);
        store.Load();
        return store;
    }

    private void Load()
    {
        RemoveLeftoverTemporaryFiles();
        string? fault;
        Exception? cause = null;
        var unreadable = new List<string>();
        try
        {
            fault = ReadInto(values, unreadable);
        }
        catch (FileNotFoundException) when (IsLink(FilePath))
        {
            // a link to nothing: nothing failed that a crash report could tell more about
            fault = "it is a link to a file that does not exist";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            fault = "it was gone when it was read";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            cause = e;
            fault = e is IOException or UnauthorizedAccessException ? "it could not be read: " + e.Message : $"{e.GetType().Name}: {e.Message}";
        }
        if (fault is null)
        {
            if (unreadable.Count > 0) DropUnreadable(unreadable);
            return;
        }
        values.Clear();
        BackupPath = KeepAside(copy: false);
        // a store that exists but could not be moved aside must not be overwritten by an empty one
        _saveBlocked = BackupPath is null && Exists(FilePath);
        EngineLog.Error(BackupPath is not null
            ? $"The preference store \"{FilePath}\" cannot be used ({fault}); it was kept as \"{BackupPath}\" and the game starts from an empty store."
            : _saveBlocked
                ? $"The preference store \"{FilePath}\" cannot be used ({fault}); the game starts from an empty store and will not save over it."
                : $"The preference store \"{FilePath}\" cannot be used ({fault}); the game starts from an empty store.");
        if (cause is not null) _crashReports?.Write(cause, "reading the preference store");
    }

    /// <summary>Some values could not be read: the file is copied aside as it is, the rest of the store is used.</summary>
    private void DropUnreadable(List<string> keys)
    {
        BackupPath = KeepAside(copy: true);
        var kept = BackupPath is not null ? $"the file was copied to \"{BackupPath}\"" : "the file could not be copied aside";
        EngineLog.Warning($"The preference store \"{FilePath}\" holds {keys.Count} value(s) that cannot be read ({Shorten(keys)}); they were dropped and the rest is used; {kept}.");
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Reads the file into <paramref name="into"/>; answers what is wrong with it, or null (a missing
    /// file is fine). Values of the wrong kind are left out and their keys listed in <paramref name="unreadable"/>.
    /// </summary>
    private string? ReadInto(Dictionary<string, object> into, List<string> unreadable)
    {
        if (!Exists(FilePath)) return null;
        var read = BoundedFile.Read(FilePath, MaxFileBytes);
        if (read.Refusal is not null) return read.Refusal;
        if (read.Truncated) return $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
        var duplicates = new List<string>();
        var fault = Parse(read.Bytes!, into, duplicates, unreadable);
        if (fault is null && duplicates.Count > 0)
            EngineLog.Warning($"The preference store \"{FilePath}\" holds {duplicates.Count} key(s) more than once ({Shorten(duplicates)}); the last value of each is kept.");
        return fault;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static string Shorten(List<string> keys)
    {
        var shown = string.Join(", ", keys.Take(5).Select(k => $"\"{k}\""));
        return keys.Count > 5 ? shown + ", …" : shown;
    }

    /// <summary>
    /// Reads the store's text into <paramref name="into"/>; answers what is wrong with the store as a
    /// whole, or null. A value of the wrong kind spoils only its own key.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, object> into, List<string> duplicates, List<string> unreadable)
    {
        ReadOnlyMemory<byte> utf8 = bytes;
        // an editor may have saved the file with a byte-order mark, or as UTF-16
        if (bytes is [0xEF, 0xBB, 0xBF, ..]) utf8 = bytes.AsMemory(3);
        else if (bytes is [0xFF, 0xFE, ..]) utf8 = Encoding.UTF8.GetBytes(Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2));
        else if (bytes is [0xFE, 0xFF, ..]) utf8 = Encoding.UTF8.GetBytes(Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2));
        if (utf8.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(utf8);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a store";
            var format = 0;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            void Put(string key, object value)
            {
                if (!seen.Add(key) && !duplicates.Contains(key)) duplicates.Add(key);
                into[key] = value;
                unreadable.Remove(key);
            }
            void Drop(string key)
            {
                if (!into.ContainsKey(key) && !unreadable.Contains(key)) unreadable.Add(key);
            }
            foreach (var table in root.EnumerateObject())
            {
                switch (table.Name)
                {
                    case "format":
                        if (table.Value.ValueKind != JsonValueKind.Number || !table.Value.TryGetInt32(out format)) return "the format is not a number";
                        break;
                    case "ints":
                        if (table.Value.ValueKind != JsonValueKind.Object) return "integers are not a table";
                        foreach (var p in table.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) Put(p.Name, i);
                            else Drop(p.Name);
                        }
                        break;
                    case "texts":
                        if (table.Value.ValueKind != JsonValueKind.Object) return "texts are not a table";
                        foreach (var p in table.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind == JsonValueKind.String) Put(p.Name, p.Value.GetString()!);
                            else Drop(p.Name);
                        }
                        break;
                }
            }
            return format == Format ? null : "unknown format";
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    /// <summary>
    /// Deletes the temporary files saves of this process left, and those of processes that are
    /// gone; another running process's file may be in the middle of its save.
    /// </summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var prefix = Path.GetFileName(FilePath) + ".";
        string[] files;
        try
        {
            if (!Directory.Exists(dir)) return;
            files = Directory.GetFiles(dir, prefix + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var f in files)
        {
            var middle = Path.GetFileName(f)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (pid == Environment.ProcessId || !IsRunning(pid)) TryDelete(f);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
        catch (Exception)
        {
            return true; // when in doubt the file is left alone
        }
    }

    /// <summary>Moves (or copies) the file at the store's path to a free backup name; answers that name, or null.</summary>
    private string? KeepAside(bool copy)
    {
        if (!Exists(FilePath)) return null;
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var backup = $"{FilePath}.damaged-{stamp}{(n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}";
            if (Exists(backup)) continue;
            try
            {
                if (copy) File.Copy(FilePath, backup, overwrite: false);
                else if (Directory.Exists(FilePath)) Directory.Move(FilePath, backup);
                else File.Move(FilePath, backup);
                return backup;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (Exists(backup) && !copy) continue;
                EngineLog.Error($"The damaged preference store could not be kept aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Writes the whole store atomically. A failure is logged and the previous file stays; a store
    /// grown past <see cref="MaxFileBytes"/> is not written so the last good file stays. Each kind
    /// of failure is logged once, and the first save that works after one says so.
    /// </summary>
    public override void Save()
    {
        if (_saveBlocked)
        {
            if (Exists(FilePath))
            {
                Failed("blocked", LogKind.Warning, $"The preference store was not saved: \"{FilePath}\" could not be read at start and is left as it is.");
                return;
            }
            // the unreadable file was taken away: nothing is lost by saving now
            _saveBlocked = false;
        }
        var text = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true }))
            Write(w);
        if (text.WrittenCount > MaxFileBytes)
        {
            Failed("too large", LogKind.Error, $"The preference store was not saved: it has grown to {text.WrittenCount / (1024 * 1024)} MB, more than the {MaxFileBytes / (1024 * 1024)} MB a store may have; \"{FilePath}\" keeps its last good content.");
            return;
        }
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(text.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            SyncDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a full disk fails every save the same way: the kind is the error, not its text
            Failed($"{e.GetType().Name} {e.HResult.ToString(CultureInfo.InvariantCulture)}", LogKind.Error,
                $"The preference store could not be saved to \"{FilePath}\": {e.Message}");
            TryDelete(TempPath);
            return;
        }
        if (_failuresReported.Count == 0) return;
        _failuresReported.Clear();
        EngineLog.Info($"The preference store is saved again to \"{FilePath}\".");
    }

    private void Failed(string kind, LogKind level, string message)
    {
        if (!_failuresReported.Add(kind)) return;
        if (level == LogKind.Warning) EngineLog.Warning(message);
        else EngineLog.Error(message);
    }

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("format", Format);
        w.WriteStartObject("ints");
        foreach (var (k, v) in values) if (v is int i) w.WriteNumber(WholeCharacters(k), i);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var (k, v) in values) if (v is string s) w.WriteString(WholeCharacters(k), WholeCharacters(s));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Half of a surrogate pair cannot be written as UTF-8: it is stored as U+FFFD instead of failing every save.</summary>
    private static string WholeCharacters(string s)
    {
        if (s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[++i]); continue; }
            sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // the rename itself reaches the disk only when the directory is flushed too
    private static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
