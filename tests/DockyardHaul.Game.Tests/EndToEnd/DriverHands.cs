using DockyardHaul.Vehicle;
using Keel.Desktop.Input;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>The mouse: holds one widget at a time; moving to another takes a release frame and a press frame.</summary>
public sealed class MouseHand(Runtime runtime)
{
    public InputState Input => runtime.Input;

    /// <summary>The widget the button is held on, or null.</summary>
    public UiRect? PressedOn { get; private set; }

    /// <summary>Keeps <paramref name="widget"/> held at its centre, where a player would put the pointer (null: nothing held).</summary>
    public void Hold(UiRect? widget)
    {
        if (widget == PressedOn) return;
        if (PressedOn != null)
        {
            Release();
            return;
        }
        if (widget == null) return;
        Input.PointerPosition = Screen.CentreOf(runtime, widget);
        Input.SetMouseButton(MouseButton.Left, true);
        PressedOn = widget;
    }

    /// <summary>Presses on <paramref name="widget"/> at a screen point (a drag starts there).</summary>
    public void PressAt(Vector2 point, UiRect widget)
    {
        Input.PointerPosition = point;
        Input.SetMouseButton(MouseButton.Left, true);
        PressedOn = widget;
    }

    /// <summary>Moves the pointer while the button stays as it is.</summary>
    public void MoveTo(Vector2 point) => Input.PointerPosition = point;

    public void Release()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        PressedOn = null;
    }
}

/// <summary>Finds widgets on the screen by name, within the canvas they belong to.</summary>
public static class Screen
{
    public const string DrivingCanvas = "DrivingCanvas";

    public static UiRect Widget(Runtime runtime, string canvas, string name) =>
        runtime.Find(canvas)?.Transform.FindDeep(name)?.Object.GetComponent<UiRect>()
        ?? throw new InvalidOperationException($"No widget '{name}' on canvas '{canvas}'");

    public static UiRect Driving(Runtime runtime, string name) => Widget(runtime, DrivingCanvas, name);

    public static Vector2 CentreOf(Runtime runtime, UiRect widget) => widget.Resolve(runtime.Input.ScreenSize).Center;
}

/// <summary>
/// Steering by the on-screen buttons (control type 1) clicked and held with the mouse; pedals on W and S.
/// A button turns the wheels all the way or, let go, lets them come back, so the hand holds a button while the
/// steering it feels lags behind the wanted one and lets go once it has caught up.
/// </summary>
public sealed class ButtonHands(Runtime runtime) : IDriverHands
{
    // How far the steering moves per physics step towards what the buttons ask (the truck's steering slew).
    private const float SlewPerStep = 0.07f;
    private const float Band = 0.05f;
    private readonly MouseHand _mouse = new(runtime);
    private UiRect? _left, _right;
    private float _felt;
    private long _lastStep = -1;

    public void Drive(float steer, Pedal pedal)
    {
        _left ??= Screen.Driving(runtime, "SteerLeft");
        _right ??= Screen.Driving(runtime, "SteerRight");
        FeelSteering();
        var button = _mouse.PressedOn;
        if (steer > _felt + Band) button = _felt < 0f && steer <= 0f ? null : _right;
        else if (steer < _felt - Band) button = _felt > 0f && steer >= 0f ? null : _left;
        else if (MathF.Abs(steer) < Band) button = null;
        _mouse.Hold(button);
        Keys.Pedals(runtime.Input, pedal, Key.W, Key.S);
    }

    /// <summary>Where the held button has brought the steering since the last frame.</summary>
    private void FeelSteering()
    {
        long step = runtime.Time.FixedStepCount;
        long steps = _lastStep < 0 ? 0 : step - _lastStep;
        _lastStep = step;
        float target = _mouse.PressedOn == _right && _right != null ? 1f : _mouse.PressedOn == _left && _left != null ? -1f : 0f;
        _felt = Mathx.MoveTowards(_felt, target, SlewPerStep * steps);
    }

    public void LetGo()
    {
        _mouse.Release();
        Keys.Pedals(runtime.Input, Pedal.Coast, Key.W, Key.S);
    }
}

/// <summary>
/// The draggable on-screen steering wheel (control type 2): the mouse grips the rim at the top and moves round it,
/// watching the drawn wheel and moving the finger until the wheel shows the wanted turn. Pedals on the arrow keys.
/// </summary>
public sealed class WheelHands(Runtime runtime) : IDriverHands
{
    private const float Grip = 100f;
    private const float FingerLimit = 70f;
    private readonly MouseHand _mouse = new(runtime);
    private SteeringWheel? _wheel;
    private Vector2 _centre;
    private float _finger;

    public void Drive(float steer, Pedal pedal)
    {
        Keys.Pedals(runtime.Input, pedal, Key.Up, Key.Down);
        if (_wheel == null)
        {
            _wheel = runtime.FindObjectOfType<SteeringWheel>() ?? throw new InvalidOperationException("The steering wheel is not on the screen");
            var rim = _wheel.UI_Element!.Rect;
            _centre = Screen.CentreOf(runtime, rim);
            _finger = 0f;
            _mouse.PressAt(FingerPoint(0f), rim);
            return;
        }
        float wanted = Mathx.Clamp(steer, -0.96f, 0.96f) * _wheel.maximumSteeringAngle;
        float shown = -((Image)_wheel.UI_Element!).Angle;
        float next = Mathx.Clamp(_finger + (wanted - shown), -FingerLimit, FingerLimit);
        // The wheel tells the sides of its centre apart, so the finger crosses the top in two moves.
        if (MathF.Sign(next) != MathF.Sign(_finger) && MathF.Abs(_finger) > 0.5f) next = 0.5f * MathF.Sign(_finger);
        _finger = next;
        _mouse.MoveTo(FingerPoint(_finger));
    }

    /// <summary>A point on the grip circle, <paramref name="degrees"/> clockwise from the top (screen y is up).</summary>
    private Vector2 FingerPoint(float degrees)
    {
        float r = degrees * Mathx.Deg2Rad;
        return _centre + Grip * new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public void LetGo()
    {
        _mouse.Release();
        _wheel = null;
        Keys.Pedals(runtime.Input, Pedal.Coast, Key.Up, Key.Down);
    }
}

/// <summary>
/// Tilt steering (control type 3): the hand leans the device, whose accelerometer the desktop backend makes up from a
/// stick (<see cref="DeviceInput.Tilt"/>); only the lean reaches the game, so nothing else steers. The pedals are held
/// with the mouse on their widgets.
/// </summary>
public sealed class TiltHands(Runtime runtime) : IDriverHands
{
    private const float StickDeadzone = 0.15f;
    private readonly MouseHand _mouse = new(runtime);
    private readonly InputState _stick = new();
    private UiRect? _throttle, _brake, _handBrake;

    public void Drive(float steer, Pedal pedal)
    {
        _throttle ??= Screen.Driving(runtime, "Throttle");
        _brake ??= Screen.Driving(runtime, "Brake");
        _handBrake ??= Screen.Driving(runtime, "HandBrake");
        // Leans inside the stand-in's dead zone read as level: hold the smallest lean that counts instead.
        float lean = MathF.Abs(steer) < StickDeadzone / 2 ? 0f : MathF.Sign(steer) * MathF.Max(MathF.Abs(steer), StickDeadzone);
        Lean(lean);
        _mouse.Hold(pedal switch { Pedal.Throttle => _throttle, Pedal.Brake => _brake, Pedal.HandBrake => _handBrake, _ => null });
    }

    private void Lean(float x)
    {
        _stick.LeftStick = new Vector2(x, 0f);
        runtime.Input.Acceleration = DeviceInput.Tilt(_stick);
    }

    public void LetGo()
    {
        Lean(0f);
        _mouse.Release();
    }
}

internal static class Keys
{
    public static void Pedals(InputState input, Pedal pedal, Key throttle, Key brake)
    {
        input.SetKey(throttle, pedal == Pedal.Throttle);
        input.SetKey(brake, pedal == Pedal.Brake);
        input.SetKey(Key.Space, pedal == Pedal.HandBrake);
    }
}
