/*
 * Pairs factories for the game's records with the exact JSON each must produce, and offers two
 * ways to put a pair to the test. Write serialises a newly made record, while ReadBack parses the
 * pinned text over an unfilled record and serialises that. Nothing is asserted here: both return
 * text that a caller can hold against Stored, and Types tells which record types the table
 * reaches. Every use calls Make again, so no filled record is shared between the two routes.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Checks;

/// <summary>
/// The stored text of every record type the game writes or reads, pinned byte for byte: what a
/// player's saved data and the shipped configuration look like must not change with how the
/// build lists a record's fields. Each case makes a record, fills it and writes it.
/// </summary>
public static class RecordPins
{
    /// <summary>
    /// Make is a factory and not a ready record, so each call hands out a new object and a change
    /// to one cannot leak into another use. It returns object because the cases mix record types;
    /// the runtime type is what Types and ReadBack go by. Stored is exact text, so field order,
    /// number format and escaping all count.
    /// </summary>
    public sealed record Case(string Name, Func<object> Make, string Stored);

    public static IReadOnlyList<Case> Cases { get; } = new Case[]
    {
        new("GameData, fresh", () => new GameData(),
            """{"GAMEPLAY_LEVEL_LASTPLAYED":0,"SETUP_SOUND_ENABLED":true,"SETUP_VIBRO_ENABLED":true,"GAMEPLAY_USER_MONEY":0}"""),
        new("GameData, played", () => new GameData { GAMEPLAY_LEVEL_LASTPLAYED = 41, SETUP_SOUND_ENABLED = false, SETUP_VIBRO_ENABLED = true, GAMEPLAY_USER_MONEY = -3 },
            """{"GAMEPLAY_LEVEL_LASTPLAYED":41,"SETUP_SOUND_ENABLED":false,"SETUP_VIBRO_ENABLED":true,"GAMEPLAY_USER_MONEY":-3}"""),
        new("LevelData, fresh", () => new LevelData(7),
            """{"number":7,"score":0,"money":0,"stars":0,"completed":false,"opened":false,"showedtutor":false}"""),
        new("LevelData, completed", () => new LevelData(12) { score = 340, money = 17, stars = 2.5f, completed = true, opened = true, showedtutor = true },
            """{"number":12,"score":340,"money":17,"stars":2.5,"completed":true,"opened":true,"showedtutor":true}"""),
        new("LevelData, a float without a short form", () => new LevelData(100) { stars = 0.1f, score = int.MaxValue, money = int.MinValue },
            """{"number":100,"score":2147483647,"money":-2147483648,"stars":0.1,"completed":false,"opened":false,"showedtutor":false}"""),
        new("GameConfigSO, defaults", () => new GameConfigSO(),
            """{"GAMEPLAY_CLEAR_SCORE_ON_START_LEVEL":true,"POLICY_ENABLED":true,"POLICY_AGE_MIN":16,"POLICY_GDRP_TEXT_EN":"I hereby consent to {company} processing of my personal data to personalize and improve the game and serving targeted advertisements in the game through advertising networks and their partners based on my personal preferences.","POLICY_CCOPA_TEXT_EN":"By checking ON the box above, I accept that I\u0060ve read and agreed with Privacy Policy and I accept that my age is older than {age}. I understand that I can always withdraw my consent at any time from within Settings in the game.","LEVEL_WAIT_AFTER_LOADING":50,"LEVEL_USE_ONE_SCENE_FOR_ALL":false,"LEVEL_ONE_SCENE_LEVELS_COUNT":0,"LOG_SHOW_DEBUG":false,"LOG_SHOW_WARNING":true,"LOG_SHOW_ERROR":true,"LOG_SHOW_INFO":false,"HARD_TARGET_FRAMERATE":60,"DATA_SAVE_PREFIX":"Veltrano","DATA_SAVE_SUFFIX":"Dunmarra","ANALYTICS_APP_KEY":"","ANALYTICS_LOCATION_TRACKING":false,"ANALYTICS_LOGS":false,"ANALYTICS_EXCEPTIONS_REPORTING":true,"ADS_APP_KEY":"","ADS_ENABLE_VIDEO":true,"ADS_ENABLE_BANNER":false,"ADS_START_VIDEO_FROM_LEVEL":4,"ADS_SHOW_TIME_MIN_SEC":120,"MARKET_URL_ANDROID":"","MARKET_URL_IOS":"","MARKET_URL_WEB":"","UI_LAYOUT_CLASSIC":false}"""),
        new("GameConfigSO, deployment", () => new GameConfigSO
            {
                POLICY_ENABLED = false, POLICY_GDRP_TEXT_EN = "Согласие \"в кавычках\" <b>", HARD_TARGET_FRAMERATE = -1,
                ADS_APP_KEY = "1a2b3c4d", MARKET_URL_WEB = "https://example.org/q?a=1&b=2", UI_LAYOUT_CLASSIC = true,
            },
            """{"GAMEPLAY_CLEAR_SCORE_ON_START_LEVEL":true,"POLICY_ENABLED":false,"POLICY_AGE_MIN":16,"POLICY_GDRP_TEXT_EN":"Согласие \u0022в кавычках\u0022 \u003Cb\u003E","POLICY_CCOPA_TEXT_EN":"By checking ON the box above, I accept that I\u0060ve read and agreed with Privacy Policy and I accept that my age is older than {age}. I understand that I can always withdraw my consent at any time from within Settings in the game.","LEVEL_WAIT_AFTER_LOADING":50,"LEVEL_USE_ONE_SCENE_FOR_ALL":false,"LEVEL_ONE_SCENE_LEVELS_COUNT":0,"LOG_SHOW_DEBUG":false,"LOG_SHOW_WARNING":true,"LOG_SHOW_ERROR":true,"LOG_SHOW_INFO":false,"HARD_TARGET_FRAMERATE":-1,"DATA_SAVE_PREFIX":"Veltrano","DATA_SAVE_SUFFIX":"Dunmarra","ANALYTICS_APP_KEY":"","ANALYTICS_LOCATION_TRACKING":false,"ANALYTICS_LOGS":false,"ANALYTICS_EXCEPTIONS_REPORTING":true,"ADS_APP_KEY":"1a2b3c4d","ADS_ENABLE_VIDEO":true,"ADS_ENABLE_BANNER":false,"ADS_START_VIDEO_FROM_LEVEL":4,"ADS_SHOW_TIME_MIN_SEC":120,"MARKET_URL_ANDROID":"","MARKET_URL_IOS":"","MARKET_URL_WEB":"https://example.org/q?a=1\u0026b=2","UI_LAYOUT_CLASSIC":true}"""),
        new("SimulatedAdSettings, defaults", () => new SimulatedAdSettings(),
            """{"ADS_TEST_FILL_RATE":1,"ADS_TEST_SHOW_FAIL_RATE":0,"ADS_TEST_SHOW_NEVER_ANSWERS":false,"ADS_TEST_LATENCY_FRAMES":20,"ADS_TEST_VIDEO_SECONDS":5}"""),
        new("SimulatedAdSettings, set", () => new SimulatedAdSettings { ADS_TEST_FILL_RATE = 0.75f, ADS_TEST_SHOW_FAIL_RATE = 1f / 3f, ADS_TEST_SHOW_NEVER_ANSWERS = true, ADS_TEST_LATENCY_FRAMES = 0, ADS_TEST_VIDEO_SECONDS = 12.5f },
            """{"ADS_TEST_FILL_RATE":0.75,"ADS_TEST_SHOW_FAIL_RATE":0.33333334,"ADS_TEST_SHOW_NEVER_ANSWERS":true,"ADS_TEST_LATENCY_FRAMES":0,"ADS_TEST_VIDEO_SECONDS":12.5}"""),
        new("FreePlayRecord, fresh", () => new FreePlayRecord(12, 12, true),
            """{"FREEPLAY_SOLVED":0,"FREEPLAY_BEST_TIME_MS":0,"FREEPLAY_FEWEST_TURNS":0}"""),
        new("FreePlayRecord, played", () => new FreePlayRecord(30, 20, false) { FREEPLAY_SOLVED = 4, FREEPLAY_BEST_TIME_MS = 83_250, FREEPLAY_FEWEST_TURNS = 611 },
            """{"FREEPLAY_SOLVED":4,"FREEPLAY_BEST_TIME_MS":83250,"FREEPLAY_FEWEST_TURNS":611}"""),
        new("DailyRecord, played", () => new DailyRecord(new DateOnly(2027, 3, 1)) { FREEPLAY_SOLVED = 1, FREEPLAY_BEST_TIME_MS = 45_000, FREEPLAY_FEWEST_TURNS = 73 },
            """{"FREEPLAY_SOLVED":1,"FREEPLAY_BEST_TIME_MS":45000,"FREEPLAY_FEWEST_TURNS":73}"""),
    };

    /// <summary>Every record type the cases cover.</summary>
    public static IEnumerable<Type> Types => Cases.Select(c => c.Make().GetType()).Distinct();

    /// <summary>What the case writes now.</summary>
    public static string Write(Case c) => JsonRecord.ToJson(c.Make());

    /// <summary>The pinned text read into a fresh record of the case's type, written again.</summary>
    public static string ReadBack(Case c)
    {
        // Only constructor arguments are carried over from the made record; the filled fields are
        // left behind. For the case "LevelData, completed" the new object has number 12 but not
        // the score, so a 340 in the result can only have come from the pinned text. Width,
        // Height, Wraps and Date have to be copied this way because the text does not hold them.
        // The cast to object gives the inner switch one result type for its differing arms, and a
        // type without an arm throws with its name.
        var fresh = c.Make() switch
        {
            LevelData l => new LevelData(l.number),
            var other => (object)(other switch
            {
                GameData => new GameData(),
                GameConfigSO => new GameConfigSO(),
                SimulatedAdSettings => new SimulatedAdSettings(),
                FreePlayRecord f => new FreePlayRecord(f.Width, f.Height, f.Wraps),
                DailyRecord d => new DailyRecord(d.Date),
                _ => throw new InvalidOperationException($"no fresh {other.GetType().Name}"),
            }),
        };
        // The reader fills the object passed in and does not return a new one, which is why a
        // suitable one had to be built first. A refusal comes back as text and not as an
        // exception; starting with "not read: ", it can never equal a pinned JSON object, and it
        // carries the reason into a failed comparison.
        if (!JsonRecord.TryFromJsonOverwrite(c.Stored, fresh, out var error)) return "not read: " + error;
        // The result equals Stored only if each value survived both reading and writing. A field
        // the reader skipped would show up here with its starting value, such as stars 0 where the
        // text has 2.5.
        return JsonRecord.ToJson(fresh);
    }
}
