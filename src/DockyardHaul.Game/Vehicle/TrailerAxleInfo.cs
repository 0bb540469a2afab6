namespace DockyardHaul.Vehicle;

/// <summary>One trailer axle: only each wheel's physics wheel and mesh are used.</summary>
public sealed class TrailerAxleInfo
{
    public WheelInfo leftWheel = new();
    public WheelInfo rightWheel = new();
}
