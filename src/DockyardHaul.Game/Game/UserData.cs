using Keel.Storage;

namespace DockyardHaul.Game;

/// <summary>
/// The player's stored progress: coins, unlocked trucks, highest playable level and steering control.
/// The only code that reads or writes its six preference keys. One instance per game process (held by the runtime).
/// </summary>
public sealed class UserData
{
    public const string CoinsKey = "Coins";
    public const string Player1Key = "Player1Lock";
    public const string Player2Key = "Player2Lock";
    public const string Player3Key = "Player3Lock";
    public const string UnlockedLevelKey = "UnlockedLevelIndex";
    public const string ControlTypeKey = "ControlType";

    public int coins;
    public int UnlockedPlayer1 = 1;
    public int UnlockedPlayer2;
    public int UnlockedPlayer3;
    public int UnlockedLevelIndex = 1;
    public int controlType = 1;

    /// <summary>The single record, or null before first access.</summary>
    public static UserData? instance => CurrentRuntime.Services.Get<UserData>();

    /// <summary>
    /// Reading creates the record with its creation values on first access. Assigning never replaces an existing
    /// record: with none, a fresh one is created (the assigned object is not kept); with one, nothing happens.
    /// </summary>
    public static UserData Instance
    {
        get => CurrentRuntime.Services.GetOrCreate(static () => new UserData());
        set => _ = CurrentRuntime.Services.GetOrCreate(static () => new UserData());
    }

    /// <summary>Sets all six fields from the store; absent keys give their defaults; stored values are taken as they are.</summary>
    public void LoadProgress()
    {
        var prefs = CurrentRuntime.Prefs;
        coins = prefs.GetInt(CoinsKey, 0);
        UnlockedPlayer1 = prefs.GetInt(Player1Key, 1);
        UnlockedPlayer2 = prefs.GetInt(Player2Key, 0);
        UnlockedPlayer3 = prefs.GetInt(Player3Key, 0);
        UnlockedLevelIndex = prefs.GetInt(UnlockedLevelKey, 1);
        controlType = prefs.GetInt(ControlTypeKey, 1);
    }

    /// <summary>Writes the six fields and makes the store durable (a failed write is kept in memory and retried by the store).</summary>
    public void SaveData()
    {
        var prefs = CurrentRuntime.Prefs;
        prefs.SetInt(CoinsKey, coins);
        prefs.SetInt(Player1Key, UnlockedPlayer1);
        prefs.SetInt(Player2Key, UnlockedPlayer2);
        prefs.SetInt(Player3Key, UnlockedPlayer3);
        prefs.SetInt(UnlockedLevelKey, UnlockedLevelIndex);
        prefs.SetInt(ControlTypeKey, controlType);
        prefs.Save();
    }

    public UserData ShowProgress() => Instance;

    internal static Runtime CurrentRuntime =>
        Runtime.Current ?? throw new InvalidOperationException("The progress record needs a running game; create a Runtime first.");
}
