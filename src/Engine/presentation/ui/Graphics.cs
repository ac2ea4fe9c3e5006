using System.Numerics;

namespace Veltrano.Engine;

/// <summary>
/// A drawn canvas element with a colour. With <see cref="RaycastTarget"/> set it takes the taps
/// that land on its rectangle (whatever its alpha), so nothing below it receives them.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of a button state, multiplied into the drawn colour.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    /// <summary>The colour the backend draws.</summary>
    public Color DrawColor => Color * TintColor;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Whether the element is drawn (it may still take taps when transparent).</summary>
    internal virtual bool Draws => true;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A sprite (or a plain colour without one) stretched over its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>The filled share in 0..1 for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }
    /// <summary>Where filling starts: 0 left/bottom (or the radial start), 1 right/top...</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the element's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }
}

/// <summary>An invisible element that takes taps on its rectangle, so nothing below it receives them.</summary>
public sealed class InputBlocker : Graphic
{
    internal override bool Draws => false;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A part of a text drawn in one style.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool Bold, bool Italic);

/// <summary>
/// A text label. With <see cref="RichText"/> the markup &lt;color=NAME&gt; or &lt;color=#RRGGBB[AA]&gt;,
/// &lt;b&gt; and &lt;i&gt; (each closed by its end tag) is parsed into <see cref="Runs"/> over
/// <see cref="PlainText"/>; anything else stays as written.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private string? _parsedFor;
    private bool _parsedRich;
    private Color _parsedColor;
    private FontStyle _parsedStyle;
    private string _plain = "";
    private List<TextRun> _runs = new();

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    /// <summary>Break lines at the rectangle's width (else overflow).</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The text without markup.</summary>
    public string PlainText { get { Parse(); return _plain; } }

    /// <summary>Styled runs over <see cref="PlainText"/>, in order, covering it all.</summary>
    public IReadOnlyList<TextRun> Runs { get { Parse(); return _runs; } }

    // parsing happens when the text or the style changes; a colour change (a fade, a button
    // tint) only recolours the untagged runs into a second list, swapped with the first, so an
    // animated label allocates nothing and a reader that keeps the list it saw sees a new one
    private List<bool> _ownColor = new();
    private List<TextRun> _spare = new();

    /// <summary>Changes whenever <see cref="PlainText"/> or <see cref="Runs"/> change (also their colours).</summary>
    public int RunsVersion { get { Parse(); return _version; } }
    private int _version;

    private void Parse()
    {
        var baseColor = DrawColor;
        if (!ReferenceEquals(_parsedFor, _text) || _parsedRich != RichText || _parsedStyle != FontStyle)
        {
            _parsedFor = _text;
            _parsedRich = RichText;
            _parsedStyle = FontStyle;
            _parsedColor = baseColor;
            var bold = FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            var italic = FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
            _ownColor = new List<bool>();
            _version++;
            if (!RichText)
            {
                _plain = _text;
                _runs = new List<TextRun>();
                if (_text.Length > 0) { _runs.Add(new TextRun(0, _text.Length, baseColor, bold, italic)); _ownColor.Add(false); }
                return;
            }
            (_plain, _runs) = RichTextParser.Parse(_text, baseColor, bold, italic, _ownColor);
            return;
        }
        if (_parsedColor == baseColor) return;
        _parsedColor = baseColor;
        _version++;
        _spare.Clear();
        for (var i = 0; i < _runs.Count; i++)
            _spare.Add(_ownColor[i] ? _runs[i] : _runs[i] with { Color = baseColor });
        (_runs, _spare) = (_spare, _runs);
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        _parsedFor = null; // the copy parses into lists of its own
        _spare = new List<TextRun>();
    }
}

/// <summary>The rich-text subset of labels.</summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000ff), ["brown"] = Hex(0xa52a2a),
        ["cyan"] = Hex(0x00ffff), ["darkblue"] = Hex(0x0000a0), ["fuchsia"] = Hex(0xff00ff), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xadd8e6), ["lime"] = Hex(0x00ff00),
        ["magenta"] = Hex(0xff00ff), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xff0000), ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xffffff), ["yellow"] = Hex(0xffff00),
    };

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A colour by name or "#RRGGBB[AA]".</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return s_named.TryGetValue(value, out color);
    }

    /// <summary>Splits marked-up text into plain text and styled runs; unknown or unmatched tags stay as text.</summary>
    public static (string Plain, List<TextRun> Runs) Parse(string text, Color baseColor, bool bold = false, bool italic = false) =>
        Parse(text, baseColor, bold, italic, null);

    internal static (string Plain, List<TextRun> Runs) Parse(string text, Color baseColor, bool bold, bool italic, List<bool>? ownColor)
    {
        var plain = new System.Text.StringBuilder(text.Length);
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        int boldDepth = 0, italicDepth = 0;
        var runStart = 0;
        Color Cur() => colors.Count > 0 ? colors.Peek() : baseColor;

        void Flush()
        {
            if (plain.Length > runStart)
            {
                runs.Add(new TextRun(runStart, plain.Length - runStart, Cur(), bold || boldDepth > 0, italic || italicDepth > 0));
                ownColor?.Add(colors.Count > 0);
            }
            runStart = plain.Length;
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(text[i]);
            i++;
        }
        Flush();
        return (plain.ToString(), runs);

        bool TryApply(string tag)
        {
            var t = tag.Trim();
            if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); boldDepth++; return true; }
            if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth == 0) return false; Flush(); boldDepth--; return true; }
            if (t.Equals("i", StringComparison.OrdinalIgnoreCase)) { Flush(); italicDepth++; return true; }
            if (t.Equals("/i", StringComparison.OrdinalIgnoreCase)) { if (italicDepth == 0) return false; Flush(); italicDepth--; return true; }
            if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count == 0) return false; Flush(); colors.Pop(); return true; }
            if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(t[6..], out var c))
            {
                Flush();
                colors.Push(c);
                return true;
            }
            return false;
        }
    }
}
