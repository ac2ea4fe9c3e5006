using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Base of the saved records: each is stored as JSON text in the preference store under a key of
/// its own, built from a fixed prefix and the record's type name.
/// </summary>
public abstract class DataModel
{
    public const string filePrefix = "Veltrano.Quorvex.DataModel.";

    /// <summary>The record's key; not part of the stored text (read-only fields are not stored).</summary>
    public readonly string filename_default;

    protected DataModel()
    {
        filename_default = filePrefix + GetType().Name;
    }

    public virtual void Save() => SaveUnder(filename_default);

    public void Save(string filename) => SaveUnder(filename_default + "." + filename);

    public virtual bool Load() => LoadFrom(filename_default);

    public bool Load(string filename) => LoadFrom(filename_default + "." + filename);

    /// <summary>Deletes the stored value of this record and flushes the store.</summary>
    public virtual void Clear() => ClearKey(filename_default);

    protected void ClearKey(string key)
    {
        Prefs.DeleteKey(key);
        Prefs.Save();
    }

    private void SaveUnder(string key)
    {
        Prefs.SetString(key, JsonRecord.ToJson(this));
        Prefs.Save();
    }

    private bool LoadFrom(string key)
    {
        var text = Prefs.GetString(key, "");
        if (text.Length == 0) return false;
        if (JsonRecord.TryFromJsonOverwrite(text, this, out var error))
        {
            OnLoaded(key);
            return true;
        }
        // a damaged record never stops the game: the values it had stay, and the text is kept
        // under a key of its own before the next save writes those values over it
        var aside = KeepAside(key, text);
        EngineLog.Warning($"The saved record \"{key}\" could not be read ({error}); it was copied to \"{aside}\" and its defaults are kept.");
        return false;
    }

    /// <summary>Called after the record was read from <paramref name="key"/>, to mend what the text got wrong.</summary>
    protected virtual void OnLoaded(string key) { }

    /// <summary>
    /// A count the game never stores below 0 that was read so (a hand edit, damage) is none: 0, and
    /// its field and value go into <paramref name="damaged"/> for <see cref="ReportDamaged"/>.
    /// </summary>
    protected static int NotBelowZero(int value, string field, List<string> damaged)
    {
        if (value >= 0) return value;
        damaged.Add(field + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>One warning naming the record's key and the values read as none; nothing when there were none.</summary>
    protected static void ReportDamaged(string key, List<string> damaged)
    {
        if (damaged.Count == 0) return;
        EngineLog.Warning($"The saved record \"{key}\" holds {string.Join(", ", damaged)}, below 0, which the game never stores; read as 0, the rest of the record is used.");
    }

    private static string KeepAside(string key, string text)
    {
        const string suffix = ".damaged";
        var aside = key + suffix;
        for (var n = 2; n <= 10; n++)
        {
            var kept = Prefs.GetString(aside, "");
            if (kept.Length == 0 || kept == text) break;
            aside = key + suffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Prefs.SetString(aside, text);
        return aside;
    }
}

/// <summary>The player's global settings and balance.</summary>
[JsonRecord]
public sealed partial class GameData : DataModel
{
    public int GAMEPLAY_LEVEL_LASTPLAYED;
    public bool SETUP_SOUND_ENABLED = true;
    public bool SETUP_VIBRO_ENABLED = true;
    public int GAMEPLAY_USER_MONEY;

    // the balance never goes below 0 (spending stops there) and the last level is a level's number or 0
    protected override void OnLoaded(string key)
    {
        var damaged = new List<string>();
        GAMEPLAY_LEVEL_LASTPLAYED = NotBelowZero(GAMEPLAY_LEVEL_LASTPLAYED, nameof(GAMEPLAY_LEVEL_LASTPLAYED), damaged);
        GAMEPLAY_USER_MONEY = NotBelowZero(GAMEPLAY_USER_MONEY, nameof(GAMEPLAY_USER_MONEY), damaged);
        ReportDamaged(key, damaged);
    }
}

/// <summary>The saved progress of one level, under the key ending in "." and its number.</summary>
[JsonRecord]
public sealed partial class LevelData : DataModel
{
    public int number;
    public int score;
    public int money;
    public float stars;
    public bool completed;
    public bool opened;
    public bool showedtutor;

    // the level this record belongs to: the number in its key, whatever the stored text says
    private readonly int _keyNumber;

    public LevelData(int number)
    {
        _keyNumber = number;
        this.number = number;
        Load(KeySuffix);
    }

    private string KeySuffix => _keyNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stores under the key of the level the record belongs to.</summary>
    public override void Save()
    {
        MendNumber(filename_default + "." + KeySuffix);
        Save(KeySuffix);
    }

    // the plain key holds no level's record (every save goes under the numbered key), so a reload
    // reads the numbered key too instead of finding nothing
    public override bool Load() => Load(KeySuffix);

    /// <summary>Deletes this level's own stored value (the key with its number).</summary>
    public override void Clear() => ClearKey(filename_default + "." + KeySuffix);

    // a record copied under another level's key (or edited) must not be saved as that other level;
    // a score (removing stops at 0) or a level's money below 0 is none
    protected override void OnLoaded(string key)
    {
        MendNumber(key);
        var damaged = new List<string>();
        score = NotBelowZero(score, nameof(score), damaged);
        money = NotBelowZero(money, nameof(money), damaged);
        ReportDamaged(key, damaged);
    }

    private void MendNumber(string key)
    {
        if (number == _keyNumber) return;
        EngineLog.Warning($"The saved record \"{key}\" holds level number {number.ToString(System.Globalization.CultureInfo.InvariantCulture)}; it belongs to level {KeySuffix} and is kept as that level's record.");
        number = _keyNumber;
    }
}
