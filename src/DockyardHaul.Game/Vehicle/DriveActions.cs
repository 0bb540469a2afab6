using DockyardHaul.Camera;
using DockyardHaul.Game;
using Keel.Input;

namespace DockyardHaul.Vehicle;

/// <summary>Driving actions that a control can hold down.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, HandBrake, LiftUp, LiftDown }

/// <summary>Who holds an action: the on-screen controls, the keyboard or the gamepad.</summary>
public enum DriveSource { Screen, Keyboard, Gamepad }

/// <summary>
/// The one action layer of the driving controls, on the chase camera's object. On-screen pedals and buttons, the
/// keyboard and the gamepad (through the player's bindings, <see cref="PlayerControls"/>) all hold the same actions; every frame the layer combines them and presses the chase
/// camera's button actions (pedals, steering, hand brake) and the fork-lift's lift buttons when the combined value
/// changes, just as a finger going down or up would. In the steering-wheel control method the keyboard and stick turn
/// the on-screen wheel. In the tilt method the driver input reads the device's lean, which the desktop backend makes
/// up from the gamepad's left stick and the steering keys.
/// Physics steps (50 a second) and frames (60 or more) do not line up, so some frames pass without a step: what such
/// a frame held is folded into what the next step reads (pedal and steering as their average over those frames' time,
/// the hand brake and lift buttons as held when any of them held them), so that a change lasting one frame still
/// reaches the vehicle.
/// </summary>
public sealed class DriveActions : Behaviour
{
    private static readonly int ActionCount = Enum.GetValues<DriveAction>().Length;
    private static readonly int SourceCount = Enum.GetValues<DriveSource>().Length;

    private readonly bool[] _held = new bool[ActionCount * SourceCount];
    private float _padSteer;
    private float _padPedal;
    private float _pedal;
    private float _steer;
    private bool _handBrake;
    private bool _liftUp;
    private bool _liftDown;
    private bool _wheelDriven;
    private CarController? _liftTarget;
    private readonly KeySteering _keySteering = new();
    private readonly Unstepped _unstepped = new();

    public BikeCamera? Camera { get; set; }

    /// <summary>Combined pedal (−1..1) and steering (−1..1) as last pressed.</summary>
    public float Pedal => _pedal;
    public float Steer => _steer;

    /// <summary>Raised when the dashboard key or pad button is pressed.</summary>
    public event Action? DashboardToggled;

    public void Press(DriveAction action, DriveSource source) => _held[Index(action, source)] = true;

    public void Release(DriveAction action, DriveSource source) => _held[Index(action, source)] = false;

    public bool IsHeld(DriveAction action)
    {
        for (int s = 0; s < SourceCount; s++)
            if (_held[Index(action, (DriveSource)s)]) return true;
        return false;
    }

    protected override void Awake() => Camera ??= GetComponent<BikeCamera>();

    protected override void OnDisable()
    {
        // Controls hidden mid-press must not leave the truck driving on its own.
        Array.Clear(_held);
        _padSteer = _padPedal = 0f;
        _keySteering.Reset();
        _unstepped.Reset();
        Apply();
    }

    protected override void Update()
    {
        var controls = PlayerControls.Of(Runtime);
        ReadKeyboard(controls);
        ReadGamepad(controls, Runtime.Input);
        Apply();
    }

    private void ReadKeyboard(PlayerControls c)
    {
        Hold(DriveAction.Throttle, DriveSource.Keyboard, c.KeyHeld(GameAction.Throttle));
        Hold(DriveAction.Brake, DriveSource.Keyboard, c.KeyHeld(GameAction.Brake));
        Hold(DriveAction.SteerLeft, DriveSource.Keyboard, c.KeyHeld(GameAction.SteerLeft));
        Hold(DriveAction.SteerRight, DriveSource.Keyboard, c.KeyHeld(GameAction.SteerRight));
        Hold(DriveAction.HandBrake, DriveSource.Keyboard, c.KeyHeld(GameAction.HandBrake));
        Hold(DriveAction.LiftUp, DriveSource.Keyboard, c.KeyHeld(GameAction.LiftUp));
        Hold(DriveAction.LiftDown, DriveSource.Keyboard, c.KeyHeld(GameAction.LiftDown));
        if (c.Pressed(GameAction.Dashboard)) DashboardToggled?.Invoke();
        // AWD and ABS of the followed vehicle switch on the move, for comparing the drive modes.
        if (Camera?.CarControllerScript is { } car && car.IsAlive())
        {
            if (c.Pressed(GameAction.ToggleAwd)) car.awd = !car.awd;
            if (c.Pressed(GameAction.ToggleAbs)) car.abs = !car.abs;
        }
    }

    // Without a gamepad only the keyboard and the screen hold anything: an unplugged pad leaves no action held.
    private void ReadGamepad(PlayerControls c, InputState input)
    {
        if (!input.GamepadConnected)
        {
            _padSteer = _padPedal = 0f;
            for (int a = 0; a < ActionCount; a++) _held[Index((DriveAction)a, DriveSource.Gamepad)] = false;
            return;
        }
        float sensitivity = GameSettings.Of(Runtime).SteerSensitivity;
        _padSteer = Mathx.Clamp((c.PadValue(GameAction.SteerRight) - c.PadValue(GameAction.SteerLeft)) * sensitivity, -1f, 1f);
        _padPedal = Mathx.Clamp(c.PadValue(GameAction.Throttle) - c.PadValue(GameAction.Brake), -1f, 1f);
        Hold(DriveAction.HandBrake, DriveSource.Gamepad, c.PadValue(GameAction.HandBrake) >= 0.5f);
        Hold(DriveAction.LiftUp, DriveSource.Gamepad, c.PadValue(GameAction.LiftUp) >= 0.5f);
        Hold(DriveAction.LiftDown, DriveSource.Gamepad, c.PadValue(GameAction.LiftDown) >= 0.5f);
    }

    private float KeySteer(DriveSource source) =>
        (_held[Index(DriveAction.SteerRight, source)] ? 1f : 0f) - (_held[Index(DriveAction.SteerLeft, source)] ? 1f : 0f);

    private void Hold(DriveAction action, DriveSource source, bool held) => _held[Index(action, source)] = held;

    /// <summary>Combines the sources and presses the actions whose value changed.</summary>
    private void Apply()
    {
        var camera = Camera;
        float digitalPedal = (IsHeld(DriveAction.Throttle) ? 1f : 0f) - (IsHeld(DriveAction.Brake) ? 1f : 0f);
        float pedal = digitalPedal != 0f ? digitalPedal : _padPedal;
        float digitalSteer = (IsHeld(DriveAction.SteerRight) ? 1f : 0f) - (IsHeld(DriveAction.SteerLeft) ? 1f : 0f);
        float steer = digitalSteer != 0f ? digitalSteer : _padSteer;
        if (camera == null) return;
        var time = Runtime.Time;
        _unstepped.Begin(time.FixedStepCount, time.DeltaTime);

        // Keys wind in and out and ask for less at speed; an on-screen button held at the same time wins, and in the
        // wheel method the keys turn the on-screen wheel instead.
        int controlType = UserData.Instance.controlType;
        bool wheelMethod = controlType == Inputs.WheelControl;
        float keySteer = wheelMethod ? 0f : KeySteer(DriveSource.Keyboard);
        var car = camera.CarControllerScript;
        float ramped = _keySteering.Step(keySteer, car.IsAlive() ? car.speed : 0f, Runtime.Time.DeltaTime * GameSettings.Of(Runtime).SteerSensitivity);
        if (!wheelMethod && KeySteer(DriveSource.Screen) == 0f && (keySteer != 0f || _padSteer == 0f)) steer = ramped;

        pedal = _unstepped.Pedal(pedal);
        if (pedal != _pedal)
        {
            _pedal = pedal;
            if (pedal < 0f) camera.BikeAccelBack(pedal);
            else camera.CarAccelForward(pedal);
        }

        bool keysSteer = digitalSteer != 0f;
        if (controlType == Inputs.WheelControl) TurnScreenWheel(keysSteer ? steer : _padSteer, keysSteer || _padSteer != 0f);
        steer = _unstepped.Steer(steer);
        if (steer != _steer)
        {
            _steer = steer;
            camera.BikeSteer(steer);
        }

        bool handBrake = _unstepped.HandBrake(IsHeld(DriveAction.HandBrake));
        if (handBrake != _handBrake)
        {
            _handBrake = handBrake;
            camera.BikeHandBrake(handBrake);
        }

        ApplyLift(camera.CarControllerScript);
    }

    private void ApplyLift(CarController? car)
    {
        if (car != _liftTarget)
        {
            _liftTarget = car;
            _liftUp = _liftDown = false;
        }
        if (!car.IsAlive() || !car.LiftObj.IsAlive()) return;
        bool up = _unstepped.LiftUp(IsHeld(DriveAction.LiftUp)), down = _unstepped.LiftDown(IsHeld(DriveAction.LiftDown));
        if (up != _liftUp) car.LiftUpStatus(_liftUp = up);
        if (down != _liftDown) car.LiftDownStatus(_liftDown = down);
    }

    // In the wheel method the driver input reads the on-screen wheel, so keys and stick turn that wheel; once they
    // let go the wheel springs back by itself.
    private void TurnScreenWheel(float steer, bool active)
    {
        var wheel = Camera?.CarControllerScript?.SteeringWheel;
        if (!wheel.IsAlive() || !wheel.Object.ActiveInHierarchy) return;
        if (active)
        {
            wheel.wheelAngle = steer * wheel.maximumSteeringAngle;
            wheel.wheelBeingHeld = true;
            _wheelDriven = true;
        }
        else if (_wheelDriven)
        {
            wheel.wheelBeingHeld = false;
            _wheelDriven = false;
        }
    }

    /// <summary>
    /// What the frames since the last physics step held. A frame after a step starts afresh; a frame without a step
    /// since the one before adds its own to what that one wrote, which no step has read yet.
    /// </summary>
    private sealed class Unstepped
    {
        private long _steps = -1;
        private bool _folding;
        private float _seconds, _pedal, _steer, _weight;
        private bool _handBrake, _liftUp, _liftDown;

        public void Begin(long stepCount, float dt)
        {
            _folding = stepCount == _steps && dt > 0f && _seconds > 0f;
            _steps = stepCount;
            _weight = dt > 0f ? dt : 0f;
            if (!_folding)
            {
                _seconds = _pedal = _steer = 0f;
                _handBrake = _liftUp = _liftDown = false;
            }
            _seconds += _weight;
        }

        /// <summary>Nothing to fold: the next frame writes what it holds (controls let go must stay let go).</summary>
        public void Reset() => _steps = -1;

        public float Pedal(float value) => Mean(ref _pedal, value);
        public float Steer(float value) => Mean(ref _steer, value);
        public bool HandBrake(bool held) => Any(ref _handBrake, held);
        public bool LiftUp(bool held) => Any(ref _liftUp, held);
        public bool LiftDown(bool held) => Any(ref _liftDown, held);

        private float Mean(ref float sum, float value)
        {
            sum += value * _weight;
            return _folding ? sum / _seconds : value;
        }

        private bool Any(ref bool held, bool now) => held |= now;
    }

    private static int Index(DriveAction action, DriveSource source) => (int)source * ActionCount + (int)action;
}
