using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// A marker volume before steep or tight spots (the hill road's ramp). It recognises the player's vehicle body
/// and counts its entries for the level's tuning; it does not act on the vehicle.
/// </summary>
public sealed class PlayerBraking : Behaviour
{
    public int VehicleEntries { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag("Vehicle")) VehicleEntries++;
    }
}
