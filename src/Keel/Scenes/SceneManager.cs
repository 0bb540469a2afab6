using Keel.Timing;

namespace Keel.Scenes;

/// <summary>A scene that can be built by build index: a name and the code that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Runtime> Build);

/// <summary>A background scene load: progress runs toward 0.9 while preparing and reaches 1 when the scene replaces the old one.</summary>
public sealed class LoadOperation : IAwaitable
{
    internal LoadOperation(int buildIndex, int prepareFrames)
    {
        BuildIndex = buildIndex;
        PrepareFrames = Math.Max(1, prepareFrames);
    }

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int PrepareFrames { get; }
    internal int FramesPrepared;
    internal bool Prepared => FramesPrepared >= PrepareFrames;
}

/// <summary>
/// Scenes by build index. A change takes effect at the end of the frame it was asked for (a background load at the
/// end of the frame in which it finished preparing); while one change is pending, further requests are ignored.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<SceneDefinition> _scenes = new();
    private int? _pendingIndex;
    private LoadOperation? _pendingLoad;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Frames a background load spends preparing before it can swap; a loading bar moves meanwhile.</summary>
    public int BackgroundPrepareFrames { get; set; } = 20;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 && ActiveIndex < _scenes.Count ? _scenes[ActiveIndex].Name : "";
    public int Count => _scenes.Count;
    public bool ChangePending => _pendingIndex != null || _pendingLoad != null;

    /// <summary>Raised right after a scene was built and made active (build index).</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Scenes built so far in this runtime (a restart of the same scene counts): backends release per load.</summary>
    public int LoadCount { get; private set; }

    public void Register(int buildIndex, string name, Action<Runtime> build)
    {
        if (buildIndex != _scenes.Count)
            throw new ArgumentException($"Scenes are registered in build-index order; expected index {_scenes.Count}, got {buildIndex}.");
        _scenes.Add(new SceneDefinition(name, build));
    }

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex].Name : "";

    /// <summary>Replaces the active scene at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Check(buildIndex) || ChangePending) return;
        _pendingIndex = buildIndex;
    }

    /// <summary>Starts a background load; returns null when the index is unknown or another change is pending.</summary>
    public LoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!Check(buildIndex) || ChangePending) return null;
        _pendingLoad = new LoadOperation(buildIndex, BackgroundPrepareFrames);
        return _pendingLoad;
    }

    public void ReloadActive() => LoadScene(ActiveIndex);

    /// <summary>Loads a scene at once, outside the frame loop (program start and tests).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!Check(buildIndex)) return;
        Swap(buildIndex);
    }

    private bool Check(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _scenes.Count) return true;
        _runtime.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered (0..{_scenes.Count - 1}).");
        return false;
    }

    /// <summary>Advances a background load's preparation (once per frame, before the updates).</summary>
    internal void Prepare()
    {
        var op = _pendingLoad;
        if (op == null || op.Prepared) return;
        op.FramesPrepared++;
        op.Progress = 0.9f * op.FramesPrepared / op.PrepareFrames;
    }

    /// <summary>End of frame: carries out a pending change.</summary>
    internal void ApplyPending()
    {
        if (_pendingIndex is int index)
        {
            _pendingIndex = null;
            Swap(index);
        }
        else if (_pendingLoad is { Prepared: true } op)
        {
            _pendingLoad = null;
            Swap(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void Swap(int buildIndex)
    {
        _runtime.Lifecycle.DestroySceneObjects();
        _runtime.Simulation?.SceneUnloaded();
        ActiveIndex = buildIndex;
        LoadCount++;
        try { _scenes[buildIndex].Build(_runtime); }
        catch (Exception e) { _runtime.Log.Error($"Scene '{_scenes[buildIndex].Name}' failed to build: {e.GetType().Name}: {e.Message}"); }
        if (!_runtime.Headless) ReleaseMemory();
        SceneLoaded?.Invoke(buildIndex);
    }

    /// <summary>
    /// In a window, a load is where a pause costs nothing: the old scene's garbage is collected and the memory the
    /// collector keeps for later is handed back to the system. Without this the collector keeps the high-water mark of
    /// every load (some 15 MB of garbage each), and a game restarted again and again grows by tens of megabytes.
    /// </summary>
    private static void ReleaseMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
