/*
 * Checks how a text key becomes a text: Localization.Use makes a language current and the Localize
 * extension then reads from it, so Use comes before each lookup. FromFile is tested on damaged
 * copies of the shipped table, where built-in English texts fill the gaps. The shipped and
 * built-in tables are compared with each other, and the Russian one with the English. Choose and
 * SystemLanguage work from their arguments alone and are tested without a runtime. The last test
 * starts a whole game in Russian and reads its menu.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Screens;

public class LocalizationTests
{
    /// <summary>
    /// The colour tags and the {0} must come back as written, since Localize is called here without
    /// arguments to fill in.
    /// </summary>
    [Theory]
    [InlineData("en", "menu.play", "Play")]
    [InlineData("ru", "menu.play", "Играть")]
    [InlineData("ru", "complete.collect_x", "ЗАБРАТЬ<color=orange>X</color>{0}")]
    [InlineData("en", "complete.collect_x", "COLLECT<color=orange>X</color>{0}")]
    public void A_known_key_gives_the_text_of_the_chosen_language(string language, string key, string text)
    {
        using var rt = new EngineRuntime();
        Localization.Use(rt, language);
        Assert.Equal(text, key.Localize());
        Assert.Equal(language, Localization.Current.Language);
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_warns_once()
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        Localization.Use(rt, "en");
        Assert.Equal("no.such.key", "no.such.key".Localize());
        Assert.Equal("no.such.key", "no.such.key".Localize());
        // Two lookups of the same key must leave exactly one warning that names it. Other warnings
        // do not count.
        Assert.Single(log.Of(LogKind.Warning), w => w.Contains("no.such.key", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ways the table file is damaged. Cut and NotTexts leave some texts readable, while the
    /// other four leave none, so each text must then come from the built-in table.
    /// </summary>
    public enum Broken { Cut, Garbage, Empty, NotATable, NotTexts, Missing }

    [Theory]
    [InlineData(Broken.Cut)]
    [InlineData(Broken.Garbage)]
    [InlineData(Broken.Empty)]
    [InlineData(Broken.NotATable)]
    [InlineData(Broken.NotTexts)]
    [InlineData(Broken.Missing)]
    public void A_broken_english_table_keeps_what_it_still_has_and_the_built_in_texts_stand_in_for_the_rest(Broken how)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        // the shipped table with one text of its own, so that what comes from the file shows
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "lang", "en.json"));
        var own = shipped.Replace("\"menu.play\": \"Play\"", "\"menu.play\": \"Play from the file\"");
        // Replace returns the text unchanged when it finds no match. This stops the test if the
        // shipped entry is ever worded differently, before the later checks mislead.
        Assert.NotEqual(shipped, own);
        var cut = own.IndexOf("\"menu.select_level\"", StringComparison.Ordinal);
        var path = Path.Combine(Path.GetTempPath(), $"quorvex-lang-{Guid.NewGuid():N}.json");
        // The temporary file goes away even when an assertion fails. File.Delete does nothing for
        // a file that is not there, so the Missing case passes through as well.
        try
        {
            // The 12 characters kept in the Cut case end the file at "menu.select with its opening
            // quote, inside the key. Missing falls to the null arm.
            var text = how switch
            {
                Broken.Cut => own[..(cut + 12)],                        // cut in the middle of a key
                Broken.Garbage => "\u0001\u0002 not json at all {{{",
                Broken.Empty => "",
                Broken.NotATable => "[\"Play\"]",
                Broken.NotTexts => own.Replace("\"menu.new_game\": \"New game\"", "\"menu.new_game\": 5"),
                _ => null,
            };
            // Empty is an empty string and not null, so it still writes a file of zero length.
            // Only Missing leaves the path without one.
            if (text is not null) File.WriteAllText(path, text);
            var texts = Localization.FromFile("en", path);
            var fromFile = how is Broken.Cut or Broken.NotTexts;
            Assert.Equal(fromFile ? "Play from the file" : "Play", texts.Get("menu.play"));
            // In the NotTexts case this entry is the number 5, so the built-in text replaces it
            // while menu.play beside it still comes from the file.
            Assert.Equal("New game", texts.Get("menu.new_game"));                 // before the cut, or built in
            Assert.Equal("Select level", texts.Get("menu.select_level"));         // after the cut: built in
            Assert.Equal("CRYSTALS", texts.Get("panel.crystals"));
            Assert.Equal("no.such.key", texts.Get("no.such.key"));                // no table knows it
            // one line for the table, one for the key no table knows; none for each text filled in
            Assert.Equal(2, log.Of(LogKind.Warning).Count());
            // The warning names the table as lang/en.json, although the file read here has a
            // temporary name.
            Assert.Contains(log.Of(LogKind.Warning), w => w.Contains("lang/en.json", StringComparison.Ordinal));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_built_in_english_texts_are_the_shipped_table()
    {
        using var rt = new EngineRuntime();
        // Both sides are sorted by key because the order of entries does not matter. Keys and
        // texts must match, so a text changed in en.json has to be changed in the built-in table
        // too.
        Assert.Equal(Localization.Tables.Load("en").OrderBy(p => p.Key, StringComparer.Ordinal),
            Localization.Tables.BuiltIn.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void Every_english_key_has_a_russian_text_and_the_reverse()
    {
        using var rt = new EngineRuntime();
        var en = Localization.Tables.Load("en");
        var ru = Localization.Tables.Load("ru");
        // Two empty tables would pass the comparison below, so an empty one is ruled out first.
        Assert.NotEmpty(en);
        // Equal key sets also let the loop below index ru by each English key. The loop compares
        // the number of opening braces, which is one in both languages for complete.collect_x.
        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), ru.Keys.Order(StringComparer.Ordinal));
        // formatted texts take the same arguments in both
        foreach (var (key, text) in en)
            Assert.Equal(text.Count(c => c == '{'), ru[key].Count(c => c == '{'));
    }

    /// <summary>
    /// The result is the short lower-case code: "RU" gives "ru", and both "ru_RU.UTF-8" and "ru-RU"
    /// reduce to it. An option that names no known language, even one shaped like a path, is passed
    /// over for the system's.
    /// </summary>
    [Theory]
    [InlineData("ru", "en_US.UTF-8", "ru")]
    [InlineData("RU", "en", "ru")]
    [InlineData("de", "ru_RU.UTF-8", "ru")]   // no German texts: the system's language
    [InlineData(null, "ru-RU", "ru")]
    [InlineData(null, "fr_FR", "en")]   // neither: English
    [InlineData("../../etc/passwd", "en_GB", "en")]
    public void The_language_is_the_option_when_it_has_texts_else_the_system_s_else_english(string? requested, string system, string chosen) =>
        Assert.Equal(chosen, Localization.Choose(requested, system));

    [Theory]
    [InlineData("ru_RU.UTF-8", null, "ru_RU.UTF-8")]
    [InlineData(null, "de_DE.UTF-8", "de_DE.UTF-8")]
    [InlineData("C.UTF-8", null, "en")]
    [InlineData(null, null, "en")]
    public void Without_culture_data_the_system_language_comes_from_the_locale_variables(string? lcAll, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = lang };
        // The variables are read through a function passed in, so the test leaves the process's
        // own environment alone. Names not in the dictionary give null. The value comes back
        // whole, and the "C" locale counts as English.
        Assert.Equal(expected, Localization.SystemLanguage(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void The_screens_are_built_in_the_chosen_language()
    {
        using var ru = new TestGame(TestGame.Quiet(c => { c.LEVEL_USE_ONE_SCENE_FOR_ALL = true; c.LEVEL_ONE_SCENE_LEVELS_COUNT = 5; }), levelScenes: 1, screens: true);
        // The language has to be set between building the game and starting it. ScreensGame.Make
        // does both in one call, so it is not used here.
        Localization.Use(ru.Rt, "ru");
        ru.Started();
        ru.RunFor(0.5);
        var menu = ru.Screen<MainWindow>(UITypes.ScreenMainMenu);
        // True includes inactive children, so labels on hidden buttons are found as well.
        var labels = menu.content!.GetComponentsInChildren<Text>(true).Select(t => t.Value).ToList();
        Assert.Contains("Играть", labels);
        Assert.Contains("Новая игра", labels);
        Assert.Equal("от " + Application.CompanyName + " v." + Application.Version, menu.textCompanyName!.Value);
    }
}
