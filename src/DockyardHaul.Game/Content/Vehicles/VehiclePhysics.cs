using DockyardHaul.Vehicle;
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

    /// <summary>How far each corner of a truck's hull is cut back along the side and across the end.</summary>
    // With the pedal released nothing in the drivetrain holds the truck back, so the air and the tyres do: from
    // 30 km/h a coasting truck loses about 1.5 km/h a second instead of drifting on as if on ice.
    private const float CoastDrag = 0.025f;
    private const float RollingResistance = 0.03f;

    /// <summary>
    /// Friction of the body boxes: smooth, so the body slides along a wall (a contact takes the larger friction of its
    /// two surfaces, and the body the largest of its boxes). The tyres do not use it.
    /// </summary>
    public const float HullFriction = 0.3f;

    /// <summary>How much higher than the chassis between the axles the overhangs of a truck's hull start.</summary>
    public const float EndClearance = 0.25f;
    public const float CutAlongSide = 1.0f, CutAcrossEnd = 0.45f;

    public static void Attach(SceneObject root, CarController car, VehicleTuning t, VehicleBodies.Mounts m)
    {
        var runtime = root.Runtime;
        float r = t.WheelRadius, L = t.Footprint.X, W = t.Footprint.Y;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = t.Mass;
        rb.AngularDrag = 0.1f;
        rb.Drag = CoastDrag;
        root.AddComponent<CentreOfMass>().com = new Vector3(t.CentreOfMass.X, r + t.CentreOfMass.Y, t.CentreOfMass.Z);

        if (t.Body == VehicleBody.ForkLift) ForkLiftBody(root, t, m);
        else TruckHull(root, t, m);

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

    private static void ForkLiftBody(SceneObject root, VehicleTuning t, VehicleBodies.Mounts m)
    {
        float r = t.WheelRadius, L = t.Footprint.X, W = t.Footprint.Y;
        Solid(root, new Vector3(0, r + 0.35f, 0), new Vector3(W - 0.1f, 0.8f, L));
        float guardBottom = r + 0.75f;
        Solid(root, new Vector3(0, (guardBottom + m.CabTop) / 2f, (m.CabFront + m.CabRear) / 2f),
            new Vector3(1.1f, m.CabTop - guardBottom, m.CabFront - m.CabRear));
        Solid(root, new Vector3(0, 1.4f, L / 2f + 0.05f), new Vector3(0.82f, 2.6f, 0.14f)); // mast
    }

    /// <summary>
    /// The truck's solid shape: the chassis with its four corners cut off, and the cab no wider than the chassis. A
    /// square corner meeting a building's edge would pin the truck against it; the cuts run further along the sides
    /// than across the ends, so an edge caught near a corner pushes the nose aside and steering away turns the corner
    /// off the edge instead of into it. On a cab-over the cab face is the vehicle's front, so there the front cuts run
    /// up to the roof.
    /// </summary>
    private static void TruckHull(SceneObject root, VehicleTuning t, VehicleBodies.Mounts m)
    {
        float r = t.WheelRadius, L = t.Footprint.X, w = t.Footprint.Y - 0.1f;
        float bottom = r - 0.05f, chassisTop = r + 0.75f;
        Solid(root, new Vector3(0, (bottom + chassisTop) / 2f, 0), new Vector3(w, chassisTop - bottom, L - 2f * CutAlongSide));
        var layer = root.AddComponent<HullLayer>();
        // The overhangs sit higher than the chassis between the axles, so they clear the ground where a slope starts or ends.
        float endBottom = bottom + EndClearance;
        HullEnd(root, layer, w, L, front: true, endBottom, t.Body == VehicleBody.CabOver ? m.CabTop : chassisTop);
        HullEnd(root, layer, w, L, front: false, endBottom, chassisTop);

        float cabBottom = r + 0.75f, cabFront = MathF.Min(m.CabFront, L / 2f - CutAlongSide);
        Solid(root, new Vector3(0, (cabBottom + m.CabTop) / 2f, (cabFront + m.CabRear) / 2f),
            new Vector3(w, m.CabTop - cabBottom, cabFront - m.CabRear));
    }

    /// <summary>One end of the hull: a slab narrower by the cut on both sides, and a turned box whose outer face is each corner's cut.</summary>
    private static void HullEnd(SceneObject root, HullLayer layer, float w, float L, bool front, float bottom, float top)
    {
        float a = CutAlongSide, b = CutAcrossEnd, end = front ? 1f : -1f, y = (bottom + top) / 2f, h = top - bottom;
        Solid(root, new Vector3(0, y, end * (L / 2f - a / 2f)), new Vector3(w - 2f * b, h, a));
        float cut = MathF.Sqrt(a * a + b * b);
        for (int side = -1; side <= 1; side += 2)
        {
            // The cut runs from (w/2, L/2 − a) on the side to (w/2 − b, L/2) on the end; the box lies inside it.
            var alongSide = new Vector3(side * w / 2f, y, end * (L / 2f - a));
            var acrossEnd = new Vector3(side * (w / 2f - b), y, end * L / 2f);
            var outward = new Vector3(side * a, 0f, end * b) / cut;
            var corner = new SceneObject(root.Runtime, front ? "HullFrontCorner" : "HullRearCorner", root.Transform);
            corner.Transform.LocalPosition = (alongSide + acrossEnd) / 2f - outward * (b / 2f);
            corner.Transform.LocalRotation = Rotation.Euler(0f, -side * end * MathF.Atan2(b, a) * Mathx.Rad2Deg, 0f);
            var box = corner.AddComponent<BoxCollider>();
            box.Size = new Vector3(b, h, cut);
            box.Friction = HullFriction;
            layer.Pieces.Add(corner);
        }
    }

    private static void Solid(SceneObject obj, Vector3 center, Vector3 size, float friction = HullFriction)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.Friction = friction;
    }

    /// <summary>Friction of the tines and the backrest: a crate on the forks holds in the turns a fork-lift takes.</summary>
    public const float ForkFriction = 0.6f;

    /// <summary>
    /// The forks are a kinematic body of their own that follows the fork carriage: moving a collider of the vehicle's
    /// own body would rebuild that body every frame the fork moves and drop the contacts of the load on it. Being
    /// nested under the vehicle's body, the forks never collide with the vehicle. Besides the tines and the backrest
    /// they carry the "LifterArms" trigger over the tines, which a load's sensor sees while the forks are under it.
    /// </summary>
    public static void AttachForks(SceneObject arms)
    {
        float length = VehicleBodies.TineLength, y = VehicleBodies.TineY;
        Solid(arms, new Vector3(0, y, length / 2f), new Vector3(VehicleBodies.TinesWidth, VehicleBodies.TineThickness, length), ForkFriction);
        Solid(arms, new Vector3(0, 0.25f, 0.03f), new Vector3(0.9f, 0.5f, 0.06f), ForkFriction);
        var sensor = arms.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Center = new Vector3(0, y + 0.2f, length / 2f + 0.05f);
        sensor.Size = new Vector3(0.9f, 0.3f, length - 0.1f);
        var rb = arms.AddComponent<Rigidbody>();
        rb.Mass = 150f;
        rb.IsKinematic = true;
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
        wheel.RollingResistance = RollingResistance;
        // At rest the wheel hangs half its travel below the mount.
        obj.Transform.LocalPosition = centreAtRest + new Vector3(0, t.SuspensionTravel * (1f - wheel.TargetPosition), 0);
        return new ColliderWheel(wheel);
    }
}
