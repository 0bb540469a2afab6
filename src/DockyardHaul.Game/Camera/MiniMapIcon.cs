using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// A marker of an object on the minimap: a flat glowing disc above the object on the layer only the minimap
/// camera draws. It follows the object and hides with it; the level code can also hide, show or remove it.
/// </summary>
public sealed class MiniMapIcon : Behaviour
{
    /// <summary>The layer of map markers; the driving camera leaves it out.</summary>
    public const int Layer = 10;

    /// <summary>Markers float this high above their object so the roofs never cover them.</summary>
    public const float Height = 40f;

    private SceneObject? _marker;

    public Rgba Color = Rgba.Hex(0xFFD23C);
    public float Size = 9f;

    public SceneObject? Marker => _marker;

    protected override void Awake()
    {
        _marker = new SceneObject(Runtime, Object.Name + " MapIcon", Transform) { Layer = Layer };
        _marker.Transform.LocalPosition = new Vector3(0, Height, 0);
        // Scale of the owner is undone so that every icon has the same size on the map.
        var s = Transform.LossyScale;
        _marker.Transform.LocalScale = new Vector3(Size / Safe(s.X), 0.2f / Safe(s.Y), Size / Safe(s.Z));
        var renderer = _marker.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.UnitCylinder;
        renderer.Color = Color;
        renderer.Unlit = true;
    }

    public void Show() => _marker?.SetActive(true);

    public void Hide() => _marker?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_marker.IsAlive()) Runtime.DestroyImmediate(_marker);
        _marker = null;
    }

    /// <summary>Removes the icon of <paramref name="obj"/> at once (a reached finish point leaves the map).</summary>
    public static void DestroyIconOf(SceneObject obj)
    {
        var icon = obj.GetComponent<MiniMapIcon>();
        if (icon != null) obj.Runtime.Lifecycle.DestroyImmediate(icon);
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-4f ? 1f : v;
}
