namespace DockyardHaul.Vehicle;

/// <summary>One axle of a vehicle, front to rear as configured.</summary>
public sealed class AxleInfo
{
    public WheelInfo leftWheel = new();
    public WheelInfo rightWheel = new();
    public bool motor = true;
    public bool steering;
    public float steerCoeff = 1f;
    public float torque;
    public float axleRpm;
}
