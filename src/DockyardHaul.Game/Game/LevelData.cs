using Keel.UI;

namespace DockyardHaul.Game;

/// <summary>One level of the gameplay scene, filled in by the scene builder. Level number n is entry n − 1 of the controller's list.</summary>
public sealed class LevelData
{
    public string Name = "";
    public SceneObject? LevelObj;
    public PlayerSapwner MainPlayer = new();
    public List<ItemSpawner> Items = new();
    public bool Traffic;
    public List<ObjectiveInfo> Objectives = new();
    public string? MainInstructions;
    public bool IstimeBased;
    public int Minutes;
    public int Seconds;
    public bool GiveReward;
    public List<RewardData> LevelReward = new();

    /// <summary>Kept for the win view; nothing reads it yet.</summary>
    public Transform? WinCameraPos;

    /// <summary>Planned but not built: the level keeps its number and an empty root, and is never started.</summary>
    public bool ComingSoon;

    public override string ToString() => $"LevelData '{Name}'";
}

/// <summary>Where the vehicle is placed at level start. <see cref="index"/> must name a vehicle; it does not choose it.</summary>
public sealed class PlayerSapwner
{
    public int index;
    public Transform? SpawnPosition;
}

/// <summary>An object activated and moved to its place when the level starts (its rotation is kept).</summary>
public sealed class ItemSpawner
{
    public SceneObject? ItemObj;
    public Transform? ItemSpawnPosition;
}

/// <summary>One objective: the object shown while it is current (usually a finish volume) and its instruction text.</summary>
public sealed class ObjectiveInfo
{
    public SceneObject? FinishPoint;
    public string? Instructions;

    public override string ToString() => $"ObjectiveInfo '{FinishPoint?.Name ?? "none"}'";
}

/// <summary>A reward band: pays its rewards when the whole minutes left lie in [MinTime, MaxTime].</summary>
public sealed class RewardData
{
    public int MinTime;
    public int MaxTime;
    public List<RewardInfo> RewardInfo = new();
}

public sealed class RewardInfo
{
    public int RewardAmount;
    public RewardType reward_type = new();
}

/// <summary>What a reward pays in; only coins exist.</summary>
public sealed class RewardType
{
    public bool coins;
}

/// <summary>A game-over reason shown in the reason box: 0 the time ran out, 1 the load was lost.</summary>
public sealed class GameOver
{
    public string? Icon;
    public string ReasonBased = "";
}

/// <summary>A drivable vehicle of the gameplay scene and the canvas group of its own on-screen controls.</summary>
public sealed class Players_Obj_Controls
{
    public SceneObject? PlayerOBJ;
    public CanvasGroup? PlayerControls;
}

/// <summary>The gameplay scene's interface objects.</summary>
public sealed class Game_UIElements
{
    public SceneObject? LevelWinPannel;
    public SceneObject? LevelLoosePannel;
    public SceneObject? LastLevelWinPannel;
    public SceneObject? GameOverReasonObject;
    public Image? GameOverLogo;
    public Label? GameOverText;
    public SceneObject? PauseMenu;

    /// <summary>The pause menu's "are you sure" box for leaving the level or the game.</summary>
    public SceneObject? Confirmation;
    public SceneObject? LoadingScreen;
    public SceneObject? Timer;
    public Label? Timer_txt;
    public Label? InstructionText;
    public Label? Coins;
}
