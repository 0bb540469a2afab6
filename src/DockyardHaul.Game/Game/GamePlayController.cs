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

    /// <summary>The main menu's build index, for the pause menu's MAIN MENU.</summary>
    public int MainMenuScene;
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

    /// <summary>Seconds the level clock has run (paused time left out), up to the outcome.</summary>
    public float TimeTaken { get; private set; }

    /// <summary>True when the win just recorded beat the level's stored best time (or was its first).</summary>
    public bool NewBestTime { get; private set; }

    /// <summary>Coins paid by this level's reward bands.</summary>
    public int CoinsPaid { get; private set; }

    /// <summary>Called by the session record after a completion (reason 0) or a loss (its reason index).</summary>
    public void OnLevelCheck(int reasonIndex) => LevelCheck(reasonIndex);

    /// <summary>The running level's definition, or null when <see cref="currentLevel"/> names none.</summary>
    public LevelData? RunningLevel => currentLevel >= 1 && currentLevel <= Levels.Count ? Levels[currentLevel - 1] : null;

    /// <summary>
    /// Back key, every frame: on a win or loss panel it is the panel's back button (to the truck choice, once);
    /// with a confirmation open it cancels that; otherwise it opens the pause menu (repeats while held).
    /// </summary>
    protected override void Update()
    {
        if (Outcome == LevelOutcome.Running && !TimerPaused && RunningLevel != null) TimeTaken += Runtime.Time.DeltaTime;
        // A full-screen view (photo view, town map) takes the back key itself.
        if (Runtime.Ui.Cover.IsAlive() && Runtime.Ui.Cover.IsActiveAndEnabled) return;
        if (!BackKey.IsDown(Runtime)) return;
        var ui = Game_Elements;
        if (ui.Confirmation.IsAlive() && ui.Confirmation.ActiveSelf)
        {
            ui.Confirmation.SetActive(false);
            BackKey.Swallow(Runtime);
            return;
        }
        if (IsShown(ui.LevelWinPannel) || IsShown(ui.LastLevelWinPannel) || IsShown(ui.LevelLoosePannel))
        {
            if (_leaving) return;
            _leaving = true;
            MainMenu();
            return;
        }
        if (GameMannager.Instance.GameStatus == GameMannager.LooseStatus) return;
        GameMannager.Instance.PauseTimer();
        ui.PauseMenu?.SetActive(true);
        PauseSound();
    }

    private bool _leaving;

    private static bool IsShown(SceneObject? panel) => panel.IsAlive() && panel.ActiveInHierarchy;
}

public enum LevelOutcome { Running, Won, Lost }
