using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// Collects the shapes of a vehicle body by finish (paint, trim, dark parts, glass, lamps) and turns each finish
/// into one mesh renderer, so a whole truck body draws in a handful of meshes.
/// </summary>
internal sealed class PaintShop
{
    public enum Finish { Paint, Trim, Dark, Glass, Lamp, RearLamp, Accent }

    private static readonly Rgba DarkColour = Rgba.Hex(0x1C1C1E);
    private static readonly Rgba GlassColour = Rgba.Hex(0x233545);
    private static readonly Rgba LampColour = Rgba.Hex(0xFFF6D0);
    private static readonly Rgba RearLampColour = Rgba.Hex(0xD01010);

    private readonly Dictionary<Finish, MeshBuilder> _builders = new();
    private readonly Rgba _paint, _trim, _accent;

    public PaintShop(Rgba paint, Rgba trim, Rgba accent)
    {
        _paint = paint;
        _trim = trim;
        _accent = accent;
    }

    public PaintShop(VehicleTuning tuning) : this(tuning.Paint, tuning.Trim, tuning.Accent) { }

    public MeshBuilder this[Finish finish] => _builders.TryGetValue(finish, out var b) ? b : _builders[finish] = new MeshBuilder();

    public void Box(Finish f, Vector3 centre, Vector3 size, Quaternion? rotation = null) => this[f].Box(centre, size, rotation);

    /// <summary>A cylinder whose axis runs along X (wheels, axles).</summary>
    public void CylinderX(Finish f, Vector3 centre, float radius, float length, int segments = 16) =>
        this[f].Cylinder(centre, radius, length, segments, Rotation.Euler(0f, 0f, 90f));

    /// <summary>A cylinder whose axis runs along Z (fuel tanks).</summary>
    public void CylinderZ(Finish f, Vector3 centre, float radius, float length, int segments = 16) =>
        this[f].Cylinder(centre, radius, length, segments, Rotation.Euler(90f, 0f, 0f));

    /// <summary>An upright cylinder (exhaust stacks, posts).</summary>
    public void CylinderY(Finish f, Vector3 centre, float radius, float length, int segments = 12) =>
        this[f].Cylinder(centre, radius, length, segments);

    public void Wedge(Finish f, Vector3 centre, Vector3 size, Quaternion? rotation = null) => this[f].Wedge(centre, size, rotation);

    /// <summary>
    /// An upright window pane of <paramref name="size"/> (width, height) facing <paramref name="outward"/> (a level
    /// direction). It shows from outside only: from the driver's seat it is see-through, as the cab's own faces are.
    /// </summary>
    public void Pane(Finish f, Vector3 centre, Vector2 size, Vector3 outward)
    {
        // With the width along up × outward the quad's corners run clockwise seen from outside.
        var u = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)) * (size.X / 2f);
        var v = Vector3.UnitY * (size.Y / 2f);
        this[f].Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v);
    }

    /// <summary>One child object per finish under <paramref name="parent"/>.</summary>
    public void Emit(Runtime runtime, Transform parent)
    {
        foreach (var (finish, builder) in _builders)
        {
            var part = new SceneObject(runtime, finish.ToString(), parent);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = builder.Build();
            renderer.Color = ColourOf(finish);
            renderer.Unlit = finish is Finish.Lamp or Finish.RearLamp;
        }
        _builders.Clear();
    }

    private Rgba ColourOf(Finish f) => f switch
    {
        Finish.Paint => _paint,
        Finish.Trim => _trim,
        Finish.Accent => _accent,
        Finish.Dark => DarkColour,
        Finish.Glass => GlassColour,
        Finish.Lamp => LampColour,
        _ => RearLampColour,
    };
}
