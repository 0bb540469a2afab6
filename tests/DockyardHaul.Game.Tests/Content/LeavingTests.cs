/*
 * Leaves a running level or the main menu in a simulated game, by Escape or by button clicks, and
 * checks which panel or scene results. Each test builds its own TestGame and starts from
 * LevelStart.Run, or loads the main menu scene directly. Key changes are followed by Frames or
 * Seconds so that the game gets to see them, while buttons are clicked straight through their
 * component. The assertions read panel activity, the active scene index and the platform's quit
 * request.
 */
using DockyardHaul.Content;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Ways out of a level: the back key on the outcome panels, and the pause menu's main menu and quit.</summary>
public class LeavingTests
{
    /// <summary>
    /// One full press: a frame with the key down and a frame with it up. The second frame matters,
    /// because a following Tap would otherwise find the key still held and not count as a new
    /// press.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Frames(1);
        game.Runtime.Input.SetKey(key, false);
        game.Frames(1);
    }

    /// <summary>
    /// Throws for a missing object as well as for one without a Button, so a renamed widget fails
    /// with its name instead of a null reference.
    /// </summary>
    private static Button ButtonNamed(TestGame game, string name) =>
        game.Runtime.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{name}'");

    /// <summary>Regression (play-test): Escape did nothing on the win and loss panels.</summary>
    [Theory]
    [InlineData(true, "LevelWinPannel")]
    [InlineData(false, "LevelLoosePannel")]
    public void Escape_on_an_outcome_panel_is_its_back_button_to_the_truck_choice(bool win, string panel)
    {
        using var game = new TestGame();
        var (c, _) = LevelStart.Run(game, 1, 1);
        // A win takes one TaskComplete per objective of the level, while a single GameLoose call
        // is enough for a loss.
        if (win) for (int i = 0; i < c.RunningLevel!.Objectives.Count; i++) GameMannager.Instance.TaskComplete();
        else GameMannager.Instance.GameLoose(1);
        game.Seconds(4.5); // panel after its delay, then the freeze
        Assert.True(game.Runtime.Find(panel)!.ActiveInHierarchy);

        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Seconds(1); // held on: one press leaves once, and the truck choice does not take it as its own back key
        game.Runtime.Input.SetKey(Key.Escape, false);
        game.Seconds(1);
        Assert.Equal(SceneCatalog.VehicleSelection, game.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Main_menu_from_the_pause_menu_asks_first_and_escape_or_cancel_keeps_the_level()
    {
        using var game = new TestGame();
        LevelStart.Run(game, 1, 1);
        Tap(game, Key.Escape);
        Assert.True(game.Runtime.Find("PauseMenu")!.ActiveSelf);

        ButtonNamed(game, "MainMenuButton").Click();
        game.Frames(2);
        var confirm = game.Runtime.Find("Confirmation")!;
        Assert.True(confirm.ActiveSelf);
        Assert.Equal(SceneCatalog.Gameplay, game.Runtime.Scenes.ActiveIndex);

        // With the question open, Escape answers only the question: the pause menu beneath must
        // still be there afterwards.
        Tap(game, Key.Escape);
        Assert.False(confirm.ActiveSelf);
        Assert.True(game.Runtime.Find("PauseMenu")!.ActiveSelf);

        // Asks again and cancels without a frame in between; the five frames after that give a
        // scene load time to show up if cancelling had started one.
        ButtonNamed(game, "MainMenuButton").Click();
        ButtonNamed(game, "CancelButton").Click();
        game.Frames(5);
        Assert.Equal(SceneCatalog.Gameplay, game.Runtime.Scenes.ActiveIndex);

        // The same question confirmed this time, with a second of game time for the main menu to
        // become the active scene.
        ButtonNamed(game, "MainMenuButton").Click();
        ButtonNamed(game, "ConfirmButton").Click();
        game.Seconds(1);
        Assert.Equal(SceneCatalog.MainMenu, game.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_and_a_second_press_resumes_but_from_settings_goes_back_one_step()
    {
        using var game = new TestGame();
        var (c, _) = LevelStart.Run(game, 1, 1);
        var pause = c.Game_Elements.PauseMenu!;
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Frames(5); // held: the press that opened the menu does not close it
        game.Runtime.Input.SetKey(Key.Escape, false);
        game.Frames(1);
        Assert.True(pause.ActiveSelf);
        Assert.True(c.TimerPaused);

        ButtonNamed(game, "SettingsButton").Click();
        game.Frames(1);
        var settings = game.Runtime.Find("SettingsScreen")!;
        Assert.True(settings.ActiveSelf);
        // Settings were opened from the pause menu, so this press closes only them. It takes the
        // next one to resume play.
        Tap(game, Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.True(pause.ActiveSelf);

        // The first of these five frames closes the menu. If a held key counted as a new press, a
        // later frame would open it again and the asserts below would fail.
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Frames(5); // held after resuming: play goes on until the key is pressed anew
        game.Runtime.Input.SetKey(Key.Escape, false);
        game.Frames(1);
        Assert.False(pause.ActiveSelf);
        Assert.False(c.TimerPaused);
        Assert.False(c.TruckSound!.Mute);
    }

    [Fact]
    public void Escape_closes_the_main_menus_exit_question_it_opened()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(SceneCatalog.MainMenu);
        game.Frames(2);
        var exit = game.Runtime.FindObjectOfType<DockyardHaul.Frontend.MainMenuController>()!.ExitPannel!;
        // The same key both raises the exit question and dismisses it, and neither press may count
        // as a yes, hence the check on QuitRequested.
        Tap(game, Key.Escape);
        Assert.True(exit.ActiveSelf);
        Tap(game, Key.Escape);
        Assert.False(exit.ActiveSelf);
        Assert.False(game.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void Quit_from_the_pause_menu_quits_only_once_confirmed()
    {
        using var game = new TestGame();
        LevelStart.Run(game, 1, 1);
        Tap(game, Key.Escape);
        ButtonNamed(game, "QuitButton").Click();
        game.Frames(2);
        Assert.False(game.Runtime.Platform.QuitRequested);
        // No frame runs after this click, so the quit request has to be made by the click itself.
        ButtonNamed(game, "ConfirmButton").Click();
        Assert.True(game.Runtime.Platform.QuitRequested);
    }
}
