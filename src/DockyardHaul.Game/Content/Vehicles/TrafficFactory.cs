using DockyardHaul.Vehicle;
using Keel.Physics;
using Keel.UI;
using F = DockyardHaul.Content.Vehicles.PaintShop.Finish;

namespace DockyardHaul.Content.Vehicles;

/// <summary>What a traffic vehicle looks like.</summary>
public enum TrafficKind { Car, Van, Lorry }

/// <summary>
/// Builds scripted traffic: a vehicle that drives a waypoint path (closed by default) with spinning wheels and a
/// trigger volume ahead of it that holds it while the player's vehicle, a trailer or a load is in the way. The body is
/// a kinematic rigid body, so it pushes what it drives into and the player cannot shove it. A lorry carries a box
/// body tagged "TrafficTrailerColl" that holds other traffic behind it.
/// </summary>
public static class TrafficFactory
{
    private const float WheelRadius = 0.38f;

    private static readonly Rgba[] Paints =
    {
        Rgba.Hex(0x2E7D32), Rgba.Hex(0x546E7A), Rgba.Hex(0xF5F5F5), Rgba.Hex(0x6A1B9A), Rgba.Hex(0x8D6E63), Rgba.Hex(0x0277BD),
    };

    /// <param name="path">World points the vehicle drives through in order; it starts on the first.</param>
    /// <param name="speed">Metres per second.</param>
    /// <param name="paint">Body colour; by default one of a few by the path's length, so neighbours differ.</param>
    public static SceneObject Build(Runtime runtime, TrafficKind kind, IReadOnlyList<Vector3> path, float speed = 8f,
        Transform? parent = null, Rgba? paint = null, float waitAtPoints = 0f, bool loop = true)
    {
        if (path.Count < 2) throw new ArgumentException("A traffic path needs at least two points.", nameof(path));
        var (length, width, height) = kind switch
        {
            TrafficKind.Car => (4.3f, 1.8f, 1.45f),
            TrafficKind.Van => (5.2f, 2.0f, 2.3f),
            _ => (9.5f, 2.4f, 3.4f),
        };
        var colour = paint ?? Paints[path.Count % Paints.Length];

        var root = new SceneObject(runtime, $"Traffic{kind}", parent);
        root.SetActive(false);
        var shop = new PaintShop(colour, Rgba.Hex(0xB0B0B0), Rgba.Hex(0x202020));
        Body(shop, kind, length, width, height);
        shop.Emit(runtime, new SceneObject(runtime, "Body", root.Transform).Transform);

        var rotat = root.AddComponent<RotatWheel>();
        float axleZ = length / 2f - 1.0f;
        float trackX = width / 2f - 0.15f;
        Vector3[] wheelAt = { new(-trackX, WheelRadius, axleZ), new(trackX, WheelRadius, axleZ), new(-trackX, WheelRadius, -axleZ), new(trackX, WheelRadius, -axleZ) };
        for (int i = 0; i < 4; i++)
        {
            var wheel = new SceneObject(runtime, $"Wheel{i + 1}", root.Transform);
            wheel.Transform.LocalPosition = wheelAt[i];
            VehicleBodies.Wheel(shop, WheelRadius, 0.25f);
            shop.Emit(runtime, wheel.Transform);
            rotat.wheelMesh[i] = wheel.Transform;
        }
        // Degrees per frame at 60 frames a second for the wheels to roll at the path speed.
        rotat.speed = speed / WheelRadius * Mathx.Rad2Deg / 60f;

        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = kind == TrafficKind.Lorry ? 12000f : 1500f;
        var solid = new SceneObject(runtime, kind == TrafficKind.Lorry ? "CargoBox" : "Shell", root.Transform);
        if (kind == TrafficKind.Lorry) solid.Tag = TrafficHold.TrafficTrailerTag;
        var box = solid.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, (height + WheelRadius) / 2f, 0);
        box.Size = new Vector3(width, height - WheelRadius, length);

        var volume = new SceneObject(runtime, "HoldVolume", root.Transform);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, height / 2f, length / 2f + 3f);
        trigger.Size = new Vector3(width + 0.6f, height, 6f);

        var follower = root.AddComponent<WaypointFollower>();
        follower.Points.AddRange(path);
        follower.Speed = speed;
        follower.WaitAtPoints = waitAtPoints;
        follower.Loop = loop;
        follower.Length = length;
        follower.Wheelbase = 2f * axleZ;
        var hold = root.AddComponent<TrafficHold>();
        hold.follower = follower;
        hold.rotatWheel = rotat;
        hold.HalfWidth = width / 2f;
        hold.HalfLength = length / 2f;

        root.SetActive(true);
        return root;
    }

    private static void Body(PaintShop s, TrafficKind kind, float length, float width, float height)
    {
        float floor = WheelRadius + 0.1f;
        float front = length / 2f, rear = -length / 2f;
        switch (kind)
        {
            case TrafficKind.Car:
                s.Box(F.Paint, new(0, floor + 0.35f, 0), new(width, 0.7f, length));
                s.Box(F.Paint, new(0, floor + 0.95f, -0.2f), new(width - 0.15f, 0.55f, 2.2f));
                s.Box(F.Glass, new(0, floor + 0.95f, 0.92f), new(width - 0.25f, 0.45f, 0.05f), Rotation.Euler(-30, 0, 0));
                s.Box(F.Glass, new(-(width / 2f - 0.06f), floor + 0.97f, -0.2f), new(0.04f, 0.38f, 1.9f));
                s.Box(F.Glass, new(width / 2f - 0.06f, floor + 0.97f, -0.2f), new(0.04f, 0.38f, 1.9f));
                break;
            case TrafficKind.Van:
                s.Box(F.Paint, new(0, floor + (height - floor) / 2f, -0.4f), new(width, height - floor, length - 0.8f));
                s.Box(F.Paint, new(0, floor + 0.45f, front - 0.5f), new(width - 0.1f, 0.9f, 1.0f));
                s.Box(F.Glass, new(0, floor + 1.3f, front - 0.82f), new(width - 0.25f, 0.6f, 0.05f));
                s.Box(F.Accent, new(-(width / 2f + 0.01f), floor + 0.9f, -0.6f), new(0.02f, 0.3f, length - 2f));
                s.Box(F.Accent, new(width / 2f + 0.01f, floor + 0.9f, -0.6f), new(0.02f, 0.3f, length - 2f));
                break;
            default:
                s.Box(F.Paint, new(0, floor + 1.05f, front - 1.0f), new(width, 2.1f, 2.0f));              // cab
                s.Box(F.Glass, new(0, floor + 1.55f, front - 0.01f), new(width - 0.3f, 0.8f, 0.05f));
                s.Box(F.Trim, new(0, floor + (height - floor) / 2f + 0.1f, rear + (length - 2.3f) / 2f),
                    new(width, height - floor - 0.2f, length - 2.3f));                                      // cargo box
                s.Box(F.Accent, new(0, floor - 0.05f, 0), new(1.0f, 0.2f, length - 0.4f));                 // frame
                break;
        }
        s.Box(F.Lamp, new(-(width / 2f - 0.3f), floor + 0.3f, front + 0.01f), new(0.3f, 0.15f, 0.03f));
        s.Box(F.Lamp, new(width / 2f - 0.3f, floor + 0.3f, front + 0.01f), new(0.3f, 0.15f, 0.03f));
        s.Box(F.RearLamp, new(-(width / 2f - 0.25f), floor + 0.35f, rear - 0.01f), new(0.25f, 0.15f, 0.03f));
        s.Box(F.RearLamp, new(width / 2f - 0.25f, floor + 0.35f, rear - 0.01f), new(0.25f, 0.15f, 0.03f));
    }
}
