using Keel.Scenes;

namespace Keel.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it
/// (several colliders under one body make a compound body); without one it is static. It takes part in the
/// simulation while it is active and enabled: it registers when enabled and leaves when disabled, deactivated
/// or destroyed, which ends its trigger overlaps without a leave callback.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private float _friction = 0.6f;

    // Bookkeeping of the physics world (valid while registered).
    internal PhysicsWorld? World;
    internal int SerialId;
    internal Rigidbody? Body;
    internal long ChainStamp;              // latest transform change on the way to its body (or the root) when last placed
    internal bool AttachmentDirty = true;
    internal ColliderShape? Shape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Vector3 LocalCenter;          // in the owning body's object frame (world frame for static colliders)
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal Vector3 HalfExtents;          // world-scaled
    internal OrientedBox WorldBox;
    internal long BoxStep = -1;             // physics step that last set WorldBox

    /// <summary>A trigger reports overlaps instead of colliding; ray casts pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>Coulomb friction of this surface. Two touching bodies use the larger of their frictions.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Runtime.Log.Warning($"Collider on '{Name}': friction {value} refused (must be finite and >= 0)");
                return;
            }
            _friction = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider (resolved at the physics step).</summary>
    public Rigidbody? AttachedRigidbody => World != null ? Body : GetComponentInParent<Rigidbody>();

    /// <summary>The collider's box in its own object's frame (before the object's scale).</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 size);

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Called by subclasses when their shape changes; the body is rebuilt at the next physics step.</summary>
    protected void GeometryChanged() => World?.ColliderChanged(this);
}
