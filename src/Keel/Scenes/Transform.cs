using Keel.Maths;

namespace Keel.Scenes;

/// <summary>
/// Local pose under an optional parent; world values are derived and cached until an ancestor changes.
/// Invariant: a clean transform has clean ancestors, so a dirty parent implies dirty children.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _dirty = true;
    private long _ownStamp;
    private long _chainStamp;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    /// <summary>Bumped whenever code sets this transform's own pose; lets the physics tell a teleport from its own writes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The runtime's stamp of the latest change to this transform or any ancestor (a pose set or a re-parenting).
    /// Stamps only grow within a runtime, so a stamp seen once and seen again unchanged means nothing on the way
    /// to the root moved; it is kept with the world pose, so asking costs nothing while the chain is unchanged.
    /// </summary>
    internal long ChainStamp
    {
        get { Refresh(); return _chainStamp; }
    }

    /// <summary>The stamp of the latest change to this transform's own pose or parent.</summary>
    internal long OwnStamp => _ownStamp;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touched(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touched(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touched(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Maths.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            Touched();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            value = Quaternion.Normalize(value);
            _localRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Touched();
        }
    }

    public Vector3 EulerAngles
    {
        get => Maths.Rotation.ToEuler(Rotation);
        set => Rotation = Maths.Rotation.Euler(value);
    }

    /// <summary>Product of the local scales up the chain (rotation between levels ignored).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together (one refresh of the children).</summary>
    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        Touched();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 p = Vector3.Transform(world - _worldPosition, Quaternion.Conjugate(_worldRotation));
        return new Vector3(SafeDiv(p.X, _worldScale.X), SafeDiv(p.Y, _worldScale.Y), SafeDiv(p.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Turns in the object's own frame: local rotation ← local rotation · Euler(e).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Maths.Rotation.Euler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Turns about a world axis through the object's own position.</summary>
    public void RotateWorld(Vector3 axis, float degrees) => Rotation = Maths.Rotation.AxisAngle(axis, degrees) * Rotation;

    /// <summary>Points +Z at the target with world up (0,1,0).</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Maths.Rotation.LookRotation(dir, up);
    }

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Body/Wheel".</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Object.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth-first) with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Object.Name == name) return child;
            var hit = child.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents; by default keeps the world pose (local values are recomputed).</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        Object.ThrowIfDestroyed();
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant '{parent.Object.Name}'.");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        Stamp();
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        Object.OnParentChanged();
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Stamp();
        MarkDirty();
    }

    private void Touched()
    {
        Version++;
        Stamp();
        MarkDirty();
    }

    private void Stamp() => _ownStamp = Object.Runtime.NextTransformStamp();

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var child in _children) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (Parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
            _chainStamp = _ownStamp;
        }
        else
        {
            Parent.Refresh();
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
            _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            _worldScale = Parent._worldScale * _localScale;
            _chainStamp = Math.Max(Parent._chainStamp, _ownStamp);
        }
        _dirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
