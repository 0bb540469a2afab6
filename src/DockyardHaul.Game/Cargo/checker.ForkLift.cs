using DockyardHaul.Camera;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.Physics;

namespace DockyardHaul.Cargo;

// Fork-lift parking: the fork-lift put away, the truck back in the player's hands, the loading confirmed.
#pragma warning disable CS8981 // the scene content names this component in lower case
public sealed partial class checker
#pragma warning restore CS8981
{
    /// <summary>The fork-lift is the fourth vehicle record of the gameplay scene.</summary>
    public const int ForkLiftRecord = 3;

    partial void ParkForkLift()
    {
        var trailer = Trailer?.GetComponent<TrailerController>();
        var switcher = Trailer?.GetComponent<VehicleSwitcher>();
        if (switcher?.loadtriggerRef == null)
            Runtime.Log.Error($"checker on '{Name}': the trailer has no vehicle switch with a load watch (loadtriggerRef); the loading cannot be confirmed");
        HandBack(Runtime, gamePlayContRef, trailer, switcher?.loadtriggerRef);
    }

    /// <summary>
    /// Puts the fork-lift away and the truck back: the trailer's park space shown, the loads' centre-of-mass helpers
    /// off, the truck active at rest with the minimap and the chase camera (follow view) on it, and the loading
    /// confirmed on <paramref name="loads"/>. Used by the parking bay, and by a load watch whose level has no bay.
    /// </summary>
    public static void HandBack(Runtime runtime, GamePlayController? gameplay, TrailerController? trailer, LoadTrigger? loads)
    {
        if (trailer.IsAlive())
        {
            trailer.TrailerParkSpace?.SetActive(true);
            foreach (var load in trailer.loads)
                if (load.IsAlive() && load.GetComponent<COM>() is { } com) com.Enabled = false;
        }
        var session = GameMannager.Instance;
        SceneObject? truck = null;
        if (gameplay != null)
        {
            if (ForkLiftRecord < gameplay.Player.Count) gameplay.Player[ForkLiftRecord].PlayerOBJ?.SetActive(false);
            if (session.CurrentPlayer >= 1 && session.CurrentPlayer <= gameplay.Player.Count) truck = gameplay.Player[session.CurrentPlayer - 1].PlayerOBJ;
        }
        if (truck != null)
        {
            if (truck.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            truck.SetActive(true);
            if (gameplay!.SmallMiniMap is { } map) map.Target = truck.Transform;
            if (gameplay.MainCamera?.GetComponent<BikeCamera>() is { } camera)
            {
                camera.target = runtime.FindWithTag(CarController.CamTargetTag)?.Transform;
                if (truck.GetComponent<CarController>() is { } car) camera.cameraSwitchView = car.cameraSwitchView;
                camera.Switch = 0;
            }
        }
        else
        {
            runtime.Log.Error("checker: no truck to hand back to; the fork-lift stays in the player's hands");
            if (gameplay != null && ForkLiftRecord < gameplay.Player.Count) gameplay.Player[ForkLiftRecord].PlayerOBJ?.SetActive(true);
        }
        if (loads != null) loads.Loaded = true;
        if (gameplay?.PointingArrow?.GetComponent<PlayerArrowPointer>() is { } arrow) arrow.stopLooking = false;
    }
}
