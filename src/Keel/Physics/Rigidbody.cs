using Keel.Scenes;
using Keel.Timing;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Keel.Physics;

/// <summary>
/// Puts its object under the simulation. A dynamic body's world pose belongs to the simulation: it is written to
/// the transform after every step, and only code that sets this object's own pose teleports it (moving or
/// re-parenting the parent does not move it). A kinematic body follows its transform and pushes dynamic bodies.
/// Forces, impulses and velocity changes are collected and take effect at the next physics step.
/// A body on an object below another body's object (a fork carriage on its vehicle) moves with it through the
/// hierarchy and never collides with it.
/// </summary>
public sealed class Rigidbody : Behaviour, Rendering.IInterpolatedPose
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private readonly NumberGuard _guard = new();

    // Bookkeeping of the physics world (valid while registered).
    internal PhysicsWorld? World;
    internal JBody? JitterBody;
    internal bool ShapesDirty = true;
    internal int WrittenVersion = -1;
    // Write-back of a sleeping body: its rest pose was written (WroteAtRest), and since then nothing changed (PoseSettled).
    internal bool WroteAtRest, PoseSettled;

    // The object's world pose before and after the last simulated step, for drawing between steps.
    private Vector3 _stepFromPosition, _stepToPosition;
    private Quaternion _stepFromRotation = Quaternion.Identity, _stepToRotation = Quaternion.Identity;
    private bool _stepPosesValid;
    internal Vector3 ComLocal;              // centre of mass in use, body frame
    internal Mat3 InertiaLocal = Mat3.Diagonal(1, 1, 1);
    internal Mat3 InverseInertiaLocal = Mat3.Diagonal(1, 1, 1);
    internal Vector3 PendingImpulse, PendingVelocityChange, PendingAngularImpulse, PendingAngularVelocityChange;
    internal Vector3 LastGoodPosition;
    internal Quaternion LastGoodRotation = Quaternion.Identity;
    internal int SerialId;

    // The nearest body above this one in the hierarchy (a vehicle for its fork); the two never collide.
    internal Rigidbody? Carrier;

    /// <summary>Mass in kilograms (positive). Inertia follows from the colliders' shape.</summary>
    // Hitch loads of this step (set before the tyres run): the world point a joint holds this body up at, and the
    // weight other bodies put on this one through their joints, with the point it acts at.
    internal bool HasHitchSupport;
    internal Vector3 HitchSupport;
    internal float HitchLoad;
    internal Vector3 HitchLoadPoint;

    internal void ClearHitch()
    {
        HasHitchSupport = false;
        HitchLoad = 0f;
    }

    internal void AddHitchLoad(float mass, Vector3 point)
    {
        if (mass <= 0f) return;
        HitchLoadPoint = (HitchLoadPoint * HitchLoad + point * mass) / (HitchLoad + mass);
        HitchLoad += mass;
    }

    /// <summary>Mass (kg) that wheeled bodies coupled to this one rest on it with, as the tyres shared it in the last step.</summary>
    public float CarriedHitchLoad => HitchLoad;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!_guard.Accept(this, "mass", float.IsFinite(value) && value > 0f, value)) return;
            _mass = value;
            ShapesDirty = true;
        }
    }

    /// <summary>Velocity of the centre of mass in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => JitterBody?.Velocity.ToNumerics() ?? Vector3.Zero;
        set
        {
            if (!_guard.Accept(this, "velocity", value.IsFinite(), value)) return;
            if (JitterBody == null || _isKinematic) return;
            JitterBody.Velocity = value.ToJitter();
            if (value != Vector3.Zero) JitterBody.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => JitterBody?.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set
        {
            if (!_guard.Accept(this, "angular velocity", value.IsFinite(), value)) return;
            if (JitterBody == null || _isKinematic) return;
            JitterBody.AngularVelocity = value.ToJitter();
            if (value != Vector3.Zero) JitterBody.SetActivationState(true);
        }
    }

    /// <summary>
    /// Centre of mass in the body's own frame. Until set, it is the volume centre of the solid colliders;
    /// setting it keeps it there whatever the colliders do (<see cref="ResetCenterOfMass"/> goes back to automatic).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : ComLocal;
        set
        {
            if (!_guard.Accept(this, "centre of mass", value.IsFinite(), value)) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            ShapesDirty = true;
        }
    }

    internal bool CenterOfMassIsSet => _centerOfMassSet;

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        ShapesDirty = true;
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (JitterBody != null) JitterBody.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by its transform. Switching either way clears the velocities.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.MotionTypeChanged(this);
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!_guard.Accept(this, "drag", float.IsFinite(value) && value >= 0f, value)) return;
            _drag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular damping per second (0 = none).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!_guard.Accept(this, "angular drag", float.IsFinite(value) && value >= 0f, value)) return;
            _angularDrag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>World position of the object; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (_guard.Accept(this, "position", value.IsFinite(), value)) Transform.Position = value;
        }
    }

    /// <summary>World rotation of the object; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (_guard.Accept(this, "rotation", value.IsFinite() && value.LengthSquared() > 1e-12f, value)) Transform.Rotation = value;
        }
    }

    public bool IsSleeping => JitterBody != null && !JitterBody.IsActive;

    public void WakeUp() => JitterBody?.SetActivationState(true);

    /// <summary>Velocity of a world point moving with this body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (JitterBody == null) return Vector3.Zero;
        Vector3 r = worldPoint - JitterBody.Position.ToNumerics();
        return JitterBody.Velocity.ToNumerics() + Vector3.Cross(JitterBody.AngularVelocity.ToNumerics(), r);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!_guard.Accept(this, "force", force.IsFinite(), force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingImpulse += force * Clock.FixedStep; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: PendingVelocityChange += force * Clock.FixedStep; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!_guard.Accept(this, "torque", torque.IsFinite(), torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * Clock.FixedStep; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: PendingAngularVelocityChange += torque * Clock.FixedStep; break;
        }
    }

    /// <summary>A force at a world point: the linear part as <see cref="AddForce"/>, plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!_guard.Accept(this, "force", force.IsFinite() && position.IsFinite(), force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    internal void ClearPending()
    {
        PendingImpulse = PendingVelocityChange = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddBody(this);

    protected override void OnDisable() => World?.RemoveBody(this);

    /// <summary>
    /// Called by the world as it writes a step's result. The pose the object had is the start of the drawn
    /// interval, unless code moved the object since the last write (a teleport), which is drawn as it is.
    /// </summary>
    internal void RecordStep(Vector3 position, Quaternion rotation)
    {
        var t = Transform;
        _stepPosesValid = WrittenVersion == t.Version;
        _stepFromPosition = t.Position;
        _stepFromRotation = t.Rotation;
        _stepToPosition = position;
        _stepToRotation = rotation;
    }

    public bool TryGetDrawPose(float blend, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        // Kinematic bodies and bodies moved by code since the last step are drawn where their transform is.
        if (!_stepPosesValid || IsKinematic || Transform.Version != WrittenVersion) return false;
        blend = Math.Clamp(blend, 0f, 1f);
        position = Vector3.Lerp(_stepFromPosition, _stepToPosition, blend);
        rotation = Quaternion.Slerp(_stepFromRotation, _stepToRotation, blend);
        return true;
    }
}
