using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Keel.Scenes;

namespace Keel.Physics;

// Start of a step: brings what code changed in the scene into the Jitter world.
public sealed partial class PhysicsWorld
{
    // A kinematic body that jumps further than this in one step is teleported instead of swept.
    private const float KinematicTeleportDistance = 2f;
    private const float KinematicTeleportAngle = MathF.PI / 4f;

    private void SyncFromScene(float dt)
    {
        SyncColliders();
        foreach (var rb in _bodies)
        {
            if (rb.ShapesDirty) RebuildBody(rb);
            rb.JitterBody!.AffectedByGravity = rb.UseGravity;
            if (rb.IsKinematic) FollowTransform(rb, dt);
            else if (rb.Transform.Version != rb.WrittenVersion) PlaceBodyAtTransform(rb);
        }
        foreach (var joint in _joints) joint.Sync(this);
        foreach (var rb in _bodies) ApplyPending(rb);
    }

    /// <summary>Re-resolves colliders whose hierarchy or settings changed since the last step.</summary>
    private void SyncColliders()
    {
        if (_attachmentsDirty)
        {
            foreach (var rb in _bodies) rb.Carrier = FindCarrier(rb);
            foreach (var c in _colliders) c.AttachmentDirty = true;
            _attachmentsDirty = false;
        }
        foreach (var c in _colliders)
        {
            if (c.AttachmentDirty || ChainStamp(c) != c.ChainStamp)
            {
                Reattach(c);
                _roleListsDirty = true;
            }
        }
        if (_roleListsDirty) SortColliderRoles();
    }

    /// <summary>
    /// The latest change to a transform between the collider and its body, or up to the root for a static
    /// collider. A static collider's chain is cached on its transform (most of a level's colliders hang under
    /// roots that never move); a body's own moves do not count, only the collider's place on it.
    /// </summary>
    private static long ChainStamp(Collider c)
    {
        var stop = c.Body?.Transform;
        if (stop == null) return c.Transform.ChainStamp;
        long stamp = 0;
        for (var t = c.Transform; t != null && t != stop; t = t.Parent) stamp = Math.Max(stamp, t.OwnStamp);
        return stamp;
    }

    /// <summary>Keeps the triggers and the colliders that move with a body in lists of their own, in registration order.</summary>
    private void SortColliderRoles()
    {
        _triggerColliders.Clear();
        _bodyColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger) _triggerColliders.Add(c);
            if (c.Body != null) _bodyColliders.Add(c);
        }
        _roleListsDirty = false;
    }

    private Rigidbody? FindCarrier(Rigidbody rb)
    {
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
        {
            var carrier = t.Object.GetComponent<Rigidbody>();
            if (carrier != null && carrier.World == this) return carrier;
        }
        return null;
    }

    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this) return rb;
        }
        return null;
    }

    private void Reattach(Collider c)
    {
        var rb = FindBody(c);
        if (c.Body != rb)
        {
            DetachShape(c);
            c.Body = rb;
        }
        c.GetLocalBox(out var center, out var size);
        var t = c.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 half = Vector3.Max(size * scale * 0.5f, new Vector3(1e-4f));
        Vector3 worldCenter = t.TransformPoint(center);
        Quaternion worldRotation = t.Rotation;
        bool resized = half != c.HalfExtents;
        c.HalfExtents = half;
        if (rb != null)
        {
            var bt = rb.Transform;
            Quaternion inverse = Quaternion.Conjugate(bt.Rotation);
            c.LocalCenter = Vector3.Transform(worldCenter - bt.Position, inverse);
            c.LocalRotation = Quaternion.Normalize(inverse * worldRotation);
            rb.ShapesDirty = true;
        }
        else
        {
            c.LocalCenter = worldCenter;
            c.LocalRotation = worldRotation;
            PlaceStatic(c, resized);
        }
        c.ChainStamp = ChainStamp(c);
        c.AttachmentDirty = false;
    }

    /// <summary>A static collider is a static Jitter body of its own (a static trigger needs none).</summary>
    private void PlaceStatic(Collider c, bool resized)
    {
        c.WorldBox = new OrientedBox(c.LocalCenter, c.LocalRotation, c.HalfExtents);
        c.BoxStep = StepCount;
        if (c.IsTrigger)
        {
            DetachShape(c);
            return;
        }
        if (c.StaticBody == null || resized || c.Shape == null)
        {
            DetachShape(c);
            var body = Jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var shape = new ColliderShape(c, c.HalfExtents * 2f, Vector3.Zero, Quaternion.Identity);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = body;
            c.Shape = shape;
        }
        c.StaticBody.Friction = c.Friction;
        c.StaticBody.Position = c.LocalCenter.ToJitter();
        c.StaticBody.Orientation = c.LocalRotation.ToJitter();
    }

    /// <summary>Takes a collider's shape out of the Jitter world.</summary>
    private void DetachShape(Collider c)
    {
        if (c.StaticBody != null)
        {
            Jitter.Remove(c.StaticBody);
            c.StaticBody = null;
            c.Shape = null;
        }
        else if (c.Shape != null)
        {
            var owner = c.Shape.RigidBody;
            if (owner != null && owner.Shapes.Contains(c.Shape)) owner.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
        }
        if (c.Body != null) c.Body.ShapesDirty = true;
    }

    /// <summary>Rebuilds a body's shapes and mass properties from its colliders; the object keeps its pose.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        var body = rb.JitterBody!;
        _scratchColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c.Body != rb) continue;
            if (c.Shape != null && c.Shape.RigidBody == body) body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
            if (!c.IsTrigger) _scratchColliders.Add(c);
        }

        Vector3 com = rb.CenterOfMassIsSet ? rb.CenterOfMass : MassProperties.Centroid(_scratchColliders);
        Mat3 inertia = MassProperties.Inertia(_scratchColliders, com, rb.Mass);
        float friction = 0f;
        foreach (var c in _scratchColliders)
        {
            var shape = new ColliderShape(c, c.HalfExtents * 2f, c.LocalCenter - com, c.LocalRotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            friction = MathF.Max(friction, c.Friction);
        }
        body.Friction = _scratchColliders.Count > 0 ? friction : 0.6f;
        if (!inertia.TryInvert(out var inverse))
        {
            inertia = Mat3.Diagonal(rb.Mass / 6f, rb.Mass / 6f, rb.Mass / 6f);
            inertia.TryInvert(out inverse);
        }
        var jInertia = new JSymmetricMatrix(inertia.M11, inertia.M12, inertia.M13, inertia.M22, inertia.M23, inertia.M33);
        body.SetMassInertia(jInertia, rb.Mass, setAsInverse: false);
        rb.ComLocal = com;
        rb.InertiaLocal = inertia;
        rb.InverseInertiaLocal = inverse;
        rb.ShapesDirty = false;
        _scratchColliders.Clear();
        Vector3 velocity = body.Velocity.ToNumerics(), angular = body.AngularVelocity.ToNumerics();
        PlaceBodyAtTransform(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = velocity.ToJitter();
            body.AngularVelocity = angular.ToJitter();
        }
    }

    /// <summary>Puts the body where its object is (the body's origin is the centre of mass).</summary>
    private static void PlaceBodyAtTransform(Rigidbody rb)
    {
        var body = rb.JitterBody!;
        var t = rb.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 position = t.Position + Vector3.Transform(rb.ComLocal, rotation);
        body.Position = position.ToJitter();
        body.Orientation = rotation.ToJitter();
        rb.WrittenVersion = t.Version;
        rb.LastGoodPosition = position;
        rb.LastGoodRotation = rotation;
        rb.WroteAtRest = rb.PoseSettled = false;
    }

    /// <summary>A kinematic body gets the velocity that brings it onto its transform by the end of the step.</summary>
    private static void FollowTransform(Rigidbody rb, float dt)
    {
        var body = rb.JitterBody!;
        var t = rb.Transform;
        Quaternion target = t.Rotation;
        Vector3 targetPosition = t.Position + Vector3.Transform(rb.ComLocal, target);
        Vector3 delta = targetPosition - body.Position.ToNumerics();
        Quaternion turn = target * Quaternion.Conjugate(body.Orientation.ToNumerics());
        if (turn.W < 0f) turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.Length() > KinematicTeleportDistance || angle > KinematicTeleportAngle)
        {
            PlaceBodyAtTransform(rb);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - turn.W * turn.W));
        Vector3 angular = sinHalf > 1e-7f ? new Vector3(turn.X, turn.Y, turn.Z) * (angle / sinHalf / dt) : Vector3.Zero;
        Vector3 velocity = delta / dt;
        body.Velocity = velocity.ToJitter();
        body.AngularVelocity = angular.ToJitter();
    }

    /// <summary>Turns the forces collected since the last step into velocity changes.</summary>
    private static void ApplyPending(Rigidbody rb)
    {
        if (rb.PendingImpulse == Vector3.Zero && rb.PendingVelocityChange == Vector3.Zero
            && rb.PendingAngularImpulse == Vector3.Zero && rb.PendingAngularVelocityChange == Vector3.Zero) return;
        var body = rb.JitterBody!;
        if (!rb.IsKinematic)
        {
            Mat3 invInertia = rb.InverseInertiaLocal.Rotated(Mat3.FromQuaternion(body.Orientation.ToNumerics()));
            Vector3 v = body.Velocity.ToNumerics() + rb.PendingImpulse / rb.Mass + rb.PendingVelocityChange;
            Vector3 w = body.AngularVelocity.ToNumerics() + invInertia.Transform(rb.PendingAngularImpulse) + rb.PendingAngularVelocityChange;
            body.Velocity = v.ToJitter();
            body.AngularVelocity = w.ToJitter();
            body.SetActivationState(true);
        }
        rb.ClearPending();
    }
}
