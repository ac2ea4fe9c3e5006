using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// The TTF font the window draws text with, found on the system (Latin and Cyrillic), loaded once
/// per size bucket: an atlas near the drawn size is crisp, one huge atlas drawn small is jagged.
/// Falls back to the built-in font when no file is found or a file does not load.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private static readonly int[] s_buckets = [12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(int Size, bool Bold), Font> _fonts = new();
    private readonly int[] _codepoints;
    private bool _warned;

    public FontLibrary(string? regularPath = null, string? boldPath = null)
    {
        _regularPath = regularPath ?? FindSystemFont(bold: false);
        _boldPath = boldPath ?? FindSystemFont(bold: true) ?? _regularPath;
        _codepoints = Codepoints();
        if (_regularPath is null)
            EngineLog.Warning("No TTF font with Cyrillic glyphs was found; text is drawn with the built-in font (Latin only).");
    }

    /// <summary>The font file used for regular text, or null when the built-in font is used.</summary>
    public string? RegularPath => _regularPath;

    /// <summary>ASCII 32–126, Latin-1 (°, ×, «»…), the Cyrillic block U+0400–U+04FF and common punctuation (dashes, quotes, …, №).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(95 + 96 + 256 + 24);
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (var c = 0x400; c <= 0x4FF; c++)
            if (c is < 0x483 or > 0x489) list.Add(c); // not the combining signs: they never stand alone
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.Add(0x2116);
        return list.ToArray();
    }

    /// <summary>The smallest loaded size at or above <paramref name="pixels"/> (the largest bucket beyond it).</summary>
    internal static int Bucket(float pixels)
    {
        foreach (var b in s_buckets) if (b >= pixels) return b;
        return s_buckets[^1];
    }

    public Font Get(float pixelSize, bool bold = false)
    {
        var size = Bucket(pixelSize);
        if (_fonts.TryGetValue((size, bold), out var f)) return f;
        f = Load(bold ? _boldPath : _regularPath, size);
        _fonts[(size, bold)] = f;
        return f;
    }

    private Font Load(string? path, int size)
    {
        if (path is not null)
        {
            // a few tall Cyrillic signs make the loader warn about its atlas; that is expected, not news
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            var f = RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            if (RL.IsFontValid(f))
            {
                RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                DropGlyphPictures(f);
                // a missing letter is drawn as the question mark's glyph
                if (!_warned && RL.GetGlyphIndex(f, 'Ж') == RL.GetGlyphIndex(f, '?'))
                {
                    _warned = true;
                    EngineLog.Warning($"The font \"{path}\" has no Cyrillic letters; Russian texts show question marks.");
                }
                return f;
            }
            if (!_warned)
            {
                _warned = true;
                EngineLog.Warning($"The font \"{path}\" did not load; text is drawn with the built-in font.");
            }
        }
        return RL.GetFontDefault();
    }

    // drawing and measuring read the atlas texture and the glyphs' metrics only: the picture of
    // every glyph, which the loader keeps in main memory beside the atlas, is let go (a few
    // megabytes for the larger sizes of each face)
    private static unsafe void DropGlyphPictures(Font f)
    {
        for (var i = 0; i < f.GlyphCount; i++)
        {
            RL.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    /// <summary>Text size in pixels as <see cref="Get"/>'s font draws it at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold = false)
    {
        var f = Get(pixelSize, bold);
        return RL.MeasureTextEx(f, text, pixelSize, Spacing(pixelSize));
    }

    public static float Spacing(float pixelSize) => 0f;

    /// <summary>Looks in the usual font folders of Linux, Windows and macOS for a font with Cyrillic glyphs.</summary>
    public static string? FindSystemFont(bool bold)
    {
        string[] names = bold
            ? ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf"]
            : ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "arial.ttf", "Arial.ttf"];
        var dirs = new List<string>
        {
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts/TTF",
            "/usr/share/fonts/dejavu",
        };
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) dirs.Add(Path.Combine(home, ".local", "share", "fonts"));
        dirs.Add("/usr/share/fonts");
        dirs.Add("/usr/local/share/fonts");
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win)) dirs.Add(win);
        dirs.Add("/System/Library/Fonts/Supplemental");
        dirs.Add("/Library/Fonts");

        foreach (var name in names)
            foreach (var dir in dirs)
            {
                var direct = Path.Combine(dir, name);
                if (File.Exists(direct)) return direct;
            }
        // a deeper look through the font trees (distributions differ in their sub-folders)
        foreach (var dir in dirs.Where(Directory.Exists))
        {
            try
            {
                foreach (var name in names)
                {
                    var hit = Directory.EnumerateFiles(dir, name, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }).FirstOrDefault();
                    if (hit is not null) return hit;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    public void Dispose()
    {
        var def = RL.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != def.Texture.Id) RL.UnloadFont(f);
        _fonts.Clear();
    }
}
