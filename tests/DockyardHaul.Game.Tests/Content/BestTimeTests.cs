/*
 * Wins level 1 by marking its objectives done and reads the results back from labels and
 * preferences. The preferences link one game to the next: a win compares its time with the stored
 * best, and the level selection takes its marks from the same store. Times are kept as whole
 * seconds, per level, under KeyPrefix plus the level number.
 */
using DockyardHaul.Content;
using DockyardHaul.Frontend;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>The time a level took, the best time kept per level, and the marks on won levels.</summary>
public class BestTimeTests
{
    /// <summary>
    /// Starts level 1, lets the clock run for the given seconds and completes the objectives in one
    /// go. The 3 s wait brings up the win panel and does not count: a 20 s drive still reads 00:21.
    /// Returns the panel's time line.
    /// </summary>
    private static string WinLevelOne(TestGame game, double drive)
    {
        var (c, _) = LevelStart.Run(game, 1, 1);
        game.Seconds(drive);
        for (int i = 0; i < c.RunningLevel!.Objectives.Count; i++) GameMannager.Instance.TaskComplete();
        game.Seconds(3);
        Assert.Equal(LevelOutcome.Won, c.Outcome);
        Assert.Equal("Every stop reached. Well driven!", game.Runtime.Find("LevelWinPannel")!.Transform.FindDeep("Text")!.Object.GetComponent<Label>()!.Text);
        return game.Runtime.Find("LevelWinPannel")!.Transform.FindDeep("TimeTaken")!.Object.GetComponent<Label>()!.Text!;
    }

    [Fact]
    public void A_win_shows_the_time_taken_and_keeps_the_best_one_across_runs()
    {
        // Three games share this store, each disposed before the next starts, so the best time
        // reaches a later run through it.
        var prefs = new Keel.Storage.MemoryPreferences();
        using (var first = new TestGame(prefs))
        {
            // The clock runs from the end of the intro; the intro's 10.5 s are not counted.
            Assert.Equal("Time 00:21 · New best!", WinLevelOne(first, 20));
            Assert.Equal(21, BestTimes.Of(first.Runtime, 1));
        }
        using (var slower = new TestGame(prefs))
        {
            Assert.Equal("Time 00:41 · Best 00:21", WinLevelOne(slower, 40));
            Assert.Equal(21, BestTimes.Of(slower.Runtime, 1));
        }
        using (var faster = new TestGame(prefs))
        {
            Assert.Equal("Time 00:11 · New best!", WinLevelOne(faster, 10));
            Assert.Equal(11, prefs.GetInt(BestTimes.KeyPrefix + 1));
        }
    }

    [Fact]
    public void The_level_selection_marks_won_levels_with_their_best_time()
    {
        using var game = new TestGame();
        game.Prefs.SetInt(UserData.UnlockedLevelKey, 3);
        // These 75 s have to read 01:15. Level 2 gets no time, so its label stays hidden although
        // its mark shows.
        game.Prefs.SetInt(BestTimes.KeyPrefix + 1, 75);
        game.Runtime.Scenes.LoadNow(SceneCatalog.LevelSelection);
        game.Frames(3);
        var grid = game.Runtime.Find("LevelPannel")!.Transform;
        bool Ticked(int level) => grid.FindDeep("Level" + level)!.FindDeep("WonMark")!.Object.ActiveInHierarchy;
        Assert.True(Ticked(1));
        Assert.True(Ticked(2)); // won before times were kept: the unlock says so
        Assert.False(Ticked(9)); // not won yet (and locked)
        Assert.Equal("Best 01:15", grid.FindDeep("Level1")!.FindDeep("BestTime")!.Object.GetComponent<Label>()!.Text);
        Assert.False(grid.FindDeep("Level2")!.FindDeep("BestTime")!.Object.ActiveInHierarchy);
    }
}
