using Xunit.Abstractions;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// The two fork-lift levels played headless from the depot to the dock through the player's inputs only: the drive to
/// the yard, the hand-over, every crate onto the trailer, the fork-lift into its bay, the coupling and the delivery.
/// </summary>
public class ForkliftLevelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(5, 1, 3)]
    [InlineData(8, 2, 4)]
    public void A_fork_lift_level_is_won_from_the_depot_to_the_dock(int level, int truck, int crates)
    {
        using var game = new TestGame(install: false, ads: false);
        GameSetup.Install(game.Runtime);
        game.Prefs.SetInt(UserData.UnlockedLevelKey, level);
        Assert.True(DirectStart.Apply(game.Runtime, level, truck));

        var result = new ForkliftLevelDrive(game.Runtime, ControlChoice.Buttons).Run(420);

        output.WriteLine($"level {level}: {result.Outcome} after {result.GameSeconds:0.0} s, crates {result.CratesPlaced}, coupled {result.Coupled}");
        output.WriteLine(result.Trace);
        Assert.Equal(LevelOutcome.Won, result.Outcome);
        Assert.True(result.WinPanelShown);
        Assert.Equal(crates, result.CratesPlaced);
        Assert.Equal(level + 1, UserData.Instance.UnlockedLevelIndex);
        Assert.Empty(game.Errors);
    }
}
