/*
 * Holds a count for each unordered pair of bodies, which Filter looks up during the broad phase.
 * ConfigurableJoint raises the count in Sync and lowers it in Disconnect or BodyRemoved, so an
 * Ignore needs one matching Unignore. ForgetBody drops a body's pairs whatever their count.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Keel.Physics;

/// <summary>
/// Keeps pairs of bodies joined with collision off, and a body and the body it is nested under, from colliding
/// (asked for every candidate pair of every step).
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly Dictionary<(ulong, ulong), int> _ignored = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        // Nesting is read from the bodies' tags on each call, so it needs no entry in the table.
        if (a.RigidBody.Tag is Rigidbody ra && b.RigidBody.Tag is Rigidbody rb && (ra.Carrier == rb || rb.Carrier == ra)) return false;
        if (_ignored.Count == 0) return true;
        return !_ignored.ContainsKey(Key(a.RigidBody, b.RigidBody));
    }

    public void Ignore(JBody a, JBody b)
    {
        var key = Key(a, b);
        // Two joints on one pair give 2, so removing one joint still leaves the pair ignored.
        _ignored[key] = _ignored.GetValueOrDefault(key) + 1;
    }

    public void Unignore(JBody a, JBody b)
    {
        var key = Key(a, b);
        // A pair already dropped by ForgetBody is not an error here.
        if (!_ignored.TryGetValue(key, out int count)) return;
        if (count <= 1) _ignored.Remove(key);
        else _ignored[key] = count - 1;
    }

    public void ForgetBody(JBody body)
    {
        if (_ignored.Count == 0) return;
        var stale = new List<(ulong, ulong)>();
        foreach (var key in _ignored.Keys)
            if (key.Item1 == body.RigidBodyId || key.Item2 == body.RigidBodyId) stale.Add(key);
        foreach (var key in stale) _ignored.Remove(key);
    }

    /// <summary>
    /// Smaller id first, so bodies 7 and 3 give (3, 7) in either order.
    /// </summary>
    private static (ulong, ulong) Key(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
