using DockyardHaul.Content.Town;
using Keel.Desktop.Tests.Window;
using Keel.Input;
using Keel.Physics;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// Level 1 from the depot to the first marker in the real window by a fixed list of key holds, as a person would type
/// them, with nothing read from the game while driving. The holds run in game time, frame by frame, so a loaded
/// machine draws fewer frames per second but drives the same. Pictures under keyhold-shots/.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyHoldDriveTests(WindowFixture window, ITestOutputHelper output)
{
    public static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "keyhold-shots");
    private const double Frame = 1.0 / 30.0;

    /// <summary>Seconds, the keys held meanwhile, and the picture taken at the end of the hold.</summary>
    private static readonly (double Seconds, Key[] Held, string Shot)[] Holds =
    [
        (11.0, [], "start"),                  // the main instruction
        (6.6, [Key.Up], "gate"),              // east out of the depot gate
        (1.5, [Key.Down], "braked"),          // slow down before the avenue
        (3.6, [Key.Up, Key.Left], "turned"),  // left, north onto the avenue
        (8.0, [Key.Up], "marker"),            // up the avenue to the first marker
        (3.0, [], "after"),
    ];

    [WindowFact]
    public void Level_one_first_marker_by_key_holds_without_touching_a_wall() => window.Run(() =>
    {
        using var game = new TestGame(install: false, ads: false);
        var host = window.Host!;
        host.Attach(game.Runtime);
        try
        {
            GameSetup.Install(game.Runtime);
            Assert.True(DirectStart.Apply(game.Runtime, 1, 1));
            game.Frames(1);
            var controller = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
            var touches = controller.PlayerMain!.Transform.Find("PlayerTrigger")!.Object.AddComponent<WallTouches>();
            touches.Town = game.Runtime.Find(nameof(HarbourTown))!.Transform;
            Directory.CreateDirectory(ShotFolder);

            var input = game.Runtime.Input;
            foreach (var (seconds, held, shot) in Holds)
            {
                foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right }) input.SetKey(key, held.Contains(key));
                for (int i = 0; i < (int)Math.Round(seconds / Frame); i++) game.Runtime.Frame(Frame);
                string path = Path.Combine(ShotFolder, shot + ".png");
                File.Delete(path);
                host.Renderer.CaptureNextFrame(path);
                game.Runtime.Frame(Frame);
            }

            output.WriteLine($"finish count {controller.finishCount}, touched: {string.Join(", ", touches.Touched)}");
            Assert.True(controller.finishCount >= 2, "the first marker was not reached");
            Assert.Empty(touches.Touched);
            Assert.Empty(game.Errors);
        }
        finally
        {
            host.Detach();
        }
    });

    /// <summary>Notes every solid piece of the town that the truck's body volume runs into.</summary>
    private sealed class WallTouches : Behaviour
    {
        public Transform? Town;
        public readonly List<string> Touched = new();

        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.IsTrigger && Town != null && other.Transform.IsChildOf(Town))
                Touched.Add($"{other.Object.Name} at {Runtime.Time.GameTime:0.0} s");
        }
    }
}
