/*
 * Translates the core's keys, pad buttons and mouse buttons into the window library's codes, so
 * device reading can loop over core values and ask the library about each. Keyboard and pad
 * lookups index tables built once, when the class is first used, and not written afterwards; mouse
 * buttons go through a switch. The three lookups treat a value they have no entry for differently:
 * keys give Null, pad buttons throw, mouse buttons fall back to left.
 */
using Keel.Input;
using Raylib_cs;
using KMouseButton = Keel.Input.MouseButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Keel.Desktop.Input;

/// <summary>
/// Every binding of physical keys and buttons in one place: keyboard keys to the core's keys, gamepad
/// buttons to layout-neutral pad buttons, and the window's own keys.
/// </summary>
public static class KeyMap
{
    /// <summary>Toggles full screen; handled by the window, never passed to the game.</summary>
    public const KeyboardKey FullscreenToggle = KeyboardKey.F11;

    private static readonly KeyboardKey[] Keys = BuildKeys();

    /// <summary>
    /// Looked up by position, not by searching the Pad half of each pair: an entry's index must
    /// equal its PadButton's numeric value, so a new or reordered enum member needs the same change
    /// here.
    /// </summary>
    private static readonly (PadButton Pad, GamepadButton Native)[] Pad =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    /// <summary>The native key for a core key (KeyboardKey.Null for <see cref="Key.None"/>).</summary>
    public static KeyboardKey Native(Key key) => (uint)key < (uint)Keys.Length ? Keys[(int)key] : KeyboardKey.Null;

    public static GamepadButton Native(PadButton b) => Pad[(int)b].Native;

    public static RlMouseButton Native(KMouseButton b) => b switch
    {
        KMouseButton.Right => RlMouseButton.Right,
        KMouseButton.Middle => RlMouseButton.Middle,
        _ => RlMouseButton.Left,
    };

    /// <summary>
    /// Slots left unassigned keep the enum's zero value, KeyboardKey.Null, which DeviceInput.Poll
    /// skips; a core key added without a line here is therefore never reported as down.
    /// </summary>
    private static KeyboardKey[] BuildKeys()
    {
        var k = new KeyboardKey[(int)Key.Count];
        // The three loops rely on both enums numbering these runs consecutively: i = 2 pairs Key.C
        // with KeyboardKey.C.
        for (int i = 0; i < 26; i++) k[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) k[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) k[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        k[(int)Key.Up] = KeyboardKey.Up;
        k[(int)Key.Down] = KeyboardKey.Down;
        k[(int)Key.Left] = KeyboardKey.Left;
        k[(int)Key.Right] = KeyboardKey.Right;
        k[(int)Key.Space] = KeyboardKey.Space;
        k[(int)Key.Enter] = KeyboardKey.Enter;
        k[(int)Key.Escape] = KeyboardKey.Escape;
        k[(int)Key.Backspace] = KeyboardKey.Backspace;
        k[(int)Key.Tab] = KeyboardKey.Tab;
        k[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        k[(int)Key.RightShift] = KeyboardKey.RightShift;
        k[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        k[(int)Key.RightControl] = KeyboardKey.RightControl;
        k[(int)Key.PageUp] = KeyboardKey.PageUp;
        k[(int)Key.PageDown] = KeyboardKey.PageDown;
        k[(int)Key.Home] = KeyboardKey.Home;
        k[(int)Key.End] = KeyboardKey.End;
        // Plus shares its key with the equals sign on a US layout, so it registers without Shift.
        k[(int)Key.Plus] = KeyboardKey.Equal;
        k[(int)Key.Minus] = KeyboardKey.Minus;
        return k;
    }
}
