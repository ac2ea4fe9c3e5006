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
/// The reporter of a build without an analytics service behind it: it keeps what would be sent,
/// in order, and (when the configuration asks for the service's own logging) writes each event to
/// the engine log as JSON. The application key is never kept or written.
/// </summary>
public sealed class LocalAnalyticsReporter : IAnalyticsReporter
{
    public sealed record Sent(string Kind, string Name, string Payload);

    public readonly List<Sent> Log = new();
    public bool Active { get; private set; }
    public bool Paused { get; private set; }
    private bool _logs;
    private string _deviceId = "";

    public void Activate(AnalyticsServiceConfig config)
    {
        Active = true;
        _logs = config.Logs;
        _deviceId = Guid.NewGuid().ToString("N");
    }

    public void ReportEvent(string name, IDictionary<string, object> parameters) =>
        Add("event", name, JsonSerializer.Serialize(parameters));

    public void ReportError(string identifier, string text) => Add("error", identifier, text);
    public void SendEventsBuffer() => Add("flush", "", "");

    public void RequestDeviceId(Action<string?, string?> answer) =>
        MainThread.Post(() => answer(Active ? _deviceId : null, Active ? null : "not activated"));

    public void PauseSession() { Paused = true; Add("pause", "", ""); }
    public void ResumeSession() { Paused = false; Add("resume", "", ""); }

    private void Add(string kind, string name, string payload)
    {
        Log.Add(new Sent(kind, name, payload));
        if (_logs && kind == "event") EngineLog.Info("Analytics> " + name + " " + payload);
    }
}
