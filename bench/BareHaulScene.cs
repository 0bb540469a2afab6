/*
 * Builds a haulage scene in a Jitter2 world and advances it one step at a time. The constructor
 * places every body and fills the lists of wheels and volumes, which stay fixed afterwards. Each
 * step then passes its data down a chain: the steering law leaves an angle and a torque in fields,
 * the wheels turn them into forces and impulses on their bodies, the world integrates those, and
 * the volumes are counted against the new poses. Wheels take turns with one ray filter field, so
 * they must be stepped one after another.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Keel.TestScenes;
using Keel.Scenes;

namespace DockyardHaul.Bench;

/// <summary>
/// The physics reference scene written straight on Jitter2, as a small program without the engine layer
/// would: the same ground, bollards, crates, truck and trailer bodies with the same hitch constraints and world
/// settings, trigger volumes as box queries against the broad phase, and a plain ray-cast wheel (one ray, a
/// spring and damper, a sideways friction impulse, drive and steering) in place of the tyre model. It drives
/// round the same circuit with the same steering law, so the two scenes do comparable work per step.
/// </summary>
internal sealed class BareHaulScene
{
    private sealed class Wheel
    {
        public RigidBody Body = null!;
        public JVector Mount;          // in the body's frame, relative to its centre
        /// <summary>
        /// LastCompression is the only value that changes after construction. It carries the
        /// spring's compression to the next step, where the damper needs it, and is zero while the
        /// wheel hangs free.
        /// </summary>
        public float Radius, Travel, Spring, Damper, MassShare, LastCompression;
        public bool Steered, Driven;
    }

    private readonly World _world;
    internal World World => _world;
    private readonly List<Wheel> _wheels = new();
    private readonly List<JBoundingBox> _volumes = new();
    private readonly DynamicTree.RayCastFilterPre _pre;
    /// <summary>
    /// Drops hits at the ray's very start, so a shape that already encloses the origin does not
    /// count as ground.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPost _post = r => r.Lambda > 0f;
    private RigidBody? _rayIgnore;
    private readonly RigidBody _truck;
    /// <summary>
    /// Steering angle in radians and torque per driven wheel, rewritten by Drive before the wheels
    /// read them.
    /// </summary>
    private float _steer, _torque;
    private int _overlaps;

    public BareHaulScene()
    {
        // The filter reads _rayIgnore at the time of the cast, so one delegate serves all the
        // wheels.
        _pre = proxy => proxy is RigidBodyShape s && s.RigidBody != _rayIgnore;
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 4, AllowDeactivation = true };

        StaticBox(HaulScene.TrackCentre + new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        for (int i = 0; i < HaulScene.StaticBoxes; i++)
        {
            // Boxes come in pairs at one angle, since i / 2 is a whole-number division: even ones
            // stand 12 m inside the circuit, odd ones 12 m outside.
            float radius = HaulScene.TrackRadius + (i % 2 == 0 ? -12f : 12f);
            float angle = (i / 2) * (2f * MathF.PI / (HaulScene.StaticBoxes / 2));
            var size = new Vector3(2f, 1f + (i % 3), 2f);
            StaticBox(HaulScene.TrackCentre + new Vector3(-MathF.Cos(angle) * radius, size.Y / 2f, MathF.Sin(angle) * radius), size);
        }
        for (int i = 0; i < HaulScene.TriggerVolumes; i++)
        {
            float angle = (i + 0.5f) * (2f * MathF.PI / HaulScene.TriggerVolumes);
            var centre = HaulScene.TrackCentre + new Vector3(-MathF.Cos(angle) * HaulScene.TrackRadius, 2f, MathF.Sin(angle) * HaulScene.TrackRadius);
            // The box of a 16 × 4 × 3 volume turned by the angle about up.
            float c = MathF.Abs(MathF.Cos(angle)), s = MathF.Abs(MathF.Sin(angle));
            // At angle 0 the half extents are (8, 2, 1.5), the long side lying across the track;
            // at 90° X and Z swap. In between the box is larger than the turned volume, about 6.7
            // each way at 45°.
            var half = new Vector3(8f * c + 1.5f * s, 2f, 8f * s + 1.5f * c);
            _volumes.Add(new JBoundingBox(ToJ(centre - half), ToJ(centre + half)));
        }

        var truckLayout = HaulScene.TruckLayout;
        var trailerLayout = HaulScene.TrailerLayout;
        _truck = Vehicle(truckLayout, new Vector3(0f, truckLayout.RideHeight, 0f), truckLayout.WheelMountHeight, steeredAxles: 1);
        var hitch = new Vector3(0f, truckLayout.RideHeight + truckLayout.ChassisSize.Y / 2f, -2.2f);
        var kingpin = new Vector3(0f, -trailerLayout.ChassisSize.Y / 2f, 4.5f);
        // Puts the trailer where its kingpin meets the hitch, so the joint starts without an error
        // to pull out. Along Z that is -2.2 - 4.5 = -6.7.
        var trailerCentre = hitch - kingpin;
        // Sets the mount so that the spring starts compressed by TargetPosition of its travel over
        // ground at height zero. With a travel of 0.2 and a target of 0.5 the mount sits the
        // radius plus 0.1 up, which leaves 0.1 of compression.
        float trailerMount = -trailerCentre.Y + trailerLayout.WheelRadius + trailerLayout.SuspensionDistance * (1f - trailerLayout.TargetPosition);
        var trailer = Vehicle(trailerLayout, trailerCentre, trailerMount, steeredAxles: 0);
        var socket = _world.CreateConstraint<BallSocket>(_truck, trailer);
        // The anchor is a world position, so both bodies must already stand in place here.
        socket.Initialize(ToJ(hitch));
        var cone = _world.CreateConstraint<EllipticalConeLimit>(_truck, trailer);
        cone.Initialize(JVector.UnitX, JVector.UnitZ, AngularLimit.FromDegree(0f, 60f), AngularLimit.FromDegree(0f, 10f));

        float bed = trailerCentre.Y + trailerLayout.ChassisSize.Y / 2f;
        for (int i = 0; i < HaulScene.Crates; i++)
        {
            Vector3 p;
            if (i < 4)
            {
                p = (trailerCentre + new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0f, i < 2 ? 1.5f : -1.5f)) with { Y = bed + 0.5f };
            }
            else
            {
                // Four crates to a stack: crate 9 gives stack 1, level 1, so (3, 1.5, -3) from the
                // centre. Places are distinct up to crate 19; a fifth stack would land on the
                // third.
                int stack = (i - 4) / 4, level = (i - 4) % 4;
                p = HaulScene.TrackCentre + new Vector3(stack % 2 == 0 ? -3f : 3f, 0.5f + level * 1.0f, stack < 2 ? -3f : 3f);
            }
            var crate = _world.CreateRigidBody();
            crate.AddShape(new BoxShape(1f));
            crate.Position = ToJ(p);
            // Must follow AddShape, which works out the mass anew from the shape.
            crate.SetMassInertia(400f);
            Settle(crate);
        }
    }

    public float TruckSpeed => _truck.Velocity.Length();
    public int Overlaps => _overlaps;

    /// <summary>One step: the driver, the wheels, the solver, then the trigger volumes.</summary>
    public void Step(float dt)
    {
        // Wheels need this step's steering and torque, and their forces must be in place before
        // the world steps.
        Drive();
        foreach (var w in _wheels) StepWheel(w, dt);
        _world.Step(dt, multiThread: false);
        CountOverlaps();
    }

    /// <summary>The reference scene's steering law: feed-forward for the circuit, corrected by the distance from the line and the heading error.</summary>
    private void Drive()
    {
        var forward = JVector.Transform(JVector.UnitZ, _truck.Orientation);
        var right = JVector.Transform(JVector.UnitX, _truck.Orientation);
        float speed = JVector.Dot(_truck.Velocity, forward);
        _torque = speed < HaulScene.CruiseSpeed ? 6000f : 0f;
        var toCentre = ToJ(HaulScene.TrackCentre) - _truck.Position;
        toCentre.Y = 0f;
        float distance = toCentre.Length();
        // With the centre toward +X this gives +Z, the direction of travel. The lower bound on the
        // distance avoids a division by zero at the centre itself.
        var tangent = JVector.Cross(toCentre * (1f / MathF.Max(distance, 1e-3f)), JVector.UnitY);
        var axles = HaulScene.TruckLayout.AxlePositions;
        // Measured from the front axle to the midpoint of the next two, so the truck layout needs
        // at least three axles.
        float wheelbase = axles[0] - (axles[1] + axles[2]) / 2f;
        // The terms add up in degrees: the angle that holds the circle, 1.5° for each metre off
        // the line (2 m outside adds 3° toward the centre), and the heading error. Clamping the
        // dot product keeps rounding just past 1 from turning Asin into NaN.
        float steer = MathF.Atan(wheelbase / HaulScene.TrackRadius) * (180f / MathF.PI)
                      + 1.5f * (distance - HaulScene.TrackRadius)
                      + MathF.Asin(Math.Clamp(JVector.Dot(tangent, right), -1f, 1f)) * (180f / MathF.PI);
        _steer = Math.Clamp(steer, -25f, 25f) * (MathF.PI / 180f);
    }

    private void StepWheel(Wheel w, float dt)
    {
        var body = w.Body;
        // Lets a sleeping trailer rest, while the truck's driven wheels go on working even when it
        // sleeps.
        if (!body.IsActive && !w.Driven) return;
        var q = body.Orientation;
        var up = JVector.Transform(JVector.UnitY, q);
        var origin = body.Position + JVector.Transform(w.Mount, q);
        float reach = w.Travel + w.Radius;
        // Without this the ray could strike the wheel's own chassis instead of the ground.
        _rayIgnore = body;
        bool hit = _world.DynamicTree.RayCast(origin, -up, reach, _pre, _post, out _, out var normal, out float lambda);
        _rayIgnore = null;
        if (!hit)
        {
            w.LastCompression = 0f;
            return;
        }
        // The ray's direction has unit length, so lambda is a distance: a reach of 0.8 and a hit
        // at 0.65 give 0.15.
        float compression = reach - lambda;
        // The floor at zero keeps a fast rebound from pulling the body down. The damper divides by
        // dt, which must be above zero.
        float load = MathF.Max(0f, w.Spring * compression + w.Damper * (compression - w.LastCompression) / dt);
        w.LastCompression = compression;
        var point = origin - up * lambda;

        float yaw = w.Steered ? _steer : 0f;
        var heading = JVector.Transform(new JVector(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), q);
        // Both directions lie in the ground plane, so on a slope drive and side grip follow the
        // surface: on level ground, heading +Z gives side +X and forward +Z.
        var side = JVector.Normalize(JVector.Cross(normal, heading));
        var forward = JVector.Cross(side, normal);
        var velocity = body.Velocity + JVector.Cross(body.AngularVelocity, point - body.Position);
        float drive = w.Driven ? _torque / w.Radius : 5f / w.Radius;
        float grip = load * dt;
        // Aims to cancel half the sideways speed of the wheel's share of the mass, within a
        // friction limit of 1. At 1 m/s and 1,000 kg it asks for 500 N·s, but a load of 10,000 N
        // over 0.02 s allows 200.
        float lateral = Math.Clamp(-JVector.Dot(velocity, side) * w.MassShare * 0.5f, -grip, grip);
        var force = normal * load + forward * MathF.Min(drive, load);
        body.AddForce(force, point);
        // An impulse changes the velocity at once, so the body's next wheel already sees it,
        // whereas the force above waits for the world step.
        body.ApplyImpulse(side * lateral, point);
    }

    private RigidBody Vehicle(VehicleLayout layout, Vector3 centre, float mountHeight, int steeredAxles)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(layout.ChassisSize.X, layout.ChassisSize.Y, layout.ChassisSize.Z));
        body.Position = ToJ(centre);
        body.SetMassInertia(layout.Mass);
        Settle(body);
        // The first steeredAxles axles steer and the rest drive; with zero, as for the trailer,
        // none does either.
        for (int a = 0; a < layout.AxlePositions.Length; a++)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                _wheels.Add(new Wheel
                {
                    Body = body,
                    Mount = new JVector(s * layout.TrackWidth / 2f, mountHeight, layout.AxlePositions[a]),
                    Radius = layout.WheelRadius,
                    Travel = layout.SuspensionDistance,
                    Spring = layout.Spring,
                    Damper = layout.Damper,
                    MassShare = layout.Mass / (2 * layout.AxlePositions.Length),
                    Steered = a < steeredAxles,
                    Driven = steeredAxles > 0 && a >= steeredAxles,
                });
            }
        }
        return body;
    }

    // The engine's collider friction, its sleep thresholds and its default angular drag of 0.05/s as a per-step damping factor.
    private const float Friction = 0.6f;

    private static void Settle(RigidBody body)
    {
        body.Friction = Friction;
        body.DeactivationThreshold = (0.03f, 0.03f);
        // Comes to about 0.001 and holds for steps of 0.02 s; another step length would change the
        // drag per second.
        body.Damping = (0f, 1f - MathF.Exp(-0.05f * 0.02f));
    }

    private void StaticBox(Vector3 centre, Vector3 size)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.Position = ToJ(centre);
        body.MotionType = MotionType.Static;
        body.Friction = Friction;
    }

    private struct OverlapSink : ISink<IDynamicTreeProxy>
    {
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            // Leaves out the ground and bollards. A shape whose bounding box touches two volumes
            // counts twice.
            if (item is RigidBodyShape s && s.RigidBody.MotionType == MotionType.Dynamic) Count++;
        }
    }

    private void CountOverlaps()
    {
        var sink = new OverlapSink();
        for (int i = 0; i < _volumes.Count; i++)
        {
            var box = _volumes[i];
            // The sink is a struct passed by reference, so the count runs on across the volumes; a
            // copy would lose it.
            _world.DynamicTree.Query(ref sink, in box);
        }
        _overlaps = sink.Count;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
