namespace DockyardHaul.Vehicle;

/// <summary>
/// The cab's working parts seen from the driver's seat: the steering wheel turns with the steer angle, the speed
/// and engine-speed needles follow the truck. Runs after the per-frame updates, on what the last physics step left.
/// </summary>
public sealed class CabInstruments : Behaviour
{
    /// <summary>Turns of the steering wheel per turn of the road wheels.</summary>
    public const float SteeringRatio = 10f;

    /// <summary>Needle sweep: from −120° at zero to +120° at the dial's top value.</summary>
    public const float NeedleSweep = 120f;

    public const float SpeedDialKmh = 120f;

    public CarController? Car;
    public Transform? Wheel;
    public Transform? SpeedNeedle;
    public Transform? RpmNeedle;

    /// <summary>The wheel's own rest pose (its tilt toward the driver).</summary>
    public Quaternion WheelRest = Quaternion.Identity;

    public static float NeedleAngle(float value, float full) => -NeedleSweep + 2f * NeedleSweep * Mathx.Clamp(value / full, 0f, 1f);

    protected override void LateUpdate()
    {
        var car = Car;
        if (!car.IsAlive()) return;
        if (Wheel != null) Wheel.LocalRotation = WheelRest * Rotation.Euler(0f, car.SteerAngle * SteeringRatio, 0f);
        if (SpeedNeedle != null) SpeedNeedle.LocalRotation = Rotation.Euler(0f, NeedleAngle(car.speed * 3.6f, SpeedDialKmh), 0f);
        if (RpmNeedle != null) RpmNeedle.LocalRotation = Rotation.Euler(0f, NeedleAngle(car.engine.currentRpm, car.engine.maxRpm), 0f);
    }
}
