using Keel.UI;

namespace DockyardHaul.Vehicle;

/// <summary>
/// The on-screen steering wheel (steering control 2): turned with one finger around its centre, limited to
/// ±<see cref="maximumSteeringAngle"/>, springing back when released. The driver input reads
/// <see cref="GetClampedValue"/> every physics step.
/// </summary>
public sealed class SteeringWheel : Behaviour
{
    private const float CentreDeadZone = 20f;

    public UiElement? UI_Element;
    public UiRect? rectT;
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 50f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    protected override void Start()
    {
        rectT = UI_Element?.Rect;
        InitEventsSystem();
        UpdateRect();
    }

    private void InitEventsSystem()
    {
        if (UI_Element == null) return;
        var events = UI_Element.Object.GetComponent<PointerEvents>() ?? UI_Element.Object.AddComponent<PointerEvents>();
        events.Down += PressEvent;
        events.Drag += DragEvent;
        events.Up += ReleaseEvent;
    }

    /// <summary>Finds the wheel image's centre on the screen; done once at start.</summary>
    public void UpdateRect()
    {
        if (rectT == null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        rectT.Resolve(Runtime.Ui.Screen).GetCorners(corners);
        // Corners come bottom-left, top-left, top-right, bottom-right, so y of the third is the top edge.
        float x = corners[0].X, y = corners[2].Y;
        float width = corners[2].X - corners[0].X, height = corners[2].Y - corners[0].Y;
        centerPoint = new Vector2(x + width / 2f, y - height / 2f);
    }

    /// <summary>Unsigned angle (0..180) between straight up and the finger, seen from the wheel's centre.</summary>
    private float FingerAngle(Vector2 p) => Mathx.Angle(Vector3.UnitY, new Vector3(p - centerPoint, 0f));

    public void PressEvent(PointerData data)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = FingerAngle(data.Position);
    }

    public void DragEvent(PointerData data)
    {
        Vector2 p = data.Position;
        float a = FingerAngle(p);
        if (Vector2.Distance(centerPoint, p) > CentreDeadZone)
        {
            float d = a - wheelPrevAngle;
            if (p.X > centerPoint.X) wheelAngle += d;
            else wheelAngle -= d;
        }
        wheelAngle = Mathx.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(PointerData data)
    {
        DragEvent(data);
        wheelBeingHeld = false;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && !Mathx.Approximately(0f, wheelAngle))
        {
            float step = wheelReleasedSpeed * Runtime.Time.DeltaTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else if (wheelAngle > 0f) wheelAngle -= step;
            else wheelAngle += step;
        }
        if (UI_Element != null)
        {
            UI_Element.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
            if (UI_Element is Image image) image.Angle = -wheelAngle;
        }
    }
}
