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

    /// <summary>Which of the mixer's volumes this source follows (<see cref="AudioMixer"/>).</summary>
    public AudioChannel Channel { get; set; }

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

    /// <summary>What the listener hears: the source's volume times its channel's and the master volume (0 when muted).</summary>
    public float HeardVolume => Mute ? 0f : _volume * AudioMixer.Of(Runtime).Gain(Channel);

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

/// <summary>The mixer channels a source can follow.</summary>
public enum AudioChannel { Effects, Engine }

/// <summary>
/// The runtime's volumes: a master volume, one per channel and a mute. The audio backend multiplies every source by
/// them each frame, so a change is heard at once.
/// </summary>
public sealed class AudioMixer
{
    private readonly float[] _channels = [1f, 1f];
    private float _master = 1f;

    public static AudioMixer Of(Runtime runtime) => runtime.Services.GetOrCreate(static () => new AudioMixer());

    public float Master
    {
        get => _master;
        set => _master = Unit(value);
    }

    public bool Muted { get; set; }

    public float Channel(AudioChannel channel) => _channels[(int)channel];

    public void SetChannel(AudioChannel channel, float volume) => _channels[(int)channel] = Unit(volume);

    /// <summary>Takes the volumes and the mute of <paramref name="other"/>.</summary>
    public void CopyFrom(AudioMixer other)
    {
        _master = other._master;
        Muted = other.Muted;
        other._channels.CopyTo(_channels, 0);
    }

    /// <summary>The factor a source on <paramref name="channel"/> is played at.</summary>
    public float Gain(AudioChannel channel) => Muted ? 0f : _master * _channels[(int)channel];

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
