/*
 * Builds the chosen level when the gameplay scene starts, then hands it over to the clock and the
 * outcome check. Start copies the session's choice, resets interface, vehicles and finish points,
 * places one vehicle, loads the objective count and the time, and shows the first finish point
 * before the clock is scheduled. The order matters: the reset hides what the later steps show, and
 * the clock reads the count and time they set. ActivateFinishPoint is used again by the outcome
 * check after each finished objective, with finishCount carrying the progress between calls.
 */
using System.Collections;
using Keel.Audio;
using Keel.Timing;

namespace DockyardHaul.Game;

// Level start: runs once on the scene's first frame and builds the chosen level from its definition.
public sealed partial class GamePlayController
{
    public const float MainInstructionSeconds = 10f;

    protected override void Start()
    {
        // The outcome routine ends by setting the time scale to 0, and that would otherwise carry
        // over into this run.
        Runtime.Time.TimeScale = 1f;
        if (!GameMannager.Instance.Initialized) InitializeGame();
        ShowCoins();
        var session = GameMannager.Instance;
        currentLevel = session.CurrentLevel;
        currentPlayer = session.CurrentPlayer;
        // The session record outlives the scene. A "Loose" left from an earlier run would make
        // GameLoose dismiss the next loss as a repeat and LevelCheck treat a win as lost.
        session.GameStatus = "";
        var level = RunningLevel;
        if (level == null)
        {
            Runtime.Log.Error($"Error:--- Level {currentLevel} is not defined; the gameplay scene has levels 1 to {Levels.Count}.");
            return;
        }
        IstimeEnabled = level.IstimeBased;
        Game_Elements.Timer?.SetActive(IstimeEnabled);
        InitializeLevel();
        SpawnPlayer();
        ActivateLevel();
        if (level.Objectives.Count > 0) ActivateFinishPoint();
        // The first tick is due without delay, then one per second, until the outcome routine's
        // CancelInvoke ends it. An untimed level gets no ticks from here, so LevelTime is not
        // counted down and the reward bands are compared with the full starting time.
        if (IstimeEnabled) InvokeRepeating(nameof(GameTime), 0f, 1f);
        // Taken from the session, not from currentPlayer, which ActivateDeactivatePlayer has by
        // now turned into a 0-based index.
        int followed = session.CurrentPlayer - 1;
        if (SmallMiniMap != null && followed >= 0 && followed < Player.Count && Player[followed].PlayerOBJ is { } vehicle)
            SmallMiniMap.Target = vehicle.Transform;
        StartRoutine(ShowMainInstruction());
        AdRequests.Of(Runtime)?.HideBanner();
    }

    public void InitializeGame() => ProgressInitialization.Run();

    /// <summary>Resets the interface and the level's objects and logs what the level definition lacks.</summary>
    public void InitializeLevel()
    {
        var level = RunningLevel!;
        Runtime.Time.TimeScale = 1f;
        var ui = Game_Elements;
        ui.LevelWinPannel?.SetActive(false);
        ui.LevelLoosePannel?.SetActive(false);
        ui.LastLevelWinPannel?.SetActive(false);
        ui.PauseMenu?.SetActive(false);
        ui.GameOverReasonObject?.SetActive(false);
        ui.LoadingScreen?.SetActive(false);
        TrafficObj?.SetActive(level.Traffic);

        if (Player.Count == 0) Runtime.Log.Error("Error:-----No Player Assigned");
        else
        {
            foreach (var p in Player)
            {
                p.PlayerOBJ?.SetActive(false);
                if (p.PlayerControls is { } group)
                {
                    group.Interactable = false;
                    group.Alpha = 0f;
                    group.BlocksPointer = false;
                }
            }
        }

        if (level.Objectives.Count == 0)
            Runtime.Log.Error("Error:-----No Objectives Defined For Level Element " + (currentLevel - 1));
        else
        {
            foreach (var objective in level.Objectives)
            {
                // All finish points start hidden, so that ActivateFinishPoint can reveal them one
                // at a time.
                if (objective.FinishPoint != null) objective.FinishPoint.SetActive(false);
                else Runtime.Log.Error("Error:-----No FinishPoint Assigned");
                if (objective.Instructions == null)
                    Runtime.Log.Warning("Warning:---Write Instructions For Level element " + level + " Objective " + objective);
            }
        }

        if (level.Items.Count > 0)
        {
            foreach (var item in level.Items)
            {
                if (item.ItemObj == null) continue;
                item.ItemObj.SetActive(true);
                // An item without a spawn position is still shown, at the place where it already
                // stands.
                if (item.ItemSpawnPosition != null) item.ItemObj.Transform.Position = item.ItemSpawnPosition.Position;
            }
        }
        else if (level.GiveReward && level.LevelReward.Count == 0)
        {
            Runtime.Log.Error("Error:---No Reward Defined for Level Element " + (currentLevel - 1));
        }
    }

    /// <summary>Places the chosen vehicle at the level's spawn point and enables it (debug choice outside a menu session).</summary>
    public void SpawnPlayer()
    {
        var level = RunningLevel!;
        int spawnIndex = level.MainPlayer.index;
        // Here currentPlayer is still the 1-based number from the session. The spawn index only
        // has to lie within the vehicle list; the pose itself comes from SpawnPosition.
        if (Player.Count == 0 || currentPlayer - 1 >= Player.Count || spawnIndex < 0 || spawnIndex >= Player.Count) return;
        if (GameMannager.Instance.GameSession == 1)
        {
            Place(currentPlayer, level);
        }
        else
        {
            // Outside a menu session both the vehicle and the spawn point come from the debug
            // fields, while objectives and time still come from the running level.
            if (Debuglevel < 1 || Debuglevel > Levels.Count) return;
            Place(Debugplayer, Levels[Debuglevel - 1]);
        }
    }

    /// <summary>
    /// Takes a 1-based number and passes on a 0-based index: truck 2 is Player[1]. The vehicle is
    /// moved before it is enabled, so it becomes active already at the spawn point; without a spawn
    /// position it is enabled where it stands.
    /// </summary>
    private void Place(int playerNumber, LevelData spawnLevel)
    {
        if (playerNumber < 1 || playerNumber > Player.Count) return;
        var vehicle = Player[playerNumber - 1].PlayerOBJ;
        if (vehicle != null && spawnLevel.MainPlayer.SpawnPosition != null)
            SetPlayerPosition(vehicle, spawnLevel.MainPlayer.SpawnPosition);
        ActivateDeactivatePlayer(playerNumber - 1);
    }

    public void SetPlayerPosition(SceneObject Player, Transform Position) =>
        Player.Transform.SetWorldPose(Position.Position, Position.Rotation);

    /// <summary>Enables vehicle <paramref name="PlayerIndex"/> (0-based) with its own controls and the chosen steering variant.</summary>
    public void ActivateDeactivatePlayer(int PlayerIndex)
    {
        if (PlayerIndex < 0 || PlayerIndex > Player.Count - 1)
        {
            Runtime.Log.Error("Error:--- Player At Index " + PlayerIndex + " Does Not Exist");
            return;
        }
        PlayerMain?.SetActive(false);
        // From here on the field holds a 0-based index. It must be set before SwitchControls,
        // which uses it directly to pick the control group.
        currentPlayer = PlayerIndex;
        SwitchControls();
        PlayerMain = Player[PlayerIndex].PlayerOBJ;
        PlayerMain?.SetActive(true);
        TruckSound = Runtime.FindWithTag("Vehicle")?.GetComponent<AudioSource>();
        TurbineSound = Runtime.FindWithTag("TurbineSound")?.GetComponent<AudioSource>();
        ApplyControlType(ProgressInitialization.Load().controlType);
    }

    /// <summary>Shows the steering variant of a control type: 1 buttons, 2 wheel, 3 tilt; other values change nothing.</summary>
    public void ApplyControlType(int controlType)
    {
        if (controlType is < 1 or > 3) return;
        Buttons?.SetActive(controlType == 1);
        SteerWheelOBJ?.SetActive(controlType == 2);
        AcceloOBJ?.SetActive(controlType == 3);
    }

    /// <summary>Shows the active vehicle's own control group; it lets pointer rays through like the hidden state.</summary>
    public void SwitchControls()
    {
        if (currentPlayer < 0 || currentPlayer >= Player.Count || Player[currentPlayer].PlayerControls is not { } group) return;
        group.Alpha = 1f;
        group.Interactable = true;
        group.BlocksPointer = false;
    }

    public void ActivateLevel()
    {
        var level = RunningLevel!;
        level.LevelObj?.SetActive(true);
        GameMannager.Instance.Objectives = level.Objectives.Count;
        // Whole level time in seconds: 2 minutes and 5 seconds give 125, which the clock shows as
        // "02:05".
        LevelTime = level.Seconds + level.Minutes * 60;
    }

    /// <summary>Hides the finish point of the objective just done and shows the next one with its instruction.</summary>
    public void ActivateFinishPoint()
    {
        var objectives = RunningLevel!.Objectives;
        // The number of objectives shown so far, hence also the index of the next. With three
        // objectives, the start shows index 0; the first two completions hide 0 and 1 and show 1
        // and 2; the third finds k = 3, hides 2 and returns.
        int k = finishCount;
        if (k > 0)
        {
            objectives[k - 1].FinishPoint?.SetActive(false);
            if (k >= objectives.Count) return;
        }
        objectives[k].FinishPoint?.SetActive(true);
        showInstructions();
    }

    /// <summary>
    /// Advances finishCount even when there is no text field, so it must run exactly once per
    /// objective, and only while finishCount is below the objective count.
    /// </summary>
    public void showInstructions()
    {
        var objectives = RunningLevel!.Objectives;
        if (Game_Elements.InstructionText != null) Game_Elements.InstructionText.Text = PlayerControls.Of(Runtime).Fill(objectives[finishCount].Instructions ?? "");
        finishCount++;
    }

    /// <summary>Shows the level's main instruction for 10 seconds with the clock and the driving controls held.</summary>
    public IEnumerator ShowMainInstruction()
    {
        TruckControls?.SetActive(false);
        if (MainInstructionText != null) MainInstructionText.Text = PlayerControls.Of(Runtime).Fill(RunningLevel?.MainInstructions ?? "");
        MainInstructionObj?.SetActive(true);
        GameMannager.Instance.PauseTimer();
        yield return Wait.Seconds(MainInstructionSeconds);
        MainInstructionObj?.SetActive(false);
        int chosen = GameMannager.Instance.CurrentPlayer - 1;
        // The driving controls come back only if the chosen vehicle is really active, so a failed
        // spawn leaves them hidden.
        if (TruckControls != null && !TruckControls.ActiveSelf && chosen >= 0 && chosen < Player.Count
            && Player[chosen].PlayerOBJ is { ActiveInHierarchy: true })
            TruckControls.SetActive(true);
        // If the pause menu is open when the instruction ends, the clock stays held.
        if (Game_Elements.PauseMenu is not { ActiveSelf: true }) GameMannager.Instance.ResumeTimer();
    }

    /// <summary>
    /// Also called after each coin payout, so the display follows the new total.
    /// </summary>
    private void ShowCoins()
    {
        if (Game_Elements.Coins != null) Game_Elements.Coins.Text = UserData.Instance.coins.ToString();
    }
}
