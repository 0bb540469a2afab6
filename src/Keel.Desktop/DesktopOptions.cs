namespace Keel.Desktop;

/// <summary>How the window opens.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Pace frames to the display's refresh rate. The host waits out each frame itself, polling input every
    /// millisecond, rather than letting the driver block the swap blind: a click shorter than a frame still counts.
    /// </summary>
    public bool VSync { get; init; } = true;
    /// <summary>Drawing quality; auto picks it for the renderer the machine has.</summary>
    public QualityChoice Quality { get; init; } = QualityChoice.Auto;

    /// <summary>False forces multisampling off whatever the quality (the benchmarks' bare loops compare like with like).</summary>
    public bool Msaa { get; init; } = true;
    public string Title { get; init; } = "Keel";

    /// <summary>
    /// The sprites painted while the window opens: those the game's runtime will hold (its <see cref="Keel.UI.SpriteSheet"/>,
    /// in the same order), so the first frame need not paint them again.
    /// </summary>
    public IReadOnlyList<(string Name, Keel.UI.SpriteShape Shape)> Sprites { get; init; } = Keel.UI.SpriteNames.Shapes;

    /// <summary>Read keyboard, mouse and gamepad into the runtime's input each frame (tests drive input themselves).</summary>
    public bool ReadDeviceInput { get; init; } = true;

    /// <summary>Open the audio device (without one the game runs silent either way).</summary>
    public bool Audio { get; init; } = true;
}
