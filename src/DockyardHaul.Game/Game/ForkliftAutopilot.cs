using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Town;
using DockyardHaul.Vehicle;

namespace DockyardHaul.Game;

/// <summary>
/// Plays a fork-lift level's objectives through the player's inputs, one frame at a time: drives the truck to the
/// yard on the road map (the south road all the way east, then up the last avenue, as the instruction says), loads
/// the crates with the fork-lift once it is handed over, parks it in its bay, backs the truck the last bit under the
/// loaded trailer if the space has not taken it yet, and hauls the trailer to the dock gently, so the crates stay on.
/// Sees what a player sees: the vehicle the camera follows, the crates, the deck, the bay once it shows.
/// </summary>
public sealed class ForkliftAutopilot(Runtime runtime, IDriverHands hands, IForkHands fork, Autopilot road)
{
    /// <summary>How long the truck waits after the hand-back for the coupling space to take it before backing.</summary>
    private const double WaitForCoupling = 4.5;

    private readonly YardPath _path = new(hands);
    private List<Transform>? _crates;
    private bool _pastCorner, _backing, _toDock;
    private double _handedBackAt = double.NaN;

    /// <summary>The fork-lift's driver, from the hand-over on.</summary>
    public ForkliftDriver? Lifter { get; private set; }

    /// <summary>True from the first frame after the coupling.</summary>
    public bool Coupled => _toDock;

    /// <summary>The last frame's decision, for the drive's trace (made when asked: a frame allocates nothing).</summary>
    public string Decision => _step switch
    {
        Step.NoLevel => "no level",
        Step.ToYard => "to the yard " + road.Decision,
        Step.Lifting => Lifter?.Decision ?? "",
        Step.Coupling => "coupling",
        Step.ToDock => "to the dock",
        Step.Waiting => "waiting",
        _ => "",
    };

    private enum Step { None, NoLevel, ToYard, Lifting, Coupling, ToDock, Waiting }
    private Step _step;

    /// <summary>One frame of the level <paramref name="controller"/> runs.</summary>
    public void Frame(GamePlayController controller)
    {
        float dt = runtime.Time.DeltaTime;
        var level = controller.RunningLevel;
        var truck = controller.PlayerMain?.GetComponent<CarController>();
        var driven = controller.MainCamera?.GetComponent<BikeCamera>()?.CarControllerScript;
        if (level == null || truck == null)
        {
            _step = Step.NoLevel;
            return;
        }
        _crates ??= level.LevelObj?.GetComponentsInChildren<arrowRef>(includeInactive: true)
            .Select(a => a.Transform).OrderBy(t => t.Position.X).ToList() ?? [];
        int objective = controller.finishCount;
        if (objective == 1 && driven == truck)
        {
            var corner = TownMap.OnAvenue(3, TownMap.SouthRoadZ);
            if (!_pastCorner && Vector2.Distance(YardPath.Flat(truck.Transform.Position), YardPath.Flat(corner)) < 14f) _pastCorner = true;
            road.Drive(truck, _pastCorner ? level.Objectives[0].FinishPoint!.Transform.Position : corner, dt);
            _step = Step.ToYard;
        }
        else if (driven is { LiftObj: not null } && runtime.FindWithTag("LoadTrigger") is { } deck)
        {
            Lifter ??= new ForkliftDriver(runtime, hands, fork);
            var bay = level.LevelObj!.Transform.FindDeep(Content.Yard.ForkliftYard.BayName)?.Object;
            Lifter.Drive(driven, _crates, YardPath.Flat(deck.Transform.Position), DeckTop(deck.Transform), bay is { ActiveInHierarchy: true } ? bay.Transform : null);
            _step = Step.Lifting;
        }
        else if (driven == truck && objective == 2)
        {
            // The truck's fifth wheel under the kingpin: if the space has not taken the truck, reverse slowly, at most
            // until the hitch is past the loading area's mark, and hold once the coupling bar shows. The fork's controls
            // are let go; the hands stay on the controls the truck shares with the fork-lift.
            fork.Fork(false, false);
            if (double.IsNaN(_handedBackAt)) _handedBackAt = runtime.Time.GameTime;
            if (runtime.Time.GameTime - _handedBackAt > WaitForCoupling && !CouplingBarShown())
            {
                if (!_backing)
                {
                    var kingpin = YardPath.Flat(level.Objectives[1].FinishPoint!.Transform.Position);
                    var heading = YardPath.Heading(truck);
                    float hitchBehind = truck.JointPos is { } hitch ? Vector2.Dot(YardPath.Flat(truck.Transform.Position - hitch.Transform.Position), heading) : 2.5f;
                    _path.Follow(truck, [kingpin + heading * (hitchBehind - 1.5f)], reverse: true, pace: 0.8f, steer: false);
                    _backing = true;
                }
                _path.Drive(truck, 0.1f);
            }
            else _path.Stop(truck);
            _step = Step.Coupling;
        }
        else if (driven == truck && objective >= 3)
        {
            if (!_toDock)
            {
                _toDock = true;
                var p = YardPath.Flat(truck.Transform.Position);
                var dock = YardPath.Flat(level.Objectives[2].FinishPoint!.Transform.Position);
                _path.Follow(truck, [new(dock.X - 4f, p.Y), new(dock.X, p.Y + 10f), new(dock.X, dock.Y + 12f)], reverse: false, pace: 4f);
            }
            _path.Drive(truck, 0f);
            _step = Step.ToDock;
        }
        else
        {
            hands.Drive(0f, Pedal.Coast);
            _step = Step.Waiting;
        }
    }

    // The trailer's park space, found once (again only if it is gone).
    private checker? _parkSpace;

    private bool CouplingBarShown()
    {
        if (!_parkSpace.IsAlive())
            _parkSpace = runtime.FindWithTag("Trailer")?.GetComponent<TrailerController>()?.TrailerParkSpace?.GetComponent<checker>();
        return _parkSpace is { FillBar.Object.ActiveInHierarchy: true };
    }

    /// <summary>Lets go of the wheel, the pedals and the fork.</summary>
    public void LetGo()
    {
        fork.Fork(false, false);
        hands.LetGo();
    }

    /// <summary>The deck's height: the load volume stands on it.</summary>
    private static float DeckTop(Transform loadVolume)
    {
        var box = loadVolume.Object.GetComponent<Keel.Physics.BoxCollider>()!;
        return loadVolume.Position.Y - box.Size.Y / 2f - Content.Vehicles.TrailerFactory.LoadVolumeLift;
    }
}
