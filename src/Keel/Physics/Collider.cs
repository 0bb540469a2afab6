using Keel.Scenes;

namespace Keel.Physics;

/// <summary>Base of every collider. The physics layer fills in shapes and registration.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
