using System.Diagnostics;
using Keel.UI;

namespace Keel.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ClickTests(WindowFixture window)
{
    /// <summary>
    /// Regression (play-test): a touchpad tap of 10 ms, pressed and released between two frames, was lost. Frames are
    /// slowed to a quarter second so the tap falls well inside one; the real pointer is driven through the X server.
    /// </summary>
    [WindowFact]
    public void A_click_shorter_than_a_frame_still_clicks_once() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var button = Build.Widget<Button>(Build.Canvas(rt).Transform, new Vector2(640, 360), new Vector2(400, 300));
        int clicks = 0;
        button.AddClick(() => clicks++);
        var host = window.Host!;
        host.Input.ReadDevices = true;
        host.FrameSeconds = 0.25;
        // Other test processes share the display and can take a tap meant for this window (seen only when the whole
        // suite runs at once), so a tap that reached no window is tried again; one lost every time is the fault.
        int attempts = 0;
        try
        {
            while (clicks == 0 && attempts++ < 3)
            {
                long startFrame = rt.Time.FrameCount;
                var tap = Task.Run(() =>
                {
                    Thread.Sleep(600);
                    // This process's window, raised over any other test's window on the same display.
                    Xdotool($"search --pid {Environment.ProcessId} --name \"{new DesktopOptions().Title}\" windowraise %1 mousemove --window %1 640 360");
                    Thread.Sleep(600);
                    Xdotool("mousedown 1 sleep 0.01 mouseup 1");
                });
                host.Run(rt, stop: () => tap.IsCompleted && rt.Time.FrameCount > startFrame + 12);
                tap.Wait();
            }
        }
        finally
        {
            host.Input.ReadDevices = false;
            host.FrameSeconds = 0;
        }
        Assert.True(clicks == 1, $"{clicks} clicks after {attempts} taps");
    });

    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true, RedirectStandardOutput = true })
            ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit(10_000);
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {args} failed: {p.StandardError.ReadToEnd()}");
    }
}
