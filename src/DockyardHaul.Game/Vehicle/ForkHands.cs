using Keel.Input;

namespace DockyardHaul.Vehicle;

/// <summary>How a driver works the fork-lift's fork: held up, held down, or left alone.</summary>
public interface IForkHands
{
    void Fork(bool up, bool down);
}

/// <summary>The fork on Page Up and Page Down.</summary>
public sealed class ForkKeys(Runtime runtime) : IForkHands
{
    public void Fork(bool up, bool down)
    {
        runtime.Input.SetKey(Key.PageUp, up);
        runtime.Input.SetKey(Key.PageDown, down);
    }
}

/// <summary>The fork on the gamepad's shoulders: right raises, left lowers.</summary>
public sealed class ForkShoulders(Runtime runtime) : IForkHands
{
    public void Fork(bool up, bool down)
    {
        runtime.Input.GamepadConnected = true;
        runtime.Input.SetPadButton(PadButton.RightShoulder, up);
        runtime.Input.SetPadButton(PadButton.LeftShoulder, down);
    }
}
