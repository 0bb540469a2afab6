using Keel.Physics;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Holds a traffic vehicle while something of the player's is in its way: the player's vehicle, a trailer or its load
/// volume, or another traffic trailer entering the vehicle's trigger volume sets <see cref="StopFlag"/>; leaving clears
/// it again (a trailer's side colliders leaving do not). Every physics step the path movement and the wheel spin follow
/// the flag.
/// </summary>
public sealed class TrafficHold : Behaviour
{
    public const string PlayerTag = "Player";
    public const string TrafficTrailerTag = "TrafficTrailerColl";
    public const string TrailerCollidersTag = "TrailerColliders";
    public const string LoadTriggerTag = "LoadTrigger";

    public bool StopFlag;
    public WaypointFollower? follower;
    public RotatWheel? rotatWheel;

    protected override void Awake()
    {
        follower ??= GetComponent<WaypointFollower>();
        rotatWheel ??= GetComponentInChildren<RotatWheel>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        if (tag is PlayerTag or TrafficTrailerTag or TrailerCollidersTag or LoadTriggerTag) StopFlag = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        string tag = other.Tag;
        if (tag is PlayerTag or TrafficTrailerTag or LoadTriggerTag) StopFlag = false;
    }

    protected override void FixedUpdate()
    {
        if (follower == null) return;
        if (StopFlag)
        {
            follower.StopWait();
            follower.Pause();
            if (rotatWheel != null) rotatWheel.stopRotation = true;
        }
        else if (!follower.IsPlaying)
        {
            follower.Resume();
            if (rotatWheel != null) rotatWheel.stopRotation = false;
        }
    }
}
