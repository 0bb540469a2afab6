using DockyardHaul.Cargo;
using DockyardHaul.Content.Crane;
using DockyardHaul.Vehicle;

namespace DockyardHaul.Game;

/// <summary>
/// The crane's objective played as a player plays it: while the crane is shown, work it from its panel with the
/// stick's and the hook's axes and the attach/release key (<see cref="CraneOperator"/>); once the crane has put the
/// load on and the trailer's park space shows, back the truck under the loaded trailer.
/// </summary>
public sealed class CraneWork(Runtime runtime, IDriverHands hands)
{
    /// <summary>The crane's operator, from the first frame of the crane phase on (null before, or with no load waiting).</summary>
    public CraneOperator? Operator { get; private set; }

    public BackingUp Backing { get; } = new(hands);

    /// <summary>One frame of the objective whose finish point carries <paramref name="crane"/>.</summary>
    public void Frame(CarController car, CraineController crane, float dt)
    {
        if (crane.Object.ActiveInHierarchy)
        {
            if (Operator == null)
            {
                hands.LetGo();
                Operator = CraneOperator.ForWaitingLoad(runtime, crane);
            }
            Operator?.Step();
            return;
        }
        Operator?.LetGo();
        if (runtime.FindWithTag("Trailer")?.GetComponent<TrailerController>()?.TrailerParkSpace is { ActiveInHierarchy: true } space
            && space.GetComponent<checker>() is { FillBar: { } bar })
            Backing.Drive(car, space.Transform.Position, space.Transform.Forward, bar.Object.ActiveInHierarchy, dt);
    }
}
