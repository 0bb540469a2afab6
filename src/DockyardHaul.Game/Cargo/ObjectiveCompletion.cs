using DockyardHaul.Camera;
using DockyardHaul.Game;
using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>A finish point: the player's vehicle entering it completes the current objective and takes its map icon away.</summary>
public sealed class ObjectiveCompletion : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        MiniMapIcon.DestroyIconOf(Object);
        GameMannager.Instance.TaskComplete();
    }
}
