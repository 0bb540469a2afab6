namespace DockyardHaul.Vehicle;

/// <summary>
/// The wheel as the drivetrain sees it: torques and steer angle go in, rotation speed, ground contact and the
/// pose for the wheel mesh come out. The physics wheel collider provides it in the game; tests use a rolling model.
/// </summary>
public interface IWheel
{
    /// <summary>Drive torque in N·m; positive drives forward.</summary>
    float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m, never negative.</summary>
    float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees; positive turns the wheel to the right.</summary>
    float SteerAngle { get; set; }

    /// <summary>Rotation speed in rev/min, positive rolling forward.</summary>
    float Rpm { get; }

    float Radius { get; }

    bool IsGrounded { get; }

    /// <summary>Wheel centre at the current compression, and its rotation with steer and spin.</summary>
    void GetWorldPose(out Vector3 position, out Quaternion rotation);

    /// <summary>Tyre sub-steps per physics step below and above a speed threshold (m/s).</summary>
    void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove);
}

/// <summary>The vehicle's rigid body as the controller and the chase camera's reset see it.</summary>
public interface IVehicleBody
{
    /// <summary>World velocity in m/s.</summary>
    Vector3 Velocity { get; }

    /// <summary>World rotation; setting it turns the body in place.</summary>
    Quaternion Rotation { get; set; }

    /// <summary>Applies a force for one physics step (adds F·dt/m to the velocity at the next step).</summary>
    void AddForce(Vector3 force);
}

/// <summary>A body that can be set down somewhere else at rest (the reset onto the road).</summary>
public interface IPlaceableBody
{
    void Place(Vector3 position, Quaternion rotation);
}
