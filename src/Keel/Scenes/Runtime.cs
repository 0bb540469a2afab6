using Keel.Diagnostics;
using Keel.Input;
using Keel.Maths;
using Keel.Platform;
using Keel.Storage;
using Keel.Timing;

namespace Keel.Scenes;

/// <summary>
/// One running game: its objects, scenes, clock, physics, input and services. A frame runs, in order:
/// input composition, pending starts, the physics steps (each: physics-step callbacks, simulation, trigger
/// contacts), pending starts of objects enabled meanwhile, frame updates, due routines and delayed calls,
/// late updates, drawing, then pending destructions and a pending scene change.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<Action> _frameHooks = new();

    public Runtime(Log? log = null, IPreferences? prefs = null, IPlatform? platform = null, int seed = 0)
    {
        Log = log ?? new Log { WriteToConsole = false };
        Prefs = prefs ?? new MemoryPreferences();
        Platform = platform ?? new DesktopPlatform(Log, headless: true);
        Random = new GameRandom(seed);
        Time = new Clock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Services = new ServiceSlots();
        Ui = new UI.UiSystem(this);
        SaveRetry = new SaveRetry(this);
        MakeCurrent();
    }

    /// <summary>Retries a failed save and holds the on-screen notice while progress is not on disk.</summary>
    public SaveRetry SaveRetry { get; }

    /// <summary>The runtime of this thread (the game's frame thread, or a test's).</summary>
    public static Runtime? Current => _current;

    public Log Log { get; }
    public IPreferences Prefs { get; set; }
    public IPlatform Platform { get; set; }
    public GameRandom Random { get; }
    public Clock Time { get; }
    public InputState Input { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public UI.UiSystem Ui { get; }

    /// <summary>Per-runtime singletons (the game's process-wide records live here, so tests get a fresh set).</summary>
    public ServiceSlots Services { get; }

    /// <summary>The user's data folder (store, log, settings); null when the run keeps nothing on disk.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>True without a window: no drawing, no audio device.</summary>
    public bool Headless { get; set; } = true;

    public Diagnostics.ReportSections Report { get; } = new();

    public ISimulation? Simulation { get; set; }

    private long _transformStamps;

    /// <summary>A stamp larger than every one handed out before in this runtime (see <see cref="Transform.ChainStamp"/>).</summary>
    internal long NextTransformStamp() => ++_transformStamps;
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>True while a full-screen overlay (an ad) suspends the game as a phone app is suspended under one.</summary>
    public bool Suspended { get; set; }

    /// <summary>Raised at the very start of every frame, before input is composed (backends poll here).</summary>
    public event Action? FrameStarting;

    /// <summary>
    /// Sees the input of every frame after the backends wrote it and before anything reads it, and may replace
    /// it together with the frame's length (recording and replaying runs).
    /// </summary>
    public IInputTap? InputTap { get; set; }

    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time.</summary>
    public void Frame(double realSeconds)
    {
        MakeCurrent();
        FrameStarting?.Invoke();
        if (InputTap != null) realSeconds = InputTap.Frame(this, realSeconds);
        Ui.Dispatch();
        Input.ComposeAxes(Ui.PointerOverUi);
        Scenes.Prepare();
        Time.RealDeltaTime = double.IsFinite(realSeconds) && realSeconds > 0 ? (float)realSeconds : 0f;
        // A suspended game lets no game time pass: the clock, physics and routines stand still.
        int steps = Time.BeginFrame(Suspended ? 0 : realSeconds);
        Lifecycle.RunPendingStarts();
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Simulation?.Step(Clock.FixedStep);
            Time.InFixedStep = false;
            Time.CountStep();
        }
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Scheduler.RunDue();
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < _frameHooks.Count; i++) _frameHooks[i]();
        SaveRetry.Tick(Time.RealDeltaTime);
        Renderer?.Render(this);
        Input.EndFrame();
        Lifecycle.FlushDestroys();
        Scenes.ApplyPending();
        Lifecycle.FlushDestroys();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each (tests, headless runs).</summary>
    public void RunFrames(int frames, double frameSeconds = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time have passed at the current time scale.</summary>
    public void RunSeconds(double gameSeconds, double frameSeconds = 1.0 / 60.0)
    {
        double end = Time.GameTime + gameSeconds - 1e-9;
        int guard = 0;
        while (Time.GameTime < end && guard++ < 10_000_000) Frame(frameSeconds);
    }

    /// <summary>Adds work that runs after the late updates and before drawing (engine systems such as the UI).</summary>
    public void AddFrameHook(Action hook) => _frameHooks.Add(hook);

    public SceneObject? FindWithTag(string tag) => Lifecycle.FindWithTag(tag);
    public void FindAllWithTag(string tag, List<SceneObject> results) => Lifecycle.FindAllWithTag(tag, results);
    public SceneObject? Find(string name) => Lifecycle.Find(name);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Lifecycle.FindObjectOfType<T>(includeInactive);

    public void Destroy(SceneObject? obj)
    {
        if (obj.IsAlive()) Lifecycle.Destroy(obj);
    }

    public void Destroy(Component? c)
    {
        if (c.IsAlive()) Lifecycle.Destroy(c);
    }

    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj.IsAlive()) Lifecycle.DestroyImmediate(obj);
    }

    public void Dispose()
    {
        if (_current == this) _current = null;
    }
}

/// <summary>Watches or replaces each frame's raw input and length; see <see cref="Runtime.InputTap"/>.</summary>
public interface IInputTap
{
    /// <summary>Called once per frame; returns the real seconds the frame runs.</summary>
    double Frame(Runtime runtime, double realSeconds);
}

/// <summary>Two taps in turn: the second sees what the first wrote and the length it chose.</summary>
public sealed class InputTaps(IInputTap first, IInputTap second) : IInputTap
{
    public double Frame(Runtime runtime, double realSeconds) => second.Frame(runtime, first.Frame(runtime, realSeconds));
}

/// <summary>Typed slots for singletons that belong to one runtime.</summary>
public sealed class ServiceSlots
{
    private readonly Dictionary<Type, object> _slots = new();

    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (_slots.TryGetValue(typeof(T), out var v)) return (T)v;
        var created = create();
        _slots[typeof(T)] = created;
        return created;
    }

    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var v) ? (T)v : null;
    public void Set<T>(T value) where T : class => _slots[typeof(T)] = value;
    public bool Remove<T>() where T : class => _slots.Remove(typeof(T));
}
