using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// Rides with a crane container. While the container is carried, touching a trailer's side or a finish volume stops
/// the arm and the dolly until the hook lifts it clear.
/// </summary>
#pragma warning disable CS8981 // the scene content names this component in lower case
public sealed class containerCollisionDisabler : Behaviour
{
    public CraineController? cranineRef;

    protected override void OnTriggerEnter(Collider other)
    {
        if (cranineRef != null && cranineRef.PullingStatus && Blocks(other)) cranineRef.MovementStatus = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (cranineRef != null && cranineRef.PullingStatus && Blocks(other)) cranineRef.MovementStatus = true;
    }

    private static bool Blocks(Collider other) => other.Object.CompareTag("Finish") || other.Object.CompareTag("TrailerColliders");
}
