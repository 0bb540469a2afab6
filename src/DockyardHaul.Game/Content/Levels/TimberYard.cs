using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 7, Timber Yard: the crane lifts a log bundle onto the log trailer; couple and deliver. Not built yet: the level selection shows it as coming soon and nothing starts it.</summary>
public static class TimberYard
{
    public static Func<LevelContext, LevelData>? Builder => null;
}
