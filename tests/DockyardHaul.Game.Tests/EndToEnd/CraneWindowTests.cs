using System.Diagnostics;
using Keel.Desktop.Tests.Window;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// Level 4 played in the real window, drawn every frame: the drive to the quay, the crane phase worked from the crane
/// panel, the fade back to the truck, backing under the loaded trailer and the delivery. Pictures of the crane view,
/// the container carried over the quay, the container set down with the counter, the fader and the win (under crane-shots/).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CraneWindowTests(WindowFixture window, ITestOutputHelper output)
{
    public static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "crane-shots");

    [WindowFact]
    public void The_first_container_level_is_won_in_the_window() => window.Run(() =>
    {
        using var game = new TestGame(install: false, ads: false);
        var host = window.Host!;
        host.Attach(game.Runtime);
        try
        {
            GameSetup.Install(game.Runtime);
            game.Prefs.SetInt(UserData.UnlockedLevelKey, 4);
            Assert.True(DirectStart.Apply(game.Runtime, 4, 1));
            Directory.CreateDirectory(ShotFolder);
            var shots = new Dictionary<string, string>();
            var order = new List<string>();
            var drive = new LevelDrive(game.Runtime, ControlChoice.Buttons) { FrameSeconds = 1.0 / 30.0 };
            drive.Moment += moment =>
            {
                if (moment is not ("crane" or "crane ToTrailer" or "crane SetDown" or "crane Done" or "fader" or "won")) return;
                string path = Path.Combine(ShotFolder, $"{shots.Count}-{moment.Replace(' ', '-')}.png");
                File.Delete(path);
                host.Renderer.CaptureNextFrame(path);
                shots[moment] = path;
                order.Add(moment);
            };
            var clock = Stopwatch.StartNew();

            var result = drive.Run(LevelDriveTests.GameTimeLimit * 1.5);

            output.WriteLine($"level 4: {result.Outcome} after {result.GameSeconds:0.0} s game time ({clock.Elapsed.TotalSeconds:0} s in the window), "
                + $"pictures: {string.Join(", ", shots.Values)}");
            output.WriteLine(result.Trace);
            Assert.Equal(LevelOutcome.Won, result.Outcome);
            Assert.Equal(["crane", "crane ToTrailer", "crane SetDown", "crane Done", "fader", "won"], order);
            // The fader darkens the whole screen at its middle.
            var faded = Shot.Load(shots["fader"]);
            int dark = 0;
            for (int y = 40; y < 680; y += 20)
                for (int x = 40; x < 1240; x += 20)
                    if (faded.At(x, y) is var c && c.R + c.G + c.B < 120) dark++;
            Assert.True(dark > 64 * 32 * 0.8, $"{dark} dark samples under the fader");
            Assert.Empty(game.Errors);
        }
        finally
        {
            host.Detach();
        }
    });
}
