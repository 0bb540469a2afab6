using Keel.Rendering;
using Keel.Scenes;
using Keel.UI;
using KImage = Keel.UI.Image;

namespace Keel.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests(WindowFixture window)
{
    private const float Cx = WindowFixture.Width / 2f, Cy = WindowFixture.Height / 2f;

    [WindowFact]
    public void RedBoxInFrontOfTheCameraIsRedAtTheCentre() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 5));
        Build.Box(rt, new Vector3(0, 0, 5), Vector3.One, new Rgba(1, 0, 0));

        var c = window.Capture(rt).At(Cx, Cy);

        Assert.True(c.R > 80 && c.R > 3 * c.G && c.R > 3 * c.B, $"centre pixel {c}");
    });

    /// <summary>+X is right, +Y up, +Z away from the camera: the mirroring into OpenGL is invisible.</summary>
    [WindowFact]
    public void SpaceKeepsItsHandedness() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
        Build.Box(rt, new Vector3(3, 0, 10), Vector3.One, new Rgba(0, 1, 0), unlit: true);
        Build.Box(rt, new Vector3(0, 3, 10), Vector3.One, new Rgba(0, 0, 1), unlit: true);
        // A small near box hides part of a big far one only when depth works along +Z.
        Build.Box(rt, new Vector3(-3, 0, 8), new Vector3(0.6f, 0.6f, 0.6f), new Rgba(1, 1, 0), unlit: true);
        Build.Box(rt, new Vector3(-3.75f, 0, 10), new Vector3(2.5f, 2.5f, 0.5f), new Rgba(1, 0, 0), unlit: true);

        var shot = window.Capture(rt);
        // At distance 10 with a 60° view, 3 m is about 187 px from the centre.
        float px = 3f / (10f * MathF.Tan(MathF.PI / 6f)) * Cy;
        Assert.Equal(255, shot.At(Cx + px, Cy).G);
        Assert.Equal(255, shot.At(Cx, Cy + px).B);
        Assert.True(shot.At(Cx - px, Cy).B < 50, "nothing drawn mirrored on the left");
        var near = shot.At(Cx - 3f / (8f * MathF.Tan(MathF.PI / 6f)) * Cy, Cy);
        Assert.True(near.R == 255 && near.G == 255, $"near yellow box in front of the far red one: {near}");
    });

    /// <summary>A plane is one-sided: seen from above it draws, from below its back is culled (winding kept through the mirroring).</summary>
    [WindowTheory]
    [InlineData(5f, true)]
    [InlineData(-5f, false)]
    public void OneSidedFacesShowOnlyTheirFront(float cameraHeight, bool visible) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var cam = Build.Camera(rt, new Vector3(0, cameraHeight, -0.01f), Vector3.Zero);
        var plane = new SceneObject(rt, "Plane").AddComponent<MeshRenderer>();
        plane.Mesh = Meshes.UnitPlane;
        plane.Transform.LocalScale = new Vector3(4, 1, 4);
        plane.Color = new Rgba(0, 1, 0);
        plane.Unlit = true;

        var c = window.Capture(rt).At(Cx, Cy);

        Assert.Equal(visible ? 255 : 0, c.G);
    });

    [WindowFact]
    public void LitFacesAreShadedAndFogFadesDistantOnes() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var atmosphere = new SceneObject(rt, "Atmosphere").AddComponent<Atmosphere>();
        atmosphere.FogStart = 20f;
        atmosphere.FogEnd = 60f;
        atmosphere.FogColor = new Rgba(0.5f, 0.5f, 0.5f);
        var sun = new SceneObject(rt, "Sun");
        sun.Transform.EulerAngles = new Vector3(50, 180, 0); // from beyond the box, so its near face is in shade
        sun.AddComponent<Light>();
        Build.Camera(rt, new Vector3(0, 3, -6), new Vector3(0, 0, 0));
        Build.Box(rt, Vector3.Zero, new Vector3(2, 2, 2), new Rgba(0.9f, 0.9f, 0.9f));
        Build.Box(rt, new Vector3(0, 0, 200), new Vector3(60, 60, 1), new Rgba(1, 0, 0));

        var shot = window.Capture(rt);
        var top = shot.At(Cx, Cy + 85);     // the top face, lit from above
        var front = shot.At(Cx, Cy - 60);   // the face toward the camera, away from the sun
        Assert.True(top.R > front.R + 20, $"top {top} should be brighter than front {front}");
        var far = shot.At(Cx, Cy + 250);    // the far red wall, fully in the fog
        Assert.True(Math.Abs(far.R - 128) < 6 && Math.Abs(far.G - 128) < 6, $"far wall fogged: {far}");
    });

    [WindowFact]
    public void CameraWithTargetTextureFeedsAnImage() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var map = new RenderTexture(256, 256);
        var top = Build.Camera(rt, new Vector3(0, 50, 0), Vector3.Zero);
        top.Orthographic = true;
        top.OrthographicSize = 10f;
        top.TargetTexture = map;
        Build.Box(rt, Vector3.Zero, new Vector3(4, 1, 4), new Rgba(1, 0, 0), unlit: true);
        var canvas = Build.Canvas(rt);
        var image = Build.Widget<KImage>(canvas.Transform, new Vector2(200, 200), new Vector2(256, 256));
        image.Texture = map;

        var shot = window.Capture(rt);
        Assert.Equal(255, shot.At(200, 200).R);
        Assert.True(shot.At(200 + 100, 200 + 100).R < 40, "outside the box the map shows the background");
    });

    /// <summary>A body drawn between its last two physics poses.</summary>
    private sealed class FakeBody : Behaviour, IInterpolatedPose
    {
        public Vector3 Previous, Current;

        public bool TryGetDrawPose(float blend, out Vector3 position, out Quaternion rotation)
        {
            position = Vector3.Lerp(Previous, Current, blend);
            rotation = Quaternion.Identity;
            return true;
        }
    }

    [WindowFact]
    public void InterpolatedBodiesAndTheirChildrenDrawAtTheBlendedPose() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
        var body = new SceneObject(rt, "Body");
        var fake = body.AddComponent<FakeBody>();
        fake.Previous = new Vector3(-4, 0, 10);
        fake.Current = new Vector3(4, 0, 10);
        body.Transform.Position = fake.Current;
        var child = Build.Box(rt, Vector3.Zero, Vector3.One, new Rgba(0, 1, 0), unlit: true);
        child.Transform.SetParent(body.Transform, keepWorldPose: false);

        // 1.5 steps of time: one step runs and half a step is left over, so the blend is 0.5 — halfway.
        string path = Path.Combine(Path.GetTempPath(), $"blend-{Environment.ProcessId}.png");
        window.Host!.Renderer.CaptureNextFrame(path);
        rt.Frame(0.03);
        var shot = Shot.Load(path);
        File.Delete(path);
        Assert.Equal(0.5f, rt.Time.StepBlend, 3);
        Assert.Equal(255, shot.At(Cx, Cy).G);
    });
}
