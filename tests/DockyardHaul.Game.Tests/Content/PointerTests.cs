/*
 * Presses the left mouse button at the centre of drawn widgets and checks what the game does in
 * answer. CentreOf turns a widget's layout into a screen point for the current screen size, and
 * Press moves the pointer there and clicks over two frames. Unlike a direct Click on a button,
 * this also fails when a widget is off the screen or another one covers it. The level selection
 * tests read the scene's async field, where null means that no level has begun to load.
 */
using DockyardHaul.Frontend;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Presses with the mouse where the widgets are drawn: the layouts take the pointer where they should.</summary>
public class PointerTests
{
    /// <summary>
    /// The position is set before the button goes down, so the press lands on the target, and the
    /// release gets a frame of its own to complete the click.
    /// </summary>
    private static void Press(TestGame game, Vector2 at)
    {
        var input = game.Runtime.Input;
        input.PointerPosition = at;
        input.SetMouseButton(MouseButton.Left, true);
        game.Frames(1);
        input.SetMouseButton(MouseButton.Left, false);
        game.Frames(1);
    }

    /// <summary>
    /// Worked out anew from the current screen size at each call, so the size has to be set before
    /// the centre is asked for.
    /// </summary>
    private static Vector2 CentreOf(TestGame game, UiElement e) => e.ScreenRect(game.Runtime.Input.ScreenSize).Center;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void A_click_on_the_first_level_button_starts_the_level_and_a_click_on_a_locked_one_shows_the_dialog(int width, int height)
    {
        using var game = new TestGame();
        // 1280x720 and 1920x1080 share the 16:9 shape and differ in scale only; 1024x768 is 4:3
        // and tests the layout in a narrower shape.
        game.Runtime.Input.ScreenSize = new Vector2(width, height);
        game.Runtime.Scenes.LoadNow(4);
        game.Frames(1);
        var s = game.Runtime.FindObjectOfType<LevelSelection>()!;
        var screen = game.Runtime.Input.ScreenSize;
        // A centre outside the screen could not be pressed by a player, so this is ruled out for
        // the whole list before any single button is tried.
        Assert.All(s.Levels, b => Assert.True(new ScreenRect(0, 0, screen.X, screen.Y).Contains(b.ScreenRect(screen).Center)));
        Press(game, CentreOf(game, s.Levels[1]));
        Assert.True(s.LevelLockedDailouge!.ActiveSelf);
        Press(game, CentreOf(game, s.Levels[0])); // behind the dialog: the dimmer takes the press
        Assert.Null(s.async);
        var ok = s.LevelLockedDailouge.Transform.FindDeep("OkButton")!.Object.GetComponent<Button>()!;
        Press(game, CentreOf(game, ok));
        Assert.False(s.LevelLockedDailouge.ActiveSelf);
        // The same press that did nothing behind the dialog now starts the level, which shows that
        // closing the dialog frees the buttons again.
        Press(game, CentreOf(game, s.Levels[0]));
        Assert.Equal(1, GameMannager.Instance.CurrentLevel);
        Assert.NotNull(s.async);
    }

    /// <summary>Regression: a press on a "Coming soon" level did nothing at all.</summary>
    [Trait("Kind", "Regression")]
    [Fact]
    public void A_click_on_a_coming_soon_level_shows_a_note_and_starts_nothing()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(4);
        game.Frames(1);
        var s = game.Runtime.FindObjectOfType<LevelSelection>()!;
        Assert.SkipWhen(s.comingSoon.Count == 0, "every planned level is built: the scene has no coming-soon button");
        // comingSoon holds level numbers counted from 1 and Levels is indexed from 0, so level 7
        // would be Levels[6]. The skip above keeps the index from failing on an empty list.
        var lacking = s.Levels[s.comingSoon[0] - 1];
        // The button is not interactable, yet a press on it must still bring up the note.
        Assert.False(lacking.Interactable);
        Press(game, CentreOf(game, lacking));
        var note = game.Runtime.Find("ComingSoonDialog");
        Assert.NotNull(note);
        Assert.Null(s.async);
        Assert.False(s.LevelLockedDailouge!.ActiveSelf);
        var ok = note.Transform.FindDeep("OkButton")!.Object.GetComponent<Button>()!;
        Press(game, CentreOf(game, ok));
        Assert.False(note.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_pause_button_opens_the_pause_menu_and_resume_closes_it()
    {
        using var game = new TestGame();
        Assert.True(DirectStart.Apply(game.Runtime, 2, 1));
        // Lets the opening instruction pass first, as LevelStart does with its own wait.
        game.Seconds(10.2);
        var c = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
        var pause = game.Runtime.Find("PauseButton")!.GetComponent<Button>()!;
        Press(game, CentreOf(game, pause));
        Assert.True(c.Game_Elements.PauseMenu!.ActiveSelf);
        Assert.True(c.TimerPaused);
        // Opening the pause menu also asks for an advertisement; the test's ad service records
        // such calls by name.
        Assert.Contains("ShowChartBoost", game.Ads!.Calls);
        var resume = c.Game_Elements.PauseMenu.Transform.FindDeep("ResumeButton")!.Object.GetComponent<Button>()!;
        Press(game, CentreOf(game, resume));
        Assert.False(c.Game_Elements.PauseMenu.ActiveSelf);
        Assert.False(c.TimerPaused);
        Assert.False(c.TruckSound!.Mute);
    }

    [Fact]
    public void The_steering_choice_in_the_pause_menu_is_stored_and_shown_at_once()
    {
        using var game = new TestGame();
        Assert.True(DirectStart.Apply(game.Runtime, 1, 1));
        game.Seconds(10.2);
        var c = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
        // The menu is switched on directly, without the pause button, and needs a frame before its
        // widgets are pressed.
        c.Game_Elements.PauseMenu!.SetActive(true);
        game.Frames(1);
        var wheel = c.Game_Elements.PauseMenu.Transform.FindDeep("ControlWHEEL")!.Object.GetComponent<Button>()!;
        Press(game, CentreOf(game, wheel));
        // The wheel is stored as control type 2. The menu is still open during the checks that
        // follow, so the wheel must replace the buttons and the accelerometer control without
        // waiting for play to resume.
        Assert.Equal(2, game.Prefs.GetInt("ControlType"));
        Assert.True(c.SteerWheelOBJ!.ActiveSelf);
        Assert.False(c.Buttons!.ActiveSelf);
        Assert.False(c.AcceloOBJ!.ActiveSelf);
    }
}
