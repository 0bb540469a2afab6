using DockyardHaul.Vehicle;
using Keel.Physics;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>Flat test ground for trying vehicles headless: a large level slab with a vehicle standing on it.</summary>
public static class ProvingGround
{
    public static SceneObject BuildGround(Runtime runtime, float size = 4000f)
    {
        var ground = new SceneObject(runtime, "ProvingGround");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Friction = 0.9f;
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(size, 1f, size)).Build();
        renderer.Color = Rgba.Hex(0x6E6E6A);
        return ground;
    }

    /// <summary>
    /// Ground, the chase camera rig when asked for (first, so that the vehicle takes it over when enabled), then vehicle
    /// <paramref name="number"/> at the origin facing +Z; returns its controller.
    /// </summary>
    public static CarController Build(Runtime runtime, int number, bool withCamera = false)
    {
        BuildGround(runtime);
        if (withCamera) ChaseCameraFactory.Build(runtime);
        var vehicle = VehicleFactory.Build(runtime, number, Vector3.Zero, Quaternion.Identity);
        return vehicle.GetComponent<CarController>()!;
    }
}
