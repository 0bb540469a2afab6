using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Keel.Physics;

/// <summary>The Jitter2 shape of one solid collider, placed in its body's frame; knows the collider it came from.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, Vector3 size, Vector3 offset, Quaternion rotation)
        : base(new BoxShape(size.ToJitter()), offset.ToJitter(), JMatrix.CreateFromQuaternion(rotation.ToJitter()))
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
