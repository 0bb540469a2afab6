using DockyardHaul.Camera;
using DockyardHaul.Game.Tests.Content;
using Keel.Desktop.Tests.Window;
using Keel.Physics;
using Keel.UI;
using Keel.Rendering;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// The name of the street sign ahead, as the real window draws it: light letters of a readable size on the green
/// plate, all of them inside the plate (a picture is left under sign-shots/).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StreetSignWindowTests(WindowFixture window)
{
    public static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "sign-shots");

    [WindowFact]
    public void The_name_on_the_sign_ahead_is_drawn_readably() => window.Run(() =>
    {
        using var game = new TestGame(install: false, ads: false);
        GameSetup.Install(game.Runtime);
        // Past the main instruction without drawing, then in the window: driving north toward Rope Street.
        var (_, car) = LevelStart.Run(game, 1, 1);
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(Avenues[0] + 3f, 0.6f, Streets[0] - 40f);
        body.Rotation = Rotation.Euler(0, 0, 0);
        body.Velocity = body.AngularVelocity = Vector3.Zero;
        var host = window.Host!;
        host.Attach(game.Runtime);
        try
        {
            game.Seconds(2); // the chase camera swings round behind the truck
            Directory.CreateDirectory(ShotFolder);
            string path = Path.Combine(ShotFolder, "sign-ahead.png");
            File.Delete(path);
            host.Renderer.CaptureNextFrame(path);
            game.Frames(1);
            var shot = Shot.Load(path);

            var signs = game.Runtime.FindObjectOfType<StreetSigns>()!;
            string expected = StreetNames[0] + " · " + AvenueNames[0];
            int k = Array.FindIndex(signs.Names, l => l.Object.ActiveInHierarchy && l.Text == expected);
            Assert.True(k >= 0, $"no plate shows {expected}");
            var plate = signs.Plates[k];
            float scale = UiScale.For(new Vector2(shot.Width, shot.Height));
            var size = plate.Size * scale;
            float left = plate.Position.X * scale - size.X / 2f, bottom = plate.Position.Y * scale;

            int letters = 0, minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
            for (int y = (int)bottom + 1; y < (int)(bottom + size.Y) - 1; y++)
            for (int x = (int)left + 1; x < (int)(left + size.X) - 1; x++)
            {
                bool corner = (x < left + 7 || x > left + size.X - 7) && (y < bottom + 7 || y > bottom + size.Y - 7);
                if (corner) continue; // the plate's corners are rounded: the scene shows there
                var c = shot.At(x, y);
                if (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B < 180f) continue; // the letters' strokes, far lighter than the plate
                letters++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
            var ground = shot.At(left + 6f, bottom + size.Y / 2f); // the plate itself, left of the centred name

            Assert.True(letters > 150, $"{letters} letter pixels on the plate");
            Assert.InRange(maxY - minY + 1, 12, (int)size.Y);            // capitals and descenders of a 20 px font
            Assert.True(maxX - minX + 1 > size.X * 0.5f, $"the name spans {maxX - minX + 1} px of {size.X}");
            Assert.True(minX > left + 4 && maxX < left + size.X - 4, "the name runs to the plate's edge: cut off");
            Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 20 && ground.G < 170, $"plate {ground} is not the dark green");
        }
        finally
        {
            host.Detach();
        }
    });
}
