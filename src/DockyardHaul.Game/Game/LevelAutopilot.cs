using DockyardHaul.Content.Town;
using DockyardHaul.Vehicle;

namespace DockyardHaul.Game;

/// <summary>
/// Plays the running level with the player's inputs only (--autopilot): at the start of every frame it looks at
/// the level as a player does (the truck, the finish point the guidance shows, the traffic) and works the gamepad
/// as the <see cref="Autopilot"/> asks (stick, triggers, hand-brake button); the crane it works from its panel
/// (<see cref="CraneWork"/>). It waits out the main instruction, drives to each finish point in turn, pulls
/// the hand brake once the level is decided and asks the game to end when the outcome panel shows or
/// <see cref="GiveUpAfter"/> seconds of play have passed.
/// </summary>
public sealed class LevelAutopilot : IInputTap
{
    /// <summary>Game seconds of play after which the autopilot stops trying.</summary>
    public const double GiveUpAfter = 900;

    private readonly HashSet<SceneObject> _reachedGoals = new();
    private readonly List<(string Finish, double At)> _reached = new();
    private IDriverHands? _hands;
    private Autopilot? _pilot;
    private BackingUp? _backing;
    private CraneWork? _crane;
    private GamePlayController? _controller;
    private double _startedAt = double.NaN;
    private SceneObject? _goal;

    /// <summary>Whether the game is asked to end once the outcome panel shows (headless runs); in a window the panel stays.</summary>
    public bool QuitWhenDecided { get; init; } = true;

    /// <summary>"running" until the level is decided, then "won" or "lost"; "gave up" past the time allowed.</summary>
    public string Outcome { get; private set; } = "running";

    /// <summary>Game seconds from the first drive to the outcome.</summary>
    public double Seconds { get; private set; }

    public int Recoveries => _pilot?.Recoveries ?? 0;

    /// <summary>The last frame's driving decision (way segment, aim, steering, wanted speed, pedal).</summary>
    public string Decision => _pilot?.Decision ?? "";
    public IReadOnlyList<(string Finish, double At)> Reached => _reached;

    public double Frame(Runtime runtime, double realSeconds)
    {
        var controller = runtime.FindWithTag(GameMannager.GameControllerTag)?.GetComponent<GamePlayController>();
        if (controller != _controller) Restart(runtime, controller);
        if (controller?.PlayerMain?.GetComponent<CarController>() is not { } car || _hands == null || _pilot == null) return realSeconds;

        // The level hides the driving controls while its main instruction shows; the player reads it first.
        bool ready = controller.TruckControls is { ActiveInHierarchy: true } && controller.MainInstructionObj is not { ActiveSelf: true };
        if (!ready && double.IsNaN(_startedAt)) return realSeconds;
        if (double.IsNaN(_startedAt)) _startedAt = runtime.Time.GameTime;
        double played = runtime.Time.GameTime - _startedAt;

        if (Outcome == "gave up") return realSeconds;
        if (controller.Outcome != LevelOutcome.Running || PanelShown(controller))
        {
            if (Outcome == "running")
            {
                Outcome = controller.Outcome == LevelOutcome.Won ? "won" : "lost";
                Seconds = played;
            }
            _pilot.Stop();
            if (PanelShown(controller) && QuitWhenDecided) runtime.Platform.Quit();
            return realSeconds;
        }
        if (played > GiveUpAfter)
        {
            Outcome = "gave up";
            Seconds = played;
            _hands.LetGo();
            runtime.Platform.Quit();
            return realSeconds;
        }

        var level = controller.RunningLevel;
        int index = controller.finishCount - 1;
        var current = level != null && index >= 0 && index < level.Objectives.Count ? level.Objectives[index].FinishPoint : null;
        if (_goal != null && (current != _goal || !_goal.ActiveInHierarchy) && _reachedGoals.Add(_goal)) _reached.Add((_goal.Name, played));
        _goal = current;
        if (current?.GetComponent<Cargo.CraineController>() is { } crane)
            (_crane ??= new CraneWork(runtime, _hands)).Frame(car, crane, runtime.Time.DeltaTime);
        else if (current is { ActiveInHierarchy: true } && current.GetComponent<Cargo.checker>() is { FillBar: { } bar })
            (_backing ??= new BackingUp(_hands)).Drive(car, current.Transform.Position, current.Transform.Forward, bar.Object.ActiveInHierarchy, runtime.Time.DeltaTime);
        else if (current is { ActiveInHierarchy: true }) _pilot.Drive(car, current.Transform.Position, runtime.Time.DeltaTime);
        else _pilot.Stop();
        return realSeconds;
    }

    private void Restart(Runtime runtime, GamePlayController? controller)
    {
        _controller = controller;
        _hands?.LetGo();
        _backing = null;
        _crane = null;
        _hands = controller == null ? null : new GamepadHands(runtime);
        _pilot = _hands == null ? null : new Autopilot(TownRoads.Harbour(), _hands, new TrafficSight(runtime).Points);
        _startedAt = double.NaN;
        _goal = null;
    }

    private static bool PanelShown(GamePlayController c) =>
        c.Game_Elements.LevelWinPannel is { ActiveSelf: true } || c.Game_Elements.LastLevelWinPannel is { ActiveSelf: true }
        || c.Game_Elements.LevelLoosePannel is { ActiveSelf: true };
}
