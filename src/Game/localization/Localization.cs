using System.Globalization;
using System.Text.Json;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Key-to-text tables, one per language (content files "lang/LANG.json" next to the game), and
/// the language a runtime shows. A key the language lacks shows as the key, with one warning.
/// </summary>
public sealed class Localization
{
    public const string DefaultLanguage = "en";
    public const string FolderName = "lang";

    private static readonly Localization s_detached = new(DefaultLanguage, Tables.Load(DefaultLanguage));
    private readonly IReadOnlyDictionary<string, string> _texts;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private Localization(string language, IReadOnlyDictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    /// <summary>The two-letter language code whose table is in use.</summary>
    public string Language { get; }

    /// <summary>The localization of the current runtime (English until one is chosen).</summary>
    public static Localization Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (rt is null) return s_detached;
            return rt.Services.GetOrAdd(static _ => new Localization(DefaultLanguage, Tables.Load(DefaultLanguage)));
        }
    }

    /// <summary>
    /// Chooses the runtime's language: <paramref name="requested"/> when a table exists for it,
    /// else the system's language when one exists, else English. Answers the language chosen.
    /// </summary>
    public static string Use(EngineRuntime rt, string? requested, string? system = null)
    {
        var language = Choose(requested, system ?? SystemLanguage(Environment.GetEnvironmentVariable));
        rt.Services.Set(new Localization(language, Tables.Load(language)));
        return language;
    }

    /// <summary>
    /// The user's language: the culture's when the runtime knows cultures, else (a build without
    /// culture data) the locale variables a desktop sets, in their order of precedence.
    /// </summary>
    internal static string SystemLanguage(Func<string, string?> environment)
    {
        var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        if (culture is not ("iv" or "")) return culture;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
            if (environment(name) is { Length: > 0 } v && !v.StartsWith('C') && !v.StartsWith("POSIX", StringComparison.Ordinal))
                return v.Split(':')[0];
        return DefaultLanguage;
    }

    internal static string Choose(string? requested, string system)
    {
        if (!string.IsNullOrWhiteSpace(requested))
        {
            var r = Normalise(requested);
            if (Tables.Exists(r)) return r;
            EngineLog.Warning($"There are no texts in the language \"{requested}\"; languages: {string.Join(", ", Tables.Available())}.");
        }
        var s = Normalise(system);
        return Tables.Exists(s) ? s : DefaultLanguage;
    }

    private static string Normalise(string language)
    {
        var l = language.Trim().ToLowerInvariant();
        var cut = l.IndexOfAny(['-', '_', '.']);
        return cut > 0 ? l[..cut] : l;
    }

    /// <summary>The text for a key; the key itself (and one warning per key) when the table lacks it.</summary>
    public string Get(string key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        if (_warned.Add(key)) EngineLog.Warning($"No \"{Language}\" text for the key \"{key}\"; the key is shown.");
        return key;
    }

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The tables on disk, read once per language.</summary>
    internal static class Tables
    {
        private static readonly Dictionary<string, IReadOnlyDictionary<string, string>> s_loaded = new(StringComparer.Ordinal);
        private static readonly Lock s_lock = new();

        public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

        private static bool Safe(string language) => language.Length is >= 2 and <= 3 && language.All(char.IsAsciiLetterLower);

        public static bool Exists(string language) => Safe(language) && File.Exists(Path.Combine(Folder, language + ".json"));

        public static IEnumerable<string> Available() =>
            Directory.Exists(Folder)
                ? Directory.EnumerateFiles(Folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)
                : [];

        public static IReadOnlyDictionary<string, string> Load(string language)
        {
            lock (s_lock)
            {
                if (s_loaded.TryGetValue(language, out var t)) return t;
                t = Read(language);
                s_loaded[language] = t;
                return t;
            }
        }

        private static IReadOnlyDictionary<string, string> Read(string language)
        {
            var path = Path.Combine(Folder, language + ".json");
            if (!Safe(language) || !File.Exists(path))
            {
                EngineLog.Warning($"The text table \"{FolderName}/{language}.json\" is missing; keys are shown instead of texts.");
                return new Dictionary<string, string>();
            }
            try
            {
                return JsonSerializer.Deserialize(File.ReadAllText(path), GameJson.Default.DictionaryStringString) ?? new Dictionary<string, string>();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The text table \"{FolderName}/{language}.json\" cannot be read ({e.Message}); keys are shown instead of texts.");
                return new Dictionary<string, string>();
            }
        }
    }
}
