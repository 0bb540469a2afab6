using System.Diagnostics;
using Keel.Desktop.Tests.Window;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// The level 1 drive of <see cref="LevelDriveTests"/> in the real window, drawn every frame, with a picture at the
/// start from each of the truck's viewpoints, when it drives off, at each finish point and at the win panel (kept in the
/// test output folder under drive-shots/).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowDriveTests(WindowFixture window, ITestOutputHelper output)
{
    public static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "drive-shots");

    [WindowTheory]
    [InlineData(ControlChoice.Buttons, 1)]
    [InlineData(ControlChoice.Wheel, 2)]
    [InlineData(ControlChoice.Tilt, 3)]
    public void Level_one_is_driven_to_the_win_in_the_window(int controlType, int truck) => window.Run(() =>
    {
        using var game = new TestGame(install: false, ads: false);
        var host = window.Host!;
        host.Attach(game.Runtime);
        try
        {
            GameSetup.Install(game.Runtime);
            Assert.True(DirectStart.Apply(game.Runtime, 1, truck));
            Directory.CreateDirectory(ShotFolder);
            var shots = new List<string>();
            var drive = new LevelDrive(game.Runtime, controlType) { FrameSeconds = 1.0 / 20.0, LookAround = true };
            drive.Moment += moment =>
            {
                string path = Path.Combine(ShotFolder, $"truck{truck}-control{controlType}-{shots.Count}-{moment.Replace(' ', '-')}.png");
                File.Delete(path);
                host.Renderer.CaptureNextFrame(path);
                shots.Add(path);
            };
            var clock = Stopwatch.StartNew();

            var result = drive.Run(LevelDriveTests.GameTimeLimit);

            output.WriteLine($"control {controlType}, truck {truck}: {result.Outcome} after {result.GameSeconds:0.0} s game time "
                + $"({clock.Elapsed.TotalSeconds:0} s in the window), pictures: {string.Join(", ", shots)}");
            Assert.Equal(LevelOutcome.Won, result.Outcome);
            Assert.True(result.WinPanelShown);
            Assert.Equal(0, result.Recoveries);
            Assert.Equal(11, shots.Count); // the pause menu, four viewpoints, the start, four finish points, the win panel
            // At the start the chase view shows the chosen truck's paint in the middle of the bottom half.
            var paint = DockyardHaul.Content.Vehicles.VehicleCatalog.Get(truck).Paint;
            int painted = PixelsLike(Shot.Load(shots.Single(s => s.EndsWith("driving.png"))), paint, 440, 840, 120, 400);
            Assert.True(painted > 4000, $"{painted} pixels of the truck's paint behind the chase camera");
            // From the driver's seat the view looks out through the windscreen, not at the cab's own glass.
            int dark = DarkPixels(Shot.Load(shots.Single(s => s.EndsWith("view-1.png"))), 340, 940, 200, 520);
            Assert.True(dark < 600 * 320 / 2, $"{dark} dark pixels in the middle of the driver's view");
            // At the end the win panel is up: its green accent strip runs across the top of its box.
            var strip = Screen.CentreOf(game.Runtime, Screen.Widget(game.Runtime, "LevelWinPannelCanvas", "Accent"));
            var accent = Shot.Load(shots[^1]).At(strip.X, strip.Y);
            Assert.True(accent.G > 140 && accent.G > accent.R + 60 && accent.G > accent.B + 40, $"win panel accent {accent}");
            Assert.Empty(game.Errors);
        }
        finally
        {
            host.Detach();
        }
    });

    /// <summary>
    /// A trailer level in the window: backing under the flatbed on the reversing camera, the coupling bar, a coupled
    /// turn, the delivery. Pictures go to drive-shots/ as level{N}-…png.
    /// </summary>
    [WindowTheory]
    [InlineData(3, ControlChoice.Buttons, 1)]
    [InlineData(9, ControlChoice.Wheel, 3)]
    public void A_trailer_level_is_driven_to_the_win_in_the_window(int level, int controlType, int truck) => window.Run(() =>
    {
        using var game = new TestGame(install: false, ads: false);
        var host = window.Host!;
        host.Attach(game.Runtime);
        try
        {
            GameSetup.Install(game.Runtime);
            game.Prefs.SetInt(UserData.UnlockedLevelKey, level);
            Assert.True(DirectStart.Apply(game.Runtime, level, truck));
            Directory.CreateDirectory(ShotFolder);
            var shots = new Dictionary<string, string>();
            var captionAt = Vector2.Zero;
            var drive = new LevelDrive(game.Runtime, controlType) { FrameSeconds = 1.0 / 20.0, ReversingCamera = true };
            drive.Moment += moment =>
            {
                if (moment == "coupling bar")
                    captionAt = Screen.CentreOf(game.Runtime, Screen.Widget(game.Runtime, "CouplingCanvas", "CouplingCaption"));
                string path = Path.Combine(ShotFolder, $"level{level}-truck{truck}-{shots.Count}-{moment.Replace(' ', '-')}.png");
                File.Delete(path);
                host.Renderer.CaptureNextFrame(path);
                shots.TryAdd(moment, path);
            };

            var result = drive.Run(LevelDriveTests.GameTimeLimit + 60);

            output.WriteLine($"level {level}, truck {truck}: {result.Outcome} after {result.GameSeconds:0.0} s, pictures: {string.Join(", ", shots.Values)}");
            output.WriteLine(result.Trace);
            Assert.Equal(LevelOutcome.Won, result.Outcome);
            Assert.True(result.WinPanelShown);
            // Backing under, the reversing camera over the hitch shows the trailer's nose: its blue deck edge and yellow rails.
            var underShot = Shot.Load(shots["coupling bar"]);
            int deck = PixelsLike(underShot, Keel.UI.Rgba.Hex(0x2F6FA3), 380, 900, 250, 480);
            int rails = PixelsLike(underShot, Keel.UI.Rgba.Hex(0xF2B630), 380, 900, 250, 480);
            output.WriteLine($"reversing camera under the trailer: {deck} deck pixels, {rails} rail pixels");
            // With the hitch under the kingpin the deck's top shows pale and the headboard fills the middle; the blue
            // edges along the rails remain (about 1500 pixels). The guidance arrow over the deck, which the trailer now
            // hides, used to add some 2300 more.
            Assert.True(deck > 1000 && rails > 800, $"{deck} deck and {rails} rail pixels of the flatbed on the reversing camera");
            // The coupling bar sits above the middle of the screen with its caption.
            var caption = Shot.Load(shots["coupling bar"]).At(captionAt.X, captionAt.Y);
            Assert.True(caption.R + caption.G + caption.B < 200, $"caption backing {caption}");
            Assert.True(shots.ContainsKey("coupled turn"));
            Assert.Empty(game.Errors);
        }
        finally
        {
            host.Detach();
        }
    });

    private static int DarkPixels(Shot shot, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var c = shot.At(x, y);
            if (c.R + c.G + c.B < 150) count++;
        }
        return count;
    }

    /// <summary>
    /// Pixels in the box (x0..x1, y0..y1, y up) whose hue is that of <paramref name="colour"/>: the share of red, green
    /// and blue is compared, so the paint counts in sun and in shade.
    /// </summary>
    private static int PixelsLike(Shot shot, Keel.UI.Rgba colour, int x0, int x1, int y0, int y1)
    {
        float sum = colour.R + colour.G + colour.B;
        var want = new Vector3(colour.R, colour.G, colour.B) / sum;
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var c = shot.At(x, y);
            float total = c.R + c.G + c.B;
            if (total < 40) continue;
            var share = new Vector3(c.R, c.G, c.B) / total;
            if (Vector3.Distance(share, want) < 0.08f) count++;
        }
        return count;
    }
}
