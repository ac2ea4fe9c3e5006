using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The ad provider over the mediation network: keeps one interstitial loaded and turns the
/// network's events into the completion callbacks the ads manager expects.
/// </summary>
public sealed class MediationAdsProvider : IAdsProvider
{
    private const string NotInited = "Перед использованием рекламы, необходимо сначала ее инициализировать Init()";

    private bool ENABLE_VIDEO;
    private bool ENABLE_BANNER;
    private bool ready_interst;
    private bool ready_rewarded;
    private Action<bool>? OnInterstEnded;
    private Action? OnRewardedOk;
    private Action? OnRewardedError;
    private bool inited;
    private bool subscribed;

    public MediationAdsProvider() : this(new OfflineAdNetwork()) { }

    public MediationAdsProvider(IAdNetworkSdk sdk) => Sdk = sdk;

    /// <summary>The network this provider drives (the ads manager drives its banner directly).</summary>
    public IAdNetworkSdk Sdk { get; }

    public string ProviderName => Sdk.Name;
    public bool RewardedReady => Sdk.IsRewardedVideoAvailable();
    internal bool InterstitialReady => ready_interst;
    internal bool RewardedAvailable => ready_rewarded;
    internal bool BannerRequested => ENABLE_BANNER;

    public bool Init(string APP_KEY, bool ENABLE_VIDEO, bool ENABLE_BANNER)
    {
        if ((!ENABLE_VIDEO && !ENABLE_BANNER) || string.IsNullOrEmpty(APP_KEY)) return false;
        this.ENABLE_VIDEO = ENABLE_VIDEO;
        this.ENABLE_BANNER = ENABLE_BANNER;
        Subscribe();
        if (ENABLE_VIDEO)
        {
            Sdk.Init(APP_KEY, "interstitial");
            Sdk.Init(APP_KEY, "rewardedvideo");
        }
        if (ENABLE_BANNER) Sdk.Init(APP_KEY, "banner");
        Sdk.ValidateIntegration();
        Sdk.ShouldTrackNetworkState(true);
        inited = true;
        Preload();
        return true;
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        if (!ENABLE_VIDEO) return;
        Sdk.InterstitialReady += () => ready_interst = true;
        Sdk.InterstitialLoadFailed += _ => { Preload(); EndShow(false); };
        Sdk.InterstitialShowSucceeded += () => { };
        Sdk.InterstitialShowFailed += _ => EndShow(false);
        Sdk.InterstitialClicked += () => { };
        Sdk.InterstitialOpened += () => { };
        Sdk.InterstitialClosed += () => { EndShow(true); Preload(); };
        Sdk.RewardedOpened += () => { };
        Sdk.RewardedClosed += () => { };
        Sdk.RewardedAvailabilityChanged += b => ready_rewarded = b;
        Sdk.RewardedStarted += () => { };
        Sdk.RewardedEnded += () => { };
        Sdk.Rewarded += _ => OnRewardedOk?.Invoke();
        Sdk.RewardedShowFailed += _ => OnRewardedError?.Invoke();
    }

    private void EndShow(bool result)
    {
        var pending = OnInterstEnded;
        OnInterstEnded = null;
        pending?.Invoke(result);
    }

    public void Preload() => Sdk.LoadInterstitial();

    public void Show(int levelNum, Action<bool> OnComplete)
    {
        if (!inited)
        {
            EngineLog.Warning(NotInited);
            OnComplete?.Invoke(false);
            return;
        }
        ready_interst = false;
        OnInterstEnded = OnComplete;
        Sdk.ShowInterstitial();
    }

    public void ShowRewarded(Action OnSuccess, Action OnCansel)
    {
        if (!inited)
        {
            EngineLog.Warning(NotInited);
            OnCansel?.Invoke();
            return;
        }
        // without video no rewarded event was subscribed: the request could never be answered
        if (!ENABLE_VIDEO)
        {
            OnCansel?.Invoke();
            return;
        }
        OnRewardedOk = OnSuccess;
        OnRewardedError = OnCansel;
        Sdk.ShowRewardedVideo();
    }

    public void ShowBanner()
    {
        if (!inited) EngineLog.Warning(NotInited);
        throw new NotSupportedException("banners are driven by the ads manager, not by this provider");
    }
}
