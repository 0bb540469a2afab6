using DockyardHaul.Vehicle;
using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// A lift limit trigger on the trailer: while the fork-lift's fork touches the trailer's side colliders it may not
/// move further in one direction. The fork-lift is the first active vehicle found on the first frame.
/// </summary>
public abstract class LiftLimit : Behaviour
{
    public CarController? Lifter;

    protected override void Start() => Lifter = Runtime.FindObjectOfType<CarController>();

    protected override void OnTriggerEnter(Collider other) => Set(other, allowed: false);

    // Any leave re-enables the direction, even while another side collider still touches.
    protected override void OnTriggerExit(Collider other) => Set(other, allowed: true);

    private void Set(Collider other, bool allowed)
    {
        if (!other.Object.CompareTag("TrailerColliders") || Lifter == null || Lifter.LiftObj == null) return;
        Apply(Lifter, allowed);
    }

    protected abstract void Apply(CarController lifter, bool allowed);
}

/// <summary>Stops the fork from being lowered further while it rests on the trailer.</summary>
public sealed class CollisionDetector : LiftLimit
{
    protected override void Apply(CarController lifter, bool allowed) => lifter.liftDownStatus = allowed;
}

/// <summary>Stops the fork from being raised further while it is under the trailer's edge.</summary>
public sealed class CollisionDetector1 : LiftLimit
{
    protected override void Apply(CarController lifter, bool allowed) => lifter.liftUpStatus = allowed;
}
