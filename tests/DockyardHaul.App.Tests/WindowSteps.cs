using Keel.Desktop.Tests.Window;

namespace DockyardHaul.App.Tests;

/// <summary>Steps the game in the test window: frames until something shows, and pictures of what it drew.</summary>
public static class WindowSteps
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/> of them.</summary>
    public static bool RunUntil(GameApp app, Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            app.RunOneFrame(Frame);
        }
        return done();
    }

    /// <summary>Draws one frame into <paramref name="folder"/>/<paramref name="name"/>.png and checks it is not nearly black.</summary>
    public static void Shoot(WindowFixture window, GameApp app, string folder, string name, ITestOutputHelper output)
    {
        string path = Path.Combine(folder, name + ".png");
        File.Delete(path);
        window.Host!.Renderer.CaptureNextFrame(path);
        app.RunOneFrame(Frame);
        Assert.True(File.Exists(path), $"no picture {path}");
        var shot = Shot.Load(path);
        Assert.True(shot.CountBright(60, out _, out _, out _, out _) > shot.Width * shot.Height / 10, $"{name}: the window is nearly black");
        output.WriteLine($"picture {path}");
    }
}
