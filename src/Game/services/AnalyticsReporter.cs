using System.Text.Json;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>Settings an analytics reporter is activated with.</summary>
public sealed class AnalyticsServiceConfig
{
    /// <summary>The application key: a deployment secret, never logged or stored by a reporter.</summary>
    public string ApiKey = "";
    public uint SessionTimeout;
    public bool Logs;
    public bool HandleFirstActivationAsUpdate;
    public bool StatisticsSending;
    public bool LocationTracking;

    public override string ToString() => nameof(AnalyticsServiceConfig);
}

/// <summary>The analytics service as the game sees it.</summary>
public interface IAnalyticsReporter
{
    void Activate(AnalyticsServiceConfig config);
    void ReportEvent(string name, IDictionary<string, object> parameters);
    void ReportError(string identifier, string text);
    void SendEventsBuffer();
    void RequestDeviceId(Action<string?, string?> answer);
    void PauseSession();
    void ResumeSession();
}

/// <summary>The reporter of platforms without the analytics service: every call does nothing.</summary>
public sealed class NullAnalyticsReporter : IAnalyticsReporter
{
    public void Activate(AnalyticsServiceConfig config) { }
    public void ReportEvent(string name, IDictionary<string, object> parameters) { }
    public void ReportError(string identifier, string text) { }
    public void SendEventsBuffer() { }
    public void RequestDeviceId(Action<string?, string?> answer) { }
    public void PauseSession() { }
    public void ResumeSession() { }
}

/// <summary>
/// The reporter of a build without an analytics service behind it: it writes what it would send,
/// one JSON line per report (time, kind, name, parameter map), to "analytics.jsonl" in the data
/// directory, and keeps nothing in memory. Like the service it stands for, it wants an application
/// key in the UUID form and reports nothing without one. The key itself never reaches the file or
/// the log. The file is capped: past the cap it is moved aside once (the older copy replaced) and
/// a new one begun, so a long session cannot fill the disk.
/// </summary>
public sealed class FileAnalyticsReporter : IAnalyticsReporter
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const string DeviceIdFileName = "analytics.device-id";
    public const long DefaultCapBytes = 5L * 1024 * 1024;

    private readonly string _directory;
    private readonly TimeProvider _clock;
    private readonly long _capBytes;
    private string _key = "";
    private bool _logs;
    private long _size = -1;
    private bool _writeFailed;
    private string _deviceId = "";

    public FileAnalyticsReporter(string directory, TimeProvider clock, long capBytes = DefaultCapBytes)
    {
        _directory = directory ?? "";
        _clock = clock;
        _capBytes = Math.Max(1024, capBytes);
    }

    public bool Active { get; private set; }
    public bool Paused { get; private set; }
    public string FilePath => Path.Combine(_directory, FileName);

    public void Activate(AnalyticsServiceConfig config)
    {
        if (!Guid.TryParseExact(config.ApiKey ?? "", "D", out _))
        {
            EngineLog.Warning("Analytics: the application key is not in the UUID form (8-4-4-4-12 hexadecimal digits); nothing is reported.");
            return;
        }
        if (string.IsNullOrEmpty(_directory))
        {
            EngineLog.Warning("Analytics: there is no data directory; nothing is reported.");
            return;
        }
        _key = config.ApiKey!;
        _logs = config.Logs;
        Active = true;
        _deviceId = LoadOrMakeDeviceId();
        Write("activate", "", new Dictionary<string, object>
        {
            ["session_timeout"] = config.SessionTimeout,
            ["first_activation_as_update"] = config.HandleFirstActivationAsUpdate,
            ["statistics_sending"] = config.StatisticsSending,
            ["location_tracking"] = config.LocationTracking,
        });
    }

    public void ReportEvent(string name, IDictionary<string, object> parameters) => Write("event", name, parameters);

    public void ReportError(string identifier, string text) =>
        Write("error", identifier, new Dictionary<string, object> { ["text"] = text ?? "" });

    public void SendEventsBuffer() => Write("flush", "", null);

    public void RequestDeviceId(Action<string?, string?> answer) =>
        MainThread.Post(() => answer(Active ? _deviceId : null, Active ? null : "not activated"));

    public void PauseSession() { Paused = true; Write("pause", "", null); }
    public void ResumeSession() { Paused = false; Write("resume", "", null); }

    /// <summary>The device's id, kept beside the reports so that it stays the same from run to run.</summary>
    private string LoadOrMakeDeviceId()
    {
        var path = Path.Combine(_directory, DeviceIdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path).Trim(), "N", out var known)) return known.ToString("N");
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(_directory);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Guid.NewGuid().ToString("N");
        }
    }

    private void Write(string kind, string name, IDictionary<string, object>? parameters)
    {
        if (!Active) return;
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = _clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture),
            ["kind"] = kind,
            ["name"] = name,
            ["params"] = parameters ?? new Dictionary<string, object>(),
        }, GameJson.Default.DictionaryStringObject);
        // the key could only come in through a reported text; it never goes out
        if (_key.Length > 0) line = line.Replace(_key, "[application key]", StringComparison.OrdinalIgnoreCase);
        Append(line + "\n");
        if (_logs) EngineLog.Info("Analytics> " + line);
    }

    private void Append(string text)
    {
        if (_writeFailed) return;
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        try
        {
            Directory.CreateDirectory(_directory);
            var path = FilePath;
            if (_size < 0) _size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (_size > 0 && _size + bytes.Length > _capBytes)
            {
                File.Move(path, Path.Combine(_directory, RotatedFileName), overwrite: true);
                _size = 0;
            }
            using (var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                f.Write(bytes);
            _size += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // reports are worth losing, the game is not: say so once and go on
            _writeFailed = true;
            EngineLog.Warning($"Analytics: the reports cannot be written into the data directory ({e.GetType().Name}); they are dropped.");
        }
    }
}
