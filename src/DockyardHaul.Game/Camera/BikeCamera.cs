using System.Collections;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.Input;
using Keel.Rendering;
using Keel.Timing;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// The gameplay camera on the main camera object: follows the vehicle from behind at a fixed pitch, pulls in in
/// front of obstacles, follows a coupled trailer or sits at one of the vehicle's viewpoints, updates the speed, gear
/// and tachometer widgets, and carries the actions of the on-screen driving buttons.
/// </summary>
public sealed class BikeCamera : Behaviour
{
    public const string VehicleTag = "Vehicle";
    public const float ResetCooldown = 2f;
    public const float ResetLift = 500000f;

    /// <summary>How high above the road a reset sets the vehicle down, so its wheels drop onto it.</summary>
    public const float ResetClearance = 0.4f;
    private const float GroundProbeHeight = 60f;

    public bool handbrake;
    public Transform? target;
    public float smooth = 0.3f;
    public float distance = 5.0f;
    public float height = 1.0f;
    public float Angle = 20.0f;
    public List<Transform> cameraSwitchView = new();
    public BikeUIClass BikeUI = new();
    public int lineOfSightMask;
    private float yVelocity;
    public int Switch;
    private int gearst;
    private float thisAngle = -150f;
    private float restTime;
    private IVehicleBody? myRigidbody;
    private CarController? _bodyOf;
    public CarController? CarControllerScript;
    public CarController? CarConTarget;
    public SceneObject? currentTrailer;
    public bool TrailerView;
    private Transform? _turnedTarget;
    private bool _lookingBack;

    private static readonly Rgba Green = new(0.2f, 0.9f, 0.3f);
    private static readonly Rgba Red = new(0.95f, 0.2f, 0.15f);

    /// <summary>The physics ray cast used for the line of sight; without one nothing blocks.</summary>
    public ILineOfSight? LineOfSight { get; set; }

    /// <summary>The scene's roads; with them the reset sets the vehicle back down on the nearest road.</summary>
    public IRoadMap? Roads { get; set; }

    /// <summary>The camera whose field of view follows the speed (on this object).</summary>
    public SceneCamera? View { get; private set; }

    public float RestTime => restTime;
    public float NeedleAngle => thisAngle;

    protected override void Awake() => View = GetComponent<SceneCamera>();

    protected override void Start() => StartRoutine(SetTarget());

    private IEnumerator SetTarget()
    {
        yield return Wait.Seconds(0f);
        target = Runtime.FindWithTag(CarController.CamTargetTag)?.Transform;
        CarControllerScript = CarConTarget = Runtime.FindWithTag(VehicleTag)?.GetComponent<CarController>();
        myRigidbody = CarControllerScript?.body;
        _bodyOf = CarControllerScript;
        if (CarControllerScript != null) cameraSwitchView = CarControllerScript.cameraSwitchView;
    }

    protected override void Update()
    {
        if (target == null || target.Object.IsDestroyed) return;
        if (!CarConTarget.IsAlive()) return;
        CarControllerScript = CarConTarget.GetComponent<CarController>();
        // The reset acts on the vehicle followed: after a hand-over to the fork-lift (and back) that is another body.
        if (CarControllerScript != _bodyOf)
        {
            _bodyOf = CarControllerScript;
            myRigidbody = CarControllerScript?.body;
        }
        // The follow point is a child of the vehicle, so its body is found above it.
        myRigidbody ??= target.Object.GetComponentInParent<CarController>()?.body;
        if (LineOfSight == null && Runtime.Simulation is Keel.Physics.PhysicsWorld world) LineOfSight = new PhysicsLineOfSight(world);

        var input = Runtime.Input;
        float dt = Runtime.Time.DeltaTime;
        var controls = PlayerControls.Of(Runtime);
        if (controls.Pressed(GameAction.ResetTruck)) RestBike();
        if (controls.Pressed(GameAction.RestartLevel)) Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveIndex);
        if (restTime != 0f) restTime = Mathx.MoveTowards(restTime, 0f, dt);

        ShowBikeUI();
        if (View != null && CarControllerScript != null) View.FieldOfView = FieldOfViewFor(CarControllerScript.speed);
        if (controls.Pressed(GameAction.ChangeView)) CameraSwitch();

        LookBackWhileReversing();
        FollowView(dt);
    }

    /// <summary>
    /// Turns the follow point to look back while the followed vehicle's gearbox says it reverses, and forward again,
    /// when that changes or the follow point is another one. The quaternion's x and z components are fed in as degrees,
    /// as the follow point is only ever turned about y.
    /// </summary>
    public void LookBackWhileReversing()
    {
        if (target == null || target.Object.IsDestroyed || !CarControllerScript.IsAlive()) return;
        bool back = CarControllerScript.transmission.ReverseView;
        if (back == _lookingBack && target == _turnedTarget) return;
        _lookingBack = back;
        _turnedTarget = target;
        var q = target.LocalRotation;
        target.LocalRotation = Rotation.Euler(q.X, back ? 180f : 0f, q.Z);
    }

    /// <summary>Wider view as the vehicle speeds up: 60° at rest, 90° from 300 m/s.</summary>
    public static float FieldOfViewFor(float speed) => Mathx.Clamp(speed / 10f + 60f, 60f, 90f);

    private void FollowView(float dt)
    {
        if (Switch > cameraSwitchView.Count) Switch = 0; // the viewpoint list was replaced by a shorter one
        if (TrailerView && Switch == 0)
        {
            if (!currentTrailer.IsAlive())
                currentTrailer = (Runtime.FindObjectOfType<ITrailerCameraPoint>() as Component)?.Object;
            var point = currentTrailer?.GetComponent<ITrailerCameraPoint>()?.mainTarget;
            if (point != null) ChaseStep(point, dt);
            return;
        }
        if (Switch == 0)
        {
            ChaseStep(target!, dt);
            return;
        }
        var v = cameraSwitchView[Switch - 1];
        if (v == null || v.Object.IsDestroyed) return;
        DrawPose.Get(v, Runtime.Time.StepBlend, out var viewPosition, out var viewRotation);
        Transform.Position = viewPosition;
        Transform.Rotation = Rotation.Lerp(Transform.Rotation, viewRotation, dt * 5f);
    }

    /// <summary>
    /// Behind the pivot at the fixed pitch, the heading smoothed toward the pivot's, pulled in at obstacles. The pivot is
    /// taken where it is drawn this frame (between physics steps), so the followed vehicle does not shake in the view.
    /// </summary>
    public void ChaseStep(Transform pivot, float dt)
    {
        DrawPose.Get(pivot, Runtime.Time.StepBlend, out var pivotPosition, out var pivotRotation);
        float pivotYaw = Rotation.ToEuler(pivotRotation).Y;
        float y = Mathx.SmoothDampAngle(Transform.EulerAngles.Y, pivotYaw, ref yVelocity, smooth, dt);
        Transform.EulerAngles = new Vector3(Angle, y, 0f);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        Vector3 pivotPoint = pivotPosition + new Vector3(0f, height, 0f);
        Transform.Position = pivotPoint + back * AdjustLineOfSight(pivotPoint, back);
    }

    /// <summary>Distance the camera may stand behind the pivot: the first obstacle on the mask, else the full distance.</summary>
    public float AdjustLineOfSight(Vector3 from, Vector3 direction)
    {
        if (LineOfSight != null && LineOfSight.Cast(from, direction, distance, lineOfSightMask, out float hit)) return hit;
        return distance;
    }

    /// <summary>Speed in the player's unit (truncated), gear label and tachometer needle of the followed vehicle.</summary>
    public void ShowBikeUI()
    {
        var car = CarControllerScript;
        if (!car.IsAlive()) return;
        gearst = car.transmission.gear;
        float speed = car.speed;
        var units = GameSettings.Of(Runtime).Units;
        if (BikeUI.speedText != null) BikeUI.speedText.Text = NumberText.Of((int)Units.Speed(speed, units));
        if (BikeUI.UnitText != null) BikeUI.UnitText.Text = Units.SpeedUnit(units);

        var gearText = BikeUI.GearText;
        if (gearText != null)
        {
            if (gearst >= 1)
            {
                gearText.Color = Green;
                gearText.Text = NumberText.Of(gearst);
            }
            else if (speed > 1.0f)
            {
                gearText.Color = Red;
                gearText.Text = "R";
            }
            else if (gearst == 0)
            {
                gearText.Color = Rgba.White;
                gearText.Text = "N";
            }
        }

        thisAngle = Mathx.Clamp(speed * 20f - 175f, -180f, 90f);
        var needle = BikeUI.tachometerNeedle;
        if (needle != null)
        {
            needle.Transform.LocalRotation = Rotation.Euler(0f, 0f, -thisAngle);
            needle.Angle = -thisAngle;
        }
    }

    // ---- Button actions (bound to the on-screen controls; the keyboard and gamepad press them through DriveActions) ----

    /// <summary>Throttle pedal: the pedal value of the followed vehicle.</summary>
    public void CarAccelForward(float amount)
    {
        if (CarControllerScript.IsAlive()) CarControllerScript.inputs.yAxis = amount;
    }

    /// <summary>Brake/reverse pedal: writes the same pedal value.</summary>
    public void BikeAccelBack(float amount)
    {
        if (CarControllerScript.IsAlive()) CarControllerScript.inputs.yAxis = amount;
    }

    /// <summary>Steering buttons: the steering target of the followed vehicle.</summary>
    public void BikeSteer(float amount)
    {
        if (CarControllerScript.IsAlive()) CarControllerScript.inputs.steerAmount = amount;
    }

    public void BikeHandBrake(bool HBrakeing) => handbrake = HBrakeing;

    /// <summary>Next view: the chase view, then each viewpoint in turn, then back to the chase view.</summary>
    public void CameraSwitch()
    {
        Switch++;
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    /// <summary>Stores the chosen steering control; the level applies it when it next activates a vehicle.</summary>
    public void ChanegeInput(int Index)
    {
        var data = ProgressInitialization.LoadAndSave();
        data.controlType = Index;
        data.SaveData();
        data.LoadProgress();
    }

    /// <summary>
    /// Rights the vehicle, at most once every 2 s. With the scene's roads known it is set down at rest on the nearest
    /// road, upright and facing along it, clear of the walls it was wedged against; a vehicle towing a trailer (which
    /// would be left behind), or one in a scene without roads, is lifted and set upright facing the camera's heading.
    /// </summary>
    public void RestBike()
    {
        if (restTime != 0f) return;
        var body = myRigidbody;
        if (body == null) return;
        restTime = ResetCooldown;
        if (!TrailerView && Roads != null && body is IPlaceableBody placeable && CarControllerScript.IsAlive())
        {
            var heading = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, Transform.EulerAngles.Y, 0f));
            var road = Roads.NearestRoad(CarControllerScript.Transform.Position, heading, out var along);
            float yaw = MathF.Atan2(along.X, along.Z) * Mathx.Rad2Deg;
            placeable.Place(road with { Y = GroundAt(road) + ResetClearance }, Rotation.Euler(0f, yaw, 0f));
            return;
        }
        var lift = new Vector3(0f, ResetLift, 0f);
        body.AddForce(lift);
        body.Rotation = Rotation.Euler(0f, Transform.EulerAngles.Y, 0f);
        // A coupled trailer comes upright with the truck; moved alone, the truck would be yanked back by the joint.
        if (CarControllerScript.IsAlive() && CarControllerScript.GetComponent<Keel.Physics.Rigidbody>() is { } truck
            && Runtime.FindObjectOfType<TrailerController>() is { } trailer && trailer.tractor == CarControllerScript.Object)
            trailer.FollowReset(lift, truck.Mass);
    }

    // The road's surface under a point: ramps and the hill's plateau stand above the ground.
    private float GroundAt(Vector3 point)
    {
        var from = point with { Y = GroundProbeHeight };
        if (LineOfSight != null && LineOfSight.Cast(from, -Vector3.UnitY, GroundProbeHeight + 10f, lineOfSightMask, out float hit))
            return GroundProbeHeight - hit;
        return point.Y;
    }
}
