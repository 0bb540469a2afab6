using System.Diagnostics;
using Keel.Diagnostics;
using Keel.Platform;
using Keel.Scenes;
using Keel.Storage;
using DockyardHaul.Ads.Settings;
using DockyardHaul.Game;

namespace DockyardHaul.App;

/// <summary>Builds the runtime for a launch (data folder, log, store, game content) and runs its frame loop.</summary>
public sealed class GameApp : IDisposable
{
    public const string LogFileName = "dockyardhaul.log";
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    private readonly LaunchOptions _options;
    private readonly PreferenceStore? _store;
    private readonly RunStats _stats = new();
    private volatile bool _stopRequested;

    public GameApp(LaunchOptions options, Log? log = null, ReplayFile? replay = null)
    {
        _options = options;
        Log = log ?? new Log();
        string dataDir = options.ResolveDataDirectory();
        if (!Log.FileAttempted) Log.AttachFile(Path.Combine(dataDir, LogFileName));
        if (replay != null)
        {
            // A replay runs on the recorded progress in memory: replaying a win must not pay its coins again into
            // the player's store, and a replayed link press opens nothing.
            (Runtime, Player) = CreateReplayRuntime(replay, dataDir, options.Headless, Log);
            if (options.RecordPath != null)
            {
                // Recording a replay anew gives the same inputs with this build's hashes.
                Recorder = new ReplayRecorder(new ReplayFile
                {
                    Seed = replay.Seed, Level = replay.Level, Vehicle = replay.Vehicle, Scene = replay.Scene,
                    Headless = replay.Headless, Prefs = replay.Prefs, AdsSettings = replay.AdsSettings,
                });
                Runtime.InputTap = new InputTaps(Player, Recorder);
            }
            var player = Player;
            Runtime.Report.Add("replay", () => new Dictionary<string, object?>
            {
                ["frames"] = player.File.FrameCount,
                ["played"] = player.FramesPlayed,
                ["checksPassed"] = player.ChecksPassed,
                ["result"] = player.Difference != null ? "differed" : player.Finished ? "matched" : "stopped",
                ["difference"] = player.Difference,
            });
            return;
        }
        _store = PreferenceStore.Open(dataDir, Log);
        var platform = new DesktopPlatform(Log, options.Headless);
        Runtime = new Runtime(Log, _store, platform, options.Seed)
        {
            DataDirectory = dataDir,
            Headless = options.Headless,
        };
        foreach (var (key, value) in options.Prefs) _store.SetInt(key, value);
        if (options.Prefs.Count > 0) _store.Save();
        _dataDirectory = dataDir;
        _setUp = false;
    }

    private readonly string _dataDirectory = "";

    // False until the game is installed into the runtime: the window needs only the store's settings to open, so
    // the rest is done with the first scene, while the window opens.
    private bool _setUp = true;

    // The game's content, the photo folder, the autopilot and the session recorder: everything the first scene needs
    // beyond the store. Done once, by the first of LoadFirstScene and Finish.
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        var options = _options;
        string dataDir = _dataDirectory;
        var store = _store!;
        GameSetup.Install(Runtime);
        Runtime.Services.Set(PhotoFolder.Resolve(dataDir, !string.IsNullOrWhiteSpace(options.DataDirectory),
            Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)));
        if (options.Autopilot)
        {
            // The autopilot holds the default stick, triggers and buttons: the player's own bindings and steering feel
            // are set aside for this run (in memory only; the store keeps them).
            PlayerControls.Of(Runtime).ResetDefaults();
            var feel = GameSettings.Of(Runtime);
            feel.Set(GameSettings.SensitivityEntry, GameSettings.SensitivityEntry.Default);
            feel.Set(GameSettings.DeadZoneEntry, GameSettings.DeadZoneEntry.Default);
            Autopilot = new LevelAutopilot { QuitWhenDecided = options.Headless };
            Runtime.InputTap = Autopilot;
            var pilot = Autopilot;
            Runtime.Report.Add("autopilot", () => new Dictionary<string, object?>
            {
                ["outcome"] = pilot.Outcome,
                ["seconds"] = Math.Round(pilot.Seconds, 2),
                ["recoveries"] = pilot.Recoveries,
                ["lastDecision"] = pilot.Decision,
                ["reached"] = pilot.Reached.Select(r => new Dictionary<string, object?> { ["finish"] = r.Finish, ["at"] = Math.Round(r.At, 2) }).ToList(),
            });
        }
        // Every session is recorded, so that a level's end can save it as a replay; --record also writes it at exit.
        {
            Recorder = new ReplayRecorder(new ReplayFile
            {
                Seed = options.Seed,
                Level = options.Level,
                Vehicle = options.Vehicle,
                Scene = options.Scene ?? 0,
                Headless = options.Headless,
                Prefs = RecordedPrefs(store, options.Autopilot),
            })
            {
                // Serialising them now would hold up the first frame; the run reads them once and keeps them.
                AdsSettingsLater = () => AdsSettingsFile.Serialize(AdsSettingsFile.For(Runtime)),
            };
            // What the autopilot holds is recorded as a player's keys would be.
            Runtime.InputTap = Runtime.InputTap is { } pilotTap ? new InputTaps(pilotTap, Recorder) : Recorder;
            ReplayShelf.Install(Runtime, new ReplayShelf(Path.Combine(dataDir, ReplayShelf.FolderName), Recorder));
        }
    }

    // What a replay starts from: the store as it is, but for an autopilot run the bindings and steering feel it
    // really played with (the defaults), or the replay would read the recorded inputs through the player's.
    private static SortedDictionary<string, int> RecordedPrefs(PreferenceStore store, bool autopilot)
    {
        var prefs = new SortedDictionary<string, int>(store.Snapshot().ToDictionary(), StringComparer.Ordinal);
        if (!autopilot) return prefs;
        foreach (var info in ControlTable.Actions) prefs.Remove(info.StoreKey);
        prefs[GameSettings.SensitivityEntry.Key] = GameSettings.SensitivityEntry.Default;
        prefs[GameSettings.DeadZoneEntry.Key] = GameSettings.DeadZoneEntry.Default;
        return prefs;
    }

    /// <summary>
    /// A runtime that plays <paramref name="replay"/>: on the recorded progress in memory (replaying a win must not
    /// pay its coins again into the player's store), with the recorded ad settings, and a platform that opens no
    /// links. It has no replay shelf, so nothing in it saves replays.
    /// </summary>
    public static (Runtime Runtime, ReplayPlayer Player) CreateReplayRuntime(ReplayFile replay, string dataDir, bool headless, Log log)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in replay.Prefs) prefs.SetInt(key, value);
        var runtime = new Runtime(log, prefs, new DesktopPlatform(log, headless: true), replay.Seed)
        {
            DataDirectory = dataDir,
            Headless = headless,
        };
        runtime.Services.Set(AdsSettingsFile.Parse(replay.AdsSettings, out _)!);
        var player = new ReplayPlayer(replay);
        runtime.InputTap = player;
        GameSetup.Install(runtime);
        return (runtime, player);
    }

    /// <summary>Starts the replay's first scene in a runtime made by <see cref="CreateReplayRuntime"/>.</summary>
    public static bool StartReplay(Runtime runtime, ReplayFile file)
    {
        if (file.Level is int l && file.Vehicle is int p) return DockyardHaul.Game.DirectStart.Apply(runtime, l, p);
        runtime.Scenes.LoadNow(file.Scene);
        return true;
    }

    /// <summary>The replay being watched from the main menu, or null.</summary>
    public ReplayViewer? Viewer { get; private set; }

    /// <summary>Set by the window: shows a runtime in the window and reads the devices into it.</summary>
    public Action<Runtime>? Show { get; set; }

    /// <summary>Set by the window: reads the devices into an input of the viewer's own.</summary>
    public Action<Keel.Input.InputState>? PollDevices { get; set; }

    // The main menu asked for a replay: open it in a runtime of its own and show that one.
    private void WatchRequested()
    {
        if (ReplayShelf.Of(Runtime) is not { PlayRequested: { } name } shelf || Show == null || PollDevices == null) return;
        shelf.PlayRequested = null;
        string? path = shelf.PathOf(name);
        var file = path == null ? null : ReplayFile.Load(path, out string? problem) ?? Refused(name, problem);
        if (file == null) return;
        Viewer = ReplayViewer.Open(f =>
        {
            var made = CreateReplayRuntime(f, Runtime.DataDirectory ?? "", headless: false, Log);
            StartReplay(made.Runtime, f);
            return made;
        }, file, name, PlayerControls.Of(Runtime), Keel.Audio.AudioMixer.Of(Runtime));
        Show(Viewer.Runtime);
    }

    private ReplayFile? Refused(string name, string? problem)
    {
        Log.Error($"Replay '{name}' cannot be played: {problem}");
        return null;
    }

    /// <summary>The autopilot playing the level (--autopilot), or null.</summary>
    public LevelAutopilot? Autopilot { get; private set; }

    /// <summary>The recording being made (--record), or null.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>The recording being played (--replay), or null.</summary>
    public ReplayPlayer? Player { get; }

    /// <summary>The run's log, writing to the console and to the log file in the data folder from its first line on.</summary>
    public static Log CreateLog(LaunchOptions options)
    {
        var log = new Log();
        log.AttachFile(Path.Combine(options.ResolveDataDirectory(), LogFileName));
        return log;
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public RunStats Stats => _stats;

    /// <summary>Asks the loop to end after the current frame (Ctrl+C, window closed).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Loads the first scene the options ask for: a level chosen on the command line, or a build index (default 0).</summary>
    /// <returns>False when a directly chosen level or truck does not exist (already logged).</returns>
    public bool LoadFirstScene()
    {
        SetUp();
        if (Player != null) return StartReplay(Runtime, Player.File);
        if (_options.Level is int level && _options.Vehicle is int vehicle)
        {
            return DockyardHaul.Game.DirectStart.Apply(Runtime, level, vehicle);
        }
        Runtime.Scenes.LoadNow(_options.Scene ?? 0);
        return true;
    }

    /// <summary>Runs the headless loop: each frame is 1/60 s of game time, as fast as the machine goes.</summary>
    public void RunHeadless()
    {
        var clock = Stopwatch.StartNew();
        int limit = _options.Frames ?? int.MaxValue;
        while (_stats.Frames < limit && !_stopRequested && !Runtime.Platform.QuitRequested)
            RunOneFrame(HeadlessFrameSeconds);
        _stats.WallSeconds = clock.Elapsed.TotalSeconds;
    }

    /// <summary>One frame of the loop with its allocation measured.</summary>
    public void RunOneFrame(double realSeconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (Viewer != null)
        {
            Viewer.ShowFrame(realSeconds, PollDevices!);
            if (Viewer.Closed)
            {
                Viewer.Dispose();
                Viewer = null;
                Show?.Invoke(Runtime);
                Runtime.MakeCurrent();
            }
        }
        else
        {
            Runtime.Frame(realSeconds);
            WatchRequested();
        }
        _stats.FrameDone(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public bool ShouldStop(int frameLimit) => _stats.Frames >= frameLimit || _stopRequested || Runtime.Platform.QuitRequested;

    /// <summary>End of the run: progress saved, report written.</summary>
    public void Finish()
    {
        SetUp();
        Runtime.Prefs.Save();
        Player?.CheckEnd(Runtime);
        Viewer?.Dispose();
        Viewer = null;
        Runtime.MakeCurrent();
        if (Recorder != null && _options.RecordPath != null)
        {
            try { Recorder.Finish(Runtime).Save(_options.RecordPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Recording '{_options.RecordPath}' could not be written: {e.Message}");
                RecordingFailed = true;
            }
        }
        if (_options.ReportPath != null)
        {
            try { RunReport.Write(_options.ReportPath, Runtime, _stats); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Report '{_options.ReportPath}' could not be written: {e.Message}");
            }
        }
    }

    /// <summary>True when --record was asked for and the file could not be written.</summary>
    public bool RecordingFailed { get; private set; }

    public void Dispose()
    {
        _store?.Dispose();
        Runtime.Dispose();
        Log.Dispose();
    }
}
