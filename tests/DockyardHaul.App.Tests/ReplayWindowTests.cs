using DockyardHaul.Content;
using Keel.Desktop.Tests.Window;
using Keel.Diagnostics;
using Keel.Input;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.App.Tests;

/// <summary>
/// A player's replay in the real window: won by the autopilot, saved from the win panel, found in the main menu's
/// REPLAYS list, watched at four times the speed and left with Escape back to the list. Pictures of the win panel,
/// the list and the replay go to replay-shots/ in the test output folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const double Frame = WindowSteps.Frame;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "replay-shots");
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-replay-window-").FullName;
    private readonly HashSet<Key> _viewerKeys = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_replay_saved_from_the_win_panel_is_found_in_the_list_watched_at_four_times_and_left_with_escape() => window.Run(() =>
    {
        var host = window.Host!;
        using var log = new Log { WriteToConsole = false };
        var options = new LaunchOptions { Autopilot = true, Level = 1, Vehicle = 1, DataDirectory = _dir };
        using var app = new GameApp(options, log);
        app.Show = host.Attach;
        app.PollDevices = state =>
        {
            host.Input.Poll(state);
            for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, _viewerKeys.Contains((Key)k));
        };
        Directory.CreateDirectory(ShotFolder);
        var rt = app.Runtime;
        host.Attach(rt);
        try
        {
            Assert.True(app.LoadFirstScene());
            // The drive itself is not drawn (the level drives cover that); the window shows from the win panel on.
            rt.Renderer = null;
            Assert.True(WindowSteps.RunUntil(app, () => rt.Find("SaveReplayButton") != null, 60 * 400), "no win panel: " + app.Autopilot!.Outcome);
            Assert.Equal("won", app.Autopilot!.Outcome);
            rt.Renderer = host.Renderer;
            Click(app, "SaveReplayButton");
            app.RunOneFrame(Frame);
            Shoot(app, "win-panel");
            Assert.Equal("REPLAY SAVED", rt.Find("SaveReplayButton")!.GetComponent<Button>()!.Caption);
            string saved = Assert.Single(Directory.GetFiles(Path.Combine(_dir, DockyardHaul.Game.ReplayShelf.FolderName)));
            output.WriteLine($"saved {saved}");

            rt.Scenes.LoadScene(SceneCatalog.MainMenu);
            Assert.True(WindowSteps.RunUntil(app, () => rt.Find("ReplaysButton") != null, 600), "no main menu");
            Click(app, "ReplaysButton");
            app.RunOneFrame(Frame);
            var entry = rt.Find("Replay0")!.GetComponent<Button>()!;
            Assert.StartsWith("LEVEL 1 ", entry.Caption);
            Assert.True(entry.Interactable);
            Shoot(app, "list");

            Click(app, "Replay0");
            var viewer = app.Viewer;
            Assert.NotNull(viewer);
            Assert.Equal(SceneCatalog.Gameplay, viewer.Runtime.Scenes.ActiveIndex);
            Tap(app, Key.Digit4);
            Assert.Equal(4, viewer.Speed);
            Assert.Null(DockyardHaul.Game.ReplayShelf.Of(viewer.Runtime)); // the replay's runtime saves nothing
            int before = viewer.FramesPlayed;
            for (int i = 0; i < 59; i++) app.RunOneFrame(Frame);
            Shoot(app, "watching"); // the sixtieth shown frame
            Assert.Equal(before + 240, viewer.FramesPlayed);
            Assert.Contains("PLAYING x4", viewer.Runtime.Find("ReplayViewerCaption")!.GetComponent<Label>()!.Text);

            Tap(app, Key.Escape);
            Assert.Null(app.Viewer);
            app.RunOneFrame(Frame);
            Assert.NotNull(rt.Find("ReplaysPanel"));
            Assert.Equal(SceneCatalog.MainMenu, rt.Scenes.ActiveIndex);
            Shoot(app, "back-to-list");
            Assert.Equal(0, log.Errors);
        }
        finally
        {
            host.Detach();
        }
    });

    // A mouse press and release on a widget's centre, a frame each.
    private static void Click(GameApp app, string name)
    {
        var rt = app.Runtime;
        var rect = rt.Find(name)?.GetComponent<UiRect>() ?? throw new InvalidOperationException($"No widget '{name}' showing");
        rt.Input.PointerPosition = rect.Resolve(rt.Input.ScreenSize).Center;
        rt.Input.SetMouseButton(MouseButton.Left, true);
        app.RunOneFrame(Frame);
        rt.Input.SetMouseButton(MouseButton.Left, false);
        app.RunOneFrame(Frame);
    }

    // A key of the replay viewer pressed for a frame and let go for the next.
    private void Tap(GameApp app, Key key)
    {
        _viewerKeys.Add(key);
        app.RunOneFrame(Frame);
        _viewerKeys.Remove(key);
        app.RunOneFrame(Frame);
    }

    private void Shoot(GameApp app, string name) => WindowSteps.Shoot(window, app, ShotFolder, name, output);
}
