using DockyardHaul.Content.Crane;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Town;
using DockyardHaul.Vehicle;
using Keel.Physics;
using Keel.UI;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>What a drive through a level came to.</summary>
public sealed record DriveResult(
    LevelOutcome Outcome,
    double GameSeconds,
    IReadOnlyList<(string Finish, double At)> Reached,
    int Recoveries,
    bool WinPanelShown,
    string Trace);

/// <summary>
/// Plays the running level as a player: waits for the driving controls, picks the control type in the pause menu,
/// then follows the current finish point (the one the guidance arrow points at) with the autopilot until an outcome
/// panel shows or the game time runs out. Touches the game only through input; <see cref="Moment"/> tells an onlooker
/// (the window test takes a picture) when something worth a picture happens.
/// </summary>
public sealed class LevelDrive(Runtime runtime, int controlType)
{
    /// <summary>Length of a frame: 1/60 s headless; a window that draws every frame runs slower ones, as a slow machine would.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>Before driving off, look at the truck from each of its viewpoints (the VIEW button), then back to the chase view.</summary>
    public bool LookAround { get; init; }

    /// <summary>When backing under a trailer, switch to the truck's last viewpoint (the reversing camera over the hitch) first.</summary>
    public bool ReversingCamera { get; init; }

    /// <summary>Game seconds between the lines of the drive's trace.</summary>
    public double TraceEvery { get; init; } = 2;

    private static readonly string[] ChoiceButtons = ["", "ControlBUTTONS", "ControlWHEEL", "ControlTILT"];
    private readonly MouseHand _mouse = new(runtime);

    /// <summary>Raised before the frame in which something happens: "pause menu", "view N", "driving", "finish N",
    /// "won", "lost".</summary>
    public event Action<string>? Moment;

    private void Frame() => runtime.Frame(FrameSeconds);

    public static IDriverHands HandsFor(Runtime runtime, int controlType) => controlType switch
    {
        ControlChoice.Buttons => new ButtonHands(runtime),
        ControlChoice.Wheel => new WheelHands(runtime),
        ControlChoice.Tilt => new TiltHands(runtime),
        _ => throw new ArgumentOutOfRangeException(nameof(controlType)),
    };

    public DriveResult Run(double maxGameSeconds)
    {
        double start = runtime.Time.GameTime;
        var controller = WaitForTheControls(runtime, Frame);
        ChooseControlType();
        var car = controller.PlayerMain!.GetComponent<CarController>()!;
        if (LookAround) LookAtTheTruck(car.cameraSwitchView.Count);

        var hands = HandsFor(runtime, controlType);
        var backing = new BackingUp(hands);
        var pilot = new Autopilot(TownRoads.Harbour(), hands, new TrafficSight(runtime).Points);
        var reached = new List<(string, double)>();
        var trace = new System.Text.StringBuilder();
        var level = controller.Levels[controller.currentLevel - 1];
        SceneObject? goal = null;
        var craneWork = new CraneWork(runtime, hands);
        var lastPhase = CraneOperator.Phase.ToLoad;
        bool faded = false;
        double decidedAt = double.NaN, lastTrace = -10, coupledAt = double.NaN;
        bool barSeen = false;
        Moment?.Invoke("driving");
        while (runtime.Time.GameTime - start < maxGameSeconds && !PanelShown(controller))
        {
            var current = level.Objectives[controller.finishCount - 1].FinishPoint;
            if (goal != null && (current != goal || !goal.ActiveInHierarchy) && !reached.Exists(r => r.Item1 == goal.Name))
            {
                reached.Add((goal.Name, runtime.Time.GameTime - start));
                Moment?.Invoke("finish " + reached.Count);
            }
            goal = current;
            if (controller.Outcome == LevelOutcome.Running && current?.GetComponent<CraineController>() is { } crane)
            {
                // The crane's objective: work the crane from its panel, then back under the loaded trailer.
                if (craneWork.Operator != null && !faded && runtime.FindWithTag("Fader")?.GetComponent<DockyardHaul.Content.Hud.ScreenFader>() is { Opacity: > 0.9f })
                {
                    faded = true;
                    Moment?.Invoke("fader");
                }
                bool working = craneWork.Operator != null;
                craneWork.Frame(car, crane, runtime.Time.DeltaTime);
                if (!working && craneWork.Operator != null) Moment?.Invoke("crane");
                if (current.ActiveInHierarchy && craneWork.Operator is { } op && op.Now != lastPhase) Moment?.Invoke("crane " + (lastPhase = op.Now));
            }
            else if (controller.Outcome == LevelOutcome.Running && current is { ActiveInHierarchy: true } && current.GetComponent<checker>() is { FillBar: { } bar })
            {
                // A trailer's park space: back under the trailer instead of driving into it.
                bool wasReversing = backing.Reversing, barShown = bar.Object.ActiveInHierarchy;
                if (barShown && !barSeen)
                {
                    barSeen = true;
                    Moment?.Invoke("coupling bar");
                }
                backing.Drive(car, current.Transform.Position, current.Transform.Forward, barShown, runtime.Time.DeltaTime);
                if (backing.Reversing && !wasReversing && ReversingCamera)
                {
                    // The view key, not the VIEW button: the hands may be holding the mouse on a steering control.
                    for (int i = 0; i < car.cameraSwitchView.Count; i++)
                    {
                        runtime.Input.SetKey(Keel.Input.Key.C, true);
                        Frame();
                        runtime.Input.SetKey(Keel.Input.Key.C, false);
                        Frame();
                    }
                    for (double until = runtime.Time.GameTime + 1.2; runtime.Time.GameTime < until;) Frame();
                    Moment?.Invoke("reversing view");
                }
                coupledAt = runtime.Time.GameTime;
            }
            else if (controller.Outcome == LevelOutcome.Running && current is { ActiveInHierarchy: true })
            {
                if (!double.IsNaN(coupledAt) && runtime.Time.GameTime - coupledAt > 3.5)
                {
                    coupledAt = double.NaN;
                    Moment?.Invoke("coupled turn");
                }
                var before = pilot.Way;
                pilot.Drive(car, current.Transform.Position, runtime.Time.DeltaTime);
                if (pilot.Way != before) trace.AppendLine($"{runtime.Time.GameTime - start,6:0.0}s way to {current.Name}: " + string.Join(" ", pilot.Way.Select(p => $"({p.X:0} {p.Y:0})")));
            }
            else
            {
                if (double.IsNaN(decidedAt)) decidedAt = runtime.Time.GameTime - start;
                pilot.Stop();
            }
            if (runtime.Time.GameTime - lastTrace >= TraceEvery)
            {
                lastTrace = runtime.Time.GameTime;
                var p = car.Transform.Position;
                trace.AppendLine($"{runtime.Time.GameTime - start,6:0.0}s ({p.X,7:0.0} {p.Y,5:0.0} {p.Z,7:0.0}) {car.velocity,5:0.0} m/s goal {current?.Name} {(current?.GetComponent<CraineController>() != null ? craneWork.Backing.Decision : current?.GetComponent<checker>() != null ? backing.Decision : pilot.Decision)}");
            }
            Frame();
        }
        hands.LetGo();
        bool won = controller.Outcome == LevelOutcome.Won;
        if (PanelShown(controller)) Moment?.Invoke(won ? "won" : "lost");
        Frame();
        return new DriveResult(controller.Outcome, double.IsNaN(decidedAt) ? runtime.Time.GameTime - start : decidedAt,
            reached, pilot.Recoveries, PanelShown(controller) && won, trace.ToString());
    }

    /// <summary>The level hides the driving controls while its main instruction shows; the player reads it first.</summary>
    public static GamePlayController WaitForTheControls(Runtime runtime, Action frame)
    {
        double start = runtime.Time.GameTime;
        var controller = runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!;
        var controls = controller.TruckControls!;
        do frame();
        while ((!controls.ActiveInHierarchy || controller.MainInstructionObj!.ActiveSelf)
            && runtime.Time.GameTime - start < GamePlayController.MainInstructionSeconds + 2);
        return controller;
    }

    private static bool PanelShown(GamePlayController c) =>
        c.Game_Elements.LevelWinPannel!.ActiveSelf || c.Game_Elements.LastLevelWinPannel!.ActiveSelf || c.Game_Elements.LevelLoosePannel!.ActiveSelf;

    /// <summary>Pause button, the control type's button in the pause menu, resume: each a click (press frame, release frame).</summary>
    private void ChooseControlType()
    {
        Click(Screen.Widget(runtime, "HudCanvas", "PauseButton"));
        Moment?.Invoke("pause menu");
        Click(Screen.Widget(runtime, "PauseCanvas", ChoiceButtons[controlType]));
        Click(Screen.Widget(runtime, "PauseCanvas", "ResumeButton"));
    }

    private void LookAtTheTruck(int views)
    {
        var button = Screen.Driving(runtime, "ViewButton");
        for (int view = 1; view <= views; view++)
        {
            Click(button);
            // The camera turns into a viewpoint over about a second.
            for (double until = runtime.Time.GameTime + 1.2; runtime.Time.GameTime < until;) Frame();
            Moment?.Invoke("view " + view);
            Frame();
        }
        Click(button);
    }

    private void Click(UiRect button)
    {
        _mouse.Hold(button);
        Frame();
        _mouse.Hold(null);
        Frame();
    }
}
