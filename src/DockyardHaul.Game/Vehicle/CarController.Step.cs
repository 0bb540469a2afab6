/*
 * Runs one physics step of the vehicle, from driver input to forces on the wheel colliders.
 * FixedUpdate first steps the drivetrain models, then reads the body's motion, works out torque
 * and steer angle, and passes them through a fixed chain: DistributeTorque stores a torque on the
 * wheels, CutSlippingWheels zeroes it where a wheel spins, and ApplyToWheels copies it to the
 * colliders along with steering and brakes. The stages communicate through fields on the axles,
 * wheels and controller, so their order matters. The brake fields are also rewritten each frame by
 * Update.
 */
namespace DockyardHaul.Vehicle;

public sealed partial class CarController
{
    /// <summary>
    /// Turns revolutions per minute into radians per second (2π / 60), so multiplying by a wheel's
    /// radius gives the speed of its surface.
    /// </summary>
    private const float RpmToSurface = 0.10472f;
    private const float SubstepSpeedThreshold = 5f;
    private const int Substeps = 20;

    // Work buffers of the torque split, sized to the axles once so that a physics step allocates nothing.
    private bool[] _axleEnabled = Array.Empty<bool>();
    private float[] _axleRpms = Array.Empty<float>();
    private float[] _axleShares = Array.Empty<float>();
    private readonly bool[] _bothWheels = { true, true };
    /// <summary>
    /// In the wheel arrays index 0 is the right wheel and index 1 the left.
    /// </summary>
    private readonly float[] _wheelRpms = new float[2];
    private readonly float[] _wheelShares = new float[2];

    /// <summary>The steer angle of the last physics step for full input scaled by xAxis, before each axle's coefficient.</summary>
    public float SteerAngle { get; private set; }

    protected override void FixedUpdate()
    {
        EnsureBuffers();
        // The inputs are read last, so the models before them work with the previous step's input,
        // while the torque and steering below use the fresh one.
        transmission.Main(this);
        engine.Main(this);
        sound.Main(this);
        lights.Main(this);
        smoke.Main(this);
        inputs.Main(this);

        // Recounted every step, so switching an axle's motor flag while driving changes the split
        // at once.
        motorAxleCount = countPoweredAxles();
        // Must be saved before ReadBodyVelocity overwrites speed. The engine takes the difference
        // of the two as acceleration in the next step, and it would read 0 if these lines were
        // swapped.
        previousSpeed = speed;
        ReadBodyVelocity();

        // In reverse gear the pedal's sign is flipped, so pulling the pedal back gives torque with
        // the sign of toWheelTorque.
        float y = transmission.gear == Transmission.Reverse ? -inputs.yAxis : inputs.yAxis;
        maxAvailableTorque = transmission.toWheelTorque * y;
        // With the default fields, full input at speed 20 gives 42 / (1 + 0.2 × 7) = 17.5.
        SteerAngle = SteerAngleFor(inputs.xAxis, speed);

        for (int i = 0; i < axleInfos.Count; i++)
        {
            var axle = axleInfos[i];
            axle.axleRpm = (MathF.Abs(axle.leftWheel.Rpm) + MathF.Abs(axle.rightWheel.Rpm)) * 0.5f;
        }

        DistributeTorque();
        CutSlippingWheels();
        ApplyToWheels();
        UpdateWheelVisuals(axleInfos);
    }

    /// <summary>Steer angle for an input at a speed: full lock at standstill, less as speed rises.</summary>
    public float SteerAngleFor(float xAxis, float atSpeed) =>
        xAxis * maxSteeringAngle / (1f + atSpeed / 100f * speedSensitiveSteering);

    private void ReadBodyVelocity()
    {
        // Without a body the vehicle counts as standing still and facing forward: speed 0,
        // direction 1.
        Vector3 world = body?.Velocity ?? Vector3.Zero;
        velocity = Transform.InverseTransformDirection(world).Z;
        speed = MathF.Abs(velocity);
        direction = velocity < 0f ? -1 : 1;
    }

    private void DistributeTorque()
    {
        if (awd)
        {
            for (int i = 0; i < axleInfos.Count; i++)
            {
                _axleEnabled[i] = axleInfos[i].motor;
                _axleRpms[i] = axleInfos[i].axleRpm;
            }
            TorqueSplit(_axleEnabled, _axleRpms, maxAvailableTorque, _axleShares);
            for (int i = 0; i < axleInfos.Count; i++)
            {
                var axle = axleInfos[i];
                // An unpowered axle keeps its own torque value, which ApplyToWheels sets to 0
                // along with its motors.
                if (axle.motor) axle.torque = _axleShares[i];
                // Refilled for each axle, because TorqueSplit overwrites the speeds with their
                // absolute values.
                _wheelRpms[0] = axle.rightWheel.Rpm;
                _wheelRpms[1] = axle.leftWheel.Rpm;
                TorqueSplit(_bothWheels, _wheelRpms, axle.torque, _wheelShares);
                // A wheel in the air gets nothing; its share is dropped, not moved to the other wheel.
                axle.rightWheel.torque = axle.rightWheel.collider?.IsGrounded == true ? _wheelShares[0] : 0f;
                axle.leftWheel.torque = axle.leftWheel.collider?.IsGrounded == true ? _wheelShares[1] : 0f;
            }
        }
        else
        {
            // Without awd the powered axles share equally, whatever their wheel speed or ground
            // contact: 1000 over two axles is 500 each, 250 a wheel. No powered axle means 0
            // instead of a division by zero.
            float share = motorAxleCount > 0 ? maxAvailableTorque / motorAxleCount : 0f;
            for (int i = 0; i < axleInfos.Count; i++)
            {
                var axle = axleInfos[i];
                if (!axle.motor) continue;
                axle.torque = share;
                axle.leftWheel.torque = share * 0.5f;
                axle.rightWheel.torque = share * 0.5f;
            }
        }
    }

    private void CutSlippingWheels()
    {
        for (int i = 0; i < axleInfos.Count; i++)
        {
            var axle = axleInfos[i];
            // Runs after the split, which would overwrite the zero, and before the torques reach
            // the colliders.
            if (DetectWheelSlip(axle.leftWheel, speed)) axle.leftWheel.torque = 0f;
            if (DetectWheelSlip(axle.rightWheel, speed)) axle.rightWheel.torque = 0f;
        }
    }

    private void ApplyToWheels()
    {
        for (int i = 0; i < axleInfos.Count; i++)
        {
            var axle = axleInfos[i];
            var left = axle.leftWheel;
            var right = axle.rightWheel;
            if (axle.steering)
            {
                SetSteer(left, SteerAngle * axle.steerCoeff);
                SetSteer(right, SteerAngle * axle.steerCoeff);
            }

            if (!axle.motor)
            {
                axle.torque = 0f;
                SetMotor(left, 0f);
                SetMotor(right, 0f);
            }
            else
            {
                SetMotor(left, left.torque);
                SetMotor(right, right.torque);
            }

            // The pedal pushed against the motion brakes.
            if (MathF.Abs(inputs.yAxis) > 0.2f && inputs.direction != direction && speed > 0.2f)
            {
                // Stays set until the next Update rewrites both fields from the hand brake, so
                // further physics steps within the same frame brake too.
                brake = true;
                brakeTorque = maxBrakeTorque;
            }
            else if (!brake)
            {
                // Writes an explicit 0 so that torque from an earlier braking step does not stay
                // on the collider.
                SetBrake(left, 0f);
                SetBrake(right, 0f);
                continue;
            }

            // Each wheel gets a quarter, 7500 at the default 30000, whatever the number of axles.
            float quarter = brakeTorque * 0.25f;
            // At 0.5 or slower no wheel is released, so the brakes can bring the vehicle to rest
            // and hold it.
            if (abs && speed > 0.5f)
            {
                // Anti-lock: a wheel turning too slowly for the road speed is released for this step.
                left.brakeTorque = MathF.Abs(left.Rpm) < 2f * speed ? 0f : quarter;
                right.brakeTorque = MathF.Abs(right.Rpm) < 5f * speed ? 0f : quarter;
            }
            else
            {
                left.brakeTorque = quarter;
                right.brakeTorque = quarter;
            }
            SetBrake(left, left.brakeTorque);
            SetBrake(right, right.brakeTorque);
        }
    }

    private static void SetSteer(WheelInfo w, float angle)
    {
        if (w.collider != null) w.collider.SteerAngle = angle;
    }

    private static void SetMotor(WheelInfo w, float torque)
    {
        if (w.collider != null) w.collider.MotorTorque = torque;
    }

    private static void SetBrake(WheelInfo w, float torque)
    {
        if (w.collider != null) w.collider.BrakeTorque = torque;
    }

    /// <summary>Applies the tyre sub-stepping to every wheel and counts the powered axles.</summary>
    public int countPoweredAxles()
    {
        int count = 0;
        for (int i = 0; i < axleInfos.Count; i++)
        {
            var axle = axleInfos[i];
            axle.leftWheel.collider?.ConfigureVehicleSubsteps(SubstepSpeedThreshold, Substeps, Substeps);
            axle.rightWheel.collider?.ConfigureVehicleSubsteps(SubstepSpeedThreshold, Substeps, Substeps);
            if (axle.motor) count++;
        }
        return count;
    }

    /// <summary>
    /// Splits <paramref name="availableTorque"/> over the enabled entries so that the slower one gets the larger share.
    /// Replaces each rpm by its absolute value in place. Allocates the result; the physics step uses the span form.
    /// </summary>
    public static float[] TorqueSplit(bool[] enabled, float[] rpms, float availableTorque)
    {
        var result = new float[rpms.Length];
        TorqueSplit(enabled, rpms, availableTorque, result);
        return result;
    }

    /// <summary>
    /// The enabled and result spans must be at least as long as rpms. Disabled entries get 0, and
    /// the enabled shares add up to availableTorque, keeping its sign.
    /// </summary>
    public static void TorqueSplit(ReadOnlySpan<bool> enabled, Span<float> rpms, float availableTorque, Span<float> result)
    {
        int n = 0;
        bool anyStill = false;
        float sum = 0f;
        for (int i = 0; i < rpms.Length; i++)
        {
            rpms[i] = MathF.Abs(rpms[i]);
            result[i] = 0f;
            if (!enabled[i]) continue;
            n++;
            sum += rpms[i];
            if (rpms[i] < 1f) anyStill = true;
        }
        if (n == 0) return;

        // A single entry would have weight 0 and divide 0 by 0, as would entries all at rest. With
        // one of two wheels at rest, that wheel would take everything, so below 1 rpm the split is
        // even.
        if (n == 1 || anyStill)
        {
            float even = availableTorque / n;
            for (int i = 0; i < rpms.Length; i++)
                if (enabled[i]) result[i] = even;
            return;
        }

        // Speeds 100, 200 and 300 weigh 5/6, 4/6 and 3/6, which add up to 2; dividing by that sum
        // splits a torque of 1200 into 500, 400 and 300.
        float weightSum = 0f;
        for (int i = 0; i < rpms.Length; i++)
            if (enabled[i]) weightSum += 1f - rpms[i] / sum;
        for (int i = 0; i < rpms.Length; i++)
            if (enabled[i]) result[i] = (1f - rpms[i] / sum) / weightSum * availableTorque;
    }

    /// <summary>True (and remembered on the wheel) when its surface speed runs well ahead of the vehicle.</summary>
    public bool DetectWheelSlip(WheelInfo wheel, float atSpeed)
    {
        // A wheel without a collider has radius 0 and so does not count as slipping.
        float radius = wheel.collider?.Radius ?? 0f;
        // Radius 0.5 at 300 rpm gives a surface speed of about 15.7: slip at vehicle speed 5
        // (limit 10.5), none at 10 (limit 18). The constant 3 leaves room for wheelspin when
        // pulling away.
        wheel.slip = MathF.Abs(radius * wheel.Rpm * RpmToSurface) > atSpeed * 1.5f + 3.0f;
        return wheel.slip;
    }

    public void UpdateWheelVisuals(List<AxleInfo> axles)
    {
        for (int i = 0; i < axles.Count; i++)
        {
            UpdateWheel(axles[i].leftWheel);
            UpdateWheel(axles[i].rightWheel);
        }
    }

    /// <summary>The wheel mesh takes exactly the physics wheel's pose.</summary>
    public void UpdateWheel(WheelInfo wheel)
    {
        if (wheel.collider == null || wheel.visual == null) return;
        wheel.collider.GetWorldPose(out var position, out var rotation);
        wheel.visual.SetWorldPose(position, rotation);
    }

    private void EnsureBuffers()
    {
        int n = axleInfos.Count;
        // Reallocates only when the number of axles has changed; TorqueSplit runs over the whole
        // array, so the lengths must match the axle list exactly.
        if (_axleEnabled.Length == n) return;
        _axleEnabled = new bool[n];
        _axleRpms = new float[n];
        _axleShares = new float[n];
    }
}
