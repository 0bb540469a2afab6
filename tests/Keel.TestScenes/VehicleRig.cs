using Keel.Physics;
using Keel.Scenes;

namespace Keel.TestScenes;

/// <summary>Dimensions and suspension of a box-bodied vehicle for physics checks and benchmarks.</summary>
public sealed record VehicleLayout(
    float Mass,
    Vector3 ChassisSize,
    float[] AxlePositions,
    float TrackWidth,
    float WheelRadius = 0.5f,
    float WheelMass = 60f,
    float SuspensionDistance = 0.3f,
    float Spring = 150000f,
    float Damper = 12000f,
    float TargetPosition = 0.5f,
    float? MountHeight = null)
{
    /// <summary>Height of the wheel mounts in the body's frame; by default the underside of the chassis.</summary>
    public float WheelMountHeight => MountHeight ?? -ChassisSize.Y / 2f;

    /// <summary>Height of the body's origin above the ground when it stands at rest on level ground.</summary>
    public float RideHeight => WheelRadius + SuspensionDistance * (1f - TargetPosition) - WheelMountHeight;
}

/// <summary>
/// Builds a vehicle: a rigid body with one box collider for the chassis and a wheel collider at each end of
/// every axle, mounted under the chassis. Used by the physics checks and the benchmark; the game builds its
/// own vehicles from scene content.
/// </summary>
public static class VehicleRig
{
    private static readonly float[] Sides = { -1f, 1f };

    /// <summary>Places the vehicle standing on the ground at <paramref name="groundPoint"/>; wheels are added left then right, front axle first.</summary>
    public static Rigidbody Build(Runtime runtime, string name, VehicleLayout layout, Vector3 groundPoint, Quaternion rotation, List<WheelCollider> wheels)
    {
        var root = new SceneObject(runtime, name);
        root.Transform.SetWorldPose(groundPoint + Vector3.Transform(new Vector3(0f, layout.RideHeight, 0f), rotation), rotation);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Size = layout.ChassisSize;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = layout.Mass;
        foreach (float z in layout.AxlePositions)
        {
            foreach (float side in Sides)
            {
                var mount = new SceneObject(runtime, $"{name} wheel {(side < 0 ? "L" : "R")}{z:0.#}", root.Transform);
                mount.Transform.LocalPosition = new Vector3(side * layout.TrackWidth / 2f, layout.WheelMountHeight, z);
                var wheel = mount.AddComponent<WheelCollider>();
                wheel.Radius = layout.WheelRadius;
                wheel.Mass = layout.WheelMass;
                wheel.SuspensionDistance = layout.SuspensionDistance;
                wheel.Spring = layout.Spring;
                wheel.Damper = layout.Damper;
                wheel.TargetPosition = layout.TargetPosition;
                wheels.Add(wheel);
            }
        }
        return body;
    }
}
