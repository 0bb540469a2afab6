/*
 * Plays a hand-built recording through ReplayViewer and checks mixer gains rather than sound
 * output. The test's factory makes and starts the replay runtime, and the viewer is then stepped
 * one frame at a time. Volumes are set on the listener mixer but read from the replay runtime's
 * own, so the numbers show whose settings are in force.
 */
using DockyardHaul.Game;
using Keel.Audio;
using Keel.Input;

namespace DockyardHaul.App.Tests;

/// <summary>Watching a saved replay from the menu: what it sounds like.</summary>
public sealed class ReplayViewerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-viewer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Level 1 with truck 1, the instruction waited out and the throttle held.</summary>
    private static ReplayFile Drive()
    {
        var file = new ReplayFile
        {
            Level = 1, Vehicle = 1,
            AdsSettings = DockyardHaul.Ads.Settings.AdsSettingsFile.Serialize(new DockyardHaul.Ads.Settings.AdsSettings()),
            FrameCount = 900,
        };
        file.Prefs["Settings.MasterVolume"] = 100; // the recorded volume, louder than the watcher's
        // An entry holds from its frame until the next one, so this single length serves all 900
        // frames.
        file.Lengths.Add((0, 1f / 60f));
        var idle = new InputFrame();
        idle.Capture(new InputState());
        file.Inputs.Add((0, idle));
        var state = new InputState();
        state.SetKey(Key.Up, true);
        var throttle = new InputFrame();
        throttle.Capture(state);
        // Frame 700 is about 11.7 s in, so the 760 frames the test shows first end with the
        // throttle down.
        file.Inputs.Add((700, throttle));
        return file;
    }

    [Fact]
    public void A_watched_replay_plays_its_engine_at_the_watchers_volumes_and_is_silent_while_paused()
    {
        using var log = new Keel.Diagnostics.Log { WriteToConsole = false };
        var listener = new AudioMixer { Master = 0.4f };
        listener.SetChannel(AudioChannel.Engine, 0.5f);
        using var viewer = ReplayViewer.Open(f =>
        {
            var made = GameApp.CreateReplayRuntime(f, _dir, headless: true, log);
            Assert.True(GameApp.StartReplay(made.Runtime, f));
            return made;
        }, Drive(), "level1-20261225-080000.replay", listener);
        bool space = false;
        // The lambda reads space on each frame, so changing the flag between calls presses or
        // releases the key.
        void Show(int frames)
        {
            for (int i = 0; i < frames; i++) viewer.ShowFrame(1.0 / 60.0, keys => keys.SetKey(Key.Space, space));
        }
        var mixer = AudioMixer.Of(viewer.Runtime);

        Show(760);
        var engine = AudioRegistry.Of(viewer.Runtime).Sources.Where(s => s.IsPlaying && s.Loop && s.Channel == AudioChannel.Engine && !s.Mute).ToList();
        Assert.NotEmpty(engine); // the truck's engine runs in the replay as in play
        // Master 0.4 times engine 0.5 gives 0.2; effects, left at full, stay at 0.4.
        Assert.Equal(0.2f, mixer.Gain(AudioChannel.Engine), 4);
        Assert.Equal(0.4f, mixer.Gain(AudioChannel.Effects), 4);

        space = true;
        Show(1);
        Assert.True(viewer.Paused);
        Assert.Equal(0f, mixer.Gain(AudioChannel.Engine));
        // The key goes up for a frame so that the next press is a new one and ends the pause.
        space = false;
        Show(1);
        space = true;
        Show(1);
        Assert.False(viewer.Paused);
        Assert.Equal(0.2f, mixer.Gain(AudioChannel.Engine), 4);

        // Muting after the viewer is open shows that later changes to the listener still reach the
        // replay.
        listener.Muted = true;
        Show(1);
        Assert.Equal(0f, mixer.Gain(AudioChannel.Effects));
    }
}
