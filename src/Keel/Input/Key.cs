namespace Keel.Input;

/// <summary>
/// Keys the game can bind. The desktop backend maps its own key codes onto these. Saved bindings and recordings
/// hold them by number, so new keys go before <see cref="Count"/> only.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    PageUp, PageDown, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>The + / = key beside Backspace, and the − key left of it.</summary>
    Plus, Minus,
    Count,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>Gamepad buttons in a layout-neutral naming (south = the bottom face button).</summary>
public enum PadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DPadUp, DPadDown, DPadLeft, DPadRight, LeftStick, RightStick,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
