namespace Tidehop.Engine.Input;

/// <summary>A keyboard key. Scene settings name keys by these names (for example "Escape", "F1", "A").</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    CapsLock, Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe,
    LeftBracket, RightBracket, Backquote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
}

internal static class KeyCount
{
    /// <summary>One more than the highest key value: the length of per-key state arrays.</summary>
    public const int Value = (int)Key.KeypadPeriod + 1;

    public static bool IsValid(Key key) => key > Key.None && (int)key < Value;
}
