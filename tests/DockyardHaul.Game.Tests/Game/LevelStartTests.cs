/*
 * Checks what the controller sets up when a level starts: finish points, instructions, truck,
 * steering controls and clock. Tests change the fixture's definitions, preferences or debug fields
 * first and call Begin afterwards, because the start reads them once. Incomplete definitions are
 * expected to leave a log line and still start the level, while a level number outside the list
 * builds nothing. Numbers passed to Begin count from 1, but indexes on the controller and in log
 * messages count from 0.
 */
namespace DockyardHaul.Game.Tests.Game;

/// <summary>What the gameplay scene's first frame builds from the level definitions.</summary>
public class LevelStartTests
{
    [Fact]
    public void Three_objectives_show_the_first_finish_point_and_its_instruction()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, objectives: 3).Begin();
        var objectives = f.Level(1).Objectives;
        Assert.True(objectives[0].FinishPoint!.ActiveSelf);
        Assert.False(objectives[1].FinishPoint!.ActiveSelf);
        // Counts the finish points brought up so far, so it is already 1 before anything has been
        // completed.
        Assert.Equal(1, f.Controller.finishCount);
        Assert.Equal("Go to 0", f.Controller.Game_Elements.InstructionText!.Text);
        Assert.Equal(3, GameMannager.Instance.Objectives);
        Assert.True(f.Level(1).LevelObj!.ActiveSelf);
        // The list is compared as a whole: starting a level hides the banner and asks for no other
        // ad.
        Assert.Equal(new[] { "HideBanner" }, game.Ads!.Calls);
    }

    [Fact]
    public void Each_completion_advances_and_the_last_hides_the_last_finish_point()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, objectives: 3).Begin();
        var objectives = f.Level(1).Objectives;
        f.Complete();
        Assert.False(objectives[0].FinishPoint!.ActiveSelf);
        Assert.True(objectives[1].FinishPoint!.ActiveSelf);
        Assert.Equal("Go to 1", f.Controller.Game_Elements.InstructionText!.Text);
        f.Complete();
        f.Complete();
        Assert.All(objectives, o => Assert.False(o.FinishPoint!.ActiveSelf));
        // The last completion has no further point to show, so the count stays at 3 instead of
        // going to 4.
        Assert.Equal(3, f.Controller.finishCount);
        Assert.Equal(LevelOutcome.Won, f.Controller.Outcome);
    }

    [Fact]
    public void An_objective_without_finish_point_is_skipped_but_its_instruction_shows()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, objectives: 3);
        // Removed before Begin, because the missing point is reported during the level start.
        f.Level(1).Objectives[1].FinishPoint = null;
        f.Begin();
        Assert.True(game.Logged("Error:-----No FinishPoint Assigned"));
        // Moves to the objective without a point: the old point is hidden and "Go to 1" appears
        // with nothing to reach. The next completion goes on to the third point as usual.
        f.Complete();
        Assert.False(f.Level(1).Objectives[0].FinishPoint!.ActiveSelf);
        Assert.Equal("Go to 1", f.Controller.Game_Elements.InstructionText!.Text);
        f.Complete();
        Assert.True(f.Level(1).Objectives[2].FinishPoint!.ActiveSelf);
    }

    [Fact]
    public void Missing_parts_of_a_definition_are_logged_and_the_level_starts()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, levels: 2, objectives: 2);
        f.Level(1).Objectives[0].Instructions = null;
        f.Level(1).LevelReward.Clear();
        f.Level(2).Objectives.Clear();
        f.Begin(level: 1);
        // The name in the message comes from the fixture: Finish1.0 is level 1, objective 0.
        Assert.True(game.Logged("Warning:---Write Instructions For Level element LevelData 'L1' Objective ObjectiveInfo 'Finish1.0'"));
        Assert.True(game.Logged("Error:---No Reward Defined for Level Element 0"));
        Assert.True(f.Level(1).LevelObj!.ActiveSelf);

        // A second game with its own log, so the message for level 2 cannot be confused with those
        // from the first start.
        using var second = new TestGame();
        var g = new LevelFixture(second, levels: 2, objectives: 2);
        g.Level(2).Objectives.Clear();
        g.Begin(level: 2);
        // Element 1 is level 2, since the message counts from 0.
        Assert.True(second.Logged("Error:-----No Objectives Defined For Level Element 1"));
        Assert.True(g.Level(2).LevelObj!.ActiveSelf);
    }

    [Fact]
    public void No_vehicles_is_logged()
    {
        using var game = new TestGame();
        new LevelFixture(game, vehicles: 0).Begin();
        Assert.True(game.Logged("Error:-----No Player Assigned"));
    }

    [Fact]
    public void The_chosen_truck_is_placed_at_the_spawn_point_with_its_controls_and_sounds()
    {
        using var game = new TestGame();
        // Truck 2 of the session becomes index 1 on the controller; the other vehicle is switched
        // off.
        var f = new LevelFixture(game).Begin(player: 2);
        var c = f.Controller;
        Assert.False(f.Vehicles[0].ActiveSelf);
        Assert.True(f.Vehicles[1].ActiveSelf);
        Assert.Same(f.Vehicles[1], c.PlayerMain);
        Assert.Equal(1, c.currentPlayer);
        Assert.Equal(f.Level(1).MainPlayer.SpawnPosition!.Position, f.Vehicles[1].Transform.Position);
        Assert.Equal(1f, c.Player[1].PlayerControls!.Alpha);
        Assert.True(c.Player[1].PlayerControls!.Interactable);
        // The chosen controls are visible and interactable, yet the group itself must not block
        // the pointer.
        Assert.False(c.Player[1].PlayerControls!.BlocksPointer);
        Assert.Equal(0f, c.Player[0].PlayerControls!.Alpha);
        // The truck sound is the source on the vehicle itself; the turbine sound comes from its
        // tagged child.
        Assert.Same(f.Vehicles[1].GetComponent<Keel.Audio.AudioSource>(), c.TruckSound);
        Assert.NotNull(c.TurbineSound);
    }

    [Fact]
    public void Outside_a_menu_session_the_debug_truck_takes_the_debug_levels_spawn_while_the_chosen_level_runs()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, levels: 3);
        f.Controller.Debugplayer = 2;
        f.Controller.Debuglevel = 3;
        // With session 0 the arguments disagree with the debug fields on purpose. Truck 2 must
        // stand at level 3's spawn (30, 0, 5), not at level 1's (10, 0, 5), while level 1 is the
        // one that runs.
        f.Begin(level: 1, player: 1, session: 0);
        Assert.True(f.Vehicles[1].ActiveSelf);
        Assert.Equal(f.Level(3).MainPlayer.SpawnPosition!.Position, f.Vehicles[1].Transform.Position);
        Assert.True(f.Level(1).LevelObj!.ActiveSelf);
        Assert.False(f.Level(3).LevelObj!.ActiveSelf);
    }

    /// <summary>
    /// Types 1, 2 and 3 leave one steering variant visible each. For other values, including 0,
    /// negative numbers and int.MaxValue, all three stay on, so the player is not left without
    /// steering.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, true)]
    [InlineData(7, true, true, true)]
    [InlineData(0, true, true, true)]
    [InlineData(-1, true, true, true)]
    [InlineData(int.MaxValue, true, true, true)]
    public void The_control_type_shows_its_steering_variant(int controlType, bool buttons, bool wheel, bool tilt)
    {
        using var game = new TestGame();
        // Stored before Begin, because the level start picks the variant from this preference.
        game.Prefs.SetInt("ControlType", controlType);
        var f = new LevelFixture(game).Begin();
        Assert.Equal(buttons, f.Controller.Buttons!.ActiveSelf);
        Assert.Equal(wheel, f.Controller.SteerWheelOBJ!.ActiveSelf);
        Assert.Equal(tilt, f.Controller.AcceloOBJ!.ActiveSelf);
    }

    [Fact]
    public void A_bad_vehicle_index_is_logged()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Begin();
        // The index counts from 0 and the fixture has two vehicles, so 5 is out of range; the call
        // logs it and does not throw.
        f.Controller.ActivateDeactivatePlayer(5);
        Assert.True(game.Logged("Error:--- Player At Index 5 Does Not Exist"));
    }

    [Fact]
    public void An_untimed_level_of_zero_time_has_no_clock()
    {
        using var game = new TestGame();
        // Timed is not called, so the level has zero time without being time based. It must not
        // schedule GameTime, whose first tick would lose a timed level with no time left.
        var f = new LevelFixture(game).Begin();
        Assert.Equal(0f, f.Controller.LevelTime);
        Assert.False(f.Controller.Game_Elements.Timer!.ActiveSelf);
        Assert.False(f.Controller.IsInvoking(nameof(GamePlayController.GameTime)));
    }

    [Fact]
    public void The_main_instruction_holds_clock_and_controls_for_ten_seconds()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Timed(1, 2, 0).Begin();
        var c = f.Controller;
        Assert.True(c.MainInstructionObj!.ActiveSelf);
        Assert.Equal("Main 1", c.MainInstructionText!.Text);
        Assert.False(c.TruckControls!.ActiveSelf);
        Assert.True(c.TimerPaused);
        // 9.9 s stays just inside the ten seconds, and the 0.2 s that follow pass the end.
        game.Seconds(9.9);
        Assert.True(c.MainInstructionObj.ActiveSelf);
        game.Seconds(0.2);
        Assert.False(c.MainInstructionObj.ActiveSelf);
        Assert.True(c.TruckControls.ActiveSelf);
        Assert.False(c.TimerPaused);
    }

    [Fact]
    public void Pausing_during_the_main_instruction_keeps_the_clock_paused_after_it()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Timed(1, 2, 0).Begin();
        game.Frames(30);
        game.Runtime.Input.SetKey(Keel.Input.Key.Escape, true);
        game.Frames(1);
        game.Runtime.Input.SetKey(Keel.Input.Key.Escape, false);
        Assert.True(f.Controller.Game_Elements.PauseMenu!.ActiveSelf);
        // Runs a full instruction length on top of the frames already spent, so the instruction
        // has certainly ended while the pause menu is open.
        f.PastInstruction();
        Assert.True(f.Controller.TimerPaused);
        // 2 minutes are 120 seconds: not one has been counted, neither during the instruction nor
        // after it.
        Assert.Equal(120f, f.Controller.LevelTime);
    }

    [Fact]
    public void A_level_number_outside_the_list_is_refused_with_an_error()
    {
        using var game = new TestGame();
        // Both vehicles begin active and a normal start would switch off the one not chosen, so
        // finding both still active shows that the start was refused before the truck was set up.
        var f = new LevelFixture(game, levels: 2).Begin(level: 3);
        Assert.Contains(game.Errors, e => e.Contains("Level 3 is not defined"));
        Assert.All(f.Vehicles, v => Assert.True(v.ActiveSelf)); // nothing was built
    }
}
