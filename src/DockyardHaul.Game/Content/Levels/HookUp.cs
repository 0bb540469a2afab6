using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 3, Hook Up: drive to the loose trailer, couple it in its space and deliver it to the drop-off. Not built yet: the level selection shows it as coming soon and nothing starts it.</summary>
public static class HookUp
{
    public static Func<LevelContext, LevelData>? Builder => null;
}
