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
        rt.Frame(1 / 60.0);

        Assert.Empty(scene.Renderers);
        Assert.Same(bright, scene.Sun);
    }
}
