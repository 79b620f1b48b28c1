/*
 * Names the keys that PointerAndKeys tracks, numbered from 0 by position, so its per-frame change
 * ids (3 plus the key's value) start at 3 for Escape, clear of button ids 0 to 2.
 */
namespace Engine.Input;

/// <summary>The keys of a desktop keyboard, by their unshifted (US layout) meaning.</summary>
public enum Key
{
    Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, Space, F1, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    /// <summary>
    /// These do not follow F1 numerically: F1 is 12, F12 is 13 and F2 is 50, so arithmetic from F1
    /// lands on other keys.
    /// </summary>
    F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Insert, PageUp, PageDown, CapsLock, NumLock, ScrollLock, PrintScreen, Pause, Menu,
    Apostrophe, Comma, Minus, Period, Slash, Semicolon, Equals, LeftBracket, Backslash, RightBracket, Backquote,
}
