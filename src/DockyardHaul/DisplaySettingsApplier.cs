using DockyardHaul.Game;
using Keel.Desktop;
using Keel.Scenes;

namespace DockyardHaul.App;

/// <summary>
/// Puts the display settings into effect: the window opens as they say (a size or quality given on the command line
/// wins for that run), and a change made in the settings screen is applied after the frame that made it. A stored
/// size the monitor does not offer opens as the nearest size it does, with one log line.
/// </summary>
public sealed class DisplaySettingsApplier
{
    private readonly DesktopHost _host;
    private readonly Runtime _runtime;
    private int _version;
    private (WindowMode Mode, int Width, int Height, bool VSync, QualityLevel Quality) _applied;

    public DisplaySettingsApplier(DesktopHost host, Runtime runtime, LaunchOptions options)
    {
        _host = host;
        _runtime = runtime;
        var settings = GameSettings.Of(runtime);
        var modes = DisplayModes.Of(runtime);
        var (mw, mh) = host.MonitorSize;
        modes.ForMonitor(mw, mh);
        var nearest = modes.Nearest(settings.Width, settings.Height);
        if (!options.SizeGiven && nearest != (settings.Width, settings.Height))
        {
            runtime.Log.Warning($"Settings: the window size {settings.Width} × {settings.Height} is not offered by this monitor ({mw} × {mh}); {nearest.Width} × {nearest.Height} is used");
            settings.Set(GameSettings.WidthEntry, nearest.Width);
            settings.Set(GameSettings.HeightEntry, nearest.Height);
            if (settings.WindowMode == WindowMode.Window) host.SetWindow(false, nearest.Width, nearest.Height);
        }
        _version = settings.Version;
        _applied = Current(settings);
    }

    /// <summary>The window the settings ask for, with the command line's size, full screen and quality winning when given.</summary>
    public static DesktopOptions Options(LaunchOptions o, Runtime runtime)
    {
        var s = GameSettings.Of(runtime);
        return new DesktopOptions
        {
            Width = o.SizeGiven ? o.Width : s.Width,
            Height = o.SizeGiven ? o.Height : s.Height,
            Fullscreen = o.Fullscreen || s.WindowMode == WindowMode.Borderless,
            Quality = o.QualityGiven ? o.Quality : Choice(s.Quality),
            VSync = s.VSync,
            Msaa = s.AntiAliasing,
            Title = "Dockyard Haul",
            Sprites = Content.Ui.Sprites.Sheet,
        };
    }

    private static QualityChoice Choice(QualityLevel q) => q switch
    {
        QualityLevel.Low => QualityChoice.Low,
        QualityLevel.High => QualityChoice.High,
        _ => QualityChoice.Auto,
    };

    private static (WindowMode Mode, int Width, int Height, bool VSync, QualityLevel Quality) Current(GameSettings s) => (s.WindowMode, s.Width, s.Height, s.VSync, s.Quality);

    /// <summary>After each frame: applies what changed since the last look.</summary>
    public void Update()
    {
        var settings = GameSettings.Of(_runtime);
        if (settings.Version == _version) return;
        _version = settings.Version;
        var now = Current(settings);
        if (now.Mode != _applied.Mode || now.Width != _applied.Width || now.Height != _applied.Height)
            _host.SetWindow(now.Mode == WindowMode.Borderless, now.Width, now.Height);
        if (now.VSync != _applied.VSync) _host.SetVSync(now.VSync);
        if (now.Quality != _applied.Quality) _host.SetQuality(Choice(now.Quality));
        _applied = now;
    }
}
