using Keel.Scenes;

namespace Keel.Rendering;

/// <summary>
/// Pictures the game asks of the window: a request names a PNG file and whether the interface is left out; the
/// renderer writes it while drawing the next frame and reports how it went. Without a window nothing is drawn, so a
/// request waits until one is; <see cref="CanCapture"/> says whether one will come.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Runtime _runtime;

    private ScreenCapture(Runtime runtime) => _runtime = runtime;

    public static ScreenCapture Of(Runtime runtime) => runtime.Services.GetOrCreate(() => new ScreenCapture(runtime));

    /// <summary>The file asked for and not written yet, or null.</summary>
    public string? PendingPath { get; private set; }

    /// <summary>True when the pending picture is of the scene alone, without the interface.</summary>
    public bool SceneOnly { get; private set; }

    /// <summary>Whether a renderer draws this runtime (a headless run takes no pictures).</summary>
    public bool CanCapture => !_runtime.Headless && _runtime.Renderer != null;

    /// <summary>Raised on the frame thread once the file is written (true) or could not be (false, with the reason).</summary>
    public event Action<string, bool, string?>? Finished;

    /// <summary>Asks for the next frame as <paramref name="path"/>; false while another picture is still pending.</summary>
    public bool Request(string path, bool sceneOnly)
    {
        if (PendingPath != null || string.IsNullOrWhiteSpace(path)) return false;
        PendingPath = path;
        SceneOnly = sceneOnly;
        return true;
    }

    /// <summary>Called by the renderer once it tried the pending picture.</summary>
    public void Complete(bool written, string? problem)
    {
        var path = PendingPath;
        PendingPath = null;
        if (path != null) Finished?.Invoke(path, written, problem);
    }
}
