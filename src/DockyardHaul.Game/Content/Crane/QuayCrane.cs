using DockyardHaul.Cargo;
using DockyardHaul.Content.Town;
using Keel.Physics;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Crane;

/// <summary>
/// The playable slewing crane: a tower on the quay, an arm that turns on top of it, a dolly that runs along the arm
/// and a hook block on two cables under the dolly. The moving members are plain scene objects that the crane's
/// controller moves; the hook carries a kinematic body (it pushes, nothing pushes it) and the hook sensor. The
/// controller sits on its own object, inactive until the level shows it: showing it starts the crane phase.
/// </summary>
public static class QuayCrane
{
    public const float ArmHeight = 30f;
    public const float DollyNear = 7f, DollyFar = 30f;
    public const float HookHighest = -3f, HookLowest = -28.6f;

    /// <summary>How far under the hook's origin a hooked container's centre hangs (its top is 0.5 m below the hook).</summary>
    public const float SlingDrop = 0.5f;

    private static readonly Rgba Yellow = Rgba.Hex(0xF2B630), Steel = Rgba.Hex(0x5B6770), Dark = Rgba.Hex(0x2B2F33);
    private static readonly Rgba Cab = Rgba.Hex(0xECF0F1), Glass = Rgba.Hex(0x27465E), Cable = Rgba.Hex(0x1C1C1C);

    public sealed record Built(CraineController Crane, SceneObject Arm, SceneObject Dolly, SceneObject Hook);

    /// <summary>A crane standing at <paramref name="foot"/>, its arm pointing toward <paramref name="yaw"/> at the start.</summary>
    public static Built Build(Runtime runtime, Transform parent, string name, Vector3 foot, float yaw)
    {
        var root = new SceneObject(runtime, name, parent);
        root.Transform.Position = foot;
        BuildTower(runtime, root.Transform);

        var arm = new SceneObject(runtime, "RotatingArm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0, ArmHeight, 0);
        arm.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
        BuildArm(runtime, arm.Transform);

        var dolly = new SceneObject(runtime, "Dolly", arm.Transform);
        dolly.Transform.LocalPosition = new Vector3(0, -0.9f, 16f);
        Props.Box(runtime, dolly.Transform, "Trolley", Vector3.Zero, new Vector3(2.6f, 0.7f, 2.4f), Dark);
        Props.Box(runtime, dolly.Transform, "Sheaves", new Vector3(0, -0.5f, 0), new Vector3(1.2f, 0.4f, 0.8f), Steel);

        var hook = new SceneObject(runtime, "Hook", dolly.Transform);
        hook.Transform.LocalPosition = new Vector3(0, -12f, 0);
        Props.Box(runtime, hook.Transform, "HookBlock", new Vector3(0, 0.55f, 0), new Vector3(1.3f, 0.9f, 0.7f), Yellow);
        Props.Box(runtime, hook.Transform, "HookStripe", new Vector3(0, 0.55f, 0.36f), new Vector3(1.32f, 0.25f, 0.02f), Dark);
        Props.Box(runtime, hook.Transform, "Spreader", new Vector3(0, 0.05f, 0), new Vector3(2.2f, 0.12f, 0.3f), Dark);
        var hookBody = hook.AddComponent<Rigidbody>();
        hookBody.IsKinematic = true;
        hookBody.UseGravity = false;
        hookBody.Mass = 400f;
        var sensorBox = hook.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        sensorBox.Center = new Vector3(0, 0.1f, 0);
        sensorBox.Size = new Vector3(1.2f, 0.4f, 1.2f);
        var sensor = hook.AddComponent<DisableCollision>();
        for (int side = -1; side <= 1; side += 2)
        {
            var cable = Props.Box(runtime, root.Transform, "Cable", Vector3.Zero, Vector3.One, Cable);
            var stretch = cable.AddComponent<CableStretch>();
            stretch.From = dolly.Transform;
            stretch.To = hook.Transform;
            stretch.FromOffset = new Vector3(side * 0.4f, -0.6f, 0);
            stretch.ToOffset = new Vector3(side * 0.4f, 1f, 0);
        }

        var join = new SceneObject(runtime, "LoadJoinPos", hook.Transform);
        join.Transform.LocalPosition = new Vector3(0, -SlingDrop, 0);

        var control = new SceneObject(runtime, name + "Control", parent);
        control.SetActive(false);
        var crane = control.AddComponent<CraineController>();
        crane.rotatingArm = arm;
        crane.dolly = dolly;
        crane.hock = hook;
        crane.loadJoinPos = join.Transform;
        crane.dollyBackLimit = DollyNear;
        crane.dollyFwdLimit = DollyFar;
        crane.HockUpLimit = HookHighest;
        crane.HockDownLimit = HookLowest;
        sensor.CraineRef = crane;
        return new Built(crane, arm, dolly, hook);
    }

    private static void BuildTower(Runtime runtime, Transform root)
    {
        // A portal base the trucks cannot drive through, the tower and the slewing ring under the arm.
        StaticColliders.Box(runtime, root, "CraneFoot", root.Position + new Vector3(0, 1.5f, 0), new Vector3(5f, 3f, 5f));
        Props.Box(runtime, root, "Foot", new Vector3(0, 1.5f, 0), new Vector3(5f, 3f, 5f), Steel);
        Props.Box(runtime, root, "FootStripe", new Vector3(0, 2.6f, 0), new Vector3(5.05f, 0.4f, 5.05f), Yellow);
        StaticColliders.Box(runtime, root, "CraneTower", root.Position + new Vector3(0, ArmHeight / 2f, 0), new Vector3(2.4f, ArmHeight, 2.4f));
        Props.Box(runtime, root, "Tower", new Vector3(0, ArmHeight / 2f + 1.5f, 0), new Vector3(2.2f, ArmHeight - 3f, 2.2f), Yellow);
        for (int k = 0; k < 9; k++)
            Props.Box(runtime, root, "TowerBrace", new Vector3(0, 5f + k * 3f, 0), new Vector3(2.35f, 0.25f, 2.35f), Steel);
        Props.Cylinder(runtime, root, "SlewRing", new Vector3(0, ArmHeight - 0.3f, 0), new Vector3(3.2f, 0.6f, 3.2f), Dark);
    }

    private static void BuildArm(Runtime runtime, Transform arm)
    {
        Props.Box(runtime, arm, "Jib", new Vector3(0, 0.3f, 15f), new Vector3(2.2f, 1.2f, 34f), Yellow);
        Props.Box(runtime, arm, "JibRail", new Vector3(0, -0.35f, 17f), new Vector3(2.8f, 0.15f, 30f), Steel);
        Props.Box(runtime, arm, "CounterJib", new Vector3(0, 0.3f, -6f), new Vector3(2.2f, 1.0f, 12f), Yellow);
        Props.Box(runtime, arm, "Counterweight", new Vector3(0, -0.6f, -10.5f), new Vector3(3.2f, 2.2f, 2.6f), Rgba.Hex(0x7F8C8D));
        Props.Box(runtime, arm, "Apex", new Vector3(0, 4.2f, 0), new Vector3(1.2f, 7f, 1.2f), Yellow);
        Props.Box(runtime, arm, "TieFront", new Vector3(0, 4.2f, 9f), new Vector3(0.15f, 0.15f, 19f), Steel).Transform.LocalRotation = Rotation.Euler(21f, 0, 0);
        Props.Box(runtime, arm, "TieBack", new Vector3(0, 4.2f, -5f), new Vector3(0.15f, 0.15f, 11f), Steel).Transform.LocalRotation = Rotation.Euler(-35f, 0, 0);
        Props.Box(runtime, arm, "Cab", new Vector3(1.9f, -1.2f, 1.5f), new Vector3(1.8f, 2f, 2.4f), Cab);
        Props.Box(runtime, arm, "CabWindow", new Vector3(1.9f, -1f, 2.72f), new Vector3(1.6f, 1.1f, 0.05f), Glass);
    }
}

/// <summary>Stretches a thin box between two points on two moving objects (the hook's cables), after they moved.</summary>
public sealed class CableStretch : Behaviour
{
    public Transform? From, To;
    public Vector3 FromOffset, ToOffset;
    public float Thickness = 0.07f;

    protected override void LateUpdate()
    {
        if (From == null || To == null) return;
        Vector3 a = From.TransformPoint(FromOffset), b = To.TransformPoint(ToOffset);
        Vector3 d = b - a;
        float length = d.Length();
        Transform.Position = (a + b) / 2f;
        Transform.Rotation = length > 1e-4f ? Rotation.LookRotation(d, MathF.Abs(d.Y) > 0.99f * length ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        Transform.LocalScale = new Vector3(Thickness, Thickness, MathF.Max(length, 0.01f));
    }
}
