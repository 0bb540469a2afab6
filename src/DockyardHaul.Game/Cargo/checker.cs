using DockyardHaul.Camera;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.Physics;
using Keel.UI;

namespace DockyardHaul.Cargo;

/// <summary>
/// A parking space: a vehicle whose four corner colliders ("Collider1" to "Collider4") stay inside this trigger
/// volume for <see cref="WaitTime"/> seconds, while the fill bar shows progress, is parked. In trailer coupling (the
/// default) the loose trailer (tag "Trailer") is then set on the truck's hitch, joined to it and the current
/// objective completes; in fork-lift parking (<see cref="FogLifterParking"/>) control goes back to the truck.
/// A coupling space with a <see cref="HitchReach"/> also wants the truck's hitch that close to the kingpin: a short
/// truck fits the bay well before its hitch is under the trailer, and the trailer would leap metres onto it.
/// The space is used once: after its action it switches itself off.
/// </summary>
#pragma warning disable CS8981 // the scene content names this component in lower case
public sealed partial class checker : Behaviour
{
    /// <summary>The kingpin on the trailer, in the trailer's frame: where the hitch joint holds it.</summary>
    public static readonly Vector3 HitchAnchor = new(-0.02f, 1.18f, 0.76f);
    public const float YawLimit = 60f;
    public const float RollLimit = 10f;

    private static readonly string[] CornerTags = ["Collider1", "Collider2", "Collider3", "Collider4"];

    private int count;
    private SceneObject? Truck;
    private SceneObject? Trailer;
    private ConfigurableJoint? TrailerJoint;
    public Slider? FillBar;
    public SceneObject? RawObj;
    public int WaitTime;
    private GamePlayController? gamePlayContRef;
    public bool FogLifterParking;
    private bool TimePassed;
    private float leftTime;
    private bool TimerStatus;
    private int OneTimeRun;

    /// <summary>Trailer coupling: how far (metres, on the ground) the hitch may lie from the kingpin; 0 lets the corners alone decide.</summary>
    public float HitchReach;
    private Transform? _hitch;
    private float _hitchAhead, _hitchAside;

    /// <summary>Corner colliders inside the volume now.</summary>
    public int Count => count;

    /// <summary>Seconds parked so far in the running attempt.</summary>
    public float LeftTime => leftTime;

    public bool HasTimePassed => TimePassed;

    /// <summary>
    /// Where the truck's hitch stands from the kingpin, along the trailer (positive: short of it, reverse further)
    /// and across it, as of the last frame with a corner inside; zero before that.
    /// </summary>
    public (float Ahead, float Aside) HitchOffset => (_hitchAhead, _hitchAside);

    /// <summary>A corner is inside, but the hitch is out of <see cref="HitchReach"/> of the kingpin.</summary>
    public bool OutOfReach => count > 0 && HitchReach > 0f && !InReach();

    /// <summary>The joint this space put on the trailer (null until it coupled one).</summary>
    public ConfigurableJoint? Joint => TrailerJoint;

    protected override void Start()
    {
        gamePlayContRef = Runtime.FindObjectOfType<GamePlayController>();
        var session = GameMannager.Instance;
        if (gamePlayContRef != null && session.CurrentPlayer >= 1 && session.CurrentPlayer <= gamePlayContRef.Player.Count)
            Truck = gamePlayContRef.Player[session.CurrentPlayer - 1].PlayerOBJ;
        _hitch = Truck?.GetComponent<CarController>()?.JointPos?.Transform;
        Trailer = Runtime.FindWithTag("Trailer");
        if (!FogLifterParking && Trailer == null)
            Runtime.Log.Error($"checker on '{Name}': no trailer (no active scene object tagged \"Trailer\"); this space couples nothing");
        FillBar?.Object.SetActive(false);
    }

    // Switching the space off ends its overlaps without a leave; a count kept from then would never read 4 again
    // once the vehicle is seen entering anew, so it starts from nothing.
    protected override void OnDisable() => count = 0;

        protected override void OnTriggerEnter(Collider other) => CountCorners(other, +1);

    protected override void OnTriggerExit(Collider other) => CountCorners(other, -1);

    private void CountCorners(Collider other, int change)
    {
        foreach (var tag in CornerTags)
            if (other.Object.CompareTag(tag)) count += change;
    }

    protected override void Update()
    {
        if (TimePassed)
        {
            if (!FogLifterParking) HandOverFinishPoint();
            ToDoAfterTimePassed();
            return;
        }
        if (count > 0 && HitchReach > 0f) MeasureHitch();
        if (count == 4 && InReach())
        {
            OneTimeRun = 0;
            if (!TimerStatus && !TimePassed) FillBar?.Object.SetActive(true);
            Timer();
            return;
        }
        if (OneTimeRun++ == 0)
        {
            if (FillBar != null) FillBar.Value = 0f;
            leftTime = 0f;
            TimerStatus = false;
            FillBar?.Object.SetActive(false);
        }
    }

    private bool InReach() => HitchReach <= 0f || _hitchAhead * _hitchAhead + _hitchAside * _hitchAside <= HitchReach * HitchReach;

    // The hitch point is where the trailer's origin goes on coupling, so the trailer's kingpin lands where the anchor
    // sits in the hitch's frame. Without a trailer or a hitch nothing stands in the way here: the coupling then names
    // the missing piece.
    private void MeasureHitch()
    {
        if (!Trailer.IsAlive() || _hitch == null || !_hitch.Object.IsAlive())
        {
            _hitchAhead = _hitchAside = 0f;
            return;
        }
        var t = Trailer.Transform;
        var d = _hitch.TransformPoint(HitchAnchor) - t.TransformPoint(HitchAnchor);
        _hitchAhead = Vector3.Dot(d, t.Forward);
        _hitchAside = Vector3.Dot(d, t.Right);
    }

    private void Timer()
    {
        float dt = Runtime.Time.DeltaTime;
        TimerStatus = true;
        leftTime += dt;
        if (FillBar != null) FillBar.Value = Mathx.Lerp(FillBar.Value, 1f, MathF.Min(1f, dt * WaitTime));
        if (leftTime >= WaitTime)
        {
            TimerStatus = false;
            TimePassed = true;
        }
    }

    /// <summary>The finish point of the current objective rides with the truck from now on; <see cref="RawObj"/> stands in for it.</summary>
    private void HandOverFinishPoint()
    {
        var c = gamePlayContRef;
        if (c == null || c.RunningLevel is not { } level || c.finishCount < 1 || c.finishCount > level.Objectives.Count) return;
        var objective = level.Objectives[c.finishCount - 1];
        if (Truck != null) objective.FinishPoint?.Transform.SetParent(Truck.Transform, keepWorldPose: true);
        objective.FinishPoint = RawObj;
    }

    private void ToDoAfterTimePassed()
    {
        FillBar?.Object.SetActive(false);
        ReleasePointer();
        if (FogLifterParking) ParkForkLift();
        else CoupleTrailer();
        MiniMapIcon.DestroyIconOf(Object);
        Object.SetActive(false);
    }

    /// <summary>The fork-lift parking action (hand control back to the truck, confirm the loading).</summary>
    partial void ParkForkLift();

    private void ReleasePointer()
    {
        if (gamePlayContRef?.PointingArrow?.GetComponent<PlayerArrowPointer>() is { } arrow) arrow.stopLooking = false;
    }

    private void CoupleTrailer()
    {
        var trailer = Trailer;
        var truckBody = Truck?.GetComponent<Rigidbody>();
        var hitch = Truck?.GetComponent<CarController>()?.JointPos;
        // A missing piece of the level is reported once (the trailer already at the first frame); nothing is coupled
        // and the objective stays open, so a broken level never counts as hauled.
        if (!trailer.IsAlive()) return;
        if (truckBody == null || hitch == null)
        {
            string missing = truckBody == null ? "the truck's rigid body" : $"the hitch (JointPos) of '{Truck!.Name}'";
            Runtime.Log.Error($"checker on '{Name}': cannot couple, {missing} is missing");
            return;
        }
        // A trailer already on a hitch stays as it is: a second coupling must not join it twice or jump it.
        if (trailer.GetComponent<ConfigurableJoint>() != null) return;
        var body = trailer.GetComponent<Rigidbody>();
        if (body == null)
        {
            Runtime.Log.Error($"checker on '{Name}': cannot couple, the trailer '{trailer.Name}' has no rigid body");
            return;
        }

        GameMannager.Instance.TaskComplete();
        ReleasePointer();
        TrailerJoint = Hitch(trailer, body, truckBody, hitch.Transform);
    }

    /// <summary>
    /// Loads already on the trailer move with it onto the hitch, keeping their place on the deck: left behind, they
    /// would drop off the moved deck or be struck by it (a log trailer's end gate would land inside its bundle).
    /// </summary>
    private static void CarryLoads(TrailerController? controller, Vector3 fromPosition, Quaternion fromRotation, Transform trailer)
    {
        if (controller == null) return;
        var inverse = Quaternion.Conjugate(fromRotation);
        var volume = LoadVolume(trailer);
        foreach (var load in controller.loads)
        {
            if (!load.IsAlive()) continue;
            var t = load.Transform;
            var localPosition = Vector3.Transform(t.Position - fromPosition, inverse);
            if (!OnDeck(load, localPosition, volume)) continue;
            var localRotation = inverse * t.Rotation;
            t.SetWorldPose(trailer.Position + Vector3.Transform(localPosition, trailer.Rotation), trailer.Rotation * localRotation);
            if (load.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// A fork-lift's crate knows whether it is in the trailer's load volume; a crane's load does not (its cargo item
    /// sits on its parking marker), so it counts as on the deck when its centre lies inside that volume.
    /// </summary>
    private static bool OnDeck(SceneObject load, Vector3 inTrailer, BoxCollider? volume)
    {
        if (load.GetComponent<arrowRef>() is { } item) return item.InsideTrigger;
        if (volume == null) return false;
        var t = volume.Transform;
        var offset = Vector3.Transform(inTrailer - t.LocalPosition, Quaternion.Conjugate(t.LocalRotation)) - volume.Center;
        var half = volume.Size / 2f;
        return MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y && MathF.Abs(offset.Z) <= half.Z;
    }

    /// <summary>The trailer's load volume: its child tagged "LoadTrigger".</summary>
    private static BoxCollider? LoadVolume(Transform trailer)
    {
        for (int i = 0; i < trailer.ChildCount; i++)
        {
            var child = trailer.GetChild(i);
            if (child.Object.CompareTag(arrowRef.LoadTriggerTag) && child.Object.GetComponent<BoxCollider>() is { } box) return box;
        }
        return null;
    }

    /// <summary>
    /// Sets the loose <paramref name="trailer"/> on the hitch <paramref name="hitch"/> of <paramref name="truck"/> and
    /// joins it there: its legs' box off, dynamic, at the hitch's pose, free to pitch, yaw within 60° and roll within
    /// 10° about the kingpin, still colliding with the truck; then its controller takes over.
    /// </summary>
    public static ConfigurableJoint Hitch(SceneObject trailer, Rigidbody body, Rigidbody truck, Transform hitch)
    {
        if (trailer.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        body.IsKinematic = false;
        var joint = trailer.AddComponent<ConfigurableJoint>();
        var (fromPosition, fromRotation) = (trailer.Transform.Position, trailer.Transform.Rotation);
        trailer.Transform.SetWorldPose(hitch.Position, hitch.Rotation);
        CarryLoads(trailer.GetComponent<TrailerController>(), fromPosition, fromRotation, trailer.Transform);
        body.Velocity = truck.Velocity;
        body.AngularVelocity = truck.AngularVelocity;

        joint.ConnectedBody = truck;
        joint.Anchor = HitchAnchor;
        joint.AutoConfigureConnectedAnchor = true;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
        joint.AngularYLimit = YawLimit;
        joint.AngularZLimit = RollLimit;
        joint.EnableCollision = true;

        if (trailer.GetComponent<TrailerController>() is { } controller) controller.Enabled = true;
        return joint;
    }
}
