namespace Shatterfield.Engine.Input;

/// <summary>
/// A keyboard key as the game sees it. Control and Alt stand for either side of the keyboard; Shift is
/// held while either <see cref="LeftShift"/> or <see cref="RightShift"/> is (the ship fires its beam on
/// the left one only), and pressing Shift itself presses the left one.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftBracket, RightBracket, Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, Backslash, Grave,
    Space, Shift, Control, Alt, Escape, Enter, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift,
}
