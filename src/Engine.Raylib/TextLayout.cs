using System.Numerics;

namespace Veltrano.Engine.Raylib;

/// <summary>One run of text drawn in one call: same colour and weight, on one line.</summary>
internal readonly record struct TextPiece(string Text, Vector2 Offset, Color Color, bool Bold);

/// <summary>
/// Text broken into lines and placed in a rectangle: words wrap at the rectangle's width (when
/// asked), lines are aligned horizontally and the block vertically. Offsets are pixels from
/// the rectangle's top left. Pure layout: the width of a piece comes from the caller.
/// </summary>
internal sealed class TextLayout
{
    public List<TextPiece> Pieces { get; } = new();
    public int LineCount { get; private set; }
    public Vector2 Size { get; private set; }

    public delegate float Measure(string text, bool bold);

    public static float LineHeight(float fontSize, float lineSpacing) => fontSize * 1.15f * MathF.Max(0.1f, lineSpacing);

    public static TextLayout Build(string plain, IReadOnlyList<TextRun> runs, Color baseColor, float fontSize, float lineSpacing,
        Vector2 box, bool wrap, TextAnchor alignment, Measure measure)
    {
        var layout = new TextLayout();
        var lineH = LineHeight(fontSize, lineSpacing);
        var lines = new List<List<(string Text, float X, float W, Color Color, bool Bold)>> { new() };
        var x = 0f;

        void NewLine() { lines.Add(new()); x = 0; }

        foreach (var (start, length, color, bold) in Segments(plain, runs, baseColor))
        {
            var seg = plain.Substring(start, length);
            var parts = seg.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) NewLine();
                foreach (var word in Words(parts[p]))
                {
                    var w = measure(word, bold);
                    var isSpace = string.IsNullOrWhiteSpace(word);
                    if (wrap && !isSpace && x > 0 && x + w > box.X + 0.5f) NewLine();
                    if (isSpace && x == 0 && lines.Count > 1 && lines[^1].Count == 0 && wrap) continue; // no leading space after a wrap
                    var line = lines[^1];
                    if (line.Count > 0 && line[^1].Color == color && line[^1].Bold == bold && MathF.Abs(line[^1].X + line[^1].W - x) < 0.01f)
                    {
                        var last = line[^1];
                        line[^1] = (last.Text + word, last.X, last.W + w, color, bold);
                    }
                    else line.Add((word, x, w, color, bold));
                    x += w;
                }
            }
        }

        var blockH = lines.Count * lineH;
        var top = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (box.Y - blockH) / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y - blockH,
            _ => 0f,
        };
        var widest = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // trailing spaces do not count for alignment
            var width = 0f;
            foreach (var piece in line)
                if (!string.IsNullOrWhiteSpace(piece.Text)) width = piece.X + piece.W;
            widest = MathF.Max(widest, width);
            var left = alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (box.X - width) / 2,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X - width,
                _ => 0f,
            };
            // the font's line box is a little taller than its size: centre the glyphs in it
            var y = top + i * lineH + (lineH - fontSize) / 2;
            for (var k = 0; k < line.Count; k++)
            {
                var piece = line[k];
                var text = k == line.Count - 1 ? piece.Text.TrimEnd() : piece.Text;
                if (text.Length > 0 && !string.IsNullOrWhiteSpace(text))
                    layout.Pieces.Add(new TextPiece(text, new Vector2(left + piece.X, y), piece.Color, piece.Bold));
            }
        }
        layout.LineCount = lines.Count;
        layout.Size = new Vector2(widest, blockH);
        return layout;
    }

    /// <summary>The runs cover the text; any part they leave out takes the base colour.</summary>
    private static IEnumerable<(int Start, int Length, Color Color, bool Bold)> Segments(string plain, IReadOnlyList<TextRun> runs, Color baseColor)
    {
        var at = 0;
        foreach (var r in runs)
        {
            var start = Math.Clamp(r.Start, 0, plain.Length);
            var end = Math.Clamp(r.Start + r.Length, start, plain.Length);
            if (start > at) yield return (at, start - at, baseColor, false);
            start = Math.Max(start, at);
            if (end > start) yield return (start, end - start, r.Color, r.Bold);
            at = Math.Max(at, end);
        }
        if (at < plain.Length) yield return (at, plain.Length - at, baseColor, false);
    }

    /// <summary>Words and the spaces between them, in order.</summary>
    private static IEnumerable<string> Words(string s)
    {
        var i = 0;
        while (i < s.Length)
        {
            var j = i;
            var space = char.IsWhiteSpace(s[i]);
            while (j < s.Length && char.IsWhiteSpace(s[j]) == space) j++;
            yield return s[i..j];
            i = j;
        }
    }
}
