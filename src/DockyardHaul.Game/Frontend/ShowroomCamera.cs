using Keel.Rendering;

namespace DockyardHaul.Frontend;

/// <summary>
/// Frames the vehicle selection's turntable: every frame, before drawing, it places the camera so the turntable's
/// centre lands at <see cref="ScreenX"/> of the window's width and the model's whole sweep fits in
/// <see cref="SpanFraction"/> of it, whatever the window's shape. This keeps the turning truck clear of the stats
/// panel on the left and between the browse buttons.
/// </summary>
public sealed class ShowroomCamera : Behaviour
{
    /// <summary>The point the camera looks at (turntable centre at model height).</summary>
    public Vector3 Pivot;

    /// <summary>Where the pivot appears, as a fraction of the window's width from the left.</summary>
    public float ScreenX = 0.5f;

    /// <summary>Diameter swept by the longest model on the turntable, in metres.</summary>
    public float ModelSpan = 8f;

    /// <summary>Share of the window's width the sweep may cover.</summary>
    public float SpanFraction = 0.45f;

    public float Pitch = 13f;
    public float Yaw;
    public float MinDistance = 12f;

    private SceneCamera? _camera;

    protected override void Awake() => _camera = GetComponent<SceneCamera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        var screen = Runtime.Input.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
        float tanHalf = MathF.Tan(_camera.FieldOfView * 0.5f * Mathx.Deg2Rad) * aspect;
        float distance = MathF.Max(MinDistance, ModelSpan / (2f * tanHalf * SpanFraction));
        // The pivot sits this far right of the view's centre line.
        float offset = MathF.Atan((2f * ScreenX - 1f) * tanHalf) * Mathx.Rad2Deg;
        var toPivot = Rotation.Euler(Pitch, Yaw + offset, 0f);
        Transform.Position = Pivot - Vector3.Transform(Vector3.UnitZ, toPivot) * distance;
        Transform.Rotation = Rotation.Euler(Pitch, Yaw, 0f);
    }
}
