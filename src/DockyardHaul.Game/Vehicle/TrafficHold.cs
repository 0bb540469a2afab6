using Keel.Physics;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Holds a traffic vehicle while something of the player's is in its way: the player's vehicle, a trailer or its load
/// volume, or another traffic trailer entering the vehicle's trigger volume sets <see cref="StopFlag"/>; leaving clears
/// it again (a trailer's side colliders leaving do not). Every physics step the path movement and the wheel spin follow
/// the flag.
/// A driver held for <see cref="Patience"/> seconds by something that stays (a truck parked in the way) goes round it:
/// when the lane to the left is clear beside and ahead, the vehicle moves over by <see cref="PassOffset"/>, which takes
/// the obstacle out of its hold volume so that it drives on, and once <see cref="MergeAfter"/> metres further on it
/// moves back onto its path where that side is clear. Without room it keeps waiting and looks again each second.
/// </summary>
public sealed class TrafficHold : Behaviour
{
    public const string PlayerTag = "Player";
    public const string TrafficTrailerTag = "TrafficTrailerColl";
    public const string TrailerCollidersTag = "TrailerColliders";
    public const string LoadTriggerTag = "LoadTrigger";

    public const float Patience = 5f;
    public const float PassOffset = -3.6f;
    public const float ShiftSpeed = 1.5f;
    public const float MergeAfter = 20f;
    private const float LookAgainEvery = 1f;
    private const float EyeHeight = 1f;
    private const float Clearance = 0.6f;

    public bool StopFlag;
    public WaypointFollower? follower;
    public RotatWheel? rotatWheel;

    /// <summary>Half the vehicle's width and length, for looking whether there is room beside it.</summary>
    public float HalfWidth = 0.9f, HalfLength = 2.2f;

    private float _heldFor, _lookIn, _target;
    private float _passedFor = -1f;
    private Vector3 _last;

    /// <summary>The offset from its path the vehicle is moving to (0 on its path, <see cref="PassOffset"/> going round).</summary>
    public float PassTarget => _target;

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
        GoRound(follower, Runtime.Time.DeltaTime);
    }

    private void GoRound(WaypointFollower f, float dt)
    {
        _heldFor = StopFlag ? _heldFor + dt : 0f;
        _lookIn -= dt;
        Vector3 here = Transform.Position;
        // Metres driven beside the path since the vehicle got there.
        if (_target != 0f && f.LateralOffset == _target && !StopFlag) _passedFor += Vector3.Distance(here, _last);
        _last = here;

        if (_heldFor > Patience && _lookIn <= 0f)
        {
            _lookIn = LookAgainEvery;
            // Held on its path: round to the left. Held while going round: back onto the path if that is clear.
            float to = _target == 0f ? PassOffset : 0f;
            if (Room(f.LateralOffset, to)) Shift(to);
        }
        else if (_target != 0f && _passedFor >= MergeAfter && _lookIn <= 0f)
        {
            _lookIn = LookAgainEvery;
            if (Room(f.LateralOffset, 0f)) Shift(0f);
        }
        f.LateralOffset = Mathx.MoveTowards(f.LateralOffset, _target, ShiftSpeed * dt);
    }

    private void Shift(float to)
    {
        _target = to;
        _passedFor = 0f;
        _heldFor = 0f;
    }

    // Clear sideways from where the vehicle is to where it would be, and along that line from its tail to well ahead.
    private bool Room(float from, float to)
    {
        var world = PhysicsWorld.Of(Runtime);
        Vector3 right = Transform.Right with { Y = 0f };
        Vector3 forward = Transform.Forward with { Y = 0f };
        if (right.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f) return false;
        right = Vector3.Normalize(right);
        forward = Vector3.Normalize(forward);
        Vector3 eye = Transform.Position + Vector3.UnitY * EyeHeight;
        float side = to - from;
        Vector3 across = side < 0f ? -right : right;
        float reach = MathF.Abs(side) + HalfWidth + Clearance;
        if (world.Raycast(eye, across, reach, PhysicsWorld.AllLayers, out _)) return false;
        // The new line's middle and both edges, low, middle and high: room for the whole vehicle, not only for a ray.
        float edge = HalfWidth + Clearance / 2f;
        for (int i = 0; i < 9; i++)
        {
            Vector3 start = eye + right * (side + (i % 3 - 1) * edge) + Vector3.UnitY * (i / 3 - 1) * 0.5f - forward * HalfLength;
            if (world.Raycast(start, forward, 2f * HalfLength + MergeAfter, PhysicsWorld.AllLayers, out _)) return false;
        }
        return true;
    }
}
