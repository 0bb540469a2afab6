using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.Input;
using Keel.Physics;
using Keel.Rendering;

namespace DockyardHaul.Camera;

/// <summary>
/// The orbit camera's vehicle picker, every frame: only the vehicle the orbit camera (the <see cref="CameraDefault"/>
/// on the main camera) looks at is simulated and heard, every other vehicle tagged "Vehicle" has its
/// <see cref="CarController"/> off and its sound muted; a right or middle click on a vehicle makes it the target.
/// </summary>
public sealed class VehicleChanger : Behaviour
{
    public const string VehicleTag = "Vehicle";
    public const string MainCameraTag = "MainCamera";

    /// <summary>Farthest a click reaches into the scene.</summary>
    public const float PickDistance = 1000f;

    public SceneObject[] vehicles = [];
    public RaycastHit? hit;

    private readonly List<SceneObject> _found = new();

    protected override void Update()
    {
        _found.Clear();
        Runtime.FindAllWithTag(VehicleTag, _found);
        if (vehicles.Length != _found.Count) vehicles = new SceneObject[_found.Count];
        _found.CopyTo(vehicles);

        var camera = Runtime.FindWithTag(MainCameraTag);
        var orbit = camera?.GetComponent<CameraDefault>();
        var target = orbit?.TargetLookAt;
        foreach (var vehicle in vehicles)
        {
            bool chosen = target != null && vehicle.Transform == target;
            if (vehicle.GetComponent<CarController>() is { } car) car.Enabled = chosen;
            if (vehicle.GetComponent<AudioSource>() is { } sound) sound.Mute = !chosen;
        }

        var input = Runtime.Input;
        if (orbit == null || !(input.GetMouseButtonDown(MouseButton.Right) || input.GetMouseButtonDown(MouseButton.Middle))) return;
        if (camera!.GetComponent<SceneCamera>() is not { } view || Runtime.Simulation is not PhysicsWorld world) return;
        var ray = view.ScreenPointToRay(input.PointerPosition);
        if (!world.Raycast(ray.Origin, ray.Direction, out var found, PickDistance)) return;
        hit = found;
        if (found.Transform.Object.CompareTag(VehicleTag)) orbit.TargetLookAt = found.Transform;
    }
}
