using Keel.Desktop.UI;
using Keel.Diagnostics;
using Keel.Rendering;
using Keel.Scenes;
using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.Rendering;

/// <summary>
/// Draws a frame at the runtime's drawing step: cameras with a target texture first (the minimap), then the main
/// camera into the window, then the widgets; swaps at the end (which also gathers the window's input events).
/// Needs the window to be open; made by <see cref="DesktopHost"/>.
/// </summary>
public sealed unsafe class FrameRenderer : IFrameRenderer, IDisposable
{
    private readonly Log _log;
    private readonly MeshCache _meshes = new();
    private readonly RenderTargets _targets = new();
    private readonly SceneView _view;
    private readonly UiPainter _ui;
    private readonly SpriteAtlas _atlas;
    private readonly Particles _particles = new();
    private Material _material;
    private string? _capturePath;

    /// <summary>
    /// A renderer whose glyphs were prepared beforehand and whose sprites are being painted (both off the main
    /// thread); they only go to the GPU here.
    /// </summary>
    internal FrameRenderer(Log log, SpriteAtlas atlas, FontSet.Prepared glyphs)
    {
        _log = log;
        _atlas = atlas;
        _material = LoadMaterialDefault();
        _view = new SceneView(_meshes, () => new LitShader(log), _material, _particles, _atlas);
        _ui = new UiPainter(log, _targets, _atlas, new FontSet(log, glyphs));
    }

    /// <summary>False when the lighting shader failed and meshes are drawn flat with baked shading.</summary>
    public bool Lit => _view.Lit;

    /// <summary>Meshes the main camera drew in the last frame (after culling).</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Meshes the last texture camera drew (the minimap), the last time it drew.</summary>
    public int TargetMeshesDrawn { get; private set; }

    /// <summary>Meshes on the GPU now.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Mesh uploads since the window opened.</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Particles alive after the last frame.</summary>
    public int LiveParticles => _particles.LiveCount;

    /// <summary>Saves the next frame drawn as a PNG file (read back before the swap, so it is exactly that frame).</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>Path of the last screenshot written, or null.</summary>
    public string? LastCapture { get; private set; }

    /// <summary>
    /// Run between the phases of drawing (after the off-screen views, after the scene, before the swap): the host
    /// polls input there, so presses shorter than a frame are seen.
    /// </summary>
    public Action? BetweenPhases { get; set; }

    private DrawSettings _settings = DrawSettings.High;
    private readonly FrameBudget _budget = new();

    private long _frames;

    // The drop to the reduced minimap, made when the settings are: the frame that drops allocates nothing.
    private DrawSettings? _reduced;
    private string _reducedLine = "";

    /// <summary>How frames are drawn (set by the host from the quality choice; may drop to a reduced minimap by itself).</summary>
    public DrawSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            _targets.Divisor = value.TargetDivisor;
            _view.FogScale = value.FogScale;
            _particles.Share = value.ParticleShare;
            _reduced = value.AdaptToBudget ? value.WithReducedTargets() : null;
            _reducedLine = _reduced == null ? "" :
                $"Frames run over budget; the minimap is drawn at 1/{_reduced.TargetDivisor} size every {_reduced.TargetInterval} frames";
        }
    }

    /// <summary>Watches the frame times for the drop to the reduced minimap (tests feed it frames).</summary>
    internal FrameBudget Budget => _budget;

    public void Render(Runtime runtime)
    {
        var scene = RenderRegistry.Of(runtime);
        _atlas.Sync(SpriteSheet.Of(runtime));
        _atlas.DrawShapesFromHere();
        float blend = runtime.Time.StepBlend;
        _particles.Update(runtime, scene, runtime.Time.DeltaTime);
        if (_reduced != null && _budget.Over())
        {
            string line = _reducedLine;
            Settings = _reduced;
            _log.Info(line);
        }
        // Cameras drawing into textures (the minimap) may skip frames: their picture stays until the next one.
        bool drawTargets = _frames++ % _settings.TargetInterval == 0;
        var cameras = scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture == null) continue;
            // A target without a picture yet is drawn at once; skipped, its image would show blank until its turn.
            if (!drawTargets && _targets.TryGet(cam.TargetTexture, out _)) continue;
            var target = _targets.Get(cam.TargetTexture);
            BeginTextureMode(target);
            _view.Draw(cam, scene, target.Texture.Width, target.Texture.Height, blend, skipSubPixel: true);
            TargetMeshesDrawn = _view.DrawnLastView;
            EndTextureMode();
        }

        BetweenPhases?.Invoke();
        int w = GetScreenWidth(), h = GetScreenHeight();
        BeginDrawing();
        var main = scene.MainCamera;
        if (main != null)
        {
            _view.Draw(main, scene, w, h, blend);
            MeshesDrawn = _view.DrawnLastView;
        }
        else
        {
            ClearBackground(Color.Black);
            MeshesDrawn = 0;
        }
        // A picture the game asked for: of the scene alone, or with the interface drawn over it.
        var asked = runtime.Services.Get<ScreenCapture>();
        if (asked?.PendingPath is { } scenePath && asked.SceneOnly) asked.Complete(Write(scenePath, out var sceneProblem), sceneProblem);
        BetweenPhases?.Invoke();
        _ui.Draw(runtime, w, h);
        if (asked?.PendingPath is { } fullPath) asked.Complete(Write(fullPath, out var fullProblem), fullProblem);
        if (_capturePath != null) Capture(_capturePath);
        BetweenPhases?.Invoke();
        EndDrawing();
        // Another scene of the same game: what the scene before the last drew is let go (a runtime drawn for the
        // first time only starts the count).
        if (runtime.Scenes.LoadCount != _drawnLoad || runtime != _drawnRuntime)
        {
            if (runtime == _drawnRuntime)
            {
                _meshes.SceneChanged();
                _targets.SceneChanged();
                NativeHeap.Trim();
            }
            _drawnLoad = runtime.Scenes.LoadCount;
            _drawnRuntime = runtime;
        }
        _meshes.EndFrame();
        _targets.EndFrame();
    }

    public int RenderTargetCount => _targets.Count;

    private int _drawnLoad;
    private Runtime? _drawnRuntime;

    private void Capture(string path)
    {
        _capturePath = null;
        if (Write(path, out string? problem)) LastCapture = path;
        else _log.Error($"Screenshot '{path}' could not be written{(problem != null ? ": " + problem : "")}");
    }

    /// <summary>What is drawn so far, saved as a PNG file (its folder made first); false with the reason when it could not be.</summary>
    private static bool Write(string path, out string? problem)
    {
        problem = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, path);
            UnloadImage(image);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        _ui.Dispose();
        _atlas.Dispose();
        _targets.Dispose();
        _meshes.Dispose();
        _view.Dispose();
        // The material's map array is ours; its shader is unloaded with the view (or is the built-in one).
        MemFree(_material.Maps);
    }
}
