/*
 * Stands in for an ad SDK by recording calls and raising events as a test directs. The OnShow,
 * OnRewarded and LoadsFail fields choose the answer to a request, and it is raised inside the
 * requesting call, so callbacks have run by the time that call returns. When a field selects no
 * answer the request stays open, and the test ends it later through one of the Raise methods.
 * Those methods leave no entry in Calls.
 */
namespace Veltrano.Quorvex.Tests.Services;

/// <summary>An ad network whose answers a test decides: it records calls and raises events on demand.</summary>
internal sealed class ScriptedNetwork : IAdNetworkSdk
{
    /// <summary>
    /// In order of arrival. Some entries are shorter than the method names, such as "Load" and
    /// "Track", and tests compare these exact strings.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>What a show request answers at once: "closed", "failed" or nothing (the test raises it later).</summary>
    public string? OnShow = "closed";
    /// <summary>
    /// Any value other than "rewarded" or "failed" leaves the request unanswered.
    /// </summary>
    public string? OnRewarded = "rewarded";
    /// <summary>Every load fails at once (no inventory), or succeeds at once.</summary>
    public bool? LoadsFail;
    /// <summary>Real time of each load request.</summary>
    public readonly List<double> LoadTimes = new();

    public string Name => "Scripted";
    public void Init(string appKey, string adUnit) => Calls.Add($"Init {adUnit}");
    public void ValidateIntegration() => Calls.Add("Validate");
    public void ShouldTrackNetworkState(bool on) => Calls.Add("Track");
    public void SetConsent(bool consent) => Calls.Add($"Consent {consent}");
    public void LoadInterstitial()
    {
        Calls.Add("Load");
        // Unscaled time goes on while the time scale is 0. The stamp is taken before the answer is
        // raised, so the gaps measure request to request.
        LoadTimes.Add(Veltrano.Engine.Time.UnscaledTimeAsDouble);
        // With LoadsFail left at null neither branch runs, and the load is neither filled nor
        // refused.
        if (LoadsFail == true) InterstitialLoadFailed?.Invoke("no fill");
        else if (LoadsFail == false) InterstitialReady?.Invoke();
    }
    public void ShowInterstitial()
    {
        Calls.Add("Show");
        // Closes without raising the opened event first; a test that needs an opened ad leaves
        // OnShow at null and calls RaiseOpened.
        if (OnShow == "closed") InterstitialClosed?.Invoke();
        else if (OnShow == "failed") InterstitialShowFailed?.Invoke("none");
    }
    public void ShowRewardedVideo()
    {
        Calls.Add("ShowRewarded");
        if (OnRewarded == "rewarded") Rewarded?.Invoke("placement");
        else if (OnRewarded == "failed") RewardedShowFailed?.Invoke("none");
    }
    public bool IsRewardedVideoAvailable() => true;
    public void LoadBanner(BannerPosition position) => Calls.Add($"LoadBanner {position}");
    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");

    /// <summary>
    /// C# lets only the declaring class raise an event, so tests go through these methods. The
    /// null-conditional call makes raising without a subscriber harmless.
    /// </summary>
    public void RaiseClosed() => InterstitialClosed?.Invoke();
    public void RaiseOpened() => InterstitialOpened?.Invoke();
    public void RaiseRewarded() => Rewarded?.Invoke("placement");
    public void RaiseRewardedFailed() => RewardedShowFailed?.Invoke("none");
    public void RaiseRewardedOpened() => RewardedOpened?.Invoke();
    public void RaiseLoadFailed() => InterstitialLoadFailed?.Invoke("none");

#pragma warning disable CS0067
    /// <summary>
    /// The interface asks for the full set of events, but several are not raised here, hence the
    /// suppressed warning about unused events.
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
