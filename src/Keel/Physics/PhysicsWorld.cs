using Jitter2;
using Jitter2.Dynamics;
using Keel.Scenes;
using Keel.Timing;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Keel.Physics;

/// <summary>
/// The rigid-body simulation of one runtime, backed by a single-threaded Jitter2 world. The frame loop calls
/// <see cref="Step"/> once per fixed step (after the physics-step callbacks); a step brings scene changes into
/// the world, applies forces and wheel forces, advances the bodies by 0.02 s, writes their poses back to the
/// transforms and then reports that step's trigger contacts.
/// Components find the world through <see cref="Of"/>, which installs one on first use.
/// </summary>
public sealed partial class PhysicsWorld : ISimulation, IDisposable
{
    public const int AllLayers = ~0;

    private readonly Runtime _runtime;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Collider> _triggerColliders = new();
    private readonly List<Collider> _bodyColliders = new();
    private bool _roleListsDirty;
    private readonly TriggerTracker _triggers;
    private readonly CollisionFilter _filter;
    private int _nextSerial = 1;
    private bool _attachmentsDirty;

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Jitter = new World
        {
            Gravity = DefaultGravity.ToJitter(),
            SubstepCount = 4,
            AllowDeactivation = true,
            // Jitter keeps its broad-phase pairs in a table hashed with the process's random hash seed, and its
            // regular solver takes contacts in that table's order: the same inputs gave different runs in different
            // processes. This mode sorts first.
            SolveMode = SolveMode.Deterministic,
        };
        _filter = new CollisionFilter();
        Jitter.BroadPhaseFilter = _filter;
        PairTable = new PairTable(Jitter);
        _triggers = new TriggerTracker(this);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>The runtime's physics world; created and installed as its simulation on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        switch (runtime.Simulation)
        {
            case PhysicsWorld world:
                return world;
            case null:
                var created = new PhysicsWorld(runtime);
                runtime.Simulation = created;
                return created;
            default:
                throw new InvalidOperationException(
                    $"The runtime's simulation is a {runtime.Simulation.GetType().Name}; physics components need a PhysicsWorld there.");
        }
    }

    internal World Jitter { get; }
    internal PairTable PairTable { get; }
    internal Runtime Runtime => _runtime;

    /// <summary>Whether bodies that have rested for a second stop being simulated until something touches or pushes them.</summary>
    public bool AllowSleeping
    {
        get => Jitter.AllowDeactivation;
        set
        {
            Jitter.AllowDeactivation = value;
            if (!value) foreach (var rb in _bodies) rb.JitterBody!.SetActivationState(true);
        }
    }

    /// <summary>Number of steps taken so far.</summary>
    public long StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToNumerics();
        set
        {
            if (value.IsFinite()) Jitter.Gravity = value.ToJitter();
            else _runtime.Log.Warning($"Physics refused gravity {value}");
        }
    }

    // Registration -----------------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World == this) return;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        rb.World = this;
        rb.JitterBody = body;
        rb.SerialId = _nextSerial++;
        rb.ShapesDirty = true;
        rb.ClearPending();
        body.DeactivationThreshold = (SleepAngularSpeed, SleepLinearSpeed);
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyDamping(rb);
        PlaceBodyAtTransform(rb);
        _bodies.Add(rb);
        _attachmentsDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.JitterBody == null) return;
        foreach (var joint in _joints) joint.BodyRemoved(rb);
        foreach (var c in _colliders)
        {
            if (c.Body != rb) continue;
            c.Shape = null;
            c.Body = null;
            c.AttachmentDirty = true;
            _roleListsDirty = true;
        }
        _filter.ForgetBody(rb.JitterBody);
        Jitter.Remove(rb.JitterBody);
        rb.JitterBody = null;
        rb.World = null;
        _bodies.Remove(rb);
        _attachmentsDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.SerialId = _nextSerial++;
        c.Body = null;
        c.AttachmentDirty = true;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachShape(c);
        _colliders.Remove(c);
        _roleListsDirty = true;
        _triggers.Forget(c);
        c.World = null;
        c.Body = null;
    }

    internal void ColliderChanged(Collider c) => c.AttachmentDirty = true;

    internal void AddJoint(ConfigurableJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
        joint.MarkDirty();
    }

    internal void RemoveJoint(ConfigurableJoint joint)
    {
        joint.Disconnect();
        _joints.Remove(joint);
    }

    internal void AddWheel(WheelCollider wheel)
    {
        wheel.World = this;
        if (!_wheels.Contains(wheel)) _wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel)
    {
        _wheels.Remove(wheel);
        wheel.World = null;
        wheel.Body = null;
    }

    internal CollisionFilter Filter => _filter;

    internal void MotionTypeChanged(Rigidbody rb)
    {
        var body = rb.JitterBody;
        if (body == null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A kinematic body's velocity is the engine's own means of following the transform, so neither
        // direction carries it over.
        body.Velocity = Jitter2.LinearMath.JVector.Zero;
        body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        rb.ClearPending();
        // A body let go of takes over from wherever its transform was put while it was kinematic.
        if (!rb.IsKinematic) PlaceBodyAtTransform(rb);
        body.SetActivationState(true);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.JitterBody == null) return;
        // Jitter damps per step; turn the per-second rates into that factor.
        float linear = 1f - MathF.Exp(-rb.Drag * Clock.FixedStep);
        float angular = 1f - MathF.Exp(-rb.AngularDrag * Clock.FixedStep);
        rb.JitterBody.Damping = (linear, angular);
    }

    // Body-velocity thresholds below which a body may fall asleep after a second.
    private const float SleepLinearSpeed = 0.03f;
    private const float SleepAngularSpeed = 0.03f;

    /// <summary>Nothing survives a scene change except kept objects, whose components stay registered.</summary>
    public void SceneUnloaded() => _triggers.DropDeadPairs();

    /// <summary>
    /// A hash of every body's pose and velocity, bit for bit, in registration order. Two runs from the same
    /// start with the same inputs give the same hash.
    /// </summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var rb in _bodies)
        {
            var b = rb.JitterBody!;
            h = Mix(h, b.Position.ToNumerics());
            var q = b.Orientation;
            h = Mix(h, new Vector3(q.X, q.Y, q.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.W));
            h = Mix(h, b.Velocity.ToNumerics());
            h = Mix(h, b.AngularVelocity.ToNumerics());
        }
        foreach (var w in _wheels) h = Mix(h, BitConverter.SingleToUInt32Bits(w.Rpm));
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    private static ulong Mix(ulong h, uint bits) => (h ^ bits) * 1099511628211UL;

    public void Dispose()
    {
        if (_runtime.Simulation == this) _runtime.Simulation = null;
        Jitter.Dispose();
    }

    internal static Rigidbody? BodyOf(JBody body) => body.Tag as Rigidbody;
}
