using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Keel.Desktop.Audio;
using Keel.Desktop.Input;
using Keel.Desktop.Rendering;
using Keel.Desktop.UI;
using Keel.Diagnostics;
using Keel.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop;

/// <summary>
/// The game's window: opens it (with audio), draws the runtime into it and runs the frame loop with the real
/// frame interval until the window is closed, the run's frame limit is reached or a stop is asked for.
/// The window library allows one window per process, so there is at most one host at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Exit code of a program that wanted a window but found no display.</summary>
    public const int NoDisplayExitCode = 3;

    private static DesktopHost? _open;

    private readonly Log _log;
    private readonly DesktopOptions _options;
    private Runtime? _runtime;
    private string? _screenshotPath;
    private volatile bool _stopRequested;
    private bool _disposed;

    private DesktopHost(DesktopOptions options, Log log, DrawSettings settings, FontSet.Prepared glyphs)
    {
        _options = options;
        _log = log;
        _sprites = new Task<SpriteAtlas.Pixels>(() => SpriteAtlas.Paint(options.Sprites));
        _audio = new Task<AudioOutput>(() => AudioOutput.Open(log, options.Audio));
        Renderer = new FrameRenderer(log, new SpriteAtlas(_sprites, options.Sprites), glyphs) { Settings = settings };
        Input = new DeviceInput { ReadDevices = options.ReadDeviceInput };
        Renderer.BetweenPhases = Input.PollBetween;
    }

    // Not needed for the first frame (it shows no sprite and plays nothing): started once it is drawn, so that
    // their work does not crowd the window's opening and the first frame. A frame that shows a sprite before then
    // paints them there and then.
    private readonly Task<SpriteAtlas.Pixels> _sprites;
    private readonly Task<AudioOutput> _audio;

    /// <summary>
    /// Shortest frame in seconds (0: as fast as the machine goes). The host waits out the rest of a shorter frame,
    /// polling input each millisecond so nothing pressed meanwhile is missed.
    /// </summary>
    public double FrameSeconds { get; set; }

    public FrameRenderer Renderer { get; }
    public DeviceInput Input { get; }
    /// <summary>The sound output (waits for the device to finish opening; opens it now if that has not begun).</summary>
    public AudioOutput Audio
    {
        get
        {
            if (_audio.Status == TaskStatus.Created) _audio.RunSynchronously();
            return _audio.Result;
        }
    }

    private void StartBehindFirstFrame()
    {
        if (_sprites.Status == TaskStatus.Created) _sprites.Start();
        if (_audio.Status == TaskStatus.Created) _audio.Start();
    }

    /// <summary>True once the user asked the window to close.</summary>
    public bool CloseRequested => WindowShouldClose();

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    /// <summary>The one line a program prints before it exits with <see cref="NoDisplayExitCode"/>.</summary>
    public static string NoDisplayMessage(string reason) =>
        $"Cannot open a window: {reason}. Run with --headless to play without a window.";

    /// <summary>
    /// Opens the window, or explains in <paramref name="error"/> why it cannot (no display, no OpenGL, a window
    /// already open). Never crashes the process on a machine without a display.
    /// </summary>
    public static bool TryCreate(DesktopOptions options, Log log, [NotNullWhen(true)] out DesktopHost? host, out string error)
    {
        host = null;
        if (_open != null)
        {
            error = "a window is already open in this process";
            return false;
        }
        if (!DisplayProbe.IsAvailable(out string reason))
        {
            error = reason;
            return false;
        }
        ComposeTable.SkipUnlessChosen();
        // The glyphs are CPU work for the first frame: prepared on another thread while the window opens.
        var glyphs = Task.Run(FontSet.Prepare);
        SetTraceLogLevel(TraceLogLevel.Warning);
        DisplayLoss.Install(log);
        var settings = DrawSettings.For(options.Quality, DisplayProbe.SoftwareRendererLikely);
        if (!options.Msaa) settings = settings with { Msaa = false };
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        DisplayProbe.ReleaseConnection();
        if (!IsWindowReady())
        {
            error = "the window or its OpenGL 3.3 context could not be created";
            return false;
        }
        // Escape is the game's back key, not a way out of the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        string? renderer = RendererProbe.Current();
        if (options.Quality == QualityChoice.Auto && DrawSettings.IsSoftwareRenderer(renderer) && settings.Msaa)
        {
            // The display did not tell; the window's own context does. Its multisampled buffers stay, unused.
            RendererProbe.DisableMultisample();
            settings = DrawSettings.For(QualityChoice.Auto, softwareRenderer: true);
        }
        log.Info(settings.Describe(renderer));
        host = new DesktopHost(options, log, settings, glyphs.Result)
        {
            _softwareRenderer = DrawSettings.IsSoftwareRenderer(renderer) || DisplayProbe.SoftwareRendererLikely,
        };
        host.SetVSync(options.VSync);
        _open = host;
        error = "";
        return true;
    }

    private bool _softwareRenderer;

    /// <summary>Paces frames to the monitor's refresh rate, or lets them run as fast as the machine goes.</summary>
    public void SetVSync(bool on)
    {
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        FrameSeconds = on ? 1.0 / (hz >= 30 ? hz : 60) : 0;
    }

    /// <summary>The size of the monitor the window is on (0 × 0 when the window library cannot tell).</summary>
    public (int Width, int Height) MonitorSize
    {
        get
        {
            int m = GetCurrentMonitor();
            return (GetMonitorWidth(m), GetMonitorHeight(m));
        }
    }

    /// <summary>A window of <paramref name="width"/> × <paramref name="height"/>, or borderless over the whole monitor.</summary>
    public void SetWindow(bool borderless, int width, int height)
    {
        if (borderless != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        if (!borderless && (GetScreenWidth() != width || GetScreenHeight() != height)) SetWindowSize(Math.Max(64, width), Math.Max(64, height));
    }

    /// <summary>
    /// Draws at another quality from the next frame on. Multisampling belongs to the window as it was opened, so it
    /// stays as it is until the next start.
    /// </summary>
    public void SetQuality(QualityChoice choice)
    {
        bool msaa = Renderer.Settings.Msaa;
        var next = DrawSettings.For(choice, _softwareRenderer) with { Msaa = msaa };
        if (next == Renderer.Settings) return;
        Renderer.Settings = next;
        _log.Info(next.Describe(RendererProbe.Current()));
    }

    /// <summary>Draws <paramref name="runtime"/> into this window and reads input into it at the start of its frames.</summary>
    public void Attach(Runtime runtime)
    {
        if (_runtime == runtime) return;
        Detach();
        _runtime = runtime;
        runtime.Renderer = Renderer;
        runtime.Headless = false;
        runtime.FrameStarting += PollInput;
    }

    public void Detach()
    {
        if (_runtime == null) return;
        _runtime.FrameStarting -= PollInput;
        if (_runtime.Renderer == Renderer) _runtime.Renderer = null;
        _runtime = null;
    }

    private void PollInput()
    {
        if (_runtime == null) return;
        Input.Gather();
        if (Input.WentDown(KeyMap.FullscreenToggle)) ToggleBorderlessWindowed();
        Input.Poll(_runtime.Input);
    }

    /// <summary>Saves the last frame of the run as a PNG file (written while that frame is drawn, or at the end).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Ends the loop after the current frame (Ctrl+C, the game quitting).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Runs frames until the window closes, <paramref name="frameLimit"/> frames have run, <paramref name="stop"/>
    /// says so or a stop is requested. Each frame gets the real time since the previous one (the first 1/60 s).
    /// <paramref name="frame"/> runs one frame of that length (default: the runtime's own frame); the audio is
    /// brought up to date after it, from the runtime the window shows then (another one attached during the run, as
    /// a replay watched from the menu, is heard as it is seen). Returns the number of frames run.
    /// </summary>
    public int Run(Runtime runtime, int frameLimit = int.MaxValue, Action<double>? frame = null, Func<bool>? stop = null)
    {
        Attach(runtime);
        frame ??= runtime.Frame;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (frames < frameLimit && !_stopRequested && !WindowShouldClose() && !runtime.Platform.QuitRequested && stop?.Invoke() != true)
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = frames == 0 ? 1.0 / 60.0 : now - last;
            last = now;
            if (_screenshotPath != null && frames == frameLimit - 1) Renderer.CaptureNextFrame(_screenshotPath);
            frame(dt);
            if (frames == 0) StartBehindFirstFrame();
            // Sources keep their state and one-off sounds stay queued while the device is still opening: they are
            // heard once it is open.
            if (_audio.IsCompleted) Audio.Update(_runtime ?? runtime);
            frames++;
            WaitOutFrame(clock, now);
        }
        FinishScreenshot();
        return frames;
    }

    private void WaitOutFrame(Stopwatch clock, double frameStart)
    {
        if (FrameSeconds <= 0) return;
        while (clock.Elapsed.TotalSeconds - frameStart < FrameSeconds - 0.0005)
        {
            Thread.Sleep(1);
            Input.PollBetween();
        }
    }

    /// <summary>
    /// A run that ended before its frame limit (window closed, stop) still gets its picture: the scene as the
    /// last frame left it, drawn once more without running anything.
    /// </summary>
    private void FinishScreenshot()
    {
        if (_screenshotPath == null) return;
        if (Renderer.LastCapture != _screenshotPath && _runtime != null)
        {
            Renderer.CaptureNextFrame(_screenshotPath);
            Renderer.Render(_runtime);
        }
        _screenshotPath = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Detach();
        if (_audio.Status != TaskStatus.Created) Audio.Dispose();
        Renderer.Dispose();
        CloseWindow();
        if (_open == this) _open = null;
    }
}
