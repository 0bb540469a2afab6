namespace Keel.Physics;

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/>, both in the object's own frame and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!value.IsFinite())
            {
                Runtime.Log.Warning($"BoxCollider on '{Name}': centre {value} refused (not finite)");
                return;
            }
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Full extents along the object's x, y and z axes; each must be positive.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!value.IsFinite() || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                Runtime.Log.Warning($"BoxCollider on '{Name}': size {value} refused (must be finite and positive)");
                return;
            }
            _size = value;
            GeometryChanged();
        }
    }

    internal override void GetLocalBox(out Vector3 center, out Vector3 size)
    {
        center = _center;
        size = _size;
    }
}
