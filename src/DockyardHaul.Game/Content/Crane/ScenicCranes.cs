using DockyardHaul.Cargo;
using DockyardHaul.Content.Town;
using Keel.Effects;
using Keel.UI;

namespace DockyardHaul.Content.Crane;

/// <summary>
/// Cranes at work in the scenery of the port: each has an animation controller driven by one of the decorative crane
/// animators (in demo mode, so each turns and works at its own pace) and a pose that follows the controller's
/// parameters. They have no link to the playable crane.
/// </summary>
public static class ScenicCranes
{
    private static readonly Rgba Paint = Rgba.Hex(0xD35400), Steel = Rgba.Hex(0x5B6770), Dark = Rgba.Hex(0x2B2F33);

    public static void Build(Runtime runtime, Transform? parent)
    {
        var root = new SceneObject(runtime, "ScenicCranes", parent).Transform;
        Crane<crane_animate>(runtime, root, new Vector3(185f, 0f, 236f), 20f);
        Crane<crane_animate1>(runtime, root, new Vector3(245f, 0f, 236f), 200f);
        Crane<crane_animate2>(runtime, root, new Vector3(-40f, 0f, 238f), 90f);
    }

    private static void Crane<T>(Runtime runtime, Transform parent, Vector3 foot, float yaw) where T : DecorativeCraneAnimator, new()
    {
        var crane = new SceneObject(runtime, typeof(T).Name, parent);
        crane.Transform.Position = foot;
        Props.Box(runtime, crane.Transform, "Tower", new Vector3(0, 11f, 0), new Vector3(1.6f, 22f, 1.6f), Paint);
        var arm = new SceneObject(runtime, "Arm", crane.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 22.5f, 0);
        var boom = new SceneObject(runtime, "Boom", arm.Transform);
        Props.Box(runtime, boom.Transform, "Jib", new Vector3(0, 0, 11f), new Vector3(1.4f, 0.9f, 24f), Paint);
        Props.Box(runtime, arm.Transform, "Counterweight", new Vector3(0, -0.4f, -5f), new Vector3(2.2f, 1.6f, 2.2f), Steel);
        var trolley = Props.Box(runtime, boom.Transform, "Trolley", new Vector3(0, -0.6f, 12f), new Vector3(1.6f, 0.5f, 1.6f), Dark);
        var hook = Props.Box(runtime, boom.Transform, "Hook", new Vector3(0, -6f, 12f), new Vector3(0.8f, 0.6f, 0.8f), Rgba.Hex(0xF2B630));
        var animator = crane.AddComponent<Animator>();
        var driver = crane.AddComponent<T>();
        driver.animator = animator;
        driver.demoMode = true;
        driver.rotateYaw = yaw;
        var pose = crane.AddComponent<ScenicCranePose>();
        pose.Animator = animator;
        pose.Arm = arm.Transform;
        pose.Boom = boom.Transform;
        pose.Trolley = trolley.Transform;
        pose.Hook = hook.Transform;
    }
}

/// <summary>Poses a scenery crane from its controller's parameters each frame, after the animator set them.</summary>
public sealed class ScenicCranePose : Behaviour
{
    public Animator? Animator;
    public Transform? Arm, Boom, Trolley, Hook;

    protected override void LateUpdate()
    {
        if (Animator == null || Arm == null || Boom == null || Trolley == null || Hook == null) return;
        Arm.LocalRotation = Rotation.Euler(0, Animator.GetFloat("Rotate_YAW"), 0);
        Boom.LocalRotation = Rotation.Euler(-Animator.GetFloat("pitch") * 0.3f, 0, 0);
        float reach = 5f + Animator.GetFloat("dolly") * 0.17f;
        Trolley.LocalPosition = new Vector3(0, -0.6f, reach);
        Hook.LocalPosition = new Vector3(0, -2.6f - Animator.GetFloat("hook") * 0.16f, reach);
    }
}
