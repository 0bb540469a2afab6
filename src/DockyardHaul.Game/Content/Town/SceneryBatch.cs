using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Town;

/// <summary>
/// Collects the town's static shapes by colour and turns each colour into one merged mesh, so the whole town draws
/// in a few dozen calls; solid pieces also get their collider box.
/// </summary>
public sealed class SceneryBatch
{
    private readonly Runtime _runtime;
    private readonly Transform _root;
    private readonly Transform _colliders;
    private readonly Dictionary<Rgba, MeshBuilder> _byColor = new();
    private readonly List<Rgba> _order = new();
    private readonly MeshBuilder _mapOnly = new();
    private Rgba _mapColor;
    private int _mapBoxes;
    private int _colliderCount;

    public SceneryBatch(Runtime runtime, Transform root)
    {
        _runtime = runtime;
        _root = root;
        _colliders = new SceneObject(runtime, "Colliders", root).Transform;
    }

    private MeshBuilder For(Rgba color)
    {
        if (!_byColor.TryGetValue(color, out var b))
        {
            b = new MeshBuilder();
            _byColor[color] = b;
            _order.Add(color);
        }
        return b;
    }

    /// <summary>A box drawn only (markings, decoration).</summary>
    public void Box(Vector3 center, Vector3 size, Rgba color, float yaw = 0f) =>
        For(color).Box(center, size, yaw == 0f ? null : Rotation.Euler(0, yaw, 0));

    /// <summary>A box drawn and solid: an obstacle (building, wall, fence) that bodies slide along.</summary>
    public void Solid(Vector3 center, Vector3 size, Rgba color, float yaw = 0f)
    {
        Box(center, size, color, yaw);
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, yaw == 0f ? null : Rotation.Euler(0, yaw, 0));
    }

    /// <summary>A solid obstacle at any rotation (the ramp's side walls).</summary>
    public void Solid(Vector3 center, Vector3 size, Rgba color, Quaternion rotation)
    {
        For(color).Box(center, size, rotation);
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, rotation);
    }

    /// <summary>A solid box that is not drawn, where the drawn shape is not a box (the roundabout's round island).</summary>
    public void Collider(Vector3 center, Vector3 size, Quaternion rotation) =>
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, rotation);

    /// <summary>A solid surface to drive on (ground, ramp, plateau), optionally tilted.</summary>
    public void Floor(Vector3 center, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        For(color).Box(center, size, rotation);
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, rotation, StaticColliders.GroundFriction);
    }

    public void Cylinder(Vector3 center, float radius, float height, Rgba color, int segments = 24) =>
        For(color).Cylinder(center, radius, height, segments);

    public void Plane(Vector3 center, Vector2 size, Rgba color) => For(color).Plane(center, size);

    /// <summary>
    /// A box only the minimap draws (one colour for all of them): marks on the map what is too thin to read there,
    /// such as the low walls that close the gaps between buildings.
    /// </summary>
    public void MapOnly(Vector3 center, Vector3 size, Rgba color)
    {
        _mapOnly.Box(center, size);
        _mapColor = color;
        _mapBoxes++;
    }

    /// <summary>Turns what was collected into one object per colour under the root.</summary>
    public void Finish(string name)
    {
        if (_mapBoxes > 0)
        {
            _mapBoxes = 0;
            var map = new SceneObject(_runtime, name + " map", _root) { Layer = Camera.MiniMapIcon.Layer };
            var mapRenderer = map.AddComponent<MeshRenderer>();
            mapRenderer.Mesh = _mapOnly.Build();
            mapRenderer.Color = _mapColor;
            mapRenderer.Unlit = true;
        }
        foreach (var color in _order)
        {
            var obj = new SceneObject(_runtime, name + " " + _order.IndexOf(color), _root);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = _byColor[color].Build();
            renderer.Color = color;
        }
        _byColor.Clear();
        _order.Clear();
    }
}
