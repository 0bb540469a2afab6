/*
 * Puts the engine's physics objects behind the small interfaces that the vehicle and camera code
 * use. The wheel and body adapters keep no copies: reads and writes go straight to the wrapped
 * collider or rigid body. The line-of-sight class reduces a ray cast to a hit flag and a distance.
 */
using Keel.Physics;

namespace DockyardHaul.Vehicle;

/// <summary>The physics wheel collider seen through the drivetrain's wheel seam.</summary>
public sealed class ColliderWheel(WheelCollider collider) : IWheel
{
    public WheelCollider Collider { get; } = collider;

    public float MotorTorque { get => Collider.MotorTorque; set => Collider.MotorTorque = value; }
    public float BrakeTorque { get => Collider.BrakeTorque; set => Collider.BrakeTorque = value; }
    public float SteerAngle { get => Collider.SteerAngle; set => Collider.SteerAngle = value; }
    public float Rpm => Collider.Rpm;
    public float Radius => Collider.Radius;
    public bool IsGrounded => Collider.IsGrounded;

    public void GetWorldPose(out Vector3 position, out Quaternion rotation) => Collider.GetWorldPose(out position, out rotation);

    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove) =>
        Collider.ConfigureVehicleSubsteps(speedThreshold, stepsBelow, stepsAbove);
}

/// <summary>The physics rigid body seen through the vehicle's body seam.</summary>
public sealed class RigidBodyAdapter(Rigidbody body) : IVehicleBody, IPlaceableBody
{
    public Rigidbody Body { get; } = body;

    public Vector3 Velocity => Body.Velocity;

    public Quaternion Rotation { get => Body.Rotation; set => Body.Rotation = value; }

    /// <summary>
    /// Force mode scales with the step and the body's mass, so a lasting push needs a call in every
    /// physics step.
    /// </summary>
    public void AddForce(Vector3 force) => Body.AddForce(force, ForceMode.Force);

    public void Place(Vector3 position, Quaternion rotation)
    {
        Body.Position = position;
        Body.Rotation = rotation;
        // Both velocities are cleared, or the body would carry its old motion and spin into the
        // new pose.
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }
}

/// <summary>Ray casts of the physics world for the chase camera's line of sight.</summary>
public sealed class PhysicsLineOfSight(PhysicsWorld world) : Camera.ILineOfSight
{
    public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float hitDistance)
    {
        bool hit = world.Raycast(origin, direction, maxDistance, layerMask, out var result);
        // A miss reports the full range: a 6 m cast that meets nothing returns false with 6.
        hitDistance = hit ? result.Distance : maxDistance;
        return hit;
    }
}
