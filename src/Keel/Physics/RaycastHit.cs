namespace Keel.Physics;

/// <summary>The nearest solid collider a ray met: where, with which surface normal, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.Body;
    public Scenes.Transform Transform => Collider.Transform;
}
