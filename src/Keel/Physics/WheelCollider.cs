using Keel.Maths;
using Keel.Scenes;

namespace Keel.Physics;

/// <summary>
/// A wheel on the rigid body above it. Its object's position is the top of the suspension; the wheel travels
/// along the object's down axis, touches the ground through a ray cast against solid colliders (never its own
/// body's), and pushes the body at the contact point with the suspension force and the tyre forces of this
/// project's tyre model (<see cref="VehicleDynamics"/>). Inputs are read at every physics step.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private float _spring = 35000f;
    private float _damper = 4500f;
    private float _targetPosition = 0.5f;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private float _loadSensitivity = 0.1f;
    private float _rollingResistance = 0.015f;
    private TyreFriction _forwardFriction = TyreFriction.DefaultForward;
    private TyreFriction _sidewaysFriction = TyreFriction.DefaultSideways;
    private readonly NumberGuard _guard = new();

    // Sub-stepping of the tyre integration inside one physics step.
    internal float SubstepSpeedThreshold = 5f;
    internal int SubstepsBelow = 10;
    internal int SubstepsAbove = 5;

    // Simulation state, kept across steps.
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal float AngularSpeed;           // rad/s, positive rolling forward
    internal float SpinAngle;              // degrees
    internal float Compression;            // m, 0 = fully extended
    internal bool Grounded;
    internal bool Locked;
    internal bool AnchorValid;
    internal Vector3 Anchor;
    internal float LastForwardSlip, LastSidewaysSlip, LastLoad;
    internal float SprungMass;

    // Contact of the current step (set by VehicleDynamics before the sub-steps).
    internal Collider? GroundCollider;
    internal Jitter2.Dynamics.RigidBody? GroundBody;
    internal Vector3 ContactPoint, ContactNormal, ContactForward, ContactSide, GroundVelocity, Arm;
    internal float InvMassLong, InvMassLat;
    internal Vector3 ReactionImpulse;
    internal float MaxBlend;
    internal bool Saturated;

    // Sub-step solver state (TyreSolver).
    internal WheelMode Mode;
    internal bool BrakeSlipping;
    internal float AccumulatedLong, AccumulatedLat;
    internal float LowLong, HighLong, LimitLong, LimitLat, PeakLong, PeakLat;
    internal float TargetLong, TargetLat;

    public float Radius
    {
        get => _radius;
        set { if (_guard.Accept(this, "radius", float.IsFinite(value) && value > 0f, value)) _radius = value; }
    }

    /// <summary>Mass of the wheel in kg; with the radius it gives the wheel's spin inertia (a disc).</summary>
    public float Mass
    {
        get => _mass;
        set { if (_guard.Accept(this, "wheel mass", float.IsFinite(value) && value > 0f, value)) _mass = value; }
    }

    /// <summary>Travel of the suspension in metres, from fully compressed (at this object) to fully extended.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set { if (_guard.Accept(this, "suspension distance", float.IsFinite(value) && value >= 0f, value)) _suspensionDistance = value; }
    }

    /// <summary>Spring rate in N/m that pulls the wheel toward <see cref="TargetPosition"/>.</summary>
    public float Spring
    {
        get => _spring;
        set { if (_guard.Accept(this, "spring", float.IsFinite(value) && value >= 0f, value)) _spring = value; }
    }

    /// <summary>Damping of the suspension in N·s/m.</summary>
    public float Damper
    {
        get => _damper;
        set { if (_guard.Accept(this, "damper", float.IsFinite(value) && value >= 0f, value)) _damper = value; }
    }

    /// <summary>
    /// Rest position along the travel: 0 fully extended, 1 fully compressed. The suspension carries the
    /// wheel's share of the body's weight at this position.
    /// </summary>
    public float TargetPosition
    {
        get => _targetPosition;
        set { if (_guard.Accept(this, "target position", float.IsFinite(value) && value is >= 0f and <= 1f, value)) _targetPosition = value; }
    }

    public TyreFriction ForwardFriction
    {
        get => _forwardFriction;
        set { if (_guard.Accept(this, "forward friction", value.IsValid, value)) _forwardFriction = value; }
    }

    public TyreFriction SidewaysFriction
    {
        get => _sidewaysFriction;
        set { if (_guard.Accept(this, "sideways friction", value.IsValid, value)) _sidewaysFriction = value; }
    }

    /// <summary>How much grip per newton of load falls as the load rises above the wheel's share of the weight (0 = none).</summary>
    public float LoadSensitivity
    {
        get => _loadSensitivity;
        set { if (_guard.Accept(this, "load sensitivity", float.IsFinite(value) && value is >= 0f and <= 1f, value)) _loadSensitivity = value; }
    }

    /// <summary>Rolling resistance coefficient: a brake-like torque of this times load times radius.</summary>
    public float RollingResistance
    {
        get => _rollingResistance;
        set { if (_guard.Accept(this, "rolling resistance", float.IsFinite(value) && value >= 0f, value)) _rollingResistance = value; }
    }

    /// <summary>Drive torque in N·m; positive drives forward.</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set
        {
            if (!_guard.Accept(this, "motor torque", float.IsFinite(value), value) || value == _motorTorque) return;
            _motorTorque = value;
            WakeBody();
        }
    }

    /// <summary>Brake torque in N·m (0 or more).</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set
        {
            if (!_guard.Accept(this, "brake torque", float.IsFinite(value) && value >= 0f, value) || value == _brakeTorque) return;
            _brakeTorque = value;
            WakeBody();
        }
    }

    /// <summary>Steer angle in degrees about the wheel's up axis; positive turns to the right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set { if (_guard.Accept(this, "steer angle", float.IsFinite(value), value)) _steerAngle = value; }
    }

    /// <summary>Rotation speed in revolutions per minute; positive while rolling forward.</summary>
    public float Rpm => AngularSpeed * (60f / (2f * MathF.PI));

    public bool IsGrounded => Grounded;

    /// <summary>The wheel's share of its body's mass that its suspension carries at rest.</summary>
    public float SprungMassShare => SprungMass;

    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>
    /// Sets the finest sub-stepping the tyre integration uses inside one physics step: <paramref name="stepsBelow"/>
    /// while the body moves slower than <paramref name="speedThreshold"/> m/s, else <paramref name="stepsAbove"/>.
    /// The vehicle uses the largest count any of its wheels asks for, and a quarter of it (at least four) while
    /// its tyres cruise or stand well inside their grip curves.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        if (!_guard.Accept(this, "sub-step setting", float.IsFinite(speedThreshold) && stepsBelow >= 1 && stepsAbove >= 1, speedThreshold)) return;
        SubstepSpeedThreshold = speedThreshold;
        SubstepsBelow = Math.Min(stepsBelow, MaxSubsteps);
        SubstepsAbove = Math.Min(stepsAbove, MaxSubsteps);
    }

    internal const int MaxSubsteps = 100;

    /// <summary>Sub-steps the tyre integration took in the last physics step that simulated this wheel's body.</summary>
    public int SubstepsTaken { get; internal set; }

    /// <summary>Centre of the wheel at its current compression, and its rotation with steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        float drop = _suspensionDistance - Math.Clamp(Compression, 0f, _suspensionDistance);
        if (!Grounded) drop = _suspensionDistance;
        position = t.Position - t.Up * drop;
        rotation = t.Rotation * Rotation.Euler(SpinAngle, _steerAngle, 0f);
    }

    /// <summary>The ground contact of the last physics step, if the wheel touched the ground.</summary>
    public bool TryGetGroundHit(out WheelHit hit)
    {
        if (!Grounded || GroundCollider == null)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit(GroundCollider, ContactPoint, ContactNormal, ContactForward, ContactSide, LastLoad, LastForwardSlip, LastSidewaysSlip);
        return true;
    }

    internal float SpinInertia => 0.5f * _mass * _radius * _radius;

    private void WakeBody() => AttachedRigidbody?.WakeUp();

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddWheel(this);

    protected override void OnDisable()
    {
        World?.RemoveWheel(this);
        Grounded = false;
        AnchorValid = false;
    }
}
