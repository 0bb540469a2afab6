using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using Keel.Diagnostics;
using Keel.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.Tests.Window;

/// <summary>
/// One real window for all window tests (the window library allows one per process). Its OpenGL context
/// belongs to the thread that opened it, and xunit moves tests between threads, so every test runs its
/// window work on the fixture's own thread through <see cref="Run"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "keel-desktop-tests-" + Environment.ProcessId);

    public WindowFixture()
    {
        Available = DisplayProbe.IsAvailable(out string reason);
        Reason = reason;
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        if (!Available) return;
        Run(() =>
        {
            var options = new DesktopOptions { Width = Width, Height = Height, VSync = false, Audio = false, ReadDeviceInput = false };
            if (!DesktopHost.TryCreate(options, Log, out var host, out string error)) throw new InvalidOperationException(error);
            Host = host;
        });
        Directory.CreateDirectory(_shots);
    }

    public bool Available { get; }
    public string Reason { get; }
    public Log Log { get; } = new() { WriteToConsole = false };
    public DesktopHost? Host { get; private set; }

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it; exceptions come back to the caller.</summary>
    public void Run(Action work)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) throw new AggregateException("Window work failed", failure);
    }

    /// <summary>A fresh runtime drawn into the window (call on the window's thread).</summary>
    public Runtime NewRuntime()
    {
        var rt = new Runtime(Log);
        Host!.Attach(rt);
        return rt;
    }

    /// <summary>Runs one frame of <paramref name="rt"/> and returns what it drew (call on the window's thread).</summary>
    public Shot Capture(Runtime rt)
    {
        string path = Path.Combine(_shots, $"shot-{Guid.NewGuid():N}.png");
        Host!.Renderer.CaptureNextFrame(path);
        rt.Frame(1.0 / 60.0);
        return Shot.Load(path);
    }

    private void Loop()
    {
        foreach (var work in _work.GetConsumingEnumerable()) work();
    }

    public void Dispose()
    {
        if (Host != null) Run(() => Host.Dispose());
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        try { Directory.Delete(_shots, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>A captured frame; pixels are read with the core's screen convention (origin bottom-left, y up).</summary>
public sealed class Shot
{
    private readonly Color[] _pixels;

    private Shot(Color[] pixels, int width, int height)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public Color At(float x, float yUp)
    {
        int px = Math.Clamp((int)x, 0, Width - 1), py = Math.Clamp(Height - 1 - (int)yUp, 0, Height - 1);
        return _pixels[py * Width + px];
    }

    public static unsafe Shot Load(string path)
    {
        var image = LoadImage(path);
        if (image.Width == 0) throw new InvalidOperationException($"Screenshot '{path}' was not written");
        var shot = FromImage(image);
        UnloadImage(image);
        return shot;
    }

    /// <summary>What is drawn so far into the window this frame (call between BeginDrawing and EndDrawing).</summary>
    public static Shot Screen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var shot = FromImage(image);
        UnloadImage(image);
        return shot;
    }

    private static unsafe Shot FromImage(Image image)
    {
        var pixels = new Color[image.Width * image.Height];
        Color* colors = LoadImageColors(image);
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        UnloadImageColors(colors);
        return new Shot(pixels, image.Width, image.Height);
    }

    /// <summary>Pixels of the same size of shot whose colour differs from this one's by more than <paramref name="tolerance"/> in a channel.</summary>
    public int CountDifferent(Shot other, int tolerance)
    {
        int count = 0;
        for (int i = 0; i < _pixels.Length; i++)
        {
            Color a = _pixels[i], b = other._pixels[i];
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance) count++;
        }
        return count;
    }

    /// <summary>Pixels brighter than <paramref name="threshold"/> (any channel), and their bounding box (y up).</summary>
    public int CountBright(int threshold, out int minX, out int minY, out int maxX, out int maxY)
    {
        int count = 0;
        minX = minY = int.MaxValue;
        maxX = maxY = int.MinValue;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var c = _pixels[y * Width + x];
            if (c.R <= threshold && c.G <= threshold && c.B <= threshold) continue;
            count++;
            int yUp = Height - 1 - y;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, yUp); maxY = Math.Max(maxY, yUp);
        }
        return count;
    }
}

/// <summary>A fact that needs a display; skipped, saying why, on a machine without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DisplayProbe.IsAvailable(out string reason)) Skip = $"No display ({reason}); run under xvfb-run to include the window tests";
    }
}

/// <summary>A theory that needs a display; skipped, saying why, on a machine without one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DisplayProbe.IsAvailable(out string reason)) Skip = $"No display ({reason}); run under xvfb-run to include the window tests";
    }
}
