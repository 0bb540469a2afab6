namespace DockyardHaul.Vehicle;

/// <summary>
/// Drives a vehicle along a short path off the road map (a yard), forward or in reverse, at a set pace: pure
/// pursuit of a point a little ahead on the path, the pedals as a cruise control. Touches only the hands.
/// </summary>
public sealed class YardPath(IDriverHands hands)
{
    private List<Vector2> _path = new();
    private bool _reverse;
    private float _pace;
    private bool _steer = true;

    public Vector2 End => _path[^1];

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    public static Vector2 Heading(CarController car)
    {
        var f = car.Transform.Forward;
        var flat = new Vector2(f.X, f.Z);
        return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
    }

    /// <summary>Follows <paramref name="points"/> from where the vehicle is; <paramref name="pace"/> in m/s.</summary>
    public void Follow(CarController car, IEnumerable<Vector2> points, bool reverse, float pace, bool steer = true)
    {
        _steer = steer;
        _path = [Flat(car.Transform.Position), .. points];
        _reverse = reverse;
        _pace = pace;
    }

    /// <summary>Distance left to the path's end along the vehicle's direction of travel.</summary>
    public float Left(CarController car) => Vector2.Distance(Flat(car.Transform.Position), _path[^1]);

    /// <summary>One frame: steer and pedal toward the path; near its end the vehicle slows to stop on it. Returns true once stopped there.</summary>
    public bool Drive(CarController car, float stopWithin = 0.3f)
    {
        var p = Flat(car.Transform.Position);
        float left = RemainingAlong(p);
        float speed = MathF.Abs(car.velocity);
        if (left <= stopWithin)
        {
            Stop(car);
            return speed < 0.05f;
        }
        var aim = Ahead(p, 1.8f + 0.5f * speed);
        var heading = Heading(car) * (_reverse ? -1f : 1f);
        var to = aim - p;
        float alpha = to.LengthSquared() < 1e-4f ? 0f : MathF.Atan2(heading.Y * to.X - heading.X * to.Y, Vector2.Dot(heading, Vector2.Normalize(to)));
        const float wheelbase = 1.6f;
        float angle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f)) * Mathx.Rad2Deg;
        if (_reverse) angle = -angle;
        float steer = _steer ? Mathx.Clamp(angle / car.SteerAngleFor(1f, speed), -1f, 1f) : 0f;
        float wanted = MathF.Min(_pace, MathF.Sqrt(2f * 1.2f * MathF.Max(left - stopWithin, 0f)) + 0.25f);
        Pedal go = _reverse ? Pedal.Brake : Pedal.Throttle, slow = _reverse ? Pedal.Throttle : Pedal.Brake;
        bool wrongWay = _reverse ? car.velocity > 0.3f : car.velocity < -0.3f;
        var pedal = wrongWay ? slow : speed < wanted - 0.15f ? go : speed > wanted + 0.5f ? slow : Pedal.Coast;
        hands.Drive(steer, pedal);
        return false;
    }

    /// <summary>Brakes to a standstill without backing up: the pedal against the motion while it still moves, then the hand brake.</summary>
    public void Stop(CarController car)
    {
        if (car.velocity > 0.2f) hands.Drive(0f, Pedal.Brake);
        else if (car.velocity < -0.2f) hands.Drive(0f, Pedal.Throttle);
        else hands.Drive(0f, Pedal.HandBrake);
    }

    private float RemainingAlong(Vector2 p)
    {
        int seg = Nearest(p, out float t);
        float left = Vector2.Distance(_path[seg] + (_path[seg + 1] - _path[seg]) * t, _path[seg + 1]);
        for (int i = seg + 1; i < _path.Count - 1; i++) left += Vector2.Distance(_path[i], _path[i + 1]);
        // Past the end of the last segment counts as arrived.
        if (seg == _path.Count - 2 && t >= 1f) return 0f;
        return left;
    }

    private int Nearest(Vector2 p, out float bestT)
    {
        int best = 0;
        float bestD = float.MaxValue;
        bestT = 0f;
        for (int i = 0; i < _path.Count - 1; i++)
        {
            var ab = _path[i + 1] - _path[i];
            if (ab.LengthSquared() < 1e-6f) continue;
            float t = Vector2.Dot(p - _path[i], ab) / ab.LengthSquared();
            float tc = Math.Clamp(t, 0f, 1f);
            float d = Vector2.DistanceSquared(p, _path[i] + ab * tc);
            if (d <= bestD) { bestD = d; best = i; bestT = i == _path.Count - 2 ? MathF.Max(t, 0f) : tc; }
        }
        return best;
    }

    private Vector2 Ahead(Vector2 p, float distance)
    {
        int seg = Nearest(p, out float t);
        var at = _path[seg] + (_path[seg + 1] - _path[seg]) * MathF.Min(t, 1f);
        for (int i = seg; i < _path.Count - 1; i++)
        {
            float d = Vector2.Distance(at, _path[i + 1]);
            if (d >= distance) return at + Vector2.Normalize(_path[i + 1] - at) * distance;
            distance -= d;
            at = _path[i + 1];
        }
        // Beyond the end: straight on along the last segment.
        var last = Vector2.Normalize(_path[^1] - _path[^2]);
        return _path[^1] + last * distance;
    }
}
