namespace DockyardHaul.Vehicle;

/// <summary>
/// Turns the on/off steering keys into a steering value a keyboard can hold a lane with: a held key winds the value
/// in over a short time and letting go winds it back quicker, and the further a key may turn the smaller the faster
/// the truck goes. Only digital keys pass through here; on-screen buttons, the stick and the wheel steer as they are.
/// </summary>
public sealed class KeySteering
{
    /// <summary>Steering per second while a key is held (full lock after 0.4 s at walking pace).</summary>
    public const float RampIn = 2.5f;

    /// <summary>Steering per second back toward the centre once the keys let go or the target shrinks.</summary>
    public const float RampOut = 4.5f;

    /// <summary>Up to this road speed a held key reaches full lock, for manoeuvring.</summary>
    public const float FullReachKmh = 15f;

    /// <summary>Speed above <see cref="FullReachKmh"/> at which a held key reaches half of full steering.</summary>
    public const float HalfReachKmh = 10f;

    public float Value { get; private set; }

    /// <summary>How much of full steering a held key asks for at <paramref name="speed"/> (m/s): 1 at walking pace.</summary>
    public static float Reach(float speed) => 1f / (1f + MathF.Max(0f, MathF.Abs(speed) * 3.6f - FullReachKmh) / HalfReachKmh);

    /// <summary>One frame: <paramref name="keys"/> is −1 (left), 0 or 1 (right); returns the steering to use.</summary>
    public float Step(float keys, float speed, float dt)
    {
        float target = keys * Reach(speed);
        bool unwinding = MathF.Abs(target) < MathF.Abs(Value) || target * Value < 0f;
        Value = Mathx.MoveTowards(Value, target, (unwinding ? RampOut : RampIn) * dt);
        return Value;
    }

    public void Reset() => Value = 0f;
}
