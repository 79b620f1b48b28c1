/*
 * Translates raylib key codes into engine keys through a single dictionary, filled once by Build
 * when the type is initialized and only read after that. Irregular keys are listed pair by pair,
 * while letters, digits and function keys are filled by adding an offset to the first key of a
 * run, which relies on the order of both enums.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>raylib's key codes against the engine's keys.</summary>
internal static class RaylibKeys
{
    private static readonly Dictionary<KeyboardKey, Key> mToKey = Build();

    /// <summary>Every raylib key that has an engine key.</summary>
    public static IEnumerable<KeyValuePair<KeyboardKey, Key>> All => mToKey;

    /// <summary>
    /// False for a key without an entry; the out value is then the enum's default, so check the
    /// result before using it.
    /// </summary>
    public static bool TryGet(KeyboardKey raw, out Key key) => mToKey.TryGetValue(raw, out key);

    private static Dictionary<KeyboardKey, Key> Build()
    {
        // The indexer form overwrites, so listing a raylib key twice would keep the later pair
        // without an error.
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Escape] = Key.Escape, [KeyboardKey.Enter] = Key.Enter, [KeyboardKey.Backspace] = Key.Backspace,
            [KeyboardKey.Delete] = Key.Delete, [KeyboardKey.Tab] = Key.Tab, [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Left] = Key.Left, [KeyboardKey.Right] = Key.Right, [KeyboardKey.Up] = Key.Up, [KeyboardKey.Down] = Key.Down,
            [KeyboardKey.Home] = Key.Home, [KeyboardKey.End] = Key.End, [KeyboardKey.Insert] = Key.Insert,
            [KeyboardKey.PageUp] = Key.PageUp, [KeyboardKey.PageDown] = Key.PageDown,
            [KeyboardKey.CapsLock] = Key.CapsLock, [KeyboardKey.NumLock] = Key.NumLock, [KeyboardKey.ScrollLock] = Key.ScrollLock,
            [KeyboardKey.PrintScreen] = Key.PrintScreen, [KeyboardKey.Pause] = Key.Pause, [KeyboardKey.KeyboardMenu] = Key.Menu,
            [KeyboardKey.LeftShift] = Key.LeftShift, [KeyboardKey.RightShift] = Key.RightShift,
            [KeyboardKey.LeftControl] = Key.LeftControl, [KeyboardKey.RightControl] = Key.RightControl,
            [KeyboardKey.LeftAlt] = Key.LeftAlt, [KeyboardKey.RightAlt] = Key.RightAlt,
            [KeyboardKey.LeftSuper] = Key.LeftSuper, [KeyboardKey.RightSuper] = Key.RightSuper,
            [KeyboardKey.KpDecimal] = Key.KeypadDecimal, [KeyboardKey.KpDivide] = Key.KeypadDivide,
            [KeyboardKey.KpMultiply] = Key.KeypadMultiply, [KeyboardKey.KpSubtract] = Key.KeypadMinus,
            [KeyboardKey.KpAdd] = Key.KeypadPlus, [KeyboardKey.KpEnter] = Key.KeypadEnter, [KeyboardKey.KpEqual] = Key.KeypadEquals,
            [KeyboardKey.Apostrophe] = Key.Apostrophe, [KeyboardKey.Comma] = Key.Comma, [KeyboardKey.Minus] = Key.Minus,
            [KeyboardKey.Period] = Key.Period, [KeyboardKey.Slash] = Key.Slash, [KeyboardKey.Semicolon] = Key.Semicolon,
            [KeyboardKey.Equal] = Key.Equals, [KeyboardKey.LeftBracket] = Key.LeftBracket, [KeyboardKey.Backslash] = Key.Backslash,
            [KeyboardKey.RightBracket] = Key.RightBracket, [KeyboardKey.Grave] = Key.Backquote,
        };
        // the runs whose codes are consecutive on both sides
        for (var i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        // One pass fills both digit rows, which stay separate keys: i = 7 maps Zero + 7 to Digit0
        // + 7 and Kp0 + 7 to Keypad0 + 7.
        for (var i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = Key.Digit0 + i;
            map[KeyboardKey.Kp0 + i] = Key.Keypad0 + i;
        }
        map[KeyboardKey.F1] = Key.F1;
        // Covers F2 to F11: i = 1 gives F2 + 0 and i = 10 gives F2 + 9. F1 and F12 are set by
        // name, so the engine's side only has to be consecutive from F2 to F11.
        for (var i = 1; i < 11; i++) map[KeyboardKey.F1 + i] = Key.F2 + (i - 1);
        map[KeyboardKey.F12] = Key.F12;
        return map;
    }
}
