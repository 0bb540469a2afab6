/*
 * Sets the engine's drawing against a hand-written raylib loop that shows nearly the same picture.
 * BuildScene fills a Runtime with shapes and widgets, the desktop host is attached to draw it, and
 * BareLoop then copies the scene's meshes, matrices and colours into arrays once. After a shared
 * warm-up, Run lets each side fill its own array of frame times round by round and prints the
 * medians. The window has to exist before BareLoop loads its shader, fonts and meshes, and the
 * scene has to be built before BareLoop reads it. The widget layout, the fog distances and the
 * kind chosen by index modulo 5 are written on both sides, so a change to one must be repeated in
 * the other.
 */
using System.Diagnostics;
using System.Numerics;
using Keel.Desktop;
using Keel.Desktop.Rendering;
using Keel.Desktop.UI;
using Keel.Diagnostics;
using Keel.Rendering;
using Keel.Scenes;
using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using KCamera = Keel.Rendering.SceneCamera;
using KImage = Keel.UI.Image;
using Mesh = Keel.Rendering.Mesh;

namespace DockyardHaul.Bench;

/// <summary>
/// Drawing speed in a real 1280×720 window without vsync: 300 boxes, 40 cylinders and 30 widgets through the
/// engine, against a bare loop of window-library calls that draws the same meshes with the same shader and the
/// same 2D primitives from precomputed data, so the ratio shows what the engine's own work costs. The two take
/// turns in short rounds so that other load on the machine hits both alike. Also the bytes the engine allocates
/// per frame (should be 0). Needs a display (run it under xvfb-run on a server).
/// </summary>
public static class RenderBench
{
    private const int Boxes = 300, Cylinders = 40, Widgets = 30;
    private const int WarmupFrames = 120, Rounds = 12, FramesPerRound = 60;

    /// <summary>
    /// Program looks for the TextWriter overload first, so this one serves direct callers.
    /// </summary>
    public static void Run() => Run(Console.Out);

    public static void Run(TextWriter output)
    {
        using var log = new Log { WriteToConsole = false };
        var options = new DesktopOptions { VSync = false, Audio = false, ReadDeviceInput = false };
        // Without a window the benchmark prints a line with the reason and returns normally, so
        // Program goes on to the next name on its command line.
        if (!DesktopHost.TryCreate(options, log, out var host, out string error))
        {
            output.WriteLine($"render.skipped: {error}");
            return;
        }
        using (host)
        {
            using var rt = new Runtime(log);
            BuildScene(rt);
            host.Attach(rt);
            // The constructor takes a snapshot: shapes added or moved after this point would show
            // in the engine's frames but not in the bare ones. Being declared last, it is also
            // disposed first, then the runtime, then the host, so its graphics resources go while
            // the host still exists.
            using var raw = new BareLoop(rt, log);
            for (int i = 0; i < WarmupFrames; i++)
            {
                rt.Frame(1.0 / 60.0);
                raw.Frame();
            }

            // 12 rounds of 60 frames give 720 samples a side.
            var engine = new double[Rounds * FramesPerRound];
            var bare = new double[Rounds * FramesPerRound];
            // Summed over the engine's rounds alone. The division below rounds up: with 720 frames
            // a total of 1 byte gives (1 + 719) / 720 = 1, while 0 still gives 0.
            long allocated = 0;
            // Both delegates are made once, before the byte counter is first read, so creating
            // them is not charged to the engine.
            Action engineFrame = () => rt.Frame(1.0 / 60.0), bareFrame = raw.Frame;
            for (int round = 0; round < Rounds; round++)
            {
                // The counter covers the current thread only; what other threads allocate during a
                // frame does not appear in it.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Time(engine, round, engineFrame);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Time(bare, round, bareFrame);
            }
            // The samples are seconds per frame, so the inverse of the median is a frame rate:
            // 0.002 s gives 500. A few slow frames barely move it, as they would a mean.
            double fps = 1.0 / Samples.Median(engine), rawFps = 1.0 / Samples.Median(bare);
            output.WriteLine($"render.meshes_drawn: {host.Renderer.MeshesDrawn}");
            output.WriteLine($"render.fps_median: {fps:F1}");
            // Rounded up, so that any allocation at all shows.
            output.WriteLine($"render.alloc_bytes_per_frame: {(allocated + engine.Length - 1) / engine.Length}");
            output.WriteLine($"render.raw_fps_median: {rawFps:F1}");
            // Below 1 the engine is the slower side: 0.800 means it reaches 80% of the bare loop's
            // frame rate.
            output.WriteLine($"render.fps_ratio: {fps / rawFps:F3}");
            output.WriteLine($"render.lit_shader: {(host.Renderer.Lit ? 1 : 0)}");
            host.Detach();
        }
    }

    /// <summary>Times one round of frames into its slice of <paramref name="times"/>.</summary>
    private static void Time(double[] times, int round, Action frame)
    {
        // The clock is read once per frame and each frame's end is the next one's start, so no
        // time falls between samples. Round 2 fills indices 120 to 179.
        long ticks = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerRound; i++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            times[round * FramesPerRound + i] = (double)(now - ticks) / Stopwatch.Frequency;
            ticks = now;
        }
    }

    private static void BuildScene(Runtime rt)
    {
        var atmosphere = new SceneObject(rt, "Atmosphere").AddComponent<Atmosphere>();
        atmosphere.FogStart = 60f;
        atmosphere.FogEnd = 300f;
        var sun = new SceneObject(rt, "Sun");
        sun.Transform.EulerAngles = new Vector3(50, 40, 0);
        sun.AddComponent<Light>();
        var cam = new SceneObject(rt, "Camera");
        cam.Transform.Position = new Vector3(0, 22, -34);
        cam.Transform.LookAt(new Vector3(0, 0, 12));
        cam.AddComponent<KCamera>();

        for (int i = 0; i < Boxes; i++)
        {
            // 20 boxes to a row and 15 rows: i / 20 is whole-number division and gives the row.
            // Box 0 stands at x = -20.9, z = 0 and box 299 at x = 20.9, z = 30.8.
            var r = Renderer(rt, Meshes.UnitBox, new Vector3((i % 20 - 9.5f) * 2.2f, 0.6f + i % 3 * 0.3f, i / 20 * 2.2f), Vector3.One * 1.2f);
            r.Transform.EulerAngles = new Vector3(0, i * 17 % 90, 0);
            // Each channel stays between 0.3 and 0.9; BareLoop casts channels to bytes and relies
            // on the 0 to 1 range.
            r.Color = new Rgba(0.3f + i % 7 * 0.1f, 0.5f, 0.9f - i % 5 * 0.15f);
        }
        // Four rows of ten, from z = -4 to -9.4, between the camera and the boxes.
        for (int i = 0; i < Cylinders; i++)
            Renderer(rt, Meshes.UnitCylinder, new Vector3((i % 10 - 4.5f) * 4.4f, 2f, -4f - i / 10 * 1.8f), new Vector3(1f, 2.5f, 1f)).Color = new Rgba(0.9f, 0.7f, 0.2f);

        var canvas = new SceneObject(rt, "Canvas");
        canvas.AddComponent<Canvas>();
        string[] sprites = [SpriteNames.Circle, SpriteNames.Ring, SpriteNames.Star, SpriteNames.Check, SpriteNames.Arrow];
        for (int i = 0; i < Widgets; i++)
        {
            var obj = new SceneObject(rt, "Widget", canvas.Transform);
            // Ten widgets to a row, with corners at x 60 to 1140 and y 60, 360 and 660, so the
            // last ones end at 1240 and 710, inside the 1280×720 window.
            obj.AddComponent<UiRect>().Place(Vector2.Zero, WidgetCorner(i), new Vector2(100, 50));
            // Six widgets of each kind; BareLoop.Frame switches on the same remainder.
            switch (i % 5)
            {
                case 0: obj.AddComponent<Panel>().CornerRadius = 8f; break;
                case 1: obj.AddComponent<Label>().Text = "Label " + i; break;
                case 2: obj.AddComponent<KImage>().Sprite = sprites[i % sprites.Length]; break;
                case 3: obj.AddComponent<Button>().Caption = "Go"; break;
                default: obj.AddComponent<Slider>().Value = 0.4f; break;
            }
        }
    }

    /// <summary>Bottom-left corner of widget <paramref name="i"/> in pixels from the bottom-left.</summary>
    private static Vector2 WidgetCorner(int i) => new(60 + i % 10 * 120, 60 + i / 10 * 300);

    /// <summary>
    /// Returns the component so that the caller can still set rotation and colour. It must have a
    /// mesh, since BareLoop reads the mesh of each registered renderer.
    /// </summary>
    private static MeshRenderer Renderer(Runtime rt, Mesh mesh, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(rt, "Shape");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    /// <summary>The scene as a bare window-library program would draw it: everything worked out beforehand.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly LitShader _shader;
        private readonly MeshCache _meshes = new();
        private readonly FontSet _fonts;
        private readonly SpriteAtlas _atlas = new();
        private readonly Raylib_cs.Mesh[] _parts;
        private readonly Matrix4x4[] _matrices;
        private readonly Color[] _colors;
        private readonly Rectangle[] _rects;
        private readonly byte[][] _texts;
        private readonly Rectangle _spriteUv;
        private readonly Camera3D _camera;
        private readonly Lighting _lighting;
        private Material _material;

        public BareLoop(Runtime rt, Log log)
        {
            _shader = new LitShader(log);
            _fonts = new FontSet(log);
            _material = LoadMaterialDefault();
            if (_shader.IsLit) _material.Shader = _shader.Shader;
            var scene = RenderRegistry.Of(rt);
            int n = scene.Renderers.Count;
            _parts = new Raylib_cs.Mesh[n];
            _matrices = new Matrix4x4[n];
            _colors = new Color[n];
            for (int i = 0; i < n; i++)
            {
                var r = scene.Renderers[i];
                // Takes the first part only, so a shape used here has to fit in one part for both
                // sides to draw the same triangles.
                _parts[i] = _meshes.Get(r.Mesh!).Parts[0];
                _matrices[i] = Handedness.ModelMatrix(r.Transform.Position, r.Transform.Rotation, r.Transform.LossyScale);
                // The cast cuts off the fraction: 0.5 becomes 127.
                _colors[i] = new Color((byte)(r.Color.R * 255), (byte)(r.Color.G * 255), (byte)(r.Color.B * 255), (byte)255);
            }
            _rects = new Rectangle[Widgets];
            _texts = new byte[Widgets][];
            for (int w = 0; w < Widgets; w++)
            {
                var c = WidgetCorner(w);
                // Raylib measures y from the top, so the corner is flipped using the window height
                // and the widget's own 50 pixels: 60 from the bottom becomes 720 - 60 - 50 = 610.
                _rects[w] = new Rectangle(c.X, 720 - c.Y - 50, 100, 50);
                // DrawTextEx gets a raw pointer and reads up to a zero byte, hence the terminator.
                // Encoding here keeps that work out of the timed frames.
                _texts[w] = System.Text.Encoding.UTF8.GetBytes((w % 5 == 1 ? "Label " + w : "Go") + "\0");
            }
            _atlas.TryGet(SpriteNames.Circle, out var uv);
            // The atlas gives fractions of the texture; DrawTexturePro wants pixels.
            _spriteUv = new Rectangle(uv.X * _atlas.Texture.Width, uv.Y * _atlas.Texture.Height, uv.Width * _atlas.Texture.Width, uv.Height * _atlas.Texture.Height);
            var cam = scene.MainCamera!.Transform;
            _camera = new Camera3D(Handedness.ToGl(cam.Position), Handedness.ToGl(cam.Position + cam.Forward), Vector3.UnitY, 60f, CameraProjection.Perspective);
            // Only the sun's direction and the view position come from the scene. The fog
            // distances repeat those BuildScene gives the Atmosphere.
            _lighting = new Lighting
            {
                SunDirection = Handedness.ToGl(scene.Sun!.Transform.Forward),
                SunColor = new Vector3(0.8f),
                SkyAmbient = new Vector3(0.5f),
                GroundAmbient = new Vector3(0.25f),
                FogColor = new Vector3(0.75f, 0.82f, 0.9f),
                FogStart = 60f,
                FogEnd = 300f,
                ViewPosition = _camera.Position,
            };
        }

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(new Color(191, 217, 242, 255));
            // The gradient ends in the clear colour, so no edge shows at row 300.
            DrawRectangleGradientV(0, 0, 1280, 300, new Color(89, 140, 217, 255), new Color(191, 217, 242, 255));
            BeginMode3D(_camera);
            _shader.Apply(_lighting);
            for (int i = 0; i < _parts.Length; i++)
            {
                // Maps points to unmanaged memory that the material passed to DrawMesh shares, so
                // this write colours the next mesh without a new material.
                _material.Maps[0].Color = _colors[i];
                DrawMesh(_parts[i], _material, _matrices[i]);
            }
            EndMode3D();
            var font = _fonts.Regular;
            for (int w = 0; w < Widgets; w++)
            {
                var r = _rects[w];
                // Pins the array so that the garbage collector cannot move it while native code
                // reads the text.
                fixed (byte* text = _texts[w])
                {
                    switch (w % 5)
                    {
                        // Raylib's corner radius is roundness times the shorter side over 2: 0.32
                        // × 50 / 2 = 8, the radius BuildScene gives its panels.
                        case 0: DrawRectangleRounded(r, 0.32f, 8, Color.White); break;
                        case 1: DrawTextEx(font, (sbyte*)text, new Vector2(r.X + 10, r.Y + 13), 24, 0, Color.White); break;
                        case 2: DrawTexturePro(_atlas.Texture, _spriteUv, r, Vector2.Zero, 0, Color.White); break;
                        case 3:
                            DrawRectangleRounded(r, 0.48f, 8, Color.White);
                            DrawTextEx(font, (sbyte*)text, new Vector2(r.X + 34, r.Y + 14), 22, 0, Color.DarkGray);
                            break;
                        default:
                            // The 15-pixel track is centred in the 50-pixel height by the 17.5
                            // offset; the fill and knob at 40 of 100 pixels match the slider's
                            // value of 0.4.
                            DrawRectangleRounded(new Rectangle(r.X, r.Y + 17.5f, 100, 15), 1f, 8, Color.DarkGray);
                            DrawRectangleRounded(new Rectangle(r.X, r.Y + 17.5f, 40, 15), 1f, 8, Color.White);
                            DrawCircleV(new Vector2(r.X + 40, r.Y + 25), 22.5f, Color.White);
                            DrawCircleLinesV(new Vector2(r.X + 40, r.Y + 25), 22.5f, Color.DarkGray);
                            break;
                    }
                }
            }
            // Presents the frame, so the cost of the buffer swap is part of the bare time.
            EndDrawing();
        }

        public void Dispose()
        {
            // Frees just the map array. UnloadMaterial would also unload the shader, which belongs
            // to _shader and is released by its own Dispose below.
            MemFree(_material.Maps);
            _atlas.Dispose();
            _fonts.Dispose();
            _meshes.Dispose();
            _shader.Dispose();
        }
    }
}
