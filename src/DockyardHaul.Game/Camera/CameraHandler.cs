using Keel.Input;
using Keel.Rendering;

namespace DockyardHaul.Camera;

/// <summary>
/// Pans and zooms the orthographic camera on <see cref="camera_GameObject"/>, every frame: one finger drags the view,
/// two fingers zoom it by how far the second finger moved (apart: in, together: out). A zoom gesture ends only when
/// every finger is up, so lifting one finger of two never starts a pan. Without touches the desktop stands in: a
/// left-button drag over the world is the one finger, the "Pinch" axis (wheel, + and −, triggers) the two, and
/// "Horizontal1"/"Vertical1" from keys or the right stick pan. The size stays within <see cref="MinSize"/> and
/// <see cref="MaxSize"/>.
/// </summary>
public sealed class CameraHandler : Behaviour
{
    /// <summary>Share of the view's half height a full "Pinch" changes it by in one frame.</summary>
    public const float PinchZoomRate = 0.5f;

    /// <summary>Share of the view's half height a full key or stick pans it by in one frame.</summary>
    public const float KeyPanRate = 0.04f;

    public SceneObject? camera_GameObject;
    public float MinSize = 10f;
    public float MaxSize = 1000f;

    private Vector2 StartPosition;
    private Vector2 DragStartPosition;
    private Vector2 DragNewPosition;
    private Vector2 Finger0Position;
    private float DistanceBetweenFingers;
    private bool isZooming;

    public bool IsZooming => isZooming;

    private SceneCamera? View => camera_GameObject.IsAlive() ? camera_GameObject.GetComponent<SceneCamera>() : null;

    protected override void Update()
    {
        var view = View;
        if (view == null) return;
        var input = Runtime.Input;
        int touches = input.TouchCount;
        if (touches == 0)
        {
            isZooming = false;
            DesktopStandIn(view, input);
            return;
        }
        if (touches == 1)
        {
            if (isZooming) return;
            if (input.GetTouch(0).Phase == TouchPhase.Moved) Pan(view, GetWorldPosition());
            StartPosition = GetWorldPosition();
            return;
        }
        if (touches == 2)
        {
            if (input.GetTouch(1).Phase == TouchPhase.Moved)
            {
                isZooming = true;
                DragNewPosition = GetWorldPositionOfFinger(1);
                float m = (DragNewPosition - DragStartPosition).Length();
                float s = Vector2.Distance(DragNewPosition, Finger0Position);
                Resize(view, s < DistanceBetweenFingers ? m : -m);
                DistanceBetweenFingers = s;
            }
            DragStartPosition = GetWorldPositionOfFinger(1);
            Finger0Position = GetWorldPositionOfFinger(0);
        }
    }

    private void DesktopStandIn(SceneCamera view, InputState input)
    {
        if (input.GetMouseButtonDown(MouseButton.Left) || input.WorldDrag != Vector2.Zero)
        {
            if (input.WorldDrag != Vector2.Zero) Pan(view, GetWorldPosition());
            StartPosition = GetWorldPosition();
        }
        float size = view.OrthographicSize;
        float pinch = input.GetAxis(CameraDefault.PinchAxis);
        if (MathF.Abs(pinch) > CameraDefault.PinchDeadband) Resize(view, -pinch * PinchZoomRate * size);
        float h = input.GetAxisWithoutPointer(CameraDefault.HorizontalAxis), v = input.GetAxisWithoutPointer(CameraDefault.VerticalAxis);
        if (h != 0f || v != 0f) MoveInOwnFrame(view, new Vector3(h, v, 0f) * (KeyPanRate * size));
    }

    // Moves the camera so the world point under the pointer last frame is under it again.
    private void Pan(SceneCamera view, Vector2 now)
    {
        var delta = now - StartPosition;
        MoveInOwnFrame(view, new Vector3(-delta.X, -delta.Y, 0f));
    }

    private static void MoveInOwnFrame(SceneCamera view, Vector3 local) =>
        view.Transform.Position += Vector3.Transform(local, view.Transform.Rotation);

    private void Resize(SceneCamera view, float change)
    {
        view.OrthographicSize = Mathx.Clamp(view.OrthographicSize + change, MinSize, MaxSize);
    }

    /// <summary>The pointer (the first touch on a touch screen) in the world, along the camera's right and up axes.</summary>
    public Vector2 GetWorldPosition()
    {
        var input = Runtime.Input;
        var screen = input.TouchCount > 0 ? input.GetTouch(0).Position : input.PointerPosition;
        return OnPlane(screen);
    }

    /// <summary>Touch <paramref name="FingerIndex"/> in the world, along the camera's right and up axes, at screen depth 0.</summary>
    public Vector2 GetWorldPositionOfFinger(int FingerIndex)
    {
        var input = Runtime.Input;
        if (FingerIndex < 0 || FingerIndex >= input.TouchCount) return Vector2.Zero;
        return OnPlane(input.GetTouch(FingerIndex).Position);
    }

    // Measured in the camera's own plane: for a camera looking along +Z that is the world's (x, y); for a map
    // looking down it is the ground's east and north, so the drag follows the finger either way.
    private Vector2 OnPlane(Vector2 screen)
    {
        var view = View;
        if (view == null) return Vector2.Zero;
        var p = view.ScreenToWorldPoint(new Vector3(screen, 0f));
        var t = view.Transform;
        return new Vector2(Vector3.Dot(p, t.Right), Vector3.Dot(p, t.Up));
    }
}
