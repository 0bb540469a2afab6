using DockyardHaul.Game;
using Keel.Input;

namespace DockyardHaul.Vehicle;

/// <summary>
/// The driver's input condensed into a steering value and a pedal value. The on-screen controls (and the keyboard
/// and gamepad, through <see cref="DriveActions"/>) write <see cref="yAxis"/> and <see cref="steerAmount"/>; this
/// step, run last in every physics step, turns them into what the next step uses.
/// </summary>
public sealed class Inputs
{
    public const int ButtonsControl = 1;
    public const int WheelControl = 2;
    public const int TiltControl = 3;
    private const float SteerSlew = 0.07f;
    private const float TiltSlew = 0.1f;

    public float xAxis;
    public float yAxis;
    public float direction;
    public float steerAmount;

    public void Main(CarController controller)
    {
        var runtime = controller.Runtime;
        var input = runtime.Input;

        // Off the device (a development build) the keyboard may drive the axes directly.
        if (!runtime.Platform.IsDevice && controller.keyboard)
        {
            xAxis = input.GetAxis("Horizontal");
            yAxis = input.GetAxis("Vertical");
        }

        int controlType = UserData.Instance.controlType;
        if (controlType == TiltControl)
            steerAmount = Mathx.MoveTowards(steerAmount, input.Acceleration.X, TiltSlew);
        if (controlType == WheelControl && controller.SteeringWheel is { } wheel && wheel.IsAlive())
            steerAmount = wheel.GetClampedValue();

        xAxis = Mathx.Clamp(Mathx.MoveTowards(xAxis, steerAmount, SteerSlew), -1f, 1f);
        yAxis = Mathx.Clamp(yAxis, -1f, 1f);
        direction = yAxis > 0f ? 1f : yAxis == 0f ? 0f : -1f;
    }
}
