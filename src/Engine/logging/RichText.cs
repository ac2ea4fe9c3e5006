/*
 * Turns log markup into terminal escapes or plain text, with both public methods sharing one
 * left-to-right scan that differs only in whether escapes are emitted. At each '<' the scan asks
 * the tag parser for a kind, a style code and the index just past the tag; whatever the parser
 * rejects is copied through. Tags still open are kept in a list, from which the active style is
 * rebuilt after each change. No state outlives a call.
 */
using System.Text;

namespace Veltrano.Engine;

/// <summary>
/// The log's rich-text markup (&lt;color=…&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=…&gt;) made into ANSI
/// terminal styles, or removed. Text that is not a known tag is kept as written.
/// </summary>
public static class RichText
{
    private const string Esc = "\u001b[";

    /// <summary>
    /// Values are the parameters placed between Esc and the final 'm', so an entry may hold
    /// several, separated by semicolons.
    /// </summary>
    private static readonly Dictionary<string, string> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = "30", ["red"] = "91", ["green"] = "92", ["yellow"] = "93", ["blue"] = "94",
        ["magenta"] = "95", ["fuchsia"] = "95", ["cyan"] = "96", ["aqua"] = "96", ["white"] = "97",
        ["gray"] = "90", ["grey"] = "90", ["silver"] = "37", ["maroon"] = "31", ["olive"] = "33",
        ["navy"] = "34", ["purple"] = "35", ["teal"] = "36", ["lime"] = "92", ["orange"] = "38;5;208",
        ["brown"] = "38;5;130", ["darkblue"] = "34", ["lightblue"] = "38;5;153",
    };

    /// <summary>The text with its tags removed.</summary>
    public static string Strip(string text) => Render(text, ansi: false);

    /// <summary>The text with colours and bold/italic as ANSI escapes; every style is reset at the end.</summary>
    public static string ToAnsi(string text) => Render(text, ansi: true);

    private enum Kind { Color, Bold, Italic, Size }

    private static string Render(string text, bool ansi)
    {
        // Null becomes an empty string, and text without '<' is returned as it is, with no builder
        // allocated.
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length + 16);
        var open = new List<(Kind kind, string code)>();
        var styled = false;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && TryTag(text, i, out var end, out var closing, out var kind, out var code))
            {
                if (!closing) open.Add((kind, code));
                else
                {
                    // Closes the latest open tag of the same kind, not simply the last one, so
                    // crossed tags work: in <b><i>x</b>y</i> the y stays italic.
                    var at = open.FindLastIndex(o => o.kind == kind);
                    if (at < 0) { sb.Append(text, i, end - i); i = end; continue; } // a stray closing tag stays visible
                    open.RemoveAt(at);
                }
                if (ansi && kind != Kind.Size)
                {
                    // re-apply what is still open after a reset, so nesting behaves
                    sb.Append(Esc).Append('0').Append('m');
                    // For <color=red><b>x</b>y the closing tag writes 0m and then 91m, so y is
                    // still red. Unknown colours have an empty code and are skipped.
                    foreach (var o in open)
                        if (o.code.Length > 0) sb.Append(Esc).Append(o.code).Append('m');
                    styled = true;
                }
                i = end;
                continue;
            }
            sb.Append(c);
            i++;
        }
        // Needed only for tags left unclosed; otherwise the last closing tag has already written
        // the reset.
        if (ansi && styled && open.Count > 0) sb.Append(Esc).Append("0m");
        return sb.ToString();
    }

    /// <summary>
    /// The out values count only when this returns true. After false the caller copies just the
    /// '&lt;' and moves on one character, so in "a &lt; &lt;b&gt;x" the later tag is still found.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out bool closing, out Kind kind, out string code)
    {
        end = 0; closing = false; kind = default; code = "";
        var close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        string name, value = "";
        var eq = body.IndexOf('=');
        if (eq >= 0) { name = body[..eq].ToString(); value = body[(eq + 1)..].ToString().Trim('"', '\''); }
        else name = body.ToString();
        switch (name.ToLowerInvariant())
        {
            case "b": kind = Kind.Bold; code = "1"; return eq < 0;
            case "i": kind = Kind.Italic; code = "3"; return eq < 0;
            case "size": kind = Kind.Size; return closing ? eq < 0 : eq >= 0;
            case "color":
                kind = Kind.Color;
                if (closing) return eq < 0;
                if (eq < 0) return false;
                // An unknown colour still counts as a tag: it is removed and stays in the open
                // list so that its closing tag finds a match.
                code = ColorCode(value) ?? "";
                return true;
            default: return false;
        }
    }

    private static string? ColorCode(string value)
    {
        if (s_named.TryGetValue(value, out var named)) return named;
        if (value.StartsWith('#') && Color.TryParseHex(value, out var c))
        {
            // Clamping keeps each part within 0 to 255: components 1, 0.5 and 0 give
            // 38;2;255;128;0.
            static int B(float v) => (int)MathF.Round(Mathf.Clamp01(v) * 255f);
            return $"38;2;{B(c.R)};{B(c.G)};{B(c.B)}";
        }
        return null;
    }
}
