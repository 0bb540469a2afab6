namespace DockyardHaul.Vehicle;

/// <summary>
/// Automatic gearbox with reverse (index 0) and neutral (index 1). Stepped by the controller at the start of every
/// physics step, so it works on the wheel speeds, vehicle speed and pedal of the previous step.
/// </summary>
public sealed class Transmission
{
    public const int Reverse = 0;
    public const int Neutral = 1;
    public const int First = 2;
    private const float RpmToSurface = 0.10472f;

    public float toEngineRpm;
    public int shiftUpRpm = 2700;
    public int shiftDownRpm = 1400;
    public float[] gearRatios = { -6.0f, 0.0f, 7.0f, 5.0f, 3.7f, 3.0f, 2.6f };
    public float finalGearRatio = 3.7f;
    public int gear;
    public float shiftDuration = 0.4f;
    public float shiftTimer;
    public bool isShifting;
    public float shiftDisableDuration = 0.7f;
    public float disableTimer;
    public bool isDisabled;
    public float fromEngineTorque;
    public float toWheelTorque;

    /// <summary>
    /// Set while the vehicle backs up slowly, cleared once it drives forward again: the chase camera turns its follow
    /// point to look back from it.
    /// </summary>
    public bool ReverseView { get; private set; }

    public int HighestGear => gearRatios.Length - 1;

    /// <summary>One gearbox step: engine speed from the wheels, torque at the wheels, shift timers, gear choice, reverse view.</summary>
    public void Main(CarController controller)
    {
        float d = controller.inputs.direction;
        float v = controller.velocity;
        float s = controller.speed;
        float maxRpm = controller.engine.maxRpm;

        toEngineRpm = PoweredAxleRpm(controller) * gearRatios[gear] * finalGearRatio;
        toWheelTorque = WheelTorque(maxRpm);
        RunShiftTimers(controller.Runtime.Time.DeltaTime);
        ChooseGear(controller, d, v, s);
        ChooseReverseView(d, v);
    }

    /// <summary>Mean axle speed over the powered axles (0 when none is powered, which the dashboard never allows).</summary>
    private static float PoweredAxleRpm(CarController controller)
    {
        if (controller.motorAxleCount <= 0) return 0f;
        float sum = 0f;
        var axles = controller.axleInfos;
        for (int i = 0; i < axles.Count; i++)
            if (axles[i].motor) sum += axles[i].axleRpm;
        return sum / controller.motorAxleCount;
    }

    private float WheelTorque(float engineMaxRpm)
    {
        if (gear == HighestGear && toEngineRpm > engineMaxRpm) return 0f;
        if (isShifting) return 0f;
        if (gear == Reverse && MathF.Abs(toEngineRpm) > engineMaxRpm) return 0f;
        return fromEngineTorque * finalGearRatio * gearRatios[gear];
    }

    // The lock timer starts with the shift: the drive is cut for shiftDuration and the next shift may start
    // shiftDisableDuration after the previous one began.
    private void RunShiftTimers(float dt)
    {
        if (isShifting)
        {
            shiftTimer += dt;
            isDisabled = true;
            if (shiftTimer > shiftDuration) isShifting = false;
            RunLockTimer(dt);
        }
        else
        {
            shiftTimer = 0f;
            if (isDisabled) RunLockTimer(dt);
            else disableTimer = 0f;
        }
    }

    private void RunLockTimer(float dt)
    {
        disableTimer += dt;
        if (disableTimer > shiftDisableDuration) isDisabled = false;
    }

    private void ChooseGear(CarController controller, float d, float v, float s)
    {
        int startGear = gear;
        bool wasShifting = isShifting;
        SelectGear(controller, d, v, s);
        // Creeping back in neutral without pedal passes through reverse and lands in neutral again in the same step.
        // That is no gear change, so it must not start a shift: a truck at rest against a wall, whose speed jitters
        // around zero, would otherwise restart the shift lock every few steps and ignore the pedal for up to 0.7 s.
        if (d == 0f && startGear == Neutral && gear == Neutral) isShifting = wasShifting;
    }

    private void SelectGear(CarController controller, float d, float v, float s)
    {
        bool toNeutralCheck = true;
        if (d == 0f && v < 0f)
        {
            // Rolling backwards with no pedal: reverse. The reverse case below has nothing to do without pedal.
            gear = Reverse;
            isShifting = true;
        }
        else if (gear >= First)
        {
            if (d < 0f)
            {
                if (v < 0.4f)
                {
                    gear = Reverse;
                    isShifting = true;
                }
            }
            else
            {
                ShiftAutomatically(controller, s);
            }
        }
        else if (gear == Reverse)
        {
            if (d > 0f) isShifting = ShiftUp();
        }
        else if (gear == Neutral)
        {
            if (d > 0f) isShifting = ShiftUp();
            else if (d < 0f) isShifting = ShiftDown();
        }

        // In neutral the "coasting to neutral" test is skipped, so it cannot restart a shift every step.
        if (gear == Neutral) toNeutralCheck = false;
        if (toNeutralCheck && toEngineRpm < 400f && d == 0f)
        {
            gear = Neutral;
            isShifting = true;
        }
        if (gear == Neutral && d < 0f && v < 1.0f)
        {
            gear = Reverse;
            isShifting = true;
        }
    }

    private void ShiftAutomatically(CarController controller, float s)
    {
        var axles = controller.axleInfos;
        if (axles.Count == 0 || axles[0].leftWheel.collider == null) return;
        float r = axles[0].leftWheel.collider!.Radius;
        float load = controller.engine.load;
        float vUp = ShiftSpeed(shiftUpRpm, load, r);
        float vDown = ShiftSpeed(shiftDownRpm, load, r);
        if (s > vUp && s > 4.0f) isShifting = ShiftUp();
        else if (s < vDown) isShifting = ShiftDown();
    }

    /// <summary>Road speed at which the engine turns at <paramref name="rpm"/> (raised by load) in the current gear.</summary>
    public float ShiftSpeed(float rpm, float load, float wheelRadius) =>
        rpm * (1f + load / 10f) / finalGearRatio / gearRatios[gear] * wheelRadius * RpmToSurface;

    /// <summary>Below this backward speed a truck in a forward gear counts as stopped for the reverse view.</summary>
    public const float StoppedSpeed = 0.3f;

    // Backing up slowly looks back; driving forward again looks ahead. A forward gear at a standstill looks ahead too,
    // or the view would keep looking at the cab with left and right swapped until the truck gathers speed.
    private void ChooseReverseView(float d, float v)
    {
        if (d < 0f && v < 1.0f) ReverseView = true;
        else if ((d >= 0f && v > 1.0f) || (gear >= First && v > -StoppedSpeed)) ReverseView = false;
    }

    /// <summary>One gear up unless a shift is running or locked, or already in the highest gear.</summary>
    public bool ShiftUp()
    {
        if (isShifting || isDisabled) return false;
        if (gear < HighestGear)
        {
            gear++;
            return true;
        }
        return false;
    }

    /// <summary>One gear down unless a shift is running or locked; never below 1st.</summary>
    public bool ShiftDown()
    {
        if (isShifting || isDisabled) return false;
        if (gear >= 3)
        {
            gear--;
            return true;
        }
        return false;
    }
}
