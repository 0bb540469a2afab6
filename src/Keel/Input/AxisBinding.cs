namespace Keel.Input;

/// <summary>A gamepad axis that can feed a named axis; <see cref="Triggers"/> reads the right trigger less the left.</summary>
public enum PadAxis { None, LeftStickX, LeftStickY, RightStickX, RightStickY, Triggers }

/// <summary>
/// What the pointer gives a named axis: the drag of the left button (x or y, in pixels this frame, only for a
/// press that did not begin on a widget) or the wheel's notches.
/// </summary>
public enum PointerAxis { None, DragX, DragY, Wheel }

/// <summary>
/// Where the device part of one named axis comes from: a pair of keys, one gamepad axis and one pointer source,
/// each with its own scale (the sum is clamped to −1..1). The rows live in <see cref="InputState.Bindings"/>,
/// so a settings screen can change keys and scales in one place.
/// </summary>
public sealed class AxisBinding(string axis)
{
    public string Axis { get; } = axis;
    public Key Positive { get; set; }
    public Key Negative { get; set; }
    public float KeyScale { get; set; } = 1f;
    public PadAxis Pad { get; set; }
    public float PadScale { get; set; } = 1f;
    public PointerAxis Pointer { get; set; }

    /// <summary>Axis units per pixel of drag, or per notch of the wheel.</summary>
    public float PointerScale { get; set; } = 1f;

    /// <summary>
    /// When set, the keys and pad part come from two actions of this map (their keys by <see cref="KeyScale"/>, their
    /// pad inputs by <see cref="PadScale"/>) instead of <see cref="Positive"/>, <see cref="Negative"/> and <see cref="Pad"/>,
    /// so rebinding the actions moves the axis.
    /// </summary>
    public ActionMap? Map { get; private set; }

    public int PlusAction { get; private set; }
    public int MinusAction { get; private set; }

    public void FollowActions(ActionMap map, int plus, int minus)
    {
        Map = map;
        PlusAction = plus;
        MinusAction = minus;
    }

    /// <summary>
    /// The on-screen joystick's camera axes as the desktop makes them: "Horizontal1" and "Vertical1" turn the orbit
    /// (drag, right stick, J/L and I/K), "Pinch" zooms it (wheel, triggers, + and −). Read per frame, so a held key
    /// or stick turns by its value each frame.
    /// </summary>
    public static AxisBinding[] CameraDefaults() =>
    [
        new("Horizontal1") { Positive = Key.L, Negative = Key.J, KeyScale = 0.5f, Pad = PadAxis.RightStickX, PadScale = 0.6f, Pointer = PointerAxis.DragX, PointerScale = 0.08f },
        new("Vertical1") { Positive = Key.I, Negative = Key.K, KeyScale = 0.4f, Pad = PadAxis.RightStickY, PadScale = 0.5f, Pointer = PointerAxis.DragY, PointerScale = 0.08f },
        new("Pinch") { Positive = Key.Plus, Negative = Key.Minus, KeyScale = 0.05f, Pad = PadAxis.Triggers, PadScale = 0.05f, Pointer = PointerAxis.Wheel, PointerScale = 0.3f },
    ];
}
