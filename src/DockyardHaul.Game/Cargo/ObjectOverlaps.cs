using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// Which objects overlap a trigger, counted by object rather than by collider: a crate is several boxes on one
/// body and each box reports its own enter and leave, but the crate is inside from its first box's enter to its last
/// box's leave. Objects that stop existing inside (destroyed, deactivated) end silently and can be dropped.
/// </summary>
public sealed class ObjectOverlaps
{
    private readonly Dictionary<SceneObject, int> _inside = new();

    /// <summary>Records an enter; true when it is the object's first collider inside.</summary>
    public bool Enter(Collider other) => Enter(OwnerOf(other));

    /// <summary>Records a leave; true when it was the object's last collider inside.</summary>
    public bool Exit(Collider other) => Exit(OwnerOf(other));

    public bool Contains(SceneObject obj) => _inside.ContainsKey(obj);

    public int Count => _inside.Count;

    public bool Enter(SceneObject obj)
    {
        _inside.TryGetValue(obj, out int n);
        _inside[obj] = n + 1;
        return n == 0;
    }

    public bool Exit(SceneObject obj)
    {
        if (!_inside.TryGetValue(obj, out int n)) return false;
        if (n > 1)
        {
            _inside[obj] = n - 1;
            return false;
        }
        _inside.Remove(obj);
        return true;
    }

    /// <summary>Forgets an object whatever its count (it left the world without a leave).</summary>
    public bool Forget(SceneObject obj) => _inside.Remove(obj);

    /// <summary>The object a collider counts for: the object of its rigid body, else its own.</summary>
    public static SceneObject OwnerOf(Collider c) => c.AttachedRigidbody?.Object ?? c.Object;
}
