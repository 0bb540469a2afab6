namespace DockyardHaul.Game;

/// <summary>
/// The session record of the running process (never stored): chosen level and truck, open objectives, outcome
/// status, and the four reports through which world objects reach the gameplay controller. The controller is
/// looked up by its tag on every call; no reference is kept.
/// </summary>
public sealed class GameMannager
{
    public const string LooseStatus = "Loose";
    public const string GameControllerTag = "GameController";

    public bool Initialized;
    public int CurrentLevel = 1;
    public int CurrentPlayer = 1;
    public int Objectives;
    public string GameStatus = "";
    public int GameSession;

    /// <summary>The single record, or null before first access.</summary>
    public static GameMannager? instance => UserData.CurrentRuntime.Services.Get<GameMannager>();

    public static GameMannager Instance => UserData.CurrentRuntime.Services.GetOrCreate(static () => new GameMannager());

    /// <summary>An objective is done: one fewer open (never below 0), then the outcome check runs.</summary>
    public void TaskComplete()
    {
        if (Objectives > 0) Objectives--;
        FindController("TaskComplete")?.OnLevelCheck(0);
    }

    /// <summary>The level is lost for the given reason (0 time ran out, 1 load lost); only the first report counts.</summary>
    public void GameLoose(int reasonIndex)
    {
        if (GameStatus != LooseStatus)
        {
            GameStatus = LooseStatus;
            FindController("GameLoose")?.OnLevelCheck(reasonIndex);
        }
        else
        {
            UserData.CurrentRuntime.Log.Info("GameLoose Is Called Multiple Times");
        }
    }

    public void PauseTimer()
    {
        var c = FindController("PauseTimer");
        if (c != null) c.TimerPaused = true;
    }

    public void ResumeTimer()
    {
        var c = FindController("ResumeTimer");
        if (c != null) c.TimerPaused = false;
    }

    // A report outside the gameplay scene is a caller's mistake; it is logged instead of crashing the frame.
    private static GamePlayController? FindController(string operation)
    {
        var runtime = UserData.CurrentRuntime;
        var controller = runtime.FindWithTag(GameControllerTag)?.GetComponent<GamePlayController>();
        if (controller == null)
            runtime.Log.Error($"GameMannager.{operation}: no object tagged \"{GameControllerTag}\" with a GamePlayController is active.");
        return controller;
    }
}
