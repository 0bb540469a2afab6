using Keel.Scenes;
using Keel.UI;

namespace Keel.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class HostTests(WindowFixture window)
{
    /// <summary>Turns its panel green on the fifth frame and notes every frame's real interval.</summary>
    private sealed class FrameWatcher : Behaviour
    {
        public readonly List<float> Intervals = new();
        public Panel? Panel;

        protected override void Update()
        {
            Intervals.Add(Runtime.Time.UnscaledDeltaTime);
            if (Intervals.Count == 5) Panel!.Color = new Rgba(0, 1, 0);
        }
    }

    [WindowFact]
    public void Run_stops_at_the_frame_limit_with_real_intervals_and_saves_the_last_frame() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var panel = Build.Widget<Panel>(Build.Canvas(rt).Transform, new Vector2(640, 360), new Vector2(200, 200));
        panel.Color = new Rgba(1, 0, 0);
        var watcher = new SceneObject(rt, "Watcher").AddComponent<FrameWatcher>();
        watcher.Panel = panel;
        string path = Path.Combine(Path.GetTempPath(), $"host-run-{Environment.ProcessId}.png");
        var host = window.Host!;

        host.RequestScreenshot(path);
        int frames = host.Run(rt, frameLimit: 5);

        Assert.Equal(5, frames);
        Assert.Equal(1f / 60f, watcher.Intervals[0], 5);
        Assert.All(watcher.Intervals.Skip(1), dt => Assert.InRange(dt, 1e-6f, 1f));
        var shot = Shot.Load(path);
        File.Delete(path);
        Assert.Equal(255, shot.At(640, 360).G);
        Assert.Equal(0, shot.At(640, 360).R);
    });

    [WindowFact]
    public void Run_ends_when_the_game_asks_to_stop() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        int frames = window.Host!.Run(rt, stop: () => rt.Time.FrameCount >= 3);
        Assert.Equal(3, frames);
    });

    /// <summary>
    /// A second runtime shown in the window during the run (a replay watched from the menu) is the one heard: its
    /// sounds reach the output each frame, and the hidden one's wait. The fixture's window has no sound device, so
    /// the output drains the queue of the runtime it plays from.
    /// </summary>
    [WindowFact]
    [Trait("Kind", "Regression")]
    public void The_sound_follows_the_runtime_the_window_shows() => window.Run(() =>
    {
        using var game = window.NewRuntime();
        using var replay = new Runtime(window.Log);
        var gameSound = new SceneObject(game, "Menu").AddComponent<Keel.Audio.AudioSource>();
        var replaySound = new SceneObject(replay, "Engine").AddComponent<Keel.Audio.AudioSource>();
        var click = Keel.Audio.SoundSynth.Click();
        var host = window.Host!;
        int frame = 0;

        host.Run(game, frameLimit: 4, frame: dt =>
        {
            if (frame++ == 2) host.Attach(replay);
            game.Frame(dt);
            replay.Frame(dt);
            gameSound.PlayOneShot(click);
            replaySound.PlayOneShot(click);
        });
        host.Attach(game);

        // Two frames each way: the game heard first, then the replay, while the game's last two sounds wait.
        Assert.Equal(2, game.Services.Get<Keel.Audio.OneShots>()!.Count);
        Assert.Equal(0, replay.Services.Get<Keel.Audio.OneShots>()!.Count);
    });

    [WindowFact]
    public void A_second_window_is_refused_with_a_reason() => window.Run(() =>
    {
        bool opened = DesktopHost.TryCreate(new DesktopOptions(), window.Log, out var second, out string error);
        Assert.False(opened);
        Assert.Null(second);
        Assert.Contains("already open", error);
    });
}
