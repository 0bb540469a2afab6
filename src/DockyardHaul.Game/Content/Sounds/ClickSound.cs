using Keel.Audio;

namespace DockyardHaul.Content.Sounds;

/// <summary>The button click of every screen, synthesised once per process.</summary>
public static class ClickSound
{
    private static AudioClip? _clip;

    public static AudioClip Clip => _clip ??= SoundSynth.Click();

    /// <summary>A scene object "ClickSound" with an audio source holding the click, for a scene's controller to play.</summary>
    public static SceneObject Create(Runtime runtime, Transform? parent = null)
    {
        var obj = new SceneObject(runtime, "ClickSound", parent);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Volume = 0.6f;
        return obj;
    }
}
