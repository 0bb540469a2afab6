using System.Collections;
using Keel.Physics;
using Keel.Timing;

namespace Keel.Scenes;

/// <summary>
/// A component with engine callbacks. The runtime calls only the callbacks a subclass overrides
/// (found once per type), in creation order, and catches a failure per behaviour so one fault never
/// stops the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal BehaviourState LifeState;
    internal CallbackSet Callbacks;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && LifeState.IsAwake()) Runtime.Lifecycle.RefreshEnabledState(this);
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => LifeState.IsActiveAndEnabled();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The runtime's entry points into the callbacks (subclasses in any assembly override them as protected).
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Starts a routine and runs it up to its first wait. It ends when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed) throw new DestroyedObjectException(ToString());
        if (!Object.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot be started on '{Object.Name}' because the object is inactive; activate it first.");
        return Runtime.Scheduler.Start(this, routine);
    }

    public void StopRoutine(Routine routine) => Runtime.Scheduler.Stop(routine);

    public void StopAllRoutines() => Runtime.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        Runtime.Scheduler.Invoke(this, methodName, delay, period);

    /// <summary>Cancels every pending delayed or repeating call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Scheduler.CancelAll(this);

    public void CancelInvoke(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsInvoking(this, methodName);

    public bool IsInvoking() => Runtime.Scheduler.IsInvoking(this, null);
}
