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
        _ => Math.Clamp(MathF.Max(-Low, High), 0.5f, 175f),
    };
}

/// <summary>
/// Turns a joint's per-axis settings into Jitter2 constraints. Body 1 is the connected body (or the world's
/// null body), body 2 the joint's own body.
/// Linear: all three locked is a ball socket; otherwise each locked or limited axis keeps the anchor on (or
/// near) a plane across that axis. Angular: all locked is a fixed angle, one axis open is a hinge about it;
/// with more open axes the rotation is split into twist about z and swing of the z axis, the swing bounded by
/// an elliptical cone whose semi-axes are the y limit (toward x) and the x limit (toward y). An asymmetric x
/// limit bounds the swing by the larger of its two sides.
/// </summary>
internal static class JointBuilder
{
    public static void Linear(World world, JBody body1, JBody body2, JointFrame frame, Vector3 anchor, Vector3 connectedAnchor,
        JointMotion x, JointMotion y, JointMotion z, float limit, List<Constraint> into)
    {
        if (x == JointMotion.Locked && y == JointMotion.Locked && z == JointMotion.Locked)
        {
            var socket = world.CreateConstraint<BallSocket>(body1, body2);
            socket.Initialize(anchor.ToJitter());
            if (connectedAnchor != anchor) socket.Anchor1 = connectedAnchor.ToJitter();
            into.Add(socket);
            return;
        }
        AddPlane(world, body1, body2, frame.X, anchor, connectedAnchor, x, limit, into);
        AddPlane(world, body1, body2, frame.Y, anchor, connectedAnchor, y, limit, into);
        AddPlane(world, body1, body2, frame.Z, anchor, connectedAnchor, z, limit, into);
    }

    private static void AddPlane(World world, JBody body1, JBody body2, Vector3 axis, Vector3 anchor, Vector3 connectedAnchor,
        JointMotion motion, float limit, List<Constraint> into)
    {
        if (motion == JointMotion.Free) return;
        var plane = world.CreateConstraint<PointOnPlane>(body1, body2);
        var range = motion == JointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-limit, limit);
        plane.Initialize(axis.ToJitter(), connectedAnchor.ToJitter(), anchor.ToJitter(), range);
        into.Add(plane);
    }

    public static void Angular(World world, JBody body1, JBody body2, JointFrame frame, AxisRule x, AxisRule y, AxisRule z, List<Constraint> into)
    {
        int open = (x.Locked ? 0 : 1) + (y.Locked ? 0 : 1) + (z.Locked ? 0 : 1);
        if (open == 0)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(body1, body2);
            fixedAngle.Initialize();
            into.Add(fixedAngle);
            return;
        }
        if (open == 1)
        {
            var (axis, rule) = !x.Locked ? (frame.X, x) : !y.Locked ? (frame.Y, y) : (frame.Z, z);
            var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
            hinge.Initialize(axis.ToJitter(), rule.Limit);
            into.Add(hinge);
            return;
        }
        if (!z.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(body1, body2);
            twist.Initialize(frame.Z.ToJitter(), frame.Z.ToJitter(), z.Limit);
            into.Add(twist);
        }
        if (x.Free && y.Free) return;
        var cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        cone.Initialize(frame.Z.ToJitter(), frame.X.ToJitter(),
            AngularLimit.FromDegree(0f, y.ConeDegrees), AngularLimit.FromDegree(0f, x.ConeDegrees));
        into.Add(cone);
    }
}
