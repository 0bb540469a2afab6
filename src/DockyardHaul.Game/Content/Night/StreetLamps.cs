using DockyardHaul.Content.Town;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Night;

/// <summary>Street lamps: a pole with a glowing head and a warm light that reaches the road around it.</summary>
public static class StreetLamps
{
    public const float PoleHeight = 7f;
    public const float Reach = 24f;
    public const float Intensity = 6f;
    private static readonly Rgba Pole = Rgba.Hex(0x4A4F57);
    private static readonly Rgba Glow = Rgba.Hex(0xFFE2A8);

    public static SceneObject Lamp(Runtime runtime, Transform parent, Vector3 foot)
    {
        var lamp = new SceneObject(runtime, "StreetLamp", parent);
        lamp.Transform.Position = foot;
        Props.Cylinder(runtime, lamp.Transform, "Pole", new Vector3(0, PoleHeight / 2f, 0), new Vector3(0.18f, PoleHeight, 0.18f), Pole);
        var head = Props.Box(runtime, lamp.Transform, "Head", new Vector3(0, PoleHeight + 0.1f, 0), new Vector3(0.7f, 0.25f, 0.7f), Glow);
        head.GetComponent<MeshRenderer>()!.Unlit = true;
        var light = new SceneObject(runtime, "Light", lamp.Transform);
        light.Transform.LocalPosition = new Vector3(0, PoleHeight - 0.3f, 0);
        var l = light.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Range = Reach;
        l.Intensity = Intensity;
        l.Color = Glow;
        return lamp;
    }

    /// <summary>Lamps every <paramref name="spacing"/> metres from <paramref name="from"/> to <paramref name="to"/>, set <paramref name="aside"/> metres to the right of the line.</summary>
    public static void Row(Runtime runtime, Transform parent, Vector3 from, Vector3 to, float spacing, float aside)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return;
        var dir = d / length;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        for (float t = 0f; t <= length + 1e-3f; t += spacing) Lamp(runtime, parent, from + dir * t + right * aside);
    }
}
