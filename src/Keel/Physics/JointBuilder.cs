using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Keel.Physics;

/// <summary>The three joint axes in world space at the moment of connection.</summary>
internal readonly record struct JointFrame(Vector3 X, Vector3 Y, Vector3 Z)
{
    public static JointFrame Of(Quaternion rotation, Vector3 axis, Vector3 secondary)
    {
        Vector3 x = Vector3.Normalize(axis);
        Vector3 y = secondary - x * Vector3.Dot(secondary, x);
        y = y.LengthSquared() > 1e-8f ? Vector3.Normalize(y) : Vector3.Normalize(Vector3.Cross(x, Vector3.UnitZ).LengthSquared() > 1e-6f ? Vector3.Cross(Vector3.UnitZ, x) : Vector3.Cross(x, Vector3.UnitX));
        Vector3 z = Vector3.Cross(x, y);
        return new JointFrame(Vector3.Transform(x, rotation), Vector3.Transform(y, rotation), Vector3.Transform(z, rotation));
    }
}

/// <summary>
/// Compliance of a joint's constraints, scaled to the bodies it joins. Jitter's defaults suit bodies of about
/// a kilogram; for trucks and containers they would let the joint stretch by decimetres, so the compliance is
/// made a small fraction of the pair's inverse mass (and inverse inertia) per sub-step.
/// </summary>
internal readonly record struct JointSoftness(float Linear, float Angular)
{
    private const float Fraction = 1e-5f;

    public static JointSoftness For(Rigidbody own, Rigidbody? connected)
    {
        float invMass = InverseMass(own) + (connected != null ? InverseMass(connected) : 0f);
        float invInertia = InverseInertia(own) + (connected != null ? InverseInertia(connected) : 0f);
        return new JointSoftness(Fraction * invMass, Fraction * invInertia);
    }

    private static float InverseMass(Rigidbody rb) => rb.IsKinematic ? 0f : 1f / rb.Mass;

    private static float InverseInertia(Rigidbody rb)
    {
        if (rb.IsKinematic) return 0f;
        var i = rb.InverseInertiaLocal;
        return (i.M11 + i.M22 + i.M33) / 3f;
    }
}

/// <summary>Motion about one joint axis, with its limits in degrees.</summary>
internal readonly record struct AxisRule(JointMotion Motion, float Low, float High)
{
    public bool Locked => Motion == JointMotion.Locked;
    public bool Free => Motion == JointMotion.Free;

    public AngularLimit Limit => Motion switch
    {
        JointMotion.Locked => AngularLimit.Fixed,
        JointMotion.Free => AngularLimit.Full,
        _ => AngularLimit.FromDegree(Low, High),
    };

    /// <summary>Half-opening of a swing cone for this axis: a sliver when locked, nearly a half turn when free.</summary>
    public float ConeDegrees => Motion switch
    {
        JointMotion.Locked => 0.5f,
        JointMotion.Free => 175f,
        _ => Math.Clamp(High, 0.5f, 175f),
    };
}

/// <summary>
/// Turns a joint's per-axis settings into Jitter2 constraints. Body 1 is the connected body (or the world's
/// null body), body 2 the joint's own body.
/// Linear: all three locked is a ball socket; otherwise each locked or limited axis keeps the anchor on (or
/// near) a plane across that axis. Angular: all locked is a fixed angle, one axis open is a hinge about it;
/// with more open axes the rotation is split into twist about x (bounded by the low and high x limits) and
/// swing of the x axis, bounded by an elliptical cone whose semi-axes are the y limit and the z limit.
/// A trailer coupling with x free, y and z limited is thus free to pitch while its yaw and roll are bounded.
/// </summary>
internal static class JointBuilder
{
    public static void Linear(World world, JBody body1, JBody body2, JointFrame frame, Vector3 anchor, Vector3 connectedAnchor,
        JointMotion x, JointMotion y, JointMotion z, float limit, JointSoftness softness, List<Constraint> into)
    {
        if (x == JointMotion.Locked && y == JointMotion.Locked && z == JointMotion.Locked)
        {
            var socket = world.CreateConstraint<BallSocket>(body1, body2);
            socket.Initialize(anchor.ToJitter());
            if (connectedAnchor != anchor) socket.Anchor1 = connectedAnchor.ToJitter();
            socket.Softness = softness.Linear;
            into.Add(socket);
            return;
        }
        AddPlane(world, body1, body2, frame.X, anchor, connectedAnchor, x, limit, softness, into);
        AddPlane(world, body1, body2, frame.Y, anchor, connectedAnchor, y, limit, softness, into);
        AddPlane(world, body1, body2, frame.Z, anchor, connectedAnchor, z, limit, softness, into);
    }

    private static void AddPlane(World world, JBody body1, JBody body2, Vector3 axis, Vector3 anchor, Vector3 connectedAnchor,
        JointMotion motion, float limit, JointSoftness softness, List<Constraint> into)
    {
        if (motion == JointMotion.Free) return;
        var plane = world.CreateConstraint<PointOnPlane>(body1, body2);
        var range = motion == JointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-limit, limit);
        plane.Initialize(axis.ToJitter(), connectedAnchor.ToJitter(), anchor.ToJitter(), range);
        plane.Softness = softness.Linear;
        into.Add(plane);
    }

    public static void Angular(World world, JBody body1, JBody body2, JointFrame frame, AxisRule x, AxisRule y, AxisRule z,
        JointSoftness softness, List<Constraint> into)
    {
        int open = (x.Locked ? 0 : 1) + (y.Locked ? 0 : 1) + (z.Locked ? 0 : 1);
        if (open == 0)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(body1, body2);
            fixedAngle.Initialize();
            fixedAngle.Softness = softness.Angular;
            into.Add(fixedAngle);
            return;
        }
        if (open == 1)
        {
            var (axis, rule) = !x.Locked ? (frame.X, x) : !y.Locked ? (frame.Y, y) : (frame.Z, z);
            var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
            hinge.Initialize(axis.ToJitter(), rule.Limit);
            hinge.Softness = softness.Angular;
            hinge.LimitSoftness = softness.Angular;
            into.Add(hinge);
            return;
        }
        if (!x.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(body1, body2);
            twist.Initialize(frame.X.ToJitter(), frame.X.ToJitter(), x.Limit);
            twist.Softness = softness.Angular;
            into.Add(twist);
        }
        if (y.Free && z.Free) return;
        // Tilting the x axis toward z is a turn about y; tilting it toward y is a turn about z.
        var cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        cone.Initialize(frame.X.ToJitter(), frame.Z.ToJitter(),
            AngularLimit.FromDegree(0f, y.ConeDegrees), AngularLimit.FromDegree(0f, z.ConeDegrees));
        cone.Softness = softness.Angular;
        into.Add(cone);
    }

    /// <summary>Motors that hold the relative turning about the frame's y and z axes at 0 with at most <paramref name="torque"/>: a friction damper.</summary>
    public static void Dampers(World world, JBody body1, JBody body2, JointFrame frame, float torque, List<Constraint> into)
    {
        foreach (var axis in new[] { frame.Y, frame.Z })
        {
            var motor = world.CreateConstraint<AngularMotor>(body1, body2);
            motor.Initialize(axis.ToJitter());
            motor.TargetVelocity = 0f;
            motor.MaximumTorque = torque;
            into.Add(motor);
        }
    }
}
