namespace Keel.Physics;

/// <summary>
/// Grip curve of a tyre in one direction. Grip (a friction coefficient, times the load) rises from zero slip to
/// <see cref="PeakGrip"/> at <see cref="PeakSlip"/>, falls smoothly to <see cref="SlideGrip"/> at
/// <see cref="SlideSlip"/> and stays there while the tyre slides. Forward slip is the slip ratio
/// (wheel surface speed minus ground speed, over ground speed); sideways slip is the tangent of the slip angle.
/// <see cref="Stiffness"/> scales the whole curve (surface grip).
/// </summary>
public readonly record struct TyreFriction(float PeakSlip, float PeakGrip, float SlideSlip, float SlideGrip, float Stiffness = 1f)
{
    public static TyreFriction DefaultForward => new(0.12f, 1.0f, 0.6f, 0.75f);
    public static TyreFriction DefaultSideways => new(0.15f, 1.0f, 0.6f, 0.75f);

    /// <summary>Grip at a slip of magnitude <paramref name="slip"/>.</summary>
    public float Evaluate(float slip)
    {
        float x = MathF.Abs(slip);
        float grip;
        if (x < PeakSlip)
        {
            float t = x / PeakSlip;
            grip = PeakGrip * t * (2f - t);
        }
        else if (x < SlideSlip)
        {
            float t = (x - PeakSlip) / (SlideSlip - PeakSlip);
            grip = PeakGrip + (SlideGrip - PeakGrip) * t * t * (3f - 2f * t);
        }
        else
        {
            grip = SlideGrip;
        }
        return grip * Stiffness;
    }

    /// <summary>The greatest grip of the curve (static friction of the tyre).</summary>
    public float MaxGrip => MathF.Max(PeakGrip, SlideGrip) * Stiffness;

    internal bool IsValid =>
        float.IsFinite(PeakSlip) && float.IsFinite(PeakGrip) && float.IsFinite(SlideSlip) && float.IsFinite(SlideGrip) && float.IsFinite(Stiffness)
        && PeakSlip > 0f && SlideSlip > PeakSlip && PeakGrip >= 0f && SlideGrip >= 0f && Stiffness >= 0f;
}
