using DockyardHaul.Game;

namespace DockyardHaul.Camera;

/// <summary>
/// Keeps the guidance pointer's mount hovering beyond the vehicle that is driven now (the one the controller enabled
/// last), below the chase camera's eye so the player sees the arrow from above. "Beyond" is along the driving
/// camera's view, not the vehicle's nose: when the camera looks at the truck from the front (reversing), the arrow
/// stays on the far side of the truck instead of hanging huge between the camera and it.
/// </summary>
public sealed class FollowAbove : Behaviour
{
    public GamePlayController? Controller;
    public float Height = 3.2f;
    public float Ahead = 7f;

    /// <summary>
    /// A view from low down and close by (the driver's seat) still sees the arrow through the windscreen, from above
    /// and far enough ahead to read: at least this far ahead of the eye and this much below it.
    /// </summary>
    public float MinAheadOfEye = 12f, MinBelowEye = 1f;

    protected override void Update()
    {
        var vehicle = Controller?.PlayerMain;
        if (!vehicle.IsAlive() || !vehicle.ActiveInHierarchy) return;
        var t = vehicle.Transform;
        var view = Controller!.MainCamera;
        var ahead = (view.IsAlive() && view.ActiveInHierarchy ? view.Transform.Forward : t.Forward) with { Y = 0 };
        if (ahead.LengthSquared() < 1e-6f) ahead = t.Forward with { Y = 0 };
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);
        var at = t.Position + ahead * Ahead + new Vector3(0, Height, 0);
        if (view.IsAlive() && view.ActiveInHierarchy)
        {
            var eye = view.Transform.Position;
            float along = Vector3.Dot(at - eye, ahead);
            if (along < MinAheadOfEye) at += ahead * (MinAheadOfEye - along);
            at.Y = MathF.Min(at.Y, eye.Y - MinBelowEye);
        }
        Transform.Position = at;
    }
}
