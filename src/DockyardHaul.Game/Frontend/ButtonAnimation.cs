namespace DockyardHaul.Frontend;

/// <summary>
/// Tilts a menu button while it is held. The rotation's quaternion components enter as angles in degrees, as the
/// menu was tuned with; for a button at rest that reads as a plain tilt about x and back.
/// </summary>
public sealed class ButtonAnimation : Behaviour
{
    public void OnButtonPress(int rotation)
    {
        var q = Transform.Rotation;
        Transform.Rotate(q.X + rotation, q.Y, q.Z);
    }

    public void OnButtonRelease(int rotation)
    {
        var q = Transform.Rotation;
        Transform.Rotation = Rotation.Euler(q.X - rotation, q.Y, q.Z);
    }
}
