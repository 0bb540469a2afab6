using Keel.Physics;
using Keel.Maths;
using Keel.Scenes;

namespace Keel.TestScenes;

/// <summary>
/// The physics reference scene: a three-axle truck pulling a two-axle semi-trailer (ball socket at the hitch,
/// yaw within 60°, roll within 10°, pitch free) round a circuit lined with 200 static boxes, through 10 trigger
/// volumes, with 20 dynamic crates (four on the trailer bed, the rest stacked inside the circuit). Every wheel
/// integrates with up to 20 sub-steps. <see cref="Drive"/> gives the same inputs for the same step on every run,
/// so the scene serves both the benchmark and the determinism check.
/// </summary>
public sealed class HaulScene
{
    public static readonly VehicleLayout TruckLayout = new(10000f, new Vector3(2.5f, 1.2f, 7f), new[] { 2.5f, -1.5f, -2.9f }, 2.1f);
    public static readonly VehicleLayout TrailerLayout = new(8000f, new Vector3(2.5f, 1.2f, 10f), new[] { -3f, -4.3f }, 2.1f, MountHeight: -1.8f);

    public const int StaticBoxes = 200;
    public const int TriggerVolumes = 10;
    public const int Crates = 20;

    private HaulScene(Runtime runtime)
    {
        Runtime = runtime;
        World = PhysicsWorld.Of(runtime);
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World { get; }
    public Rigidbody Truck { get; private set; } = null!;
    public Rigidbody Trailer { get; private set; } = null!;
    public ConfigurableJoint Hitch { get; private set; } = null!;
    public List<WheelCollider> TruckWheels { get; } = new();
    public List<WheelCollider> TrailerWheels { get; } = new();
    public List<Rigidbody> CrateBodies { get; } = new();
    public List<TriggerCounter> Volumes { get; } = new();

    public static HaulScene Build(Runtime runtime)
    {
        var scene = new HaulScene(runtime);
        scene.BuildRoad();
        scene.BuildRig();
        scene.BuildCrates();
        return scene;
    }

    /// <summary>Centre and radius of the circuit the truck drives round (clockwise from above, starting at the origin heading +z).</summary>
    public static readonly Vector3 TrackCentre = new(60f, 0f, 0f);
    public const float TrackRadius = 60f;

    /// <summary>Driven up to this speed: the truck and trailer keep to the circuit's line at it (faster, they run wide into the bollards).</summary>
    public const float CruiseSpeed = 10f;

    private void BuildRoad()
    {
        StaticBox("Ground", TrackCentre + new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        for (int i = 0; i < StaticBoxes; i++)
        {
            // Two rings of bollards, inside and outside the circuit.
            float radius = TrackRadius + (i % 2 == 0 ? -12f : 12f);
            float angle = (i / 2) * (2f * MathF.PI / (StaticBoxes / 2));
            var size = new Vector3(2f, 1f + (i % 3), 2f);
            StaticBox($"Bollard {i}", TrackCentre + new Vector3(-MathF.Cos(angle) * radius, size.Y / 2f, MathF.Sin(angle) * radius), size);
        }
        for (int i = 0; i < TriggerVolumes; i++)
        {
            float angle = (i + 0.5f) * (2f * MathF.PI / TriggerVolumes);
            var volume = new SceneObject(Runtime, $"Checkpoint {i}");
            volume.Transform.Position = TrackCentre + new Vector3(-MathF.Cos(angle) * TrackRadius, 2f, MathF.Sin(angle) * TrackRadius);
            volume.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(16f, 4f, 3f);
            box.IsTrigger = true;
            Volumes.Add(volume.AddComponent<TriggerCounter>());
        }
    }

    private void StaticBox(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    private void BuildRig()
    {
        Truck = VehicleRig.Build(Runtime, "Truck", TruckLayout, Vector3.Zero, Quaternion.Identity, TruckWheels);
        // The fifth wheel sits on the truck's rear; the trailer's kingpin sits on it.
        Vector3 hitch = Truck.Transform.TransformPoint(new Vector3(0f, TruckLayout.ChassisSize.Y / 2f, -2.2f));
        Vector3 kingpin = new(0f, -TrailerLayout.ChassisSize.Y / 2f, 4.5f);
        var trailerGround = new Vector3(hitch.X, 0f, hitch.Z - kingpin.Z);
        var layout = TrailerLayout with { MountHeight = -(hitch.Y - kingpin.Y) + TrailerLayout.WheelRadius + TrailerLayout.SuspensionDistance * (1f - TrailerLayout.TargetPosition) };
        Trailer = VehicleRig.Build(Runtime, "Trailer", layout, trailerGround, Quaternion.Identity, TrailerWheels);

        Hitch = Trailer.Object.AddComponent<ConfigurableJoint>();
        Hitch.ConnectedBody = Truck;
        Hitch.Anchor = kingpin;
        Hitch.XMotion = Hitch.YMotion = Hitch.ZMotion = JointMotion.Locked;
        Hitch.AngularYMotion = Hitch.AngularZMotion = JointMotion.Limited;
        Hitch.AngularYLimit = 60f;
        Hitch.AngularZLimit = 10f;
        Hitch.EnableCollision = true;

        foreach (var w in TruckWheels) w.ConfigureVehicleSubsteps(5f, 20, 20);
        foreach (var w in TrailerWheels) w.ConfigureVehicleSubsteps(5f, 20, 20);
    }

    private void BuildCrates()
    {
        float bed = Trailer.Transform.Position.Y + TrailerLayout.ChassisSize.Y / 2f;
        for (int i = 0; i < Crates; i++)
        {
            var obj = new SceneObject(Runtime, $"Crate {i}");
            if (i < 4)
            {
                obj.Transform.Position = (Trailer.Transform.Position + new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0f, i < 2 ? 1.5f : -1.5f)) with { Y = bed + 0.5f };
            }
            else
            {
                int stack = (i - 4) / 4, level = (i - 4) % 4;
                obj.Transform.Position = TrackCentre + new Vector3(stack % 2 == 0 ? -3f : 3f, 0.5f + level * 1.0f, stack < 2 ? -3f : 3f);
            }
            obj.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = obj.AddComponent<Rigidbody>();
            rb.Mass = 400f;
            CrateBodies.Add(rb);
        }
    }

    /// <summary>
    /// The inputs of step <paramref name="step"/>: drive at up to <see cref="CruiseSpeed"/> on the rear axles and steer round the
    /// circuit (feed-forward for its curvature, corrected by the distance from the line and the heading error).
    /// </summary>
    public void Drive(int step)
    {
        var t = Truck.Transform;
        float speed = Vector3.Dot(Truck.Velocity, t.Forward);
        float torque = speed < CruiseSpeed ? 6000f : 0f;
        Vector3 toCentre = TrackCentre - t.Position;
        toCentre.Y = 0f;
        float distance = toCentre.Length();
        Vector3 tangent = Vector3.Cross(toCentre / MathF.Max(distance, 1e-3f), Vector3.UnitY);
        float wheelbase = TruckLayout.AxlePositions[0] - (TruckLayout.AxlePositions[1] + TruckLayout.AxlePositions[2]) / 2f;
        float steer = MathF.Atan(wheelbase / TrackRadius) * Mathx.Rad2Deg
                      + 1.5f * (distance - TrackRadius)
                      + MathF.Asin(Math.Clamp(Vector3.Dot(tangent, t.Right), -1f, 1f)) * Mathx.Rad2Deg;
        steer = Math.Clamp(steer, -25f, 25f);
        for (int i = 0; i < TruckWheels.Count; i++)
        {
            var w = TruckWheels[i];
            if (i < 2) w.SteerAngle = steer;
            else w.MotorTorque = torque;
        }
        foreach (var w in TrailerWheels) w.MotorTorque = 5f;
    }

    /// <summary>
    /// Builds the scene in a fresh runtime, steps it <paramref name="steps"/> times with <see cref="Drive"/>
    /// (adding <paramref name="extraSteer"/> degrees to the first wheel at the middle step) and returns the
    /// world's state hash.
    /// </summary>
    public static ulong RunAndHash(int steps, float extraSteer = 0f)
    {
        using var runtime = new Runtime();
        var scene = Build(runtime);
        for (int i = 0; i < steps; i++)
        {
            scene.Drive(i);
            if (extraSteer != 0f && i == steps / 2) scene.TruckWheels[0].SteerAngle += extraSteer;
            scene.World.Step(Timing.Clock.FixedStep);
        }
        ulong hash = scene.World.StateHash();
        scene.World.Dispose();
        return hash;
    }

    /// <summary>Heading of the truck in degrees (0 = +z).</summary>
    public float TruckHeading => Mathx.DeltaAngle(0f, Truck.Transform.EulerAngles.Y);
}
