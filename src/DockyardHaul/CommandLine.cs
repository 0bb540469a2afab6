using System.CommandLine;
using System.CommandLine.Parsing;
using Keel.Desktop;

namespace DockyardHaul.App;

/// <summary>Parses the program's flags. Any unknown or malformed flag is reported in one line naming it.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run without a window, GPU or audio; every frame advances 1/60 s as fast as the machine allows." };
    private static readonly Option<int?> FramesOption = new("--frames") { Description = "Quit after N frames." };
    private static readonly Option<int?> SceneOption = new("--scene") { Description = "Start at scene build index N (0 opening, 1 splash, 2 main menu, 3 vehicle selection, 4 level selection, 5 gameplay)." };
    private static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for the preference store, log and settings." };
    private static readonly Option<string?> ReportOption = new("--report") { Description = "Write a JSON report of the run to FILE at exit." };
    private static readonly Option<string[]> SetPrefOption = new("--set-pref") { Description = "KEY=VALUE written to the preference store before the first scene starts (repeatable).", AllowMultipleArgumentsPerToken = false };
    private static readonly Option<int> SeedOption = new("--seed") { Description = "Seed for all randomness." };
    private static readonly Option<int?> LevelOption = new("--level") { Description = "Start level N directly (with --vehicle)." };
    private static readonly Option<int?> VehicleOption = new("--vehicle") { Description = "Truck P for --level." };
    private static readonly Option<int?> WidthOption = new("--width") { Description = "Window width in pixels." };
    private static readonly Option<int?> HeightOption = new("--height") { Description = "Window height in pixels." };
    private static readonly Option<bool> FullscreenOption = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
    private static readonly Option<string> QualityOption = CreateQualityOption();
    private static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Save the last frame as PNG when --frames ends the run." };

    public static RootCommand Build()
    {
        var root = new RootCommand("Dockyard Haul: a 3D cargo truck game.");
        foreach (Option o in new Option[] { HeadlessOption, FramesOption, SceneOption, DataDirOption, ReportOption, SetPrefOption, SeedOption, LevelOption, VehicleOption, WidthOption, HeightOption, FullscreenOption, QualityOption, ScreenshotOption })
            root.Options.Add(o);
        return root;
    }

    private static Option<string> CreateQualityOption()
    {
        var option = new Option<string>("--quality")
        {
            Description = "Drawing quality: low, high, or auto (picked for the machine's renderer; the default).",
            DefaultValueFactory = _ => "auto",
        };
        return option;
    }

    // The parser's own texts name .NET types for bad values; players get the flag and the value instead.
    private static string Describe(string message)
    {
        var m = System.Text.RegularExpressions.Regex.Match(message, "^Cannot parse argument '(.*)' for option '(.*)'");
        return m.Success ? $"invalid value '{m.Groups[1].Value}' for {m.Groups[2].Value} (expected a whole number)" : message;
    }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> is the one line to print.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error, out bool helpShown)
    {
        helpShown = false;
        var root = Build();
        ParseResult result = root.Parse(args);
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            result.Invoke();
            helpShown = true;
            error = null;
            return null;
        }
        if (result.Errors.Count > 0)
        {
            error = "dockyardhaul: " + Describe(result.Errors[0].Message);
            return null;
        }

        var prefs = new List<KeyValuePair<string, int>>();
        foreach (var pair in result.GetValue(SetPrefOption) ?? [])
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
            {
                error = $"dockyardhaul: --set-pref '{pair}' is malformed; expected KEY=INTEGER";
                return null;
            }
            prefs.Add(new(pair[..eq], value));
        }

        int? frames = result.GetValue(FramesOption);
        int? width = result.GetValue(WidthOption), height = result.GetValue(HeightOption);
        int? level = result.GetValue(LevelOption), vehicle = result.GetValue(VehicleOption);
        string? quality = result.GetValue(QualityOption);
        error = frames < 0 ? "dockyardhaul: --frames must be 0 or more"
            : width is <= 0 or > 16384 ? "dockyardhaul: --width must be between 1 and 16384"
            : height is <= 0 or > 16384 ? "dockyardhaul: --height must be between 1 and 16384"
            : (level == null) != (vehicle == null) ? "dockyardhaul: --level and --vehicle go together"
            : quality is not ("low" or "high" or "auto") ? $"dockyardhaul: invalid value '{quality}' for --quality (expected low, high or auto)"
            : null;
        if (error != null) return null;

        return new LaunchOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Frames = frames,
            Scene = result.GetValue(SceneOption),
            DataDirectory = result.GetValue(DataDirOption),
            ReportPath = result.GetValue(ReportOption),
            Prefs = prefs,
            Seed = result.GetValue(SeedOption),
            Level = level,
            Vehicle = vehicle,
            Width = width ?? 1280,
            Height = height ?? 720,
            Fullscreen = result.GetValue(FullscreenOption),
            ScreenshotPath = result.GetValue(ScreenshotOption),
            Quality = quality switch
            {
                "low" => QualityChoice.Low,
                "high" => QualityChoice.High,
                _ => QualityChoice.Auto,
            },
        };
    }
}
