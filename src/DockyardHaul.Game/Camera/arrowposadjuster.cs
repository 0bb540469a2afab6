using Keel.Physics;

namespace DockyardHaul.Camera;

/// <summary>An arrow over a crate: keeps facing it and moves 3.8 m when it reaches a finish volume (down for a crate lying upside down).</summary>
#pragma warning disable CS8981 // the scene content names this component in lower case
public sealed class arrowposadjuster : Behaviour
{
    public const float Shift = 3.8f;

    public SceneObject? Crate;

    protected override void Update()
    {
        if (Crate.IsAlive() && (Crate.Transform.Position - Transform.Position).LengthSquared() > 1e-8f)
            Transform.LookAt(Crate.Transform.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Finish")) return;
        Transform.Position += new Vector3(0, CrateUpsideDown() ? -Shift : Shift, 0);
    }

    /// <summary>The crate counts as turned over when its up axis points below the horizon (roll past 90°).</summary>
    private bool CrateUpsideDown() => Crate.IsAlive() && Crate.Transform.Up.Y < 0f;
}
#pragma warning restore CS8981
