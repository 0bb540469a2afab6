using System.Numerics;
using DockyardHaul.Camera;
using DockyardHaul.Content;
using DockyardHaul.Frontend;
using DockyardHaul.Game;
using Keel.Desktop.Tests.Window;
using Keel.Diagnostics;
using Keel.Input;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.App.Tests;

/// <summary>
/// The settings in the real window by key presses alone: from the main menu the throttle goes onto I, the master
/// volume down to 50 % and the units to imperial; level 1 (reached by keys through the truck and level choice)
/// drives on I; a fresh start of the game on the same store keeps all three and drives on I again. The level's
/// opening instruction runs undrawn, so the test spends its time on the screens it looks at. Pictures go to
/// settings-shots/ in the test output folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const double Frame = WindowSteps.Frame;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "settings-shots");
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-settings-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Throttle_volume_and_units_set_by_keys_in_the_window_drive_the_truck_and_survive_a_restart() => window.Run(() =>
    {
        Directory.CreateDirectory(ShotFolder);
        using var log = new Log { WriteToConsole = false };
        // Consent answered, so no first-start dialog stands in front of the menu.
        var options = new LaunchOptions { Scene = SceneCatalog.MainMenu, DataDirectory = _dir, Prefs = [new(Ads.AdsManager.ConsentKey, 0)] };

        using (var app = Start(options, log))
        {
            var rt = app.Runtime;
            var menu = rt.FindObjectOfType<SettingsMenu>(includeInactive: true)!;
            Tap(app, Key.Down);    // PLAY → SETTINGS
            Tap(app, Key.Enter);
            Assert.True(menu.Object.ActiveSelf);
            Tap(app, Key.Down);    // the tabs → the control groups
            Tap(app, Key.Down);    // → Throttle, its key cell
            Tap(app, Key.Enter);
            Tap(app, Key.I);
            Assert.Equal(Key.I, PlayerControls.Of(rt)[GameAction.Throttle].Key);
            Shoot(app, "controls-throttle-on-i");

            Tap(app, Key.Up);
            Tap(app, Key.Up);      // the tabs
            Tap(app, Key.Right);
            Tap(app, Key.Right);   // SOUND
            Tap(app, Key.Down);    // MASTER VOLUME, 80 % at first
            for (int i = 0; i < 3; i++) Tap(app, Key.Left);
            Shoot(app, "sound-master-50");
            Tap(app, Key.Up);
            Tap(app, Key.Right);
            Tap(app, Key.Right);   // UNITS
            Tap(app, Key.Down);
            Tap(app, Key.Right);
            Shoot(app, "units-imperial");
            Tap(app, Key.Escape);
            Assert.False(menu.Object.ActiveSelf);

            Tap(app, Key.Up);      // back on PLAY
            EnterLevelOne(app);
            double metres = DriveOnI(app);
            output.WriteLine($"first run: {metres:0.0} m on I");
            Assert.True(metres > 3.0, $"the truck went {metres:0.0} m on I");
            Shoot(app, "driving-on-i");
            Assert.Equal("mph", Speedometer(rt).UnitText!.Text);
            app.Finish();
        }

        using (var app = Start(options, log))
        {
            var rt = app.Runtime;
            Assert.Equal(Key.I, PlayerControls.Of(rt)[GameAction.Throttle].Key);
            Assert.Equal(50, GameSettings.Of(rt).Get(GameSettings.MasterVolumeEntry));
            Assert.Equal(0.5f, Keel.Audio.AudioMixer.Of(rt).Gain(Keel.Audio.AudioChannel.Engine), 3);
            Tap(app, Key.Down);
            Tap(app, Key.Enter);   // SETTINGS, as the player would look
            Tap(app, Key.Right);
            Tap(app, Key.Right);
            Assert.Equal("50 %", rt.Find("MasterValue")!.GetComponent<Button>()!.Caption);
            Shoot(app, "after-restart-sound");
            Tap(app, Key.Escape);
            Tap(app, Key.Up);
            EnterLevelOne(app);
            Assert.Equal("mph", Speedometer(rt).UnitText!.Text);
            double metres = DriveOnI(app);
            output.WriteLine($"after the restart: {metres:0.0} m on I");
            Assert.True(metres > 3.0, $"the truck went {metres:0.0} m on I after the restart");
            Shoot(app, "after-restart-driving");
            app.Finish();
        }
        Assert.Equal(0, log.Errors);
    });

    private GameApp Start(LaunchOptions options, Log log)
    {
        var app = new GameApp(options, log);
        app.Show = window.Host!.Attach;
        window.Host.Attach(app.Runtime);
        Assert.True(app.LoadFirstScene());
        Assert.True(WindowSteps.RunUntil(app, () => app.Runtime.Find("SettingsButton") != null, 600), "no main menu");
        app.RunOneFrame(Frame);
        return app;
    }

    // PLAY, the first truck's PLAY, level 1: Enter each time; then the opening instruction, undrawn.
    private static void EnterLevelOne(GameApp app)
    {
        var rt = app.Runtime;
        Tap(app, Key.Enter);
        Assert.True(WindowSteps.RunUntil(app, () => rt.Scenes.ActiveIndex == SceneCatalog.VehicleSelection, 600), "no truck choice");
        app.RunOneFrame(Frame);
        Tap(app, Key.Enter);
        Assert.True(WindowSteps.RunUntil(app, () => rt.Scenes.ActiveIndex == SceneCatalog.LevelSelection, 600), "no level choice");
        app.RunOneFrame(Frame);
        Tap(app, Key.Enter);
        var renderer = rt.Renderer;
        rt.Renderer = null;
        Assert.True(WindowSteps.RunUntil(app, () => rt.Scenes.ActiveIndex == SceneCatalog.Gameplay, 600), "no level");
        for (int i = 0; i < (GamePlayController.MainInstructionSeconds + 1) * 60; i++) app.RunOneFrame(Frame);
        rt.Renderer = renderer;
    }

    // Two seconds on I, drawn every tenth frame; the distance the truck went.
    private static double DriveOnI(GameApp app)
    {
        var rt = app.Runtime;
        var truck = rt.FindWithTag(BikeCamera.VehicleTag)!.Transform;
        var start = truck.Position;
        var renderer = rt.Renderer;
        rt.Input.SetKey(Key.I, true);
        for (int i = 0; i < 120; i++)
        {
            rt.Renderer = i % 10 == 0 ? renderer : null;
            app.RunOneFrame(Frame);
        }
        rt.Input.SetKey(Key.I, false);
        rt.Renderer = renderer;
        return Vector3.Distance(start, truck.Position);
    }

    private static BikeUIClass Speedometer(Runtime rt) => rt.FindObjectOfType<BikeCamera>()!.BikeUI;

    // A key held for a frame and let go for the next, as a quick press.
    private static void Tap(GameApp app, Key key)
    {
        app.Runtime.Input.SetKey(key, true);
        app.RunOneFrame(Frame);
        app.Runtime.Input.SetKey(key, false);
        app.RunOneFrame(Frame);
    }

    private void Shoot(GameApp app, string name) => WindowSteps.Shoot(window, app, ShotFolder, name, output);
}
