using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 6, Against the Tide: a crane job like level 4, farther and against the clock, with traffic. Not built yet: the level selection shows it as coming soon and nothing starts it.</summary>
public static class AgainstTheTide
{
    public static Func<LevelContext, LevelData>? Builder => null;
}
