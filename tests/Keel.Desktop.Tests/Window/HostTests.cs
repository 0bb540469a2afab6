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

    [WindowFact]
    public void A_second_window_is_refused_with_a_reason() => window.Run(() =>
    {
        bool opened = DesktopHost.TryCreate(new DesktopOptions(), window.Log, out var second, out string error);
        Assert.False(opened);
        Assert.Null(second);
        Assert.Contains("already open", error);
    });
}
