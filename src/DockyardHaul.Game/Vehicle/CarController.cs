using DockyardHaul.Camera;
using DockyardHaul.Game;

namespace DockyardHaul.Vehicle;

/// <summary>
/// The drivable vehicle (trucks and the fork-lift), on the vehicle's root object next to its rigid body. Once per
/// physics step it runs the drivetrain models and turns driver input into torque, brakes and steer angles on the
/// wheels (see CarController.Step.cs); every frame it moves the fork and samples the hand brake; when enabled it
/// takes over the chase camera.
/// </summary>
public sealed partial class CarController : Behaviour
{
    public const string CamTargetTag = "CamTarget";
    public const float ForkTop = 2.39f;
    public const float ForkBottom = 0.26f;
    public const int ControlsHiddenLevel = 7;

    public bool keyboard;
    public SceneObject? JointPos;
    public List<Transform> cameraSwitchView = new();
    public List<AxleInfo> axleInfos = new();
    public Engine engine = new();
    public Transmission transmission = new();
    public Sound sound = new();
    public Lighting lights = new();
    public Smoke smoke = new();
    public Inputs inputs = new();
    public float velocity;
    public float speed;
    public float previousSpeed;
    public int direction = 1;
    public float speedSensitiveSteering = 7f;
    public float maxSteeringAngle = 42f;
    public bool awd = true;
    public bool brake;
    public float maxAvailableTorque;
    public int motorAxleCount;
    public float maxBrakeTorque = 30000f;
    public float brakeTorque;
    public bool abs = true;
    public BikeCamera? bikeCamera;
    public SceneObject? liftbuttons;
    public float liftSpeed = 1f;
    public SceneObject? LiftObj;
    public bool liftUp;
    public bool liftDown;
    public bool liftUpStatus = true;
    public bool liftDownStatus = true;

    /// <summary>The rigid body of this vehicle (found on this object when first woken).</summary>
    public IVehicleBody? body;

    /// <summary>The on-screen steering wheel read by the wheel control method; found when enabled.</summary>
    public SteeringWheel? SteeringWheel { get; set; }

    protected override void Awake()
    {
        body ??= GetComponent<Keel.Physics.Rigidbody>() is { } rb ? new RigidBodyAdapter(rb) : GetComponent<IVehicleBody>();
    }

    protected override void OnEnable()
    {
        bikeCamera = Runtime.FindObjectOfType<BikeCamera>();
        if (bikeCamera != null)
        {
            bikeCamera.target = OwnCamTarget() ?? Runtime.FindWithTag(CamTargetTag)?.Transform;
            bikeCamera.CarControllerScript = this;
            bikeCamera.CarConTarget = this;
        }
        var gameplay = Gameplay();
        if (gameplay != null)
        {
            if (gameplay.PointingArrow.IsAlive() && gameplay.PointingArrow.GetComponent<PlayerArrowPointer>() is { } arrow) arrow.stopLooking = false;
            if (gameplay.steerWheel.IsAlive()) SteeringWheel = gameplay.steerWheel;
        }
        if (!SteeringWheel.IsAlive()) SteeringWheel = Runtime.FindObjectOfType<SteeringWheel>(includeInactive: true);
        liftbuttons?.SetActive(LiftObj != null);
    }

    // While this object is being activated its children are not active yet, so a scene-wide search by tag would
    // miss this vehicle's own follow point; look among the children first.
    private Transform? OwnCamTarget() => FindTagged(Transform, CamTargetTag);

    private static Transform? FindTagged(Transform parent, string tag)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Object.Tag == tag) return child;
            var deeper = FindTagged(child, tag);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private GamePlayController? Gameplay() =>
        Runtime.FindWithTag(GameMannager.GameControllerTag)?.GetComponent<GamePlayController>();

    protected override void Start()
    {
        ProgressInitialization.LoadAndSave();
        motorAxleCount = countPoweredAxles();
        EnsureBuffers();
    }

    protected override void Update()
    {
        MoveFork(Runtime.Time.DeltaTime);
        brake = bikeCamera.IsAlive() && bikeCamera.handbrake;
        brakeTorque = brake ? maxBrakeTorque : 0f;
    }

    protected override void OnDisable()
    {
        // In this level putting the vehicle away also hides the driving controls.
        if (GameMannager.instance?.CurrentLevel == ControlsHiddenLevel && Gameplay()?.TruckControls is { } controls && controls.IsAlive())
            controls.SetActive(false);
        if (LiftObj != null && liftbuttons.IsAlive()) liftbuttons.SetActive(false);
    }

    /// <summary>Bound to press (true) and release (false) of the lift-up button.</summary>
    public void LiftUpStatus(bool held) => liftUp = held;

    /// <summary>Bound to press (true) and release (false) of the lift-down button.</summary>
    public void LiftDownStatus(bool held) => liftDown = held;

    private void MoveFork(float dt)
    {
        if (!LiftObj.IsAlive()) return;
        var fork = LiftObj.Transform;
        if (liftUp && liftUpStatus) fork.LocalPosition = WithHeight(fork.LocalPosition, ForkTop, liftSpeed * dt);
        if (liftDown && liftDownStatus) fork.LocalPosition = WithHeight(fork.LocalPosition, ForkBottom, liftSpeed * dt);
    }

    private static Vector3 WithHeight(Vector3 p, float goal, float t) => new(p.X, Mathx.Lerp(p.Y, goal, t), p.Z);
}
