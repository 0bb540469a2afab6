using DockyardHaul.Vehicles;
using Keel.Physics;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// Puts a built vehicle under the physics: the rigid body with its centre of mass, solid boxes for the chassis and
/// the cab (or the fork-lift's guard, mast and forks), the triggers, and a wheel collider per wheel whose
/// suspension carries the wheel at its mesh's height when the vehicle stands.
/// </summary>
internal static class VehiclePhysics
{
    private const float SuspensionHz = 1.6f;
    private const float DampingRatio = 0.45f;

    public static void Attach(SceneObject root, CarController car, VehicleTuning t, VehicleBodies.Mounts m)
    {
        var runtime = root.Runtime;
        float r = t.WheelRadius, L = t.Footprint.X, W = t.Footprint.Y;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = t.Mass;
        rb.AngularDrag = 0.1f;
        root.AddComponent<CentreOfMass>().com = new Vector3(t.CentreOfMass.X, r + t.CentreOfMass.Y, t.CentreOfMass.Z);

        var chassis = root.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, r + 0.35f, 0);
        chassis.Size = new Vector3(W - 0.1f, 0.8f, L);
        var cab = root.AddComponent<BoxCollider>();
        float cabBottom = r + 0.75f;
        cab.Center = new Vector3(0, (cabBottom + m.CabTop) / 2f, (m.CabFront + m.CabRear) / 2f);
        cab.Size = new Vector3(t.Body == VehicleBody.ForkLift ? 1.1f : W, m.CabTop - cabBottom, m.CabFront - m.CabRear);
        if (t.Body == VehicleBody.ForkLift)
        {
            var mast = root.AddComponent<BoxCollider>();
            mast.Center = new Vector3(0, 1.4f, L / 2f + 0.05f);
            mast.Size = new Vector3(0.82f, 2.6f, 0.14f);
        }

        Trigger(root.Transform.Find("PlayerTrigger")!, new Vector3(W, m.CabTop - r, L));
        for (int i = 1; i <= 4; i++) Trigger(root.Transform.Find($"Collider{i}")!, new Vector3(0.3f, 0.3f, 0.3f));

        int wheelCount = 2 * car.axleInfos.Count;
        float share = t.Mass / wheelCount;
        float spring = share * MathF.Pow(2f * MathF.PI * SuspensionHz, 2f);
        float damper = 2f * DampingRatio * MathF.Sqrt(spring * share);
        for (int i = 0; i < car.axleInfos.Count; i++)
        {
            var axle = car.axleInfos[i];
            float z = t.Axles[i].Z;
            axle.leftWheel.collider = Wheel(runtime, root, $"WheelCollider{i + 1}L", new(-t.TrackWidth / 2f, r, z), t, spring, damper);
            axle.rightWheel.collider = Wheel(runtime, root, $"WheelCollider{i + 1}R", new(t.TrackWidth / 2f, r, z), t, spring, damper);
        }
    }

    /// <summary>Solid forks that lift loads (they move with the fork carriage).</summary>
    public static void AttachForks(SceneObject arms)
    {
        var box = arms.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.02f, 0.55f);
        box.Size = new Vector3(0.7f, 0.06f, 1.1f);
    }

    private static void Trigger(Transform at, Vector3 size)
    {
        var box = at.Object.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }

    private static ColliderWheel Wheel(Runtime runtime, SceneObject root, string name, Vector3 centreAtRest, VehicleTuning t, float spring, float damper)
    {
        var obj = new SceneObject(runtime, name, root.Transform);
        var wheel = obj.AddComponent<WheelCollider>();
        wheel.Radius = t.WheelRadius;
        wheel.Mass = t.Body == VehicleBody.ForkLift ? 30f : 90f;
        wheel.SuspensionDistance = t.SuspensionTravel;
        wheel.TargetPosition = 0.5f;
        wheel.Spring = spring;
        wheel.Damper = damper;
        // At rest the wheel hangs half its travel below the mount.
        obj.Transform.LocalPosition = centreAtRest + new Vector3(0, t.SuspensionTravel * (1f - wheel.TargetPosition), 0);
        return new ColliderWheel(wheel);
    }
}
