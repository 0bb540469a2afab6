/*
 * Tests the settings screen and what its values do elsewhere: key and pad bindings, source
 * volumes, speedometer units, window sizes and stored progress. The input tests load the main menu
 * scene and move the focus with Tap or Press, so each step relies on where the one before left it,
 * and adding or dropping a step shifts all that follow. Other tests set values through
 * GameSettings directly and read the effect. Where storage matters, the test keeps the
 * MemoryPreferences it hands to TestGame and reads the stored entries from it.
 */
using DockyardHaul.Camera;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Frontend;
using DockyardHaul.Game.Tests.Vehicle;
using Keel.Audio;
using Keel.Input;
using Keel.Storage;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Frontend;

/// <summary>The settings screen driven by keys alone, and its settings reaching the sound and the speedometer.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for one. Without the second frame, two taps of
    /// the same key in a row would look like one long press.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Frames(1);
        game.Runtime.Input.SetKey(key, false);
        game.Frames(1);
    }

    /// <summary>The ad layer draws its banner strip over every screen: the settings panel lies clear of it.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_settings_panel_lies_below_the_banner_strip(int width, int height)
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(DockyardHaul.Content.SceneCatalog.MainMenu);
        game.Frames(2);
        // Sets the input's screen size and keeps the same value for the sums below, so panel and
        // strip are measured for one screen.
        var screen = game.Runtime.Input.ScreenSize = new Vector2(width, height);
        // The menu starts out inactive, so a search of active objects alone would miss it.
        var menu = game.Runtime.FindObjectOfType<SettingsMenu>(includeInactive: true)!;
        var panel = menu.Transform.FindDeep("SettingsPanel")!.Object.GetComponent<UiRect>()!.Resolve(screen);
        // The strip's height is in design units and is scaled to pixels to compare with the
        // resolved panel.
        float strip = DockyardHaul.Content.Ui.BannerStrip.Height * UiScale.For(screen);
        // Heights count up from the screen's bottom; the strip runs along the top.
        Assert.False(DockyardHaul.Content.Ui.BannerStrip.AtBottom(game.Runtime));
        // The lower bound makes sure the panel's top still reaches the upper half, so it cannot
        // pass merely by being tiny or pushed far down.
        Assert.InRange(panel.YMax, screen.Y / 2f, screen.Y - strip);
        Assert.True(panel.Y >= 0f, $"the panel runs off the bottom at {panel.Y:0}");
    }

    [Fact]
    public void Keys_alone_open_the_settings_from_the_main_menu_rebind_the_throttle_and_store_it()
    {
        var prefs = new MemoryPreferences();
        using var game = new TestGame(prefs);
        game.Runtime.Scenes.LoadNow(DockyardHaul.Content.SceneCatalog.MainMenu);
        game.Frames(2);
        var menu = game.Runtime.FindObjectOfType<SettingsMenu>(includeInactive: true)!;

        Tap(game, Key.Down);   // PLAY → SETTINGS
        Tap(game, Key.Enter);
        Assert.True(menu.Object.ActiveSelf);
        Assert.Equal(0, menu.PageIndex);

        Tap(game, Key.Down);   // the tabs → the layer row
        Tap(game, Key.Down);   // → Throttle
        Tap(game, Key.Enter);  // its key cell waits for a key
        Assert.True(menu.IsCapturing);
        // While a cell waits for a key, Escape ends only the waiting and the menu stays open. The
        // same key closes the menu further down, when nothing is waiting.
        Tap(game, Key.Escape); // refused, with a note, and nothing bound
        Assert.False(menu.IsCapturing);
        Assert.True(menu.Object.ActiveSelf);
        Assert.StartsWith("Escape is the back key", menu.Note!.Text);

        // The refusal left the focus on the Throttle cell, so Enter starts the waiting again
        // without moving.
        Tap(game, Key.Enter);
        Tap(game, Key.I);
        Assert.Equal(Key.I, PlayerControls.Of(game.Runtime)[GameAction.Throttle].Key);
        // Compares the whole unpacked binding with the live one, so the pad half has to survive
        // the storing as well as the new key.
        Assert.Equal(PlayerControls.Of(game.Runtime)[GameAction.Throttle], ControlTable.Unpack(prefs.GetInt("Controls.Throttle")));

        Tap(game, Key.Right);  // on a binding row right moves to the next cell; up twice reaches the tabs
        Tap(game, Key.Up);
        Tap(game, Key.Up);
        Tap(game, Key.Right);  // → STEERING
        Tap(game, Key.Right);  // → SOUND
        Assert.Equal(2, menu.PageIndex);
        Tap(game, Key.Down);   // MASTER VOLUME
        Tap(game, Key.Left);
        // One step left takes 10 off the volume, and it is in the preferences at once, before the
        // menu closes.
        Assert.Equal(GameSettings.MasterVolumeEntry.Default - 10, prefs.GetInt("Settings.MasterVolume"));

        Tap(game, Key.Escape);
        Assert.False(menu.Object.ActiveSelf);
        var exit = game.Runtime.FindObjectOfType<MainMenuController>()!.ExitPannel!;
        Assert.False(exit.ActiveSelf); // the press that closed the settings does not reach the menu beneath
    }

    /// <summary>
    /// The pad's counterpart of Tap: one frame down and one up, so that repeated presses of a
    /// button count separately.
    /// </summary>
    private static void Press(TestGame game, PadButton button)
    {
        game.Runtime.Input.SetPadButton(button, true);
        game.Frames(1);
        game.Runtime.Input.SetPadButton(button, false);
        game.Frames(1);
    }

    [Fact]
    public void A_gamepad_alone_opens_the_settings_changes_a_volume_binds_a_button_and_goes_back()
    {
        var prefs = new MemoryPreferences();
        using var game = new TestGame(prefs);
        game.Runtime.Input.GamepadConnected = true;
        game.Runtime.Scenes.LoadNow(DockyardHaul.Content.SceneCatalog.MainMenu);
        game.Frames(2);
        var menu = game.Runtime.FindObjectOfType<SettingsMenu>(includeInactive: true)!;

        // The same path as with the keys: down from PLAY to SETTINGS, then South to press it.
        Press(game, PadButton.DPadDown);
        Press(game, PadButton.South);
        Assert.True(menu.Object.ActiveSelf);
        Press(game, PadButton.DPadRight);
        Press(game, PadButton.DPadRight);  // CONTROLS → STEERING → SOUND
        Press(game, PadButton.DPadDown);
        Press(game, PadButton.DPadRight);
        // A step right adds 10 but stops at 100, so the expected value is capped in case the
        // default lies within 10 of the top.
        Assert.Equal(Math.Min(100, GameSettings.MasterVolumeEntry.Default + 10), prefs.GetInt("Settings.MasterVolume"));

        // Left and right change the page only while the focus is on the tabs; on the volume row
        // they would change the volume. So the focus goes up first.
        Press(game, PadButton.DPadUp);
        Press(game, PadButton.DPadLeft);
        Press(game, PadButton.DPadLeft);   // back on CONTROLS
        Press(game, PadButton.DPadDown);
        Press(game, PadButton.DPadDown);   // Throttle
        Press(game, PadButton.DPadRight);
        Press(game, PadButton.DPadRight);  // its gamepad cell
        Press(game, PadButton.South);      // waits for a pad input
        Press(game, PadButton.North);      // the camera's: swapped
        // North belonged to ChangeView. Throttle takes it and ChangeView receives Throttle's
        // former RightTrigger, so neither action is left without a pad input and the two do not
        // share one.
        Assert.Equal(PadInput.North, PlayerControls.Of(game.Runtime)[GameAction.Throttle].Pad);
        Assert.Equal(PadInput.RightTrigger, PlayerControls.Of(game.Runtime)[GameAction.ChangeView].Pad);
        Assert.Contains("swapped", menu.Note!.Text);

        Press(game, PadButton.East);
        Assert.False(menu.Object.ActiveSelf);
    }

    [Fact]
    public void The_volumes_and_mute_reach_every_source_at_once()
    {
        using var game = new TestGame();
        var engine = new SceneObject(game.Runtime, "Engine").AddComponent<AudioSource>();
        engine.Channel = AudioChannel.Engine;
        engine.Volume = 0.5f;
        var click = new SceneObject(game.Runtime, "Click").AddComponent<AudioSource>();
        // The click source keeps its default channel, which the sums below show to follow the
        // effects volume.
        click.Volume = 1f;
        var settings = GameSettings.Of(game.Runtime);

        settings.Set(GameSettings.MasterVolumeEntry, 50);
        settings.Set(GameSettings.EngineVolumeEntry, 40);
        settings.Set(GameSettings.EffectsVolumeEntry, 100);
        // Own volume times master times channel: 0.5 × 0.5 × 0.4 = 0.1 for the engine, and 1 × 0.5
        // × 1 = 0.5 for the click.
        Assert.Equal(0.5f * 0.5f * 0.4f, engine.HeardVolume, 5);
        Assert.Equal(0.5f, click.HeardVolume, 5);

        settings.Set(GameSettings.MuteEntry, 1);
        Assert.Equal(0f, engine.HeardVolume);
        Assert.Equal(0f, click.HeardVolume);
    }

    /// <summary>
    /// Both cases show the same 10 m/s: 36 km/h, or about 22.4 mph, displayed as 22.
    /// </summary>
    [Theory]
    [InlineData(0, "36", "km/h")]
    [InlineData(1, "22", "mph")]
    public void The_speedometer_shows_the_chosen_units(int units, string speed, string unit)
    {
        using var game = new TestGame();
        var runtime = game.Runtime;
        GameSettings.Of(runtime).Set(GameSettings.UnitsEntry, units);
        var bike = ChaseCameraFactory.Build(runtime).GetComponent<BikeCamera>()!;
        var car = TestCars.Build(runtime);
        car.Object.Tag = "Vehicle";
        _ = new SceneObject(runtime, "CamTarget", car.Transform) { Tag = "CamTarget" };
        car.Object.SetActive(true);
        // With the controller switched off, its own update cannot replace the speed that the test
        // sets by hand below.
        car.Enabled = false;
        runtime.RunFrames(2, 0.02);
        // Set after the two settling frames; the single frame that follows carries it to the
        // display.
        car.speed = 10f; // m/s
        runtime.Frame(0.02);
        Assert.Equal(speed, bike.BikeUI.speedText!.Text);
        Assert.Equal(unit, bike.BikeUI.UnitText!.Text);
    }

    [Trait("Kind", "Robustness")]
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1300, 700, 1280, 720)]   // not offered: the nearest
    [InlineData(5000, 3000, 1920, 1080)] // larger than the monitor
    [InlineData(100, 100, 800, 600)]
    public void A_window_size_the_monitor_does_not_offer_falls_back_to_the_nearest(int w, int h, int ew, int eh)
    {
        var modes = new DisplayModes();
        // The monitor's size has to be given first, since it decides which sizes Nearest can
        // choose from.
        modes.ForMonitor(1920, 1080);
        Assert.Equal((ew, eh), modes.Nearest(w, h));
        Assert.DoesNotContain(modes.Sizes, s => s.Width > 1920 || s.Height > 1080);
    }

    /// <summary>
    /// A size is offered only if both sides fit: 1366x768 leaves out 1280x800 because 800 is more
    /// than 768. The order is by width, then height, so 1280x720 comes before 1280x800.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, "800x600 1024x768 1280x720 1366x768")]
    [InlineData(1600, 1200, "800x600 1024x768 1280x720 1280x800 1366x768 1440x900 1600x900 1600x1200")] // its own size added
    [InlineData(1000, 700, "800x600 1000x700")]
    [InlineData(200, 100, "800x600 1024x768 1280x720 1280x800 1366x768 1440x900 1600x900 1680x1050 1920x1080 1920x1200 2560x1440 2560x1600 3840x2160")] // no usable monitor: the common list
    public void A_monitor_offers_the_common_sizes_that_fit_and_its_own_smallest_first(int w, int h, string expected)
    {
        var modes = new DisplayModes();
        modes.ForMonitor(w, h);
        Assert.Equal(expected, string.Join(' ', modes.Sizes.Select(s => $"{s.Width}x{s.Height}")));
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void Saving_the_settings_or_the_steering_choice_never_writes_over_the_stored_progress()
    {
        // The progress is stored before the game exists, and nothing in the test loads it into
        // UserData. Writing the whole record would therefore replace 500 coins and level 4 with
        // creation values.
        var prefs = new MemoryPreferences();
        prefs.SetInt(UserData.CoinsKey, 500);
        prefs.SetInt(UserData.UnlockedLevelKey, 4);
        using var game = new TestGame(prefs);
        _ = UserData.Instance.controlType; // a record made with its creation values, never loaded
        GameSettings.Of(game.Runtime).Set(GameSettings.UnitsEntry, 1);
        Assert.True(GameSettings.Of(game.Runtime).Save());
        // Checked between the two saves, so a failure here points to the settings and a later one
        // to the steering choice.
        Assert.Equal(500, prefs.GetInt(UserData.CoinsKey));

        game.Runtime.Scenes.LoadNow(DockyardHaul.Content.SceneCatalog.MainMenu);
        game.Frames(2);
        var menu = game.Runtime.FindObjectOfType<SettingsMenu>(includeInactive: true)!;
        // Page 1 is STEERING, which holds the control type row.
        menu.Open(1);
        game.Frames(1);
        game.Runtime.Find("ControlTypeMore")!.GetComponent<Button>()!.Click();
        Assert.Equal(ControlChoice.Wheel, prefs.GetInt(UserData.ControlTypeKey));
        Assert.Equal(500, prefs.GetInt(UserData.CoinsKey));
        Assert.Equal(4, prefs.GetInt(UserData.UnlockedLevelKey));
    }

    /// <summary>
    /// In borderless full screen the size row shows the screen it fills, not the stored window size; stepping it still
    /// sets the window size, which the note names and WINDOW then shows.
    /// </summary>
    [Fact]
    public void The_size_row_shows_the_full_screen_in_borderless_and_the_window_size_in_a_window()
    {
        using var game = new TestGame();
        // The monitor is set before the menu opens, because its size is what the row shows in
        // borderless mode and its list is what the row steps through.
        DisplayModes.Of(game.Runtime).ForMonitor(1920, 1080);
        var settings = GameSettings.Of(game.Runtime);
        settings.Set(GameSettings.WidthEntry, 1280);
        settings.Set(GameSettings.HeightEntry, 720);
        game.Runtime.Scenes.LoadNow(DockyardHaul.Content.SceneCatalog.MainMenu);
        game.Frames(2);
        var menu = game.Runtime.FindObjectOfType<SettingsMenu>(includeInactive: true)!;
        menu.Open(3);
        game.Frames(1);
        // Looks the button up on each call, so it reads the caption as it stands after the latest
        // click.
        string Shown() => game.Runtime.Find("ResolutionValue")!.GetComponent<Button>()!.Caption ?? "";
        void Click(string name) => game.Runtime.Find(name)!.GetComponent<Button>()!.Click();
        Assert.Equal("1280 × 720", Shown());

        Click("WindowModeMore");
        Assert.Equal(WindowMode.Borderless, settings.WindowMode);
        Assert.Equal("1920 × 1080 (FULL SCREEN)", Shown());
        // The next size after 1280 × 720 in the monitor's list is 1280 × 800. The stored size
        // moves there while the caption keeps showing the full screen.
        Click("ResolutionMore");
        Assert.Equal((1280, 800), (settings.Width, settings.Height));
        Assert.Equal("1920 × 1080 (FULL SCREEN)", Shown());
        Assert.Equal("In WINDOW mode the window opens at 1280 × 800.", menu.Note!.Text);

        // Stepping on from borderless returns to window mode, where the size chosen in the
        // meantime appears.
        Click("WindowModeMore");
        Assert.Equal("1280 × 800", Shown());
    }
}
