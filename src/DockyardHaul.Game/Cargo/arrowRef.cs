using DockyardHaul.Camera;
using DockyardHaul.Game;
using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// The cargo item on each load and on each crane container's parking marker: the references the crane and the load
/// watch need. On a crane container's marker (<see cref="craineLoad"/>) it only carries them: <see cref="indicator"/>
/// is the container body, <see cref="ResetPos"/> its rest pose on the trailer and <see cref="SideBars"/> the frame
/// around the waiting container. On a fork-lift load it also steers the guidance pointer: toward the load while it
/// waits to be picked up, toward the objective while the forks hold it. A load is inside a volume from its first box's
/// enter to its last box's leave. A load that falls out of the world is lost: once, and the level with it.
/// </summary>
#pragma warning disable CS8981 // the scene content names this component in lower case
public sealed class arrowRef : Behaviour
#pragma warning restore CS8981
{
    public const string LoadTriggerTag = "LoadTrigger";
    public const string LifterArmsTag = "LifterArms";

    /// <summary>Below this height a load has left the world (the harbour water lies at −2.6 m).</summary>
    public const float LostBelow = -2f;

    public SceneObject? indicator;
    public Transform? ResetPos;
    public SceneObject? SideBars;
    public bool InsideTrigger;
    private bool InsideLifterArms;
    public GamePlayController? gamePlayRef;
    public bool holding;
    public bool craineLoad;
    public bool stop;

    private readonly ObjectOverlaps _volumes = new();
    private bool _lost;

    public bool IsInsideLifterArms => InsideLifterArms;

    /// <summary>True once the load fell out of the world.</summary>
    public bool Lost => _lost;

    protected override void Start()
    {
        if (craineLoad) return;
        gamePlayRef = Runtime.FindWithTag(GameMannager.GameControllerTag)?.GetComponent<GamePlayController>();
        Claim();
    }

    protected override void Update()
    {
        if (craineLoad) return;
        if (!_lost && Transform.Position.Y < LostBelow) FellOut();
        if (!holding) Claim();
    }

    private void Claim()
    {
        if (Pointer() is not { } pointer) return;
        pointer.Target = Transform;
        pointer.stopLooking = true;
    }

    private PlayerArrowPointer? Pointer() =>
        gamePlayRef != null && gamePlayRef.PointingArrow.IsAlive() ? gamePlayRef.PointingArrow.GetComponent<PlayerArrowPointer>() : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (craineLoad || !_volumes.Enter(other.Object)) return;
        if (other.Object.CompareTag(LoadTriggerTag)) InsideTrigger = true;
        else if (other.Object.CompareTag(LifterArmsTag)) InsideLifterArms = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (craineLoad || !other.Object.CompareTag(LifterArmsTag)) return;
        if (Pointer() is { } pointer) pointer.stopLooking = false;
        holding = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (craineLoad || !_volumes.Exit(other.Object)) return;
        bool arms = other.Object.CompareTag(LifterArmsTag);
        if (other.Object.CompareTag(LoadTriggerTag)) InsideTrigger = false;
        if (arms)
        {
            InsideLifterArms = false;
            if (stop && Pointer() is { } pointer) pointer.stopLooking = true;
        }
        if (arms && InsideTrigger && GetComponent<Rigidbody>() is { } body)
        {
            // Kinematic and straight back: the velocities clear, so a load set down on the trailer comes to rest.
            body.IsKinematic = true;
            body.IsKinematic = false;
        }
        if (InsideLifterArms) return;
        if (!InsideTrigger) holding = false;
        else if (!stop)
        {
            holding = true;
            if (Pointer() is { } p) p.stopLooking = true;
        }
    }

    /// <summary>
    /// The load went over the quay or through the ground. It stops being simulated and counts as lost once: off the
    /// trailer's count if it was on it, and the level is lost for the lost-load reason, since the trailer can no
    /// longer be filled (or, once confirmed, a load has left it).
    /// </summary>
    private void FellOut()
    {
        _lost = true;
        Runtime.Log.Warning($"arrowRef on '{Object.Name}': the load fell out of the world at {Transform.Position}; it is lost");
        if (InsideTrigger) Runtime.FindObjectOfType<LoadTrigger>()?.LoadLeft(Object);
        InsideTrigger = false;
        holding = true;
        indicator?.SetActive(false);
        MiniMapIcon.DestroyIconOf(Object);
        Object.SetActive(false);
        if (GameMannager.Instance.GameStatus != GameMannager.LooseStatus) GameMannager.Instance.GameLoose(LoadTrigger.LoadLostReason);
    }
}
