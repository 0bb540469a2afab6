using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 5, Crates by Fork: three crates carried onto the trailer by fork-lift in the yard; park the fork-lift, couple and deliver. Not built yet: the level selection shows it as coming soon and nothing starts it.</summary>
public static class CratesByFork
{
    public static Func<LevelContext, LevelData>? Builder => null;
}
