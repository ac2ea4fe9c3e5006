/*
 * Keeps integers and texts in memory, in one dictionary with a single key space. Setters and
 * deletes change only that dictionary; Save is the hook a subclass overrides to persist it, and
 * does nothing here. The static class holds no data and forwards each call to the current
 * runtime's store.
 */
namespace Veltrano.Engine;

/// <summary>
/// A key-value preference store of integers and texts. Keys are data, never file names.
/// </summary>
public class PreferenceStore
{
    /// <summary>
    /// One entry per key whatever its type: setting a text over an integer replaces it. Keys
    /// compare ordinally, so case matters.
    /// </summary>
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    /// <summary>
    /// No conversion: after SetString("a", "5"), GetInt("a", 1) gives 1, as for a missing key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <summary>
    /// Null is stored as an empty text, so HasKey is true afterwards.
    /// </summary>
    public void SetString(string key, string value) => values[key] = value ?? "";

    /// <summary>Writes the store to its backing file, if it has one.</summary>
    public virtual void Save() { }

    /// <summary>
    /// A live view: adding a key while enumerating it makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> Keys => values.Keys;
}

/// <summary>The preference store of the current runtime.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on every call, so a change of current runtime takes effect at once.
    /// </summary>
    private static PreferenceStore Store => EngineRuntime.Require().Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void Save() => Store.Save();
    public static IEnumerable<string> Keys => Store.Keys;
}
