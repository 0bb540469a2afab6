namespace Keel.Desktop.Rendering;

/// <summary>
/// GPU resources by id, each stamped with the last frame that used it. Scenes build their meshes and render
/// textures anew on every load, so without eviction every restart would leave the old scene's copies on the GPU;
/// a resource that nothing has drawn for <see cref="MaxIdleFrames"/> frames is unloaded (and uploaded again
/// should it ever be drawn later). Allocation-free once warm.
/// </summary>
internal sealed class IdleEviction<TValue>(Action<TValue> unload)
{
    /// <summary>About ten seconds at 60 frames per second.</summary>
    public const int MaxIdleFrames = 600;
    private const int SweepEvery = 120;

    private readonly Dictionary<int, (TValue Value, long LastUsed)> _entries = new();
    private readonly List<int> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    public bool TryGet(int id, out TValue value)
    {
        if (_entries.TryGetValue(id, out var e))
        {
            if (e.LastUsed != _frame) _entries[id] = (e.Value, _frame);
            value = e.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Add(int id, TValue value) => _entries[id] = (value, _frame);

    /// <summary>Called once per drawn frame: advances the frame count and now and then unloads what went idle.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0) return;
        _stale.Clear();
        foreach (var (id, e) in _entries)
            if (_frame - e.LastUsed > MaxIdleFrames) _stale.Add(id);
        foreach (int id in _stale)
        {
            unload(_entries[id].Value);
            _entries.Remove(id);
        }
    }

    /// <summary>
    /// A new scene replaced the old one: what nothing has drawn since the scene before it is unloaded now rather than
    /// after the idle time, so that restarting a level again and again holds at most two scenes' worth.
    /// </summary>
    public void SceneChanged()
    {
        _stale.Clear();
        foreach (var (id, e) in _entries)
            if (e.LastUsed < _lastSceneChange) _stale.Add(id);
        foreach (int id in _stale)
        {
            unload(_entries[id].Value);
            _entries.Remove(id);
        }
        _lastSceneChange = _frame;
    }

    private long _lastSceneChange;

    public void Clear()
    {
        foreach (var (_, e) in _entries) unload(e.Value);
        _entries.Clear();
    }
}
