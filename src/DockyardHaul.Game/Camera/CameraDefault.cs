namespace DockyardHaul.Camera;

/// <summary>
/// An orbit camera on the camera's object: circles <see cref="TargetLookAt"/> at <see cref="Distance"/>, turned by
/// the axes "Horizontal1" (yaw) and "Vertical1" (pitch, wrapped and held between the limits) and pulled in or out by
/// "Pinch" while two fingers are down (on the desktop: while a device moves "Pinch", see
/// <see cref="Keel.Input.AxisBinding.CameraDefaults"/>). The position is smoothed per axis; alternate views move
/// the camera out to a far radius. Runs after all per-frame updates; nothing at all without a target.
/// </summary>
public sealed class CameraDefault : Behaviour
{
    public const string HorizontalAxis = "Horizontal1", VerticalAxis = "Vertical1", PinchAxis = "Pinch";

    /// <summary>Radius of the alternate views (not held to <see cref="DistanceMax"/>).</summary>
    public const float SwitchedDistance = 60f;

    /// <summary>Pinch values this close to 0 are a resting hand, not a zoom.</summary>
    public const float PinchDeadband = 0.01f;

    public Transform? TargetLookAt;
    public float Distance = 5f;
    public float DistanceMin = 3f, DistanceMax = 10f;
    private float mouseX;
    private float mouseY;
    private float startingDistance;
    private float desiredDistance;
    public float X_MouseSensitivity = 5f, Y_MouseSensitivity = 5f;
    public float MouseWheelSensitivity = 5f;
    public float Y_MinLimit = -40f, Y_MaxLimit = 80f;
    public float DistanceSmooth = 0.05f;
    public Vector3 desiredPosition;
    public float X_Smooth = 0.05f, Y_Smooth = 0.1f;
    private float velX, velY, velZ;
    private float velDistance;
    private Vector3 position;
    private int Switch;
    public List<Transform> CameraSwitchView = new();
    private float PreviousDistance;
    private bool Changed;
    private int count;

    /// <summary>
    /// Smooth with the real frame time instead of game time: a view over a stopped game (time scale 0) still glides.
    /// </summary>
    public bool IgnoreTimeScale;

    /// <summary>The orbited point's offset from the target's position (a vehicle's middle rather than its ground point).</summary>
    public Vector3 TargetOffset;

    private bool _started;
    private (float Yaw, float Pitch)? _pendingLook;

    public float Yaw => mouseX;
    public float Pitch => mouseY;
    public float DesiredDistance => desiredDistance;

    /// <summary>0 in the normal view, k in alternate view k.</summary>
    public int View => Switch;

    protected override void Start()
    {
        Switch = 0;
        Distance = Mathx.Clamp(Distance, DistanceMin, DistanceMax);
        mouseX = 0f;
        mouseY = 10f;
        startingDistance = desiredDistance = PreviousDistance = Distance;
        _started = true;
        if (_pendingLook is { } look) LookFrom(look.Yaw, look.Pitch);
        // The first frame starts from the orbit position instead of gliding in from wherever the object stood.
        else position = TargetLookAt != null ? CalculatePosition(mouseY, mouseX, Distance) : Transform.Position;
    }

    /// <summary>Bound to a view button: the next alternate view, or back to the normal one after the last.</summary>
    public void CameraSwitch()
    {
        Switch += 1;
        if (Switch > CameraSwitchView.Count)
        {
            Changed = false;
            Switch = 0;
        }
    }

    /// <summary>Sets the radius now and as the one asked for, within the bounds (a view opened at the player's distance).</summary>
    public void SetDistance(float distance)
    {
        if (!float.IsFinite(distance)) return;
        Distance = desiredDistance = Mathx.Clamp(distance, DistanceMin, DistanceMax);
        velDistance = 0f;
    }

    public void Reset()
    {
        mouseX = 0f;
        mouseY = 10f;
        Distance = desiredDistance = startingDistance;
    }

    /// <summary>
    /// Turns to the given angles at once, the camera put straight there (a view opened facing the way the player
    /// looked); asked before the first frame, it is done right after that frame's defaults.
    /// </summary>
    public void LookFrom(float yaw, float pitch)
    {
        if (!_started)
        {
            _pendingLook = (yaw, pitch);
            return;
        }
        _pendingLook = null;
        mouseX = yaw;
        mouseY = ClampAngle(pitch, Y_MinLimit, Y_MaxLimit);
        if (TargetLookAt != null) position = CalculatePosition(mouseY, mouseX, Distance);
    }

    protected override void LateUpdate()
    {
        if (TargetLookAt == null || TargetLookAt.Object.IsDestroyed) return;
        HandlePlayerInput();
        SmoothDistance();
        CalculateDesiredPosition();
        UpdatePosition();
        if (Switch == 0 && !Changed)
        {
            Changed = true;
            count = 0;
            Distance = desiredDistance = PreviousDistance;
        }
        if (Switch != 0 && count == 0)
        {
            count = 1;
            Distance = SwitchedDistance;
        }
    }

    private void HandlePlayerInput()
    {
        var input = Runtime.Input;
        mouseX += input.GetAxis(HorizontalAxis) * X_MouseSensitivity;
        mouseY -= input.GetAxis(VerticalAxis) * Y_MouseSensitivity;
        mouseY = ClampAngle(mouseY, Y_MinLimit, Y_MaxLimit);
        float pinch = input.GetAxis(PinchAxis);
        bool pinching = input.TouchCount == 2 || input.GetDeviceAxis(PinchAxis) != 0f;
        if (pinching && (pinch < -PinchDeadband || pinch > PinchDeadband))
            desiredDistance = Mathx.Clamp(Distance - pinch * MouseWheelSensitivity, DistanceMin, DistanceMax);
    }

    // The pinch only asks for a radius; in the normal view the radius glides there. Alternate views keep theirs.
    private void SmoothDistance()
    {
        if (Switch != 0) return;
        Distance = Mathx.SmoothDamp(Distance, desiredDistance, ref velDistance, DistanceSmooth, StepTime);
    }

    private void CalculateDesiredPosition() => desiredPosition = CalculatePosition(mouseY, mouseX, Distance);

    /// <summary>The target's position plus the rotation (rotationX, rotationY, 0) applied to (0, 0, −distance).</summary>
    public Vector3 CalculatePosition(float rotationX, float rotationY, float distance) =>
        TargetLookAt!.Position + TargetOffset + Vector3.Transform(new Vector3(0f, 0f, -distance), Rotation.Euler(rotationX, rotationY, 0f));

    private void UpdatePosition()
    {
        float dt = StepTime;
        position.X = Mathx.SmoothDamp(position.X, desiredPosition.X, ref velX, X_Smooth, dt);
        position.Y = Mathx.SmoothDamp(position.Y, desiredPosition.Y, ref velY, Y_Smooth, dt);
        position.Z = Mathx.SmoothDamp(position.Z, desiredPosition.Z, ref velZ, X_Smooth, dt);
        Transform.Position = position;
        Transform.LookAt(TargetLookAt!.Position + TargetOffset);
    }

    private float StepTime => IgnoreTimeScale ? Math.Min(Runtime.Time.UnscaledDeltaTime, Keel.Timing.Clock.MaxFrameTime) : Runtime.Time.DeltaTime;

    /// <summary>Wraps the angle into −360..360 by whole turns, then holds it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (!float.IsFinite(angle)) return Mathx.Clamp(0f, min, max);
        while (angle > 360f) angle -= 360f;
        while (angle < -360f) angle += 360f;
        return Mathx.Clamp(angle, min, max);
    }
}
