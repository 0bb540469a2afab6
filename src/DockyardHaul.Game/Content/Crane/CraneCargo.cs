using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Town;
using Keel.Physics;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Crane;

/// <summary>
/// A load the crane lifts, waiting on its parking marker, and its rest pose on the trailer. The marker (tag
/// "CrainPark") is a trigger volume around the waiting load with a glowing outline and corner posts; its cargo item
/// names the load's body. The body is kinematic while parked and hangs on a joint under the hook while carried: free
/// to swing up to 15° but not to spin, so it sways as the crane moves and settles. A "CraineLoad" volume rides with it.
/// The body and its rest pose (<see cref="Built.Rest"/>) are built under <c>frame</c>, a plain object standing where the
/// trailer stands while it waits to be loaded (not under the trailer itself: a body never collides with the body it
/// is nested under, and the load must rest on the deck).
/// </summary>
public static class CraneCargo
{
    public const float Mass = CraineController.ReleaseMass;
    public const float SwingLimit = 15f;

    /// <summary>Friction in the sling against swinging: about 2° of swing is gone after each half swing.</summary>
    public const float SwingDamping = 150f;

    public static readonly Vector3 ContainerSize = new(2.44f, 2.59f, 6.06f);
    public static readonly Vector3 LogBundleSize = new(1.9f, 1.5f, 9.2f);
    private static readonly Rgba MarkerGlow = Rgba.Hex(0x39E07A), Post = Rgba.Hex(0xF2B630), Log = Rgba.Hex(0x8B5A2B), LogEnd = Rgba.Hex(0xD9A066);

    public sealed record Built(SceneObject Marker, SceneObject Body, Transform Rest, arrowRef Item);

    /// <summary>A 20-foot container parked with its floor on <paramref name="ground"/>, resting at <paramref name="restLocal"/> in <paramref name="frame"/> when loaded.</summary>
    public static Built Container(Runtime runtime, Transform level, Transform frame, CraineController crane, Vector3 ground, float yaw, Vector3 restLocal, Rgba paint)
    {
        var built = Build(runtime, level, frame, crane, "Container", ContainerSize, ground, yaw, restLocal);
        var look = built.Body.Transform;
        Props.Box(runtime, look, "Shell", Vector3.Zero, ContainerSize, paint);
        for (int k = -5; k <= 5; k++)
            for (int side = -1; side <= 1; side += 2)
                Props.Box(runtime, look, "Rib", new Vector3(side * (ContainerSize.X / 2f + 0.01f), 0, k * 0.52f), new Vector3(0.03f, ContainerSize.Y - 0.2f, 0.12f), Shade(paint));
        Props.Box(runtime, look, "Doors", new Vector3(0, 0, -ContainerSize.Z / 2f - 0.01f), new Vector3(ContainerSize.X - 0.2f, ContainerSize.Y - 0.2f, 0.03f), Shade(paint));
        Props.Box(runtime, look, "Roof", new Vector3(0, ContainerSize.Y / 2f + 0.01f, 0), new Vector3(ContainerSize.X - 0.1f, 0.03f, ContainerSize.Z - 0.1f), Shade(paint));
        return built;
    }

    /// <summary>A strapped bundle of logs: the timber yard's load.</summary>
    public static Built LogBundle(Runtime runtime, Transform level, Transform frame, CraineController crane, Vector3 ground, float yaw, Vector3 restLocal)
    {
        var built = Build(runtime, level, frame, crane, "LogBundle", LogBundleSize, ground, yaw, restLocal);
        var look = built.Body.Transform;
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 4 - row % 2; k++)
            {
                float x = (k - (3 - row % 2) / 2f) * 0.48f, y = -LogBundleSize.Y / 2f + 0.25f + row * 0.5f;
                Props.Cylinder(runtime, look, "Log", new Vector3(x, y, 0), new Vector3(0.5f, LogBundleSize.Z, 0.5f), Log).Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
                Props.Box(runtime, look, "LogEnd", new Vector3(x, y, LogBundleSize.Z / 2f), new Vector3(0.4f, 0.4f, 0.02f), LogEnd);
            }
        foreach (float z in new[] { -2.8f, 2.8f })
            Props.Box(runtime, look, "Strap", new Vector3(0, 0, z), new Vector3(LogBundleSize.X + 0.04f, LogBundleSize.Y + 0.04f, 0.12f), Rgba.Hex(0xD64545));
        return built;
    }

    private static Built Build(Runtime runtime, Transform level, Transform frame, CraineController crane, string name, Vector3 size, Vector3 ground, float yaw, Vector3 restLocal)
    {
        var rotation = Rotation.Euler(0, yaw, 0);
        var centre = ground + new Vector3(0, size.Y / 2f, 0);

        var body = new SceneObject(runtime, name, frame);
        body.Transform.SetWorldPose(centre, rotation);
        var box = body.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.IsKinematic = true;
        var joint = body.AddComponent<ConfigurableJoint>();
        // The pivot is the hook itself: the load swings under it like a pendulum of the sling's length.
        joint.Anchor = new Vector3(0, size.Y / 2f + QuayCrane.SlingDrop, 0);
        joint.Axis = Vector3.UnitY;
        joint.SecondaryAxis = Vector3.UnitZ;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = JointMotion.Locked;
        joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
        joint.AngularYLimit = joint.AngularZLimit = SwingLimit;
        joint.SwingDamping = SwingDamping;
        body.AddComponent<MiniMapIcon>().Color = MarkerGlow;

        var sensor = new SceneObject(runtime, "CraineLoad", body.Transform) { Tag = DisableCollision.LoadTag };
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        sensorBox.Size = size - new Vector3(0.04f, 0.04f, 0.04f);
        sensor.AddComponent<containerCollisionDisabler>().cranineRef = crane;

        var rest = new SceneObject(runtime, name + "ResetPos", frame);
        rest.Transform.LocalPosition = restLocal;

        var marker = new SceneObject(runtime, name + "Park", level) { Tag = DisableCollision.ParkTag };
        marker.Transform.SetWorldPose(centre + new Vector3(0, 0.7f, 0), rotation);
        var markerBox = marker.AddComponent<BoxCollider>();
        markerBox.IsTrigger = true;
        markerBox.Size = size + new Vector3(0.8f, 1.4f, 0.8f);
        var outline = marker.AddComponent<MeshRenderer>();
        outline.Mesh = Outline(size + new Vector3(0.6f, 0, 0.6f), -size.Y / 2f - 0.7f + 0.06f);
        outline.Color = MarkerGlow;
        outline.Unlit = true;
        var bars = new SceneObject(runtime, "SideBars", marker.Transform);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Props.Box(runtime, bars.Transform, "CornerPost", new Vector3(sx * (size.X / 2f + 0.45f), -0.7f + 0.3f, sz * (size.Z / 2f + 0.45f)), new Vector3(0.25f, size.Y + 0.6f, 0.25f), Post);
        var item = marker.AddComponent<arrowRef>();
        item.craineLoad = true;
        item.indicator = body;
        item.ResetPos = rest.Transform;
        item.SideBars = bars;
        return new Built(marker, body, rest.Transform, item);
    }

    private static Rgba Shade(Rgba c) => new(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);

    /// <summary>A flat glowing frame of the load's footprint, at height <paramref name="y"/> in the marker's frame.</summary>
    private static Mesh Outline(Vector3 size, float y)
    {
        const float w = 0.25f, h = 0.04f;
        var b = new MeshBuilder();
        b.Box(new Vector3(0, y, size.Z / 2f), new Vector3(size.X + w, h, w));
        b.Box(new Vector3(0, y, -size.Z / 2f), new Vector3(size.X + w, h, w));
        b.Box(new Vector3(size.X / 2f, y, 0), new Vector3(w, h, size.Z));
        b.Box(new Vector3(-size.X / 2f, y, 0), new Vector3(w, h, size.Z));
        return b.Build();
    }
}
