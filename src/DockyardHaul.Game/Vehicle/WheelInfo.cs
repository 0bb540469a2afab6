namespace DockyardHaul.Vehicle;

/// <summary>One wheel of an axle: its physics wheel, its mesh and what the controller gave it this step.</summary>
public sealed class WheelInfo
{
    public IWheel? collider;
    public Transform? visual;
    public float torque;
    public float brakeTorque;
    public bool slip;

    /// <summary>Rotation speed of the physics wheel (0 without one).</summary>
    public float Rpm => collider?.Rpm ?? 0f;
}
