using DockyardHaul.Cargo;
using DockyardHaul.Game;

namespace DockyardHaul.Camera;

/// <summary>
/// The crane operator's view: it rides with the arm, behind the dolly, off to one side and a little under the arm (as
/// the cab hangs), and looks down past the hook to the ground below it, so the hook, a container under it and the trailer beside it are all in
/// sight. It eases after the crane instead of jumping (late update, after the crane moved this frame).
/// </summary>
public sealed class CraneCamera : Behaviour
{
    public GamePlayController? Controller;
    public float Back = 15f;
    public float Up = -2.5f;
    public float Side = 9f;
    public float Smooth = 6f;

    private bool _placed;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        var crane = Controller?.CraineRef;
        if (crane?.rotatingArm == null || crane.dolly == null || crane.hock == null) return;
        var arm = crane.rotatingArm.Transform;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, arm.Rotation), right = Vector3.Transform(Vector3.UnitX, arm.Rotation);
        Vector3 dolly = crane.dolly.Transform.Position, hook = crane.hock.Transform.Position;
        Vector3 eye = dolly - forward * Back + Vector3.UnitY * Up + right * Side;
        // Halfway between the hook and the ground under it: both stay in the picture at any hook height.
        Vector3 look = new(hook.X, MathF.Max(1f, hook.Y * 0.5f), hook.Z);
        float t = _placed ? 1f - MathF.Exp(-Smooth * Runtime.Time.DeltaTime) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, eye, t);
        var target = Rotation.LookRotation(look - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, t);
    }
}
