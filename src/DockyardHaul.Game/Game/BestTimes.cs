namespace DockyardHaul.Game;

/// <summary>
/// The player's best time per level in whole seconds, under "BestTime" + the level number in the preference store.
/// Written when a level is won; a level with a stored time has been won.
/// </summary>
public static class BestTimes
{
    public const string KeyPrefix = "BestTime";

    /// <summary>The stored best time of <paramref name="level"/> in seconds, or null before its first win.</summary>
    public static int? Of(Runtime runtime, int level)
    {
        int seconds = runtime.Prefs.GetInt(KeyPrefix + level, -1);
        return seconds >= 0 ? seconds : null;
    }

    /// <summary>Stores <paramref name="seconds"/> (rounded up) when it beats the best so far; true when it did.</summary>
    public static bool Record(Runtime runtime, int level, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return false;
        int whole = (int)MathF.Ceiling(seconds);
        if (Of(runtime, level) is { } best && best <= whole) return false;
        runtime.Prefs.SetInt(KeyPrefix + level, whole);
        runtime.Prefs.Save();
        return true;
    }
}
