namespace Keel.Scenes;

/// <summary>Finding live objects and components by tag, name or type, in creation order.</summary>
public sealed partial class Lifecycle
{
    // Tagged objects by tag, in creation order, so that a look-up by tag (several every frame) does not walk the scene.
    private readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Tagged(tag))
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first, so a list kept for reuse holds only this look-up) with the active objects tagged <paramref name="tag"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in Tagged(tag))
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
    }

    /// <summary>The objects that may carry <paramref name="tag"/>: its index entry, or every object for the default tag.</summary>
    private List<SceneObject> Tagged(string tag)
    {
        if (!Indexed(tag)) return _objects;
        return _tagged.TryGetValue(tag, out var list) ? list : _noneTagged;
    }

    private static readonly List<SceneObject> _noneTagged = new();

    private static bool Indexed(string? tag) => tag != null && tag != SceneObject.Untagged;

    internal void Retag(SceneObject obj, string? from, string? to)
    {
        if (Indexed(from) && _tagged.TryGetValue(from!, out var old)) old.Remove(obj);
        if (!Indexed(to)) return;
        if (!_tagged.TryGetValue(to!, out var list)) _tagged[to!] = list = new List<SceneObject>();
        // Ids rise with creation; an object tagged late goes back to its place.
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > obj.Id) i--;
        list.Insert(i, obj);
    }

    private void CompactTags()
    {
        foreach (var list in _tagged.Values) list.RemoveAll(static o => o.IsDestroyed);
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active and enabled behaviour (or any component on an active object) of type T.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Behaviour b && !b.Enabled) continue;
                return t;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first, as <see cref="FindAllWithTag"/>) with the live components of type T.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }
}
