/*
 * Turns calls from the game into named events with nested parameter maps and hands them to the
 * reporter held by the runtime's services. Awake claims the runtime for one object and activates
 * the reporter, OnEnable reads the config and hooks the engine log, and Start asks for the device
 * id and resumes the session. They rely on that order, since the later two test flags the earlier
 * ones set. The Report methods then share the device id and one on/off flag, which an empty
 * application key turns off.
 */
using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Reports the game's events (loading, level start/complete/failed/restart, in-game menu taps) to
/// the analytics service, forwards exceptions and stored crash reports, and follows the
/// application's pause. One object per running game (per engine runtime), kept across scene
/// loads; the reporter it talks to is the runtime's own (<see cref="GameServices"/>).
/// </summary>
public sealed class Analytics : Behaviour
{
    /// <summary>
    /// A value set on the object holds only until OnEnable, which overwrites it with the config's.
    /// </summary>
    public bool ExceptionsReporting = true;
    public uint SessionTimeoutSec = 10;
    public bool HandleFirstActivationAsUpdate;
    public bool StatisticsSending = true;

    private bool _actualPauseStatus;
    private GameManager? _Game;
    private bool use_anilytics = true;
    /// <summary>
    /// Stays empty until the answer to Start's request arrives, so a report made before that
    /// carries an empty id.
    /// </summary>
    private string deviceId = "";
    /// <summary>
    /// Pairs each subscription with one removal, so enabling the object again does not add the
    /// handler twice.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// Set only by the Awake that claimed the runtime; while it is null, Api falls back to the
    /// current runtime's reporter.
    /// </summary>
    private EngineRuntime? _runtime;
    private bool _duplicate;   // another analytics object came first: this one only goes away

    /// <summary>
    /// "Loading", "Level" and "GameMenu" are event names; the other strings are keys, or a key's
    /// prefix, inside the parameter maps. Changing one changes what the reports contain.
    /// </summary>
    public readonly string e_Loading = "Loading";
    public readonly string e_Level = "Level";
    public readonly string e_Level_Number = "Number";
    public readonly string e_Level_Start = "Level_Start";
    public readonly string e_Level_Complete = "Level_Complete";
    public readonly string e_Level_Failed = "Level_Failed";
    public readonly string e_Level_Restart = "Level_Restart";
    public readonly string e_DevId = "DevID";
    public readonly string e_Level_Score = "Level_Score";
    public readonly string e_Level_Stars = "Level_Stars";
    public readonly string e_GameMenu = "GameMenu";
    public readonly string e_GameMenu_Sound = "Click_Sound";
    public readonly string e_GameMenu_Vibro = "Click_Vibro";
    public readonly string e_GameMenu_Rate = "Click_Rate";
    public readonly string e_GameMenu_SelectLevel = "Click_SelectLevel";
    public readonly string e_GameMenu_Toggle = "Toggle";

    public string DeviceId => deviceId;
    public bool Enabled_Reports => use_anilytics;

    /// <summary>
    /// Keeps the manager it found and looks it up again once that one is no longer alive; the
    /// result can still be null.
    /// </summary>
    public GameManager? Game => _Game.IsAlive() ? _Game : _Game = GameManager.Of(GameObject.Runtime);

    /// <summary>The current runtime's reporter, made on first use (a do-nothing one away from Android).</summary>
    public static IAnalyticsReporter Instance => GameServices.Current.AnalyticsReporter;

    /// <summary>The reporter of this object's runtime.</summary>
    public IAnalyticsReporter Api => _runtime is { } rt ? GameServices.Of(rt).AnalyticsReporter : Instance;

    /// <summary>
    /// Falls back to one shared default config when the manager, its config or the game config is
    /// missing, so callers need no null check.
    /// </summary>
    private GameConfigSO Config => Game?.Config?.GameConfig ?? s_defaults;
    private static readonly GameConfigSO s_defaults = new();

    protected override void Awake()
    {
        var rt = EngineRuntime.Require();
        var services = GameServices.Of(rt);
        if (services.AnalyticsSetUp)
        {
            // OnEnable and Start test this flag; without it, a duplicate on which they still ran
            // would request the id and resume the session a second time.
            _duplicate = true;
            Destroy(GameObject);
            return;
        }
        services.AnalyticsSetUp = true;
        _runtime = rt;
        // The claim above is not released in this class: if the object went away with its scene,
        // each later one would take itself for a duplicate.
        DontDestroyOnLoad(GameObject);
        SetupService();
    }

    public void SetupService()
    {
        var config = Config;
        // This return also skips the crash reports below, so without a key they are not deleted
        // unsent.
        if (string.IsNullOrEmpty(config.ANALYTICS_APP_KEY)) return;
        Api.Activate(new AnalyticsServiceConfig
        {
            ApiKey = config.ANALYTICS_APP_KEY,
            SessionTimeout = SessionTimeoutSec,
            Logs = config.ANALYTICS_LOGS,
            HandleFirstActivationAsUpdate = HandleFirstActivationAsUpdate,
            StatisticsSending = StatisticsSending,
            LocationTracking = false,
        });
        // Has to follow Activate: the file reporter drops whatever it gets while inactive, and
        // each crash report is deleted once handed over.
        ProcessCrashReports();
    }

    /// <summary>Sends the crash reports kept from earlier runs, then deletes them.</summary>
    public void ProcessCrashReports()
    {
        if (!ExceptionsReporting) return;
        foreach (var report in CrashReports.Current.Reports)
        {
            Api.ReportError("Crash", string.Format(CultureInfo.CurrentCulture, "Time: {0}\nText: {1}", report.Time, report.Text));
            // Removed only after the hand-over, so a report whose sending throws stays stored.
            report.Remove();
        }
    }

    protected override void OnEnable()
    {
        if (_duplicate) return;
        var config = Config;
        ExceptionsReporting = config.ANALYTICS_EXCEPTIONS_REPORTING;
        if (string.IsNullOrEmpty(config.ANALYTICS_APP_KEY))
        {
            use_anilytics = false;
            return;
        }
        if (use_anilytics && ExceptionsReporting && !_subscribed)
        {
            EngineLog.MessageLogged += HandleLog;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        // The engine log's event holds a reference to this object and would go on calling
        // HandleLog if the handler were left in place.
        if (!_subscribed) return;
        EngineLog.MessageLogged -= HandleLog;
        _subscribed = false;
    }

    /// <summary>
    /// The logged message becomes the error's identifier and the stack trace its text.
    /// </summary>
    private void HandleLog(string condition, string stackTrace, LogKind kind)
    {
        // the engine log is shared by every runtime of the process; only this game's thread counts
        if (kind != LogKind.Exception || EngineRuntime.Current != _runtime || IsDestroyed) return;
        Api.ReportError(condition, stackTrace);
    }

    protected override void Start()
    {
        if (_duplicate || !use_anilytics) return;
        Api.RequestDeviceId((id, error) =>
        {
            // A failed request leaves the id as it was: the file reporter, when not activated,
            // answers with a null id and an error text.
            if (!string.IsNullOrEmpty(id)) deviceId = id;
        });
        Api.ResumeSession();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused != _actualPauseStatus) _actualPauseStatus = paused;
        if (paused) Api.PauseSession(); else Api.ResumeSession();
    }

    public void Report_Loading()
    {
        if (!use_anilytics) return;
        Api.ReportEvent(e_Loading, new Dictionary<string, object> { ["devId"] = deviceId });
    }

    /// <summary>
    /// Nests level, then action, then values: starting level 7 with score 0 and 2 stars gives
    /// {"Number_7": {"Level_Start": {"DevID": id, "Level_Score": 0, "Level_Stars": 2}}}.
    /// </summary>
    private Dictionary<string, object> LevelMap(string what, int lvlNum, int score, float stars) => new()
    {
        [e_Level_Number + "_" + lvlNum.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object>
        {
            [what] = new Dictionary<string, object>
            {
                [e_DevId] = deviceId,
                [e_Level_Score] = score,
                [e_Level_Stars] = stars,
            },
        },
    };

    public void Report_LevelStart(int lvlNum, int score, float stars)
    {
        if (!use_anilytics) return;
        Api.ReportEvent(e_Level, LevelMap(e_Level_Start, lvlNum, score, stars));
    }

    public void Report_LevelComplete(int lvlNum, int score, float stars)
    {
        if (!use_anilytics) return;
        Api.ReportEvent(e_Level, LevelMap(e_Level_Complete, lvlNum, score, stars));
        // Completed and failed levels ask for the buffer to be sent at once; starts and restarts
        // do not. The file reporter holds no buffer and just writes a "flush" line.
        Api.SendEventsBuffer();
    }

    public void Report_LevelFailed(int lvlNum, int score, float stars)
    {
        if (!use_anilytics) return;
        Api.ReportEvent(e_Level, LevelMap(e_Level_Failed, lvlNum, score, stars));
        Api.SendEventsBuffer();
    }

    public void Report_LevelRestart(int lvlNum, int score, float stars)
    {
        if (!use_anilytics) return;
        Api.ReportEvent(e_Level, LevelMap(e_Level_Restart, lvlNum, score, stars));
    }

    public void Report_MenuOpen() { }

    /// <summary>
    /// Switching the sound on sends "GameMenu" with {"Click_Sound": {"Toggle": true}}.
    /// </summary>
    private void Menu(string what, bool on)
    {
        if (!use_anilytics) return;
        Api.ReportEvent(e_GameMenu, new Dictionary<string, object>
        {
            [what] = new Dictionary<string, object> { [e_GameMenu_Toggle] = on },
        });
    }

    public void Report_MenuSound(bool on) => Menu(e_GameMenu_Sound, on);
    public void Report_MenuVibro(bool on) => Menu(e_GameMenu_Vibro, on);
    /// <summary>
    /// A plain tap has no on/off state; it passes true so that its map keeps the same shape as a
    /// switch's.
    /// </summary>
    public void Report_MenuRate() => Menu(e_GameMenu_Rate, true);
    public void Report_MenuSelectLevel() => Menu(e_GameMenu_SelectLevel, true);
}
