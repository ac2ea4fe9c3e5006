/*
 * Checks when AdsHeader and MediationAdsProvider start, hold back, answer and time out ads. Except
 * for one test that plays a whole TestGame, the tests build a Fixture, usually call Init with a
 * key, a video switch, a banner switch, a level threshold and a minimum interval in seconds, and
 * then read the callbacks and the calls recorded by ScriptedNetwork. Two clocks run apart: the
 * FakeTimeProvider measures the interval between interstitials, while Rt.Step drives time-outs and
 * load retries. Moving one leaves the other where it was.
 */
using Microsoft.Extensions.Time.Testing;
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// Joins the header and the provider to one scripted network, so a request made on Ads ends up
    /// in Net.Calls and an event raised on Net comes back as a callback. Dispose closes the log
    /// before the runtime.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineRuntime Rt = new();
        public readonly LogLines Log = new();
        public readonly ScriptedNetwork Net = new();
        public readonly MediationAdsProvider Provider;
        public readonly AdsHeader Ads;
        public readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));

        public Fixture(RuntimePlatform platform = RuntimePlatform.Android)
        {
            // Field initialisers run before this body, so the runtime already exists here. The
            // platform has to be in place before a test calls Init, because whether ads get
            // enabled depends on it.
            Application.Platform = platform;
            Provider = new MediationAdsProvider(Net);
            Ads = new AdsHeader(null, Provider, Net, Clock);
        }

        /// <summary>
        /// Returns the answer only if it arrives during the call, as it does when the network is
        /// scripted to close or fail at once. A null means the request is still pending, so
        /// Assert.False and Assert.True both reject it.
        /// </summary>
        public bool? Show(int level)
        {
            bool? result = null;
            Ads.Show(level, ok => result = ok);
            return result;
        }

        public void Dispose() { Log.Dispose(); Rt.Dispose(); }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "1a2b3c4d", true, true)]
    [InlineData(RuntimePlatform.IPhone, "1a2b3c4d", true, true)]
    [InlineData(RuntimePlatform.Linux, "1a2b3c4d", false, false)]   // ads exist only on phones
    [InlineData(RuntimePlatform.Android, "", true, false)]          // no key: the provider refuses
    public void Initialisation_switches_ads_on_only_on_phones_with_a_key(RuntimePlatform platform, string key, bool enabled, bool inited)
    {
        using var f = new Fixture(platform);
        f.Ads.Init(key, true, false, 4, 120);
        Assert.Equal((enabled, inited), (f.Ads.IsEnabled, f.Ads.IsInited));
        // The order counts: both ad units are initialised before the integration check, and the
        // first interstitial is requested last. Without a successful initialisation the network
        // must not be touched.
        Assert.Equal(inited ? new[] { "Init interstitial", "Init rewardedvideo", "Validate", "Track", "Load" } : Array.Empty<string>(), f.Net.Calls);
    }

    [Fact]
    public void With_everything_off_interstitials_fail_at_once_and_rewards_are_granted()
    {
        using var f = new Fixture();
        // Both switches are off here, and the two kinds of request then end differently: an
        // interstitial reports false, but a reward is paid without a video, so the player loses
        // nothing.
        f.Ads.Init("", false, false, 0, 0);
        Assert.False(f.Ads.IsEnabled);
        Assert.False(f.Show(9));
        var rewarded = false;
        f.Ads.ShowRewarded(() => rewarded = true, () => { });
        Assert.True(rewarded);
        Assert.Empty(f.Net.Calls);
    }

    /// <summary>
    /// Both comparisons are strict. With threshold 4 and minimum 120, level 5 after 121 s is shown,
    /// while level 4 after 1000 s and level 5 after exactly 120 s are not.
    /// </summary>
    [Theory]
    [InlineData(4, 1000, false)]   // 4 is not greater than 4
    [InlineData(5, 1000, true)]
    [InlineData(5, 120, false)]    // the interval must be exceeded
    [InlineData(5, 121, true)]
    public void An_interstitial_needs_a_level_past_the_threshold_and_an_interval_past_the_minimum(int level, int secondsSinceLast, bool shown)
    {
        using var f = new Fixture();
        f.Ads.Init("1a2b3c4d", true, false, 4, 120);
        Assert.True(f.Show(6));            // the first of the run is never held back
        f.Clock.Advance(TimeSpan.FromSeconds(secondsSinceLast));
        // Drops the "Show" recorded for the first interstitial, which would otherwise satisfy the
        // Contains check below.
        f.Net.Calls.Clear();
        Assert.Equal(shown, f.Show(level));
        Assert.Equal(shown, f.Net.Calls.Contains("Show"));
    }

    /// <summary>
    /// The clock stands still throughout. The retry at level 5 passes because the failure left no
    /// show time behind; the request at level 6 is refused because the retry was shown zero seconds
    /// ago.
    /// </summary>
    [Fact]
    public void A_failed_show_does_not_reset_the_interval()
    {
        using var f = new Fixture();
        f.Ads.Init("1a2b3c4d", true, false, 4, 120);
        f.Net.OnShow = "failed";
        Assert.False(f.Show(5));
        f.Net.OnShow = "closed";
        Assert.True(f.Show(5));
        Assert.False(f.Show(6));
    }

    [Fact]
    public void A_newer_request_answers_the_pending_one_with_false_and_each_is_answered_once()
    {
        using var f = new Fixture();
        f.Ads.Init("1a2b3c4d", true, false, 0, 0);
        f.Ads.Show_each_level = true;
        // With no scripted answer the first request stays pending until the second one replaces
        // it. The close event then belongs to the second request, and the two events after it find
        // nothing left to answer.
        f.Net.OnShow = null;
        var answers = new List<string>();
        f.Ads.Show(1, ok => answers.Add($"first {ok}"));
        f.Ads.Show(2, ok => answers.Add($"second {ok}"));
        f.Net.RaiseClosed();
        f.Net.RaiseLoadFailed();
        f.Net.RaiseClosed();
        Assert.Equal(new[] { "first False", "second True" }, answers);
    }

    /// <summary>
    /// The time-out is 30 s from the request, and opening the ad starts another 30 s. An ad opened
    /// at second 20 is therefore still waiting at 49 and answered at 50.
    /// </summary>
    [Theory]
    [InlineData(false, 29, 30)]   // never answered: false once the 30 s are up
    [InlineData(true, 49, 50)]    // opened at 20 s: the player has 30 s more to close it
    public void A_show_the_network_never_ends_completes_false_once_after_the_time_out(bool openedAt20, int stillWaitingAt, int answeredBy)
    {
        using var f = new Fixture();
        f.Ads.Init("1a2b3c4d", true, false, 0, 0);
        f.Net.OnShow = null;
        var answers = new List<bool>();
        Time.TimeScale = 0;   // the in-game menu stops game time; the time-out runs on real time
        f.Ads.Show(5, answers.Add);
        for (var s = 1; s <= answeredBy; s++)
        {
            // The step comes before the opened event, so the event falls at exactly 20 s and the
            // later deadline at 50 s.
            f.Rt.Step(1f);
            if (s == 20 && openedAt20) f.Net.RaiseOpened();
            if (s == stillWaitingAt) Assert.Empty(answers);
        }
        Assert.Equal(new[] { false }, answers);
        f.Net.RaiseClosed();                 // the late answer changes nothing
        // Longer than one whole time-out, so a timer left running would add a second answer.
        f.Rt.Step(40f);
        Assert.Equal(new[] { false }, answers);
        // a timed-out show is not a shown one: the interval does not hold the next one back
        f.Net.OnShow = "closed";
        // The minimum interval is 0 and must be exceeded. Had the timed-out show been recorded,
        // the unmoved clock would give 0 elapsed seconds and refuse this request.
        Assert.True(f.Show(6));
    }

    /// <summary>
    /// Goes through four requests on one fixture, clearing the answers between them: a paid one, a
    /// silent one, one that is playing when a second tap comes, and one that is opened and then
    /// left without a reward or a close event.
    /// </summary>
    [Fact]
    public void Rewarded_callbacks_fire_at_most_once_and_a_silent_network_cancels_after_the_time_out()
    {
        using var f = new Fixture();
        f.Ads.Init("1a2b3c4d", true, false, 4, 120);
        f.Net.OnRewarded = null;
        var answers = new List<string>();
        f.Ads.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        f.Net.RaiseRewarded();
        f.Net.RaiseRewardedFailed();
        f.Net.RaiseRewarded();
        Assert.Equal(new[] { "reward" }, answers);

        answers.Clear();
        f.Ads.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        f.Rt.Step(29f);
        Assert.Empty(answers);
        // Brings the wait to 30.5 s, just over the 30 s limit.
        f.Rt.Step(1.5f);
        f.Net.RaiseRewarded();               // too late: pays nothing
        Assert.Equal(new[] { "cancel" }, answers);

        answers.Clear();
        f.Ads.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        f.Net.RaiseRewardedOpened();         // a video that plays is not timed out
        f.Ads.ShowRewarded(() => answers.Add("second reward"), () => answers.Add("second cancel")); // a quick second tap
        // 45 s would have cancelled an unopened request. The second tap was cancelled at once and
        // did not displace the first, so the reward goes to the first callbacks.
        f.Rt.Step(45f);
        f.Net.RaiseRewarded();
        Assert.Equal(new[] { "second cancel", "reward" }, answers);

        // a video the network never reports closed holds new requests back for five minutes at most
        answers.Clear();
        f.Ads.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        f.Net.RaiseRewardedOpened();
        f.Rt.Step(299f);
        f.Ads.ShowRewarded(() => answers.Add("held"), () => answers.Add("held back"));
        // At 299 s the request is still held back; 2 s more pass the 300 s limit. The next request
        // then takes over, and the callbacks of the abandoned video are not called at all.
        f.Rt.Step(2f);
        f.Ads.ShowRewarded(() => answers.Add("next reward"), () => answers.Add("next cancel"));
        f.Net.RaiseRewarded();
        Assert.Equal(new[] { "held back", "next reward" }, answers);
    }

    /// <summary>
    /// Failed loads are retried after 1, 2, 4, 8, 16 and 32 s, and from there the gap stays at 32
    /// s.
    /// </summary>
    [Fact]
    public void A_failed_load_is_retried_later_each_time_and_a_fill_resets_the_spacing()
    {
        using var f = new Fixture();
        f.Net.LoadsFail = true;
        f.Ads.Init("1a2b3c4d", true, false, 4, 120);
        // 130 s of steps. Seven gaps add up to 1+2+4+8+16+32+32 = 95 s, so the eight load times
        // needed are there.
        for (var i = 0; i < 1300; i++) f.Rt.Step(0.1f);
        var gaps = f.Net.LoadTimes.Zip(f.Net.LoadTimes.Skip(1), (a, b) => Math.Round(b - a, 1)).ToArray();
        Assert.Equal(new[] { 1.0, 2.0, 4.0, 8.0, 16.0, 32.0, 32.0 }, gaps.Take(7));

        f.Net.LoadsFail = false;
        // 33 s is more than the longest gap of 32 s, so one retry must fall inside this stretch
        // and succeed.
        for (var i = 0; i < 330; i++) f.Rt.Step(0.1f);   // the next retry fills
        f.Net.LoadsFail = true;
        var before = f.Net.LoadTimes.Count;
        f.Provider.Preload();
        // 1.5 s covers the retry at 1 s but not the one due 2 s later, which gives the count of
        // two: the preload itself and one retry.
        for (var i = 0; i < 15; i++) f.Rt.Step(0.1f);
        Assert.Equal(before + 2, f.Net.LoadTimes.Count);  // the first retry comes after 1 s again
        Assert.Equal(1.0, Math.Round(f.Net.LoadTimes[^1] - f.Net.LoadTimes[^2], 1));
    }

    /// <summary>
    /// Before a position is named, a reload uses BOTTOM. It destroys the old banner before loading,
    /// whereas ShowBanner goes straight to loading at the position it is given.
    /// </summary>
    [Fact]
    public void The_banner_is_hidden_and_reloaded_at_the_remembered_position_only_when_enabled()
    {
        using var f = new Fixture();
        f.Ads.Init("1a2b3c4d", false, true, 4, 120);
        f.Net.Calls.Clear();
        f.Ads.HideBanner();
        f.Ads.ReloadBanner();
        f.Ads.ShowBanner(BannerPosition.TOP);
        Assert.Equal(new[] { "HideBanner", "DestroyBanner", "LoadBanner BOTTOM", "DisplayBanner", "LoadBanner TOP", "DisplayBanner" }, f.Net.Calls);

        using var off = new Fixture();
        off.Ads.Init("1a2b3c4d", true, false, 4, 120);
        off.Net.Calls.Clear();
        off.Ads.HideBanner();
        off.Ads.ReloadBanner();
        Assert.Empty(off.Net.Calls);
    }

    /// <summary>
    /// Calls the provider directly, without AdsHeader and without Init. The warning is compared as
    /// a whole string, so a change to its wording has to be made here too.
    /// </summary>
    [Fact]
    public void Requests_before_a_successful_initialisation_warn_and_fail()
    {
        using var f = new Fixture();
        f.Provider.Show(3, ok => Assert.False(ok));
        var cancelled = false;
        f.Provider.ShowRewarded(() => { }, () => cancelled = true);
        Assert.True(cancelled);
        Assert.Equal(2, f.Log.Of(LogKind.Warning).Count(w => w == "Перед использованием рекламы, необходимо сначала ее инициализировать Init()"));
        Assert.Throws<NotSupportedException>(() => f.Provider.ShowBanner());
    }

    [Fact]
    public void Moving_on_to_level_5_on_a_phone_shows_an_interstitial_behind_the_overlay_and_reloads_the_banner()
    {
        var config = TestGame.Quiet(c => { c.ADS_APP_KEY = "1a2b3c4d"; c.ADS_ENABLE_BANNER = true; });
        using var g = new TestGame(config, levelScenes: 6);
        // Set after the game is built but before it starts, since starting is what initialises the
        // ads.
        Application.Platform = RuntimePlatform.Android;
        g.Started();
        var net = (OfflineAdNetwork)((MediationAdsProvider)g.Game.AdsProvider).Sdk;
        Assert.True(g.Game.ADS.IsInited);
        var done = false;
        g.Game.Levels.Load(4, () => done = true);
        g.RunUntil(() => done);
        net.Calls.Clear();
        done = false;
        g.Game.Levels.LoadNext(() => done = true);
        g.RunUntil(() => done);
        // the failed ad is used up, so the next one is asked for at once
        Assert.Equal(new[] { "HideBanner", "ShowInterstitial", "DestroyBanner", "LoadBanner BOTTOM", "DisplayBanner", "LoadInterstitial" }.Order(), net.Calls.Order());
        // The comparison above sorts both sides and so ignores order. This line pins the one
        // position that matters: the banner goes away before the interstitial comes up.
        Assert.Equal("HideBanner", net.Calls[0]);
        // the network of this build has no inventory: the show failed and the level flow went on
        Assert.False(g.Game.Levels.IsLoading);
        Assert.Equal(5, g.Game.Levels.CurrentNumber);
    }

    /// <summary>
    /// The scripted network answers inside the call, so the answers are complete when ShowRewarded
    /// returns. In the last case the network would pay, but with video switched off the request is
    /// cancelled instead.
    /// </summary>
    [Theory]
    [InlineData(true, "rewarded", "success")]
    [InlineData(true, "failed", "cancel")]
    [InlineData(true, null, "")]          // closed without the reward: neither
    [InlineData(false, "rewarded", "cancel")]  // banners only: no video events to answer it
    public void A_rewarded_request_is_answered_by_the_latest_callbacks(bool video, string? outcome, string expected)
    {
        using var f = new Fixture();
        f.Ads.Init("1a2b3c4d", video, true, 4, 120);
        f.Net.OnRewarded = outcome;
        var answers = new List<string>();
        f.Ads.ShowRewarded(() => answers.Add("success"), () => answers.Add("cancel"));
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, answers);
    }
}
