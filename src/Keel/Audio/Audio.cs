using Keel.Scenes;

namespace Keel.Audio;

/// <summary>A mono sound made by code, as float samples in −1..1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    private static int _nextId;
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => (float)Samples.Length / SampleRate;
    public int Id { get; } = Interlocked.Increment(ref _nextId);
}

/// <summary>
/// Plays a clip with pitch and volume. The desktop backend turns this state into sound; without an audio
/// device (or headless) the state still changes, so game code never needs to know.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Bumped by every Play so the backend restarts the sound even when it was already playing.</summary>
    public int PlayCount { get; private set; }
    public double StartedAt { get; private set; }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        PlayCount++;
        StartedAt = Runtime.Time.UnscaledTime;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>A one-off sound that does not interrupt the source's own clip.</summary>
    public void PlayOneShot(AudioClip clip) => Runtime.Services.GetOrCreate(() => new OneShots()).Queue(this, clip);

    protected override void OnEnable()
    {
        AudioRegistry.Of(Runtime).Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        IsPlaying = false;
        AudioRegistry.Of(Runtime).Remove(this);
    }

    /// <summary>Non-looping clips end by themselves.</summary>
    protected override void Update()
    {
        if (IsPlaying && !Loop && Clip != null && Runtime.Time.UnscaledTime - StartedAt > Clip.Length / MathF.Max(0.05f, MathF.Abs(_pitch)))
            IsPlaying = false;
    }
}

/// <summary>One-off sounds asked for this frame; the audio backend drains it.</summary>
public sealed class OneShots
{
    private readonly List<(AudioSource Source, AudioClip Clip)> _queue = new();

    public void Queue(AudioSource source, AudioClip clip) => _queue.Add((source, clip));

    public int Count => _queue.Count;

    public void Drain(List<(AudioSource, AudioClip)> into)
    {
        into.AddRange(_queue);
        _queue.Clear();
    }
}

/// <summary>The audio sources of a runtime that are active and enabled (the audio backend's work list).</summary>
public sealed class AudioRegistry
{
    private readonly List<AudioSource> _sources = new();

    public static AudioRegistry Of(Runtime runtime) => runtime.Services.GetOrCreate(static () => new AudioRegistry());

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);
}
