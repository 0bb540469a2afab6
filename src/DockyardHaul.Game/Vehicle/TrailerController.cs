using DockyardHaul.Camera;
using Keel.Physics;

namespace DockyardHaul.Vehicle;

/// <summary>
/// The trailer: no drivetrain. Enabled by the coupling once the hitch joint holds it; from then on its wheels follow
/// the tractor's brake every physics step (and otherwise turn with a token drive torque), and the chase camera follows
/// the trailer's camera point and offers the trailer's viewpoints.
/// </summary>
public sealed class TrailerController : Behaviour, ITrailerCameraPoint
{
    public const float RollingTorque = 5f;

    public List<TrailerAxleInfo> trailerAxleInfos = new();
    public float trailerBrakeTorque = 100000f;
    public float axleNo;
    public ConfigurableJoint? joint;
    public SceneObject? tractor;
    public SceneObject[] loads = [];
    public SceneObject? TrailerParkSpace;
    public List<Transform> TrailerCamerPos = new();
    public Transform? mainTarget { get; set; }
    public SceneObject? temp;

    private CarController? _tractorCar;

    protected override void Awake()
    {
        // The trailer is built loose with this component off; a trailer without its space could never be coupled.
        if (TrailerParkSpace == null) Runtime.Log.Error($"TrailerController on '{Name}': no park space (TrailerParkSpace) is set, so the trailer cannot be coupled");
    }

    protected override void OnEnable()
    {
        temp = Runtime.FindWithTag("MainCamera");
        var camera = temp?.GetComponent<BikeCamera>();
        if (camera == null) return;
        camera.cameraSwitchView = TrailerCamerPos;
        camera.height = 0f;
        camera.distance = 0f;
        camera.TrailerView = true;
    }

    protected override void Start()
    {
        joint = GetComponent<ConfigurableJoint>();
        tractor = joint?.ConnectedBody?.Object;
        _tractorCar = tractor?.GetComponent<CarController>();
        axleNo = 2 * trailerAxleInfos.Count;
    }

    protected override void FixedUpdate() => UpdateWheelVisuals(trailerAxleInfos);

    /// <summary>
    /// The tractor was just set upright by hand: the trailer goes straight behind it in the pose it was coupled in, at
    /// rest, and gets the same lift per kilogram, so the joint has nothing to pull back together.
    /// </summary>
    public void FollowReset(Vector3 tractorLift, float tractorMass)
    {
        var rb = GetComponent<Rigidbody>();
        var hitch = _tractorCar.IsAlive() ? _tractorCar.JointPos : null;
        if (rb == null || hitch == null || !IsActiveAndEnabled) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.Position = hitch.Transform.Position;
        rb.Rotation = hitch.Transform.Rotation;
        if (tractorMass > 0f) rb.AddForce(tractorLift * (rb.Mass / tractorMass));
        joint?.ResetWarmStart();
    }

    public void UpdateWheelVisuals(List<TrailerAxleInfo> axles)
    {
        for (int i = 0; i < axles.Count; i++)
        {
            UpdateWheel(axles[i].leftWheel);
            UpdateWheel(axles[i].rightWheel);
        }
    }

    /// <summary>The mesh takes the physics wheel's pose; the wheel brakes with the tractor, else rolls on a token torque.</summary>
    public void UpdateWheel(WheelInfo wheel)
    {
        if (wheel.collider == null) return;
        if (wheel.visual != null)
        {
            wheel.collider.GetWorldPose(out var position, out var rotation);
            wheel.visual.SetWorldPose(position, rotation);
        }
        if (_tractorCar.IsAlive() && _tractorCar.brake)
        {
            wheel.collider.BrakeTorque = trailerBrakeTorque / axleNo;
        }
        else
        {
            wheel.collider.BrakeTorque = 0f;
            wheel.collider.MotorTorque = RollingTorque;
        }
    }
}
