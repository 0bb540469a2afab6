/*
 * Writes each lifecycle callback to a journal as "label.callback", so a test can compare whole
 * sequences as text. Properties set in an initialiser before the probe is handed to AddComponent
 * are in place when Awake runs.
 */
using Keel.Scenes;

namespace Keel.Tests.Scenes;

/// <summary>Records every callback it receives into a shared journal, tagged with its name.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Starts as a private list, so a probe without an assigned journal stays out of the test's
    /// record.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnStart { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void Start()
    {
        Note("start");
        // The hook runs after the entry is written, so start is on record even if the hook
        // disables, destroys or throws.
        OnStart?.Invoke(this);
    }
    protected override void FixedUpdate() => Note("fixed");
    protected override void Update()
    {
        Note("update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");

    public void Ping() => Note("ping");
}
