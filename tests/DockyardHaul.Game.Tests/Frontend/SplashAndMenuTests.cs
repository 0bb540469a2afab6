/*
 * Runs the splash and main menu controllers, and two small interface scripts, inside a TestGame
 * whose time moves only when a test calls Frames, Seconds or Frame. Some tests build the few
 * objects a controller needs; others load scene 1 (splash) or 2 (main menu) and read the
 * controllers found there. Results are checked through object activity, the active scene index,
 * the stored preferences and the ordered list in game.Ads.Calls. Find looks up a named object's
 * component, so tests can click the real buttons.
 */
using DockyardHaul.Frontend;
using Keel.Storage;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Frontend;

/// <summary>The splash and the main menu, on their controllers and on the real scenes.</summary>
public class SplashAndMenuTests
{
    [Fact]
    public void With_no_wait_the_splash_shows_its_bar_and_loads_on_the_first_frame()
    {
        using var game = new TestGame();
        var screen = new SceneObject(game.Runtime, "LoadingScreen");
        // Hidden beforehand, so that finding it active after the first frame proves the splash
        // switched it on.
        screen.SetActive(false);
        var bar = new SceneObject(game.Runtime, "Bar").AddComponent<Image>();
        var splash = new SceneObject(game.Runtime, "Splash").AddComponent<SplashScreenController>();
        splash.NextScene = 2;
        splash.LoadingScreen = screen;
        splash.fillBar = bar;
        game.Frames(1);
        Assert.True(screen.ActiveSelf);
        // The loading screen comes first: after one frame the bar is still hidden, and only the
        // second frame shows it and sets async.
        Assert.False(bar.Object.ActiveSelf);
        game.Frames(1);
        Assert.True(bar.Object.ActiveSelf);
        Assert.NotNull(splash.async);
    }

    [Fact]
    public void The_splash_scene_waits_then_fills_its_bar_and_opens_the_main_menu()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(1);
        var splash = game.Runtime.FindObjectOfType<SplashScreenController>()!;
        game.Frames(1);
        Assert.False(splash.fillBar!.Object.ActiveSelf);
        // The wait is read from the scene's own controller, so the test follows a changed
        // WaitTime; 0.05 s extra carries it past the limit.
        game.Seconds(splash.WaitTime + 0.05);
        Assert.True(splash.fillBar.Object.ActiveSelf);
        var seen = new List<float>();
        // The cap of 100 samples ends the loop if the scene never changes, and the index check
        // below then fails instead of the test hanging.
        while (game.Runtime.Scenes.ActiveIndex == 1 && seen.Count < 100)
        {
            game.Frames(1);
            // Sampled after the frame has run, so the last value belongs to the frame in which
            // scene 1 was left; it must be exactly full.
            seen.Add(splash.fillBar.FillAmount);
        }
        Assert.Equal(2, game.Runtime.Scenes.ActiveIndex);
        // One value strictly between 0 and 0.9 shows that the bar fills in steps rather than
        // jumping from empty to full.
        Assert.Contains(seen, v => v > 0f && v < 0.9f);
        Assert.Equal(1f, seen[^1]);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Opening_the_main_menu_from_an_empty_data_folder_writes_the_six_default_keys()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dh-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Keel.Diagnostics.Log { WriteToConsole = false };
            // The block disposes the game first and the store second, so the store opened below
            // can only show what reached the folder.
            using (var store = PreferenceStore.Open(folder, log))
            {
                using var game = new TestGame(store);
                game.Runtime.Scenes.LoadNow(2);
                game.Frames(1);
            }
            using var reopened = PreferenceStore.Open(folder, log);
            // The whole snapshot is compared: an extra key fails the test just as a missing key or
            // a wrong value does.
            Assert.Equal(new Dictionary<string, int>
            {
                ["Coins"] = 0, ["ControlType"] = 1, ["Player1Lock"] = 1, ["Player2Lock"] = 0, ["Player3Lock"] = 0, ["UnlockedLevelIndex"] = 1,
            }, reopened.Snapshot());
        }
        finally
        {
            // Runs after a failed assertion too. The check matters because deleting a folder that
            // does not exist throws and would hide the first failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_main_menu_asks_for_a_banner_after_half_a_second_and_its_buttons_make_their_requests()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(2);
        game.Frames(1);
        Assert.Empty(game.Ads!.Calls);
        game.Seconds(0.55);
        Assert.Equal(["ShowBanner"], game.Ads.Calls);
        // The click order fixes the order of the expected calls; ExitMenuButton is the one that
        // asks for ShowAppLovin and also opens the exit panel checked below.
        foreach (var name in new[] { "RateUsButton", "MoreAppsButton", "PrivacyButton", "ExitMenuButton" })
            Assert.True(Find<Button>(game, name).Click());
        Assert.Equal(["ShowBanner", "RateUs", "MoreApps", "PrivacyPolicy", "ShowAppLovin"], game.Ads.Calls);
        var menu = game.Runtime.FindObjectOfType<MainMenuController>()!;
        Assert.True(menu.ExitPannel!.ActiveSelf);
        Assert.True(Find<Button>(game, "NoButton").Click());
        Assert.False(menu.ExitPannel.ActiveSelf);
        Assert.True(menu.ClickSound!.GetComponent<Keel.Audio.AudioSource>()!.PlayCount > 0);
    }

    [Fact]
    public void Holding_the_back_key_keeps_the_exit_panel_without_an_ad()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(2);
        // The key is down before the first frame and is not released, so the menu sees it held
        // throughout the test.
        game.Runtime.Input.SetKey(Keel.Input.Key.Escape, true);
        game.Frames(5);
        var menu = game.Runtime.FindObjectOfType<MainMenuController>()!;
        Assert.True(menu.ExitPannel!.ActiveSelf);
        menu.InitilizeUI();
        game.Frames(1);
        Assert.True(menu.ExitPannel.ActiveSelf);
        Assert.DoesNotContain("ShowAppLovin", game.Ads!.Calls);
    }

    [Fact]
    public void Play_opens_the_vehicle_selection_and_exit_quits()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(2);
        game.Frames(1);
        // Activates the object two levels above YesButton directly, without going through
        // ExitMenuButton.
        Find<Button>(game, "YesButton").Object.Transform.Parent!.Parent!.Object.SetActive(true);
        Assert.True(Find<Button>(game, "YesButton").Click());
        // Quitting only raises a flag here, which is why the same game can go on to test
        // PlayButton.
        Assert.True(game.Runtime.Platform.QuitRequested);
        Assert.True(Find<Button>(game, "PlayButton").Click());
        game.Frames(1);
        Assert.Equal(3, game.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_button_press_tilts_by_its_angle_and_the_release_returns_it_to_rest()
    {
        using var game = new TestGame();
        var anim = new SceneObject(game.Runtime, "Button").AddComponent<ButtonAnimation>();
        anim.OnButtonPress(20);
        // The angle from the identity rotation gives the size of the tilt, not its axis; it is
        // compared to two decimals.
        Assert.Equal(20f, Rotation.Angle(Quaternion.Identity, anim.Transform.Rotation), 2);
        anim.OnButtonRelease(0);
        Assert.True(Rotation.Angle(Quaternion.Identity, anim.Transform.Rotation) < 0.2f);
    }

    [Fact]
    public void The_menu_tyre_turns_each_physics_step_only()
    {
        using var game = new TestGame();
        var tyre = new SceneObject(game.Runtime, "Tyre");
        var rotator = new SceneObject(game.Runtime, "Rotator").AddComponent<MainMenuTireRotator>();
        rotator.Target = tyre;
        rotator.speed = 2f;
        // With speed 2, a frame of 0.02 s turns the tyre by 2 degrees. The further 0.005 s does
        // not complete another physics step, so the angle must stay at 2 instead of growing with
        // each frame.
        game.Runtime.Frame(0.02);
        Assert.Equal(2f, Rotation.Angle(Quaternion.Identity, tyre.Transform.LocalRotation), 2);
        game.Runtime.Frame(0.005);
        Assert.Equal(2f, Rotation.Angle(Quaternion.Identity, tyre.Transform.LocalRotation), 2);
    }

    /// <summary>
    /// Both name and component must match, so a namesake without a T is passed over. First throws
    /// when nothing matches, which makes a missing button fail the test at once.
    /// </summary>
    internal static T Find<T>(TestGame game, string name) where T : class =>
        game.Runtime.Lifecycle.Objects.First(o => o.Name == name && o.GetComponent<T>() != null).GetComponent<T>()!;
}
