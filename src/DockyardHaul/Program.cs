using System.Runtime.InteropServices;
using Keel.Desktop;

namespace DockyardHaul.App;

public static class Program
{
    /// <summary>Exit code of a replay whose state left the recording's.</summary>
    public const int ReplayDifferedExitCode = 3;

    public static int Main(string[] args)
    {
        // Before anything hashes: the same inputs must give the same run in every process.
        bool hashPinned = Keel.Platform.HashSeed.Pin(out string? hashProblem);
        var options = CommandLine.Parse(args, out string? error, out bool infoShown);
        if (infoShown) return 0;
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return CommandLine.UsageExitCode;
        }

        // Asking the display takes a round trip to the X server: done while the log and the store open. The window
        // waits for the answer, so nothing else talks to Xlib meanwhile.
        if (!options.Headless) _ = Task.Run(() => DisplayProbe.IsAvailable(out _));

        DockyardHaul.Game.ReplayFile? replay = null;
        if (options.ReplayPath != null)
        {
            replay = DockyardHaul.Game.ReplayFile.Load(options.ReplayPath, out string? problem);
            if (replay == null)
            {
                Console.Error.WriteLine($"dockyardhaul: replay '{options.ReplayPath}' refused: {problem}");
                return CommandLine.UsageExitCode;
            }
        }

        // One log for the window and the game, so the window's lines reach the log file too. The game exists
        // before the window, so that a display that fails (now or mid-game) still leaves progress saved and the
        // report written.
        var log = GameApp.CreateLog(options);
        if (!hashPinned) log.Warning($"Runs are not reproducible across processes: {hashProblem}");
        var app = new GameApp(options, log, replay);
        DesktopHost? host = null;
        // Set up on a worker: the console's signal handling takes milliseconds that the window need not wait for.
        var stopSignals = Task.Run(() => HandleStopSignals(() =>
        {
            app.RequestStop();
            host?.RequestStop();
        }));
        using var stopSignalsRegistered = new LaterDisposal(stopSignals);
        Task<bool>? firstScene = null;
        if (!options.Headless)
        {
            var desktop = DisplaySettingsApplier.Options(options, app.Runtime);
            // The first scene is built while the window opens: the build needs no window, the window no scene.
            if (DisplayProbe.IsAvailable(out _)) firstScene = Task.Run(() =>
            {
                app.Runtime.MakeCurrent();
                return app.LoadFirstScene();
            });
            DisplayLoss.Lost = line =>
            {
                Settle(firstScene);
                EndWithoutDisplay(app, line);
            };
            if (!DesktopHost.TryCreate(desktop, log, out host, out string reason))
            {
                Settle(firstScene);
                EndWithoutDisplay(app, DesktopHost.NoDisplayMessage(reason));
                app.Dispose();
                return DesktopHost.NoDisplayExitCode;
            }
        }

        using (host)
        using (app)
        {
            if (!(firstScene?.GetAwaiter().GetResult() ?? app.LoadFirstScene()))
            {
                app.Finish();
                return CommandLine.UsageExitCode;
            }
            if (host == null)
            {
                app.RunHeadless();
            }
            else
            {
                if (options.ScreenshotPath != null && options.Frames != null) host.RequestScreenshot(options.ScreenshotPath);
                app.Show = host.Attach;
                app.PollDevices = host.Input.Poll;
                var display = new DisplaySettingsApplier(host, app.Runtime, options);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                host.Run(app.Runtime, options.Frames ?? int.MaxValue, dt =>
                {
                    app.RunOneFrame(dt);
                    display.Update();
                });
                app.Stats.WallSeconds = clock.Elapsed.TotalSeconds;
            }
            // Closing the window ends here too: progress saved, report written.
            app.Finish();
            if (app.Player?.Difference is string difference)
            {
                Console.Error.WriteLine("dockyardhaul: " + difference);
                return ReplayDifferedExitCode;
            }
            if (app.RecordingFailed) return 1;
        }
        return 0;
    }

    // Ctrl+C, a desktop logout or a process manager end the game as a closed window does: saved, reported.
    private static PosixSignalRegistration HandleStopSignals(Action stop)
    {
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop();
        };
        return PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop();
        });
    }

    private sealed class LaterDisposal(Task<PosixSignalRegistration> registering) : IDisposable
    {
        public void Dispose() => registering.Result.Dispose();
    }

    // Before the run is finished without a window, the scene being built alongside is let finish (a failed build
    // changes nothing about that ending).
    private static void Settle(Task? task)
    {
        try { task?.Wait(); }
        catch (AggregateException) { }
    }

    // The player reads one line; the log file gets it as well, without a second copy on the console.
    private static void EndWithoutDisplay(GameApp app, string line)
    {
        app.Log.WriteToConsole = false;
        app.Log.Error(line);
        app.Finish();
        Console.Error.WriteLine(line);
    }
}
