using DockyardHaul.Game;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// Hides <see cref="Target"/> (the pause button) once the level is won or lost, so the pause menu is not stacked on
/// the outcome panel by a press on it. Checked after each frame's updates.
/// </summary>
public sealed class HideWhenDecided : Behaviour
{
    public GamePlayController? Controller;
    public SceneObject? Target;

    protected override void LateUpdate()
    {
        if (Controller == null || Target == null) return;
        bool running = Controller.Outcome == LevelOutcome.Running;
        if (Target.ActiveSelf != running) Target.SetActive(running);
    }
}
