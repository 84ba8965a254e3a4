/*
 * Translates raylib key codes to engine keys through a table built once, when the class is first
 * used, and indexed by the raylib code. Several window keys may share one engine key, so the
 * mapping cannot be reversed.
 */
using Raylib_cs;
using Key = Morvane.Engine.Input.Key;

namespace Morvane.Desktop.Window;

/// <summary>The window's key codes as the engine's keys.</summary>
internal static class KeyMap
{
    private static readonly Key?[] Keys = Build();

    /// <summary>
    /// Answers null for a code outside the table as well as for one inside it that has no engine
    /// key; callers skip both.
    /// </summary>
    public static Key? ToEngine(KeyboardKey key) => (int)key >= 0 && (int)key < Keys.Length ? Keys[(int)key] : null;

    private static Key?[] Build()
    {
        // Entries start as null, which keeps an unmapped code apart from the engine key whose
        // value is 0. Every code stored below must be under 350, or building the table throws.
        var map = new Key?[350];
        for (var i = 0; i < 26; i++)
        {
            // Relies on both enums numbering the letters consecutively: i = 2 maps C to C.
            map[(int)KeyboardKey.A + i] = Key.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            map[(int)KeyboardKey.Zero + i] = Key.Digit0 + i;
            // The keypad shares the digit keys, so Kp7 and Seven both give Digit7.
            map[(int)KeyboardKey.Kp0 + i] = Key.Digit0 + i;
        }

        for (var i = 0; i < 12; i++)
        {
            map[(int)KeyboardKey.F1 + i] = Key.F1 + i;
        }

        (KeyboardKey, Key)[] rest =
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Backquote),
        ];
        foreach (var (from, to) in rest)
        {
            map[(int)from] = to;
        }

        return map;
    }
}
