using Keel.Physics;

namespace Keel.Scenes;

/// <summary>
/// Owns every scene object and behaviour of a runtime and drives their callbacks in creation order:
/// awake and on-enable on activation, start before the first update, the per-frame and per-step passes,
/// on-disable and on-destroy on the way out. Lists are compacted at the end of a frame, never mid-pass.
/// </summary>
public sealed partial class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    // Only behaviours that override a pass are in its list, so empty callbacks cost nothing per frame.
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<SceneObject> _pendingObjectDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    private int _nextId;
    private bool _needsCompaction;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    public int ObjectCount => _objects.Count;
    public int BehaviourCount => _behaviours.Count;

    /// <summary>All live objects in creation order (do not hold on to it across frames).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal int Register(SceneObject obj)
    {
        _objects.Add(obj);
        return _nextId++;
    }

    internal void Added(Behaviour b)
    {
        b.Callbacks = CallbackScanner.For(b.GetType());
        _behaviours.Add(b);
        if ((b.Callbacks & CallbackSet.Update) != 0) _updaters.Add(b);
        if ((b.Callbacks & CallbackSet.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((b.Callbacks & CallbackSet.LateUpdate) != 0) _lateUpdaters.Add(b);
        if (b.Object.ActiveInHierarchy) Activate(b);
    }

    /// <summary>Recomputes the active-in-hierarchy flags of an object's subtree and fires awake/enable/disable as they flip.</summary>
    internal void RefreshHierarchy(SceneObject obj)
    {
        bool parentActive = obj.Transform.Parent == null || obj.Transform.Parent.Object.ActiveInHierarchy;
        Propagate(obj, parentActive && obj.ActiveSelf);
    }

    // The whole subtree's flags flip first, then the callbacks run in hierarchy order, so a parent's on-enable
    // already sees its children active (and a child's on-disable sees its parent inactive).
    private void Propagate(SceneObject root, bool active)
    {
        // Pooled lists: objects are switched on and off every frame (labels, markers), and a callback may switch
        // others while this runs.
        var flipped = _flippedPool.Count > 0 ? _flippedPool.Pop() : new List<SceneObject>();
        var behaviours = _behaviourPool.Count > 0 ? _behaviourPool.Pop() : new List<Behaviour>();
        try
        {
            Mark(root, active, flipped);
            foreach (var obj in flipped)
            {
                if (obj.IsDestroyed || obj.ActiveInHierarchy != active) continue; // changed again by a callback
                behaviours.Clear();
                foreach (var c in obj.Components) if (c is Behaviour b) behaviours.Add(b);
                if (active)
                {
                    foreach (var b in behaviours) Activate(b);
                }
                else
                {
                    _runtime.Scheduler.StopAll(obj);
                    foreach (var b in behaviours) RefreshEnabledState(b);
                }
            }
        }
        finally
        {
            flipped.Clear();
            behaviours.Clear();
            _flippedPool.Push(flipped);
            _behaviourPool.Push(behaviours);
        }
    }

    private readonly Stack<List<SceneObject>> _flippedPool = new();
    private readonly Stack<List<Behaviour>> _behaviourPool = new();

    private static void Mark(SceneObject obj, bool active, List<SceneObject> flipped)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy != active)
        {
            obj.ActiveInHierarchy = active;
            flipped.Add(obj);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Mark(children[i].Object, active && children[i].Object.ActiveSelf, flipped);
    }

    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        if (!b.LifeState.IsAwake())
        {
            b.LifeState = BehaviourState.AwakeIdle;
            Call(b, static x => x.CallAwake(), "Awake");
            if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        }
        RefreshEnabledState(b);
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        bool now = !b.IsDestroyed && b.Enabled && b.Object.ActiveInHierarchy && b.LifeState.IsAwake();
        if (now == b.LifeState.IsActiveAndEnabled()) return;
        b.LifeState = b.LifeState.Switched(now);
        if (now)
        {
            Call(b, static x => x.CallOnEnable(), "OnEnable");
            // Queued once per enable; a start pass skips entries that were disabled again or already started.
            if (b.LifeState == BehaviourState.WaitingForStart) _pendingStarts.Add(b);
        }
        else
        {
            Call(b, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    /// <summary>Runs start for every behaviour that became active and enabled since the last pass.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startBatch)
            {
                if (b.IsDestroyed || b.LifeState != BehaviourState.WaitingForStart) continue; // disabled meanwhile: re-queued by its next enable
                b.LifeState = BehaviourState.Running;
                Call(b, static x => x.CallStart(), "Start");
            }
        }
    }

    internal void RunFixedUpdates() => RunPass<FixedUpdatePass>(_fixedUpdaters);
    internal void RunUpdates() => RunPass<UpdatePass>(_updaters);
    internal void RunLateUpdates() => RunPass<LateUpdatePass>(_lateUpdaters);

    // One loop for the three passes; the pass is a type argument, so each gets its own compiled loop with a
    // direct call and no delegate.
    private void RunPass<TPass>(List<Behaviour> list) where TPass : struct, IPass
    {
        int n = list.Count; // behaviours added during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b.LifeState != BehaviourState.Running) continue;
            try { TPass.Call(b); }
            catch (Exception e) { Report(b, TPass.Name, e); }
        }
    }

    private interface IPass
    {
        static abstract string Name { get; }
        static abstract void Call(Behaviour b);
    }

    private readonly struct UpdatePass : IPass
    {
        public static string Name => "Update";
        public static void Call(Behaviour b) => b.CallUpdate();
    }

    private readonly struct FixedUpdatePass : IPass
    {
        public static string Name => "FixedUpdate";
        public static void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private readonly struct LateUpdatePass : IPass
    {
        public static string Name => "LateUpdate";
        public static void Call(Behaviour b) => b.CallLateUpdate();
    }

    internal void SafeCall(Behaviour b, TriggerPhase phase, Collider other)
    {
        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter: b.CallTriggerEnter(other); break;
                case TriggerPhase.Stay: b.CallTriggerStay(other); break;
                default: b.CallTriggerExit(other); break;
            }
        }
        catch (Exception e) { Report(b, "OnTrigger" + phase, e); }
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingObjectDestroys.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        _pendingComponentDestroys.Add(c);
    }

    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first so that a parent's on-destroy can still see them gone.
        obj.Transform.DetachFromParent();
        TearDown(obj);
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        TearDownComponent(c);
        c.Object.RemoveComponent(c);
        _needsCompaction = true;
    }

    private void TearDown(SceneObject obj)
    {
        // Disable the whole subtree first (on-disable everywhere), then destroy it.
        if (obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = false;
            foreach (var c in obj.Components.ToArray()) if (c is Behaviour b) RefreshEnabledState(b);
        }
        var children = obj.Transform.Children.ToArray();
        foreach (var child in children) TearDown(child.Object);
        foreach (var c in obj.Components.ToArray()) TearDownComponent(c);
        _runtime.Scheduler.StopAll(obj);
        obj.IsDestroyed = true;
        _needsCompaction = true;
    }

    private void TearDownComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.LifeState.IsActiveAndEnabled())
            {
                b.LifeState = b.LifeState.Switched(false);
                Call(b, static x => x.CallOnDisable(), "OnDisable");
            }
            _runtime.Scheduler.CancelAll(b);
            _runtime.Scheduler.StopAll(b);
            if (b.LifeState.IsAwake()) Call(b, static x => x.CallOnDestroy(), "OnDestroy");
        }
        c.IsDestroyed = true;
        try { c.CallOnDetached(); }
        catch (Exception e) { _runtime.Log.Error($"{c.GetType().Name} on '{c.Object.Name}' failed while being removed: {e.Message}"); }
    }

    /// <summary>End of frame: carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroys()
    {
        while (_pendingComponentDestroys.Count > 0 || _pendingObjectDestroys.Count > 0)
        {
            var comps = _pendingComponentDestroys.ToArray();
            _pendingComponentDestroys.Clear();
            foreach (var c in comps) DestroyImmediate(c);
            var objs = _pendingObjectDestroys.ToArray();
            _pendingObjectDestroys.Clear();
            foreach (var o in objs) DestroyImmediate(o);
        }
        Compact();
    }

    /// <summary>Destroys every object that is not kept across scene loads (scene change).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed || o.Transform.Parent != null) continue;
            if (!o.KeptAcrossLoads) DestroyImmediate(o);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        CompactTags();
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        _pendingStarts.RemoveAll(static b => b.IsDestroyed);
    }

    private void Call(Behaviour b, Action<Behaviour> callback, string name)
    {
        try { callback(b); }
        catch (Exception e) { Report(b, name, e); }
    }

    private void Report(Behaviour b, string callback, Exception e) =>
        _runtime.Log.Error($"{b.GetType().Name}.{callback} on '{b.Object.Name}' failed: {e.GetType().Name}: {e.Message}");
}
