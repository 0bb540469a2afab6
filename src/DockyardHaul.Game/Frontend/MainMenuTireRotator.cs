namespace DockyardHaul.Frontend;

/// <summary>Spins the menu's wheel model a little every physics step (its quaternion components enter as degrees).</summary>
public sealed class MainMenuTireRotator : Behaviour
{
    /// <summary>Degrees per physics step.</summary>
    public float speed;
    public SceneObject? Target;

    protected override void FixedUpdate()
    {
        if (!Target.IsAlive()) return;
        var q = Target.Transform.LocalRotation;
        Target.Transform.Rotate(q.X, q.Y, q.Z + speed);
    }
}
