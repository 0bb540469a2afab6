using Keel.Audio;

namespace DockyardHaul.Content.Sounds;

/// <summary>The short button click of every menu: a decaying 1.8 kHz tick with a little noise, made once per process.</summary>
public static class ClickSound
{
    public const int SampleRate = 22050;
    private static AudioClip? _clip;

    public static AudioClip Clip => _clip ??= Make();

    /// <summary>A scene object "ClickSound" with an audio source holding the click, for a scene's controller to play.</summary>
    public static SceneObject Create(Runtime runtime, Transform? parent = null)
    {
        var obj = new SceneObject(runtime, "ClickSound", parent);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Volume = 0.6f;
        return obj;
    }

    private static AudioClip Make()
    {
        int n = SampleRate * 45 / 1000;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float envelope = MathF.Exp(-t * 140f);
            float tone = MathF.Sin(MathF.Tau * 1800f * t) * 0.7f + MathF.Sin(MathF.Tau * 3100f * t) * 0.2f;
            samples[i] = (tone + Grain(i) * 0.25f) * envelope;
        }
        return new AudioClip("click", samples, SampleRate);
    }

    /// <summary>Noise in −1..1 from the sample index alone, so the click is the same in every run.</summary>
    private static float Grain(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
