namespace DockyardHaul.Content;

/// <summary>Builds the MainMenu scene.</summary>
public static class MainMenuScene
{
    public static void Build(Runtime runtime)
    {
        // Scene content is added by its owner; an empty scene still loads.
        _ = new SceneObject(runtime, "MainMenuRoot");
    }
}
