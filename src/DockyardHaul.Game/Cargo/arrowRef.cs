using DockyardHaul.Game;

namespace DockyardHaul.Cargo;

/// <summary>
/// The cargo item on each load and on each crane container's parking marker: the references the crane and the load
/// watch need. On a crane container's marker (<see cref="craineLoad"/>) it only carries them: <see cref="indicator"/>
/// is the container body, <see cref="ResetPos"/> its rest pose on the trailer and <see cref="SideBars"/> the frame
/// around the waiting container.
/// </summary>
#pragma warning disable CS8981 // the scene content names this component in lower case
public sealed class arrowRef : Behaviour
#pragma warning restore CS8981
{
    public SceneObject? indicator;
    public Transform? ResetPos;
    public SceneObject? SideBars;
    public bool InsideTrigger;
    public GamePlayController? gamePlayRef;
    public bool holding;
    public bool craineLoad;
    public bool stop;
}
