using System.Globalization;
using System.Text;

namespace Veltrano.Quorvex;

/// <summary>
/// A free board in one short text a player can hand to a friend: the size, a "W" when the edges
/// wrap, a dash, and eight letters and digits that hold the seed and a check of the whole
/// ("30x20-96B05MNN", "12x12W-…"). The letters are Crockford's base 32 (no I, L, O or U); reading
/// ignores case and spaces and takes I and L for 1 and O for 0, and the check turns away a code
/// with a letter mistyped.
/// </summary>
public static class BoardCode
{
    private const string Digits = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>The code of a free board.</summary>
    public static string Encode(FreeBoardPlan plan)
    {
        var sb = new StringBuilder(20);
        sb.Append(plan.Width.ToString(CultureInfo.InvariantCulture)).Append('x').Append(plan.Height.ToString(CultureInfo.InvariantCulture));
        if (plan.Wraps) sb.Append('W');
        sb.Append('-');
        // 40 bits: the seed's 32, then 8 of the check
        var value = ((ulong)(uint)plan.Seed << 8) | Check(plan);
        for (var i = 7; i >= 0; i--) sb.Append(Digits[(int)((value >> (i * 5)) & 31)]);
        return sb.ToString();
    }

    /// <summary>Reads a code; false (and no board) for a text that is not the code of an allowed board.</summary>
    public static bool TryDecode(string? code, out FreeBoardPlan plan)
    {
        plan = default;
        if (code is null) return false;
        var t = new StringBuilder(code.Length);
        foreach (var ch in code)
            if (!char.IsWhiteSpace(ch)) t.Append(char.ToUpperInvariant(ch));
        var text = t.ToString().Replace('×', 'X');
        var dash = text.IndexOf('-');
        if (dash < 0 || text.Length - dash - 1 != 8) return false;
        var size = text[..dash];
        var wraps = size.EndsWith('W');
        if (wraps) size = size[..^1];
        var parts = size.Split('X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || !FreeBoardPlan.SideAllowed(w) || !FreeBoardPlan.SideAllowed(h))
            return false;
        ulong value = 0;
        foreach (var ch in text[(dash + 1)..])
        {
            var d = Digits.IndexOf(ch switch { 'I' or 'L' => '1', 'O' => '0', _ => ch });
            if (d < 0) return false;
            value = value << 5 | (uint)d;
        }
        var candidate = new FreeBoardPlan(w, h, wraps, unchecked((int)(uint)(value >> 8)));
        if ((value & 0xFF) != Check(candidate)) return false;
        plan = candidate;
        return true;
    }

    /// <summary>What a board code looks like, in the words of a usage message.</summary>
    public const string Shape = "a board code such as 30x20-96B05MNN (the size, W when the edges wrap, a dash and eight letters and digits)";

    // eight bits of a mix of every part, so that a mistyped letter, size or wrap mark is caught
    private static uint Check(FreeBoardPlan plan)
    {
        var x = (ulong)(uint)plan.Seed | ((ulong)plan.Width << 32) | ((ulong)plan.Height << 40) | (plan.Wraps ? 1UL << 48 : 0);
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (uint)(x & 0xFF);
    }
}
