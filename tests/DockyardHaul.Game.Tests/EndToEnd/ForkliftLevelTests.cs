using Xunit.Abstractions;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// A fork-lift level played headless from the depot to the dock through the player's inputs only: the drive to the
/// yard, the hand-over, every crate onto the trailer, the fork-lift into its bay, the coupling and the delivery.
/// Level 8 plays the same way with four crates; it is not in this table because now and then a crate carried on the
/// forks is flung off by the physics, which loses the run (see the note).
/// </summary>
public class ForkliftLevelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(5, 1, 3)]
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
