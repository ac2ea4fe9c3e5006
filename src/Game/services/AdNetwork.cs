/*
 * Sets out the contract between the ads code and an ad SDK, and supplies an implementation that
 * works with no SDK at all. Commands go in as plain calls and outcomes come back through events,
 * so a caller subscribes before it asks for a show. The offline version logs commands to a list
 * and posts its failure events to the main thread, which lets the ads flow run to its end without
 * an ad.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>The ad mediation network as the ads manager and its provider see it.</summary>
public interface IAdNetworkSdk
{
    string Name { get; }
    void Init(string appKey, string adUnit);
    void ValidateIntegration();
    void ShouldTrackNetworkState(bool on);
    void SetConsent(bool consent);
    void LoadInterstitial();
    void ShowInterstitial();
    void ShowRewardedVideo();
    bool IsRewardedVideoAvailable();
    void LoadBanner(BannerPosition position);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();

    /// <summary>
    /// Show methods return void, so these events are how a caller learns the outcome; those with a
    /// string carry text such as a failure message.
    /// </summary>
    event Action? InterstitialReady;
    event Action<string>? InterstitialLoadFailed;
    event Action? InterstitialShowSucceeded;
    event Action<string>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action? RewardedOpened;
    event Action? RewardedClosed;
    event Action<bool>? RewardedAvailabilityChanged;
    event Action? RewardedStarted;
    event Action? RewardedEnded;
    event Action<string>? Rewarded;
    event Action<string>? RewardedShowFailed;
}

/// <summary>
/// The network of a build without an ad SDK: it keeps a record of the calls made (never the
/// application key), has no inventory, and so answers every show with a failure on the next frame.
/// </summary>
public sealed class OfflineAdNetwork : IAdNetworkSdk
{
    public string Name => "Offline";

    /// <summary>The calls made, in order ("Init interstitial", "LoadBanner BOTTOM"...).</summary>
    public readonly List<string> Calls = new();

    public bool Consent { get; private set; }

    /// <summary>
    /// Records the ad unit and drops appKey, so Init("k", "interstitial") leaves "Init
    /// interstitial" in the list.
    /// </summary>
    public void Init(string appKey, string adUnit) => Calls.Add("Init " + adUnit);
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void ShouldTrackNetworkState(bool on) => Calls.Add("TrackNetworkState " + on);
    public void SetConsent(bool consent) { Consent = consent; Calls.Add("SetConsent " + consent); }
    /// <summary>
    /// No InterstitialReady or InterstitialLoadFailed follows this call, so code that waits for a
    /// load to finish hears nothing.
    /// </summary>
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public void ShowInterstitial()
    {
        Calls.Add("ShowInterstitial");
        // Posted rather than raised here, so the caller finishes its own call before its failure
        // handler runs. The event is read when the callback runs, and with no subscriber nothing
        // happens.
        MainThread.Post(() => InterstitialShowFailed?.Invoke("no ad inventory in this build"));
    }

    public void ShowRewardedVideo()
    {
        Calls.Add("ShowRewardedVideo");
        MainThread.Post(() => RewardedShowFailed?.Invoke("no ad inventory in this build"));
    }

    /// <summary>
    /// The answer is fixed and the query is not added to Calls.
    /// </summary>
    public bool IsRewardedVideoAvailable() => false;
    public void LoadBanner(BannerPosition position) => Calls.Add("LoadBanner " + position);
    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");

#pragma warning disable CS0067 // an offline network never raises these
    /// <summary>
    /// InterstitialShowFailed and RewardedShowFailed are raised by the posted callbacks above; the
    /// other events exist to satisfy the interface.
    /// </summary>
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? RewardedOpened;
    public event Action? RewardedClosed;
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action? RewardedStarted;
    public event Action? RewardedEnded;
    public event Action<string>? Rewarded;
    public event Action<string>? RewardedShowFailed;
#pragma warning restore CS0067
}
