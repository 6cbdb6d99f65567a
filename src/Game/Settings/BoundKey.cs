namespace Roomrise.Settings;

/// <summary>
/// The keyboard keys a control can be bound to. The names are the keys' common names, which the desktop program
/// matches to its input library's names; F12 is left out because it takes screenshots.
/// </summary>
public enum BoundKey
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown, Pause,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Apostrophe, Comma, Minus, Period, Slash, Semicolon, Equal, LeftBracket, Backslash, RightBracket, Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter,
}
