namespace Keel.Scenes;

/// <summary>A part attached to a scene object. Plain components carry data; <see cref="Behaviour"/> adds the callbacks.</summary>
public abstract class Component
{
    private SceneObject? _object;
    private Runtime? _runtime;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; create components with SceneObject.AddComponent.");
    public Transform Transform => Object.Transform;
    public Runtime Runtime => _runtime ?? Object.Runtime;
    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner)
    {
        _object = owner;
        _runtime = owner.Runtime;
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Called once right after the component is attached, before any callback (engine components register here).</summary>
    protected virtual void OnAttached() { }

    internal void CallOnAttached() => OnAttached();

    /// <summary>Called once when the component is removed for good (engine components unregister here).</summary>
    protected virtual void OnDetached() { }

    internal void CallOnDetached() => OnDetached();

    public override string ToString() => $"{GetType().Name} on '{_object?.Name}'";
}

public static class LivenessExtensions
{
    /// <summary>True for a reference to an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True for a reference to a component that exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed;
}
