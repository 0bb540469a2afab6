/*
 * Exercises the per-runtime registry of cameras, renderers and lights, which RenderRegistry.Of
 * looks up for a given Runtime. Each test builds its own Runtime, adds components to scene objects
 * and then asks the registry for the main camera, the renderer list, the sun or the lamps nearest
 * a view. Objects are bound to their runtime through the constructor, so the tests share no scene.
 */
using Keel.Rendering;
using Keel.Scenes;

namespace Keel.Tests.Rendering;

public sealed class RenderRegistryTests
{
    [Fact]
    public void Main_camera_is_the_deepest_active_one_without_a_target_texture()
    {
        using var rt = new Runtime();
        SceneCamera Cam(string name, float depth) { var c = new SceneObject(rt, name).AddComponent<SceneCamera>(); c.Depth = depth; return c; }
        var low = Cam("Low", 0);
        var high = Cam("High", 5);
        var map = Cam("Map", 10);
        map.TargetTexture = new RenderTexture(64, 64);
        var scene = RenderRegistry.Of(rt);

        Assert.Same(high, scene.MainCamera);
        high.Object.SetActive(false);
        Assert.Same(low, scene.MainCamera);
        low.Enabled = false;
        Assert.Null(scene.MainCamera);
        // Only map is left in the list: high's object is inactive and low is disabled. Map is
        // still a listed camera, but its target texture bars it from being the main one.
        Assert.Single(scene.Cameras);
    }

    [Fact]
    public void Renderers_leave_the_list_when_hidden_or_destroyed_and_the_brightest_sun_wins()
    {
        using var rt = new Runtime();
        var a = new SceneObject(rt, "A").AddComponent<MeshRenderer>();
        var b = new SceneObject(rt, "B").AddComponent<MeshRenderer>();
        var dim = new SceneObject(rt, "Dim").AddComponent<Light>();
        dim.Intensity = 0.5f;
        var bright = new SceneObject(rt, "Bright").AddComponent<Light>();
        bright.Intensity = 1.5f;
        new SceneObject(rt, "Lamp").AddComponent<Light>().Kind = LightKind.Point;
        var scene = RenderRegistry.Of(rt);

        a.Object.SetActive(false);
        rt.Destroy(b.Object);
        // Destroy is carried out at the end of a frame, so b would still be listed without this
        // call.
        rt.Frame(1 / 60.0);

        Assert.Empty(scene.Renderers);
        Assert.Same(bright, scene.Sun);
    }

    [Fact]
    public void The_nearest_reaching_lamps_are_picked_for_a_view_and_dark_or_directional_ones_never()
    {
        using var rt = new Runtime();
        Light Lamp(string name, float x, float range, float intensity = 1f, LightKind kind = LightKind.Point)
        {
            var l = new SceneObject(rt, name).AddComponent<Light>();
            l.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
            l.Kind = kind;
            l.Range = range;
            l.Intensity = intensity;
            return l;
        }
        Lamp("Far", 100f, 10f);
        var wide = Lamp("Wide", 40f, 35f);        // 5 m short of the view once its reach is counted
        var near = Lamp("Near", 8f, 4f);
        var spot = Lamp("Spot", 20f, 12f, kind: LightKind.Spot);
        Lamp("Off", 1f, 10f, intensity: 0f);
        Lamp("Sun", 0f, 10f, kind: LightKind.Directional);
        var picked = new Light?[3];

        int n = RenderRegistry.Of(rt).NearestLocalLights(System.Numerics.Vector3.Zero, picked);

        Assert.Equal(3, n);
        // The order follows distance minus range: near 8 - 4 = 4, wide 40 - 35 = 5, spot 20 - 12 =
        // 8. Far, at 100 - 10 = 90, gets none of the three slots.
        Assert.Equal(new[] { near, wide, spot }, picked);
        // The span's length caps the result, so one slot gives a count of 1 although several lamps
        // reach this point.
        Assert.Equal(1, RenderRegistry.Of(rt).NearestLocalLights(new System.Numerics.Vector3(8, 0, 0), picked.AsSpan(0, 1)));
        Assert.Same(near, picked[0]);
    }
}
