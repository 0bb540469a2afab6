using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Town;

/// <summary>Single scene objects made of one coloured shape: the pieces the menus and levels place by hand.</summary>
public static class Props
{
    public static SceneObject Box(Runtime runtime, Transform? parent, string name, Vector3 position, Vector3 size, Rgba color, float yaw = 0f)
        => Shape(runtime, parent, name, Meshes.UnitBox, position, size, color, yaw);

    public static SceneObject Cylinder(Runtime runtime, Transform? parent, string name, Vector3 position, Vector3 size, Rgba color, float yaw = 0f)
        => Shape(runtime, parent, name, Meshes.UnitCylinder, position, size, color, yaw);

    public static SceneObject Shape(Runtime runtime, Transform? parent, string name, Mesh mesh, Vector3 position, Vector3 size, Rgba color, float yaw = 0f)
    {
        var obj = new SceneObject(runtime, name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return obj;
    }

    /// <summary>A sun, a soft sky and fog: the light every 3D scene of the game is seen in.</summary>
    public static void Daylight(Runtime runtime, float fogEnd = 650f)
    {
        var sun = new SceneObject(runtime, "Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;
        var sky = new SceneObject(runtime, "Atmosphere").AddComponent<Atmosphere>();
        sky.FogEnd = fogEnd;
        sky.FogStart = fogEnd * 0.35f;
    }
}
