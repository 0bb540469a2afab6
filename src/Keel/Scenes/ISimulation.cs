namespace Keel.Scenes;

/// <summary>The physics as the frame loop sees it: one fixed step at a time, after the physics-step callbacks.</summary>
public interface ISimulation
{
    /// <summary>Advances the world by <paramref name="dt"/> seconds and delivers that step's trigger contacts.</summary>
    void Step(float dt);

    /// <summary>Called when a scene is replaced, after its objects were destroyed.</summary>
    void SceneUnloaded();
}

/// <summary>Draws a frame (desktop backend); headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}
