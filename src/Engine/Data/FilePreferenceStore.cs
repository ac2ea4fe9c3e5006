using System.Runtime.InteropServices;
using System.Text.Json;

namespace Veltrano.Engine;

/// <summary>
/// The preference store kept in one file. <see cref="Save"/> is atomic: the store is written to a
/// temporary file, flushed to disk and renamed over the old file, so a crash or a power cut leaves
/// either the old store or the new one, never half of one. A missing file starts an empty store; a
/// damaged one is kept aside as a backup, reported in the engine log, and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string DefaultFileName = "preferences.json";
    private const int Format = 1;

    private FilePreferenceStore(string filePath, TimeProvider clock)
    {
        FilePath = filePath;
        _clock = clock;
    }

    // names the backup of a damaged file
    private readonly TimeProvider _clock;

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged store file was kept when this store was opened, else null.</summary>
    public string? BackupPath { get; private set; }

    private string TempPath => FilePath + ".tmp";

    private bool _saveBlocked;

    /// <summary>Opens the store file in a data directory (see <see cref="DataDirectory"/>).</summary>
    public static FilePreferenceStore OpenInDirectory(string directory, TimeProvider? clock = null) =>
        Open(Path.Combine(directory, DefaultFileName), clock);

    /// <summary>Opens (reads) a store file; it is only written by <see cref="Save"/>.</summary>
    public static FilePreferenceStore Open(string filePath, TimeProvider? clock = null)
    {
        var store = new FilePreferenceStore(Path.GetFullPath(filePath), clock ?? TimeProvider.System);
        store.Load();
        return store;
    }

    private void Load()
    {
        // a save that was cut short leaves its temporary file behind; the store itself is intact
        TryDelete(TempPath);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a store that exists but cannot be read must not be overwritten by an empty one
            BackupPath = KeepAside();
            _saveBlocked = BackupPath is null;
            EngineLog.Error(_saveBlocked
                ? $"The preference store \"{FilePath}\" could not be read ({e.Message}); the game starts from an empty store and will not save over it."
                : $"The preference store \"{FilePath}\" could not be read ({e.Message}); it was kept as \"{BackupPath}\" and the game starts from an empty store.");
            return;
        }
        var fault = Parse(bytes, values);
        if (fault is null) return;
        values.Clear();
        BackupPath = KeepAside();
        EngineLog.Error(BackupPath is null
            ? $"The preference store \"{FilePath}\" is damaged ({fault}); the game starts from an empty store."
            : $"The preference store \"{FilePath}\" is damaged ({fault}); it was kept as \"{BackupPath}\" and the game starts from an empty store.");
    }

    /// <summary>Reads the store's text into <paramref name="into"/>; answers what is wrong with it, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, object> into)
    {
        if (bytes.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a store";
            if (!root.TryGetProperty("format", out var f) || !f.TryGetInt32(out var format) || format != Format)
                return "unknown format";
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) return "integers are not a table";
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                        return $"\"{p.Name}\" is not an integer";
                    into[p.Name] = i;
                }
            }
            if (root.TryGetProperty("texts", out var texts))
            {
                if (texts.ValueKind != JsonValueKind.Object) return "texts are not a table";
                foreach (var p in texts.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) return $"\"{p.Name}\" is not a text";
                    into[p.Name] = p.Value.GetString()!;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    private string? KeepAside()
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var backup = $"{FilePath}.damaged-{stamp}{(n == 0 ? "" : "-" + n)}";
            if (File.Exists(backup)) continue;
            try
            {
                File.Move(FilePath, backup);
                return backup;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(backup)) continue;
                EngineLog.Error($"The damaged preference store could not be kept aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Writes the whole store atomically. A failure is logged; the previous file stays.</summary>
    public override void Save()
    {
        if (_saveBlocked)
        {
            EngineLog.Warning($"The preference store was not saved: \"{FilePath}\" could not be read at start and is left as it is.");
            return;
        }
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(w);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            SyncDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The preference store could not be saved to \"{FilePath}\": {e.Message}");
            TryDelete(TempPath);
        }
    }

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("format", Format);
        w.WriteStartObject("ints");
        foreach (var (k, v) in values) if (v is int i) w.WriteNumber(k, i);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var (k, v) in values) if (v is string s) w.WriteString(k, s);
        w.WriteEndObject();
        w.WriteEndObject();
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
