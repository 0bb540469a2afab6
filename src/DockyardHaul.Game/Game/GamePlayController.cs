using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.UI;

namespace DockyardHaul.Game;

/// <summary>
/// The gameplay scene's controller (tag "GameController"): builds the chosen level at scene start, runs its clock,
/// advances its objectives as completions are reported, decides the outcome, pays the rewards and offers the
/// pause and panel operations. The level start, the clock, the outcome and the panel operations are in the
/// other partial files.
/// </summary>
public sealed partial class GamePlayController : Behaviour
{
    // Scene data (set by the scene builder).
    public int PreviousScene;
    public int NextScene;
    public Game_UIElements Game_Elements = new();
    public List<Players_Obj_Controls> Player = new();
    public List<LevelData> Levels = new();
    public bool reasonBased;
    public List<GameOver> States = new();
    public float GameWinDelay;
    public float GameLooseDelay;
    public SceneObject? CraineCamera;
    public SceneObject? MainCamera;

    // Run state.
    public SceneObject? PlayerMain;
    public int currentLevel;
    public int currentPlayer;
    public int finishCount;
    public int Minutes;
    public int Seconds;
    public string time = "";
    public bool IstimeEnabled;

    /// <summary>While true the level clock stands still.</summary>
    public bool TimerPaused;

    /// <summary>Time left in seconds; set for untimed levels too, since the reward bands read it.</summary>
    public float LevelTime;

    public SceneObject? MainInstructionObj;
    public Label? MainInstructionText;
    public SceneObject? TrafficObj;
    public int Debugplayer = 1;
    public int Debuglevel = 1;
    public AudioSource? TruckSound;
    public AudioSource? TurbineSound;
    public SceneObject? clickSound;
    public SceneObject? smallMiniMapObj;
    public MiniMap? SmallMiniMap;
    public SceneObject? TruckControls;
    public SceneObject? DeattachButton;
    public SceneObject? Buttons;
    public SceneObject? SteerWheelOBJ;
    public SceneObject? AcceloOBJ;

    /// <summary>The on-screen wheel; the driver input reads its value.</summary>
    public SteeringWheel? steerWheel;
    public int reward;
    public float TimePerct;
    public SceneObject? PointingArrow;

    /// <summary>The crane of the running level; none in levels without one.</summary>
    public CraineController? CraineRef;

    /// <summary>How the running level ended; decided once, later reports are ignored.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>The reason index of the loss, null while the level is not lost.</summary>
    public int? LossReason { get; private set; }

    /// <summary>Coins paid by this level's reward bands.</summary>
    public int CoinsPaid { get; private set; }

    /// <summary>Called by the session record after a completion (reason 0) or a loss (its reason index).</summary>
    public void OnLevelCheck(int reasonIndex) => LevelCheck(reasonIndex);

    /// <summary>The running level's definition, or null when <see cref="currentLevel"/> names none.</summary>
    public LevelData? RunningLevel => currentLevel >= 1 && currentLevel <= Levels.Count ? Levels[currentLevel - 1] : null;

    /// <summary>Back key, every frame: opens the pause menu unless the level is lost (repeats while held).</summary>
    protected override void Update()
    {
        if (!BackKey.IsDown(Runtime)) return;
        if (GameMannager.Instance.GameStatus == GameMannager.LooseStatus) return;
        GameMannager.Instance.PauseTimer();
        Game_Elements.PauseMenu?.SetActive(true);
        PauseSound();
    }
}

public enum LevelOutcome { Running, Won, Lost }
