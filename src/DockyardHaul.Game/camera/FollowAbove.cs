using DockyardHaul.Game;

namespace DockyardHaul.Cameras;

/// <summary>Keeps the guidance pointer's mount hovering over the vehicle that is driven now (the one the controller enabled last).</summary>
public sealed class FollowAbove : Behaviour
{
    public GamePlayController? Controller;
    public float Height = 5.5f;

    protected override void Update()
    {
        var vehicle = Controller?.PlayerMain;
        if (!vehicle.IsAlive() || !vehicle.ActiveInHierarchy) return;
        Transform.Position = vehicle.Transform.Position + new Vector3(0, Height, 0);
    }
}
