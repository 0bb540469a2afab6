using Keel.Audio;

namespace DockyardHaul.Content.Sounds;

/// <summary>The two-note chime of a reached marker, synthesised once per process.</summary>
public static class ChimeSound
{
    private const int SampleRate = 22050;
    private static AudioClip? _clip;

    public static AudioClip Clip => _clip ??= Make();

    /// <summary>A rising fifth (E5 then B5), each note a soft bell: quick attack, half-second decay.</summary>
    private static AudioClip Make()
    {
        const double second = 0.12, length = 0.7;
        int n = (int)(SampleRate * length);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            s[i] = (float)(Bell(t, 659.3) + (t >= second ? Bell(t - second, 987.8) : 0.0));
        }
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f) for (int i = 0; i < n; i++) s[i] *= 0.6f / peak;
        return new AudioClip("Chime", s, SampleRate);
    }

    private static double Bell(double t, double hz) =>
        Math.Min(1.0, t / 0.004) * Math.Exp(-t * 6.0) * (Math.Sin(Math.Tau * hz * t) + 0.3 * Math.Sin(Math.Tau * 2 * hz * t));
}
