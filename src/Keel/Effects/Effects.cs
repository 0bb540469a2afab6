using Keel.Scenes;
using Keel.UI;

namespace Keel.Effects;

/// <summary>Emits particles (exhaust smoke, dust); the renderer simulates and draws them.</summary>
public sealed class ParticleEmitter : Behaviour
{
    public float StartSpeed { get; set; } = 1f;
    public Rgba StartColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);
    public float EmissionRate { get; set; } = 10f;
    public float Lifetime { get; set; } = 1.5f;
    public float StartSize { get; set; } = 0.3f;

    protected override void OnEnable() => Rendering.RenderRegistry.Of(Runtime).Add(this);
    protected override void OnDisable() => Rendering.RenderRegistry.Of(Runtime).Remove(this);
}

/// <summary>
/// A small state machine with trigger and float parameters. Each state has a length; a trigger moves to the state
/// bound to it; a state with a next state moves on when its length has run out (game time).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private State? _current;
    private double _enteredAt;

    public string CurrentState => _current?.Name ?? "";

    /// <summary>Length in seconds of the current state (layer 0).</summary>
    public float CurrentStateLength => _current?.Length ?? 0f;

    /// <summary>0..1 through the current state.</summary>
    public float NormalizedTime => _current == null || _current.Length <= 0f ? 1f
        : (float)Math.Min(1.0, (Runtime.Time.GameTime - _enteredAt) / _current.Length);

    public event Action<string>? StateEntered;

    public Animator AddState(string name, float length, string? next = null, bool isDefault = false)
    {
        var s = new State(name, length, next);
        _states[name] = s;
        if (isDefault || _current == null) { _current = s; _enteredAt = 0; }
        return this;
    }

    public Animator OnTrigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    public void SetTrigger(string name)
    {
        if (_triggers.TryGetValue(name, out var state)) Enter(state);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    protected override void Update()
    {
        if (_current?.Next is { } next && Runtime.Time.GameTime - _enteredAt >= _current.Length) Enter(next);
    }

    private void Enter(string name)
    {
        if (!_states.TryGetValue(name, out var s)) return;
        _current = s;
        _enteredAt = Runtime.Time.GameTime;
        StateEntered?.Invoke(name);
    }

    private sealed record State(string Name, float Length, string? Next);
}
