using Keel.Audio;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The vehicles' engine and turbo sounds, made once per process from the engine's synthesised loops. Pitch and volume
/// are shaped every physics step from the engine speed, so each clip is the sound near idle.
/// </summary>
public static class VehicleSounds
{
    /// <summary>How much higher the fork-lift's small engine sits than a truck's diesel.</summary>
    public const float ForkliftPitch = 1.35f;

    private static readonly Lazy<AudioClip> Diesel = new(SoundSynth.EngineLoop);
    private static readonly Lazy<AudioClip> SmallDiesel = new(() => Raised("ForkliftEngine", Diesel.Value, ForkliftPitch));
    private static readonly Lazy<AudioClip> Whistle = new(SoundSynth.TurboWhistle);

    public static AudioClip TruckEngine => Diesel.Value;

    public static AudioClip ForkliftEngine => SmallDiesel.Value;

    public static AudioClip TurboWhistle => Whistle.Value;

    /// <summary>
    /// The loop played faster by <paramref name="factor"/>: read with linear interpolation, wrapping at the end, so a
    /// seamless loop stays seamless.
    /// </summary>
    public static AudioClip Raised(string name, AudioClip loop, float factor)
    {
        var source = loop.Samples;
        int length = Math.Max(1, (int)MathF.Round(source.Length / factor));
        float step = source.Length / (float)length;
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            float at = i * step;
            int a = (int)at;
            float t = at - a;
            samples[i] = source[a % source.Length] * (1f - t) + source[(a + 1) % source.Length] * t;
        }
        return new AudioClip(name, samples, loop.SampleRate);
    }
}
