/*
 * Runs the game without a window inside the test process and checks what it leaves on disk. A run
 * goes through LoadFirstScene, RunHeadless and Finish, and the app is disposed before a test reads
 * the report or opens the preference store. The tests share no state beyond the shape of their
 * temporary folder, which serves as the game's data folder.
 */
using System.Text.Json;
using DockyardHaul.App;

namespace DockyardHaul.App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder and no
    /// preference carries over to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-app-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Headless_run_writes_the_report_with_its_fields_and_prefs_set_before_start()
    {
        string report = Path.Combine(_dir, "R.json");
        var options = CommandLine.Parse(["--headless", "--frames", "120", "--data-dir", _dir, "--report", report, "--set-pref", "Coins=77"], out _, out _)!;
        // Copied out of the runtime before the app is disposed, to be compared with the report
        // afterwards.
        int scene;
        string sceneName;
        using (var app = new GameApp(options, new Keel.Diagnostics.Log { WriteToConsole = false }))
        {
            app.LoadFirstScene();
            app.RunHeadless();
            app.Finish();
            scene = app.Runtime.Scenes.ActiveIndex;
            sceneName = app.Runtime.Scenes.ActiveName;
        }

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        // 120 frames make 2.0 seconds, so a frame is 1/60 s; 100 fixed steps in that time are 0.02
        // s each. A change to either step length breaks these two numbers.
        Assert.Equal(2.0, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(100, root.GetProperty("fixedSteps").GetInt32());
        Assert.Equal(77, root.GetProperty("prefs").GetProperty("Coins").GetInt32());
        Assert.Equal(scene, root.GetProperty("scene").GetInt32());
        Assert.Equal(sceneName, root.GetProperty("sceneName").GetString());
        Assert.NotEqual("", sceneName);
        // Wall time and allocation vary by machine, so only a plausible range is checked; the
        // lower bound still catches a time that was not measured.
        Assert.InRange(root.GetProperty("wallSeconds").GetDouble(), 0.0005, 60);
        Assert.InRange(root.GetProperty("allocatedBytesPerFrame").GetDouble(), 0, 1e7);
        var log = root.GetProperty("log");
        Assert.Equal(0, log.GetProperty("errors").GetInt32());
        Assert.Equal(0, log.GetProperty("warnings").GetInt32());
        Assert.Equal(JsonValueKind.Array, log.GetProperty("last").ValueKind);
        // A run started at the opening scene has chosen nothing: the session holds its first values.
        var session = root.GetProperty("session");
        Assert.Equal(1, session.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(1, session.GetProperty("CurrentPlayer").GetInt32());
        Assert.Equal(0, session.GetProperty("Objectives").GetInt32());
        Assert.Equal("", session.GetProperty("GameStatus").GetString());
        Assert.Equal(0, session.GetProperty("GameSession").GetInt32());

        // The log file sits in the data folder, the store kept the preference.
        Assert.True(File.Exists(Path.Combine(_dir, GameApp.LogFileName)));
        // Opening the store anew reads the value from disk, which the report alone would not
        // prove.
        using var store = Keel.Storage.PreferenceStore.Open(_dir, new Keel.Diagnostics.Log { WriteToConsole = false });
        Assert.Equal(77, store.GetInt("Coins"));
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void The_report_replaces_a_link_at_its_path_instead_of_writing_through_it()
    {
        // The link's target lies outside the "out" folder, so it does not count in the file check
        // at the end.
        string victim = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(victim, "keep me");
        string report = Path.Combine(_dir, "out", "R.json");
        Directory.CreateDirectory(Path.GetDirectoryName(report)!);
        File.CreateSymbolicLink(report, victim);
        RunTenFrames(report);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget means that the path now holds a regular file in place of the link.
        Assert.Null(new FileInfo(report).LinkTarget);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(10, json.RootElement.GetProperty("frames").GetInt32());
        // One file in the folder means that no temporary file is left beside the report.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(report)!));
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void A_report_that_cannot_be_written_is_one_error_line_and_progress_is_still_saved()
    {
        // A regular file stands where the report's folder should be, so creating the report fails
        // whatever rights the user has.
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = RunTenFrames(Path.Combine(blocker, "R.json"), "--set-pref", "Coins=5");

        Assert.Single(log, l => l.Contains("could not be written") && l.Contains("R.json"));
        // The store lies in the data folder, away from the blocked path, so the failed report must
        // not keep it from being saved.
        using var store = Keel.Storage.PreferenceStore.Open(_dir, new Keel.Diagnostics.Log { WriteToConsole = false });
        Assert.Equal(5, store.GetInt("Coins"));
    }

    /// <summary>
    /// Plays ten frames and returns the log lines written on the way, so that a caller can count
    /// them.
    /// </summary>
    private List<string> RunTenFrames(string report, params string[] extra)
    {
        var options = CommandLine.Parse(["--headless", "--frames", "10", "--data-dir", _dir, "--report", report, .. extra], out string? error, out _);
        Assert.Null(error);
        var lines = new List<string>();
        var log = new Keel.Diagnostics.Log { WriteToConsole = false };
        // Subscribed before the app is built, so lines logged during its start are collected too.
        log.LineWritten += (_, line) => lines.Add(line);
        using (var app = new GameApp(options!, log))
        {
            app.LoadFirstScene();
            app.RunHeadless();
            app.Finish();
        }
        return lines;
    }
}
