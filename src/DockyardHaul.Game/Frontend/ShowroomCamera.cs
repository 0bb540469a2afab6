using DockyardHaul.Camera;
using Keel.Rendering;

namespace DockyardHaul.Frontend;

/// <summary>
/// Frames the vehicle selection's orbit (the <see cref="CameraDefault"/> on this object) when the scene is built: the
/// view's centre line lands at <see cref="ScreenX"/> of the window's width, clear of the stats panel and between the
/// browse buttons, and the orbit starts at the radius where the model's whole sweep fits in
/// <see cref="SpanFraction"/> of the width; the player may zoom from <see cref="NearestShare"/> to
/// <see cref="FarthestShare"/> of it. Added before the orbit, so its first frame comes first and sets the orbit up
/// before the orbit's own.
/// </summary>
public sealed class ShowroomCamera : Behaviour
{
    /// <summary>Where the orbited point appears, as a fraction of the window's width from the left.</summary>
    public float ScreenX = 0.5f;

    /// <summary>Diameter swept by the longest model on the turntable, in metres.</summary>
    public float ModelSpan = 8f;

    /// <summary>Share of the window's width the sweep may cover at the starting radius.</summary>
    public float SpanFraction = 0.45f;

    public float MinDistance = 12f;
    public float NearestShare = 0.6f, FarthestShare = 1.6f;

    public float StartingDistance { get; private set; }

    protected override void Start()
    {
        var view = GetComponent<SceneCamera>();
        var orbit = GetComponent<CameraDefault>();
        if (view == null || orbit == null) return;
        view.ViewCentre = new Vector2(ScreenX, 0.5f);
        var screen = Runtime.Input.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
        float tanHalf = MathF.Tan(view.FieldOfView * 0.5f * Mathx.Deg2Rad) * aspect;
        StartingDistance = MathF.Max(MinDistance, ModelSpan / (2f * tanHalf * SpanFraction));
        orbit.Distance = StartingDistance;
        orbit.DistanceMin = StartingDistance * NearestShare;
        orbit.DistanceMax = StartingDistance * FarthestShare;
    }
}
