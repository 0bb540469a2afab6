namespace Keel.Physics;

/// <summary>How a force or torque given to a rigid body changes its motion at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: adds F·dt/m, one step's worth.</summary>
    Force,
    /// <summary>An impulse in N·s: adds F/m.</summary>
    Impulse,
    /// <summary>Adds F to the velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration in m/s²: adds F·dt, whatever the mass.</summary>
    Acceleration,
}
