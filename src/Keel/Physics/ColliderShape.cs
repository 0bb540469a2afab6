using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Keel.Physics;

/// <summary>The Jitter2 shape of one solid collider, placed in its body's frame; knows the collider it came from.</summary>
internal sealed class ColliderShape : TransformedShape
{
    private readonly Vector3 _half;
    private readonly Vector3 _offset;
    private readonly Quaternion _rotation;
    private readonly Quaternion _inverse;

    public ColliderShape(Collider owner, Vector3 size, Vector3 offset, Quaternion rotation)
        : base(new BoxShape(size.ToJitter()), offset.ToJitter(), JMatrix.CreateFromQuaternion(rotation.ToJitter()))
    {
        Owner = owner;
        _half = size * 0.5f;
        _offset = offset;
        _rotation = rotation;
        _inverse = Quaternion.Conjugate(rotation);
    }

    public Collider Owner { get; }

    /// <summary>
    /// Exact ray test against the box (slabs), in the body's frame. Jitter's general ray cast iterates on the
    /// support map and costs several microseconds; wheels cast ten rays a step. A ray that starts inside
    /// reports a hit at 0 with no normal, as Jitter's own does.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        Vector3 o = Vector3.Transform(origin.ToNumerics() - _offset, _inverse);
        Vector3 d = Vector3.Transform(direction.ToNumerics(), _inverse);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = _half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return Miss(out normal, out lambda);
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float s = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                s = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                axis = i;
                sign = s;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit || exit < 0f) return Miss(out normal, out lambda);
        }
        if (enter <= 0f || axis < 0)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return true;
        }
        Vector3 n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, _rotation).ToJitter();
        lambda = enter;
        return true;
    }

    private static bool Miss(out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        return false;
    }
}
