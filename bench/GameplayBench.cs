using System.Diagnostics;
using System.Numerics;
using Keel.Scenes;
using Keel.Desktop;
using Keel.Desktop.Rendering;
using Keel.Diagnostics;
using Keel.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using KCamera = Keel.Rendering.SceneCamera;

namespace DockyardHaul.Bench;

/// <summary>
/// The real gameplay scene in a window without vsync: level 1 with truck 1 driving down the first street, at
/// 1280×720 and at 1920×1080, drawn by the game with its automatic quality. Against it, in the same window and
/// run, a bare loop of window-library calls draws the same meshes (every one, as placed when the round began)
/// from the same camera path with the same light and fog, and nothing else. The two take turns in short rounds
/// so that other load on the machine hits both alike. Also the bytes the game allocates per drawn frame.
/// Needs a display of at least 1920×1080 (xvfb-run -s "-screen 0 1920x1080x24").
/// </summary>
public static class GameplayBench
{
    private const int WarmupFrames = 120, Rounds = 8, FramesPerRound = 60;
    private const double IntroSeconds = 11;

    public static void Run(TextWriter output)
    {
        using var log = new Log { WriteToConsole = false };
        var options = new DesktopOptions { VSync = false, Audio = false, ReadDeviceInput = false };
        if (!DesktopHost.TryCreate(options, log, out var host, out string error))
        {
            output.WriteLine($"gameplay.skipped: {error}");
            return;
        }
        using (host)
        using (var drive = new LevelOneDrive(log))
        {
            // The level's opening instruction runs headless; drawing starts when the truck may drive.
            for (int i = 0; i < IntroSeconds * 60; i++) drive.Frame(1.0 / 60.0);
            host.Attach(drive.Runtime);
            // A picture of each size, to compare builds by: the drive is the same frame for frame in every run.
            string? pictures = Environment.GetEnvironmentVariable(PicturesVariable);
            var (fps720, bare720, alloc) = Measure(host, drive, log, 1280, 720);
            Picture(host, drive, pictures, "gameplay-720.png");
            var (fps1080, bare1080, _) = Measure(host, drive, log, 1920, 1080);
            Picture(host, drive, pictures, "gameplay-1080.png");
            output.WriteLine($"gameplay.fps_median: {fps720:F1}");
            output.WriteLine($"gameplay.bare_fps_median: {bare720:F1}");
            output.WriteLine($"gameplay.ratio: {fps720 / bare720:F3}");
            output.WriteLine($"gameplay.fps_1080_median: {fps1080:F1}");
            output.WriteLine($"gameplay.bare_fps_1080_median: {bare1080:F1}");
            output.WriteLine($"gameplay.ratio_1080: {fps1080 / bare1080:F3}");
            // Rounded up, so that any allocation at all shows.
            output.WriteLine($"gameplay.alloc_bytes_per_frame: {alloc}");
            output.WriteLine($"gameplay.meshes_drawn: {host.Renderer.MeshesDrawn}");
            output.WriteLine($"gameplay.truck_speed_m_s: {drive.Speed:F1}");
            output.WriteLine($"gameplay.truck_travelled_m: {drive.Travelled:F0}");
            output.WriteLine($"gameplay.quality: {host.Renderer.Settings.Describe(RendererProbe.Current())}");
            host.Detach();
        }
    }

    /// <summary>A folder to save a picture of the game's frame at each size in (after its measurement), when set.</summary>
    public const string PicturesVariable = "GAMEPLAY_PICTURES";

    private static void Picture(DesktopHost host, LevelOneDrive drive, string? folder, string name)
    {
        if (folder == null) return;
        host.Renderer.CaptureNextFrame(Path.Combine(folder, name));
        drive.Frame(1.0 / 60.0);
    }

    private static (double Fps, double BareFps, long AllocPerFrame) Measure(DesktopHost host, LevelOneDrive drive, Log log, int width, int height)
    {
        SetWindowSize(width, height);
        for (int i = 0; i < WarmupFrames; i++) drive.Frame(1.0 / 60.0);
        var engine = new double[Rounds * FramesPerRound];
        var bare = new double[Rounds * FramesPerRound];
        var path = new (Vector3 Position, Quaternion Rotation)[FramesPerRound];
        long allocated = 0;
        using var loop = new BareLoop(log);
        for (int round = 0; round < Rounds; round++)
        {
            var camera = RenderRegistry.Of(drive.Runtime).MainCamera!;
            loop.Snapshot(drive.Runtime, camera);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long ticks = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                drive.Frame(1.0 / 60.0);
                long now = Stopwatch.GetTimestamp();
                engine[round * FramesPerRound + i] = (double)(now - ticks) / Stopwatch.Frequency;
                ticks = now;
                path[i] = (camera.Transform.Position, camera.Transform.Rotation);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            ticks = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                loop.Frame(path[i].Position, path[i].Rotation, GetScreenWidth(), GetScreenHeight());
                long now = Stopwatch.GetTimestamp();
                bare[round * FramesPerRound + i] = (double)(now - ticks) / Stopwatch.Frequency;
                ticks = now;
            }
        }
        return (1.0 / Samples.Median(engine), 1.0 / Samples.Median(bare), (allocated + engine.Length - 1) / engine.Length);
    }

    /// <summary>The scene as a bare window-library program would draw it: meshes, matrices, light and fog worked out beforehand.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly LitShader _shader;
        private readonly MeshCache _meshes = new();
        private readonly List<(Raylib_cs.Mesh Part, Matrix4x4 Model, Color Color)> _draws = new();
        private Material _material;
        private Lighting _lighting;
        private Color _fog, _skyTop, _skyHorizon;
        private float _fov = 60f;

        public BareLoop(Log log)
        {
            _shader = new LitShader(log);
            _material = LoadMaterialDefault();
            if (_shader.IsLit) _material.Shader = _shader.Shader;
        }

        /// <summary>Takes the meshes as they stand now, with the scene's light and fog.</summary>
        public void Snapshot(Runtime runtime, KCamera camera)
        {
            var scene = RenderRegistry.Of(runtime);
            _draws.Clear();
            foreach (var r in scene.Renderers)
            {
                if (r.Mesh == null || (camera.CullingMask & (1 << r.Object.Layer)) == 0) continue;
                var model = Handedness.ModelMatrix(r.Transform.Position, r.Transform.Rotation, r.Transform.LossyScale);
                var color = new Color((byte)(r.Color.R * 255), (byte)(r.Color.G * 255), (byte)(r.Color.B * 255), (byte)(r.Color.A * 255));
                foreach (var part in _meshes.Get(r.Mesh).Parts) _draws.Add((part, model, color));
            }
            _lighting = SceneView.MakeLighting(scene, scene.Atmosphere, camera, camera.Transform.Position);
            var a = scene.Atmosphere;
            _fog = a != null ? Colors.ToRl(a.FogColor) : Colors.ToRl(camera.Background);
            _skyTop = a != null ? Colors.ToRl(a.SkyTop) : _fog;
            _skyHorizon = a != null ? Colors.ToRl(a.SkyHorizon) : _fog;
            _fov = camera.FieldOfView;
        }

        public void Frame(Vector3 position, Quaternion rotation, int width, int height)
        {
            Vector3 eye = Handedness.ToGl(position);
            Vector3 forward = Handedness.ToGl(Vector3.Transform(Vector3.UnitZ, rotation));
            Vector3 up = Handedness.ToGl(Vector3.Transform(Vector3.UnitY, rotation));
            BeginDrawing();
            ClearBackground(_fog);
            DrawRectangleGradientV(0, 0, width, height / 2, _skyTop, _skyHorizon);
            BeginMode3D(new Camera3D(eye, eye + forward, up, _fov, CameraProjection.Perspective));
            _lighting.ViewPosition = eye;
            _shader.Apply(_lighting);
            foreach (var (part, model, color) in _draws)
            {
                _material.Maps[0].Color = color;
                DrawMesh(part, _material, model);
            }
            EndMode3D();
            EndDrawing();
        }

        public void Dispose()
        {
            MemFree(_material.Maps);
            _meshes.Dispose();
            _shader.Dispose();
        }
    }
}
