namespace DockyardHaul.Content.Town;

/// <summary>
/// The one place where the scenery gets its solid boxes: roads, ground, quay, buildings and ramps. Each box is a
/// scene object of its own at the box's centre and rotation, so the physics sees it as a static body.
/// </summary>
public static class StaticColliders
{
    public static SceneObject Box(Runtime runtime, Transform parent, string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var obj = new SceneObject(runtime, name, parent);
        obj.Transform.Position = center;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        AddShape(obj, size, trigger: false);
        return obj;
    }

    /// <summary>A trigger volume of <paramref name="size"/> centred on <paramref name="obj"/> (finish points, gates).</summary>
    public static void Trigger(SceneObject obj, Vector3 size) => AddShape(obj, size, trigger: true);

    private static void AddShape(SceneObject obj, Vector3 size, bool trigger)
    {
        obj.AddComponent(new ColliderBox { Size = size, IsTrigger = trigger });
    }
}

/// <summary>The box a scenery object occupies, kept with it until the physics layer gives it a collider of its own.</summary>
public sealed class ColliderBox : Component
{
    public Vector3 Size;
    public bool IsTrigger;
}
