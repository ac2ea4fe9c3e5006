/*
 * Puts the game's ad rules in front of an ad provider and its network. Init must run first, since
 * it sets the switches the other methods check. Interstitials and rewarded videos go through the
 * provider, while banners and consent go straight to the network SDK. Callers get their answer
 * through callbacks, which may run before the call returns when a request is refused.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Any value other than TOP is treated as BOTTOM when a banner is loaded.
/// </summary>
public enum BannerPosition { TOP = 1, BOTTOM = 2 }

public enum BannerSizes { BANNER = 0, LARGE = 1, RECTANGLE = 2, SMART = 3 }

/// <summary>An ad network provider behind the ads manager.</summary>
public interface IAdsProvider
{
    string ProviderName { get; }
    bool RewardedReady { get; }
    bool Init(string APP_KEY, bool ENABLE_VIDEO, bool ENABLE_BANNER);
    void Preload();
    void Show(int levelNum, Action<bool> OnComplete);
    void ShowRewarded(Action OnSuccess, Action OnCansel);
    void ShowBanner();
}

/// <summary>
/// Decides when ads are shown: interstitials between levels (level threshold and minimum
/// interval), rewarded videos on request, and the banner. Switched off away from phones.
/// </summary>
public sealed class AdsHeader
{
    public sealed class Config
    {
        public BannerSizes bannerSizes = BannerSizes.SMART;
        public bool enable_video = true;
        public bool enable_banner = true;
        public int show_video_start_level = 4;
        public int show_time_min_sec = 120;
    }

    /// <summary>
    /// Lifts the minimum interval between interstitials; the level threshold and enable_video still
    /// apply.
    /// </summary>
    public bool Show_each_level;
    public bool IsInited { get; private set; }
    public bool IsEnabled { get; private set; }
    public readonly Config config = new();
    public GameManager? Game { get; }
    private readonly IAdsProvider adwareProvider;
    private readonly IAdNetworkSdk sdk;
    private DateTime last_show_time;
    /// <summary>
    /// The last position asked for, kept so that ReloadBanner can restore the banner in the same
    /// place.
    /// </summary>
    private BannerPosition predBannerPosition = BannerPosition.BOTTOM;

    // interstitial intervals are whole seconds of local time
    private readonly TimeProvider clock;
    private DateTime Now() => clock.GetLocalNow().DateTime;

    /// <summary>The ads manager on the current runtime's wall clock.</summary>
    public AdsHeader(GameManager? game, IAdsProvider adwareProvider)
        : this(game, adwareProvider, (adwareProvider as MediationAdsProvider)?.Sdk ?? new OfflineAdNetwork(),
               EngineRuntime.Current?.WallClock ?? TimeProvider.System) { }

    internal AdsHeader(GameManager? game, IAdsProvider adwareProvider, IAdNetworkSdk sdk, TimeProvider clock)
    {
        Game = game;
        this.adwareProvider = adwareProvider;
        this.sdk = sdk;
        this.clock = clock;
        // Starts an hour back so the first interstitial is not held up by the interval:
        // Last_show_sec begins at 3600, above the default 120.
        last_show_time = Now().AddHours(-1);
    }

    /// <summary>
    /// The cast drops the fraction, so 120.9 s reads as 120 and does not pass a 120 s minimum; 121
    /// s does.
    /// </summary>
    public int Last_show_sec => (int)(Now() - last_show_time).TotalSeconds;

    private void WarnNotInited() =>
        Game?.Log?.Warning("Ads", "Не удалось проинициализировать провайдера источника рекламы [" + adwareProvider.ProviderName + "]");

    public void Init(string APP_KEY, bool enable_video, bool enable_banner, int show_video_start_level, int show_time_min_sec)
    {
        // Away from mobile platforms IsEnabled stays false and the settings passed in are not
        // stored.
        if (!Application.IsMobilePlatform) return;
        IsEnabled = enable_video || enable_banner;
        config.enable_video = enable_video;
        config.enable_banner = enable_banner;
        config.show_video_start_level = show_video_start_level;
        config.show_time_min_sec = show_time_min_sec;
        // Cleared first, so a repeated Init that turns ads off does not keep an earlier success.
        IsInited = false;
        if (!IsEnabled) return;
        IsInited = adwareProvider.Init(APP_KEY, enable_video, enable_banner);
        if (!IsInited) WarnNotInited();
    }

    /// <summary>Asks for an interstitial before level <paramref name="levelNum"/>; always reports once.</summary>
    public void Show(int levelNum, Action<bool>? OnComplete)
    {
        if (!IsEnabled) { OnComplete?.Invoke(false); return; }
        if (!IsInited) { WarnNotInited(); OnComplete?.Invoke(false); return; }
        void End(bool ok)
        {
            // The interval restarts when an ad was really shown, so a refusal or failure does not
            // delay the next attempt.
            if (ok) last_show_time = Now();
            OnComplete?.Invoke(ok);
        }
        // Both limits are strict: with a start level of 4, level 4 is refused and level 5 may
        // show.
        if (config.enable_video && levelNum > config.show_video_start_level && (Last_show_sec > config.show_time_min_sec || Show_each_level))
            adwareProvider.Show(levelNum, End);
        else
            End(false);
    }

    public void ShowRewarded(Action? OnSuccess, Action? OnCancel)
    {
        // Disabled ads count as success, so a player on a platform without ads still gets the
        // reward; a failed initialisation cancels instead.
        if (!IsEnabled) { OnSuccess?.Invoke(); return; }
        if (!IsInited) { WarnNotInited(); OnCancel?.Invoke(); return; }
        adwareProvider.ShowRewarded(() => OnSuccess?.Invoke(), () => OnCancel?.Invoke());
    }

    public void ShowBanner(BannerPosition bannerPosition)
    {
        // Stored before the check, so the position is remembered even while banners are off.
        predBannerPosition = bannerPosition;
        if (!IsEnabled || !config.enable_banner) return;
        sdk.LoadBanner(bannerPosition == BannerPosition.TOP ? BannerPosition.TOP : BannerPosition.BOTTOM);
        sdk.DisplayBanner();
    }

    public void HideBanner()
    {
        if (IsEnabled && config.enable_banner) sdk.HideBanner();
    }

    public void ReloadBanner()
    {
        if (!IsEnabled || !config.enable_banner) return;
        sdk.DestroyBanner();
        ShowBanner(predBannerPosition);
    }

    /// <summary>
    /// Passed on whatever IsEnabled and IsInited say, because consent can be given before ads are
    /// initialised.
    /// </summary>
    public void AcceptPolicy(bool ok) => sdk.SetConsent(ok);
}
