
namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// Levels played from their spawn point through every finish point to the win panel, headless, only through the
/// player's inputs: level 1 with each control type and a different truck each time, and the later levels once each.
/// </summary>
public class LevelDriveTests(ITestOutputHelper output)
{
    public const double GameTimeLimit = 240;

    [Theory]
    [InlineData(1, ControlChoice.Buttons, 1)]
    [InlineData(1, ControlChoice.Wheel, 2)]
    [InlineData(1, ControlChoice.Tilt, 3)]
    [InlineData(2, ControlChoice.Wheel, 3)]
    [InlineData(3, ControlChoice.Buttons, 2)]
    [InlineData(9, ControlChoice.Tilt, 1)]
    [InlineData(4, ControlChoice.Buttons, 1)]
    [InlineData(7, ControlChoice.Buttons, 3)]
    public void A_level_is_driven_from_its_spawn_through_every_finish_to_the_win(int level, int controlType, int truck)
        => Drive(level, controlType, truck, GameTimeLimit);

    /// <summary>The long crane hauls, each within its level's clock.</summary>
    [Theory]
    [InlineData(6, ControlChoice.Wheel, 2, 6 * 60)]
    [InlineData(10, ControlChoice.Buttons, 1, 9 * 60)]
    public void A_long_crane_haul_is_driven_to_the_win_within_its_clock(int level, int controlType, int truck, double clock)
        => Drive(level, controlType, truck, clock);

    private void Drive(int level, int controlType, int truck, double limit)
    {
        using var game = new TestGame(install: false, ads: false);
        GameSetup.Install(game.Runtime);
        game.Prefs.SetInt(UserData.UnlockedLevelKey, level);
        Assert.True(DirectStart.Apply(game.Runtime, level, truck));
        // The finish points as planned: coupling hands a park space's place over to a stand-in.
        var planned = game.Runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!
            .Levels[level - 1].Objectives.Select(o => o.FinishPoint!.Name).ToList();

        var result = new LevelDrive(game.Runtime, controlType).Run(limit);

        output.WriteLine($"level {level}, control {controlType}, truck {truck}: {result.Outcome} after {result.GameSeconds:0.0} s game time, "
            + $"finishes at {string.Join(", ", result.Reached.Select(r => $"{r.Finish} {r.At:0.0} s"))}, recoveries {result.Recoveries}");
        output.WriteLine(result.Trace);
        Assert.Equal(LevelOutcome.Won, result.Outcome);
        Assert.True(result.WinPanelShown);
        var controller = game.Runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!;
        Assert.Equal(planned, result.Reached.Select(r => r.Finish));
        Assert.Equal(controlType, UserData.Instance.controlType);
        Assert.True(controller.CoinsPaid > 0);
        Assert.Equal(controller.CoinsPaid, UserData.Instance.coins);
        Assert.Equal(level + 1, UserData.Instance.UnlockedLevelIndex);
        Assert.Equal(0, result.Recoveries);
        Assert.Empty(game.Errors);
    }
}
