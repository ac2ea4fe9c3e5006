using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The deployment settings of the framework. Read-only at run time: parts read a field when they
/// need it. A fresh record holds the defaults; the shipped game reads its record from a JSON file
/// (<see cref="Load"/>), and the two application keys come from the deployment's environment.
/// </summary>
[JsonRecord]
public sealed partial class GameConfigSO
{
    /// <summary>Environment variable that supplies <see cref="ANALYTICS_APP_KEY"/>.</summary>
    public const string AnalyticsKeyVariable = "QUORVEX_ANALYTICS_APP_KEY";
    /// <summary>Environment variable that supplies <see cref="ADS_APP_KEY"/>.</summary>
    public const string AdsKeyVariable = "QUORVEX_ADS_APP_KEY";

    public bool GAMEPLAY_CLEAR_SCORE_ON_START_LEVEL = true;
    public bool POLICY_ENABLED = true;
    public int POLICY_AGE_MIN = 16;
    public string POLICY_GDRP_TEXT_EN = DefaultGdrpText;
    public string POLICY_CCOPA_TEXT_EN = DefaultCcopaText;
    public int LEVEL_WAIT_AFTER_LOADING = 50;
    public bool LEVEL_USE_ONE_SCENE_FOR_ALL;
    public int LEVEL_ONE_SCENE_LEVELS_COUNT;
    public bool LOG_SHOW_DEBUG;
    public bool LOG_SHOW_WARNING = true;
    public bool LOG_SHOW_ERROR = true;
    public bool LOG_SHOW_INFO;
    public int HARD_TARGET_FRAMERATE = 60;
    public string DATA_SAVE_PREFIX = "Veltrano";
    public string DATA_SAVE_SUFFIX = "Dunmarra";
    /// <summary>Deployment secret: empty in the code and the repository; never logged, shown or saved.</summary>
    public string ANALYTICS_APP_KEY = "";
    public bool ANALYTICS_LOCATION_TRACKING;
    public bool ANALYTICS_LOGS;
    public bool ANALYTICS_EXCEPTIONS_REPORTING = true;
    /// <summary>Deployment secret: empty in the code and the repository; never logged, shown or saved.</summary>
    public string ADS_APP_KEY = "";
    public bool ADS_ENABLE_VIDEO = true;
    public bool ADS_ENABLE_BANNER;
    public int ADS_START_VIDEO_FROM_LEVEL = 4;
    public int ADS_SHOW_TIME_MIN_SEC = 120;
    public string MARKET_URL_ANDROID = "";
    public string MARKET_URL_IOS = "";
    /// <summary>The rate button's link on platforms without a store of their own (desktop).</summary>
    public string MARKET_URL_WEB = "";
    /// <summary>Lays the main scene out with the older in-game panel, the reduced complete screen and the continue/restart screen.</summary>
    public bool UI_LAYOUT_CLASSIC;

    public const string DefaultGdrpText =
        "I hereby consent to {company} processing of my personal data to personalize and improve the game and serving targeted advertisements in the game through advertising networks and their partners based on my personal preferences.";

    public const string DefaultCcopaText =
        "By checking ON the box above, I accept that I`ve read and agreed with Privacy Policy and I accept that my age is older than {age}. I understand that I can always withdraw my consent at any time from within Settings in the game.";

    /// <summary>
    /// Reads a record from a JSON file: a missing file gives the defaults silently, a malformed one
    /// is logged and gives the defaults. Then the application keys are taken from the environment.
    /// </summary>
    public static GameConfigSO Load(string path, Func<string, string?>? environment = null)
    {
        var config = new GameConfigSO();
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The configuration file \"{Path.GetFileName(path)}\" could not be read ({e.Message}); the defaults are used.");
        }
        if (text is not null) config = Parse(text, Path.GetFileName(path));
        config.ApplyDeploymentKeys(environment ?? Environment.GetEnvironmentVariable);
        return config;
    }

    /// <summary>A record from JSON text; the defaults (with a warning) when the text does not fit.</summary>
    public static GameConfigSO Parse(string json, string source = "configuration")
    {
        var config = new GameConfigSO();
        if (!JsonRecord.TryFromJsonOverwrite(json, config, out var error))
        {
            // the reason quotes the offending value: for an application key that value is the secret itself
            if (error.Contains(nameof(ANALYTICS_APP_KEY), StringComparison.Ordinal) || error.Contains(nameof(ADS_APP_KEY), StringComparison.Ordinal))
                error = "an application key is not a text";
            EngineLog.Warning($"The configuration \"{source}\" is malformed ({error}); the defaults are used.");
            return new GameConfigSO();
        }
        config.KeepInRange(source);
        return config;
    }

    /// <summary>
    /// A number outside what its setting can mean (a wait of years, no levels at all) would leave the
    /// game stuck: each is checked, and one out of range is told in one warning and set to its default.
    /// </summary>
    private void KeepInRange(string source)
    {
        var d = new GameConfigSO();
        var range = new ConfigRange(source);
        POLICY_AGE_MIN = range.Check(nameof(POLICY_AGE_MIN), POLICY_AGE_MIN, 0, 120, d.POLICY_AGE_MIN);
        LEVEL_WAIT_AFTER_LOADING = range.Check(nameof(LEVEL_WAIT_AFTER_LOADING), LEVEL_WAIT_AFTER_LOADING, 0, 10_000, d.LEVEL_WAIT_AFTER_LOADING);
        if (!LEVEL_USE_ONE_SCENE_FOR_ALL)
            LEVEL_ONE_SCENE_LEVELS_COUNT = range.Check(nameof(LEVEL_ONE_SCENE_LEVELS_COUNT), LEVEL_ONE_SCENE_LEVELS_COUNT, 0, MaxLevels, d.LEVEL_ONE_SCENE_LEVELS_COUNT);
        else if (!range.Holds(nameof(LEVEL_ONE_SCENE_LEVELS_COUNT), LEVEL_ONE_SCENE_LEVELS_COUNT, 1, MaxLevels,
                     $"with {nameof(LEVEL_USE_ONE_SCENE_FOR_ALL)} set; the defaults of both are used (the levels are the build's scenes)"))
        {
            // one-scene mode without levels has nothing to play after the first load
            LEVEL_USE_ONE_SCENE_FOR_ALL = d.LEVEL_USE_ONE_SCENE_FOR_ALL;
            LEVEL_ONE_SCENE_LEVELS_COUNT = d.LEVEL_ONE_SCENE_LEVELS_COUNT;
        }
        // a negative frame rate leaves the engine's own setting alone
        HARD_TARGET_FRAMERATE = range.Check(nameof(HARD_TARGET_FRAMERATE), HARD_TARGET_FRAMERATE, int.MinValue, 1000, d.HARD_TARGET_FRAMERATE);
        ADS_START_VIDEO_FROM_LEVEL = range.Check(nameof(ADS_START_VIDEO_FROM_LEVEL), ADS_START_VIDEO_FROM_LEVEL, 0, int.MaxValue, d.ADS_START_VIDEO_FROM_LEVEL);
        ADS_SHOW_TIME_MIN_SEC = range.Check(nameof(ADS_SHOW_TIME_MIN_SEC), ADS_SHOW_TIME_MIN_SEC, 0, int.MaxValue, d.ADS_SHOW_TIME_MIN_SEC);
    }

    /// <summary>The most levels one scene may serve: beyond it a board is too large to build and draw in time.</summary>
    public const int MaxLevels = 1000;

    /// <summary>
    /// Fills the application keys from the deployment's environment. A variable that is set wins over
    /// the file; the key's value itself is never written anywhere.
    /// </summary>
    public void ApplyDeploymentKeys(Func<string, string?> environment)
    {
        var analytics = environment(AnalyticsKeyVariable);
        if (!string.IsNullOrWhiteSpace(analytics)) ANALYTICS_APP_KEY = analytics.Trim();
        var ads = environment(AdsKeyVariable);
        if (!string.IsNullOrWhiteSpace(ads)) ADS_APP_KEY = ads.Trim();
    }

    // the keys are secrets: a record printed by mistake must not show them
    public override string ToString() => nameof(GameConfigSO);
}
