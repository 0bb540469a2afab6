/*
 * Starts levels in the complete gameplay scene and checks the controller, the panels, the saved
 * progress and the log. Start returns while the intro is still running, so a test that needs the
 * clock waits it out. Finish points and gates get their contacts by hand, mostly from the truck's
 * PlayerTrigger child; a reached finish moves finishCount up and GameMannager.Objectives down, and
 * at zero the level is won. A scene change replaces the controller, so it is looked up again
 * afterwards.
 */
using DockyardHaul.Cargo;
using DockyardHaul.Content.Levels;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>The real gameplay scene: direct start, the town's levels played through their finish volumes, the report.</summary>
public class GameplaySceneTests
{
    /// <summary>
    /// Level and vehicle count from 1 here, while the controller's Levels and Player lists are
    /// indexed from 0.
    /// </summary>
    private static GamePlayController Start(TestGame game, int level, int vehicle = 1) =>
        LevelStart.Run(game, level, vehicle, pastInstruction: false).C;

    /// <summary>
    /// TestGame's own install is turned off and done here, so the start goes through GameSetup and
    /// then DirectStart. Level 1 is untimed and levels 2 and 9 are timed, which covers both states
    /// of the clock.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 3, true)]
    [InlineData(9, 2, true)]
    public void A_direct_start_runs_900_frames_without_errors_and_the_clock_runs_after_the_instruction(int level, int vehicle, bool timed)
    {
        using var game = new TestGame(install: false, ads: false);
        GameSetup.Install(game.Runtime);
        Assert.True(DirectStart.Apply(game.Runtime, level, vehicle));
        game.Runtime.RunFrames(900);
        Assert.Equal(5, game.Runtime.Scenes.ActiveIndex);
        Assert.Empty(game.Errors);
        var report = GameplayReport.Read(game.Runtime)!;
        Assert.Equal(level, report["level"]);
        Assert.Equal("running", report["outcome"]);
        Assert.Equal(false, report["TimerPaused"]);
        Assert.Null(report["reason"]);
        // finishCount is the number of the current objective and starts at 1, so 1 means that none
        // was reached.
        Assert.Equal(1, report["finishCount"]);
        Assert.Equal(0, report["coinsPaid"]);
        var c = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
        // 900 frames are 15 s: the clock of a timed level has run for the 5 s after the instruction; an untimed
        // level's clock stays at its start, hidden.
        Assert.Equal(timed, c.IstimeEnabled);
        Assert.Equal(timed, c.Game_Elements.Timer!.ActiveSelf);
        // The limit in seconds: 240 for level 2, so after 4 to 5 s of running LevelTime lies
        // between 235 and 236. The untimed clock is compared exactly, as nothing may have been
        // taken off it.
        float limit = c.Levels[level - 1].Minutes * 60 + c.Levels[level - 1].Seconds;
        if (timed) Assert.InRange(c.LevelTime, limit - 5, limit - 4);
        else Assert.Equal(limit, c.LevelTime);
    }

    /// <summary>Regression (play-test 2): the clock read "--:--" through the intro of a timed level.</summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(2, "04:00")]
    [InlineData(9, "05:00")]
    public void The_clock_shows_the_time_limit_while_the_intro_holds_it(int level, string limit)
    {
        using var game = new TestGame();
        var c = Start(game, level);
        game.Seconds(5);
        Assert.True(c.TimerPaused);
        Assert.Equal(limit, c.Game_Elements.Timer_txt!.Text);
    }

    /// <summary>
    /// The truck's root and its PlayerTrigger child both touch the car, yet the count has to be 1:
    /// one collision must not sound twice.
    /// </summary>
    [Fact]
    public void A_truck_running_into_traffic_knocks()
    {
        using var game = new TestGame();
        var c = Start(game, 2);
        var knock = c.TrafficObj!.GetComponentInChildren<HitSoundPlay>()!;
        game.Enter(knock.Object, c.PlayerMain!);
        game.Enter(knock.Object, c.PlayerMain!.Transform.FindDeep("PlayerTrigger")!.Object);
        Assert.Equal(1, knock.hitSound!.PlayCount);
    }

    /// <summary>
    /// Tries numbers below and above each range. The controller keeps four Player records, but the
    /// fourth cannot be chosen, hence trucks 1 to 3. A scene index of -1 shows that the refusal
    /// came before anything was loaded.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Level 0 does not exist; choose a level from 1 to")]
    [InlineData(99, 1, "Level 99 does not exist; choose a level from 1 to")]
    [InlineData(1, 4, "Truck 4 does not exist; choose a truck from 1 to 3.")]
    [InlineData(1, 0, "Truck 0 does not exist; choose a truck from 1 to 3.")]
    public void A_direct_start_refuses_numbers_outside_the_lists(int level, int vehicle, string error)
    {
        using var game = new TestGame();
        Assert.False(DirectStart.Apply(game.Runtime, level, vehicle));
        Assert.Contains(game.Errors, e => e.StartsWith(error));
        Assert.Equal(-1, game.Runtime.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Compares a level's data with the scene set up from it: timer and traffic follow the level's
    /// flags, and the other levels' objects are off. Truck 2 is asked for, so a start that ignored
    /// the choice and kept the first would fail.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void Each_level_is_fully_defined_and_starts_with_the_chosen_truck(int level)
    {
        using var game = new TestGame();
        var c = Start(game, level, vehicle: 2);
        var l = c.Levels[level - 1];
        Assert.True(l.LevelObj!.ActiveSelf);
        Assert.NotEmpty(l.Objectives);
        Assert.All(l.Objectives, o => Assert.False(string.IsNullOrEmpty(o.Instructions)));
        // Finish and delivery volumes are tagged "Finish"; a trailer's park space is found by its parking check.
        Assert.All(l.Objectives, o => Assert.True(o.FinishPoint!.CompareTag("Finish") || o.FinishPoint.GetComponent<DockyardHaul.Cargo.checker>() != null, o.FinishPoint.Name));
        Assert.NotEmpty(l.LevelReward);
        Assert.Same(c.Player[1].PlayerOBJ, c.PlayerMain);
        Assert.True(c.PlayerMain!.ActiveSelf);
        Assert.Equal(l.IstimeBased, c.Game_Elements.Timer!.ActiveSelf);
        Assert.Equal(l.Traffic, c.TrafficObj!.ActiveSelf);
        Assert.All(c.Levels.Where(x => x != l), x => Assert.False(x.LevelObj!.ActiveSelf));
        Assert.Equal(4, c.Player.Count);
        Assert.Empty(game.Errors);
        Assert.DoesNotContain(game.Lines, x => x.Level == Keel.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void Driving_through_every_finish_of_level_one_wins_pays_and_unlocks_level_two()
    {
        using var game = new TestGame();
        var c = Start(game, 1);
        var truck = c.PlayerMain!.Transform.FindDeep("PlayerTrigger")!.Object;
        game.Seconds(10.1);
        var chime = game.Runtime.Find("InstructionBox")!.GetComponent<Keel.Audio.AudioSource>()!;
        int reached = 0;
        // The finishes are entered in list order, and each has to be active when its turn comes.
        // Its icon has to be gone right after the contact, before a frame runs.
        foreach (var objective in c.Levels[0].Objectives)
        {
            Assert.True(objective.FinishPoint!.ActiveInHierarchy);
            Assert.NotNull(objective.FinishPoint.GetComponent<DockyardHaul.Camera.MiniMapIcon>());
            game.Enter(objective.FinishPoint, truck);
            Assert.Null(objective.FinishPoint.GetComponent<DockyardHaul.Camera.MiniMapIcon>());
            game.Frames(1);
            // Each marker reached is heard.
            Assert.Equal(++reached, chime.PlayCount);
        }
        Assert.Equal(LevelOutcome.Won, c.Outcome);
        Assert.Equal(2, UserData.Instance.UnlockedLevelIndex);
        Assert.Equal(200, UserData.Instance.coins);
        // Outcome, unlock and coins are there within a frame of the last contact, but the panel
        // comes after GameWinDelay; the extra 0.1 s steps past that moment.
        game.Seconds(c.GameWinDelay + 0.1);
        var panel = c.Game_Elements.LevelWinPannel!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("+200 coins", panel.Transform.FindDeep("CoinsEarned")!.Object.GetComponent<Label>()!.Text);
        Assert.NotNull(panel.Transform.FindDeep("NextButton"));
        // The pause button goes with the win, so the pause menu is not stacked on the panel.
        Assert.Null(game.Runtime.Find("PauseButton"));
        Assert.Empty(game.Errors);

        // The next level is a new scene with its own controller, in place two frames after the
        // click. The time scale has to be 1, or that level would run at the wrong speed.
        Assert.True(panel.Transform.FindDeep("NextButton")!.Object.GetComponent<Button>()!.Click());
        game.Frames(2);
        var next = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
        Assert.Equal(2, next.currentLevel);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Contacts with other tags leave both counts at their start: finishCount at 1 and four
    /// objectives still open.
    /// </summary>
    [Fact]
    public void Only_the_player_completes_a_finish_point()
    {
        using var game = new TestGame();
        var c = Start(game, 1);
        var finish = c.Levels[0].Objectives[0].FinishPoint!;
        game.Enter(finish, game.Body("Vehicle"));
        game.Enter(finish, game.Body("Untagged"));
        Assert.Equal(1, c.finishCount);
        Assert.Equal(4, GameMannager.Instance.Objectives);
    }

    /// <summary>
    /// The levels come from GameplayLevels, so the test follows that list as it changes; when it is
    /// empty the loop does not run. A fresh TestGame per level keeps one level's errors from
    /// counting for another.
    /// </summary>
    [Fact]
    public void A_direct_start_refuses_a_level_that_is_coming_soon()
    {
        foreach (int level in GameplayLevels.ComingSoon())
        {
            using var game = new TestGame();
            Assert.False(DirectStart.Apply(game.Runtime, level, 1));
            Assert.Contains($"Level {level} ({GameplayLevels.NameOf(level)}) is coming soon and cannot be started yet.", game.Errors);
            Assert.Equal(-1, game.Runtime.Scenes.ActiveIndex);
        }
    }

    /// <summary>
    /// The plan's tenth level is the last: only its win shows the last-level panel. While it is not built, the last
    /// built level wins to the ordinary panel, and its next button goes back to the menus instead of starting a level
    /// that is coming soon.
    /// </summary>
    [Fact]
    public void Only_the_tenth_level_is_the_last_and_next_never_starts_a_coming_soon_level()
    {
        Assert.Equal(10, GameplayLevels.Count);
        // The highest level that is ready decides the branch below. With 9 built, NextLevel logs
        // that level 10 is coming soon, CurrentLevel stays 9 and PreviousScene is loaded.
        int built = Enumerable.Range(1, GameplayLevels.Count).Last(GameplayLevels.IsReady);
        using var game = new TestGame();
        game.Prefs.SetInt("UnlockedLevelIndex", built);
        var c = Start(game, built);
        while (GameMannager.Instance.Objectives > 0) GameMannager.Instance.TaskComplete();
        game.Seconds(c.GameWinDelay + 0.1);
        if (built < GameplayLevels.Count)
        {
            Assert.True(c.Game_Elements.LevelWinPannel!.ActiveSelf);
            Assert.False(c.Game_Elements.LastLevelWinPannel!.ActiveSelf);
            c.NextLevel();
            Assert.True(game.Logged($"Level {built + 1} is coming soon; back to the menu."));
            Assert.Equal(built, GameMannager.Instance.CurrentLevel);
            game.Frames(2);
            Assert.Equal(c.PreviousScene, game.Runtime.Scenes.ActiveIndex);
            Assert.Empty(game.Errors);
            return;
        }
        var last = c.Game_Elements.LastLevelWinPannel!;
        Assert.True(last.ActiveSelf);
        Assert.False(c.Game_Elements.LevelWinPannel!.ActiveSelf);
        Assert.Null(last.Transform.FindDeep("NextButton"));
        // The panel has no next button, so the method is called directly: it has to refuse level
        // 11 with an error and leave CurrentLevel at 10.
        c.NextLevel();
        Assert.Contains(game.Errors, e => e.StartsWith($"NextLevel refused: level {GameplayLevels.Count + 1} is not defined"));
        Assert.Equal(GameplayLevels.Count, GameMannager.Instance.CurrentLevel);
    }

    /// <summary>
    /// The clock still reads its full 240 s because the intro holds it. A then B switches the
    /// traffic off and B then A brings it back, as on a drive through and its return.
    /// </summary>
    [Fact]
    public void Rush_hour_runs_four_minutes_and_its_gates_switch_the_traffic()
    {
        using var game = new TestGame();
        var c = Start(game, 2);
        Assert.Equal(240f, c.LevelTime);
        var truck = c.PlayerMain!.Transform.FindDeep("PlayerTrigger")!.Object;
        var a = game.Runtime.FindObjectOfType<TrafficSwitcher>()!;
        var b = game.Runtime.FindObjectOfType<TrafficTrigger>()!;
        Assert.True(c.TrafficObj!.ActiveSelf);
        game.Enter(a.Object, truck);
        game.Enter(b.Object, truck);
        Assert.False(c.TrafficObj.ActiveSelf);
        game.Enter(b.Object, truck);
        game.Enter(a.Object, truck);
        Assert.True(c.TrafficObj.ActiveSelf);
    }

    /// <summary>
    /// RestartLevel shows the loading screen at once, and two frames later a different controller
    /// runs the same level. The menu is asked of that new controller, since the old one belongs to
    /// the scene that was left. Current counts from 0, so truck 1 is index 0 there.
    /// </summary>
    [Fact]
    public void Restart_and_menu_leave_through_the_loading_screen()
    {
        using var game = new TestGame();
        var c = Start(game, 1);
        c.RestartLevel();
        Assert.True(c.Game_Elements.LoadingScreen!.ActiveSelf);
        game.Frames(2);
        var again = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
        Assert.NotSame(c, again);
        Assert.Equal(1, again.currentLevel);
        again.MainMenu();
        game.Frames(1);
        Assert.Equal(3, game.Runtime.Scenes.ActiveIndex);
        Assert.Equal(1, game.Runtime.FindObjectOfType<DockyardHaul.Frontend.PlayerSelection>()!.Current + 1);
    }
}
