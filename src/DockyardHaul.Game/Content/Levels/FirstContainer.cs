using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 4, First Container: the crane loads a container onto the trailer at the quay; couple and deliver. Not built yet: the level selection shows it as coming soon and nothing starts it.</summary>
public static class FirstContainer
{
    public static Func<LevelContext, LevelData>? Builder => null;
}
