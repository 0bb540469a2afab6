using DockyardHaul.Content.Town;
using DockyardHaul.Vehicle;
using Keel.Input;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>
/// Drives a truck along the town's roads to a goal the way a player does: looks at the truck (where it is, where it
/// faces, the speedometer), plans the way on the road map, and each frame decides steering and pedal, which the
/// hands then put on the controls. Steers by pure pursuit of a point ahead on the way; slows before corners.
/// Keeps its distance from traffic it sees in its path. When the truck stands still against the throttle it backs
/// off and tries again, and counts that. <see cref="FollowWay"/> is the plain version for short scripted drives: the
/// given points in order, by the keys alone.
/// </summary>
public sealed class Autopilot(TownRoads roads, IDriverHands hands, Func<IEnumerable<Vector3>>? traffic = null)
{
    public const float CruiseSpeed = 13f;
    public const float CornerSpeed = 6f;
    public const float Deceleration = 2.2f;
    private const float Wheelbase = 4f;
    private const float StuckAfter = 2.5f, BackOffFor = 2.5f;
    private const float TurnRoundAngle = 50f * Mathx.Deg2Rad, TurnRoundSpeed = 3.5f;
    private const float PastTheGoal = 8f;
    // Traffic closer to the truck's centre line than this is in its way (half the truck's and a car's width);
    // the truck stops this far behind it, centre to centre.
    private const float InTheWay = 2.4f, KeepBack = 9f, LookOut = 30f;

    private List<Vector2> _way = new();
    private float[] _along = [];
    private int _segment;
    private Vector2 _goal = new(float.NaN, float.NaN);
    private float _stillFor;
    private float _backingOff;
    private float _backOffSteer;

    /// <summary>Times the truck got stuck and had to back off.</summary>
    public int Recoveries { get; private set; }

    public IReadOnlyList<Vector2> Way => _way;

    /// <summary>The last frame's decision, for the drive's trace.</summary>
    public string Decision { get; private set; } = "";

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
        wanted = MathF.Min(wanted, SpeedBehindTraffic(position, heading));
        var pedal = speed < wanted - 0.4f ? Pedal.Throttle : speed > wanted + 1.2f ? Pedal.Brake : Pedal.Coast;
        hands.Drive(steer, pedal);
        Decision = $"seg {_segment} aim ({aim.X:0} {aim.Y:0}) angle {alpha * Mathx.Rad2Deg:0} steer {steer:0.00} want {wanted:0.0} {pedal}";
        WatchForStuck(pedal, speed, steer, dt);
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
        _segment = 0;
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

    /// <summary>The speed to drive at: cruising, or what still lets the truck slow down to take the corners ahead.</summary>
    private float SpeedFor(float s)
    {
        float wanted = CruiseSpeed;
        for (int i = 1; i < _way.Count - 1; i++)
        {
            float ahead = _along[i] - s;
            if (ahead < -6f) continue;
            if (ahead > 90f) break;
            var a = Vector2.Normalize(_way[i] - _way[i - 1]);
            var b = Vector2.Normalize(_way[i + 1] - _way[i]);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * Mathx.Rad2Deg;
            if (turn < 15f) continue;
            float corner = Mathx.Lerp(CruiseSpeed, CornerSpeed, (turn - 15f) / 60f);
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

    private void WatchForStuck(Pedal pedal, float speed, float steer, float dt)
    {
        _stillFor = pedal == Pedal.Throttle && MathF.Abs(speed) < 0.3f ? _stillFor + dt : 0f;
        if (_stillFor < StuckAfter) return;
        _stillFor = 0f;
        _backingOff = BackOffFor;
        _backOffSteer = -MathF.Sign(steer);
        Recoveries++;
    }

    /// <summary>
    /// Drives through <paramref name="points"/> in order with the keyboard, as a careful player would: steer toward the
    /// next point, keep a modest speed, slow down for sharp turns. False when the truck did not make it in time.
    /// </summary>
    public static bool FollowWay(TestGame game, CarController car, IReadOnlyList<Vector3> points, float seconds, Func<bool>? done = null)
    {
        const float cruise = 9f, reach = 6f;
        var input = game.Runtime.Input;
        int next = 0;
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            if (done?.Invoke() == true) break;
            var p = car.Transform.Position;
            while (next < points.Count && Flat(points[next] - p).Length() < reach) next++;
            if (next >= points.Count) break;
            var to = Flat(points[next] - p);
            float bearing = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            float error = Mathx.DeltaAngle(car.Transform.EulerAngles.Y, bearing);
            // Steering keys turn less at speed, so a turn round is taken at walking pace.
            float wanted = MathF.Abs(error) > 60f ? 3f : MathF.Abs(error) > 30f || to.Length() < 15f ? 4.5f : cruise;
            input.SetKey(Key.D, error > 4f);
            input.SetKey(Key.A, error < -4f);
            input.SetKey(Key.W, car.velocity < wanted);
            input.SetKey(Key.S, car.velocity > wanted + 2.5f);
            game.Frames(1);
        }
        input.ReleaseAll();
        return next >= points.Count || done?.Invoke() == true;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
