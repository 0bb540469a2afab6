using DockyardHaul.Camera;
using DockyardHaul.Game;
using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// A delivery point: the player's vehicle entering it hands the trailer over (the trailer leaves the scene), the
/// chase camera goes back to following the truck alone, and the objective is complete.
/// </summary>
public sealed class TrailerDestroyer : Behaviour
{
    public const float TruckDistance = 6.48f;
    public const float TruckHeight = 0.94f;

    private BikeCamera? BikeCam;

    /// <summary>The chase camera adjusted last (null before the first delivery).</summary>
    public BikeCamera? LastCamera => BikeCam;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        Runtime.Destroy(Runtime.FindWithTag("Trailer"));
        BikeCam = Runtime.FindWithTag("MainCamera")?.GetComponent<BikeCamera>();
        if (BikeCam != null)
        {
            BikeCam.TrailerView = false;
            BikeCam.distance = TruckDistance;
            BikeCam.height = TruckHeight;
        }
        MiniMapIcon.DestroyIconOf(Object);
        GameMannager.Instance.TaskComplete();
    }
}
