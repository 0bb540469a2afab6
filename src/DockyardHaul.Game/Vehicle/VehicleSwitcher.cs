using System.Collections;
using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Game;
using Keel.Effects;
using Keel.Physics;
using Keel.Timing;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Hands the player's control from the truck to the fork-lift, on the trailer of a fork-lift level, when that
/// object first becomes active: the screen fades, the truck is stopped at once and, once the fade's state has run,
/// put away; the fork-lift is placed at its spawn point and the minimap and the chase camera turn to it.
/// A level that lacks the fork-lift keeps the player in the truck; a missing fader or spawn point is logged and the
/// hand-over goes on without it.
/// </summary>
public sealed class VehicleSwitcher : Behaviour
{
    public const string FaderTag = "Fader";
    public const string FadeTrigger = "Fade";

    public SceneObject?[] Trucks = [];
    public SceneObject? FogLifter;
    public Transform? fogLifterSpawnPosition;
    public TrailerController? trailer;
    public LoadTrigger? loadtriggerRef;
    public SceneObject? Cam;
    public Animator? FaderAnim;

    /// <summary>The truck that was stopped and put away, once the change has begun.</summary>
    public SceneObject? Truck { get; private set; }

    /// <summary>True once the fork-lift has been placed and activated.</summary>
    public bool Changed { get; private set; }

    protected override void Start()
    {
        if (!FogLifter.IsAlive())
        {
            Runtime.Log.Error($"VehicleSwitcher on '{Object.Name}': no fork-lift (FogLifter) to hand over to; the player keeps the truck");
            return;
        }
        FaderAnim = Runtime.FindWithTag(FaderTag)?.GetComponent<Animator>();
        float length = 0f;
        if (FaderAnim != null)
        {
            FaderAnim.SetTrigger(FadeTrigger);
            length = FaderAnim.CurrentStateLength;
        }
        else
        {
            Runtime.Log.Warning($"VehicleSwitcher on '{Object.Name}': no screen fader (tag \"{FaderTag}\"); changing vehicles without the fade");
        }
        StartRoutine(FaderWait(length));
    }

    public IEnumerator FaderWait(float time)
    {
        var truck = CurrentTruck();
        if (truck != null)
        {
            Truck = truck;
            if (truck.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            if (truck.GetComponent<CarController>() is { } car) car.inputs.yAxis = 0f;
        }
        yield return Wait.Seconds(time);

        truck?.SetActive(false);
        if (fogLifterSpawnPosition != null) FogLifter!.Transform.Position = fogLifterSpawnPosition.Position;
        else Runtime.Log.Warning($"VehicleSwitcher on '{Object.Name}': no fork-lift spawn point; the fork-lift starts where it stands");
        FogLifter!.SetActive(true);
        Changed = true;
        var gameplay = loadtriggerRef?.gamePlayRef ?? Gameplay();
        if (gameplay?.SmallMiniMap is { } map && map.IsAlive()) map.Target = FogLifter.Transform;
        if (FogLifter.GetComponent<CarController>() is { } lifter && Cam?.GetComponent<BikeCamera>() is { } camera)
            camera.cameraSwitchView = lifter.cameraSwitchView;
        if (trailer.IsAlive()) trailer.TrailerParkSpace?.SetActive(false);
    }

    private SceneObject? CurrentTruck()
    {
        int index = GameMannager.Instance.CurrentPlayer - 1;
        if (index >= 0 && index < Trucks.Length && Trucks[index].IsAlive()) return Trucks[index];
        Runtime.Log.Warning($"VehicleSwitcher on '{Object.Name}': no truck {index + 1} among its {Trucks.Length} trucks; only the fork-lift is placed");
        return null;
    }

    private GamePlayController? Gameplay() =>
        Runtime.FindWithTag(GameMannager.GameControllerTag)?.GetComponent<GamePlayController>();
}
