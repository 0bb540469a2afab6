using DockyardHaul.Content.Town;
using DockyardHaul.Camera;
using DockyardHaul.Vehicle;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// Plays a fork-lift level as a player, through the inputs only: drives the truck to the yard on the road map, loads
/// the crates with the fork-lift once it is handed over, parks it in its bay, backs the truck under the loaded
/// trailer if it does not already stand in the coupling space, and hauls the trailer to the dock, gently, so the
/// crates stay on. <see cref="Moment"/> tells an onlooker when something worth a picture happens.
/// </summary>
public sealed class ForkliftLevelDrive(Runtime runtime, int controlType)
{
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>Raised before the frame in which it happens: "driving", "hand-over", "crate on forks", "crate N placed", "parked", "coupled", "won", "lost".</summary>
    public event Action<string>? Moment;

    public sealed record Result(LevelOutcome Outcome, double GameSeconds, int CratesPlaced, bool Coupled, bool WinPanelShown, string Trace);

    private bool _pastCorner, _backing;

    private void Frame() => runtime.Frame(FrameSeconds);

    public Result Run(double maxGameSeconds)
    {
        double start = runtime.Time.GameTime;
        var controller = LevelDrive.WaitForTheControls(runtime, Frame);
        var mouse = new MouseHand(runtime);
        Click(mouse, Screen.Widget(runtime, "HudCanvas", "PauseButton"));
        Click(mouse, Screen.Widget(runtime, "PauseCanvas", controlType switch { ControlChoice.Wheel => "ControlWHEEL", ControlChoice.Tilt => "ControlTILT", _ => "ControlBUTTONS" }));
        Click(mouse, Screen.Widget(runtime, "PauseCanvas", "ResumeButton"));

        var truck = controller.PlayerMain!.GetComponent<CarController>()!;
        var hands = LevelDrive.HandsFor(runtime, controlType);
        var cars = new List<WaypointFollower>();
        var road = new Autopilot(TownRoads.Harbour(), hands, () =>
        {
            runtime.Lifecycle.FindObjectsOfType(cars);
            return cars.Select(c => c.Transform.Position);
        });
        var level = controller.Levels[controller.currentLevel - 1];
        var camera = controller.MainCamera!.GetComponent<BikeCamera>()!;
        var crates = level.LevelObj!.GetComponentsInChildren<DockyardHaul.Cargo.arrowRef>(includeInactive: true).Select(a => a.Transform).OrderBy(t => t.Position.X).ToList();
        var trace = new System.Text.StringBuilder();
        ForkliftPilot? lifterPilot = null;
        var path = new PathPilot(hands);
        int phase = 0, placed = 0;
        bool coupled = false, onForks = false;
        double lastTrace = -10, decidedAt = double.NaN, backedAt = double.NaN;
        Moment?.Invoke("driving");
        while (runtime.Time.GameTime - start < maxGameSeconds && !PanelShown(controller))
        {
            float dt = runtime.Time.DeltaTime;
            var driven = camera.CarControllerScript;
            int objective = controller.finishCount;
            string what;
            if (controller.Outcome != LevelOutcome.Running)
            {
                if (double.IsNaN(decidedAt)) decidedAt = runtime.Time.GameTime - start;
                hands.Drive(0f, Pedal.HandBrake);
                what = "decided";
            }
            else if (objective == 1 && driven == truck)
            {
                // As the instruction says: the south road all the way east, then up the last avenue.
                var corner = DockyardHaul.Content.Town.TownMap.OnAvenue(3, DockyardHaul.Content.Town.TownMap.SouthRoadZ);
                if (!_pastCorner && Vector2.Distance(PathPilot.Flat(truck.Transform.Position), PathPilot.Flat(corner)) < 14f) _pastCorner = true;
                road.Drive(truck, _pastCorner ? level.Objectives[0].FinishPoint!.Transform.Position : corner, dt);
                what = "to the yard " + road.Decision;
            }
            else if (driven != null && driven.LiftObj != null)
            {
                if (lifterPilot == null)
                {
                    lifterPilot = new ForkliftPilot(runtime, hands);
                    Moment?.Invoke("hand-over");
                }
                var deck = runtime.FindWithTag("LoadTrigger")!.Transform;
                var bay = level.LevelObj!.Transform.FindDeep("ForkLiftParking")?.Object;
                lifterPilot.Drive(driven, crates, PathPilot.Flat(deck.Position), DeckTop(deck), bay is { ActiveInHierarchy: true } ? bay.Transform : null);
                if (lifterPilot.CratesPlaced > placed && placed < crates.Count)
                {
                    placed = lifterPilot.CratesPlaced;
                    Moment?.Invoke($"crate {placed} placed");
                    if (placed == crates.Count)
                        trace.AppendLine("crates at " + string.Join(" ", crates.Select(c => c.Position.ToString("0.00"))) + " counter " + runtime.Find("LoadableObjectsText")?.GetComponent<Keel.UI.Label>()?.Text);
                }
                if (!onForks && lifterPilot.Current == ForkliftPilot.Stage.Carry) { onForks = true; Moment?.Invoke("crate on forks"); }
                if (lifterPilot.Current == ForkliftPilot.Stage.Parked && phase == 0) { phase = 1; Moment?.Invoke("parked"); }
                what = lifterPilot.Decision;
            }
            else if (driven == truck && objective == 2)
            {
                // Back of the truck's fifth wheel under the kingpin: if the space has not taken the truck, reverse a little.
                lifterPilot?.LetGo();
                if (double.IsNaN(backedAt)) backedAt = runtime.Time.GameTime;
                if (runtime.Time.GameTime - backedAt > 4.5)
                {
                    var kingpin = PathPilot.Flat(level.Objectives[1].FinishPoint!.Transform.Position);
                    var along = PathPilot.Heading(truck);
                    if (!_backing) { path.Follow(truck, [kingpin + along * 2.5f], reverse: true, pace: 0.8f, steer: false); _backing = true; }
                    path.Drive(truck, 0.2f);
                }
                else path.Stop(truck);
                what = "coupling";
            }
            else if (driven == truck && objective >= 3)
            {
                if (!coupled)
                {
                    coupled = true;
                    Moment?.Invoke("coupled");
                    var p = PathPilot.Flat(truck.Transform.Position);
                    var dock = PathPilot.Flat(level.Objectives[2].FinishPoint!.Transform.Position);
                    path.Follow(truck, [new(dock.X - 4f, p.Y), new(dock.X, p.Y + 10f), new(dock.X, dock.Y + 12f)], reverse: false, pace: 4f);
                }
                path.Drive(truck, 0f);
                what = "to the dock";
            }
            else
            {
                hands.Drive(0f, Pedal.Coast);
                what = "waiting";
            }
            if (runtime.Time.GameTime - lastTrace >= 2)
            {
                lastTrace = runtime.Time.GameTime;
                var v = driven?.Transform.Position ?? Vector3.Zero;
                trace.AppendLine($"{runtime.Time.GameTime - start,6:0.0}s obj {objective} ({v.X,6:0.0} {v.Y,4:0.0} {v.Z,6:0.0}) {what}");
            }
            Frame();
        }
        lifterPilot?.LetGo();
        hands.LetGo();
        bool won = controller.Outcome == LevelOutcome.Won;
        if (PanelShown(controller)) Moment?.Invoke(won ? "won" : "lost");
        Frame();
        return new Result(controller.Outcome, double.IsNaN(decidedAt) ? runtime.Time.GameTime - start : decidedAt, placed, coupled,
            PanelShown(controller) && won, trace.ToString());
    }

    /// <summary>The deck's height: the load volume stands on it.</summary>
    private static float DeckTop(Transform loadVolume)
    {
        var box = loadVolume.Object.GetComponent<Keel.Physics.BoxCollider>()!;
        return loadVolume.Position.Y - box.Size.Y / 2f - DockyardHaul.Content.Vehicles.TrailerFactory.LoadVolumeLift;
    }

    private static bool PanelShown(GamePlayController c) =>
        c.Game_Elements.LevelWinPannel!.ActiveSelf || c.Game_Elements.LastLevelWinPannel!.ActiveSelf || c.Game_Elements.LevelLoosePannel!.ActiveSelf;

    private void Click(MouseHand mouse, Keel.UI.UiRect button)
    {
        mouse.Hold(button);
        Frame();
        mouse.Hold(null);
        Frame();
    }
}
