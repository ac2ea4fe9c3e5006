/*
 * Runs the ad flow against SimulatedAdNetwork, which answers after a set number of frames and puts
 * up a screen whose buttons the tests click. Game installs the network in a TestGame before it
 * starts; the tests then make requests through the game's ADS object or its level flow, step
 * frames until the ad appears and press its buttons. One test drives the network alone, to count
 * fills and failures. Because answers take frames, a test must step past the latency before it
 * expects a load, a banner or an answer from the network.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Services;

public class SimulatedAdNetworkTests
{
    private const string Key = "1a2b3c4d";

    /// <summary>A game on a phone platform over the simulated network.</summary>
    private static (TestGame g, SimulatedAdNetwork net) Game(SimulatedAdSettings? settings = null, string key = Key, int levels = 6)
    {
        var g = new TestGame(TestGame.Quiet(c => { c.ADS_APP_KEY = key; c.ADS_ENABLE_BANNER = true; }), levelScenes: levels);
        // The platform and the network must both be set before the caller starts the game, since
        // that is when ads are initialised.
        Application.Platform = RuntimePlatform.Android;
        var net = new SimulatedAdNetwork(settings ?? new SimulatedAdSettings { ADS_TEST_LATENCY_FRAMES = 5 });
        GameServices.Of(g.Rt).AdNetwork = net;
        return (g, net);
    }

    private static void Click(Button? b) => StartupTests.Click(b!);

    /// <summary>
    /// Goes from level 4 to level 5 with an interstitial in between. The level number already reads
    /// 5 while the ad is up, but the LoadNext callback waits for the ad to close.
    /// </summary>
    [Fact]
    public void Moving_on_past_the_threshold_shows_the_test_interstitial_and_closing_it_lets_the_level_flow_go_on()
    {
        var (g, net) = Game();
        using var _ = g;
        g.Started();
        var done = false;
        g.Game.Levels.Load(4, () => done = true);
        g.RunUntil(() => done);
        // Ten frames are twice the latency of 5, so the ad is ready before the level change asks
        // for it.
        g.Frames(10);                                   // the first interstitial has loaded
        done = false;
        g.Game.Levels.LoadNext(() => done = true);
        g.RunUntil(() => net.InterstitialVisible);
        Assert.Equal(5, g.Game.Levels.CurrentNumber);
        g.RunFor(3);
        Assert.False(done);                             // the flow waits behind the ad
        Assert.True(net.InterstitialVisible);
        Click(net.Screen!.interstitialClose);
        g.RunUntil(() => done);
        Assert.False(net.InterstitialVisible);
        Assert.True(net.BannerVisible);                 // reloaded once the new level runs
        Assert.Equal(0, g.Game.ADS.Last_show_sec);
    }

    [Fact]
    public void A_refused_key_leaves_the_units_off_and_requests_fail_without_the_key_in_the_log()
    {
        // The same characters as the accepted key, but in capitals, which is enough for a refusal.
        // The log check ignores case, so a lower-cased copy of the key would be caught as well.
        var (g, net) = Game(key: "1A2B3C4D");
        using var _ = g;
        g.Started();
        Assert.Empty(net.Units);
        Assert.Contains(g.Log.Of(LogKind.Warning), w => w.Contains("application key is refused", StringComparison.Ordinal));
        Assert.DoesNotContain(g.Log.Lines, l => l.text.Contains("1A2B3C4D", StringComparison.OrdinalIgnoreCase));
        // Starts at null, so Assert.False also shows that the request was answered at all.
        bool? shown = null;
        g.Game.ADS.Show(9, ok => shown = ok);
        g.Frames(10);
        Assert.False(shown);
        var answers = new List<string>();
        g.Game.ADS.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        g.Frames(10);
        Assert.Equal(new[] { "cancel" }, answers);
    }

    /// <summary>
    /// Uses a video of 2 s. The first request is closed before watching and calls neither callback;
    /// the second is watched and pays once.
    /// </summary>
    [Fact]
    public void The_rewarded_video_pays_only_when_watched_to_the_end()
    {
        var (g, net) = Game(new SimulatedAdSettings { ADS_TEST_LATENCY_FRAMES = 5, ADS_TEST_VIDEO_SECONDS = 2 });
        using var _ = g;
        g.Started();
        g.Frames(10);
        var answers = new List<string>();
        g.Game.ADS.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        g.RunUntil(() => net.RewardedVisible);
        Click(net.Screen!.rewardedClose);               // closed without watching: neither
        g.RunFor(1);
        Assert.Empty(answers);
        Assert.False(net.RewardedVisible);

        // The closed video is used up, so the test waits until another one is available.
        g.RunUntil(() => net.IsRewardedVideoAvailable());
        g.Game.ADS.ShowRewarded(() => answers.Add("reward"), () => answers.Add("cancel"));
        g.RunUntil(() => net.RewardedVisible);
        Click(net.Screen.rewardedWatch);
        Click(net.Screen.rewardedWatch);                // a second tap does not start it twice
        // 1.5 s is short of the 2 s video, so nothing may be paid yet. The next second brings the
        // total to 2.5 s and the reward with it.
        g.RunFor(1.5);
        Assert.Empty(answers);
        g.RunFor(1);
        Assert.Equal(new[] { "reward" }, answers);
        g.RunFor(1.5);
        Assert.False(net.RewardedVisible);              // closes by itself after the reward
    }

    /// <summary>
    /// Outcomes follow a fixed pattern, not chance, so whole sequences can be compared. A fill rate
    /// of 0.5 gives a fill and a failure in turn: eight loads, four of them filled and so four
    /// shows. A show failure rate of 0.25 makes the fourth and the eighth show fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "RRRRRRRR", "SSSSSSSS")]
    [InlineData(0.5f, 0f, "RFRFRFRF", "SSSS")]
    [InlineData(0f, 0f, "FFFFFFFF", "")]
    [InlineData(1f, 0.25f, "RRRRRRRR", "SSSFSSSF")]   // one show in four fails
    public void Fill_rate_and_show_failures_follow_the_settings(float fill, float showFail, string loads, string shows)
    {
        using var rt = new EngineRuntime();
        Content.Templates.Register();
        var net = new SimulatedAdNetwork(new SimulatedAdSettings { ADS_TEST_LATENCY_FRAMES = 2, ADS_TEST_FILL_RATE = fill, ADS_TEST_SHOW_FAIL_RATE = showFail });
        var log = "";
        net.InterstitialReady += () => log += "R";
        net.InterstitialLoadFailed += _ => log += "F";
        net.InterstitialOpened += () => log += "S";
        net.InterstitialShowFailed += _ => log += "X";
        net.Init(Key, "interstitial");
        string loadOutcomes = "", showOutcomes = "";
        for (var i = 0; i < loads.Length; i++)
        {
            log = "";
            net.LoadInterstitial();
            // Three steps cover the latency of two frames. Stepping too few would leave the log
            // empty and shift the outcome into the next part.
            for (var f = 0; f < 3; f++) rt.Step(0.02f);
            loadOutcomes += log;
            // Without a fill there is nothing to show, so the expected shows can be fewer than the
            // loads.
            if (log != "R") continue;
            log = "";
            net.ShowInterstitial();
            for (var f = 0; f < 5; f++) rt.Step(0.02f);
            // The failure event is logged as X, to keep it apart from a failed load, and turned
            // into F here. A question mark stands for no event or for more than one, and makes the
            // comparison fail.
            showOutcomes += log == "S" ? "S" : log == "X" ? "F" : "?";
            // Closes the ad so that the next round starts with an empty screen.
            if (net.InterstitialVisible) StartupTests.Click(net.Screen!.interstitialClose!);
            rt.Step(0.02f);
        }
        Assert.Equal(loads, loadOutcomes);
        Assert.Equal(shows, showOutcomes);
    }

    /// <summary>
    /// With a failure rate of 0.5 the shows succeed and fail in turn. The third can succeed only if
    /// a new ad was loaded after the second one failed, because each show needs an ad of its own.
    /// </summary>
    [Fact]
    public void After_a_failed_show_the_next_interstitial_is_loaded()
    {
        var (g, net) = Game(new SimulatedAdSettings { ADS_TEST_LATENCY_FRAMES = 2, ADS_TEST_SHOW_FAIL_RATE = 0.5f });
        using var _ = g;
        g.Started();
        g.Game.ADS.Show_each_level = true;
        var outcomes = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            // Five frames outlast the latency of 2, so the next ad has arrived.
            g.Frames(5);
            var before = outcomes.Count;
            g.Game.ADS.Show(10, outcomes.Add);
            // A failed show answers without putting anything on screen, while a successful one
            // waits for the click. Either ends the wait.
            g.RunUntil(() => outcomes.Count > before || net.InterstitialVisible);
            if (net.InterstitialVisible) Click(net.Screen!.interstitialCloseCorner);
            g.RunUntil(() => outcomes.Count > before);
        }
        Assert.Equal(new[] { true, false, true, false }, outcomes);
    }

    [Fact]
    public void A_network_that_never_answers_a_show_is_timed_out_and_the_level_flow_goes_on()
    {
        var (g, net) = Game(new SimulatedAdSettings { ADS_TEST_LATENCY_FRAMES = 5, ADS_TEST_SHOW_NEVER_ANSWERS = true });
        using var _ = g;
        // Larger steps get through the 30 s wait in fewer frames.
        g.StepSeconds = 0.1f;
        g.Started();
        var done = false;
        g.Game.Levels.Load(4, () => done = true);
        g.RunUntil(() => done);
        done = false;
        var started = g.Now;
        g.Game.Levels.LoadNext(() => done = true);
        // The limit has to lie above the 30 s time-out, or the wait would give up before the flow
        // goes on.
        g.RunUntil(() => done, maxSeconds: 40);
        // 30 s belong to the time-out; the other 2 s leave room for the level change itself.
        Assert.InRange(g.Now - started, 30, 32);
        Assert.Equal(5, g.Game.Levels.CurrentNumber);
        Assert.False(net.InterstitialVisible);
    }

    [Fact]
    public void The_banner_shows_once_filled_at_its_position_and_hides()
    {
        var (g, net) = Game();
        using var _ = g;
        g.Started();
        g.Game.ADS.ShowBanner(BannerPosition.TOP);
        Assert.False(net.BannerVisible);                // the network has not filled it yet
        // One frame more than the latency of 5.
        g.Frames(6);
        Assert.True(net.BannerVisible);
        // An anchor of 1 is the top edge. It is checked again after the reload, which names no
        // position and so must reuse TOP.
        Assert.Equal(1f, net.Screen!.bannerRoot!.AnchorMin.Y);
        g.Game.ADS.HideBanner();
        Assert.False(net.BannerVisible);
        g.Game.ADS.ReloadBanner();
        g.Frames(6);
        Assert.True(net.BannerVisible);
        Assert.Equal(1f, net.Screen.bannerRoot.AnchorMin.Y); // the remembered position
    }

    /// <summary>
    /// Two loaders read one file, and each must pass over the other's entries without logging
    /// anything. The show failure rate is missing from the file and comes out as its default of 0.
    /// </summary>
    [Fact]
    public void The_test_settings_sit_in_the_configuration_file_beside_the_games_own()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quorvex-config-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(path, """{ "ADS_APP_KEY": "", "ADS_SHOW_TIME_MIN_SEC": 90, "ADS_TEST_FILL_RATE": 0.25, "ADS_TEST_SHOW_NEVER_ANSWERS": true, "ADS_TEST_LATENCY_FRAMES": 3 }""");
            using var rt = new EngineRuntime();
            using var log = new LogLines();
            var settings = SimulatedAdSettings.Load(path);
            Assert.Equal((0.25f, true, 3, 0f), (settings.ADS_TEST_FILL_RATE, settings.ADS_TEST_SHOW_NEVER_ANSWERS, settings.ADS_TEST_LATENCY_FRAMES, settings.ADS_TEST_SHOW_FAIL_RATE));
            Assert.Equal(90, GameConfigSO.Load(path, _ => null).ADS_SHOW_TIME_MIN_SEC);   // the game's record passes them by
            Assert.Empty(log.Lines);
        }
        finally
        {
            // Runs when an assertion fails too, so no file stays behind in the temporary
            // directory.
            File.Delete(path);
        }
    }
}
