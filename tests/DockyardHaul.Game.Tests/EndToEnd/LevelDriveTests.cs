using Xunit.Abstractions;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// Level 1 played from its spawn point through every finish point to the win panel, headless, with each control
/// type and a different truck each time, only through the player's inputs.
/// </summary>
public class LevelDriveTests(ITestOutputHelper output)
{
    public const double GameTimeLimit = 240;

    [Theory]
    [InlineData(ControlChoice.Buttons, 1)]
    [InlineData(ControlChoice.Wheel, 2)]
    [InlineData(ControlChoice.Tilt, 3)]
    public void Level_one_is_driven_to_the_win_with_each_control_type(int controlType, int truck)
    {
        using var game = new TestGame(install: false, ads: false);
        GameSetup.Install(game.Runtime);
        Assert.True(DirectStart.Apply(game.Runtime, 1, truck));

        var result = new LevelDrive(game.Runtime, controlType).Run(GameTimeLimit);

        output.WriteLine($"control {controlType}, truck {truck}: {result.Outcome} after {result.GameSeconds:0.0} s game time, "
            + $"finishes at {string.Join(", ", result.Reached.Select(r => $"{r.Finish} {r.At:0.0} s"))}, recoveries {result.Recoveries}");
        output.WriteLine(result.Trace);
        Assert.Equal(LevelOutcome.Won, result.Outcome);
        Assert.True(result.WinPanelShown);
        var controller = game.Runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!;
        Assert.Equal(controller.Levels[0].Objectives.Select(o => o.FinishPoint!.Name), result.Reached.Select(r => r.Finish));
        Assert.Equal(controlType, UserData.Instance.controlType);
        Assert.True(controller.CoinsPaid > 0);
        Assert.Equal(controller.CoinsPaid, UserData.Instance.coins);
        Assert.Equal(2, UserData.Instance.UnlockedLevelIndex);
        Assert.Equal(0, result.Recoveries);
        Assert.Empty(game.Errors);
    }
}
