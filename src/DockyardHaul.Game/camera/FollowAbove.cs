using DockyardHaul.Game;

namespace DockyardHaul.Cameras;

/// <summary>
/// Keeps the guidance pointer's mount hovering ahead of the vehicle that is driven now (the one the controller enabled
/// last), below the chase camera's eye so the player sees the arrow from above.
/// </summary>
public sealed class FollowAbove : Behaviour
{
    public GamePlayController? Controller;
    public float Height = 3.2f;
    public float Ahead = 7f;

    protected override void Update()
    {
        var vehicle = Controller?.PlayerMain;
        if (!vehicle.IsAlive() || !vehicle.ActiveInHierarchy) return;
        var t = vehicle.Transform;
        var ahead = t.Forward with { Y = 0 };
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);
        Transform.Position = t.Position + ahead * Ahead + new Vector3(0, Height, 0);
    }
}
