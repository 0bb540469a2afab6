using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 10, Big Ship: a long crane haul from the quay across town, against the clock, with traffic. Not built yet: the level selection shows it as coming soon and nothing starts it.</summary>
public static class BigShip
{
    public static Func<LevelContext, LevelData>? Builder => null;
}
