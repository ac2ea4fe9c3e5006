/*
 * Pins down how the game's settings are built: the defaults of GameConfigSO, the reading of JSON
 * text or a file, the replacement of unusable values, and the keys taken from environment
 * variables. Most tests create an EngineRuntime, then a LogLines that captures what is logged, and
 * only then load or parse, so that warnings can be checked as well as values. Load takes a path
 * and a lookup for environment variables, while Parse takes the text and the name to use in
 * warnings. Fields are often reached by name through reflection, so renaming one breaks these
 * tests at run time and not at compile time.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class ConfigurationTests
{
    /// <summary>
    /// Pairs each field name with its default. The values are boxed and compared with the field's
    /// own value, so the type has to match too: an int default needs an int here. A new setting has
    /// to be entered both here and in the ordered list of names further down.
    /// </summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { "GAMEPLAY_CLEAR_SCORE_ON_START_LEVEL", true },
        { "POLICY_ENABLED", true },
        { "POLICY_AGE_MIN", 16 },
        { "LEVEL_WAIT_AFTER_LOADING", 50 },
        { "LEVEL_USE_ONE_SCENE_FOR_ALL", false },
        { "LEVEL_ONE_SCENE_LEVELS_COUNT", 0 },
        { "LOG_SHOW_DEBUG", false },
        { "LOG_SHOW_WARNING", true },
        { "LOG_SHOW_ERROR", true },
        { "LOG_SHOW_INFO", false },
        { "HARD_TARGET_FRAMERATE", 60 },
        { "DATA_SAVE_PREFIX", "Veltrano" },
        { "DATA_SAVE_SUFFIX", "Dunmarra" },
        { "ANALYTICS_APP_KEY", "" },
        { "ANALYTICS_LOCATION_TRACKING", false },
        { "ANALYTICS_LOGS", false },
        { "ANALYTICS_EXCEPTIONS_REPORTING", true },
        { "ADS_APP_KEY", "" },
        { "ADS_ENABLE_VIDEO", true },
        { "ADS_ENABLE_BANNER", false },
        { "ADS_START_VIDEO_FROM_LEVEL", 4 },
        { "ADS_SHOW_TIME_MIN_SEC", 120 },
        { "MARKET_URL_ANDROID", "" },
        { "MARKET_URL_IOS", "" },
        { "MARKET_URL_WEB", "" },
        { "UI_LAYOUT_CLASSIC", false },
        {
            "POLICY_GDRP_TEXT_EN",
            "I hereby consent to {company} processing of my personal data to personalize and improve the game and serving targeted advertisements in the game through advertising networks and their partners based on my personal preferences."
        },
        {
            "POLICY_CCOPA_TEXT_EN",
            "By checking ON the box above, I accept that I`ve read and agreed with Privacy Policy and I accept that my age is older than {age}. I understand that I can always withdraw my consent at any time from within Settings in the game."
        },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_holder_without_an_authored_record_has_the_table_defaults(string field, object expected)
    {
        using var rt = new EngineRuntime();
        // With no authored record passed in, the holder has to make one itself, and that record
        // should carry nothing but defaults.
        var holder = new ConfigHeader(null, null);
        Assert.Equal(expected, typeof(GameConfigSO).GetField(field)!.GetValue(holder.GameConfig));
    }

    [Fact]
    public void The_record_declares_exactly_the_fields_of_the_table_in_order()
    {
        // Reflection promises no order for GetFields. Sorting by metadata token gives the order of
        // declaration, so moving a field within the record fails this test just as adding or
        // removing one does.
        var names = typeof(GameConfigSO).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name).ToArray();
        Assert.Equal(new[]
        {
            "GAMEPLAY_CLEAR_SCORE_ON_START_LEVEL", "POLICY_ENABLED", "POLICY_AGE_MIN", "POLICY_GDRP_TEXT_EN", "POLICY_CCOPA_TEXT_EN",
            "LEVEL_WAIT_AFTER_LOADING", "LEVEL_USE_ONE_SCENE_FOR_ALL", "LEVEL_ONE_SCENE_LEVELS_COUNT", "LOG_SHOW_DEBUG",
            "LOG_SHOW_WARNING", "LOG_SHOW_ERROR", "LOG_SHOW_INFO", "HARD_TARGET_FRAMERATE", "DATA_SAVE_PREFIX", "DATA_SAVE_SUFFIX",
            "ANALYTICS_APP_KEY", "ANALYTICS_LOCATION_TRACKING", "ANALYTICS_LOGS", "ANALYTICS_EXCEPTIONS_REPORTING", "ADS_APP_KEY",
            "ADS_ENABLE_VIDEO", "ADS_ENABLE_BANNER", "ADS_START_VIDEO_FROM_LEVEL", "ADS_SHOW_TIME_MIN_SEC", "MARKET_URL_ANDROID",
            "MARKET_URL_IOS", "MARKET_URL_WEB", "UI_LAYOUT_CLASSIC",
        }, names);
    }

    [Fact]
    public void The_holder_keeps_an_authored_record_itself_and_loads_the_saved_settings()
    {
        using var rt = new EngineRuntime();
        // The saved data has to be in Prefs before the holder is made, because the holder reads it
        // during construction. SETUP_VIBRO_ENABLED is left out on purpose: a field missing from
        // the saved text keeps its default of true.
        Prefs.SetString("Veltrano.Quorvex.DataModel.GameData", """{"GAMEPLAY_USER_MONEY":42,"SETUP_SOUND_ENABLED":false}""");
        var authored = new GameConfigSO { LEVEL_WAIT_AFTER_LOADING = 7 };
        var holder = new ConfigHeader(null, authored);
        Assert.Same(authored, holder.GameConfig);
        Assert.Equal(42, holder.GameSetup.GAMEPLAY_USER_MONEY);
        Assert.False(holder.GameSetup.SETUP_SOUND_ENABLED);
        Assert.True(holder.GameSetup.SETUP_VIBRO_ENABLED);
    }

    /// <summary>
    /// The oneScene argument stands for two expectations, the flag itself and a level count of 100
    /// or 0. The wait is expected to be 50 in all the rows, including the one that tries to set it
    /// to a word.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]                                    // no file: defaults, silently
    [InlineData("{ not json", false, true)]                             // malformed: defaults, with a warning
    [InlineData("""{"LEVEL_WAIT_AFTER_LOADING":"soon"}""", false, true)] // a field of the wrong type: the same
    [InlineData("""{"LEVEL_USE_ONE_SCENE_FOR_ALL":true,"LEVEL_ONE_SCENE_LEVELS_COUNT":100}""", true, false)]
    public void A_configuration_file_is_read_with_its_failures_falling_back_to_the_defaults(string? text, bool oneScene, bool warned)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        // The random name keeps test runs that share the temp folder from touching each other's
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"quorvex-config-{Guid.NewGuid():N}.json");
        try
        {
            if (text is not null) File.WriteAllText(path, text);
            // The lookup that answers null keeps environment variables of the machine running the
            // test out of the result.
            var c = GameConfigSO.Load(path, _ => null);
            Assert.Equal(oneScene, c.LEVEL_USE_ONE_SCENE_FOR_ALL);
            Assert.Equal(oneScene ? 100 : 0, c.LEVEL_ONE_SCENE_LEVELS_COUNT);
            Assert.Equal(50, c.LEVEL_WAIT_AFTER_LOADING);
            Assert.Equal(warned, log.Of(LogKind.Warning).Any());
            // File.Delete does not throw when the file is absent, which matters for the row that
            // never writes one.
            Assert.Empty(log.Of(LogKind.Error));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_shipped_file_plays_a_hundred_levels_in_one_scene_with_the_consent_dialog_and_no_keys()
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        // Reads the configuration that the build places beside the test binaries, so a change to
        // the shipped settings shows up here.
        var path = Path.Combine(AppContext.BaseDirectory, "quorvex.config.json");
        Assert.True(File.Exists(path));
        var c = GameConfigSO.Load(path, _ => null);
        Assert.True(c.LEVEL_USE_ONE_SCENE_FOR_ALL);
        Assert.Equal(100, c.LEVEL_ONE_SCENE_LEVELS_COUNT);
        Assert.True(c.POLICY_ENABLED);
        Assert.Equal("", c.ANALYTICS_APP_KEY);
        Assert.Equal("", c.ADS_APP_KEY);
        Assert.Equal(GameConfigSO.DefaultCcopaText, c.POLICY_CCOPA_TEXT_EN);
        // Not even an informational line is expected, so every value in the file has to be of the
        // right type and within range.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_application_keys_come_from_the_environment_and_are_never_logged()
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        const string analytics = "0f8b3a4c-1d2e-4f50-8a6b-7c8d9e0f1a2b", ads = "1a2b3c4d";
        var env = new Dictionary<string, string?>
        {
            [GameConfigSO.AnalyticsKeyVariable] = analytics,
            [GameConfigSO.AdsKeyVariable] = ads,
        };
        var path = Path.Combine(Path.GetTempPath(), $"quorvex-config-{Guid.NewGuid():N}.json");
        // The file is broken deliberately: the keys must still arrive from the environment when
        // the JSON falls back to the defaults.
        File.WriteAllText(path, "{ broken");
        try
        {
            var c = GameConfigSO.Load(path, k => env.GetValueOrDefault(k));
            Assert.Equal(analytics, c.ANALYTICS_APP_KEY);
            Assert.Equal(ads, c.ADS_APP_KEY);
            Assert.DoesNotContain(ads, c.ToString());
            // The malformed file causes logging, so this looks through real output for either key.
            // The check on ToString above covers the record being printed as a whole.
            Assert.DoesNotContain(log.Lines, l => l.text.Contains(ads) || l.text.Contains(analytics));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// A number, an array and an object each stand where a string belongs. The warning has to name
    /// the file but not quote the value; the array row searches for just the first part of its key,
    /// so a shortened quotation would be caught too.
    /// </summary>
    [Theory]
    [InlineData("""{"ADS_APP_KEY":12345678}""", "12345678")]
    [InlineData("""{"ANALYTICS_APP_KEY":["0f8b3a4c-1d2e-4f50-8a6b-7c8d9e0f1a2b"]}""", "0f8b3a4c")]
    [InlineData("""{"ADS_APP_KEY":{"value":"1a2b3c4d"}}""", "1a2b3c4d")]
    public void A_key_of_the_wrong_type_is_complained_about_without_showing_it(string text, string secret)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        var c = GameConfigSO.Parse(text, "quorvex.config.json");
        Assert.Equal(("", ""), (c.ADS_APP_KEY, c.ANALYTICS_APP_KEY));
        Assert.Contains(log.Of(LogKind.Warning), t => t.Contains("quorvex.config.json"));
        Assert.DoesNotContain(log.Lines, l => l.text.Contains(secret));
    }

    /// <summary>
    /// Covers numbers below and above what each setting accepts. A level count of 0 is refused only
    /// together with one-scene mode, where it would leave no levels to play; on its own it is the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("""{"LEVEL_WAIT_AFTER_LOADING":2147483647}""", "LEVEL_WAIT_AFTER_LOADING", 50)]
    [InlineData("""{"LEVEL_WAIT_AFTER_LOADING":-1}""", "LEVEL_WAIT_AFTER_LOADING", 50)]
    [InlineData("""{"POLICY_AGE_MIN":-16}""", "POLICY_AGE_MIN", 16)]
    [InlineData("""{"HARD_TARGET_FRAMERATE":100000}""", "HARD_TARGET_FRAMERATE", 60)]
    [InlineData("""{"ADS_START_VIDEO_FROM_LEVEL":-4}""", "ADS_START_VIDEO_FROM_LEVEL", 4)]
    [InlineData("""{"ADS_SHOW_TIME_MIN_SEC":-2147483648}""", "ADS_SHOW_TIME_MIN_SEC", 120)]
    [InlineData("""{"LEVEL_ONE_SCENE_LEVELS_COUNT":-5}""", "LEVEL_ONE_SCENE_LEVELS_COUNT", 0)]
    [InlineData("""{"LEVEL_USE_ONE_SCENE_FOR_ALL":true,"LEVEL_ONE_SCENE_LEVELS_COUNT":0}""", "LEVEL_ONE_SCENE_LEVELS_COUNT", 0)]
    [InlineData("""{"LEVEL_USE_ONE_SCENE_FOR_ALL":true,"LEVEL_ONE_SCENE_LEVELS_COUNT":-2147483648}""", "LEVEL_ONE_SCENE_LEVELS_COUNT", 0)]
    [InlineData("""{"LEVEL_USE_ONE_SCENE_FOR_ALL":true,"LEVEL_ONE_SCENE_LEVELS_COUNT":2147483647}""", "LEVEL_ONE_SCENE_LEVELS_COUNT", 0)]
    public void A_number_out_of_its_range_is_warned_about_by_name_and_its_default_used(string settings, string key, int expected)
    {
        using var rt = new EngineRuntime();
        // The text parsed next is the row with two good settings spliced in. Trimming the closing
        // brace turns {"POLICY_AGE_MIN":-16} into an open object that the added part continues and
        // closes, which works only while the rows stay flat objects.
        using var log = new LogLines();
        // the rest of the file stands
        var c = GameConfigSO.Parse(settings.TrimEnd('}') + ""","MARKET_URL_WEB":"https://example.test","LOG_SHOW_INFO":true}""", "quorvex.config.json");
        Assert.Equal(expected, typeof(GameConfigSO).GetField(key)!.GetValue(c));
        Assert.False(c.LEVEL_USE_ONE_SCENE_FOR_ALL); // one-scene mode without levels falls back with its count
        Assert.Equal("https://example.test", c.MARKET_URL_WEB);
        Assert.True(c.LOG_SHOW_INFO);
        // One warning is expected even where the flag and the count both fall back, and it names
        // the count.
        var warning = Assert.Single(log.Lines).text;
        Assert.Equal(LogKind.Warning, log.Lines[0].kind);
        Assert.Contains(key, warning);
        Assert.Contains("quorvex.config.json", warning);
    }

    /// <summary>
    /// Zero is accepted by the settings in the second row, while the third reaches 1000 levels and
    /// a wait of 10000. An empty log shows that nothing was replaced.
    /// </summary>
    [Theory]
    [InlineData("""{"HARD_TARGET_FRAMERATE":-2147483648}""")] // negative: the engine's own frame rate
    [InlineData("""{"HARD_TARGET_FRAMERATE":0,"LEVEL_WAIT_AFTER_LOADING":0,"POLICY_AGE_MIN":0,"ADS_START_VIDEO_FROM_LEVEL":0,"ADS_SHOW_TIME_MIN_SEC":0}""")]
    [InlineData("""{"LEVEL_USE_ONE_SCENE_FOR_ALL":true,"LEVEL_ONE_SCENE_LEVELS_COUNT":1000,"LEVEL_WAIT_AFTER_LOADING":10000,"ADS_START_VIDEO_FROM_LEVEL":2147483647}""")]
    public void Numbers_at_the_ends_of_their_ranges_are_taken_as_they_are(string settings)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        var c = GameConfigSO.Parse(settings, "quorvex.config.json");
        Assert.Empty(log.Lines);
        using var doc = System.Text.Json.JsonDocument.Parse(settings);
        // Compares JSON text with JSON text, so one loop serves numbers and booleans: a field
        // holding true serialises to the same true that stood in the row.
        foreach (var p in doc.RootElement.EnumerateObject())
            Assert.Equal(p.Value.GetRawText(), System.Text.Json.JsonSerializer.Serialize(typeof(GameConfigSO).GetField(p.Name)!.GetValue(c)));
    }

    [Theory]
    [InlineData("""{"POLICY_ENABLED":false,"LEVEL_USE_ONE_SCENE_FOR_ALL":true,"LEVEL_ONE_SCENE_LEVELS_COUNT":0}""")]
    [InlineData("""{"POLICY_ENABLED":false,"LEVEL_USE_ONE_SCENE_FOR_ALL":true,"LEVEL_ONE_SCENE_LEVELS_COUNT":-2147483648}""")]
    [InlineData("""{"POLICY_ENABLED":false,"LEVEL_WAIT_AFTER_LOADING":2147483647}""")]
    public void A_configuration_with_a_number_out_of_range_still_moves_from_level_to_level(string settings)
    {
        // The bad value is already replaced here, before the game sees it. With one-scene mode
        // off, the single level scene makes the list one level long.
        var config = GameConfigSO.Parse(settings, "quorvex.config.json");
        using var g = new TestGame(config, levelScenes: 1).Started();
        var levels = g.Game.Levels;
        for (var i = 0; i < 3; i++)
        {
            var done = false;
            levels.LoadNext(() => done = true);
            // The limit of ten simulated seconds turns a load that never finishes into a failure;
            // a wait of 2147483647 taken at face value would run far past it.
            g.RunUntil(() => done, maxSeconds: 10);
            // The first pass goes from no level to 1, and the later ones wrap from the only level
            // back to itself.
            Assert.Equal(1, levels.CurrentNumber);
        }
        Assert.Empty(g.Log.Of(LogKind.Error));
    }

    [Theory]
    [InlineData("""{"ADS_TEST_FILL_RATE":1.5}""", "ADS_TEST_FILL_RATE")]
    [InlineData("""{"ADS_TEST_SHOW_FAIL_RATE":-0.1}""", "ADS_TEST_SHOW_FAIL_RATE")]
    [InlineData("""{"ADS_TEST_LATENCY_FRAMES":0}""", "ADS_TEST_LATENCY_FRAMES")]
    [InlineData("""{"ADS_TEST_VIDEO_SECONDS":3600}""", "ADS_TEST_VIDEO_SECONDS")]
    public void The_simulated_networks_numbers_out_of_range_are_warned_about_by_name(string settings, string key)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        var path = Path.Combine(Path.GetTempPath(), $"quorvex-config-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(path, settings);
            var s = SimulatedAdSettings.Load(path);
            // A newly made object supplies the expected value, so the simulated network's defaults
            // are not repeated here.
            var fresh = new SimulatedAdSettings();
            Assert.Equal(typeof(SimulatedAdSettings).GetField(key)!.GetValue(fresh), typeof(SimulatedAdSettings).GetField(key)!.GetValue(s));
            Assert.Contains(key, Assert.Single(log.Of(LogKind.Warning)));
        }
        finally { File.Delete(path); }
    }
}
