using DockyardHaul.Content;
using DockyardHaul.Content.Levels;

namespace DockyardHaul.Game;

/// <summary>Starts a level straight from the command line, as if level and truck had been chosen in the menus.</summary>
public static class DirectStart
{
    public const int Trucks = 3;

    /// <summary>
    /// Sets the chosen level and truck, marks the session as menu-chosen and loads the gameplay scene. Call it
    /// outside the frame loop (program start, tests). Numbers outside the level list or the three trucks are
    /// refused with an error line and load nothing, and so is a level that is still coming soon.
    /// </summary>
    public static bool Apply(Runtime runtime, int level, int vehicle)
    {
        runtime.MakeCurrent();
        int levels = GameplayLevels.Count;
        if (level < 1 || level > levels)
        {
            runtime.Log.Error($"Level {level} does not exist; choose a level from 1 to {levels}.");
            return false;
        }
        if (!GameplayLevels.IsReady(level))
        {
            runtime.Log.Error($"Level {level} ({GameplayLevels.NameOf(level)}) is coming soon and cannot be started yet.");
            return false;
        }
        if (vehicle < 1 || vehicle > Trucks)
        {
            runtime.Log.Error($"Truck {vehicle} does not exist; choose a truck from 1 to {Trucks}.");
            return false;
        }
        var session = GameMannager.Instance;
        session.CurrentLevel = level;
        session.CurrentPlayer = vehicle;
        session.GameSession = 1;
        runtime.Scenes.LoadNow(SceneCatalog.Gameplay);
        return true;
    }
}
