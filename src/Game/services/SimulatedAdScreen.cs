/*
 * Draws the simulated network's ads and passes the player's actions back to it. The network
 * attaches itself and calls the show and hide methods; a click or the back key only reports to the
 * network, which then hides the full-screen view. Update drives everything timed: first the
 * network's queue, then the back key, the cards' pop, the video and the pause before it closes. A
 * rewarded showing goes from waiting to playing to earned, and can be closed early without a
 * reward.
 */
using System.Globalization;
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The simulated ad network's canvas: the full-screen test interstitial, the test rewarded video
/// and the banner strip. It also gives the network its frame clock. The views are authored in the
/// template; without them nothing can be shown and shows fail.
/// </summary>
public sealed class SimulatedAdScreen : Behaviour
{
    public GameObject? interstitialRoot;
    public RectTransform? interstitialCard;
    public Button? interstitialClose;
    public Button? interstitialCloseCorner;
    public Button? interstitialBody;
    public Text? interstitialNote;

    public GameObject? rewardedRoot;
    public RectTransform? rewardedCard;
    public Button? rewardedWatch;
    public Button? rewardedClose;
    public Image? rewardedProgress;
    public Text? rewardedStatus;

    public RectTransform? bannerRoot;
    public Text? bannerNote;

    /// <summary>Height of the banner strip in canvas units.</summary>
    public float bannerHeight = 150f;

    /// <summary>
    /// Null until Attach is called; until then clicks and frames report to nobody.
    /// </summary>
    private SimulatedAdNetwork? _network;
    private bool _wired;
    private float _videoSeconds, _played;
    /// <summary>
    /// At most one is true: playing gives way to earned when the video ends, and ShowRewarded
    /// clears both.
    /// </summary>
    private bool _playing, _earned;
    /// <summary>
    /// Seconds until the finished video closes by itself; negative means no close is pending.
    /// </summary>
    private float _closeIn = -1;
    /// <summary>
    /// Progress of each card's pop from 0 to 1; negative means it is not moving.
    /// </summary>
    private float _popInterstitial = -1, _popRewarded = -1;

    /// <summary>
    /// The network checks this before showing a full-screen ad and reports a failed show when a
    /// root is missing.
    /// </summary>
    public bool HasViews => interstitialRoot is not null && rewardedRoot is not null && bannerRoot is not null;
    public bool InterstitialShown => interstitialRoot.IsAlive() && interstitialRoot.ActiveSelf;
    public bool RewardedShown => rewardedRoot.IsAlive() && rewardedRoot.ActiveSelf;
    public bool BannerShown => bannerRoot.IsAlive() && bannerRoot.GameObject.ActiveSelf;
    public bool VideoPlaying => _playing;

    internal void Attach(SimulatedAdNetwork network) => _network = network;

    protected override void Awake()
    {
        // A second run would add every listener twice, and one click would then be reported twice.
        if (_wired) return;
        _wired = true;
        interstitialClose?.OnClick.AddListener(CloseInterstitial);
        interstitialCloseCorner?.OnClick.AddListener(CloseInterstitial);
        interstitialBody?.OnClick.AddListener(() => { if (InterstitialShown) _network?.OnInterstitialBodyClicked(); });
        rewardedWatch?.OnClick.AddListener(Watch);
        // While the automatic close is pending the button does nothing, or the countdown would
        // report a second close.
        rewardedClose?.OnClick.AddListener(() => { if (RewardedShown && _closeIn < 0) CloseRewarded(); });
        interstitialRoot?.SetActive(false);
        rewardedRoot?.SetActive(false);
        bannerRoot?.GameObject.SetActive(false);
    }

    private void CloseInterstitial()
    {
        // The network hides the view during this call, so a second click finds it hidden and is
        // not reported.
        if (InterstitialShown) _network?.OnInterstitialCloseClicked();
    }

    private static string Personalised(bool consent) => consent ? "personalised" : "not personalised";

    internal void ShowInterstitial(bool consent)
    {
        if (interstitialNote is not null) interstitialNote.Value = "ad unit interstitial · " + Personalised(consent);
        interstitialRoot?.SetActive(true);
        interstitialRoot?.Transform.SetAsLastSibling();
        // as a phone's ad does, the view takes the back key from the screens under it
        BackKey.Hold(this);
        _popInterstitial = 0;
        // Sets the starting size now, so the card is not drawn at full size before the first
        // Animate step.
        Pop(interstitialCard, 0);
    }

    internal void HideInterstitial()
    {
        interstitialRoot?.SetActive(false);
        LetGoOfTheBackKey();
    }

    internal void ShowRewarded(float videoSeconds)
    {
        // The same view serves each showing, so all state of the previous one is reset; a leftover
        // _earned would make Watch refuse to start.
        _videoSeconds = videoSeconds;
        _played = 0;
        _playing = false;
        _earned = false;
        _closeIn = -1;
        if (rewardedProgress is not null) rewardedProgress.FillAmount = 0;
        if (rewardedWatch is not null) rewardedWatch.Interactable = true;
        if (rewardedStatus is not null)
            rewardedStatus.Value = $"Watch the {videoSeconds.ToString("0", CultureInfo.InvariantCulture)} s video to the end to earn the reward.";
        rewardedRoot?.SetActive(true);
        rewardedRoot?.Transform.SetAsLastSibling();
        BackKey.Hold(this);
        _popRewarded = 0;
        Pop(rewardedCard, 0);
    }

    internal void HideRewarded()
    {
        _playing = false;
        rewardedRoot?.SetActive(false);
        LetGoOfTheBackKey();
    }

    private void LetGoOfTheBackKey()
    {
        // Both views share one hold on the key, so it is released only when neither is shown.
        // Callers must deactivate their view first, as this reads the active state.
        if (!InterstitialShown && !RewardedShown) BackKey.Release(this);
    }

    protected override void OnDestroy() => BackKey.Release(this);

    internal void ShowBanner(BannerPosition position, bool consent)
    {
        if (bannerRoot is null) return;
        var top = position == BannerPosition.TOP;
        // Both anchors and the pivot sit on the chosen edge, so the strip spans the full width and
        // extends inward from it: at the bottom with height 150 it covers 0 to 150.
        bannerRoot.AnchorMin = new Vector2(0, top ? 1 : 0);
        bannerRoot.AnchorMax = new Vector2(1, top ? 1 : 0);
        bannerRoot.Pivot = new Vector2(0.5f, top ? 1 : 0);
        bannerRoot.SizeDelta = new Vector2(0, bannerHeight);
        bannerRoot.AnchoredPosition = Vector2.Zero;
        if (bannerNote is not null) bannerNote.Value = "Test banner · simulated ad network · " + Personalised(consent);
        bannerRoot.GameObject.SetActive(true);
    }

    internal void HideBanner() => bannerRoot?.GameObject.SetActive(false);

    private void Watch()
    {
        // Once started or earned, the video cannot be started again in the same showing, so one
        // showing gives at most one reward.
        if (!RewardedShown || _playing || _earned) return;
        _playing = true;
        if (rewardedWatch is not null) rewardedWatch.Interactable = false;
        _network?.OnRewardedWatchClicked();
    }

    private void CloseRewarded()
    {
        _playing = false;
        _network?.OnRewardedClosed();
    }

    protected override void Update()
    {
        // Runs first, so a view opened by an answer due now already takes part in the rest of this
        // frame.
        _network?.Tick();
        // the back key closes the view on top, as its close button does
        if (BackKey.TakeHeld(this))
        {
            // The interstitial goes first if both are shown; a rewarded view already closing by
            // itself ignores the key.
            if (InterstitialShown) CloseInterstitial();
            else if (RewardedShown && _closeIn < 0) CloseRewarded();
        }
        // Unscaled time keeps the video and the pop running when the game's time scale is zero.
        var dt = Time.UnscaledDeltaTime;
        Animate(ref _popInterstitial, interstitialCard, dt);
        Animate(ref _popRewarded, rewardedCard, dt);
        if (_playing)
        {
            _played += dt;
            var left = MathF.Max(0, _videoSeconds - _played);
            // A length of zero shows a full bar instead of dividing by zero.
            if (rewardedProgress is not null) rewardedProgress.FillAmount = _videoSeconds > 0 ? _played / _videoSeconds : 1;
            // Rounded up, so 4.2 seconds left reads "5 s" and the count reaches 0 only at the end.
            if (rewardedStatus is not null)
                rewardedStatus.Value = $"Playing the test video… {MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture)} s";
            if (left <= 0)
            {
                _playing = false;
                _earned = true;
                if (rewardedStatus is not null) rewardedStatus.Value = "Reward earned!";
                // The reward is raised while the dialog is still open, so it reaches the listeners
                // before the closed event, which CloseRewarded triggers after the pause.
                _network?.OnRewardedVideoEnded();
                _closeIn = 0.9f;
            }
        }
        // The countdown starts in the frame that ends the video. Falling below zero both triggers
        // the close and stops the countdown, so it fires once.
        if (_closeIn >= 0)
        {
            _closeIn -= dt;
            if (_closeIn < 0) CloseRewarded();
        }
        // the video, the pause before closing and the cards' pop run on frames: a window that
        // waits while nothing moves must keep stepping them
        if (_playing || _closeIn >= 0 || _popInterstitial >= 0 || _popRewarded >= 0) Application.RequestFrame();
    }

    // a card grows into place over a fifth of a second
    private static void Animate(ref float t, RectTransform? card, float dt)
    {
        if (t < 0) return;
        // A frame of 0.05 s adds 0.25, so the pop takes four such frames; the cap makes the last
        // step land exactly on 1.
        t = MathF.Min(1, t + dt / 0.2f);
        Pop(card, t);
        // Back to the resting value, so Update stops asking for frames on account of this card.
        if (t >= 1) t = -1;
    }

    private static void Pop(RectTransform? card, float t)
    {
        if (card is null) return;
        // Fast at first, then slowing: t = 0 gives scale 0.92, t = 0.5 gives e = 0.875 and scale
        // 0.99, t = 1 gives full size.
        var e = 1 - MathF.Pow(1 - t, 3);
        card.LocalScale = new Vector3(0.92f + 0.08f * e, 0.92f + 0.08f * e, 1);
    }
}
