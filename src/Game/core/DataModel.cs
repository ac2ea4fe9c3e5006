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
        if (JsonRecord.TryFromJsonOverwrite(text, this, out var error)) return true;
        // a damaged record never stops the game: the values it had stay
        EngineLog.Warning($"The saved record \"{key}\" could not be read ({error}); its defaults are kept.");
        return false;
    }
}

/// <summary>The player's global settings and balance.</summary>
public sealed class GameData : DataModel
{
    public int GAMEPLAY_LEVEL_LASTPLAYED;
    public bool SETUP_SOUND_ENABLED = true;
    public bool SETUP_VIBRO_ENABLED = true;
    public int GAMEPLAY_USER_MONEY;
}

/// <summary>The saved progress of one level, under the key ending in "." and its number.</summary>
public sealed class LevelData : DataModel
{
    public int number;
    public int score;
    public int money;
    public float stars;
    public bool completed;
    public bool opened;
    public bool showedtutor;

    public LevelData(int number)
    {
        this.number = number;
        Load(KeySuffix);
    }

    private string KeySuffix => number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Save() => Save(KeySuffix);

    // the plain key holds no level's record (every save goes under the numbered key), so a reload
    // reads the numbered key too instead of finding nothing
    public override bool Load() => Load(KeySuffix);

    /// <summary>Deletes this level's own stored value (the key with its number).</summary>
    public override void Clear() => ClearKey(filename_default + "." + KeySuffix);
}
