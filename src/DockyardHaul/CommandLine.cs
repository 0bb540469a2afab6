/*
 * Turns the argument array into a LaunchOptions, or into one error line. Parse builds the command
 * from the shared static options, answers help and version requests first, then checks in stages:
 * missing values, the parser's own errors, blank paths, preference pairs, and flags that conflict.
 * Values are read only once the parser's errors are ruled out. A null result means either a
 * failure, with error set, or printed information, with infoShown set, so callers have to look at
 * both.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Keel.Desktop;

namespace DockyardHaul.App;

/// <summary>Parses the program's flags. Any unknown or malformed flag is reported in one line naming it.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run without a window, GPU or audio; every frame advances 1/60 s as fast as the machine allows." };
    private static readonly Option<string?> FramesOption = Whole("--frames", 0, int.MaxValue, "Quit after N frames.");
    /// <summary>
    /// The upper bound follows the scene catalogue, but the scene names in the description are
    /// written by hand and must be kept in step with it.
    /// </summary>
    private static readonly Option<string?> SceneOption = Whole("--scene", 0, DockyardHaul.Content.SceneCatalog.Count - 1, "Start at scene build index N (0 opening, 1 splash, 2 main menu, 3 vehicle selection, 4 level selection, 5 gameplay).");
    private static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for the preference store, log and settings." };
    private static readonly Option<string?> ReportOption = new("--report") { Description = "Write a JSON report of the run to FILE at exit." };
    /// <summary>
    /// Each pair needs its own --set-pref: in "--set-pref a=1 b=2" the second pair is not taken as
    /// a value of the flag.
    /// </summary>
    private static readonly Option<string[]> SetPrefOption = new("--set-pref") { Description = "KEY=VALUE written to the preference store before the first scene starts (repeatable).", AllowMultipleArgumentsPerToken = false };
    private static readonly Option<string?> SeedOption = Whole("--seed", int.MinValue, int.MaxValue, "Seed for all randomness.");
    private static readonly Option<string?> LevelOption = Whole("--level", 1, DockyardHaul.Content.Levels.GameplayLevels.Count, "Start level N directly (with --vehicle).");
    private static readonly Option<string?> VehicleOption = Whole("--vehicle", 1, DockyardHaul.Game.DirectStart.Trucks, "Truck P for --level.");
    private static readonly Option<string?> WidthOption = Whole("--width", 1, 16384, "Window width in pixels.");
    private static readonly Option<string?> HeightOption = Whole("--height", 1, 16384, "Window height in pixels.");
    private static readonly Option<bool> FullscreenOption = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
    private static readonly Option<string?> QualityOption = new("--quality")
    {
        Description = "Drawing quality: low, high, or auto (picked for the machine's renderer; the default).",
        CustomParser = result =>
        {
            // With no token the text is empty, matches none of the three words and is refused like
            // any other bad value.
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (text is "low" or "high" or "auto") return text;
            result.AddError($"invalid value '{text}' for --quality (expected low, high or auto)");
            return null;
        },
    };
    private static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Save the last frame as PNG when --frames ends the run." };
    private static readonly Option<string?> RecordOption = new("--record") { Description = "Record every input of the run, with periodic state hashes, into FILE at exit (with --replay: record the replayed run anew)." };
    private static readonly Option<bool> AutopilotOption = new("--autopilot") { Description = "Let the game play the level with the player's inputs; the report's autopilot section gives the outcome." };
    /// <summary>
    /// The options have to stay declared above PathOptions: static fields are initialised in
    /// textual order, and an option declared below it would be stored there as null.
    /// </summary>
    private static readonly Option<string?> ReplayOption = new("--replay") { Description = "Play a recording back (headless or in a window); a state that differs from the recording stops it." };

    // Flags that name a file or folder: an empty value would quietly fall back to the player's real folder.
    private static readonly Option<string?>[] PathOptions = [DataDirOption, ReportOption, ScreenshotOption, RecordOption, ReplayOption];

    /// <summary>A whole-number flag whose bad values are refused with the flag, the value and the range, never a .NET type name.</summary>
    /// <remarks>
    /// Held as text (the number written plainly): the parser's code for text options is compiled ahead of time, while
    /// each value type it is given would be compiled at start-up.
    /// </remarks>
    private static Option<string?> Whole(string name, int min, int max, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            // Parsing as long lets a number too big for int, such as 3000000000, reach the range
            // check; one too big even for long fails the parse, and both get the same message.
            // Only a leading sign is accepted, not spaces or digit separators.
            if (long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long value)
                && value >= min && value <= max)
                return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The message is collected in the result's Errors, where Parse picks it up and puts
            // the program name in front.
            result.AddError($"invalid value '{text}' for {name} (expected a whole number from {min} to {max})");
            return null;
        },
    };

    /// <summary>
    /// Returns null when the flag was not given. The plain int.Parse cannot overflow, because Whole
    /// has already held the number within int bounds and rewritten it in invariant form ("+7"
    /// becomes "7").
    /// </summary>
    private static int? WholeValue(ParseResult result, Option<string?> option) =>
        result.GetValue(option) is { } text ? int.Parse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// No flag at all (null) and an explicit "auto" both end as Auto; other words were refused by
    /// the option's parser.
    /// </summary>
    private static QualityChoice Quality(string? text) => text switch
    {
        "low" => QualityChoice.Low,
        "high" => QualityChoice.High,
        _ => QualityChoice.Auto,
    };

    public static RootCommand Build()
    {
        var root = new RootCommand("Dockyard Haul: a 3D cargo truck game.");
        // A new flag must be added to this list as well as declared. The parser recognises only
        // what the root holds, and MissingValue also learns its flags from there.
        foreach (Option o in new Option[] { HeadlessOption, FramesOption, SceneOption, DataDirOption, ReportOption, SetPrefOption, SeedOption, LevelOption, VehicleOption, WidthOption, HeightOption, FullscreenOption, QualityOption, ScreenshotOption, RecordOption, ReplayOption, AutopilotOption })
            root.Options.Add(o);
        return root;
    }

    /// <summary>
    /// Parses <paramref name="args"/>; on failure <paramref name="error"/> is the one line to print. With --help or
    /// --version the text is printed to <paramref name="output"/> (the console when null) and
    /// <paramref name="infoShown"/> is set.
    /// </summary>
    public static LaunchOptions? Parse(string[] args, out string? error, out bool infoShown, TextWriter? output = null)
    {
        infoShown = false;
        var root = Build();
        ParseResult result = root.Parse(args);
        // Tested before any error is looked at, so "--frames abc --help" still shows the help
        // instead of a complaint about the frame count.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            var config = new InvocationConfiguration { Output = output ?? Console.Out, Error = output ?? Console.Error };
            // Version is printed here only when no help flag is present; with both, the help wins.
            if (args.Contains("--version") && !args.Any(a => a is "--help" or "-h" or "-?"))
                config.Output.WriteLine("dockyardhaul " + Version);
            else
                result.Invoke(config);
            infoShown = true;
            error = null;
            return null;
        }
        // Runs ahead of the parser's errors, so a flag left without its value is named by this
        // check first. After that only the first parser error is reported, since the caller gets a
        // single line.
        error = MissingValue(args, root);
        if (error == null && result.Errors.Count > 0) error = "dockyardhaul: " + result.Errors[0].Message;
        if (error == null)
        {
            foreach (var option in PathOptions)
            {
                // GetResult tells a flag given with a blank value from one not given, which is
                // allowed. If several are blank, the one latest in PathOptions is named.
                if (result.GetResult(option) != null && string.IsNullOrWhiteSpace(result.GetValue(option)))
                    error = $"dockyardhaul: {option.Name} needs a non-empty path";
            }
        }
        if (error != null) return null;

        var prefs = new List<KeyValuePair<string, int>>();
        foreach (var pair in result.GetValue(SetPrefOption) ?? [])
        {
            int eq = pair.IndexOf('=');
            // The split is at the first '='. An index of -1 means there is none and 0 means an
            // empty key. "coins=-3" passes, while "coins=" and "coins=5=6" fail because what
            // follows the first '=' is not an integer.
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
            {
                error = $"dockyardhaul: --set-pref '{pair}' is malformed; expected KEY=INTEGER";
                return null;
            }
            // Pairs are kept in the order given, and a repeated key stays in the list twice.
            prefs.Add(new(pair[..eq], value));
        }

        int? frames = WholeValue(result, FramesOption);
        int? width = WholeValue(result, WidthOption), height = WholeValue(result, HeightOption);
        int? level = WholeValue(result, LevelOption), vehicle = WholeValue(result, VehicleOption);
        // True when just one of the two was given; both or neither is fine.
        if ((level == null) != (vehicle == null))
        {
            error = "dockyardhaul: --level and --vehicle go together";
            return null;
        }
        string? replay = result.GetValue(ReplayOption);
        // A replay brings its own start, seed and preferences; flags that would change them cannot apply.
        string? clash = replay == null ? null
            : level != null ? "--level" : result.GetResult(SceneOption) != null ? "--scene" : result.GetResult(SeedOption) != null ? "--seed"
            : prefs.Count > 0 ? "--set-pref" : result.GetValue(AutopilotOption) ? "--autopilot" : null;
        // Only the first clash in the chain is named. Testing level covers --vehicle too, because
        // the pair check above has already made sure they come together.
        if (clash != null)
        {
            error = $"dockyardhaul: --replay cannot be combined with {clash} (the recording fixes how the run starts)";
            return null;
        }

        // Defaults are filled in here, so QualityGiven and SizeGiven record what the player really
        // asked for: "--width 800" gives 800 by 720 with SizeGiven true, and "--quality auto"
        // differs from no flag only in QualityGiven.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Frames = frames,
            Scene = WholeValue(result, SceneOption),
            DataDirectory = result.GetValue(DataDirOption),
            ReportPath = result.GetValue(ReportOption),
            Prefs = prefs,
            Seed = WholeValue(result, SeedOption) ?? 0,
            Level = level,
            Vehicle = vehicle,
            Width = width ?? 1280,
            Height = height ?? 720,
            Fullscreen = result.GetValue(FullscreenOption),
            ScreenshotPath = result.GetValue(ScreenshotOption),
            Quality = Quality(result.GetValue(QualityOption)),
            QualityGiven = result.GetResult(QualityOption) is { Implicit: false },
            SizeGiven = width != null || height != null,
            RecordPath = result.GetValue(RecordOption),
            ReplayPath = replay,
            Autopilot = result.GetValue(AutopilotOption),
        };
        // Needs the finished options, which work out the data directory. The checks stop at the
        // first refusal, in the order report, screenshot, record.
        error = KeptFiles.Refusal(options.ResolveDataDirectory(), "--report", options.ReportPath)
            ?? KeptFiles.Refusal(options.ResolveDataDirectory(), "--screenshot", options.ScreenshotPath)
            ?? KeptFiles.Refusal(options.ResolveDataDirectory(), "--record", options.RecordPath);
        return error == null ? options : null;
    }

    /// <summary>The program's version as built.</summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    // The parser takes "--frames 10 --frames" as one value and drops the bare repeat; a flag that needs a value
    // must have one every time it is given, or a typo could send the run somewhere the player did not mean.
    private static string? MissingValue(string[] args, RootCommand root)
    {
        // Two sets: all holds every flag name and alias, valued only those that require a value.
        // Names are compared case-sensitively.
        var valued = new HashSet<string>(StringComparer.Ordinal);
        var all = new HashSet<string>(StringComparer.Ordinal);
        foreach (var option in root.Options)
        {
            all.Add(option.Name);
            foreach (var alias in option.Aliases) all.Add(alias);
            // Switches such as --headless may stand alone, so their minimum is zero and they stay
            // out of valued.
            if (option.Arity.MinimumNumberOfValues > 0)
            {
                valued.Add(option.Name);
                foreach (var alias in option.Aliases) valued.Add(alias);
            }
        }
        for (int i = 0; i < args.Length; i++)
        {
            if (!valued.Contains(args[i])) continue;
            // A known flag directly after counts as a missing value: "--report --headless" is
            // refused. "--frames -5" passes here, since -5 is no flag, and is refused by the range
            // check instead.
            if (i + 1 >= args.Length || all.Contains(args[i + 1]))
                return $"dockyardhaul: {args[i]} needs a value";
            // Steps over the value just accepted. In "--frames 10 --frames" the scan goes from
            // index 0 to 2, where the bare repeat has nothing after it and is reported.
            i++;
        }
        return null;
    }
}
