using Keel.Effects;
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
    public void Red_box_in_front_of_the_camera_is_red_at_the_centre() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 5));
        Build.Box(rt, new Vector3(0, 0, 5), Vector3.One, new Rgba(1, 0, 0));

        var c = window.Capture(rt).At(Cx, Cy);

        Assert.True(c.R > 80 && c.R > 3 * c.G && c.R > 3 * c.B, $"centre pixel {c}");
    });

    /// <summary>+X is right, +Y up, +Z away from the camera: the mirroring into OpenGL is invisible.</summary>
    [WindowFact]
    public void Space_keeps_its_handedness() => window.Run(() =>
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

    /// <summary>
    /// An overlay shows in front of a wall that stands between it and the camera, but not through a renderer that
    /// hides overlays; that renderer still loses to the wall in front of it as usual.
    /// </summary>
    [WindowFact]
    public void Overlays_show_through_walls_but_not_through_what_hides_them() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
        Build.Box(rt, new Vector3(0, 0, 6), new Vector3(20, 20, 0.5f), new Rgba(1, 0, 0), unlit: true);   // wall
        var marker = Build.Box(rt, new Vector3(0, 0, 10), new Vector3(6, 2, 1), new Rgba(0, 1, 0), unlit: true);
        marker.Overlay = true;
        var cab = Build.Box(rt, new Vector3(-2, 0, 8), new Vector3(2, 2, 0.5f), new Rgba(0, 0, 1), unlit: true);
        cab.HidesOverlays = true;

        var shot = window.Capture(rt);
        // m: pixels per metre at the marker's distance; 2.5 m left of the centre there lies within the cab's view.
        float m = 1f / (10f * MathF.Tan(MathF.PI / 6f)) * Cy;
        var overWall = shot.At(Cx + 2f * m, Cy);
        var overCab = shot.At(Cx - 2.5f * m, Cy);
        var wall = shot.At(Cx, Cy + 3f * m);
        Assert.True(overWall.G == 255 && overWall.R == 0, $"marker in front of the wall: {overWall}");
        Assert.True(overCab.R == 255 && overCab.B == 0, $"cab behind the wall, marker hidden by the cab: {overCab}");
        Assert.True(wall.R == 255 && wall.G == 0, $"wall elsewhere: {wall}");
    });

    /// <summary>
    /// The overlay pass works only where overlays may show: an overlay anywhere in the view (off centre, in a view
    /// whose centre is shifted, close to the eye or across its near plane, in an orthographic view) still shows whole
    /// through a wall, pixel for pixel as the same box drawn in the open.
    /// </summary>
    [WindowTheory]
    [InlineData(false, 0.5f, 0.5f, 0f, 0f, 10f)]
    [InlineData(false, 0.5f, 0.3f, 7f, -3f, 12f)]
    [InlineData(false, 0.8f, 0.5f, -9f, 4f, 9f)]
    [InlineData(false, 0.5f, 0.5f, 0.8f, 0.3f, 2.5f)]
    [InlineData(false, 0.5f, 0.5f, 0.5f, 0f, 0.9f)]
    [InlineData(true, 0.6f, 0.4f, 4f, 2f, 10f)]
    public void An_overlay_shows_whole_wherever_it_stands_in_the_view(bool orthographic, float centreX, float centreY, float x, float y, float z) => window.Run(() =>
    {
        HashSet<(int, int)> Green(bool overlay)
        {
            using var rt = window.NewRuntime();
            var cam = Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
            cam.Orthographic = orthographic;
            cam.OrthographicSize = 8f;
            cam.ViewCentre = new Vector2(centreX, centreY);
            if (overlay) Build.Box(rt, new Vector3(0, 0, z * 0.4f), new Vector3(60, 60, 0.05f), new Rgba(1, 0, 0), unlit: true);
            var box = Build.Box(rt, new Vector3(x, y, z), new Vector3(2f, 1.2f, 1f), new Rgba(0, 1, 0), unlit: true);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0.3f);
            box.Overlay = overlay;
            var shot = window.Capture(rt);
            var green = new HashSet<(int, int)>();
            for (int py = 0; py < shot.Height; py++)
            for (int px = 0; px < shot.Width; px++)
                if (shot.At(px, py) is { G: 255, R: 0 }) green.Add((px, py));
            return green;
        }

        var open = Green(overlay: false);
        var through = Green(overlay: true);
        Assert.NotEmpty(open);
        Assert.True(open.SetEquals(through), $"{open.Count} pixels in the open, {through.Count} through the wall, {open.Except(through).Count()} missing");
    });

    /// <summary>A plane is one-sided: seen from above it draws, from below its back is culled (winding kept through the mirroring).</summary>
    [WindowTheory]
    [InlineData(5f, true)]
    [InlineData(-5f, false)]
    public void One_sided_faces_show_only_their_front(float cameraHeight, bool visible) => window.Run(() =>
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
    public void Lit_faces_are_shaded_and_fog_fades_distant_ones() => window.Run(() =>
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

    /// <summary>
    /// Two lamps far apart over one wide floor, drawn with and without them: each lights the floor under it, while
    /// the floor between them and a box out of every lamp's reach look as they do without lamps.
    /// </summary>
    [WindowFact]
    public void Lamps_light_what_lies_within_their_reach_and_nothing_beyond() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, new Vector3(0, 20, -0.01f), Vector3.Zero);
        var floor = new SceneObject(rt, "Floor").AddComponent<MeshRenderer>();
        floor.Mesh = Meshes.UnitPlane;
        floor.Transform.LocalScale = new Vector3(60, 1, 60);
        floor.Color = new Rgba(0.3f, 0.3f, 0.3f);
        Build.Box(rt, new Vector3(0, 0.5f, 6), Vector3.One, new Rgba(0.2f, 0.6f, 0.2f));
        var lamps = new List<Light>();
        foreach (float x in new[] { -6f, 6f })
        {
            var lamp = new SceneObject(rt, "Lamp");
            lamp.Transform.Position = new Vector3(x, 0.5f, 0);
            var light = lamp.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Range = 3f;
            light.Intensity = 6f;
            lamps.Add(light);
        }

        var lit = window.Capture(rt);
        foreach (var l in lamps) l.Enabled = false;
        var dark = window.Capture(rt);

        float px = 6f / (20f * MathF.Tan(MathF.PI / 6f)) * Cy;
        var box = new[] { lit.At(Cx, Cy - px), lit.At(Cx, Cy + px) }.Single(c => c.G > 2 * c.R);
        Assert.Contains(box, new[] { dark.At(Cx, Cy - px), dark.At(Cx, Cy + px) });
        Assert.Equal(dark.At(Cx, Cy), lit.At(Cx, Cy));
        foreach (float side in new[] { -1f, 1f })
        {
            var under = lit.At(Cx + side * px, Cy);
            Assert.True(under.R > dark.At(Cx + side * px, Cy).R + 40, $"floor under the lamp {under} lit");
        }
    });

    // Beyond the fog's end everything is fog colour: such meshes are skipped, one reaching into the fog is not.
    [WindowTheory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void Meshes_wholly_beyond_the_fog_are_not_drawn(bool fog, int drawn) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        if (fog)
        {
            var atmosphere = new SceneObject(rt, "Atmosphere").AddComponent<Atmosphere>();
            atmosphere.FogStart = 20f;
            atmosphere.FogEnd = 60f;
        }
        Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
        Build.Box(rt, new Vector3(0, 0, 30), Vector3.One, new Rgba(1, 0, 0));
        Build.Box(rt, new Vector3(0, 0, 64), new Vector3(10, 10, 10), new Rgba(0, 1, 0));
        Build.Box(rt, new Vector3(0, 0, 200), new Vector3(10, 10, 10), new Rgba(0, 0, 1));

        window.Capture(rt);

        Assert.Equal(drawn, window.Host!.Renderer.MeshesDrawn);
    });

    // A texture camera (128 px high) leaves out a mesh less than a pixel across; the window's camera draws it. The map
    // shows 6.4 px a metre; the camera in perspective about 11 px a metre at 10 m.
    [WindowTheory]
    [InlineData(true, 0.05f, false)]
    [InlineData(true, 0.12f, true)]
    [InlineData(false, 0.03f, false)]
    [InlineData(false, 0.1f, true)]
    public void A_texture_camera_leaves_out_meshes_less_than_a_pixel_across(bool orthographic, float size, bool drawn) => window.Run(() =>
    {
        var renderer = window.Host!.Renderer;
        var before = renderer.Settings;
        try
        {
            renderer.Settings = DrawSettings.High with { Msaa = before.Msaa };
            using var rt = window.NewRuntime();
            var camera = Build.Camera(rt, orthographic ? new Vector3(0, 50, 0) : new Vector3(0, 0, -10), Vector3.Zero);
            camera.Orthographic = orthographic;
            camera.OrthographicSize = 10f;
            camera.TargetTexture = new RenderTexture(128, 128);
            Build.Camera(rt, new Vector3(0, 0, -10), Vector3.Zero);
            Build.Box(rt, Vector3.Zero, new Vector3(size, size, size), new Rgba(1, 0, 0));

            window.Capture(rt);

            Assert.Equal(drawn ? 1 : 0, renderer.TargetMeshesDrawn);
            Assert.Equal(1, renderer.MeshesDrawn);
        }
        finally
        {
            renderer.Settings = before;
        }
    });

    /// <summary>A map camera drawing a red box into a texture of <paramref name="size"/>², shown 256 px wide round (200, 200).</summary>
    private static void MapOfRedBox(Runtime rt, int size)
    {
        var map = new RenderTexture(size, size);
        var top = Build.Camera(rt, new Vector3(0, 50, 0), Vector3.Zero);
        top.Orthographic = true;
        top.OrthographicSize = 10f;
        top.TargetTexture = map;
        Build.Box(rt, Vector3.Zero, new Vector3(4, 1, 4), new Rgba(1, 0, 0), unlit: true);
        Build.Widget<KImage>(Build.Canvas(rt).Transform, new Vector2(200, 200), new Vector2(256, 256)).Texture = map;
    }

    [WindowFact]
    public void Camera_with_target_texture_feeds_an_image() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        MapOfRedBox(rt, 256);

        var shot = window.Capture(rt);
        Assert.Equal(255, shot.At(200, 200).R);
        Assert.True(shot.At(200 + 100, 200 + 100).R < 40, "outside the box the map shows the background");
    });

    /// <summary>
    /// An image shows its camera's picture from the frame before (a software renderer would otherwise finish the
    /// window's half-drawn scene to sample a texture drawn in the same frame); the first picture shows at once.
    /// </summary>
    [WindowFact]
    public void A_target_image_shows_the_picture_finished_in_the_frame_before() => window.Run(() =>
    {
        var renderer = window.Host!.Renderer;
        var before = renderer.Settings;
        try
        {
            renderer.Settings = DrawSettings.High with { Msaa = before.Msaa };
            using var rt = window.NewRuntime();
            MapOfRedBox(rt, 128);
            Assert.Equal(255, window.Capture(rt).At(200, 200).R);
            var green = Build.Box(rt, new Vector3(0, 2, 0), new Vector3(4, 1, 4), new Rgba(0, 1, 0), unlit: true);
            var next = window.Capture(rt).At(200, 200);
            var after = window.Capture(rt).At(200, 200);
            Assert.True(next.R == 255 && next.G < 40, $"the frame the camera first sees green shows red: {next}");
            Assert.True(after.G == 255 && after.R < 40, $"the frame after shows green: {after}");
        }
        finally
        {
            renderer.Settings = before;
        }
    });

    /// <summary>
    /// With the minimap drawn every other frame, a new target still shows its picture on its first frame, whichever
    /// frame that falls on (it once showed blank until its turn).
    /// </summary>
    [Trait("Kind", "Regression")]
    [WindowFact]
    public void A_new_target_texture_shows_its_picture_at_once_when_targets_skip_frames() => window.Run(() =>
    {
        var renderer = window.Host!.Renderer;
        var before = renderer.Settings;
        renderer.Settings = before with { TargetInterval = 2, AdaptToBudget = false };
        try
        {
            for (int start = 0; start < 2; start++) // two fresh scenes in a row: one lands between the target's turns
            {
                using var rt = window.NewRuntime();
                MapOfRedBox(rt, 64);

                var shot = window.Capture(rt);
                Assert.True(shot.At(200 + 100, 200 + 100).R < 40, $"scene {start}: the map is blank, not its picture");
            }
        }
        finally
        {
            renderer.Settings = before;
        }
    });

    /// <summary>
    /// Frames that keep running over budget drop the minimap to its reduced size and rate; the frame that drops
    /// allocates nothing (it once allocated the new settings and the log line there), and the map still shows.
    /// </summary>
    [Trait("Kind", "Regression")]
    [WindowFact]
    public void Dropping_to_the_reduced_minimap_allocates_nothing_and_keeps_the_picture() => window.Run(() =>
    {
        var renderer = window.Host!.Renderer;
        var before = renderer.Settings;
        var lines = new List<string>(4);
        Action<Keel.Diagnostics.LogLevel, string> listen = (_, line) => lines.Add(line);
        try
        {
            using var rt = window.NewRuntime();
            MapOfRedBox(rt, 128);
            renderer.Settings = DrawSettings.High with { Msaa = before.Msaa };
            for (int i = 0; i < 3; i++) rt.Frame(1.0 / 60.0);
            renderer.Settings = DrawSettings.For(QualityChoice.Auto, softwareRenderer: false) with { Msaa = before.Msaa };
            window.Log.LineWritten += listen;
            // All but the last of a second's frames over budget: the next drawn frame is the one that drops.
            renderer.Budget.Over();
            while (!renderer.Budget.Record(1.0)) { }
            for (int i = 0; i < 59; i++) renderer.Budget.Record(1.0);

            long allocated = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(1.0 / 60.0);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            Assert.Equal((DrawSettings.Low.TargetDivisor, DrawSettings.Low.TargetInterval, false),
                (renderer.Settings.TargetDivisor, renderer.Settings.TargetInterval, renderer.Settings.AdaptToBudget));
            Assert.Equal("Frames run over budget; the minimap is drawn at 1/2 size every 3 frames", Assert.Single(lines));
            Assert.Equal(0, allocated);
            Assert.Equal(255, window.Capture(rt).At(200, 200).R);
        }
        finally
        {
            window.Log.LineWritten -= listen;
            renderer.Settings = before;
        }
    });

    /// <summary>
    /// Each puff is drawn only over the part of the puff sprite that may colour a pixel at its distance: a stream
    /// leaving the eye, from a few metres to past twenty (fine to coarse mipmap levels), against the same puffs drawn
    /// over their whole quads.
    /// </summary>
    [WindowFact]
    public void Puffs_cut_to_their_cover_draw_the_pixels_of_their_whole_quads() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var obj = new SceneObject(rt, "Smoke");
        obj.Transform.Position = new Vector3(0.3f, -0.2f, 2f);
        var emitter = obj.AddComponent<ParticleEmitter>(); // blowing straight ahead, away from the eye
        emitter.StartColor = new Rgba(1, 1, 1, 1);
        emitter.StartSpeed = 15f;
        emitter.EmissionRate = 40f;
        emitter.Lifetime = 3f;
        emitter.StartSize = 0.05f; // a dozen pixels near, two or three far
        var particles = new Rendering.Particles();
        for (int i = 0; i < 150; i++) particles.Update(rt, RenderRegistry.Of(rt), 1f / 60f);
        using var atlas = new UI.SpriteAtlas();
        Assert.True(atlas.TryGet(SpriteNames.Circle, out var uv));
        var cut = atlas.CoversOf(SpriteNames.Circle);
        var whole = Enumerable.Repeat(new Raylib_cs.Rectangle(0, 0, 1, 1), cut.Length).ToArray();
        var view = new Rendering.ParticleView(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, ~0, true,
            Cy / MathF.Tan(MathF.PI / 6f));

        Shot Draw(Raylib_cs.Rectangle[] covers)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib_cs.Raylib.BeginMode3D(new Raylib_cs.Camera3D(Vector3.Zero, Rendering.Handedness.ToGl(Vector3.UnitZ), Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective));
            particles.Draw(view, atlas.Texture, uv, covers);
            Raylib_cs.Raylib.EndMode3D();
            var shot = Shot.Screen();
            Raylib_cs.Raylib.EndDrawing();
            return shot;
        }
        var drawnCut = Draw(cut);
        var drawnWhole = Draw(whole);

        Assert.True(particles.LiveCount > 80, $"{particles.LiveCount} puffs");
        Assert.True(drawnWhole.CountBright(30, out _, out _, out _, out _) > 200, "the puffs show");
        Assert.Equal(0, drawnCut.CountDifferent(drawnWhole, 2));
    });

    [WindowFact]
    public void Emitters_draw_fading_puffs_that_outlive_the_emitter_only_until_they_fade() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
        var obj = new SceneObject(rt, "Smoke");
        obj.Transform.Position = new Vector3(-1.5f, 0, 10);
        obj.Transform.EulerAngles = new Vector3(0, 90, 0); // blowing to the right
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.StartColor = new Rgba(1, 1, 1, 1);
        emitter.StartSpeed = 1f;
        emitter.EmissionRate = 30f;
        emitter.Lifetime = 1f;
        emitter.StartSize = 0.8f;
        rt.RunFrames(60);

        int lit = window.Capture(rt).CountBright(40, out int minX, out _, out int maxX, out _);
        Assert.True(lit > 2000, $"{lit} smoke pixels");
        float origin = Cx - 1.5f / (10f * MathF.Tan(MathF.PI / 6f)) * Cy;
        Assert.True(maxX - origin > 2f * (origin - minX), $"puffs drift right of the emitter at {origin}: x {minX} to {maxX}");
        Assert.InRange(window.Host!.Renderer.LiveParticles, 25, 35);

        obj.SetActive(false);
        rt.RunFrames(30);
        Assert.InRange(window.Host.Renderer.LiveParticles, 1, 20);
        rt.RunFrames(40);
        Assert.Equal(0, window.Host.Renderer.LiveParticles);
        Assert.Equal(0, window.Capture(rt).CountBright(40, out _, out _, out _, out _));
    });

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_emitter_or_another_runtime_leaves_no_old_puffs(bool newRuntime) => window.Run(() =>
    {
        var rt = window.NewRuntime();
        var other = rt;
        try
        {
            Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
            var obj = new SceneObject(rt, "Smoke");
            obj.Transform.Position = new Vector3(0, 0, 10);
            obj.AddComponent<ParticleEmitter>().Lifetime = 5f;
            rt.RunFrames(30);
            Assert.True(window.Host!.Renderer.LiveParticles > 0);

            if (newRuntime)
            {
                other = window.NewRuntime();
                Build.Camera(other, Vector3.Zero, new Vector3(0, 0, 10));
            }
            else rt.Destroy(obj);
            other.RunFrames(2);
            Assert.Equal(0, window.Host.Renderer.LiveParticles);
        }
        finally
        {
            rt.Dispose();
            if (other != rt) other.Dispose();
        }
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
    public void Interpolated_bodies_and_their_children_draw_at_the_blended_pose() => window.Run(() =>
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

[Collection(WindowCollection.Name)]
public sealed class ShaderFallbackTests(WindowFixture window)
{
    /// <summary>A driver that refuses the lighting program still gets solid, shaded shapes from the built-in shader.</summary>
    [WindowFact]
    public unsafe void Without_the_lighting_shader_meshes_are_drawn_with_baked_shading() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        Build.Camera(rt, new Vector3(0, 3, -6), Vector3.Zero);
        Build.Box(rt, Vector3.Zero, new Vector3(2, 2, 2), new Rgba(1, 0, 0));
        using var shader = new Rendering.LitShader(window.Log, "#version 330\nthis is not glsl", "#version 330\nnor is this");
        using var meshes = new Rendering.MeshCache();
        using var atlas = new UI.SpriteAtlas();
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        var view = new Rendering.SceneView(meshes, () => shader, material, new Rendering.Particles(), atlas);

        Raylib_cs.Raylib.BeginDrawing();
        view.Draw(RenderRegistry.Of(rt).MainCamera!, RenderRegistry.Of(rt), WindowFixture.Width, WindowFixture.Height, 0f);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        var top = Raylib_cs.Raylib.GetImageColor(image, 640, 360 - 85);
        var front = Raylib_cs.Raylib.GetImageColor(image, 640, 360 + 60);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.EndDrawing();
        Raylib_cs.Raylib.MemFree(material.Maps);

        Assert.False(shader.IsLit);
        Assert.True(top.R > 150 && top.G < 40, $"top face red: {top}");
        Assert.True(top.R > front.R + 20, $"top {top} lit more than front {front}");
        Assert.True(window.Log.Warnings > 0);
    });
}
