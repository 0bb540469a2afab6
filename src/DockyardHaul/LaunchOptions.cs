namespace DockyardHaul.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Scene { get; init; }
    public string? DataDirectory { get; init; }
    public string? ReportPath { get; init; }
    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];
    public int Seed { get; init; }
    public int? Level { get; init; }
    public int? Vehicle { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? ScreenshotPath { get; init; }
    public Keel.Desktop.QualityChoice Quality { get; init; } = Keel.Desktop.QualityChoice.Auto;

    /// <summary>--width or --height was given: the window size of this run is the command line's, not the settings'.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>--quality was given: it wins over the quality setting for this run.</summary>
    public bool QualityGiven { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public bool Autopilot { get; init; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/DockyardHaul, else ~/.local/share/DockyardHaul.</summary>
    public string ResolveDataDirectory() => ResolveDataDirectory(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="ResolveDataDirectory()"/>, reading the environment through <paramref name="env"/>.</summary>
    public string ResolveDataDirectory(Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(DataDirectory)) return Path.GetFullPath(DataDirectory);
        string? xdg = env("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "DockyardHaul");
    }
}
