/*
 * Builds one table of key pairs when the class is first used, and answers lookups by scanning it
 * from the start; a key without a pair comes back as KeyCode.None.
 */
using Raylib_cs;

namespace Veltrano.Engine.Raylib;

/// <summary>The window's keys as the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Several keys may share a code: Enter and KpEnter both give Return, Escape and Back both give
    /// Escape. Going from a code to its keys must therefore check every pair, not stop at the
    /// first.
    /// </summary>
    public static readonly (KeyboardKey Key, KeyCode Code)[] Pairs = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            // the phone's back key is Escape; the browser-style back key of some keyboards too
            (KeyboardKey.Back, KeyCode.Escape),
        };
        // Adding i to both enums works only while digits, letters and function keys are numbered
        // consecutively in each: i = 3 pairs KeyboardKey.Three with KeyCode.Alpha3.
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    public static KeyCode ToKeyCode(KeyboardKey key)
    {
        // No key is listed twice, so the order of the pairs does not affect the result.
        foreach (var (k, c) in Pairs) if (k == key) return c;
        return KeyCode.None;
    }
}
