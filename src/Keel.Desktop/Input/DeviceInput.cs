using Keel.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using KMouseButton = Keel.Input.MouseButton;

namespace Keel.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse, gamepad and touch state into the runtime's input at the start of each
/// frame (the window gathered the events at the previous swap). Window points have the origin top-left; the
/// core's are bottom-left, y up. The screen size is always written, even when devices are not read.
/// </summary>
public sealed class DeviceInput
{
    private const int Pad = 0;
    private readonly Dictionary<int, Vector2> _touchesBefore = new();
    private readonly Dictionary<int, Vector2> _touchesNow = new();

    // Keys that went down since the last frame, read from the window's queue: a tap pressed and released
    // between two frames is then still seen as held for one frame instead of being lost.
    private readonly HashSet<KeyboardKey> _tapped = new();

    // Mouse buttons that went down at any of the polls since the last frame. The window library keeps no queue of
    // mouse presses, so the host polls it several times a frame (see Gather) and a press seen at any of those polls
    // is held for one frame: a touchpad tap shorter than a frame still clicks.
    private readonly bool[] _clicked = new bool[3];
    private float _wheel;

    /// <summary>
    /// Read touch points. Off on the desktop: there the window library reports the mouse as touch 0, which
    /// would press every widget twice.
    /// </summary>
    public bool ReadTouches { get; set; }

    /// <summary>Read devices at all (tests write input themselves).</summary>
    public bool ReadDevices { get; set; } = true;

    public void Poll(InputState input)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);
        if (!ReadDevices) return;

        Gather();
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var native = KeyMap.Native((Key)k);
            if (native != KeyboardKey.Null) input.SetKey((Key)k, IsKeyDown(native) || _tapped.Contains(native));
        }
        for (int b = 0; b < 3; b++) input.SetMouseButton((KMouseButton)b, IsMouseButtonDown(KeyMap.Native((KMouseButton)b)) || _clicked[b]);
        Vector2 m = GetMousePosition();
        input.PointerPosition = new Vector2(m.X, h - m.Y);
        input.MouseWheel = _wheel;
        _tapped.Clear();
        Array.Clear(_clicked);
        _wheel = 0f;

        ReadGamepad(input);
        input.Acceleration = Tilt(input);
        if (ReadTouches) ReadTouchPoints(input, h);
    }

    /// <summary>
    /// Takes what the window saw at its last poll of events: queued key presses, mouse presses and wheel turns. Called
    /// after every poll (the host polls between the phases of a frame, not only at its end), since each poll
    /// forgets what the one before saw.
    /// </summary>
    public void Gather()
    {
        if (!ReadDevices) return;
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed()) _tapped.Add((KeyboardKey)code);
        for (int b = 0; b < 3; b++) if (IsMouseButtonPressed(KeyMap.Native((KMouseButton)b))) _clicked[b] = true;
        _wheel += GetMouseWheelMove();
    }

    /// <summary>Polls the window's events now and keeps what they carried for the next frame.</summary>
    public void PollBetween()
    {
        if (!ReadDevices) return;
        PollInputEvents();
        Gather();
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame (F11 and the like, read before the frame's input).</summary>
    public bool WentDown(KeyboardKey key) => _tapped.Contains(key);

    private static void ReadGamepad(InputState input)
    {
        bool connected = IsGamepadAvailable(Pad);
        input.GamepadConnected = connected;
        if (!connected)
        {
            input.LeftStick = input.RightStick = Vector2.Zero;
            input.LeftTrigger = input.RightTrigger = 0f;
            for (int b = 0; b < (int)PadButton.Count; b++) input.SetPadButton((PadButton)b, false);
            return;
        }
        // Sticks report down as positive; the core's y is up.
        input.LeftStick = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        input.RightStick = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        // Triggers rest at −1 and read +1 fully pressed.
        input.LeftTrigger = Math.Clamp((GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) / 2f, 0f, 1f);
        input.RightTrigger = Math.Clamp((GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) / 2f, 0f, 1f);
        for (int b = 0; b < (int)PadButton.Count; b++) input.SetPadButton((PadButton)b, IsGamepadButtonDown(Pad, KeyMap.Native((PadButton)b)));
    }

    /// <summary>A gravity vector of length 1 leaning sideways by the input's "Tilt" axis (the steering keys and the stick).</summary>
    public static Vector3 Tilt(InputState input)
    {
        float x = input.DeviceAxis("Tilt");
        return new Vector3(x, -MathF.Sqrt(1f - x * x), 0f);
    }

    private void ReadTouchPoints(InputState input, int h)
    {
        input.ClearTouches();
        _touchesNow.Clear();
        int count = GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = GetTouchPointId(i);
            Vector2 p = GetTouchPosition(i);
            var pos = new Vector2(p.X, h - p.Y);
            _touchesNow[id] = pos;
            TouchPhase phase = !_touchesBefore.TryGetValue(id, out var before) ? TouchPhase.Began
                : before != pos ? TouchPhase.Moved : TouchPhase.Stationary;
            input.AddTouch(new Touch(id, pos, phase));
        }
        // A touch that went away reports its end once, where it was last seen.
        foreach (var (id, pos) in _touchesBefore)
            if (!_touchesNow.ContainsKey(id)) input.AddTouch(new Touch(id, pos, TouchPhase.Ended));
        _touchesBefore.Clear();
        foreach (var (id, pos) in _touchesNow) _touchesBefore[id] = pos;
    }
}
