using DockyardHaul.Cargo;
using Keel.Input;

namespace DockyardHaul.Content.Crane;

/// <summary>
/// Operates a crane as a player at the panel would, through input only: it publishes the stick and hook-slider axes
/// ("Horizontal", "Vertical", "UpDown") and presses Space for attach and release. It swings the arm over the waiting
/// load, runs the dolly out to it, lowers the hook until it rests on the load, hooks it, lifts it to travel height,
/// carries it over the trailer's load volume, waits for the swing to die down, lowers it onto the trailer and lets go.
/// Used by the crane benchmark and the level runs; call <see cref="Step"/> once before every frame.
/// </summary>
public sealed class CraneOperator(Runtime runtime, CraineController crane, Vector3 pickAt, Vector3 dropAt)
{
    public enum Phase { ToLoad, Lower, Hook, Lift, ToTrailer, Settle, SetDown, Release, Done }

    /// <summary>Hook height (local to the dolly) for carrying: high enough to clear the trailer and the stacks.</summary>
    public float TravelHook = -16f;

    public Phase Now { get; private set; } = Phase.ToLoad;

    /// <summary>
    /// An operator for the load waiting for <paramref name="crane"/>: from the top of the load to its rest pose on the
    /// trailer; null when no crane load with a body and a rest pose waits.
    /// </summary>
    public static CraneOperator? ForWaitingLoad(Runtime runtime, CraineController crane)
    {
        var items = new List<arrowRef>();
        runtime.Lifecycle.FindObjectsOfType(items);
        var item = items.FirstOrDefault(i => i.craineLoad && i.indicator is { ActiveInHierarchy: true } && i.ResetPos != null);
        if (item?.indicator?.GetComponent<Keel.Physics.BoxCollider>() is not { } box) return null;
        var pick = item.indicator.Transform.Position + new Vector3(0, box.Size.Y / 2f, 0);
        return new CraneOperator(runtime, crane, pick, item.ResetPos!.Position);
    }
    /// <summary>How fast the operator moves the stick (full deflection per second): an eased stick keeps the swing small.</summary>
    public float StickRate = 0.25f;

    private int _keyFrames;
    private float _h, _v;
    private int _settled;

    private InputState Input => runtime.Input;

    public void Step()
    {
        float h = 0f, v = 0f, u = 0f;
        Input.SetKey(Key.Space, false);
        if (_keyFrames > 0) { _keyFrames--; Publish(0, 0, 0); return; }
        var hook = crane.hock!.Transform;
        switch (Now)
        {
            case Phase.ToLoad:
            case Phase.ToTrailer:
            {
                var target = Now == Phase.ToLoad ? pickAt : dropAt;
                u = Toward(hook.LocalPosition.Y, TravelHook, 1.5f);
                (h, v, bool there) = Aim(target);
                if (there && MathF.Abs(hook.LocalPosition.Y - TravelHook) < 0.5f)
                {
                    _settled = 0;
                    Now = Now == Phase.ToLoad ? Phase.Lower : Phase.Settle;
                }
                break;
            }
            case Phase.Lower:
                (h, v, _) = Aim(pickAt);
                // Slow down close to the load's top; the sensor stops the hook when it rests on it.
                u = crane.MovementStatus ? -Math.Clamp((hook.Position.Y - pickAt.Y) / 3f, 0.25f, 1f) : 0f;
                if (!crane.MovementStatus) Press(Phase.Hook);
                break;
            case Phase.Hook:
                Now = crane.PullingStatus ? Phase.Lift : Phase.Lower;
                break;
            case Phase.Lift:
                u = Toward(hook.LocalPosition.Y, TravelHook, 1.5f);
                if (MathF.Abs(hook.LocalPosition.Y - TravelHook) < 0.5f) Now = Phase.ToTrailer;
                break;
            case Phase.Settle:
                (h, v, _) = Aim(dropAt);
                var body = crane.TryGetContainer(out _, out var c) ? c.GetComponent<Keel.Physics.Rigidbody>() : null;
                _settled = body != null && body.AngularVelocity.Length() < 0.03f ? _settled + 1 : 0;
                if (_settled > 20) Now = Phase.SetDown;
                break;
            case Phase.SetDown:
                (h, v, _) = Aim(dropAt);
                float bottom = crane.loadJoinPos!.Position.Y;
                u = crane.MovementStatus ? -Math.Clamp((bottom - dropAt.Y) / 3f, 0.2f, 1f) : 0f;
                if (!crane.MovementStatus && crane.gamePlayRef?.DeattachButton is { ActiveSelf: true }) Press(Phase.Release);
                break;
            case Phase.Release:
                Now = crane.LoadWatch?.Loaded == true ? Phase.Done : Phase.SetDown;
                break;
        }
        Publish(h, v, u);
    }

    /// <summary>Lets go of every control.</summary>
    public void LetGo()
    {
        _h = _v = 0f;
        Publish(0, 0, 0);
        Input.SetKey(Key.Space, false);
    }

    private void Press(Phase next)
    {
        Input.SetKey(Key.Space, true);
        _keyFrames = 2;
        Now = next;
    }

    private void Publish(float h, float v, float u)
    {
        float step = StickRate * runtime.Time.DeltaTime;
        _h = Mathx.MoveTowards(_h, h, step);
        _v = Mathx.MoveTowards(_v, v, step);
        Input.SetAxis("Horizontal", _h);
        Input.SetAxis("Vertical", _v);
        Input.SetAxis("UpDown", u);
    }

    private static float Toward(float now, float target, float span) => Math.Clamp((target - now) / span, -1f, 1f);

    /// <summary>Stick deflections that bring the hook over <paramref name="target"/>, and whether it is there.</summary>
    private (float H, float V, bool There) Aim(Vector3 target)
    {
        var arm = crane.rotatingArm!.Transform;
        Vector3 pivot = arm.Position, forward = Vector3.Transform(Vector3.UnitZ, arm.Rotation);
        float yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        Vector3 to = target - pivot;
        float want = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        float yawError = Mathx.DeltaAngle(yaw, want);
        float radiusError = new Vector2(to.X, to.Z).Length() - crane.dolly!.Transform.LocalPosition.Z;
        float dt = MathF.Max(runtime.Time.DeltaTime, 1e-4f);
        float h = Braking(yawError, crane.rotateSpeed);
        float v = Braking(radiusError, crane.dollyspeed / dt);
        return (h, v, MathF.Abs(yawError) < 0.15f && MathF.Abs(radiusError) < 0.05f && MathF.Abs(_h) < 0.05f && MathF.Abs(_v) < 0.05f);
    }

    /// <summary>
    /// The deflection that reaches <paramref name="error"/> without overshooting: as fast as the stick may be eased
    /// back in time (the stick moves at <see cref="StickRate"/>).
    /// </summary>
    private float Braking(float error, float fullSpeed)
    {
        if (MathF.Abs(error) < 1e-4f) return 0f;
        float speed = MathF.Sqrt(2f * fullSpeed * StickRate * MathF.Abs(error));
        return MathF.Min(1f, speed / fullSpeed) * MathF.Sign(error);
    }
}
