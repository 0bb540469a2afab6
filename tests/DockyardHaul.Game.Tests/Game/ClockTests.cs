/*
 * Checks how a timed level counts down, shows its time, pauses and is lost at zero. Each scene
 * test builds a LevelFixture, sets the time with Timed before Begin starts the level, and usually
 * calls PastInstruction, because the clock is held while the main instruction shows. After that
 * game.Seconds moves the clock, which drops by one whole unit per second. The tests read
 * LevelTime, the timer text and Outcome from the controller.
 */
namespace DockyardHaul.Game.Tests.Game;

/// <summary>The level clock of a timed level.</summary>
public class ClockTests
{
    /// <summary>
    /// Minutes and seconds come from division and remainder: 125 / 60 = 2 and 125 % 60 = 5 give
    /// 02:05. Two digits are a minimum, so 6000 seconds show as 100:00.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(6000, "100:00")]
    [InlineData(59, "00:59")]
    [InlineData(0, "00:00")]
    public void The_clock_shows_minutes_and_seconds_with_two_digits(int seconds, string shown) =>
        Assert.Equal(shown, GamePlayController.FormatClock(seconds / 60, seconds % 60));

    [Fact]
    public void Sixty_one_seconds_show_01_00_after_the_instruction_and_the_00_00_tick_loses()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Timed(1, 1, 1).Begin();
        var c = f.Controller;
        Assert.Equal("", c.Game_Elements.Timer_txt!.Text);
        Assert.True(c.Game_Elements.Timer!.ActiveSelf);
        f.PastInstruction();
        // PastInstruction stops 0.05 s after the instruction ends, so 0.99 s more covers one
        // counted second: 61 becomes 60. The later waits of 1, 58 and 1 seconds lead to 59, 1 and
        // 0.
        game.Seconds(0.99);
        Assert.Equal("01:00", c.Game_Elements.Timer_txt.Text);
        game.Seconds(1);
        Assert.Equal("00:59", c.Game_Elements.Timer_txt.Text);
        game.Seconds(58);
        Assert.Equal("00:01", c.Game_Elements.Timer_txt.Text);
        Assert.Equal(LevelOutcome.Running, c.Outcome);
        game.Seconds(1);
        Assert.Equal("00:00", c.Game_Elements.Timer_txt.Text);
        Assert.Equal(LevelOutcome.Lost, c.Outcome);
        Assert.Equal(0, c.LossReason);
        Assert.Equal("Time ran out", c.Game_Elements.GameOverText!.Text);
        // More time after the loss must not push the clock below zero.
        game.Seconds(3);
        Assert.Equal(0f, c.LevelTime);
    }

    [Fact]
    public void A_timed_level_of_zero_time_is_lost_on_the_first_tick_while_the_instruction_shows()
    {
        using var game = new TestGame();
        // Begin runs a single frame, so the loss comes from the very first tick; the instruction's
        // hold on the clock does not delay it.
        var f = new LevelFixture(game).Timed(1, 0, 0).Begin();
        Assert.Equal(LevelOutcome.Lost, f.Controller.Outcome);
        Assert.True(f.Controller.MainInstructionObj!.ActiveSelf);
        Assert.Equal(GameMannager.LooseStatus, GameMannager.Instance.GameStatus);
    }

    [Fact]
    public void The_clock_stands_still_while_paused_and_after_the_last_objective()
    {
        using var game = new TestGame();
        // With a single objective, one Complete call further down wins the level.
        var f = new LevelFixture(game, objectives: 1).Timed(1, 3, 0).Begin().PastInstruction();
        var c = f.Controller;
        game.Seconds(5);
        float left = c.LevelTime;
        c.PauseGame();
        game.Seconds(5);
        // Exact comparison of floats works because the clock moves in whole seconds.
        Assert.Equal(left, c.LevelTime);
        // Pausing through PauseGame asks for this ad, whereas pausing with the back key must not.
        Assert.Contains("ShowChartBoost", game.Ads!.Calls);
        c.ResumeGame();
        game.Seconds(2);
        Assert.Equal(left - 2, c.LevelTime);
        f.Complete();
        float atWin = c.LevelTime;
        game.Seconds(3);
        Assert.Equal(atWin, c.LevelTime);
    }

    [Fact]
    public void The_back_key_pauses_until_the_level_is_lost()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Timed(1, 3, 0).Begin().PastInstruction();
        var c = f.Controller;
        var input = game.Runtime.Input;
        input.SetKey(Keel.Input.Key.Escape, true);
        game.Frames(3);
        input.SetKey(Keel.Input.Key.Escape, false);
        game.Frames(1);
        Assert.True(c.Game_Elements.PauseMenu!.ActiveSelf);
        Assert.True(c.TimerPaused);
        Assert.True(c.TruckSound!.Mute);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.DoesNotContain("ShowChartBoost", game.Ads!.Calls);

        // Closed by hand, so that a menu open at the end could only come from the second key
        // press.
        c.Game_Elements.PauseMenu.SetActive(false);
        c.ResumeGame();
        // Ends the level as lost with reason 1; a new press of the back key must then leave the
        // pause menu closed.
        GameMannager.Instance.GameLoose(1);
        input.SetKey(Keel.Input.Key.Escape, true);
        game.Frames(1);
        Assert.False(c.Game_Elements.PauseMenu.ActiveSelf);
    }
}
