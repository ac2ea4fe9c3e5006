using System.Text.RegularExpressions;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// How the simulated ad network behaves, for testing: kept in the configuration file beside the
/// game's own settings (members the game's record does not know, so it passes them by).
/// </summary>
[JsonRecord]
public sealed partial class SimulatedAdSettings
{
    /// <summary>Share of load requests that get an ad, 0..1 (spread evenly, not drawn at random).</summary>
    public float ADS_TEST_FILL_RATE = 1f;
    /// <summary>Share of shows of a loaded ad that fail, 0..1.</summary>
    public float ADS_TEST_SHOW_FAIL_RATE;
    /// <summary>The network never answers a show: what the provider's time-out is for.</summary>
    public bool ADS_TEST_SHOW_NEVER_ANSWERS;
    /// <summary>Frames between a request and the network's answer.</summary>
    public int ADS_TEST_LATENCY_FRAMES = 20;
    /// <summary>Length of the test rewarded video, in real seconds.</summary>
    public float ADS_TEST_VIDEO_SECONDS = 5f;

    internal float FillRate => Math.Clamp(ADS_TEST_FILL_RATE, 0f, 1f);
    internal float ShowFailRate => Math.Clamp(ADS_TEST_SHOW_FAIL_RATE, 0f, 1f);
    internal bool ShowNeverAnswers => ADS_TEST_SHOW_NEVER_ANSWERS;
    internal int LatencyFrames => Math.Clamp(ADS_TEST_LATENCY_FRAMES, 1, 600);
    internal float VideoSeconds => Math.Clamp(ADS_TEST_VIDEO_SECONDS, 0.5f, 60f);

    /// <summary>Each number out of its range is told in one warning and set to its default.</summary>
    internal void KeepInRange(string source)
    {
        var d = new SimulatedAdSettings();
        var range = new ConfigRange(source);
        ADS_TEST_FILL_RATE = range.Check(nameof(ADS_TEST_FILL_RATE), ADS_TEST_FILL_RATE, 0f, 1f, d.ADS_TEST_FILL_RATE);
        ADS_TEST_SHOW_FAIL_RATE = range.Check(nameof(ADS_TEST_SHOW_FAIL_RATE), ADS_TEST_SHOW_FAIL_RATE, 0f, 1f, d.ADS_TEST_SHOW_FAIL_RATE);
        ADS_TEST_LATENCY_FRAMES = range.Check(nameof(ADS_TEST_LATENCY_FRAMES), ADS_TEST_LATENCY_FRAMES, 1, 600, d.ADS_TEST_LATENCY_FRAMES);
        ADS_TEST_VIDEO_SECONDS = range.Check(nameof(ADS_TEST_VIDEO_SECONDS), ADS_TEST_VIDEO_SECONDS, 0.5f, 60f, d.ADS_TEST_VIDEO_SECONDS);
    }

    /// <summary>The settings in a configuration file; the defaults when it is missing or malformed.</summary>
    public static SimulatedAdSettings Load(string path)
    {
        var settings = new SimulatedAdSettings();
        try
        {
            if (File.Exists(path) && !JsonRecord.TryFromJsonOverwrite(File.ReadAllText(path), settings, out _))
                return new SimulatedAdSettings();
            settings.KeepInRange(Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The configuration file \"{Path.GetFileName(path)}\" could not be read ({e.Message}); the simulated ad network keeps its defaults.");
        }
        return settings;
    }
}

/// <summary>
/// An ad network that runs inside the game, for seeing and testing the whole ad flow without an
/// SDK: it initialises its ad units with an application key (8 lower-case hexadecimal digits, like
/// the real network's), loads and fills by its settings, shows a full-screen test interstitial, a
/// test rewarded video and a banner strip on its own canvas, and raises its events on the main
/// thread a few frames after each request, as a network would.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdNetworkSdk
{
    public const string ViewTemplate = "Quorvex/Prefabs/[TestAds]";
    public const string RewardPlacement = "DefaultRewardedVideo";

    private enum Load { None, Loading, Ready }

    private readonly SimulatedAdSettings _settings;
    private readonly HashSet<string> _units = new(StringComparer.Ordinal);
    private readonly List<(int due, Action action)> _queue = new();
    private SimulatedAdScreen? _screen;
    private int _frame;
    // one evenly spread fill pattern per ad unit
    private double _interstitialFill = 0.5, _rewardedFill = 0.5, _bannerFill = 0.5, _failCredit;

    private Load _interstitial;
    private Load _rewarded;
    private bool _bannerLoaded, _bannerWanted, _bannerLoading;
    private BannerPosition _bannerPosition = BannerPosition.BOTTOM;
    private bool _rewardedShowing;

    public SimulatedAdNetwork(SimulatedAdSettings? settings = null) => _settings = settings ?? new SimulatedAdSettings();

    [GeneratedRegex("^[0-9a-f]{8}$")]
    private static partial Regex KeyForm();

    public string Name => "Simulated";
    public bool Consent { get; private set; }
    public bool InterstitialVisible => _screen.IsAlive() && _screen.InterstitialShown;
    public bool RewardedVisible => _screen.IsAlive() && _screen.RewardedShown;
    public bool BannerVisible => _screen.IsAlive() && _screen.BannerShown;
    /// <summary>The canvas the test ads are drawn on (made at the first initialisation).</summary>
    public SimulatedAdScreen? Screen => _screen;
    public IReadOnlyCollection<string> Units => _units;

    private SimulatedAdSettings Settings => _settings;

    // ------------------------------------------------------------------ set-up

    public void Init(string appKey, string adUnit)
    {
        EnsureScreen();
        if (!KeyForm().IsMatch(appKey ?? ""))
        {
            // never the key itself: only what is wrong with it
            EngineLog.Warning($"Simulated ad network: the application key is refused (it must be 8 lower-case hexadecimal characters); the ad unit \"{adUnit}\" stays off.");
            return;
        }
        if (!_units.Add(adUnit)) return;
        if (adUnit == "rewardedvideo") LoadRewarded();
    }

    public void ValidateIntegration() =>
        EngineLog.Info("Simulated ad network: integration checked, ad units " + (_units.Count == 0 ? "none" : string.Join(", ", _units.Order(StringComparer.Ordinal))) + ".");

    public void ShouldTrackNetworkState(bool on) { }
    public void SetConsent(bool consent) => Consent = consent;

    private void EnsureScreen()
    {
        if (_screen.IsAlive()) return;
        var template = Resources.Load(ViewTemplate);
        GameObject go;
        if (template is null)
        {
            EngineLog.Error("Simulated ad network: the template \"" + ViewTemplate + "\" was not found; ads cannot be shown.");
            go = new GameObject("[TestAds]");
            go.AddComponent<SimulatedAdScreen>();
        }
        else
        {
            go = EngineObject.Instantiate(template);
            go.Name = "[TestAds]";
        }
        EngineObject.DontDestroyOnLoad(go);
        _screen = go.GetComponent<SimulatedAdScreen>()!;
        _screen.Attach(this);
    }

    // ------------------------------------------------------------------ the network's clock

    /// <summary>Runs once a frame (from the ads canvas): answers that are due go out now.</summary>
    internal void Tick()
    {
        _frame++;
        for (var i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].due > _frame) continue;
            var a = _queue[i].action;
            _queue.RemoveAt(i--);
            a();
        }
        // the network's latency is counted in frames
        if (_queue.Count > 0) Application.RequestFrame();
    }

    private void Later(Action action, int frames = -1)
    {
        _queue.Add((_frame + (frames < 0 ? Settings.LatencyFrames : Math.Max(1, frames)), action));
        if (EngineRuntime.Current is { } rt) rt.RequestFrame();
    }

    private const int ShowFrames = 3;

    /// <summary>Evenly spread outcomes: a rate of 0.25 gives one in four, in a fixed pattern.</summary>
    private static bool Draw(ref double credit, float rate)
    {
        credit += rate;
        if (credit < 1 - 1e-9) return false;
        credit -= 1;
        return true;
    }

    // ------------------------------------------------------------------ interstitial

    public void LoadInterstitial()
    {
        if (_interstitial == Load.Loading) return;
        if (!_units.Contains("interstitial"))
        {
            Later(() => InterstitialLoadFailed?.Invoke("the ad unit interstitial is not initialised"));
            return;
        }
        _interstitial = Load.Loading;
        Later(() =>
        {
            if (Draw(ref _interstitialFill, Settings.FillRate))
            {
                _interstitial = Load.Ready;
                InterstitialReady?.Invoke();
            }
            else
            {
                _interstitial = Load.None;
                InterstitialLoadFailed?.Invoke("no fill");
            }
        });
    }

    public void ShowInterstitial()
    {
        if (Settings.ShowNeverAnswers) return;
        if (_interstitial != Load.Ready || !_screen.IsAlive() || !_screen.HasViews)
        {
            Later(() => InterstitialShowFailed?.Invoke("no interstitial is loaded"), ShowFrames);
            return;
        }
        _interstitial = Load.None;
        if (Draw(ref _failCredit, Settings.ShowFailRate))
        {
            Later(() => InterstitialShowFailed?.Invoke("the ad could not be displayed"), ShowFrames);
            return;
        }
        Later(() =>
        {
            _screen!.ShowInterstitial(Consent);
            InterstitialOpened?.Invoke();
            InterstitialShowSucceeded?.Invoke();
        }, ShowFrames);
    }

    internal void OnInterstitialCloseClicked()
    {
        _screen?.HideInterstitial();
        Later(() => InterstitialClosed?.Invoke(), 1);
    }

    internal void OnInterstitialBodyClicked() => Later(() => InterstitialClicked?.Invoke(), 1);

    // ------------------------------------------------------------------ rewarded video

    private void LoadRewarded()
    {
        if (_rewarded != Load.None) return;
        _rewarded = Load.Loading;
        Later(() =>
        {
            var filled = Draw(ref _rewardedFill, Settings.FillRate);
            _rewarded = filled ? Load.Ready : Load.None;
            RewardedAvailabilityChanged?.Invoke(filled);
            // the network keeps trying by itself until a video is there
            if (!filled) Later(LoadRewarded, 10 * Settings.LatencyFrames);
        });
    }

    public bool IsRewardedVideoAvailable() => _rewarded == Load.Ready;

    public void ShowRewardedVideo()
    {
        if (Settings.ShowNeverAnswers) return;
        if (_rewarded != Load.Ready || _rewardedShowing || !_screen.IsAlive() || !_screen.HasViews)
        {
            Later(() => RewardedShowFailed?.Invoke("no rewarded video is available"), ShowFrames);
            return;
        }
        _rewarded = Load.None;
        RewardedAvailabilityChanged?.Invoke(false);
        if (Draw(ref _failCredit, Settings.ShowFailRate))
        {
            Later(() => { RewardedShowFailed?.Invoke("the video could not be played"); LoadRewarded(); }, ShowFrames);
            return;
        }
        _rewardedShowing = true;
        Later(() =>
        {
            _screen!.ShowRewarded(Settings.VideoSeconds);
            RewardedOpened?.Invoke();
        }, ShowFrames);
    }

    internal void OnRewardedWatchClicked() => RewardedStarted?.Invoke();

    /// <summary>The video played to its end: the reward, then the dialog closes by itself.</summary>
    internal void OnRewardedVideoEnded()
    {
        RewardedEnded?.Invoke();
        Rewarded?.Invoke(RewardPlacement);
    }

    internal void OnRewardedClosed()
    {
        _screen?.HideRewarded();
        _rewardedShowing = false;
        Later(() => { RewardedClosed?.Invoke(); LoadRewarded(); }, 1);
    }

    // ------------------------------------------------------------------ banner

    public void LoadBanner(BannerPosition position)
    {
        _bannerPosition = position;
        if (!_units.Contains("banner") || _bannerLoading) return;
        _bannerLoading = true;
        Later(() =>
        {
            _bannerLoading = false;
            _bannerLoaded = Draw(ref _bannerFill, Settings.FillRate);
            if (!_bannerLoaded) EngineLog.Info("Simulated ad network: no banner to fill the slot.");
            RefreshBanner();
        });
    }

    public void DisplayBanner() { _bannerWanted = true; RefreshBanner(); }
    public void HideBanner() { _bannerWanted = false; RefreshBanner(); }

    public void DestroyBanner()
    {
        _bannerLoaded = false;
        RefreshBanner();
    }

    private void RefreshBanner()
    {
        if (!_screen.IsAlive()) return;
        if (_bannerLoaded && _bannerWanted) _screen.ShowBanner(_bannerPosition, Consent);
        else _screen.HideBanner();
    }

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
}
