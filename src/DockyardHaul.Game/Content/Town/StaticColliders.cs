using Keel.Physics;

namespace DockyardHaul.Content.Town;

/// <summary>
/// The one place where the scenery gets its solid boxes: roads, ground, quay, buildings and ramps. Each box is a
/// scene object of its own at the box's centre and rotation; without a rigid body the physics keeps it static.
/// </summary>
public static class StaticColliders
{
    /// <summary>
    /// Friction of walls, fences and other obstacles. Contacts take the larger friction of the two surfaces, so a
    /// truck body of the same friction scrapes along a wall it meets at an angle instead of sticking to it.
    /// </summary>
    public const float WallFriction = 0.3f;

    /// <summary>Friction of surfaces driven on (ground, ramps): the engine's default, which the tyres do not use.</summary>
    public const float GroundFriction = 0.6f;

    public static SceneObject Box(Runtime runtime, Transform parent, string name, Vector3 center, Vector3 size, Quaternion? rotation = null,
        float friction = WallFriction)
    {
        var obj = new SceneObject(runtime, name, parent);
        obj.Transform.Position = center;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        AddShape(obj, size, trigger: false).Friction = friction;
        return obj;
    }

    /// <summary>A trigger volume of <paramref name="size"/> centred on <paramref name="obj"/> (finish points, gates).</summary>
    public static BoxCollider Trigger(SceneObject obj, Vector3 size) => AddShape(obj, size, trigger: true);

    private static BoxCollider AddShape(SceneObject obj, Vector3 size, bool trigger)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
