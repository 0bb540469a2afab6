using Keel.Audio;
using Keel.Diagnostics;
using Keel.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.Audio;

/// <summary>
/// Turns the state of the runtime's audio sources into sound once per frame, after the frame ran: a looping
/// source plays as a stream (seamless loop), any other as its own alias of the clip's sound; one-off sounds
/// take turns on a few aliases per clip. Without an audio device everything here is skipped and the game runs
/// silent; the sources' own state changes all the same.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private const int OneShotVoicesPerClip = 4;

    private readonly Log _log;
    private readonly Dictionary<int, ClipData> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<(AudioSource, AudioClip)> _oneShots = new();
    private long _frame;

    private AudioOutput(Log log, bool ready)
    {
        _log = log;
        IsReady = ready;
    }

    /// <summary>Opens the default audio device; a machine without one gets a silent output.</summary>
    public static AudioOutput Open(Log log, bool enabled)
    {
        if (!enabled) return new AudioOutput(log, false);
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        if (!ready) log.Warning("No audio device; the game runs silent");
        return new AudioOutput(log, ready);
    }

    public bool IsReady { get; }

    /// <summary>Sources that have a voice right now (playing or paused at their end).</summary>
    public int VoiceCount => _voices.Count;

    public void Update(Runtime runtime)
    {
        var queue = runtime.Services.Get<OneShots>();
        if (!IsReady)
        {
            // Nothing to play them on; drop them so the queue does not grow.
            if (queue != null && queue.Count > 0) { _oneShots.Clear(); queue.Drain(_oneShots); _oneShots.Clear(); }
            return;
        }
        _frame++;
        var sources = AudioRegistry.Of(runtime).Sources;
        for (int i = 0; i < sources.Count; i++) Sync(sources[i]);
        StopUnseen();
        if (queue != null && queue.Count > 0) PlayOneShots(queue);
        if (runtime.Scenes.LoadCount != _heardLoad)
        {
            _heardLoad = runtime.Scenes.LoadCount;
            ReleaseClipsOfOldScenes();
        }
    }

    /// <summary>Clips loaded so far and still held (each scene load builds its own).</summary>
    public int ClipCount => _clips.Count;

    private int _heardLoad;
    private long _lastSceneChange;
    private readonly List<int> _oldClips = new();

    // Scenes make their clips anew on every load: a clip nothing has played since the scene before the one just
    // replaced is unloaded, so restarting a level again and again does not pile up sounds.
    private void ReleaseClipsOfOldScenes()
    {
        _oldClips.Clear();
        foreach (var (id, data) in _clips)
            if (data.LastUsed < _lastSceneChange) _oldClips.Add(id);
        foreach (int id in _oldClips)
        {
            _clips[id].Dispose();
            _clips.Remove(id);
        }
        _lastSceneChange = _frame;
    }

    private void Sync(AudioSource s)
    {
        _voices.TryGetValue(s, out var voice);
        if (!s.IsPlaying || s.Clip == null)
        {
            if (voice != null) { voice.Stop(); voice.Seen = _frame; }
            return;
        }
        if (voice != null && (voice.Clip != s.Clip || voice.Looping != s.Loop))
        {
            voice.Dispose();
            voice = null;
        }
        if (voice == null)
        {
            voice = new Voice(Clip(s.Clip), s.Loop);
            _voices[s] = voice;
        }
        voice.Seen = _frame;
        voice.Data.LastUsed = _frame;
        voice.Apply(s.HeardVolume, PlayablePitch(s.Pitch));
        if (voice.PlayCount != s.PlayCount)
        {
            voice.PlayCount = s.PlayCount;
            voice.Restart();
        }
        voice.Feed();
    }

    /// <summary>Sources that were disabled or destroyed since the last frame fall silent.</summary>
    private void StopUnseen()
    {
        _gone.Clear();
        foreach (var (source, voice) in _voices)
            if (voice.Seen != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            _voices[source].Dispose();
            _voices.Remove(source);
        }
    }

    private void PlayOneShots(OneShots queue)
    {
        _oneShots.Clear();
        queue.Drain(_oneShots);
        foreach (var (source, clip) in _oneShots)
        {
            if (source.IsDestroyed || source.Mute) continue;
            var data = Clip(clip);
            var sound = data.NextOneShot();
            SetSoundVolume(sound, source.HeardVolume);
            SetSoundPitch(sound, PlayablePitch(source.Pitch));
            PlaySound(sound);
        }
        _oneShots.Clear();
    }

    /// <summary>The device cannot play backwards or stand still; the slowest it plays is a twentieth.</summary>
    private static float PlayablePitch(float pitch) => MathF.Max(0.05f, MathF.Abs(pitch));

    private ClipData Clip(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip.Id, out var data))
        {
            data = new ClipData(clip);
            _clips[clip.Id] = data;
        }
        data.LastUsed = _frame;
        return data;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
        foreach (var c in _clips.Values) c.Dispose();
        _clips.Clear();
        if (IsReady) CloseAudioDevice();
    }

    /// <summary>A clip loaded for the device: its sound, aliases for one-off sounds, and its WAV image for streams.</summary>
    private sealed class ClipData : IDisposable
    {
        private readonly Sound[] _oneShots = new Sound[OneShotVoicesPerClip];
        private int _next;
        private WavImage? _wav;

        public ClipData(AudioClip clip)
        {
            Clip = clip;
            var pcm = new short[clip.Samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = WavImage.ToPcm(clip.Samples[i]);
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                Sound = LoadSoundFromWave(wave);
            }
            for (int i = 0; i < _oneShots.Length; i++) _oneShots[i] = LoadSoundAlias(Sound);
        }

        public AudioClip Clip { get; }
        public Sound Sound { get; }

        /// <summary>The last output frame that played or fed it.</summary>
        public long LastUsed { get; set; }
        public WavImage Wav => _wav ??= new WavImage(Clip);

        public Sound NextOneShot()
        {
            var s = _oneShots[_next];
            _next = (_next + 1) % _oneShots.Length;
            return s;
        }

        public void Dispose()
        {
            foreach (var s in _oneShots) UnloadSoundAlias(s);
            UnloadSound(Sound);
            _wav?.Dispose();
        }
    }

    /// <summary>What one source plays on: a stream when it loops, otherwise its own alias of the clip's sound.</summary>
    private sealed class Voice : IDisposable
    {
        private readonly Music _music;
        private readonly Sound _sound;
        private float _volume = -1f, _pitch = -1f;
        private bool _playing;

        public Voice(ClipData clip, bool looping)
        {
            Data = clip;
            Clip = clip.Clip;
            Looping = looping;
            if (looping)
            {
                var wav = clip.Wav;
                fixed (byte* type = ".wav\0"u8) _music = LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
                _music.Looping = true;
            }
            else
            {
                _sound = LoadSoundAlias(clip.Sound);
            }
        }

        public ClipData Data { get; }
        public AudioClip Clip { get; }
        public bool Looping { get; }
        public int PlayCount = -1;
        public long Seen;

        public void Apply(float volume, float pitch)
        {
            if (volume != _volume)
            {
                _volume = volume;
                if (Looping) SetMusicVolume(_music, volume); else SetSoundVolume(_sound, volume);
            }
            if (pitch != _pitch)
            {
                _pitch = pitch;
                if (Looping) SetMusicPitch(_music, pitch); else SetSoundPitch(_sound, pitch);
            }
        }

        public void Restart()
        {
            if (Looping)
            {
                StopMusicStream(_music);
                PlayMusicStream(_music);
            }
            else
            {
                StopSound(_sound);
                PlaySound(_sound);
            }
            _playing = true;
        }

        /// <summary>Keeps a stream's buffers filled (once per frame).</summary>
        public void Feed()
        {
            if (Looping && _playing) UpdateMusicStream(_music);
        }

        public void Stop()
        {
            if (!_playing) return;
            _playing = false;
            if (Looping) StopMusicStream(_music); else StopSound(_sound);
        }

        public void Dispose()
        {
            Stop();
            if (Looping) UnloadMusicStream(_music); else UnloadSoundAlias(_sound);
        }
    }
}
