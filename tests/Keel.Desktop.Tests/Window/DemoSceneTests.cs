using Keel.Desktop.Demo;

namespace Keel.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests(WindowFixture window)
{
    /// <summary>Also leaves the picture at $TMPDIR/dockyard-demo.png for a person to look at.</summary>
    [WindowFact]
    public void DemoSceneDrawsSkyGroundShapesAndInterface() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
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
        // Dozens of renderers, all made of the four shared unit shapes: each is uploaded once.
        Assert.InRange(window.Host.Renderer.UploadedMeshes, 3, 4);
        var coin = shot.At(20 + 14 + 20, 720 - 20 - 32);
        Assert.True(coin.R > 200 && coin.G > 150 && coin.B < 90, $"coin icon in the top bar: {coin}");
    });
}
