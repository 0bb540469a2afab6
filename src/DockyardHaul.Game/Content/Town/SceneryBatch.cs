using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Town;

/// <summary>
/// Collects the town's static shapes by colour and turns each colour into merged meshes, one per square of the town
/// for colours with many vertices, so the whole town draws in a few dozen calls and a camera draws only the squares
/// it sees; solid pieces also get their collider box.
/// </summary>
public sealed class SceneryBatch
{
    private readonly Runtime _runtime;
    private readonly Transform _root;
    private readonly Transform _colliders;
    /// <summary>
    /// Side of the squares a colour's shapes are merged by. A whole-town mesh per colour is drawn, vertex by vertex,
    /// by every camera that sees any of it: a software renderer then shades all the town's vertices for a minimap
    /// that shows 140 m of it, and for a street view that sees a few blocks. Colours with few vertices stay whole.
    /// </summary>
    internal const float SquareSize = 150f;
    internal const int SplitAboveVertices = 2000;
    private static readonly (int X, int Z) Wide = (int.MinValue, int.MinValue);

    private sealed class Squares
    {
        public readonly Dictionary<(int X, int Z), MeshBuilder> Builders = new();
        public readonly List<(int X, int Z)> Order = new();
    }

    private readonly Dictionary<Rgba, Squares> _byColor = new();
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

    /// <summary>
    /// The builder for a colour in the square of the town where a shape of <paramref name="extent"/> (its larger
    /// horizontal size) stands; shapes wider than a square go with the colour's town-wide rest.
    /// </summary>
    private MeshBuilder For(Rgba color, Vector3 center, float extent)
    {
        if (!_byColor.TryGetValue(color, out var squares))
        {
            squares = new Squares();
            _byColor[color] = squares;
            _order.Add(color);
        }
        var square = extent > SquareSize ? Wide
            : ((int)MathF.Floor(center.X / SquareSize), (int)MathF.Floor(center.Z / SquareSize));
        if (!squares.Builders.TryGetValue(square, out var b))
        {
            b = new MeshBuilder();
            squares.Builders[square] = b;
            squares.Order.Add(square);
        }
        return b;
    }

    /// <summary>The widest a box's footprint can be, turned any way about the vertical.</summary>
    private static float Extent(Vector3 size) => MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) * 1.42f;

    /// <summary>A box drawn only (markings, decoration).</summary>
    public void Box(Vector3 center, Vector3 size, Rgba color, float yaw = 0f) =>
        For(color, center, Extent(size)).Box(center, size, yaw == 0f ? null : Rotation.Euler(0, yaw, 0));

    /// <summary>A box drawn and solid: an obstacle (building, wall, fence) that bodies slide along.</summary>
    public void Solid(Vector3 center, Vector3 size, Rgba color, float yaw = 0f)
    {
        Box(center, size, color, yaw);
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, yaw == 0f ? null : Rotation.Euler(0, yaw, 0));
    }

    /// <summary>A solid obstacle at any rotation (the ramp's side walls).</summary>
    public void Solid(Vector3 center, Vector3 size, Rgba color, Quaternion rotation)
    {
        For(color, center, MathF.Max(Extent(size), size.Y * 1.42f)).Box(center, size, rotation);
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, rotation);
    }

    /// <summary>A solid box that is not drawn, where the drawn shape is not a box (the roundabout's round island).</summary>
    public void Collider(Vector3 center, Vector3 size, Quaternion rotation) =>
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, rotation);

    /// <summary>A solid surface to drive on (ground, ramp, plateau), optionally tilted.</summary>
    public void Floor(Vector3 center, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        For(color, center, MathF.Max(Extent(size), size.Y * 1.42f)).Box(center, size, rotation);
        StaticColliders.Box(_runtime, _colliders, "Collider" + _colliderCount++, center, size, rotation, StaticColliders.GroundFriction);
    }

    public void Cylinder(Vector3 center, float radius, float height, Rgba color, int segments = 24) =>
        For(color, center, 2f * radius).Cylinder(center, radius, height, segments);

    public void Plane(Vector3 center, Vector2 size, Rgba color) => For(color, center, MathF.Max(size.X, size.Y) * 1.42f).Plane(center, size);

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
            var squares = _byColor[color];
            string colorName = name + " " + _order.IndexOf(color);
            int vertices = 0;
            foreach (var b in squares.Builders.Values) vertices += b.VertexCount;
            if (vertices <= SplitAboveVertices || squares.Order.Count == 1)
            {
                var whole = squares.Builders[squares.Order[0]];
                for (int i = 1; i < squares.Order.Count; i++) whole.Append(squares.Builders[squares.Order[i]].Build(), Vector3.Zero, Quaternion.Identity);
                Add(colorName, whole.Build(), color);
                continue;
            }
            for (int i = 0; i < squares.Order.Count; i++) Add(colorName + "." + i, squares.Builders[squares.Order[i]].Build(), color);
        }
        _byColor.Clear();
        _order.Clear();
    }

    private void Add(string name, Mesh mesh, Rgba color)
    {
        var renderer = new SceneObject(_runtime, name, _root).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
    }
}
