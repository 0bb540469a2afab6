namespace DockyardHaul.Game;

/// <summary>
/// The gameplay scene's controller (tag "GameController"): level start, clock, objectives and outcome.
/// This file holds the parts the session record talks to; the level flow lives in the other partial files.
/// </summary>
public sealed partial class GamePlayController : Behaviour
{
    /// <summary>While true the level clock stands still.</summary>
    public bool TimerPaused;

    /// <summary>Called by the session record after a completion (reason 0) or a loss (its reason index).</summary>
    public void OnLevelCheck(int reasonIndex) => LevelCheck(reasonIndex);

    partial void LevelCheck(int reasonIndex);
}
