namespace DockyardHaul.Content;

/// <summary>Builds the LevelSelection scene.</summary>
public static class LevelSelectionScene
{
    public static void Build(Runtime runtime)
    {
        // Scene content is added by its owner; an empty scene still loads.
        _ = new SceneObject(runtime, "LevelSelectionRoot");
    }
}
