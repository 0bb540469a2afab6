using Keel.Input;

namespace DockyardHaul.Vehicle;

/// <summary>What the driver does with the pedals this frame; <see cref="HandBrake"/> is foot off with the hand brake pulled.</summary>
public enum Pedal { Coast, Throttle, Brake, HandBrake }

/// <summary>
/// How a driver works one control type's controls. Called once before every frame with the wanted steering
/// (−1 full left .. 1 full right) and pedal; writes only what a player's hands write: keys, the mouse, the tilt.
/// </summary>
public interface IDriverHands
{
    void Drive(float steer, Pedal pedal);

    /// <summary>Lets go of everything.</summary>
    void LetGo();
}

/// <summary>
/// The keyboard: arrow keys for the pedals and the steering, Space for the hand brake. A steering key turns the
/// wheels all the way or, let go, lets them come back, so the hand holds a key while the steering it feels lags
/// behind the wanted one and lets go once it has caught up.
/// </summary>
public sealed class KeyboardHands(Runtime runtime) : IDriverHands
{
    // How far the steering moves per physics step towards what the keys ask (the truck's steering slew).
    private const float SlewPerStep = 0.07f;
    private const float Band = 0.05f;
    private float _felt;
    private int _held; // −1 left, 0 none, 1 right
    private long _lastStep = -1;

    public void Drive(float steer, Pedal pedal)
    {
        FeelSteering();
        int key = _held;
        if (steer > _felt + Band) key = _felt < 0f && steer <= 0f ? 0 : 1;
        else if (steer < _felt - Band) key = _felt > 0f && steer >= 0f ? 0 : -1;
        else if (MathF.Abs(steer) < Band) key = 0;
        _held = key;
        var input = runtime.Input;
        input.SetKey(Key.Left, key < 0);
        input.SetKey(Key.Right, key > 0);
        input.SetKey(Key.Up, pedal == Pedal.Throttle);
        input.SetKey(Key.Down, pedal == Pedal.Brake);
        input.SetKey(Key.Space, pedal == Pedal.HandBrake);
    }

    /// <summary>Where the held key has brought the steering since the last frame.</summary>
    private void FeelSteering()
    {
        long step = runtime.Time.FixedStepCount;
        long steps = _lastStep < 0 ? 0 : step - _lastStep;
        _lastStep = step;
        _felt = Mathx.MoveTowards(_felt, _held, SlewPerStep * steps);
    }

    public void LetGo()
    {
        _held = 0;
        foreach (var k in (ReadOnlySpan<Key>)[Key.Left, Key.Right, Key.Up, Key.Down, Key.Space]) runtime.Input.SetKey(k, false);
    }
}
