namespace DockyardHaul.Content;

/// <summary>Builds the Splash scene.</summary>
public static class SplashScene
{
    public static void Build(Runtime runtime)
    {
        // Scene content is added by its owner; an empty scene still loads.
        _ = new SceneObject(runtime, "SplashRoot");
    }
}
