namespace DockyardHaul.Content;

/// <summary>Builds the Opening scene.</summary>
public static class OpeningScene
{
    public static void Build(Runtime runtime)
    {
        // Scene content is added by its owner; an empty scene still loads.
        _ = new SceneObject(runtime, "OpeningRoot");
    }
}
