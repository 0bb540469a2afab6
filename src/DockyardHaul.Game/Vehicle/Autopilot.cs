using DockyardHaul.Content.Town;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Drives a truck along the town's roads to a goal the way a player does: looks at the truck (where it is, where it
/// faces, the speedometer), plans the way on the road map, and each frame decides steering and pedal, which the
/// hands then put on the controls. Steers by pure pursuit of a point ahead on the way; slows before corners.
/// Keeps its distance from traffic it sees in its path. When the truck stands still against the throttle it backs
/// off and tries again, and counts that.
/// </summary>
public sealed class Autopilot(TownRoads roads, IDriverHands hands, Func<IEnumerable<Vector3>>? traffic = null)
{
    public const float CruiseSpeed = 13f;
    public const float CornerSpeed = 4.5f;
    public const float Deceleration = 2.2f;
    /// <summary>
    /// Sideways acceleration the truck is allowed in a curve: a load on a flatbed slides off well above it, and a
    /// curve drawn as many small corners (the roundabout's ring) would otherwise be taken at cruising speed.
    /// </summary>
    public const float CurveAcceleration = 2.5f;
    private const float CurveWindow = 15f;
    private const float Wheelbase = 4f;
    private const float StuckAfter = 2.5f, BackOffFor = 2.5f, StandoffAfter = 5f, PassFor = 4f;
    private const float TurnRoundAngle = 50f * Mathx.Deg2Rad, TurnRoundSpeed = 3.5f;
    private const float PastTheGoal = 8f;
    // Traffic closer to the truck's centre line than this is in its way (half the truck's and a car's width);
    // the truck stops this far behind it, centre to centre.
    private const float InTheWay = 2.4f, KeepBack = 9f, LookOut = 30f;

    private List<Vector2> _way = new();
    private float[] _along = [];
    private float[] _cornerSpeed = [];
    private int _segment;
    private Vector2 _goal = new(float.NaN, float.NaN);
    private float _stillFor;
    private float _waitingFor;
    private float _passing;
    private float _backingOff;
    private float _backOffSteer;

    /// <summary>Times the truck got stuck and had to back off.</summary>
    public int Recoveries { get; private set; }

    public IReadOnlyList<Vector2> Way => _way;

    /// <summary>The last frame's decision, for the drive's trace (made when asked: a frame allocates nothing).</summary>
    public string Decision => _decided
        ? $"seg {_segment} aim ({_aim.X:0} {_aim.Y:0}) angle {_alpha * Mathx.Rad2Deg:0} steer {_steer:0.00} want {_wanted:0.0} {_pedal}"
        : "";

    private bool _decided;
    private Vector2 _aim;
    private float _alpha, _steer, _wanted;
    private Pedal _pedal;

    /// <summary>One frame of driving towards <paramref name="goal"/>; <paramref name="dt"/> is the game time of the last frame.</summary>
    public void Drive(CarController car, Vector3 goal, float dt)
    {
        var position = TownRoads.Flat(car.Transform.Position);
        var heading = Heading(car);
        var flatGoal = TownRoads.Flat(goal);
        if (Vector2.Distance(flatGoal, _goal) > 0.5f || _way.Count < 2) Plan(position, heading, flatGoal);

        if (_backingOff > 0f)
        {
            _backingOff -= dt;
            hands.Drive(_backOffSteer, Pedal.Brake); // brakes, then backs up in reverse
            if (_backingOff <= 0f) Plan(position, heading, flatGoal);
            return;
        }

        float s = Progress(position);
        float speed = car.velocity;
        float lookahead = Math.Clamp(4f + 0.9f * MathF.Abs(speed), 6f, 16f);
        var aim = PointAt(s + lookahead);
        float alpha = AngleTo(position, heading, aim);
        float steer = SteerTowards(car, alpha, Vector2.Distance(position, aim), speed);
        // Turning round (the way goes on behind the truck) is done at walking pace, on full lock.
        float wanted = MathF.Abs(alpha) > TurnRoundAngle ? TurnRoundSpeed : SpeedFor(s);
        float behindTraffic = _passing > 0f ? CruiseSpeed : SpeedBehindTraffic(position, heading);
        wanted = MathF.Min(wanted, behindTraffic);
        var pedal = speed < wanted - 0.4f ? Pedal.Throttle : speed > wanted + 1.2f ? Pedal.Brake : Pedal.Coast;
        hands.Drive(steer, pedal);
        (_decided, _aim, _alpha, _steer, _wanted, _pedal) = (true, aim, alpha, steer, wanted, pedal);
        WatchForStuck(pedal, speed, steer, dt);
        WatchForStandoff(behindTraffic, speed, dt);
    }

    /// <summary>
    /// Wheels straight, foot off, hand brake on (the level is decided). Not the brake pedal: once the truck stands,
    /// that pedal backs it up and turns the view round.
    /// </summary>
    public void Stop() => hands.Drive(0f, Pedal.HandBrake);

    private static Vector2 Heading(CarController car)
    {
        var f = car.Transform.Forward;
        var flat = new Vector2(f.X, f.Z);
        return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
    }

    private void Plan(Vector2 position, Vector2 heading, Vector2 goal)
    {
        _goal = goal;
        _way = roads.Route(position, heading, goal);
        // Past the goal the way goes a little straight on, so the truck drives into the finish rather than stopping short.
        var last = Vector2.Normalize(_way[^1] - _way[^2]);
        _way.Add(_way[^1] + last * PastTheGoal);
        _along = new float[_way.Count];
        for (int i = 1; i < _way.Count; i++) _along[i] = _along[i - 1] + Vector2.Distance(_way[i - 1], _way[i]);
        _cornerSpeed = CornerSpeeds(_way, _along);
        _segment = 0;
    }

    /// <summary>
    /// The speed to take each point of the way at: a sharp corner by its own turn, and any point by the turn the way
    /// makes within <see cref="CurveWindow"/> around it, the curve's radius then giving the speed at
    /// <see cref="CurveAcceleration"/>. Both rules give a right-angled junction about <see cref="CornerSpeed"/>.
    /// </summary>
    internal static float[] CornerSpeeds(List<Vector2> way, float[] along)
    {
        var turn = new float[way.Count];
        for (int i = 1; i < way.Count - 1; i++)
        {
            var a = Vector2.Normalize(way[i] - way[i - 1]);
            var b = Vector2.Normalize(way[i + 1] - way[i]);
            turn[i] = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
        }
        var speed = new float[way.Count];
        int from = 1, to = 1;
        float inWindow = 0f;
        for (int i = 1; i < way.Count - 1; i++)
        {
            while (to < way.Count - 1 && along[to] <= along[i] + CurveWindow / 2f) inWindow += turn[to++];
            while (along[from] < along[i] - CurveWindow / 2f) inWindow -= turn[from++];
            float degrees = turn[i] * Mathx.Rad2Deg;
            float corner = degrees < 15f ? CruiseSpeed : Mathx.Lerp(CruiseSpeed, CornerSpeed, (degrees - 15f) / 60f);
            float curve = inWindow > 1e-3f ? MathF.Sqrt(CurveAcceleration * CurveWindow / inWindow) : CruiseSpeed;
            speed[i] = Math.Clamp(MathF.Min(corner, curve), CornerSpeed, CruiseSpeed);
        }
        return speed;
    }

    /// <summary>Distance along the way of the point nearest the truck, searched a few segments on from the last.</summary>
    private float Progress(Vector2 p)
    {
        float best = float.PositiveInfinity, bestS = _along[_segment];
        int bestSegment = _segment;
        for (int i = _segment; i < Math.Min(_way.Count - 1, _segment + 4); i++)
        {
            var a = _way[i];
            var ab = _way[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best - 1e-3f)
            {
                best = d;
                bestS = _along[i] + t * ab.Length();
                bestSegment = i;
            }
        }
        _segment = bestSegment;
        return bestS;
    }

    private Vector2 PointAt(float s)
    {
        for (int i = 1; i < _way.Count; i++)
        {
            if (_along[i] < s) continue;
            float t = (s - _along[i - 1]) / (_along[i] - _along[i - 1]);
            return Vector2.Lerp(_way[i - 1], _way[i], t);
        }
        return _way[^1];
    }

    /// <summary>Angle in radians from the heading to the aim point, positive to the right (clockwise seen from above, x east, z north).</summary>
    private static float AngleTo(Vector2 position, Vector2 heading, Vector2 aim)
    {
        var to = aim - position;
        if (to.LengthSquared() < 1e-4f) return 0f;
        to = Vector2.Normalize(to);
        return MathF.Atan2(heading.Y * to.X - heading.X * to.Y, Vector2.Dot(heading, to));
    }

    /// <summary>Pure pursuit: the steer angle of the arc through the aim point, as a share of the truck's lock at this speed.</summary>
    private static float SteerTowards(CarController car, float alpha, float distance, float speed)
    {
        distance = MathF.Max(distance, 1f);
        float angle = MathF.Abs(alpha) > MathF.PI / 2 ? MathF.Sign(alpha) * 90f
            : MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance) * Mathx.Rad2Deg;
        if (speed < -0.5f) angle = -angle;
        float lockAtSpeed = car.SteerAngleFor(1f, MathF.Abs(speed));
        return Mathx.Clamp(angle / lockAtSpeed, -1f, 1f);
    }

    /// <summary>The speed to drive at: cruising, or what still lets the truck slow down to take the corners and curves ahead.</summary>
    private float SpeedFor(float s)
    {
        float wanted = CruiseSpeed;
        for (int i = 1; i < _way.Count - 1; i++)
        {
            float ahead = _along[i] - s;
            if (ahead < -6f) continue;
            if (ahead > 90f) break;
            float corner = _cornerSpeed[i];
            if (corner >= CruiseSpeed) continue;
            float allowed = MathF.Sqrt(corner * corner + 2f * Deceleration * MathF.Max(ahead, 0f));
            wanted = MathF.Min(wanted, allowed);
        }
        return wanted;
    }

    /// <summary>The speed that still stops the truck behind the nearest traffic ahead in its path.</summary>
    private float SpeedBehindTraffic(Vector2 position, Vector2 heading)
    {
        if (traffic == null) return CruiseSpeed;
        float nearest = float.PositiveInfinity;
        foreach (var other in traffic())
        {
            var to = TownRoads.Flat(other) - position;
            float ahead = Vector2.Dot(to, heading);
            float aside = MathF.Abs(heading.X * to.Y - heading.Y * to.X);
            if (ahead > 0f && ahead < LookOut && aside < InTheWay) nearest = MathF.Min(nearest, ahead);
        }
        if (float.IsPositiveInfinity(nearest)) return CruiseSpeed;
        return MathF.Sqrt(2f * Deceleration * MathF.Max(nearest - KeepBack, 0f));
    }

    /// <summary>
    /// Traffic holds still while the truck is close in front of it, and the truck waits behind traffic: when both
    /// have stood for a while the truck takes its way past the car, as a driver would once the other waves it on.
    /// </summary>
    private void WatchForStandoff(float behindTraffic, float speed, float dt)
    {
        if (_passing > 0f)
        {
            _passing -= dt;
            return;
        }
        _waitingFor = behindTraffic < 0.5f && MathF.Abs(speed) < 0.3f ? _waitingFor + dt : 0f;
        if (_waitingFor < StandoffAfter) return;
        _waitingFor = 0f;
        _passing = PassFor;
    }

    private void WatchForStuck(Pedal pedal, float speed, float steer, float dt)
    {
        _stillFor = pedal == Pedal.Throttle && MathF.Abs(speed) < 0.3f ? _stillFor + dt : 0f;
        if (_stillFor < StuckAfter) return;
        _stillFor = 0f;
        _backingOff = BackOffFor;
        _backOffSteer = -MathF.Sign(steer);
        Recoveries++;
    }
}
