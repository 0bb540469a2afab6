/*
 * Wins a level by autopilot, saves the recording and plays it in a second runtime over the same
 * data folder, then tests ReplayShelf's name check and listing on their own. Saving takes two
 * steps: a request fixes the file name, and the next frame does the writing, so a frame must run
 * before the result is checked. Each test has its own temporary folder, because xUnit makes a new
 * instance per test.
 */
using DockyardHaul.Game;

namespace DockyardHaul.App.Tests;

/// <summary>Replays saved from a level's end: where they go, what the list shows, and that they play back.</summary>
public sealed class SavedReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-saved-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_replay_saved_at_the_win_plays_back_to_the_same_win_without_touching_the_players_coins()
    {
        var options = CommandLine.Parse(["--headless", "--autopilot", "--level", "1", "--vehicle", "1", "--data-dir", _dir], out _, out _)!;
        using var log = new Keel.Diagnostics.Log { WriteToConsole = false };
        string saved;
        int coins;
        using (var app = new GameApp(options, log))
        {
            app.LoadFirstScene();
            // At most 12,000 frames, or 200 s of game time; a run still going by then fails the
            // check below, as a lost one does.
            for (int f = 0; f < 60 * 200 && app.Autopilot!.Outcome == "running"; f++) app.RunOneFrame(1.0 / 60.0);
            Assert.Equal("won", app.Autopilot!.Outcome);
            var shelf = ReplayShelf.Of(app.Runtime)!;

            // A save that cannot be written says so on the button and in the log, and leaves nothing behind.
            string blocker = Path.Combine(_dir, ReplayShelf.FolderName);
            // A plain file under the folder's name keeps the folder from being created, so the
            // write fails.
            File.WriteAllText(blocker, "not a folder");
            for (int f = 0; f < 600 && app.Runtime.Find("SaveReplayButton") == null; f++) app.RunOneFrame(1.0 / 60.0);
            var button = app.Runtime.Find("SaveReplayButton")!.GetComponent<Keel.UI.Button>()!;
            // The click only asks for the save, so the caption shows the pending state until a
            // frame has run.
            Assert.True(button.Click());
            Assert.Equal("SAVING REPLAY", button.Caption);
            app.RunOneFrame(1.0 / 60.0);
            Assert.Equal("REPLAY NOT SAVED", button.Caption);
            Assert.Equal(1, log.Errors);
            // The blocker must go before the next request, or that save would fail too.
            File.Delete(blocker);

            // A fixed time makes the name predictable: level 1 at 08:00:00 on that day.
            saved = shelf.RequestSave(1, new DateTime(2026, 12, 25, 8, 0, 0));
            Assert.Equal("level1-20261225-080000.replay", saved);
            app.RunOneFrame(1.0 / 60.0);
            Assert.Equal([saved], shelf.List());
            app.Finish();
            coins = app.Runtime.Prefs.GetInt("Coins");
        }
        // The win must have paid something, or the comparison at the end would say little about a
        // replay paying again.
        Assert.True(coins > 0);

        var file = ReplayFile.Load(Path.Combine(_dir, ReplayShelf.FolderName, saved), out string? problem);
        Assert.True(file != null, problem);
        var (runtime, player) = GameApp.CreateReplayRuntime(file, _dir, headless: true, log);
        using (runtime)
        {
            Assert.True(GameApp.StartReplay(runtime, file));
            // Ten frames beyond the recorded count leave room for the player to stop by itself,
            // while still bounding the loop.
            for (int f = 0; f < file.FrameCount + 10 && !player.Stopped; f++) runtime.Frame(1.0 / 60.0);
            player.CheckEnd(runtime);
            Assert.Null(player.Difference);
            Assert.True(player.Finished);
            var controller = runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!;
            Assert.Equal(LevelOutcome.Won, controller.Outcome);
            // With no shelf in the replay's runtime, a watched win cannot be saved as another
            // replay.
            Assert.Null(ReplayShelf.Of(runtime));
            (runtime.Simulation as IDisposable)?.Dispose();
        }
        // The replay paid its coins into its own memory only.
        using var store = Keel.Storage.PreferenceStore.Open(_dir, new Keel.Diagnostics.Log { WriteToConsole = false });
        // A newly opened store reads what is kept in the data folder, not values held by either
        // runtime.
        Assert.Equal(coins, store.GetInt("Coins"));
    }

    [Theory]
    [InlineData("level1-20261225-080000.replay", true)]
    [InlineData("level10-20261225-080000-2.replay", true)]
    [InlineData("../prefs.db", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("sub/level1.replay", false)]
    [InlineData("level1.replay.txt", false)]
    [InlineData("", false)]
    public void Only_names_the_game_writes_are_opened_and_always_inside_the_replays_folder(string name, bool opened)
    {
        // None of these files exists, so PathOf is judging the name alone.
        var shelf = new ReplayShelf(Path.Combine(_dir, ReplayShelf.FolderName), new ReplayRecorder(new ReplayFile()));
        string? path = shelf.PathOf(name);
        Assert.Equal(opened, path != null);
        if (path != null) Assert.Equal(Path.Combine(_dir, ReplayShelf.FolderName), Path.GetDirectoryName(path));
    }

    [Fact]
    public void The_list_shows_the_newest_saved_replays_and_leaves_out_links_and_foreign_files()
    {
        string folder = Path.Combine(_dir, ReplayShelf.FolderName);
        Directory.CreateDirectory(folder);
        var shelf = new ReplayShelf(folder, new ReplayRecorder(new ReplayFile()));
        // Two files more than the list holds, each a second newer than the last: indexes 0 and 1
        // drop out and Listed + 1 comes first.
        for (int i = 0; i < ReplayShelf.Listed + 2; i++)
        {
            string file = Path.Combine(folder, $"level1-20261225-0800{i:D2}.replay");
            File.WriteAllText(file, "x");
            File.SetLastWriteTimeUtc(file, new DateTime(2026, 12, 25, 8, 0, i, DateTimeKind.Utc));
        }
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "x");
        File.WriteAllText(Path.Combine(_dir, "secret"), "x");
        // The link has a well-formed name with a far later date, so its being a link is what must
        // keep it out.
        File.CreateSymbolicLink(Path.Combine(folder, "level9-20991231-235959.replay"), Path.Combine(_dir, "secret"));

        var listed = shelf.List();
        Assert.Equal(ReplayShelf.Listed, listed.Count);
        Assert.Equal($"level1-20261225-0800{ReplayShelf.Listed + 1:D2}.replay", listed[0]);
        Assert.DoesNotContain("level9-20991231-235959.replay", listed);
    }
}
