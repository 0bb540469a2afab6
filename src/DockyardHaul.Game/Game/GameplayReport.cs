/*
 * Hooks a reader into the runtime's report that finds the gameplay controller by its tag and
 * copies its state into named values.
 */
namespace DockyardHaul.Game;

/// <summary>The "gameplay" section of the run report: the running level's state, read at the end of the run.</summary>
public static class GameplayReport
{
    /// <summary>
    /// The lambda defers the lookup until the report asks, so this can run before a gameplay scene
    /// exists.
    /// </summary>
    public static void Install(Runtime runtime) => runtime.Report.Add("gameplay", () => Read(runtime));

    public static Dictionary<string, object?>? Read(Runtime runtime)
    {
        var controller = runtime.FindWithTag(GameMannager.GameControllerTag)?.GetComponent<GamePlayController>();
        // Without a controller there is no level state, so the result is null, not a set of zeros.
        if (controller == null) return null;
        // Level and finishCount count from 1: finishCount 1 means Objectives[0]. A reason of 0 is
        // a real loss; null means not lost.
        return new Dictionary<string, object?>
        {
            ["level"] = controller.currentLevel,
            ["finishCount"] = controller.finishCount,
            ["LevelTime"] = controller.LevelTime,
            ["TimerPaused"] = controller.TimerPaused,
            ["outcome"] = controller.Outcome switch
            {
                LevelOutcome.Won => "won",
                LevelOutcome.Lost => "lost",
                _ => "running",
            },
            ["reason"] = controller.LossReason,
            ["coinsPaid"] = controller.CoinsPaid,
        };
    }
}
