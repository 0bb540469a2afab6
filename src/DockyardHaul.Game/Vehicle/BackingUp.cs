using DockyardHaul.Content.Town;


namespace DockyardHaul.Vehicle;

/// <summary>
/// Backs a truck under a loose trailer the way a player does: first drives forward onto the trailer's line, well ahead
/// of its nose, until straight on it; then reverses slowly along the line, steering the tail toward it; holds still
/// with the hand brake once the coupling bar shows. Looks only at the truck and the screen (the bar), and writes
/// only the driver's hands.
/// </summary>
public sealed class BackingUp(IDriverHands hands)
{
    private const float Wheelbase = 4f;
    private const float LineUpAt = 24f, LineUpFar = 34f;
    private const float Straight = 4f * Mathx.Deg2Rad, OnLine = 0.35f;
    private const float ReverseSpeed = 1.6f;

    private bool _reversing;
    private float _stuckFor;

    /// <summary>The last frame's decision, for the drive's trace (made when asked: a frame allocates nothing).</summary>
    public string Decision => _step switch
    {
        Step.Hold => "hold for the bar",
        Step.LinedUp => "lined up, stopping",
        Step.FarEnough => "far enough on, stopping",
        Step.LineUp => $"line up: along {_along:0.0} aside {_aside:0.00} heading {_headingError * Mathx.Rad2Deg:0.0}",
        Step.Reverse => $"reverse: along {_along:0.0} aside {_aside:0.00} heading {_headingError * Mathx.Rad2Deg:0.0} steer {_back:0.00}",
        _ => "",
    };

    private enum Step { None, Hold, LinedUp, FarEnough, LineUp, Reverse }
    private Step _step;
    private float _along, _aside, _headingError, _back;

    /// <summary>Lined up and backing toward the bay (or holding in it).</summary>
    public bool Reversing => _reversing;

    /// <summary>One frame toward the bay at <paramref name="bay"/>, whose trailer faces <paramref name="axis"/>.</summary>
    public void Drive(CarController car, Vector3 bay, Vector3 axis, bool barShown, float dt)
    {
        var line = Vector2.Normalize(new Vector2(axis.X, axis.Z));
        var origin = TownRoads.Flat(bay);
        var p = TownRoads.Flat(car.Transform.Position);
        var f = TownRoads.Flat(car.Transform.Forward);
        f = f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : line;
        float along = Vector2.Dot(p - origin, line);
        float aside = Cross(line, p - origin);
        float headingError = MathF.Atan2(Cross(line, f), Vector2.Dot(line, f));
        float v = car.velocity;
        (_along, _aside, _headingError) = (along, aside, headingError);

        if (barShown)
        {
            hands.Drive(0f, Pedal.HandBrake);
            _step = Step.Hold;
            return;
        }
        if (!_reversing)
        {
            // Forward along the line to well ahead of the trailer, straightening on the way.
            var aim = origin + line * MathF.Max(along + 9f, LineUpAt);
            float steer = Pursue(car, p, f, aim, v);
            bool lined = along > LineUpAt - 2f && MathF.Abs(headingError) < Straight && MathF.Abs(aside) < OnLine;
            if (lined || along > LineUpFar)
            {
                // Not quite straight this far on: the long way back along the line straightens it.
                hands.Drive(0f, Pedal.HandBrake);
                if (MathF.Abs(v) < 0.1f) _reversing = true;
                _step = lined ? Step.LinedUp : Step.FarEnough;
                return;
            }
            float wanted = along > LineUpAt - 8f ? 2.5f : 5f;
            hands.Drive(steer, v < wanted ? Pedal.Throttle : v > wanted + 1f ? Pedal.Brake : Pedal.Coast);
            _step = Step.LineUp;
            return;
        }

        // Backwards: the rear axle toward a point on the line behind it.
        var rear = p - f * 2f;
        var behind = origin + line * (Vector2.Dot(rear - origin, line) - 7f);
        var d = behind - rear;
        var right = new Vector2(f.Y, -f.X);
        float ax = Vector2.Dot(d, right), az = Vector2.Dot(d, f);
        float curvature = 2f * ax / MathF.Max(ax * ax + az * az, 1f);
        float angle = MathF.Atan(Wheelbase * curvature) * Mathx.Rad2Deg;
        float back = Mathx.Clamp(angle / car.SteerAngleFor(1f, MathF.Abs(v)), -1f, 1f);
        var pedal = v > -ReverseSpeed + 0.3f ? Pedal.Brake : v < -ReverseSpeed - 0.4f ? Pedal.Throttle : Pedal.Coast;
        hands.Drive(back, pedal);
        _stuckFor = MathF.Abs(v) < 0.05f && pedal == Pedal.Brake ? _stuckFor + dt : 0f;
        // Stopped against the legs without the bar: off the line; pull forward and try again.
        if (_stuckFor > 3f) _reversing = false;
        (_step, _back) = (Step.Reverse, back);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Pure pursuit forward: share of full lock toward the aim point (positive right).</summary>
    private static float Pursue(CarController car, Vector2 p, Vector2 f, Vector2 aim, float v)
    {
        var to = aim - p;
        float distance = MathF.Max(to.Length(), 1f);
        float alpha = MathF.Atan2(-Cross(f, to), Vector2.Dot(f, to));
        float angle = MathF.Abs(alpha) > MathF.PI / 2 ? MathF.Sign(alpha) * 90f : MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance) * Mathx.Rad2Deg;
        return Mathx.Clamp(angle / car.SteerAngleFor(1f, MathF.Abs(v)), -1f, 1f);
    }
}
