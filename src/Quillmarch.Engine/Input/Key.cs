/*
 * Numbers the keys consecutively from zero, so a key inserted or moved renumbers those after it.
 */
namespace Quillmarch.Engine.Input;

/// <summary>Keyboard keys by their place on a US layout. Control paths use the camel-case name ("digit1", "leftArrow").</summary>
public enum Key
{
    /// <summary>
    /// Zero, so default(Key) means no key.
    /// </summary>
    None = 0,
    Space, Enter, Tab, Backquote, Quote, Semicolon, Comma, Period, Slash, Backslash,
    LeftBracket, RightBracket, Minus, Equals,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Digit0 comes last: Digit1 + 8 is Digit9, and Digit1 + 9 is Digit0.
    /// </summary>
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Digit0,
    LeftShift, RightShift, LeftAlt, RightAlt, LeftCtrl, RightCtrl, LeftMeta, RightMeta, ContextMenu,
    Escape, LeftArrow, RightArrow, UpArrow, DownArrow,
    Backspace, PageDown, PageUp, Home, End, Insert, Delete, CapsLock, NumLock, PrintScreen, ScrollLock, Pause,
    NumpadEnter, NumpadDivide, NumpadMultiply, NumpadPlus, NumpadMinus, NumpadPeriod, NumpadEquals,
    /// <summary>
    /// Zero comes first here, unlike the digit row, so Numpad0 + 7 is Numpad7.
    /// </summary>
    Numpad0, Numpad1, Numpad2, Numpad3, Numpad4, Numpad5, Numpad6, Numpad7, Numpad8, Numpad9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
