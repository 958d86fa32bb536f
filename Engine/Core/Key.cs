namespace Engine;

/// <summary>Keyboard keys, by physical position on a US layout. Values are stable (stored as numbers).</summary>
public enum Key
{
    None = 0,

    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0 = 30, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    Keypad0 = 40, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus = 50, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod, KeypadEnter,

    Up = 60, Down, Left, Right,

    Escape = 70, Enter, Backspace, Delete, Tab, Space, Insert, Home, End, PageUp, PageDown,

    LeftShift = 90, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt, LeftSuper, RightSuper,

    /// <summary>The '-' key of the main block.</summary>
    Minus = 100,
    /// <summary>The '=' key of the main block ('+' with Shift).</summary>
    Equal,
    LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,

    F1 = 120, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

internal static class KeyTable
{
    public const int Size = 132;
}
