/*
 * Builds the nodes of a scene and gives access to their components. A node holds its component
 * list and its own active flag, while its Transform holds the parent and child links that the
 * hierarchy searches walk. Creation, tag changes, activation, re-parenting and added behaviours
 * are reported to the runtime's Lifecycle, which also hands out the Id. Re-parenting starts in
 * Transform.SetParent, which calls back into OnParentChanged once the links and pose are updated.
 * Trigger contacts come in through SendTrigger and go out to behaviours through
 * Lifecycle.SafeCall.
 */
using Keel.Physics;

namespace Keel.Scenes;

/// <summary>
/// A named node of the scene: tag, layer, active flag, a transform and components.
/// Created in the current runtime's active scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    public SceneObject(string name, Transform? parent = null)
        : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is current on this thread; create a Runtime first."), name, parent)
    {
    }

    public SceneObject(Runtime runtime, string name, Transform? parent = null)
    {
        // Must be set before any parenting, because SetParent stamps the transform through
        // Object.Runtime.
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        // Register receives the object while Id is still 0, no parent is linked and
        // ActiveInHierarchy is false.
        Id = runtime.Lifecycle.Register(this);
        // The local pose stays at identity, so a child created under a parent at (5,0,0) starts at
        // (5,0,0), not at the world origin.
        if (parent != null) Transform.SetParent(parent, keepWorldPose: false);
        ActiveInHierarchy = parent == null || parent.Object.ActiveInHierarchy;
    }

    public Runtime Runtime { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag) return;
            // Runs before the field changes, so during the call Tag still returns the old value.
            Runtime.Lifecycle.Retag(this, _tag, value);
            _tag = value;
        }
    }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;
    public bool KeptAcrossLoads { get; private set; }
    internal List<Component> Components => _components;

    public int Layer
    {
        get => _layer;
        // A value such as -1 or 32 throws before the assignment, so the previous layer stays.
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        _activeSelf = active;
        Runtime.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Keeps this object (and its children) when another scene loads. Only root objects can be kept.</summary>
    public void KeepAcrossLoads()
    {
        ThrowIfDestroyed();
        // SetParent keeps the world pose by default, so the object does not jump when it becomes a
        // root.
        if (Transform.Parent != null) Transform.SetParent(null);
        KeptAcrossLoads = true;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        component.Attach(this);
        // Listed before CallOnAttached, so a GetComponent made during that call can already find
        // the new component. Lifecycle hears of a behaviour only after that.
        _components.Add(component);
        component.CallOnAttached();
        if (component is Behaviour b) Runtime.Lifecycle.Added(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components are tried in the order they were added, and T may be an interface. Destroyed
        // ones can still be in the list, hence the check.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into
        // one list.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then descendants depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var hit = child.Object.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.Object.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Active state is not checked on the way up, so components on inactive ancestors are found
        // too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var hit = t.Object.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Tells the behaviours of this object about a trigger contact (called by the physics after a step).
    /// Disabled behaviours hear it too, so a script can enable itself in response; inactive objects do not.
    /// </summary>
    public void SendTrigger(TriggerPhase phase, Collider other)
    {
        if (!ActiveInHierarchy || IsDestroyed) return;
        // Indexed because a handler may add components, which would make a foreach throw; the
        // count is read again on every pass.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not Behaviour b || !b.LifeState.IsAwake()) continue;
            if ((b.Callbacks & CallbackSet.Trigger) == 0 || b.IsDestroyed) continue;
            Runtime.Lifecycle.SafeCall(b, phase, other);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged() => Runtime.Lifecycle.RefreshHierarchy(this);

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new DestroyedObjectException($"Scene object '{Name}'");
    }

    public override string ToString() => $"SceneObject '{Name}'";
}

public enum TriggerPhase { Enter, Stay, Exit }
