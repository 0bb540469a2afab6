/*
 * Checks the synthesised sounds by their raw samples: repeatable, within range, audible, and free
 * of clicks at the end or at the loop point. Make turns a clip name from the test data into a
 * fresh synthesis, and the last test measures the engine loop's spectrum directly.
 */
using Keel.Audio;

namespace Keel.Tests.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<string, bool> Clips => new()
    {
        { "EngineLoop", true },
        { "TurboWhistle", true },
        { "Click", false },
        { "Thud", false },
    };

    /// <summary>
    /// Unlisted names fall through to the thud; the name check in the first test exposes a row
    /// added without its own case here.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "EngineLoop" => SoundSynth.EngineLoop(),
        "TurboWhistle" => SoundSynth.TurboWhistle(),
        "Click" => SoundSynth.Click(),
        _ => SoundSynth.Thud(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_the_same_every_run_and_stay_in_range(string name, bool loops)
    {
        var a = Make(name);
        var b = Make(name);

        Assert.Equal(name, a.Name);
        Assert.Equal(a.Samples, b.Samples);
        Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
        float peak = a.Samples.Max(MathF.Abs);
        // The lower bound catches a silent or very faint clip, which the range check alone would
        // pass.
        Assert.InRange(peak, 0.3f, 1f);
        if (!loops)
        {
            // One-off sounds die away instead of stopping with a click.
            Assert.True(MathF.Abs(a.Samples[^1]) < 0.02f, $"last sample {a.Samples[^1]}");
        }
    }

    [Theory]
    [InlineData("EngineLoop")]
    [InlineData("TurboWhistle")]
    public void Loops_join_without_a_step(string name)
    {
        var s = Make(name).Samples;
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // A looping clip plays its first sample straight after its last, so this is the jump heard
        // there.
        float seam = MathF.Abs(s[0] - s[^1]);

        // The seam must look like any other step inside the clip.
        Assert.True(seam <= largestStep * 1.01f, $"seam {seam} against largest step {largestStep}");
        // A clip with one big jump inside would make the check above too lenient, so the seam is
        // also held below half the peak.
        Assert.True(seam < 0.5f * s.Max(MathF.Abs), $"seam {seam}");
    }

    [Fact]
    public void Engine_loop_is_low_and_rich_in_harmonics()
    {
        var clip = SoundSynth.EngineLoop();
        // Correlates the clip with a cosine and a sine at one frequency; summing both squares
        // makes the result independent of phase.
        double Power(double hz)
        {
            double re = 0, im = 0;
            for (int i = 0; i < clip.Samples.Length; i++)
            {
                double a = Math.Tau * hz * i / clip.SampleRate;
                re += clip.Samples[i] * Math.Cos(a);
                im += clip.Samples[i] * Math.Sin(a);
            }
            return (re * re + im * im) / clip.Samples.Length;
        }
        double f0 = SoundSynth.EngineFiringHz;
        double harmonics = Power(f0) + Power(2 * f0) + Power(3 * f0) + Power(4 * f0);
        double high = Power(3000) + Power(4000) + Power(5000) + Power(6000);

        // These are power ratios: 0.05 and 0.02 mean roughly 22 and 14 percent of the
        // fundamental's amplitude.
        Assert.True(Power(2 * f0) > 0.05 * Power(f0) && Power(3 * f0) > 0.02 * Power(f0), "overtones present");
        Assert.True(harmonics > 50 * high, $"energy low in the spectrum: {harmonics} vs {high}");
    }
}
