namespace DockyardHaul.Vehicle;

/// <summary>
/// Moves its object along a path of points at a set speed, every physics step, turning it to face the way it goes.
/// It can wait at each point, and be paused and resumed; a paused follower keeps its place on the path. It can also
/// drive beside its path (<see cref="LateralOffset"/>), to go round something standing on it.
/// With a <see cref="Wheelbase"/> the path carries both axles, as a road vehicle's wheels do: the front axle follows
/// the points, the rear axle follows the same path that far behind, and the object sits between them facing along
/// them. A long vehicle then cuts a corner instead of swinging its nose round it into the other lane.
/// </summary>
public sealed class WaypointFollower : Behaviour
{
    private int _next;
    private float _waitLeft;
    private bool _playing;
    private Vector3 _offsetApplied;
    private Vector3 _front, _rear;
    private int _rearNext;

    /// <summary>The path, in world space.</summary>
    public List<Vector3> Points { get; } = new();

    /// <summary>Metres per second along the path.</summary>
    public float Speed { get; set; } = 8f;

    /// <summary>Seconds spent standing at each point reached (0: drive straight on).</summary>
    public float WaitAtPoints { get; set; }

    /// <summary>Start again at the first point after the last (a closed route).</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Degrees per second the heading may turn toward the next point (without a <see cref="Wheelbase"/>).</summary>
    public float TurnSpeed { get; set; } = 90f;

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Length of the vehicle moved, centred on the object, for drivers who keep clear of all of it.</summary>
    public float Length { get; set; }

    /// <summary>Distance between the front and rear axle, centred on the object; 0 moves the object itself along the path.</summary>
    public float Wheelbase { get; set; }

    /// <summary>True while the movement runs (waiting at a point counts as running).</summary>
    public bool IsPlaying => _playing;

    public bool IsWaiting => _waitLeft > 0f;

    /// <summary>Metres to the right of the path (negative: left) that the object drives; followed also while paused.</summary>
    public float LateralOffset { get; set; }

    /// <summary>Index of the point being driven to.</summary>
    public int NextPoint => _next;

    /// <summary>Places the object on the first point, facing the second, and starts there.</summary>
    public void Restart()
    {
        _next = 0;
        _offsetApplied = Vector3.Zero;
        LateralOffset = 0f;
        _waitLeft = 0f;
        if (Points.Count == 0) return;
        _front = Points[0];
        Transform.Position = Points[0];
        if (Points.Count > 1) Transform.Rotation = Rotation.LookRotation(Flat(Points[1] - Points[0]));
        _next = Points.Count > 1 ? 1 : 0;
        // The rear axle starts a wheelbase behind, on the way in to the first point.
        _rear = _front - Transform.Forward * Wheelbase;
        _rearNext = 0;
        if (Wheelbase > 0f) PlaceOnAxles();
        _playing = true;
    }

    public void Pause() => _playing = false;

    public void Resume()
    {
        if (Points.Count > 0) _playing = true;
    }

    /// <summary>Ends a wait at a point now; the movement goes on (when playing) toward the next point.</summary>
    public void StopWait() => _waitLeft = 0f;

    protected override void Start()
    {
        if (PlayOnStart) Restart();
    }

    protected override void OnEnable() => MovingTraffic.Of(Runtime).Add(this);

    protected override void OnDisable() => MovingTraffic.Of(Runtime).Remove(this);

    protected override void FixedUpdate()
    {
        bool offset = LateralOffset != 0f || _offsetApplied != Vector3.Zero;
        if (offset) Transform.Position -= _offsetApplied;
        Move();
        if (!offset) return;
        Vector3 right = Flat(Transform.Right);
        _offsetApplied = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) * LateralOffset : Vector3.Zero;
        Transform.Position += _offsetApplied;
    }

    private void Move()
    {
        if (!_playing || Points.Count < 2) return;
        float dt = Runtime.Time.DeltaTime;
        if (_waitLeft > 0f)
        {
            _waitLeft -= dt;
            return;
        }
        if (Wheelbase > 0f)
        {
            DriveOnAxles(dt);
            return;
        }

        Vector3 position = Transform.Position;
        Vector3 goal = Points[_next];
        Vector3 toGoal = goal - position;
        float step = Speed * dt;
        if (toGoal.Length() <= step)
        {
            Transform.Position = goal;
            Arrived();
            return;
        }
        Vector3 direction = Vector3.Normalize(toGoal);
        Transform.Position = position + direction * step;
        Vector3 flat = Flat(direction);
        if (flat.LengthSquared() > 1e-6f)
        {
            var facing = Rotation.LookRotation(flat);
            float angle = Rotation.Angle(Transform.Rotation, facing);
            float t = angle <= 1e-3f ? 1f : MathF.Min(1f, TurnSpeed * dt / angle);
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, facing, t);
        }
    }

    private void DriveOnAxles(float dt)
    {
        Vector3 toGoal = Points[_next] - _front;
        float step = Speed * dt;
        bool arrived = toGoal.Length() <= step;
        _front = arrived ? Points[_next] : _front + Vector3.Normalize(toGoal) * step;
        FollowWithRear();
        PlaceOnAxles();
        if (arrived) Arrived();
    }

    /// <summary>Moves the rear axle on along the path to the first point a wheelbase from the front axle.</summary>
    private void FollowWithRear()
    {
        for (int passed = 0; passed <= Points.Count; passed++)
        {
            Vector3 end = Points[_rearNext], leg = end - _rear, from = _rear - _front;
            float c = from.LengthSquared() - Wheelbase * Wheelbase;
            if (c <= 0f) return;
            // The nearer root of |rear + t·leg − front| = wheelbase, when it lies on this leg.
            float a = leg.LengthSquared(), b = 2f * Vector3.Dot(leg, from), disc = b * b - 4f * a * c;
            if (a > 1e-8f && disc >= 0f && (-b - MathF.Sqrt(disc)) / (2f * a) is var t and >= 0f and <= 1f)
            {
                _rear += leg * t;
                return;
            }
            _rear = end;
            _rearNext = _rearNext + 1 < Points.Count ? _rearNext + 1 : 0;
        }
    }

    private void PlaceOnAxles()
    {
        Transform.Position = (_front + _rear) / 2f;
        Vector3 along = Flat(_front - _rear);
        if (along.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookRotation(along);
    }

    private void Arrived()
    {
        if (WaitAtPoints > 0f) _waitLeft = WaitAtPoints;
        if (_next + 1 < Points.Count) _next++;
        else if (Loop) _next = 0;
        else _playing = false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
