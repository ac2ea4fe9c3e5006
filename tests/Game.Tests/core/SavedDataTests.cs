/*
 * Checks how the game record and the level records travel to and from the preference store as
 * JSON. GameData reads the store when Load is called, while LevelData already does so in its
 * constructor, so building a new one is how tests read a level back. A level's key comes from the
 * number given to the constructor, whatever the text or the number field says. Values that can't
 * be right are corrected with a warning, and text that can't be read is copied aside before a save
 * can replace it.
 */
using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.Core;

public class SavedDataTests
{
    private const string GameKey = "Veltrano.Quorvex.DataModel.GameData";
    /// <summary>
    /// The level number is the last part of the key, as in LevelData.12.
    /// </summary>
    private static string LevelKey(int n) => "Veltrano.Quorvex.DataModel.LevelData." + n;

    [Fact]
    public void A_fresh_install_has_sound_and_vibration_on_and_zeroed_records()
    {
        using var rt = new EngineRuntime();
        var g = new GameData();
        // False means nothing was loaded; the fields keep the values the object was created with.
        Assert.False(g.Load());
        Assert.Equal((0, true, true, 0), (g.GAMEPLAY_LEVEL_LASTPLAYED, g.SETUP_SOUND_ENABLED, g.SETUP_VIBRO_ENABLED, g.GAMEPLAY_USER_MONEY));
        var l = new LevelData(12);
        Assert.Equal((12, 0, 0, 0f, false, false, false), (l.number, l.score, l.money, l.stars, l.completed, l.opened, l.showedtutor));
        // Creating and loading records must not write, so the store is still empty after both.
        Assert.Empty(rt.Preferences.Keys);
    }

    [Fact]
    public void Records_are_stored_as_json_of_their_fields_in_order_under_their_own_keys()
    {
        using var rt = new EngineRuntime();
        new GameData { GAMEPLAY_USER_MONEY = 5 }.Save();
        // The whole text is compared, so renaming or reordering fields, or leaving out default
        // values, fails here.
        Assert.Equal("""{"GAMEPLAY_LEVEL_LASTPLAYED":0,"SETUP_SOUND_ENABLED":true,"SETUP_VIBRO_ENABLED":true,"GAMEPLAY_USER_MONEY":5}""",
            Prefs.GetString(GameKey));
        new LevelData(12) { score = 340, stars = 2.5f, completed = true }.Save();
        Assert.Equal("""{"number":12,"score":340,"money":0,"stars":2.5,"completed":true,"opened":false,"showedtutor":false}""",
            Prefs.GetString(LevelKey(12)));
    }

    [Fact]
    public void Saving_level_3_writes_only_its_key_and_a_new_record_of_level_3_reads_it_back()
    {
        using var rt = new EngineRuntime();
        new LevelData(2).Save();
        // The text of level 2 is kept to prove that saving level 3 leaves it untouched.
        var before = Prefs.GetString(LevelKey(2));
        var three = new LevelData(3) { score = 17, stars = 1.5f, completed = true, opened = true, money = 9 };
        three.Save();
        // The keys are sorted first, so the check doesn't depend on the order in which the store
        // returns them.
        Assert.Equal(new[] { LevelKey(2), LevelKey(3) }, rt.Preferences.Keys.Order());
        Assert.Equal(before, Prefs.GetString(LevelKey(2)));
        var again = new LevelData(3);
        Assert.Equal((17, 1.5f, true, true, 9), (again.score, again.stars, again.completed, again.opened, again.money));
    }

    [Theory]
    [InlineData("""{"score":8}""", 8, true, "")]                              // partial: the rest keep their values
    [InlineData("""{"score":8,"extra":[1,2],"number":4}""", 8, true, "")]    // unknown members ignored, number overwritten
    [InlineData("""{"score":"lots"}""", 0, false, "warning")]                 // wrong type: nothing changes
    [InlineData("not json at all", 0, false, "warning")]
    [InlineData("", 0, false, "")]                                            // nothing stored
    public void Loading_overwrites_only_what_the_text_holds_and_a_damaged_text_keeps_the_defaults(string stored, int score, bool loaded, string complaint)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        Prefs.SetString(LevelKey(4), stored);
        var l = new LevelData(4);
        // The score is checked before Load because the constructor has already read the text. Load
        // reads it again and reports whether that worked.
        Assert.Equal(score, l.score);
        Assert.Equal(loaded, l.Load());
        // Any is used and not Single, since the text is read twice here and the number of warnings
        // isn't what this test is about.
        Assert.Equal(complaint == "warning", log.Of(LogKind.Warning).Any(t => t.Contains(LevelKey(4))));
        Assert.Empty(log.Of(LogKind.Error));
        // No row holds this member, so it must keep its default even when the rest is loaded.
        Assert.False(l.opened);
    }

    [Fact]
    public void Named_saves_go_under_the_default_key_with_a_suffix()
    {
        using var rt = new EngineRuntime();
        var g = new GameData { GAMEPLAY_USER_MONEY = 3 };
        // The name is added to the record's own key after a dot; the plain key isn't written, so a
        // named save can't replace the normal one.
        g.Save("backup");
        Assert.True(Prefs.HasKey(GameKey + ".backup"));
        Assert.False(Prefs.HasKey(GameKey));
        var h = new GameData();
        Assert.True(h.Load("backup"));
        Assert.Equal(3, h.GAMEPLAY_USER_MONEY);
    }

    [Fact]
    public void Clear_deletes_the_records_own_key_and_nothing_else()
    {
        using var rt = new EngineRuntime();
        new GameData().Save();
        new LevelData(3).Save();
        new LevelData(4).Save();
        // This instance serves only to name the key: Clear acts on the store, and the fields of
        // the record don't matter.
        new LevelData(3).Clear();
        Assert.False(Prefs.HasKey(LevelKey(3)));
        Assert.True(Prefs.HasKey(LevelKey(4)));
        Assert.True(Prefs.HasKey(GameKey));
        new GameData().Clear();
        // Level 3's Clear left this key alone, so only the record's own Clear may remove it.
        Assert.False(Prefs.HasKey(GameKey));
    }
    [Theory]
    [InlineData(7)]   // another level's number: playing level 1 must not save over level 7
    [InlineData(-3)]  // a negative number would make a key with a sign
    [InlineData(0)]
    public void A_stored_number_that_disagrees_with_its_key_is_logged_and_corrected_to_the_key(int stored)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        // Level 7 is stored first so that the row with 7 has something to lose if level 1 were
        // saved under its stored number.
        new LevelData(7) { completed = true, score = 900 }.Save();
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are.
        Prefs.SetString(LevelKey(1), $$"""{"number":{{stored}},"score":5}""");

        var one = new LevelData(1);
        Assert.Equal((1, 5), (one.number, one.score));
        // Exactly one warning must name both the key and the wrong number. The number is formatted
        // with the invariant culture so the minus of -3 is the same on every machine.
        Assert.Single(log.Of(LogKind.Warning), t => t.Contains(LevelKey(1)) && t.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        one.Save();

        // Still just two keys: saving level 1 created no key for its wrong number.
        Assert.Equal(new[] { LevelKey(1), LevelKey(7) }, rt.Preferences.Keys.Order());
        // The save also repairs the stored text, which now holds number 1 and still the score of
        // 5.
        Assert.StartsWith("""{"number":1,"score":5,""", Prefs.GetString(LevelKey(1)));
        var seven = new LevelData(7);
        Assert.Equal((7, 900, true), (seven.number, seven.score, seven.completed));
    }

    /// <summary>
    /// After the text, the columns are the stored last level, the stored balance, the balance
    /// expected after loading, and the expected part of the warning, or null for none.
    /// </summary>
    [Theory]
    // a balance or a last level below 0 is never stored by the game: read as 0, one warning naming the key
    [InlineData("""{"GAMEPLAY_LEVEL_LASTPLAYED":4,"SETUP_SOUND_ENABLED":false,"GAMEPLAY_USER_MONEY":-5}""", 4, -5, 0, "GAMEPLAY_USER_MONEY -5")]
    [InlineData("""{"GAMEPLAY_LEVEL_LASTPLAYED":-1,"SETUP_SOUND_ENABLED":false,"GAMEPLAY_USER_MONEY":30}""", -1, 30, 30, "GAMEPLAY_LEVEL_LASTPLAYED -1")]
    [InlineData("""{"GAMEPLAY_LEVEL_LASTPLAYED":-2147483648,"SETUP_SOUND_ENABLED":false,"GAMEPLAY_USER_MONEY":-1}""", -2147483648, -1, 0, "GAMEPLAY_LEVEL_LASTPLAYED -2147483648, GAMEPLAY_USER_MONEY -1")]
    // what the game can store is kept as it is: no balance, the largest one, a last level past this build's levels
    [InlineData("""{"GAMEPLAY_LEVEL_LASTPLAYED":0,"SETUP_SOUND_ENABLED":false,"GAMEPLAY_USER_MONEY":0}""", 0, 0, 0, null)]
    [InlineData("""{"GAMEPLAY_LEVEL_LASTPLAYED":5000,"SETUP_SOUND_ENABLED":false,"GAMEPLAY_USER_MONEY":2147483647}""", 5000, 2147483647, 2147483647, null)]
    public void A_balance_or_last_level_below_zero_is_read_as_none_and_the_rest_of_the_record_is_kept(string stored, int last, int money, int moneyRead, string? complaint)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        Prefs.SetString(GameKey, stored);
        var g = new GameData();
        Assert.True(g.Load());
        // The texts leave out SETUP_VIBRO_ENABLED, so it stays true, while the stored false for
        // sound proves that a bad number doesn't discard the rest.
        Assert.Equal((Math.Max(0, last), false, true, moneyRead), (g.GAMEPLAY_LEVEL_LASTPLAYED, g.SETUP_SOUND_ENABLED, g.SETUP_VIBRO_ENABLED, g.GAMEPLAY_USER_MONEY));
        if (complaint is null)
            Assert.Empty(log.Lines);
        else
            Assert.Single(log.Of(LogKind.Warning), t => t.Contains(GameKey) && t.Contains(complaint));
        // Two bad fields still give one line: the row with both below zero expects a single
        // warning listing the two.
        Assert.Equal(money < 0 || last < 0 ? 1 : 0, log.Lines.Count);
        g.Save();
        // Saving writes the corrected value, so a stored -5 becomes 0 in the store.
        Assert.Contains($"\"GAMEPLAY_USER_MONEY\":{moneyRead}", Prefs.GetString(GameKey));
    }

    [Fact]
    public void A_level_score_or_money_below_zero_is_read_as_none_with_one_warning()
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        Prefs.SetString(LevelKey(3), """{"number":3,"score":-40,"money":-2,"stars":2,"completed":true,"opened":true}""");
        var three = new LevelData(3);
        Assert.Equal((0, 0, 2f, true, true), (three.score, three.money, three.stars, three.completed, three.opened));
        // Both fields are below zero, yet they must be reported together in one line.
        Assert.Single(log.Lines);
        Assert.Contains(log.Of(LogKind.Warning), t => t.Contains(LevelKey(3)) && t.Contains("score -40, money -2"));
    }

    [Fact]
    public void A_number_changed_after_loading_still_saves_under_the_records_own_key()
    {
        using var rt = new EngineRuntime();
        var two = new LevelData(2) { score = 4 };
        // Assigning number changes the field only. Save has to set it back to 2 and write under
        // key 2, or level 2's progress would land on level 9.
        two.number = 9;
        two.Save();
        Assert.Equal(new[] { LevelKey(2) }, rt.Preferences.Keys);
        Assert.Equal(2, two.number);
    }

    /// <summary>
    /// The last row is well-formed JSON, but 1e999 is far beyond what a float can hold, so the
    /// whole record counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("""{"score":"lots"}""")]
    [InlineData("not json at all")]
    [InlineData("""{"number":2,"stars":1e999}""")]
    public void A_record_that_cannot_be_read_is_copied_aside_before_defaults_are_saved_over_it(string stored)
    {
        using var rt = new EngineRuntime();
        using var log = new LogLines();
        Prefs.SetString(LevelKey(2), stored);
        var two = new LevelData(2);
        // The copy exists right after construction, before any Save. Making it later would be too
        // late, as the save replaces the damaged text.
        Assert.Equal(stored, Prefs.GetString(LevelKey(2) + ".damaged"));
        Assert.Contains(log.Of(LogKind.Warning), t => t.Contains(LevelKey(2) + ".damaged"));
        two.opened = true;
        two.Save();
        Assert.Equal(stored, Prefs.GetString(LevelKey(2) + ".damaged"));
        // The main key is usable again: a new record reads back the value just saved.
        Assert.True(new LevelData(2).opened);

        // a later, different damage keeps the first copy too
        Prefs.SetString(LevelKey(2), "{broken again");
        // Built only for its reading, which finds the new damage and copies it aside.
        _ = new LevelData(2);
        Assert.Equal(stored, Prefs.GetString(LevelKey(2) + ".damaged"));
        // With .damaged already taken, the second copy goes to .damaged.2 and the first isn't
        // overwritten.
        Assert.Equal("{broken again", Prefs.GetString(LevelKey(2) + ".damaged.2"));
    }
}
