/*
 * Tests how LevelSelection opens, locks and refuses levels, and how it starts the scene loads that
 * follow. Most tests build a bare screen with Selection; the others load the scene at index 4 with
 * its real content. Stored progress has to be in Prefs before Selection is called, because the one
 * frame it runs settles the look of the buttons. After that a test acts through PlayButton, a
 * button's Click or the Escape key and reads async, where null means that no load was started.
 */
using DockyardHaul.Content.Ui;
using DockyardHaul.Frontend;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Frontend;

/// <summary>The level buttons, the locked dialog, the level choice and the loads it starts.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Fills in the fields and buttons first and runs a single frame last, so the component meets a
    /// finished setup. Level numbers, those in soon included, count from 1, while s.Levels counts
    /// from 0.
    /// </summary>
    private static LevelSelection Selection(TestGame game, int buttons, bool locked, int playable, int defined, int[]? soon = null)
    {
        var rt = game.Runtime;
        var s = new SceneObject(rt, "LevelSelection").AddComponent<LevelSelection>();
        // Two different indices let a test tell from the load's BuildIndex which way the screen
        // went: 5 for a chosen level, 3 for the back key.
        s.NextScene = 5;
        s.previousScene = 3;
        s.Locked = locked;
        s.playableLevels = playable;
        s.definedLevels = defined;
        s.comingSoon = [.. soon ?? []];
        s.LockedImage = Sprites.Lock;
        s.LoadingScreen = new SceneObject(rt, "LoadingScreen");
        s.LevelLockedDailouge = new SceneObject(rt, "Dialog");
        s.fillBar = new SceneObject(rt, "Bar").AddComponent<Image>();
        s.Coins = new SceneObject(rt, "Coins").AddComponent<Label>();
        for (int i = 0; i < buttons; i++)
        {
            var face = new SceneObject(rt, "Level" + (i + 1));
            face.AddComponent<Image>();
            var b = face.AddComponent<Button>();
            // Buttons start shut, so one that is interactable after the frame was opened by the
            // component.
            b.Interactable = false;
            // The number has to be the face's first child, since IsLockedLook reads child 0.
            new SceneObject(rt, "Number", face.Transform).AddComponent<Label>().Text = (i + 1).ToString();
            s.Levels.Add(b);
        }
        game.Frames(1);
        return s;
    }

    /// <summary>
    /// Both signs are needed: the lock sprite over the face and the number hidden. A button showing
    /// just one of them does not count as locked.
    /// </summary>
    private static bool IsLockedLook(Button b) =>
        b.Object.GetComponent<Image>()!.OverrideSprite == Sprites.Lock && !b.Object.Transform.GetChild(0).Object.ActiveSelf;

    [Fact]
    public void Fresh_progress_opens_only_the_first_level()
    {
        using var game = new TestGame();
        var s = Selection(game, buttons: 12, locked: true, playable: 10, defined: 10);
        Assert.True(s.Levels[0].Interactable);
        Assert.False(IsLockedLook(s.Levels[0]));
        Assert.All(s.Levels.Skip(1), b => Assert.True(IsLockedLook(b)));
        Assert.All(s.Levels.Skip(1), b => Assert.False(b.Interactable));
        // Level 4 is playable and defined but beyond the progress, so the answer is the locked
        // dialog and no load.
        s.PlayButton(4);
        Assert.True(s.LevelLockedDailouge!.ActiveSelf);
        Assert.Null(s.async);
        Assert.True(game.Logged("1"));
        Assert.Equal(["ShowInterstitial_Admob"], game.Ads!.Calls);
    }

    [Fact]
    public void Progress_beyond_the_playable_levels_opens_only_the_playable_ones()
    {
        using var game = new TestGame();
        // 12 exceeds the playable count and the number of buttons, so button 11 can stay locked
        // only because of the playable limit of 10.
        game.Prefs.SetInt("UnlockedLevelIndex", 12);
        var s = Selection(game, buttons: 11, locked: true, playable: 10, defined: 10);
        Assert.All(s.Levels.Take(10), b => Assert.True(b.Interactable && !IsLockedLook(b)));
        Assert.True(IsLockedLook(s.Levels[10]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_coming_soon_level_stays_shut_however_far_the_progress_goes(bool locked)
    {
        using var game = new TestGame();
        game.Prefs.SetInt("UnlockedLevelIndex", 10);
        // Levels 4 and 5 sit at indices 3 and 4. Their neighbours at 2 and 5 must be open, which
        // shows that the progress reaches past the closed pair.
        var s = Selection(game, buttons: 10, locked, playable: 10, defined: 10, soon: [4, 5]);
        Assert.False(s.Levels[3].Interactable);
        Assert.False(s.Levels[4].Interactable);
        Assert.True(s.Levels[2].Interactable && s.Levels[5].Interactable);
        // A coming-soon level is refused with a logged error, not with the locked dialog, as no
        // progress would open it.
        s.PlayButton(4);
        Assert.Null(s.async);
        Assert.False(s.LevelLockedDailouge!.ActiveSelf);
        Assert.Contains("Level 4 cannot be started: it is coming soon.", game.Errors);
    }

    [Fact]
    public void Without_locking_every_playable_level_is_open()
    {
        using var game = new TestGame();
        // No progress is stored here, so levels 2 and 3 are open only because locking is off. The
        // fourth button is past the playable count and still looks locked.
        var s = Selection(game, buttons: 5, locked: false, playable: 3, defined: 3);
        Assert.All(s.Levels.Take(3), b => Assert.True(b.Interactable));
        Assert.True(IsLockedLook(s.Levels[3]));
    }

    [Fact]
    public void Choosing_a_level_stores_it_before_the_gameplay_scene_loads()
    {
        using var game = new TestGame();
        game.Prefs.SetInt("UnlockedLevelIndex", 4);
        var s = Selection(game, buttons: 10, locked: true, playable: 10, defined: 10);
        // No frame runs between the click and the checks: level and session are stored within the
        // click itself, while the load has only been started.
        Assert.True(s.Levels[3].Click());
        Assert.Equal(4, GameMannager.Instance.CurrentLevel);
        Assert.Equal(1, GameMannager.Instance.GameSession);
        Assert.True(s.LoadingScreen!.ActiveSelf);
        Assert.Equal(5, s.async!.BuildIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    public void A_level_the_gameplay_scene_does_not_define_is_refused(int level)
    {
        using var game = new TestGame();
        // Progress 20 rules out the lock as the reason for a refusal, leaving the defined range 1
        // to 3. The cases are just below it, just above it and past the last button.
        game.Prefs.SetInt("UnlockedLevelIndex", 20);
        var s = Selection(game, buttons: 10, locked: true, playable: 10, defined: 3);
        s.PlayButton(level);
        Assert.Null(s.async);
        Assert.Equal(0, GameMannager.Instance.GameSession);
        Assert.Contains($"Level {level} cannot be started: the gameplay scene defines levels 1 to 3.", game.Errors);
    }

    /// <summary>Regression (play-test 2): one long press went back through two scenes and opened the exit panel.</summary>
    [Trait("Kind", "Regression")]
    [Fact]
    public void A_back_key_held_across_a_scene_change_counts_only_where_it_was_pressed()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(4);
        game.Frames(1);
        var input = game.Runtime.Input;
        input.SetKey(Key.Escape, true);
        // Long enough for a held key to go back again if it counted anew in each scene; one press
        // must move just from 4 to 3.
        game.Seconds(3);
        Assert.Equal(3, game.Runtime.Scenes.ActiveIndex);
        Assert.Null(game.Runtime.FindObjectOfType<PlayerSelection>()!.async);
        // The key has to be up for a frame before it can count as a new press.
        input.SetKey(Key.Escape, false);
        game.Frames(1);
        input.SetKey(Key.Escape, true);
        game.Seconds(2);
        Assert.Equal(2, game.Runtime.Scenes.ActiveIndex);
        Assert.False(game.Runtime.FindObjectOfType<MainMenuController>()!.ExitPannel!.ActiveSelf);
        input.SetKey(Key.Escape, false);
        game.Frames(1);
        input.SetKey(Key.Escape, true);
        game.Frames(1);
        Assert.True(game.Runtime.FindObjectOfType<MainMenuController>()!.ExitPannel!.ActiveSelf);
    }

    [Fact]
    public void Holding_the_back_key_starts_one_load_and_the_bar_follows_it()
    {
        using var game = new TestGame();
        var s = Selection(game, buttons: 3, locked: true, playable: 3, defined: 3);
        // The key stays down for the rest of the test, so each later frame could start another
        // load if holding it counted.
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Frames(1);
        var load = s.async;
        Assert.NotNull(load);
        Assert.Equal(3, load.BuildIndex);
        Assert.True(s.LoadingScreen!.ActiveSelf);
        game.Frames(5);
        Assert.Same(load, s.async);
        Assert.Equal(load.Progress, s.fillBar!.FillAmount);
        Assert.True(s.fillBar.FillAmount > 0f);
        // A second load would have left a second routine running.
        Assert.Equal(1, game.Runtime.Scheduler.RoutineCount);
    }

    [Fact]
    public void The_bar_follows_the_load_and_is_full_from_nine_tenths()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(4);
        var s = game.Runtime.FindObjectOfType<LevelSelection>()!;
        // Spreads the load over several frames, so that the bar has values between empty and full
        // to sample.
        game.Runtime.Scenes.BackgroundPrepareFrames = 10;
        game.Frames(1);
        s.PlayButton(1);
        var shown = new List<(float Progress, float Fill)>();
        // The limit of 50 samples ends the loop if the scene never changes.
        while (game.Runtime.Scenes.ActiveIndex == 4 && shown.Count < 50)
        {
            game.Frames(1);
            shown.Add((s.async!.Progress >= 1f ? 0.9f : s.async.Progress, s.fillBar!.FillAmount));
        }
        Assert.Equal(5, game.Runtime.Scenes.ActiveIndex);
        // A progress of 0.45 expects a fill of 0.45, while 0.9 expects 1. The small margin keeps
        // float rounding from putting 0.9 on the wrong side.
        Assert.All(shown, x => Assert.Equal(x.Progress >= 0.9f - 1e-6f ? 1f : x.Progress, x.Fill, 4));
        Assert.Equal(1f, shown[^1].Fill);
    }

    [Fact]
    public void The_scene_opens_the_first_level_and_keeps_undefined_levels_unpressable()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(4);
        game.Frames(1);
        var s = game.Runtime.FindObjectOfType<LevelSelection>()!;
        Assert.Equal(10, s.Levels.Count);
        Assert.True(s.Levels[0].Interactable);
        Assert.True(IsLockedLook(s.Levels[1]));
        // A locked level still takes the click, because the click is what brings up the dialog; a
        // coming-soon button does not respond.
        Assert.True(s.Levels[1].Click());
        Assert.True(s.LevelLockedDailouge!.ActiveSelf);
        foreach (int soon in DockyardHaul.Content.Levels.GameplayLevels.ComingSoon()) Assert.False(s.Levels[soon - 1].Click());
        Assert.Equal("0", s.Coins!.Text);
        // Checked before the load starts, so it covers the locked and coming-soon clicks: neither
        // may log an error.
        Assert.Empty(game.Errors);
        Assert.True(s.Levels[0].Click());
        game.Frames(30);
        Assert.Equal(5, game.Runtime.Scenes.ActiveIndex);
    }
}
