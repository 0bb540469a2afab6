namespace DockyardHaul.Content;

/// <summary>Builds the Gameplay scene.</summary>
public static class GameplayScene
{
    public static void Build(Runtime runtime)
    {
        // Scene content is added by its owner; an empty scene still loads.
        _ = new SceneObject(runtime, "GameplayRoot");
    }
}
