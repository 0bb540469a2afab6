using Jitter2.Dynamics.Constraints;
using Keel.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Keel.Physics;

/// <summary>
/// Joins the rigid body on its object to <see cref="ConnectedBody"/> (to the world when that is null) at
/// <see cref="Anchor"/>, given in this object's frame. Along each joint axis the linear motion, and about each
/// axis the rotation, is locked, limited or free. The joint axes are <see cref="Axis"/> (x),
/// <see cref="SecondaryAxis"/> (y) and their cross product (z), in this object's frame.
/// The joint connects at the first physics step after it is enabled or its settings change; that pose is its
/// rest pose, and the connected anchor is computed so that the bodies keep it. Disabling or destroying the
/// joint frees the body. If the connected body goes away, the joint lets go until it is given another.
/// </summary>
public sealed class ConfigurableJoint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private JointMotion _xMotion = JointMotion.Free, _yMotion = JointMotion.Free, _zMotion = JointMotion.Free;
    private JointMotion _angularXMotion = JointMotion.Free, _angularYMotion = JointMotion.Free, _angularZMotion = JointMotion.Free;
    private float _linearLimit;
    private float _lowAngularXLimit, _highAngularXLimit, _angularYLimit, _angularZLimit;
    private bool _enableCollision;
    private bool _dirty = true;
    private bool _warnedNoBody;
    private readonly NumberGuard _guard = new();
    private readonly List<Constraint> _constraints = new(4);
    private JBody? _ignoredA, _ignoredB;
    private Rigidbody? _builtOwn, _builtConnected;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; MarkDirty(); }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_guard.Accept(this, "anchor", value.IsFinite(), value)) { _anchor = value; MarkDirty(); } }
    }

    /// <summary>The anchor in the connected body's frame (world frame without one); computed at connection while automatic.</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { if (_guard.Accept(this, "connected anchor", value.IsFinite(), value)) { _connectedAnchor = value; MarkDirty(); } }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set { _autoConfigureConnectedAnchor = value; MarkDirty(); }
    }

    public Vector3 Axis
    {
        get => _axis;
        set { if (_guard.Accept(this, "axis", value.IsFinite() && value.LengthSquared() > 1e-8f, value)) { _axis = value; MarkDirty(); } }
    }

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set { if (_guard.Accept(this, "secondary axis", value.IsFinite() && value.LengthSquared() > 1e-8f, value)) { _secondaryAxis = value; MarkDirty(); } }
    }

    public JointMotion XMotion { get => _xMotion; set { _xMotion = value; MarkDirty(); } }
    public JointMotion YMotion { get => _yMotion; set { _yMotion = value; MarkDirty(); } }
    public JointMotion ZMotion { get => _zMotion; set { _zMotion = value; MarkDirty(); } }
    public JointMotion AngularXMotion { get => _angularXMotion; set { _angularXMotion = value; MarkDirty(); } }
    public JointMotion AngularYMotion { get => _angularYMotion; set { _angularYMotion = value; MarkDirty(); } }
    public JointMotion AngularZMotion { get => _angularZMotion; set { _angularZMotion = value; MarkDirty(); } }

    /// <summary>Distance in metres a limited linear axis may move either way from the rest pose.</summary>
    public float LinearLimit
    {
        get => _linearLimit;
        set { if (_guard.Accept(this, "linear limit", float.IsFinite(value) && value >= 0f, value)) { _linearLimit = value; MarkDirty(); } }
    }

    /// <summary>Lower rotation limit about x, degrees (−180..0).</summary>
    public float LowAngularXLimit
    {
        get => _lowAngularXLimit;
        set { if (_guard.Accept(this, "low angular x limit", float.IsFinite(value) && value is >= -180f and <= 0f, value)) { _lowAngularXLimit = value; MarkDirty(); } }
    }

    /// <summary>Upper rotation limit about x, degrees (0..180).</summary>
    public float HighAngularXLimit
    {
        get => _highAngularXLimit;
        set { if (_guard.Accept(this, "high angular x limit", float.IsFinite(value) && value is >= 0f and <= 180f, value)) { _highAngularXLimit = value; MarkDirty(); } }
    }

    /// <summary>Rotation limit about y either way, degrees (0..180).</summary>
    public float AngularYLimit
    {
        get => _angularYLimit;
        set { if (_guard.Accept(this, "angular y limit", float.IsFinite(value) && value is >= 0f and <= 180f, value)) { _angularYLimit = value; MarkDirty(); } }
    }

    /// <summary>Rotation limit about z either way, degrees (0..180).</summary>
    public float AngularZLimit
    {
        get => _angularZLimit;
        set { if (_guard.Accept(this, "angular z limit", float.IsFinite(value) && value is >= 0f and <= 180f, value)) { _angularZLimit = value; MarkDirty(); } }
    }

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; MarkDirty(); }
    }

    /// <summary>True while the joint holds its body (it has connected at a physics step).</summary>
    public bool IsConnected => _builtOwn != null;

    internal void MarkDirty() => _dirty = true;

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddJoint(this);

    protected override void OnDisable() => (Runtime.Simulation as PhysicsWorld)?.RemoveJoint(this);

    /// <summary>At the start of a physics step: (re)connects when something changed since the last one.</summary>
    internal void Sync(PhysicsWorld world)
    {
        if (!_dirty) return;
        var own = GetComponent<Rigidbody>();
        if (own == null || own.World != world || own.JitterBody == null)
        {
            if (!_warnedNoBody && own == null)
            {
                _warnedNoBody = true;
                Runtime.Log.Warning($"ConfigurableJoint on '{Name}' needs a Rigidbody on the same object");
            }
            return;
        }
        _warnedNoBody = false;
        Disconnect();
        _dirty = false;
        var connected = _connectedBody;
        if (connected != null && (!connected.IsAlive() || connected.World != world || connected.JitterBody == null))
        {
            _dirty = true; // the connected body is gone: the joint lets go until it comes back or another is given
            return;
        }
        JBody body2 = own.JitterBody;
        JBody body1 = connected?.JitterBody ?? world.Jitter.NullBody;
        if (body1 == body2)
        {
            Runtime.Log.Warning($"ConfigurableJoint on '{Name}' cannot connect a body to itself");
            return;
        }

        Vector3 anchor = Transform.TransformPoint(_anchor);
        if (_autoConfigureConnectedAnchor)
            _connectedAnchor = connected != null ? connected.Transform.InverseTransformPoint(anchor) : anchor;
        Vector3 connectedAnchor = connected != null ? connected.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;

        JointFrame frame = JointFrame.Of(Transform.Rotation, _axis, _secondaryAxis);
        var softness = JointSoftness.For(own, connected);
        JointBuilder.Linear(world.Jitter, body1, body2, frame, anchor, connectedAnchor, _xMotion, _yMotion, _zMotion, _linearLimit, softness, _constraints);
        JointBuilder.Angular(world.Jitter, body1, body2, frame,
            new AxisRule(_angularXMotion, _lowAngularXLimit, _highAngularXLimit),
            new AxisRule(_angularYMotion, -_angularYLimit, _angularYLimit),
            new AxisRule(_angularZMotion, -_angularZLimit, _angularZLimit), softness, _constraints);

        _builtOwn = own;
        _builtConnected = connected;
        if (!_enableCollision && connected != null)
        {
            world.Filter.Ignore(body1, body2);
            _ignoredA = body1;
            _ignoredB = body2;
        }
    }

    /// <summary>
    /// Forgets the impulses carried over from the last step. Call it after both bodies were put into a new pose by hand
    /// (a reset), so that the old impulses do not kick the bodies apart.
    /// </summary>
    public void ResetWarmStart()
    {
        foreach (var c in _constraints)
            if (c.IsValid) c.ResetWarmStart();
    }

    /// <summary>Removes the joint's constraints from the world; the body moves freely until the joint connects again.</summary>
    internal void Disconnect()
    {
        var world = Runtime.Simulation as PhysicsWorld;
        foreach (var c in _constraints)
            if (c.IsValid) world?.Jitter.Remove(c);
        _constraints.Clear();
        if (_ignoredA != null && _ignoredB != null) world?.Filter.Unignore(_ignoredA, _ignoredB);
        _ignoredA = _ignoredB = null;
        _builtOwn = _builtConnected = null;
    }

    /// <summary>One of the joined bodies left the world; Jitter dropped the constraints with it.</summary>
    internal void BodyRemoved(Rigidbody rb)
    {
        if (rb != _builtOwn && rb != _builtConnected) return;
        _constraints.Clear();
        if (_ignoredA != null && _ignoredB != null) (Runtime.Simulation as PhysicsWorld)?.Filter.Unignore(_ignoredA, _ignoredB);
        _ignoredA = _ignoredB = null;
        _builtOwn = _builtConnected = null;
        _dirty = true;
    }
}
