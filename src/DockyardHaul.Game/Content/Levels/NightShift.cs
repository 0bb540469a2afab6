using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 8, Night Shift: four crates by fork-lift in a tighter yard, against the clock, with traffic. Not built yet: the level selection shows it as coming soon and nothing starts it.</summary>
public static class NightShift
{
    public static Func<LevelContext, LevelData>? Builder => null;
}
