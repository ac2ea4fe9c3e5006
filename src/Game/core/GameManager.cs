using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The root of the framework, one per game in build scene 0. When it is created it builds every
/// framework part in a fixed order, shows the consent dialog when configured, shows the loading
/// screen, and a quarter of a second later finishes start-up and reports the loading event.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string AnalyticsTemplate = "Quorvex/Prefabs/[Analytics]";
    public const string PolicyTemplate = "Quorvex/Prefabs/[GDRPPolicy]";
    public const string LoadingTemplate = "Quorvex/Prefabs/[Loading]";

    private GameConfigSO? gameConfig;
    public ConfigHeader Config { get; private set; } = null!;
    public LogHeader Log { get; private set; } = null!;
    public ScenesHeader Scenes { get; private set; } = null!;
    public LevelsHeader Levels { get; private set; } = null!;
    public UIHeader UI { get; private set; } = null!;
    public AdsHeader ADS { get; private set; } = null!;
    private readonly IAdsProvider adsProvider;
    public Analytics Analytics { get; private set; } = null!;
    public bool IsInited { get; private set; }
    private Loading? ld;

    /// <summary>The game manager of the current runtime (one game per runtime, kept in its services).</summary>
    public static GameManager? API => ServiceRegistry.Current?.Find<GameManager>();

    /// <summary>The game manager of <paramref name="runtime"/>: where a part that lives in a scene finds the game it belongs to.</summary>
    public static GameManager? Of(EngineRuntime runtime) => runtime.Services.Find<GameManager>();


    public GameManager() => adsProvider = new MediationAdsProvider();

    /// <summary>The configuration record authored with the scene.</summary>
    internal GameConfigSO? AuthoredConfig { get => gameConfig; set => gameConfig = value; }

    /// <summary>The ad provider made with the game manager (the ads manager drives it).</summary>
    internal IAdsProvider AdsProvider => adsProvider;

    private void Probe(string step) => GameServices.Of(GameObject.Runtime).ReportStartupStep(step);

    protected override void Awake()
    {
        GameObject.Runtime.Services.Set(this);
        if (!Prepare()) return;
        Init();
    }

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    private bool Prepare()
    {
        Config = new ConfigHeader(this, gameConfig);
        Probe("Config");
        Log = new LogHeader(this);
        Probe("Log");
        UI = new UIHeader(this);
        Probe("UI");
        ADS = new AdsHeader(this, adsProvider);
        Probe("ADS");
        var template = Resources.Load(AnalyticsTemplate);
        if (template is null)
        {
            EngineLog.Error("Не найден ресурс \"" + AnalyticsTemplate + "\".");
            return false;
        }
        var copy = Instantiate(template);
        copy.Name = "[Analytics]";
        Analytics = copy.GetComponent<Analytics>()!;
        Probe("Analytics");
        return true;
    }

    private void Init()
    {
        // the runtime's pointer-event dispatcher comes with its presentation: make sure it is there
        _ = PresentationSystem.Current.Events;
        Probe("PointerEvents");
        if (Config.GameConfig.POLICY_ENABLED)
        {
            var template = Resources.Load(PolicyTemplate);
            if (template is null)
            {
                Log.Error("Не найден ресурс окна согласия \"" + PolicyTemplate + "\".");
            }
            else
            {
                var policy = Instantiate(template).GetComponent<GDRPPolicy>();
                if (policy is null) return;
                Probe("GDRPPolicy");
                // the configured texts are the English ones; another language shows its own translation
                policy.Init(PolicyText(Config.GameConfig.POLICY_GDRP_TEXT_EN, "policy.gdrp"), PolicyText(Config.GameConfig.POLICY_CCOPA_TEXT_EN, "policy.ccopa"), Loading);
                return;
            }
        }
        Loading();
    }

    private void Loading()
    {
        var template = Resources.Load(LoadingTemplate);
        if (template is null)
        {
            EngineLog.Error("Не найден ресурс \"" + LoadingTemplate + "\".");
            return;
        }
        ld = Instantiate(template).GetComponent<Loading>();
        Probe("Loading");
        ld?.StartProcess(this);
        Invoke(nameof(Loading2), 0.25f);
    }

    private void Loading2()
    {
        Scenes = new ScenesHeader(this);
        Probe("Scenes");
        Levels = new LevelsHeader(this);
        Probe("Levels");
        InitAds();
        UI.Init();
        Probe("UI.Init");
        if (ld.IsAlive())
        {
            ld.Complete();
            Probe("Loading.Complete");
        }
        Analytics.Report_Loading();
        Probe("Report_Loading");
    }

    private void InitAds()
    {
        var c = Config.GameConfig;
        if (!string.IsNullOrEmpty(c.ADS_APP_KEY))
            ADS.Init(c.ADS_APP_KEY, c.ADS_ENABLE_VIDEO, c.ADS_ENABLE_BANNER, c.ADS_START_VIDEO_FROM_LEVEL, c.ADS_SHOW_TIME_MIN_SEC);
        else
            ADS.Init("", false, false, 0, 0);
        Probe("ADS.Init");
        if (c.HARD_TARGET_FRAMERATE >= 0)
        {
            Application.TargetFrameRate = c.HARD_TARGET_FRAMERATE;
            Probe("TargetFrameRate");
        }
        IsInited = true;
        Probe("IsInited");
        Log.Info("GameManager", "Started");
    }

    /// <summary>A consent text in the game's language: the configured (English) one, or the language table's translation.</summary>
    internal static string PolicyText(string configured, string key)
    {
        var texts = Localization.Current;
        return texts.Language != Localization.DefaultLanguage && texts.Has(key) ? texts.Get(key) : configured;
    }
}
