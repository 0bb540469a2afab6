using Keel.TestScenes;

namespace Keel.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests(WindowFixture window)
{
    /// <summary>Also leaves the picture at $TMPDIR/dockyard-demo.png for a person to look at.</summary>
    [WindowFact]
    public void Demo_scene_draws_sky_ground_shapes_and_interface() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        int uploadsBefore = window.Host!.Renderer.MeshUploads;
        DemoScene.Build(rt);
        rt.RunFrames(90); // two seconds of smoke
        string path = Path.Combine(Path.GetTempPath(), "dockyard-demo.png");
        window.Host!.Renderer.CaptureNextFrame(path);
        rt.Frame(1.0 / 60.0);
        var shot = Shot.Load(path);

        var sky = shot.At(640, 600);
        Assert.True(sky.B > sky.R + 30, $"sky above the dock is blue: {sky}");
        Assert.True(window.Host.Renderer.MeshesDrawn > 30, $"{window.Host.Renderer.MeshesDrawn} meshes drawn");
        Assert.InRange(window.Host.Renderer.LiveParticles, 25, 45);
        // Dozens of renderers, all made of the four shared unit shapes: each is uploaded at most once
        // (not at all when an earlier test left it on the GPU).
        Assert.InRange(window.Host.Renderer.MeshUploads - uploadsBefore, 0, 4);
        var coin = shot.At(20 + 14 + 20, 720 - 20 - 32);
        Assert.True(coin.R > 200 && coin.G > 150 && coin.B < 90, $"coin icon in the top bar: {coin}");
    });

    [WindowFact]
    public void Rebuilding_scene_meshes_again_and_again_does_not_pile_them_up_on_the_GPU() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var camera = new Keel.Scenes.SceneObject(rt, "camera");
        camera.AddComponent<Keel.Rendering.SceneCamera>();
        camera.KeepAcrossLoads();
        // Every load builds its own mesh, as the game's scene builders do, and a minimap-like render target.
        rt.Scenes.Register(0, "fresh meshes", r =>
        {
            var obj = new Keel.Scenes.SceneObject(r, "thing");
            obj.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
            obj.AddComponent<Keel.Rendering.MeshRenderer>().Mesh =
                new Keel.Rendering.MeshBuilder().Box(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One).Build();
            var map = new Keel.Scenes.SceneObject(r, "map camera");
            map.AddComponent<Keel.Rendering.SceneCamera>().TargetTexture = new Keel.Rendering.RenderTexture(64, 64);
        });
        for (int load = 0; load < 30; load++)
        {
            rt.Scenes.LoadNow(0);
            rt.RunFrames(60);
        }
        // Only the meshes and targets of roughly the last ten seconds remain, not one per load.
        Assert.InRange(window.Host!.Renderer.UploadedMeshes, 1, 12);
        Assert.InRange(window.Host.Renderer.RenderTargetCount, 1, 12);
    });
}
