using Keel.Audio;
using Keel.Desktop.Audio;
using Keel.Diagnostics;
using Keel.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.Tests;

// Serialised with the window tests: Xlib and the window library's globals are not for two threads at once.
[Collection(Window.WindowCollection.Name)]
public sealed class AudioOutputTests
{
    /// <summary>
    /// Build machines have no sound card: the output must then be silent, drain one-off sounds and never fail.
    /// Where a device answers, the looping source holds one streamed voice until its object is hidden.
    /// </summary>
    [Trait("Kind", "Robustness")]
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playing_with_or_without_a_device_is_error_free(bool tryDevice)
    {
        using var log = new Log { WriteToConsole = false };
        using var rt = new Runtime(log);
        var obj = new SceneObject(rt, "Engine");
        var engine = obj.AddComponent<AudioSource>();
        engine.Clip = SoundSynth.EngineLoop();
        engine.Loop = true;
        engine.Play();
        var clicks = obj.AddComponent<AudioSource>();
        using var output = AudioOutput.Open(log, tryDevice);

        for (int i = 0; i < 5; i++)
        {
            engine.Pitch = 1f + i * 0.3f;
            clicks.PlayOneShot(SoundSynth.Click());
            rt.Frame(1.0 / 60.0);
            output.Update(rt);
            Assert.Equal(0, rt.Services.Get<OneShots>()!.Count);
            Assert.Equal(output.IsReady ? 1 : 0, output.VoiceCount);
        }
        obj.SetActive(false);
        output.Update(rt);

        Assert.Equal(0, output.VoiceCount);
        Assert.Equal(0, log.Errors);
    }

    /// <summary>Looping sources stream from this image; the window library's own decoder must accept it whole.</summary>
    [Fact]
    public unsafe void Stream_image_decodes_to_the_clip()
    {
        var clip = SoundSynth.TurboWhistle();
        using var wav = new WavImage(clip);
        Wave wave;
        fixed (byte* type = ".wav\0"u8) wave = LoadWaveFromMemory((sbyte*)type, wav.Data, wav.Length);
        try
        {
            Assert.Equal((uint)clip.Samples.Length, wave.SampleCount);
            Assert.Equal((uint)clip.SampleRate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            short* pcm = (short*)wave.Data;
            for (int i = 0; i < clip.Samples.Length; i += 997) Assert.Equal(WavImage.ToPcm(clip.Samples[i]), pcm[i]);
        }
        finally
        {
            UnloadWave(wave);
        }
    }
}
