using Keel.Rendering;

namespace DockyardHaul.Content.Vehicles;

/// <summary>A vehicle's two headlamps: spot lights down the road ahead, dark by day and switched on by a night level.</summary>
public sealed class Headlamps : Behaviour
{
    public const float Intensity = 9f;
    public const float Reach = 38f;

    public Light? Left;
    public Light? Right;

    private bool _on;

    public bool On
    {
        get => _on;
        set
        {
            _on = value;
            if (Left != null) Left.Intensity = value ? Intensity : 0f;
            if (Right != null) Right.Intensity = value ? Intensity : 0f;
        }
    }

    /// <summary>Two spot lights at the lamp glasses, aimed a little down so the beams meet the road some way ahead.</summary>
    public static Headlamps Fit(SceneObject root, Vector3 left, Vector3 right)
    {
        var lamps = root.AddComponent<Headlamps>();
        lamps.Left = Lamp(root, "HeadlampL", left);
        lamps.Right = Lamp(root, "HeadlampR", right);
        lamps.On = false;
        return lamps;
    }

    private static Light Lamp(SceneObject root, string name, Vector3 at)
    {
        var obj = new SceneObject(root.Runtime, name, root.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = Rotation.Euler(6f, 0f, 0f);
        var light = obj.AddComponent<Light>();
        light.Kind = LightKind.Spot;
        light.Range = Reach;
        light.SpotAngle = 55f;
        light.Color = new Keel.UI.Rgba(1f, 0.95f, 0.82f);
        return light;
    }
}
