using System.Globalization;
using System.Text.Json;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Key-to-text tables, one per language (content files "lang/LANG.json" next to the game), and
/// the language a runtime shows. The English table is also built into the game: a key the
/// language's table lacks (a missing, cut or damaged file keeps what it still has) shows the
/// built-in English text, and only a key no table knows shows as the key, with one warning.
/// </summary>
public sealed class Localization
{
    public const string DefaultLanguage = "en";
    public const string FolderName = "lang";

    private static readonly Localization s_detached = new(DefaultLanguage, Tables.Load(DefaultLanguage));
    private readonly IReadOnlyDictionary<string, string> _texts;
    private readonly bool _whole;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private Localization(string language, IReadOnlyDictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
        _whole = Tables.IsWhole(language);
    }

    private Localization(string language, Tables.Table table)
    {
        Language = language;
        _texts = table.Texts;
        _whole = table.Fault is null;
    }

    /// <summary>The texts of one table file (read afresh, not kept), with the built-in English behind it.</summary>
    internal static Localization FromFile(string language, string path) => new(language, Tables.ReadFile(language, path));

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

    /// <summary>
    /// The text for a key: the table's, else the built-in English one, else the key itself. A whole
    /// table that lacks the key is warned about once per key (a damaged one was told when it was read).
    /// </summary>
    public string Get(string key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        var english = Tables.BuiltIn.TryGetValue(key, out var builtIn);
        if ((_whole || !english) && _warned.Add(key))
            EngineLog.Warning(english
                ? $"No \"{Language}\" text for the key \"{key}\"; the built-in English text is shown."
                : $"No \"{Language}\" text for the key \"{key}\"; the key is shown.");
        return english ? builtIn! : key;
    }

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The tables on disk, read once per language.</summary>
    internal static class Tables
    {
        private static readonly Dictionary<string, Table> s_loaded = new(StringComparer.Ordinal);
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
                if (s_loaded.TryGetValue(language, out var t)) return t.Texts;
                t = Read(language);
                s_loaded[language] = t;
                return t.Texts;
            }
        }

        /// <summary>Whether the language's table was read whole (not missing, cut or damaged).</summary>
        public static bool IsWhole(string language)
        {
            Load(language);
            lock (s_lock) return s_loaded[language].Fault is null;
        }

        /// <summary>The English texts built into the game (the same file as "lang/en.json" is at build time).</summary>
        public static IReadOnlyDictionary<string, string> BuiltIn => s_builtIn.Value;

        private static readonly Lazy<IReadOnlyDictionary<string, string>> s_builtIn = new(() =>
        {
            using var stream = typeof(Localization).Assembly.GetManifestResourceStream(BuiltInResource);
            if (stream is null) return new Dictionary<string, string>();
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return Parse(bytes.ToArray()).Texts;
        });

        private const string BuiltInResource = "Veltrano.Quorvex.lang.en.json";

        /// <summary>A table's texts and, when it could not be read whole, why.</summary>
        internal readonly record struct Table(IReadOnlyDictionary<string, string> Texts, string? Fault);

        private static Table Read(string language)
        {
            var path = Path.Combine(Folder, language + ".json");
            if (!Safe(language) || !File.Exists(path))
            {
                EngineLog.Warning($"The text table \"{FolderName}/{language}.json\" is missing; the built-in English texts are shown.");
                return new Table(new Dictionary<string, string>(), "missing");
            }
            return ReadFile(language, path);
        }

        internal static Table ReadFile(string language, string path)
        {
            Table table;
            try
            {
                table = Parse(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                table = new Table(new Dictionary<string, string>(), e.Message);
            }
            if (table.Fault is { } fault)
                EngineLog.Warning(table.Texts.Count > 0
                    ? $"The text table \"{FolderName}/{language}.json\" cannot be read whole ({fault}); its {table.Texts.Count} text(s) are shown, the built-in English texts for the rest."
                    : $"The text table \"{FolderName}/{language}.json\" cannot be read ({fault}); the built-in English texts are shown.");
            return table;
        }

        /// <summary>
        /// The "key": "text" pairs of a table, read in order up to its end or its first fault: a cut
        /// file keeps the texts before the cut, a value that is not a text is passed over.
        /// </summary>
        internal static Table Parse(byte[] utf8)
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var skipped = 0;
            ReadOnlySpan<byte> json = utf8;
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            try
            {
                var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (!reader.Read()) return new Table(texts, "the file is empty");
                if (reader.TokenType != JsonTokenType.StartObject) return new Table(texts, "it is not a table of texts");
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    if (!reader.Read()) break;
                    if (reader.TokenType == JsonTokenType.String) texts[key] = reader.GetString()!;
                    else
                    {
                        skipped++;
                        reader.Skip();
                    }
                }
                if (reader.TokenType != JsonTokenType.EndObject) return new Table(texts, "it ends before its last text");
                return new Table(texts, skipped > 0 ? $"{skipped} value(s) are not texts" : null);
            }
            catch (JsonException e)
            {
                return new Table(texts, "it is cut or damaged: " + e.Message);
            }
        }
    }
}
