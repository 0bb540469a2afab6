using DockyardHaul.Game;

namespace DockyardHaul.Camera;

/// <summary>
/// Keeps the minimap's top-down view over the followed vehicle, turned with its heading. The object carries the
/// orthographic camera that draws into the map's texture. Runs after all per-frame updates, so it sees the
/// vehicle where this frame left it.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>The followed object; the vehicle switch and the gameplay start set it.</summary>
    public Transform? Target;

    /// <summary>One entry per selectable vehicle, in the order of the vehicle numbers.</summary>
    public SceneObject?[] Players = [];

    protected override void Start()
    {
        int index = GameMannager.Instance.CurrentPlayer - 1;
        if (index >= 0 && index < Players.Length && Players[index] is { } player) Target = player.Transform;
    }

    protected override void LateUpdate()
    {
        if (Target == null || Target.Object.IsDestroyed) return;
        var t = Target.Position;
        Transform.Position = new Vector3(t.X, Transform.Position.Y, t.Z);
        Transform.Rotation = Rotation.Euler(90f, Target.EulerAngles.Y, 0f);
    }
}
