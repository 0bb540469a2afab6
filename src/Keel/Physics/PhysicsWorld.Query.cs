using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Keel.Physics;

// Ray casts against the solid colliders as the last step left them.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private Jitter2.Dynamics.RigidBody? _rayIgnoredBody;

    /// <summary>
    /// The nearest solid collider on a layer in <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Triggers are passed through, and so is a collider the ray starts inside.
    /// Colliders added or moved since the last physics step are seen from the next step on.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        if (!origin.IsFinite() || !direction.IsFinite() || float.IsNaN(maxDistance))
        {
            _runtime.Log.Warning($"Physics ray cast refused: origin {origin}, direction {direction}, distance {maxDistance}");
            hit = default;
            return false;
        }
        return Cast(origin, direction, maxDistance, layerMask, null, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>The suspension ray of a wheel: every layer, never the wheel's own body.</summary>
    internal bool CastWheelRay(Vector3 origin, Vector3 direction, float length, Rigidbody own, out RaycastHit hit) =>
        Cast(origin, direction, length, AllLayers, own.JitterBody, out hit);

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Jitter2.Dynamics.RigidBody? ignored, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        Vector3 dir = direction / length;
        float reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _rayMask = layerMask;
        _rayIgnoredBody = ignored;
        bool found = Jitter.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), reach, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out var normal, out float lambda);
        _rayIgnoredBody = null;
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Owner, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        if (_rayIgnoredBody != null && ((RigidBodyShape)shape).RigidBody == _rayIgnoredBody) return false;
        return (_rayMask & (1 << shape.Owner.Object.Layer)) != 0;
    }

    // A ray that starts inside a collider does not hit it (Jitter reports such hits at distance 0 with no normal).
    private static bool RayPostFilter(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
}
