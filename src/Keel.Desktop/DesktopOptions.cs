namespace Keel.Desktop;

/// <summary>How the window opens.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    public string Title { get; init; } = "Keel";

    /// <summary>Read keyboard, mouse and gamepad into the runtime's input each frame (tests drive input themselves).</summary>
    public bool ReadDeviceInput { get; init; } = true;

    /// <summary>Open the audio device (without one the game runs silent either way).</summary>
    public bool Audio { get; init; } = true;
}
