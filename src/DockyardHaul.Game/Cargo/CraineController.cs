using System.Collections;
using DockyardHaul.Camera;
using DockyardHaul.Game;
using Keel.Effects;
using Keel.Physics;
using Keel.Rendering;
using Keel.Timing;

namespace DockyardHaul.Cargo;

/// <summary>
/// The dockside crane. While its object is active (the crane phase) it owns the view and the panel: the arm slews
/// with "Horizontal", the dolly runs along the arm with "Vertical" and the hook rises and falls with "UpDown". The
/// hook sensor (<see cref="DisableCollision"/>) and the carried container's sensor (<see cref="containerCollisionDisabler"/>)
/// clear <see cref="MovementStatus"/> when something is met, so only lifting clear is left. The load watch on the
/// trailer (<see cref="LoadTrigger"/>) ends the phase once the container is counted on the trailer.
/// </summary>
public sealed class CraineController : Behaviour
{
    public const string LoadTriggerTag = "LoadTrigger";
    public const float ReleaseMass = 500f;
    public static readonly Vector3 ReleaseLift = new(0, 9, 0);

    public SceneObject? rotatingArm;
    public SceneObject? dolly;
    public SceneObject? hock;
    public float rotateSpeed = 7f;
    public float dollyspeed = 0.05f;
    public float hockspeed = 0.06f;
    public float dollyFwdLimit = 30f;
    public float dollyBackLimit = 8f;
    public float HockDownLimit = -20f;
    public float HockUpLimit = -2f;
    public SceneObject? craneControls;
    public SceneObject? truckControls;
    public bool MovementStatus = true;
    public bool PullingStatus;
    public GamePlayController? gamePlayRef;
    public SceneObject? AnimIcon;
    public Transform? loadJoinPos;

    private LoadTrigger? LoadTriggerRef;
    private ConfigurableJoint? tempJoint;

    /// <summary>The trailer's load watch found at the first frame (and again on release).</summary>
    public LoadTrigger? LoadWatch => LoadTriggerRef;

    /// <summary>The joint taken off the container at its release (null before).</summary>
    public ConfigurableJoint? ReleasedJoint => tempJoint;

    protected override void OnEnable()
    {
        if (gamePlayRef == null) return;
        gamePlayRef.MainCamera?.SetActive(false);
        gamePlayRef.CraineCamera?.SetActive(true);
        SetTruckAside(true);
    }

    // The truck's controls are hidden during the crane phase: its hand brake holds it where it arrived (it would
    // otherwise roll on), and lets go when the controls come back. Its name plate goes and comes back with them.
    private void SetTruckAside(bool aside)
    {
        if (gamePlayRef?.MainCamera?.GetComponent<BikeCamera>() is { } driving) driving.handbrake = aside;
        if (gamePlayRef is { } c && c.currentPlayer >= 0 && c.currentPlayer < c.Player.Count && c.Player[c.currentPlayer].PlayerControls is { } plate)
            plate.Alpha = aside ? 0f : 1f;
    }

    protected override void Start()
    {
        LoadTriggerRef = FindLoadWatch("Start");
        truckControls?.SetActive(false);
        craneControls?.SetActive(true);
        if (LoadTriggerRef != null) LoadTriggerRef.CrainLoad = true;
        StartRoutine(AnimationWait());
    }

    /// <summary>Shows the hint icon for one run of its animation.</summary>
    public IEnumerator AnimationWait()
    {
        if (AnimIcon == null) yield break;
        AnimIcon.SetActive(true);
        float length = AnimIcon.GetComponent<Animator>()?.CurrentStateLength ?? 0f;
        yield return Wait.Seconds(length);
        AnimIcon.SetActive(false);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical"), u = input.GetAxis("UpDown");
        if (MovementStatus)
        {
            Slew(h, Runtime.Time.DeltaTime);
            MoveDolly(v);
            MoveHook(u);
        }
        else if (u > 0.5f)
        {
            MoveHook(u);
        }
    }

    // The arm's own world quaternion components enter as degrees; for an upright arm x and z are 0, so the arm
    // turns about its vertical axis at (rotateSpeed + q.y) · H degrees per second.
    private void Slew(float h, float dt)
    {
        if (rotatingArm == null) return;
        var t = rotatingArm.Transform;
        var q = t.Rotation;
        t.LocalRotation *= Rotation.Euler(q.X, (q.Y + rotateSpeed) * dt * h, q.Z);
    }

    // Dolly and hook step per frame at full deflection, as the crane's own tuning assumes.
    private void MoveDolly(float v)
    {
        if (dolly == null) return;
        var p = dolly.Transform.LocalPosition;
        dolly.Transform.LocalPosition = p with { Z = Mathx.Clamp(p.Z + dollyspeed * v, dollyBackLimit, dollyFwdLimit) };
    }

    private void MoveHook(float u)
    {
        if (hock == null) return;
        var p = hock.Transform.LocalPosition;
        hock.Transform.LocalPosition = p with { Y = Mathx.Clamp(p.Y + hockspeed * u, HockDownLimit, HockUpLimit) };
    }

    /// <summary>Attach button: hooks the container whose parking marker is inside the hook sensor; nothing there, nothing happens.</summary>
    public void AttachLoad()
    {
        if (PullingStatus || !TryGetContainer(out var marker, out var body)) return;
        var c = body;
        if (loadJoinPos != null) c.Transform.Position = loadJoinPos.Position;
        if (c.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = false;
        if (c.GetComponent<BoxCollider>() is { } box) box.IsTrigger = true;
        if (c.GetComponent<ConfigurableJoint>() is { } joint) joint.ConnectedBody = hock?.GetComponent<Rigidbody>();
        if (marker.GetComponent<MeshRenderer>() is { } highlight) highlight.Enabled = false;
        marker.GetComponent<arrowRef>()?.SideBars?.SetActive(false);
        c.GetComponent<MiniMapIcon>()?.Hide();
        MovementStatus = true;
        PullingStatus = true;
    }

    /// <summary>Detach button: lets the hooked container go and counts it on the trailer; with nothing hooked it does nothing.</summary>
    public void DeattachLoad()
    {
        if (!PullingStatus || !TryGetContainer(out _, out var body)) return;
        var c = body;
        var joint = c.GetComponent<ConfigurableJoint>();
        // A second press after the release finds no joint: the container is counted once only.
        if (joint == null || joint.IsDestroyed) return;
        tempJoint = joint;
        Runtime.Lifecycle.DestroyImmediate(joint);
        var rb = c.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Mass = ReleaseMass;
            rb.AddForce(ReleaseLift, ForceMode.Force);
        }
        if (c.GetComponent<BoxCollider>() is { } box) box.IsTrigger = false;
        if (rb != null) rb.UseGravity = true;
        LoadTriggerRef = FindLoadWatch("DeattachLoad");
        if (LoadTriggerRef != null)
        {
            LoadTriggerRef.loadcount++;
            LoadTriggerRef.Loaded = true;
        }
    }

    protected override void OnDisable()
    {
        if (!gamePlayRef.IsAlive()) return;
        SetTruckAside(false);
        gamePlayRef.CraineCamera?.SetActive(false);
        gamePlayRef.MainCamera?.SetActive(true);
    }

    /// <summary>The marker inside the hook sensor and its container body, when both are there.</summary>
    public bool TryGetContainer(out SceneObject marker, out SceneObject body)
    {
        marker = null!;
        body = null!;
        var sensor = hock?.GetComponent<DisableCollision>();
        if (sensor?.LoadObjRef is not { } m || !m.IsAlive()) return false;
        if (m.GetComponent<arrowRef>()?.indicator is not { } c || !c.IsAlive()) return false;
        marker = m;
        body = c;
        return true;
    }

    private LoadTrigger? FindLoadWatch(string callback)
    {
        var watch = Runtime.FindWithTag(LoadTriggerTag)?.GetComponent<LoadTrigger>();
        if (watch == null)
            Runtime.Log.Error($"CraineController.{callback} on '{Name}': no active object tagged \"{LoadTriggerTag}\" with a LoadTrigger; the container cannot be counted on a trailer.");
        return watch;
    }
}
