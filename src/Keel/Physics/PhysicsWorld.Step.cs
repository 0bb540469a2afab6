using System.Diagnostics;
using Jitter2.LinearMath;

namespace Keel.Physics;

// One fixed step, in order: scene → world, forces and wheels, the Jitter step, world → scene, trigger contacts.
public sealed partial class PhysicsWorld
{
    private readonly List<WheelCollider> _wheelGroup = new();
    private readonly List<Rigidbody> _wheeledBodies = new();

    /// <summary>Advances the world by one fixed step of <paramref name="dt"/> seconds and reports its trigger contacts.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        long t0 = Stopwatch.GetTimestamp();
        StepCount++;
        SyncFromScene(dt);
        long t1 = Stopwatch.GetTimestamp();
        StepWheels(dt);
        long t2 = Stopwatch.GetTimestamp();
        Jitter.Step(dt, multiThread: false);
        PairTable.Trim();
        long t3 = Stopwatch.GetTimestamp();
        WriteBack();
        UpdateColliderBoxes();
        long t4 = Stopwatch.GetTimestamp();
        _triggers.Step(_triggerColliders);
        long t5 = Stopwatch.GetTimestamp();
        LastStepTimings = new StepTimings(Micro(t1 - t0), Micro(t2 - t1), Micro(t3 - t2), Micro(t4 - t3), Micro(t5 - t4));
    }

    /// <summary>Where the time of the last step went, in microseconds (for benchmarks and soak runs).</summary>
    public StepTimings LastStepTimings { get; private set; }

    private static float Micro(long ticks) => (float)(ticks * 1_000_000.0 / Stopwatch.Frequency);

    /// <summary>Runs the tyre integration of every body that has wheels, one body at a time, in registration order.</summary>
    private void StepWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        _wheeledBodies.Clear();
        foreach (var w in _wheels)
        {
            var rb = w.AttachedRigidbody;
            w.Body = rb != null && rb.World == this ? rb : null;
            if (w.Body != null && !_wheeledBodies.Contains(w.Body)) _wheeledBodies.Add(w.Body);
        }
        ShareHitchLoads();
        foreach (var rb in _wheeledBodies)
        {
            _wheelGroup.Clear();
            foreach (var w in _wheels)
                if (w.Body == rb) _wheelGroup.Add(w);
            VehicleDynamics.Step(this, rb, _wheelGroup, dt);
        }
        _wheelGroup.Clear();
    }

    /// <summary>
    /// A wheeled body hung on another wheeled body by a joint that holds it up (a trailer on its tractor's hitch) rests
    /// partly on that joint: its wheels share its weight with the anchor, and the tractor's wheels carry the anchor's
    /// share on top of their own body. Without this a trailer's wheels, all behind its centre of mass, would take the
    /// whole weight and lift its nose, and the tractor would sag under a load its springs do not expect.
    /// </summary>
    private void ShareHitchLoads()
    {
        foreach (var rb in _wheeledBodies) rb.ClearHitch();
        foreach (var joint in _joints)
        {
            if (!joint.IsConnected || joint.YMotion != JointMotion.Locked) continue;
            var trailer = joint.GetComponent<Rigidbody>();
            var tractor = joint.ConnectedBody;
            if (trailer == null || tractor == null || trailer.IsKinematic || !_wheeledBodies.Contains(trailer) || !_wheeledBodies.Contains(tractor)) continue;
            trailer.HitchSupport = joint.Transform.TransformPoint(joint.Anchor);
            trailer.HasHitchSupport = true;
        }
        // Tail-most first: a trailer's share on its anchor must be known before its tractor's wheels are split.
        foreach (var joint in _joints)
        {
            var trailer = joint.GetComponent<Rigidbody>();
            if (trailer == null || !trailer.HasHitchSupport || joint.ConnectedBody is not { } tractor) continue;
            _wheelGroup.Clear();
            foreach (var w in _wheels)
                if (w.Body == trailer) _wheelGroup.Add(w);
            float share = VehicleDynamics.AnchorShare(trailer, _wheelGroup);
            tractor.AddHitchLoad(share, trailer.HitchSupport);
        }
        _wheelGroup.Clear();
    }

    /// <summary>Writes every dynamic body's pose to its object; a body that went non-finite is put back where it last was.</summary>
    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic) continue;
            var body = rb.JitterBody!;
            // A body asleep since its last write, and not moved by code, has nothing new to write.
            if (!body.IsActive && rb.WroteAtRest && rb.Transform.Version == rb.WrittenVersion)
            {
                if (!rb.PoseSettled) rb.RecordStep(rb.Transform.Position, rb.Transform.Rotation);
                rb.PoseSettled = true;
                continue;
            }
            rb.PoseSettled = false;
            rb.WroteAtRest = !body.IsActive;
            Vector3 position = body.Position.ToNumerics();
            Quaternion rotation = body.Orientation.ToNumerics();
            if (!position.IsFinite() || !rotation.IsFinite() || !body.Velocity.ToNumerics().IsFinite()
                || !body.AngularVelocity.ToNumerics().IsFinite())
            {
                _runtime.Log.Warning($"Rigidbody on '{rb.Name}' left the simulation's range; put back to its last pose at rest");
                body.Position = rb.LastGoodPosition.ToJitter();
                body.Orientation = rb.LastGoodRotation.ToJitter();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                position = rb.LastGoodPosition;
                rotation = rb.LastGoodRotation;
            }
            rotation = Quaternion.Normalize(rotation);
            var t = rb.Transform;
            Vector3 origin = position - Vector3.Transform(rb.ComLocal, rotation);
            rb.RecordStep(origin, rotation);
            t.SetWorldPose(origin, rotation);
            rb.WrittenVersion = t.Version;
            rb.LastGoodPosition = position;
            rb.LastGoodRotation = rotation;
        }
    }

    /// <summary>World boxes of the colliders that move with a body (static ones are placed when they change, sleeping ones keep theirs).</summary>
    private void UpdateColliderBoxes()
    {
        foreach (var c in _bodyColliders)
        {
            var rb = c.Body;
            if (rb?.JitterBody == null || rb.PoseSettled) continue;
            var body = rb.JitterBody;
            Quaternion rotation = body.Orientation.ToNumerics();
            Vector3 origin = body.Position.ToNumerics() - Vector3.Transform(rb.ComLocal, rotation);
            c.WorldBox = new OrientedBox(origin + Vector3.Transform(c.LocalCenter, rotation), rotation * c.LocalRotation, c.HalfExtents);
            c.BoxStep = StepCount;
        }
    }
}

/// <summary>Phases of one physics step, in microseconds; trigger time includes the callbacks.</summary>
public readonly record struct StepTimings(float Sync, float Wheels, float Solver, float WriteBack, float Triggers);
