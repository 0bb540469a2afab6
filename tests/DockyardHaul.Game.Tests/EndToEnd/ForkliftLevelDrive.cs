/*
 * Drives one fork-lift level from the waiting controls to an outcome panel or the time limit,
 * frame by frame. Run first clicks through the pause menu to set the control type, then builds the
 * hands, the road autopilot and the fork-lift autopilot on the same runtime. Each pass lets the
 * pilot set the inputs, compares its state with what was seen before to raise moments, and only
 * then advances the game by one frame.
 */
using DockyardHaul.Content.Town;
using DockyardHaul.Camera;
using DockyardHaul.Vehicle;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// Plays a fork-lift level as a player, through the inputs only, with one control type's hands and the fork keys:
/// the game's <see cref="ForkliftAutopilot"/> decides, this drive watches. <see cref="Moment"/> tells an onlooker when
/// something worth a picture happens.
/// </summary>
public sealed class ForkliftLevelDrive(Runtime runtime, int controlType)
{
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>Raised before the frame in which it happens: "driving", "hand-over", "crate on forks", "crate N placed", "parked", "coupled", "won", "lost".</summary>
    public event Action<string>? Moment;

    public sealed record Result(LevelOutcome Outcome, double GameSeconds, int CratesPlaced, bool Coupled, bool WinPanelShown, string Trace);

    private void Frame() => runtime.Frame(FrameSeconds);

    public Result Run(double maxGameSeconds)
    {
        // Taken before the wait for the controls, so that wait and the menu clicks count against
        // the limit and in the reported seconds.
        double start = runtime.Time.GameTime;
        var controller = LevelDrive.WaitForTheControls(runtime, Frame);
        var mouse = new MouseHand(runtime);
        Click(mouse, Screen.Widget(runtime, "HudCanvas", "PauseButton"));
        Click(mouse, Screen.Widget(runtime, "PauseCanvas", controlType switch { ControlChoice.Wheel => "ControlWHEEL", ControlChoice.Tilt => "ControlTILT", _ => "ControlBUTTONS" }));
        Click(mouse, Screen.Widget(runtime, "PauseCanvas", "ResumeButton"));

        // Made after the last click has released the button, since the hands press the same mouse
        // input through their own MouseHand.
        var hands = LevelDrive.HandsFor(runtime, controlType);
        var cars = new List<WaypointFollower>();
        var road = new Autopilot(TownRoads.Harbour(), hands, () =>
        {
            runtime.Lifecycle.FindObjectsOfType(cars);
            return cars.Select(c => c.Transform.Position);
        });
        var pilot = new ForkliftAutopilot(runtime, hands, new ForkKeys(runtime), road);
        var camera = controller.MainCamera!.GetComponent<BikeCamera>()!;
        var trace = new System.Text.StringBuilder();
        int placed = 0;
        bool onForks = false, parked = false, coupled = false;
        // NaN marks a level not yet decided; -10 makes the first pass write a trace line, as even
        // at game time 0 the gap is 10, above the 2 required.
        double lastTrace = -10, decidedAt = double.NaN;
        Moment?.Invoke("driving");
        while (runtime.Time.GameTime - start < maxGameSeconds && !PanelShown(controller))
        {
            string what;
            if (controller.Outcome != LevelOutcome.Running)
            {
                // Only the first pass after the outcome sets this, so waiting for the panel with
                // the hand brake on adds nothing to the result.
                if (double.IsNaN(decidedAt)) decidedAt = runtime.Time.GameTime - start;
                hands.Drive(0f, Pedal.HandBrake);
                what = "decided";
            }
            else
            {
                // Read before the pilot acts, so a lifter that appears during this call is noticed
                // once as the hand-over.
                bool hadLifter = pilot.Lifter != null;
                pilot.Frame(controller);
                what = pilot.Decision;
                if (!hadLifter && pilot.Lifter != null) Moment?.Invoke("hand-over");
                if (pilot.Lifter is { } lifter)
                {
                    if (lifter.CratesPlaced > placed)
                    {
                        placed = lifter.CratesPlaced;
                        Moment?.Invoke($"crate {placed} placed");
                    }
                    // The flag is never reset, so only the first crate carried raises this moment.
                    if (!onForks && lifter.Current == ForkliftDriver.Stage.Carry) { onForks = true; Moment?.Invoke("crate on forks"); }
                    if (!parked && lifter.Current == ForkliftDriver.Stage.Parked) { parked = true; Moment?.Invoke("parked"); }
                }
                if (!coupled && pilot.Coupled) { coupled = true; Moment?.Invoke("coupled"); }
            }
            if (runtime.Time.GameTime - lastTrace >= 2)
            {
                lastTrace = runtime.Time.GameTime;
                var v = camera.CarControllerScript?.Transform.Position ?? Vector3.Zero;
                trace.AppendLine($"{runtime.Time.GameTime - start,6:0.0}s obj {controller.finishCount} ({v.X,6:0.0} {v.Y,4:0.0} {v.Z,6:0.0}) {what}");
            }
            Frame();
        }
        pilot.LetGo();
        bool won = controller.Outcome == LevelOutcome.Won;
        // Running out of time with no panel showing raises neither moment.
        if (PanelShown(controller)) Moment?.Invoke(won ? "won" : "lost");
        // One more frame, so that a picture requested by the last moment's handler can still be
        // drawn.
        Frame();
        return new Result(controller.Outcome, double.IsNaN(decidedAt) ? runtime.Time.GameTime - start : decidedAt, placed, coupled,
            PanelShown(controller) && won, trace.ToString());
    }

    private static bool PanelShown(GamePlayController c) =>
        c.Game_Elements.LevelWinPannel!.ActiveSelf || c.Game_Elements.LastLevelWinPannel!.ActiveSelf || c.Game_Elements.LevelLoosePannel!.ActiveSelf;

    private void Click(MouseHand mouse, Keel.UI.UiRect button)
    {
        // Press and release each get a frame of their own; without one between them the game would
        // never run with the button down.
        mouse.Hold(button);
        Frame();
        mouse.Hold(null);
        Frame();
    }
}
