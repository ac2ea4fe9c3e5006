using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The ad provider over the mediation network: keeps one interstitial loaded and turns the
/// network's events into the completion callbacks the ads manager expects. Every request is
/// answered exactly once, even when the network never answers it.
/// </summary>
public sealed class MediationAdsProvider : IAdsProvider
{
    private const string NotInited = "Перед использованием рекламы, необходимо сначала ее инициализировать Init()";

    /// <summary>Real seconds a request waits for the network before it is given up as failed.</summary>
    public const float AnswerTimeoutSeconds = 30f;
    /// <summary>Real seconds before the first reload after a failed load; doubled on each failure in a row.</summary>
    public const float FirstRetrySeconds = 1f;
    public const float LongestRetrySeconds = 32f;
    /// <summary>Real seconds after which an opened rewarded video that never closed stops holding back new requests.</summary>
    public const float LongestVideoSeconds = 300f;

    private bool ENABLE_VIDEO;
    private bool ENABLE_BANNER;
    private bool ready_interst;
    private bool ready_rewarded;
    private Action<bool>? OnInterstEnded;
    private Action? OnRewardedOk;
    private Action? OnRewardedError;
    private bool inited;
    private bool subscribed;

    // which request a time-out belongs to: a later request, or an answer, makes it stale
    private int _showRequest;
    private int _rewardedRequest;
    private bool _rewardedInFlight;
    private int _loadFailuresInRow;
    private bool _retryPending;

    /// <summary>The provider over the current runtime's ad network.</summary>
    public MediationAdsProvider()
        : this(EngineRuntime.Current is { } rt ? GameServices.Of(rt).AdNetwork : new OfflineAdNetwork()) { }

    public MediationAdsProvider(IAdNetworkSdk sdk) => Sdk = sdk;

    /// <summary>The network this provider drives (the ads manager drives its banner directly).</summary>
    public IAdNetworkSdk Sdk { get; }

    public string ProviderName => Sdk.Name;
    public bool RewardedReady => Sdk.IsRewardedVideoAvailable();
    internal bool InterstitialReady => ready_interst;
    internal bool RewardedAvailable => ready_rewarded;
    internal bool BannerRequested => ENABLE_BANNER;

    /// <summary>The delay before the next reload after <paramref name="failuresInRow"/> failed loads.</summary>
    public static float RetryDelay(int failuresInRow) =>
        MathF.Min(LongestRetrySeconds, FirstRetrySeconds * MathF.Pow(2, Math.Clamp(failuresInRow - 1, 0, 30)));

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
        Sdk.InterstitialReady += () => { ready_interst = true; _loadFailuresInRow = 0; };
        Sdk.InterstitialLoadFailed += _ => { RetryLoad(); EndShow(false); };
        Sdk.InterstitialShowSucceeded += () => { };
        // the failed ad is used up: without a new load no interstitial would come again this run
        Sdk.InterstitialShowFailed += _ => { EndShow(false); Preload(); };
        Sdk.InterstitialClicked += () => { };
        // the network answered: the player now has the whole time-out again to close the ad
        Sdk.InterstitialOpened += () => { if (OnInterstEnded is not null) WatchShow(++_showRequest); };
        Sdk.InterstitialClosed += () => { EndShow(true); Preload(); };
        // an opened video is the player's to watch for as long as it runs (within reason: a network
        // that never reports it closed must not keep every later request out)
        Sdk.RewardedOpened += () =>
        {
            var request = ++_rewardedRequest;
            After(LongestVideoSeconds, () => { if (request == _rewardedRequest && _rewardedInFlight) ForgetRewarded(); });
        };
        // closed without the reward: the request is over, and pays nothing if a stray event comes later
        Sdk.RewardedClosed += () => { if (_rewardedInFlight) ForgetRewarded(); };
        Sdk.RewardedAvailabilityChanged += b => ready_rewarded = b;
        Sdk.RewardedStarted += () => { };
        Sdk.RewardedEnded += () => { };
        Sdk.Rewarded += _ => EndRewarded(success: true);
        Sdk.RewardedShowFailed += _ => EndRewarded(success: false);
    }

    private void EndShow(bool result)
    {
        var pending = OnInterstEnded;
        OnInterstEnded = null;
        _showRequest++;
        pending?.Invoke(result);
    }

    /// <summary>Calls one of the two rewarded callbacks and forgets both: a video pays at most once.</summary>
    private void EndRewarded(bool success)
    {
        var call = success ? OnRewardedOk : OnRewardedError;
        ForgetRewarded();
        call?.Invoke();
    }

    private void ForgetRewarded()
    {
        OnRewardedOk = null;
        OnRewardedError = null;
        _rewardedInFlight = false;
        _rewardedRequest++;
    }

    public void Preload() => Sdk.LoadInterstitial();

    /// <summary>Loads again after a failed load, later each time it fails in a row, never in a tight loop.</summary>
    private void RetryLoad()
    {
        _loadFailuresInRow++;
        if (_retryPending || EngineRuntime.Current is null) return;
        _retryPending = true;
        After(RetryDelay(_loadFailuresInRow), () =>
        {
            _retryPending = false;
            Preload();
        });
    }

    public void Show(int levelNum, Action<bool> OnComplete)
    {
        if (!inited)
        {
            EngineLog.Warning(NotInited);
            OnComplete?.Invoke(false);
            return;
        }
        // a request still waiting is answered now: whoever waits on it must not wait for ever
        EndShow(false);
        ready_interst = false;
        OnInterstEnded = OnComplete;
        WatchShow(_showRequest);
        Sdk.ShowInterstitial();
    }

    private void WatchShow(int request) =>
        After(AnswerTimeoutSeconds, () => { if (request == _showRequest && OnInterstEnded is not null) EndShow(false); });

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
        // one video at a time: a second tap must not take over the callbacks of the video that plays,
        // or watching it to the end would pay nothing
        if (_rewardedInFlight)
        {
            OnCansel?.Invoke();
            return;
        }
        _rewardedInFlight = true;
        OnRewardedOk = OnSuccess;
        OnRewardedError = OnCansel;
        var request = ++_rewardedRequest;
        After(AnswerTimeoutSeconds, () => { if (request == _rewardedRequest) EndRewarded(success: false); });
        Sdk.ShowRewardedVideo();
    }

    public void ShowBanner()
    {
        if (!inited) EngineLog.Warning(NotInited);
        throw new NotSupportedException("banners are driven by the ads manager, not by this provider");
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after that many seconds of real time.</summary>
    private static void After(float seconds, Action action)
    {
        if (EngineRuntime.Current is not { } rt) return;
        rt.Delay((int)MathF.Round(seconds * 1000)).GetAwaiter().OnCompleted(action);
    }
}
