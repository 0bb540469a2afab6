namespace Keel.Input;

/// <summary>
/// What the player is pressing this frame. A backend (or a test) writes raw states before the frame; the named
/// axes are then composed from the devices: "Horizontal" and "Vertical" from arrow keys, WASD and the gamepad's
/// left stick, "UpDown" from Page Up/Page Down (or Left Shift/Left Control), the shoulders and the right stick, and
/// the rows of <see cref="Bindings"/> (the camera's "Horizontal1", "Vertical1" and "Pinch") from keys, pad and pointer.
/// A game may define an axis from two actions of its <see cref="ActionMap"/> instead (<see cref="DefineAxis"/>), so
/// rebinding moves the axis too. On-screen controls publish the same names with <see cref="SetAxis"/>. An axis reads the sum of its device part
/// and its on-screen part, clamped to −1..1, so every source has its say and none erases another.
/// Screen points are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _heldBefore = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseBefore = new bool[3];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _padBefore = new bool[(int)PadButton.Count];
    private readonly Dictionary<string, float> _deviceAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _screenAxes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<string, (ActionMap Map, int Plus, int Minus)> _defined = new(StringComparer.Ordinal);
    private Vector2 _leftStickBefore, _rightStickBefore;
    private float _leftTriggerBefore, _rightTriggerBefore;
    private float _deadZone = 0.15f;
    private Vector2 _pointerBefore;
    private bool _worldDrag;

    public Vector2 PointerPosition { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public bool GamepadConnected { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>Device tilt stand-in (x = left/right lean), in g like an accelerometer; composed by the backend.</summary>
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    /// <summary>Stick travel read as centred (0..0.9); sticks rarely rest at exactly 0.</summary>
    public float StickDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : 0.15f;
    }
    /// <summary>
    /// The device sources of the further named axes (the camera's by default); change a row to rebind it.
    /// "Horizontal", "Vertical" and "UpDown" are composed apart, below.
    /// </summary>
    public List<AxisBinding> Bindings { get; } = new(AxisBinding.CameraDefaults());

    /// <summary>How far the pointer moved since the last frame while the left button dragged over the world (not a widget), in pixels.</summary>
    public Vector2 WorldDrag { get; private set; }

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public void ClearTouches() => _touches.Clear();
    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void SetKey(Key key, bool held) => _held[(int)key] = held;
    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _held[(int)key] && !_heldBefore[(int)key];
    public bool GetKeyUp(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    public void SetMouseButton(MouseButton b, bool held) => _mouse[(int)b] = held;
    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_mouseBefore[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _mouseBefore[(int)b];

    public void SetPadButton(PadButton b, bool held) => _pad[(int)b] = held;
    public bool GetPadButton(PadButton b) => _pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => _pad[(int)b] && !_padBefore[(int)b];

    /// <summary>A gamepad input's strength in 0..1: a button 0 or 1, a trigger as pressed, a stick direction past the dead zone.</summary>
    public float PadValue(PadInput pad) => PadValue(pad, LeftStick, RightStick, LeftTrigger, RightTrigger);

    /// <summary>True in the frame a gamepad input goes past half way.</summary>
    public bool PadPressed(PadInput pad)
    {
        if (pad is > PadInput.None and <= PadInput.RightStickPress) return GetPadButtonDown((PadButton)(pad - 1));
        return PadValue(pad) >= 0.5f && PadValue(pad, _leftStickBefore, _rightStickBefore, _leftTriggerBefore, _rightTriggerBefore) < 0.5f;
    }

    private float PadValue(PadInput pad, Vector2 left, Vector2 right, float leftTrigger, float rightTrigger) => pad switch
    {
        PadInput.None or PadInput.Count => 0f,
        <= PadInput.RightStickPress => GetPadButton((PadButton)(pad - 1)) ? 1f : 0f,
        PadInput.LeftTrigger => Math.Clamp(leftTrigger, 0f, 1f),
        PadInput.RightTrigger => Math.Clamp(rightTrigger, 0f, 1f),
        PadInput.LeftStickLeft => Half(-left.X),
        PadInput.LeftStickRight => Half(left.X),
        PadInput.LeftStickUp => Half(left.Y),
        PadInput.LeftStickDown => Half(-left.Y),
        PadInput.RightStickLeft => Half(-right.X),
        PadInput.RightStickRight => Half(right.X),
        PadInput.RightStickUp => Half(right.Y),
        PadInput.RightStickDown => Half(-right.Y),
        _ => 0f,
    };

    private float Half(float v) => v < _deadZone || !float.IsFinite(v) ? 0f : Math.Min(v, 1f);

    /// <summary>
    /// Composes the device part of <paramref name="name"/> from two actions of <paramref name="map"/> from now on
    /// (replacing the built-in keys of that axis).
    /// </summary>
    public void DefineAxis(string name, ActionMap map, int plus, int minus) => _defined[name] = (map, plus, minus);

    /// <summary>
    /// The device part of an axis as the devices stand now (before the frame composes it): a defined axis from its
    /// actions, else the built-in keys. "Tilt" leans with the steering keys and the left stick.
    /// </summary>
    public float DeviceAxis(string name)
    {
        if (_defined.TryGetValue(name, out var d)) return Math.Clamp(d.Map.Axis(this, d.Plus, d.Minus), -1f, 1f);
        return name switch
        {
            "Horizontal" or "Tilt" => Math.Clamp(Pair(Key.Right, Key.D, Key.Left, Key.A) + Deadzone(LeftStick.X), -1f, 1f),
            "Vertical" => Math.Clamp(Pair(Key.Up, Key.W, Key.Down, Key.S) + Deadzone(LeftStick.Y), -1f, 1f),
            "UpDown" => Math.Clamp(Pair(Key.PageUp, Key.LeftShift, Key.PageDown, Key.LeftControl) + Deadzone(RightStick.Y)
                + (GetPadButton(PadButton.RightShoulder) ? 1f : 0f) - (GetPadButton(PadButton.LeftShoulder) ? 1f : 0f), -1f, 1f),
            _ => 0f,
        };
    }

    /// <summary>A named axis in −1..1: devices and on-screen controls together; unknown names read 0.</summary>
    public float GetAxis(string name)
    {
        float device = _deviceAxes.TryGetValue(name, out float d) ? d : 0f;
        float screen = _screenAxes.TryGetValue(name, out float s) ? s : 0f;
        return Math.Clamp(device + screen, -1f, 1f);
    }

    /// <summary>The devices' part of an axis alone (keys, pad, pointer), 0 while none of them moves it.</summary>
    public float GetDeviceAxis(string name) => _deviceAxes.TryGetValue(name, out float d) ? d : 0f;

    /// <summary>
    /// A bound axis from its keys and gamepad alone, without the pointer's drag or wheel (a view that follows the drag
    /// itself reads the rest here); 0 for a name without a row in <see cref="Bindings"/>.
    /// </summary>
    public float GetAxisWithoutPointer(string name)
    {
        foreach (var b in Bindings)
            if (b.Axis == name) return Math.Clamp(Compose(b, withPointer: false), -1f, 1f);
        return 0f;
    }

    /// <summary>The on-screen part of an axis alone (what the joystick published last).</summary>
    public float GetScreenAxis(string name) => _screenAxes.TryGetValue(name, out float s) ? s : 0f;

    /// <summary>
    /// Publishes the on-screen part of a named axis (joysticks, drag controls). It holds until published again, so
    /// a control writes 0 when let go; the devices' part is kept apart and never overwrites it.
    /// </summary>
    public void SetAxis(string name, float value) => _screenAxes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>
    /// Called by the runtime at the start of each frame, after the backend wrote the raw states and the widgets took
    /// their presses: <paramref name="pointerOnWidget"/> says a widget holds the pointer, whose drag then turns nothing.
    /// </summary>
    internal void ComposeAxes(bool pointerOnWidget = false)
    {
        bool held = GetMouseButton(MouseButton.Left);
        if (!held || GetMouseButtonDown(MouseButton.Left)) _worldDrag = held && !pointerOnWidget;
        if (pointerOnWidget) _worldDrag = false;
        WorldDrag = _worldDrag && !GetMouseButtonDown(MouseButton.Left) ? PointerPosition - _pointerBefore : Vector2.Zero;
        foreach (var b in Bindings) _deviceAxes[b.Axis] = Math.Clamp(Compose(b), -1f, 1f);

        _deviceAxes["Horizontal"] = DeviceAxis("Horizontal");
        _deviceAxes["Vertical"] = DeviceAxis("Vertical");
        _deviceAxes["UpDown"] = DeviceAxis("UpDown");
    }

    private float Compose(AxisBinding b, bool withPointer = true)
    {
        float keys, pad;
        if (b.Map is { } map)
        {
            keys = map.KeyValue(this, b.PlusAction) - map.KeyValue(this, b.MinusAction);
            pad = map.PadValue(this, b.PlusAction) - map.PadValue(this, b.MinusAction);
        }
        else
        {
            keys = (b.Positive != Key.None && GetKey(b.Positive) ? 1f : 0f) - (b.Negative != Key.None && GetKey(b.Negative) ? 1f : 0f);
            pad = DevicePad(b.Pad);
        }
        float pointer = !withPointer ? 0f : b.Pointer switch
        {
            PointerAxis.DragX => WorldDrag.X,
            PointerAxis.DragY => WorldDrag.Y,
            PointerAxis.Wheel => float.IsFinite(MouseWheel) ? MouseWheel : 0f,
            _ => 0f,
        };
        return keys * b.KeyScale + pad * b.PadScale + pointer * b.PointerScale;
    }

    private float DevicePad(PadAxis axis) => axis switch
    {
        PadAxis.LeftStickX => Deadzone(LeftStick.X),
        PadAxis.LeftStickY => Deadzone(LeftStick.Y),
        PadAxis.RightStickX => Deadzone(RightStick.X),
        PadAxis.RightStickY => Deadzone(RightStick.Y),
        PadAxis.Triggers => Deadzone(RightTrigger) - Deadzone(LeftTrigger),
        _ => 0f,
    };

    private float Pair(Key plus, Key plusAlt, Key minus, Key minusAlt) =>
        (GetKey(plus) || GetKey(plusAlt) ? 1f : 0f) - (GetKey(minus) || GetKey(minusAlt) ? 1f : 0f);

    /// <summary>Called at the end of each frame so that "pressed this frame" reads true for exactly one frame.</summary>
    internal void EndFrame()
    {
        Array.Copy(_held, _heldBefore, _held.Length);
        Array.Copy(_mouse, _mouseBefore, _mouse.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        _leftStickBefore = LeftStick;
        _rightStickBefore = RightStick;
        _leftTriggerBefore = LeftTrigger;
        _rightTriggerBefore = RightTrigger;
        _pointerBefore = PointerPosition;
        MouseWheel = 0f;
    }

    /// <summary>Releases everything (focus lost, tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        LeftStick = RightStick = Vector2.Zero;
        _worldDrag = false;
        _touches.Clear();
        _screenAxes.Clear();
    }

    private float Deadzone(float v) => MathF.Abs(v) < _deadZone ? 0f : v;
}
