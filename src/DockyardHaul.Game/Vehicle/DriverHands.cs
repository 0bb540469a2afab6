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
/// A gamepad: the left stick steers by as much as it is pushed, the triggers are the pedals, the south button the
/// hand brake. Small steering inside the stick's dead zone is pushed just past it, or left at rest when tiny.
/// </summary>
public sealed class GamepadHands(Runtime runtime) : IDriverHands
{
    private const float DeadZone = 0.15f, Tiny = 0.04f;

    public void Drive(float steer, Pedal pedal)
    {
        var input = runtime.Input;
        float s = Math.Clamp(steer, -1f, 1f);
        s = MathF.Abs(s) < Tiny ? 0f : MathF.Sign(s) * MathF.Max(MathF.Abs(s), DeadZone + 0.001f);
        input.GamepadConnected = true;
        input.LeftStick = new Vector2(s, 0f);
        input.RightTrigger = pedal == Pedal.Throttle ? 1f : 0f;
        input.LeftTrigger = pedal == Pedal.Brake ? 1f : 0f;
        input.SetPadButton(PadButton.South, pedal == Pedal.HandBrake);
    }

    public void LetGo()
    {
        var input = runtime.Input;
        input.LeftStick = Vector2.Zero;
        input.RightTrigger = input.LeftTrigger = 0f;
        input.SetPadButton(PadButton.South, false);
    }
}
