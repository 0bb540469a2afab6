using Keel.Audio;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The engine and turbo sounds, synthesised once per process as seamless loops. The engine's pitch and volume are
/// then shaped every physics step from the engine speed, so each clip is the sound at idle.
/// </summary>
public static class VehicleSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> Diesel = new(() => MakeDiesel("DieselEngine", 38f, 6, 0.25f));
    private static readonly Lazy<AudioClip> SmallDiesel = new(() => MakeDiesel("ForkliftEngine", 52f, 4, 0.18f));
    private static readonly Lazy<AudioClip> Whistle = new(MakeWhistle);

    /// <summary>Six-cylinder truck diesel at idle.</summary>
    public static AudioClip TruckEngine => Diesel.Value;

    /// <summary>Four-cylinder fork-lift engine at idle: higher and thinner.</summary>
    public static AudioClip ForkliftEngine => SmallDiesel.Value;

    public static AudioClip TurboWhistle => Whistle.Value;

    /// <summary>
    /// A firing pulse per cylinder stroke (a decaying thump with a few harmonics), slightly uneven from cylinder to
    /// cylinder, over low rumble noise. The clip holds a whole number of engine cycles so it loops without a click.
    /// </summary>
    private static AudioClip MakeDiesel(string name, float firingHz, int cylinders, float roughness)
    {
        int cycles = (int)MathF.Round(firingHz / cylinders); // engine cycles per second of clip
        float cycleSeconds = 1f / (firingHz / cylinders);
        int length = (int)MathF.Round(cycles * cycleSeconds * SampleRate);
        var samples = new float[length + SeamLength];
        var noise = new Noise(0x5EED + cylinders);
        float pulseSeconds = cycleSeconds / cylinders;
        float lowNoise = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float inCycle = t % cycleSeconds;
            int cylinder = (int)(inCycle / pulseSeconds) % cylinders;
            float tp = inCycle - cylinder * pulseSeconds;
            float strength = 1f - roughness * ((cylinder * 37 % cylinders) / (float)cylinders);
            float envelope = MathF.Exp(-tp / (pulseSeconds * 0.28f)) * strength;
            float thump = MathF.Sin(MathF.Tau * firingHz * 1.0f * tp) * 0.6f
                        + MathF.Sin(MathF.Tau * firingHz * 2.0f * tp) * 0.3f
                        + MathF.Sin(MathF.Tau * firingHz * 3.5f * tp) * 0.15f;
            lowNoise += (noise.Next() - lowNoise) * 0.08f;
            samples[i] = Math.Clamp(envelope * thump * 0.8f + lowNoise * 0.35f + envelope * noise.Next() * 0.12f, -1f, 1f);
        }
        return new AudioClip(name, Loop(samples), SampleRate);
    }

    /// <summary>A high whistle with a gentle wobble and air noise; its frequency fits the clip a whole number of times.</summary>
    private static AudioClip MakeWhistle()
    {
        int length = SampleRate / 2;
        var samples = new float[length + SeamLength];
        var noise = new Noise(0x7B0);
        float seconds = length / (float)SampleRate;
        float tone = MathF.Round(2400f * seconds) / seconds, wobble = MathF.Round(6f * seconds) / seconds;
        float air = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            air += (noise.Next() - air) * 0.5f;
            samples[i] = MathF.Sin(MathF.Tau * tone * t) * (0.5f + 0.1f * MathF.Sin(MathF.Tau * wobble * t)) + air * 0.15f;
        }
        return new AudioClip("TurboWhistle", Loop(samples), SampleRate);
    }

    private const int SeamLength = 256;

    // The sound runs SeamLength samples past the loop length; that overrun is faded into the head, so the sample
    // after the last one is, in effect, the one that was generated there and the loop point has no click.
    private static float[] Loop(float[] generated)
    {
        int length = generated.Length - SeamLength;
        var loop = new float[length];
        Array.Copy(generated, loop, length);
        for (int i = 0; i < SeamLength; i++)
        {
            float w = i / (float)SeamLength;
            loop[i] = generated[i] * w + generated[length + i] * (1f - w);
        }
        return loop;
    }

    /// <summary>Small deterministic noise source (xorshift), so every run makes the same sounds.</summary>
    private struct Noise(int seed)
    {
        private uint _state = (uint)seed | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
