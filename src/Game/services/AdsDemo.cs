/*
 * Drives the ads manager by hand from three buttons and a status line. Update polls until the game
 * is initialised, then fills the header and unlocks the buttons once. After that each button
 * handler calls the game's ads manager and the callbacks write the outcome to the status text. The
 * level, the banner flag and the crystal total live in this panel alone, so pressing the buttons
 * changes no level or balance of the game.
 */
using System.Globalization;
using Veltrano.Engine;
using Veltrano.Tools.Audio;

namespace Veltrano.Quorvex;

/// <summary>
/// A developer's panel over the ads manager: asks for an interstitial as if moving on to the next
/// level (so the level threshold and the interval rule show), for a rewarded video, and shows or
/// hides the banner, and says what came back.
/// </summary>
public sealed class AdsDemoPanel : Behaviour
{
    public Text? header;
    public Text? status;
    public Button? interstitialButton;
    public Text? interstitialLabel;
    public Button? rewardedButton;
    public Button? bannerButton;
    public Text? bannerLabel;
    /// <summary>The level the demo stands on; the next request is for the level after it.</summary>
    public int level = 4;
    public int reward = 100;

    /// <summary>
    /// Makes the set-up in Update run once; it is not reset, so a later change in the ads state
    /// does not rewrite the header.
    /// </summary>
    private bool _ready;
    /// <summary>
    /// What the banner button last asked for, not whether a banner is on screen.
    /// </summary>
    private bool _banner;
    private int _crystals;
    private AudioController? _audio;

    private static GameManager? Game => GameManager.API;

    protected override void Awake()
    {
        interstitialButton?.OnClick.AddListener(OnButtonInterstitial);
        rewardedButton?.OnClick.AddListener(OnButtonRewarded);
        bannerButton?.OnClick.AddListener(OnButtonBanner);
        SetButtons(false);
        Say("Starting…");
    }

    /// <summary>
    /// The audio controller is created in Update, so it is still null if the panel goes before the
    /// game was ready.
    /// </summary>
    protected override void OnDestroy() => _audio?.Dispose();

    protected override void Update()
    {
        if (_ready || Game is not { IsInited: true } game) return;
        _ready = true;
        _audio = new AudioController();
        var ads = game.ADS;
        var platform = Application.Platform;
        if (header is not null)
        {
            header.Value = ads.IsEnabled
                ? $"{platform} · ads {(ads.IsInited ? "on" : "not initialised")} · network {game.AdsProvider.ProviderName}"
                : $"{platform} · ads are off on this platform (start with --platform android)";
        }
        SetButtons(true);
        Refresh();
        Say(ads.IsInited || !ads.IsEnabled ? "Ready. Each button asks the ads manager, as the game does." : "The ad network refused to start: see the log.");
    }

    private void SetButtons(bool on)
    {
        foreach (var b in new[] { interstitialButton, rewardedButton, bannerButton })
            if (b is not null) b.Interactable = on;
    }

    private void Refresh()
    {
        if (interstitialLabel is not null) interstitialLabel.Value = $"Next level ({level + 1}): interstitial";
        if (bannerLabel is not null) bannerLabel.Value = _banner ? "Hide the banner" : "Show the banner";
    }

    private void Say(string text)
    {
        if (status is not null) status.Value = text;
    }

    public void OnButtonInterstitial()
    {
        if (Game is not { IsInited: true } game) return;
        var ads = game.ADS;
        // The level advances even when the interstitial is refused, so repeated presses climb past
        // the threshold. From the default 4 the first press asks for level 5, which passes a start
        // level of 4 because 5 > 4.
        var next = ++level;
        // what the rule says before asking, so a refusal can be told apart from an empty network
        var why = !ads.IsEnabled ? "ads are off on this platform"
            : next <= ads.config.show_video_start_level ? $"level {next} is not past level {ads.config.show_video_start_level}"
            : !ads.Show_each_level && ads.Last_show_sec <= ads.config.show_time_min_sec
                ? $"only {ads.Last_show_sec} s since the last one; more than {ads.config.show_time_min_sec} s are needed"
            : "the network had none to show";
        // Written before Show, because a refusal calls back at once, inside Show; the other way
        // round this line would overwrite the outcome.
        Say($"Moving on to level {next}: asking for an interstitial…");
        Refresh();
        ads.Show(next, ok => Say(ok ? $"Level {next}: the interstitial was shown and closed." : $"Level {next}: no interstitial ({why})."));
    }

    public void OnButtonRewarded()
    {
        if (Game is not { IsInited: true } game) return;
        Say("Asking for a rewarded video…");
        // With ads disabled the manager calls the success callback directly, so the reward is
        // counted and the chime played without a video.
        game.ADS.ShowRewarded(
            () =>
            {
                _crystals += reward;
                Say($"Reward granted: +{reward.ToString(CultureInfo.InvariantCulture)} crystals ({_crystals.ToString(CultureInfo.InvariantCulture)} in all).");
                _audio?.PlayAudioClip2D(Content.GameSounds.Chime);
            },
            () => Say("No rewarded video could be shown: no reward."));
    }

    public void OnButtonBanner()
    {
        if (Game is not { IsInited: true } game) return;
        // Flipped before the manager is asked and whatever it does, so the button label alternates
        // even where banners are off; the status line tells that case apart.
        _banner = !_banner;
        if (_banner) game.ADS.ShowBanner(BannerPosition.BOTTOM);
        else game.ADS.HideBanner();
        Refresh();
        Say(!game.ADS.IsEnabled || !game.ADS.config.enable_banner
            ? "Banners are off here."
            : _banner ? "Banner asked for: it shows once the network has filled it." : "Banner hidden.");
    }
}
