namespace Keel.Scenes;

/// <summary>Where a behaviour is in its callbacks. Destruction is the component's own flag.</summary>
internal enum BehaviourState : byte
{
    /// <summary>Its object has not been active yet: no callback has run.</summary>
    Created,
    /// <summary>Awake, but disabled or on an inactive object, and never started.</summary>
    AwakeIdle,
    /// <summary>Enabled on an active object; start runs at the next start pass.</summary>
    WaitingForStart,
    /// <summary>Started, enabled and active: the per-frame and per-step passes call it.</summary>
    Running,
    /// <summary>Started once, now disabled or on an inactive object.</summary>
    Paused,
}

internal static class BehaviourStates
{
    public static bool IsAwake(this BehaviourState s) => s != BehaviourState.Created;
    public static bool HasStarted(this BehaviourState s) => s is BehaviourState.Running or BehaviourState.Paused;
    public static bool IsActiveAndEnabled(this BehaviourState s) => s is BehaviourState.WaitingForStart or BehaviourState.Running;

    /// <summary>The state after the behaviour became active and enabled (<paramref name="on"/>) or stopped being so.</summary>
    public static BehaviourState Switched(this BehaviourState s, bool on) => (on, s.HasStarted()) switch
    {
        (true, true) => BehaviourState.Running,
        (true, false) => BehaviourState.WaitingForStart,
        (false, true) => BehaviourState.Paused,
        (false, false) => BehaviourState.AwakeIdle,
    };
}
