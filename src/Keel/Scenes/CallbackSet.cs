/*
 * Finds by reflection which callbacks a behaviour type overrides and caches the answer per type;
 * Lifecycle.Added uses it to choose the pass lists a new behaviour joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Keel.Scenes;

/// <summary>Which callbacks a behaviour type overrides; lets the frame loop skip empty ones.</summary>
[Flags]
internal enum CallbackSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
}

internal static class CallbackScanner
{
    private static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    /// <summary>
    /// Racing first look-ups may both scan, but they get equal sets and one is kept.
    /// </summary>
    public static CallbackSet For(Type type) => Cache.GetOrAdd(type, Scan);

    private static CallbackSet Scan(Type type)
    {
        var set = CallbackSet.None;
        if (Overrides(type, "Update")) set |= CallbackSet.Update;
        if (Overrides(type, "FixedUpdate")) set |= CallbackSet.FixedUpdate;
        if (Overrides(type, "LateUpdate")) set |= CallbackSet.LateUpdate;
        // One flag covers all three: overriding Update and only OnTriggerExit gives 1 | 8 = 9.
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
            set |= CallbackSet.Trigger;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        // Exact parameter types keep an overload such as Update(int) from matching.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            binder: null, types: name.StartsWith("OnTrigger") ? [typeof(Physics.Collider)] : Type.EmptyTypes, modifiers: null);
        // An override inherited from an intermediate base class counts too.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
