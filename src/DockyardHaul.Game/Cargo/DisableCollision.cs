using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// The hook's sensor. Until a container is hooked it freezes the crane (all but lifting) while the hook rests on a
/// container, and offers the attach button while the hook is inside a container's parking marker. Once a container
/// is carried it ignores every contact, so <see cref="LoadObjRef"/> keeps naming the marker the release will use.
/// </summary>
public sealed class DisableCollision : Behaviour
{
    public const string LoadTag = "CraineLoad";
    public const string ParkTag = "CrainPark";

    public CraineController? CraineRef;
    public SceneObject? AttachButton;
    public SceneObject? LoadObjRef;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CraineRef == null || CraineRef.PullingStatus) return;
        if (other.Object.CompareTag(LoadTag)) CraineRef.MovementStatus = false;
        if (other.Object.CompareTag(ParkTag))
        {
            AttachButton?.SetActive(true);
            LoadObjRef = other.Object;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CraineRef == null || CraineRef.PullingStatus) return;
        if (other.Object.CompareTag(ParkTag))
        {
            AttachButton?.SetActive(false);
            LoadObjRef = null;
        }
        if (other.Object.CompareTag(LoadTag)) CraineRef.MovementStatus = true;
    }
}
