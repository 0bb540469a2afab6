namespace Keel.Audio;

/// <summary>
/// Makes the game's sounds by code, sample for sample the same on every run (no clock, no shared random).
/// Loops hold a whole number of every wave they contain and their filters start in the state they end in,
/// so they repeat without a click at any pitch.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Firing rate of the engine loop at pitch 1 (a six-cylinder diesel near idle).</summary>
    public const float EngineFiringHz = 40f;

    /// <summary>
    /// One second of a low diesel drone: a firing pulse train with a half-rate rumble, a spread of harmonics
    /// and combustion noise shaped by each pulse, softly saturated. Pitched from about 0.5 to 3 it stays an engine.
    /// </summary>
    public static AudioClip EngineLoop()
    {
        int n = SampleRate;
        var s = new float[n];
        var noise = LoopedLowPass(WhiteNoise(n, 0x5EED_0001u), 0.08f);
        // Pulse strengths vary a little cycle to cycle (uneven combustion) but repeat every loop.
        int cycles = (int)EngineFiringHz;
        var strength = new float[cycles];
        var rng = new NoiseSource(0x5EED_0002u);
        for (int k = 0; k < cycles; k++) strength[k] = 0.8f + 0.2f * rng.NextUnit();

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double phase = t * EngineFiringHz;
            int cycle = (int)phase % cycles;
            double u = phase - Math.Floor(phase);
            double pulse = Math.Exp(-u * 7.0) - 0.15;
            double harmonics = 0;
            for (int h = 1; h <= 9; h++)
                harmonics += Math.Sin(Math.Tau * h * EngineFiringHz * t + h * 0.7) / Math.Pow(h, 1.1);
            double rumble = Math.Sin(Math.Tau * EngineFiringHz * 0.5 * t) * 0.35;
            double v = 0.45 * harmonics + 0.55 * pulse * strength[cycle] + rumble + noise[i] * 1.6 * Math.Exp(-u * 4.0);
            s[i] = (float)Math.Tanh(v * 0.9);
        }
        Normalize(s, 0.8f);
        return new AudioClip("EngineLoop", s, SampleRate);
    }

    /// <summary>Half a second of a turbo's whine: a high tone with an overtone and a breath of air; loops.</summary>
    public static AudioClip TurboWhistle()
    {
        int n = SampleRate / 2;
        var s = new float[n];
        var air = LoopedLowPass(WhiteNoise(n, 0x5EED_0003u), 0.35f);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            // 2200 Hz and 3300 Hz both fit the half second a whole number of times.
            double tone = Math.Sin(Math.Tau * 2200 * t) + 0.3 * Math.Sin(Math.Tau * 3300 * t) + 0.12 * Math.Sin(Math.Tau * 4400 * t);
            s[i] = (float)(0.6 * tone + 0.5 * air[i]);
        }
        Normalize(s, 0.5f);
        return new AudioClip("TurboWhistle", s, SampleRate);
    }

    /// <summary>A short bright tick for buttons (30 ms).</summary>
    public static AudioClip Click()
    {
        int n = SampleRate * 30 / 1000;
        var s = new float[n];
        var rng = new NoiseSource(0x5EED_0004u);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Exp(-t * 220.0);
            double attack = Math.Min(1.0, i / 20.0);
            s[i] = (float)(attack * env * (Math.Sin(Math.Tau * 2400 * t) * 0.8 + rng.NextSigned() * 0.25 * Math.Exp(-t * 900.0)));
        }
        Normalize(s, 0.7f);
        return new AudioClip("Click", s, SampleRate);
    }

    /// <summary>A dull hit (0.4 s): a falling low tone with a burst of muffled noise, for knocks and landings.</summary>
    public static AudioClip Thud()
    {
        int n = SampleRate * 2 / 5;
        var s = new float[n];
        var rng = new NoiseSource(0x5EED_0005u);
        double phase = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double freq = 42 + 75 * Math.Exp(-t * 14.0);
            phase += Math.Tau * freq / SampleRate;
            double attack = Math.Min(1.0, t / 0.002);
            lp += 0.06 * (rng.NextSigned() - lp);
            s[i] = (float)(attack * (Math.Sin(phase) * Math.Exp(-t * 9.0) + lp * 2.5 * Math.Exp(-t * 35.0)));
        }
        Normalize(s, 0.9f);
        return new AudioClip("Thud", s, SampleRate);
    }

    private static float[] WhiteNoise(int n, uint seed)
    {
        var rng = new NoiseSource(seed);
        var a = new float[n];
        for (int i = 0; i < n; i++) a[i] = rng.NextSigned();
        return a;
    }

    /// <summary>One-pole low-pass run twice around the loop so the first sample follows on from the last.</summary>
    private static float[] LoopedLowPass(float[] input, float k)
    {
        float state = 0f;
        foreach (var x in input) state += k * (x - state);
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            state += k * (input[i] - state);
            output[i] = state;
        }
        return output;
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>xorshift32: tiny, fast and the same everywhere.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state;
        }

        public float NextUnit() => (Next() >> 8) / 16777216f;
        public float NextSigned() => NextUnit() * 2f - 1f;
    }
}
