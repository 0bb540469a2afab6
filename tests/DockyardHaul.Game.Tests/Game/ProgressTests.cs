/*
 * Checks how stored progress is loaded and how the session record reacts to loss, completion and
 * pause reports. Each test builds its own TestGame, in some cases over preferences filled
 * beforehand, and then works through the static UserData.Instance and GameMannager.Instance once
 * that runtime exists. Results are read back from the preferences, the level fixture's controller,
 * or the log lines and ad calls that TestGame records.
 */
using Keel.Storage;

namespace DockyardHaul.Game.Tests.Game;

/// <summary>The stored progress and the session record.</summary>
public class ProgressTests
{
    [Fact]
    public void First_run_writes_the_six_default_keys()
    {
        using var game = new TestGame();
        ProgressInitialization.RunOnce();
        // The whole snapshot is compared, so an extra key fails the test just as a wrong value
        // does.
        Assert.Equal(new Dictionary<string, int>
        {
            ["Coins"] = 0, ["ControlType"] = 1, ["Player1Lock"] = 1, ["Player2Lock"] = 0, ["Player3Lock"] = 0, ["UnlockedLevelIndex"] = 1,
        }, game.Prefs.Snapshot());
        Assert.True(GameMannager.Instance.Initialized);
    }

    [Fact]
    public void Assigning_the_instance_keeps_the_existing_values_until_loaded()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Coins", 40);
        using var game = new TestGame(prefs);
        // 777 differs from both the stored 40 and the assigned 1, so the asserts below show which
        // source won.
        UserData.Instance.coins = 777;
        var before = UserData.Instance;
        UserData.Instance = new UserData { coins = 1 };
        Assert.Same(before, UserData.Instance);
        Assert.Equal(777, UserData.Instance.coins);
        UserData.Instance.LoadProgress();
        Assert.Equal(40, UserData.Instance.coins);
    }

    [Fact]
    public void Stored_values_are_taken_as_they_are()
    {
        var prefs = new MemoryPreferences();
        // Both values come back unclamped from Load.
        prefs.SetInt("UnlockedLevelIndex", 99);
        prefs.SetInt("ControlType", 7);
        using var game = new TestGame(prefs);
        var data = ProgressInitialization.Load();
        Assert.Equal(99, data.UnlockedLevelIndex);
        Assert.Equal(7, data.controlType);
    }

    [Fact]
    public void A_second_loss_report_only_logs_and_the_outcome_runs_once()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game).Begin().PastInstruction();
        GameMannager.Instance.GameLoose(1);
        // The second report carries another reason, so LossReason staying 1 shows that the first
        // one wins.
        GameMannager.Instance.GameLoose(0);
        Assert.Equal(1, game.Count("GameLoose Is Called Multiple Times"));
        Assert.Equal(1, f.Controller.LossReason);
        Assert.Equal("Load lost", f.Controller.Game_Elements.GameOverText!.Text);
        // Gives the delayed outcome time to run; a repeated outcome would record a second
        // ShowUnityAd.
        game.Seconds(5);
        Assert.Single(game.Ads!.Calls, c => c == "ShowUnityAd");
        Assert.True(f.Controller.Game_Elements.LevelLoosePannel!.ActiveSelf);
    }

    [Fact]
    public void Completion_with_no_open_objective_stays_at_zero_and_still_checks()
    {
        using var game = new TestGame();
        var f = new LevelFixture(game, objectives: 0).Begin();
        Assert.Equal(0, GameMannager.Instance.Objectives);
        f.Complete();
        Assert.Equal(0, GameMannager.Instance.Objectives);
        Assert.True(game.Logged("No Objective defined"));
    }

    [Fact]
    public void Reports_without_a_gameplay_controller_log_an_error_and_do_not_throw()
    {
        using var game = new TestGame();
        // No LevelFixture is built here, so no controller exists; the count still drops from 2 to
        // 1, and the two calls log two errors in all.
        GameMannager.Instance.Objectives = 2;
        GameMannager.Instance.TaskComplete();
        GameMannager.Instance.PauseTimer();
        Assert.Equal(1, GameMannager.Instance.Objectives);
        Assert.Equal(2, game.Errors.Count());
    }
}
