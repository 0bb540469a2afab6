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
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            app.RequestStop();
            host?.RequestStop();
        };
        // A desktop logout or a process manager ends the game as a closed window does: saved, reported.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            app.RequestStop();
            host?.RequestStop();
        });
        if (!options.Headless)
        {
            DisplayLoss.Lost = line => EndWithoutDisplay(app, line);
            if (!DesktopHost.TryCreate(DisplaySettingsApplier.Options(options, app.Runtime), log, out host, out string reason))
            {
                EndWithoutDisplay(app, DesktopHost.NoDisplayMessage(reason));
                app.Dispose();
                return DesktopHost.NoDisplayExitCode;
            }
        }

        using (host)
        using (app)
        {
            if (!app.LoadFirstScene())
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

    // The player reads one line; the log file gets it as well, without a second copy on the console.
    private static void EndWithoutDisplay(GameApp app, string line)
    {
        app.Log.WriteToConsole = false;
        app.Log.Error(line);
        app.Finish();
        Console.Error.WriteLine(line);
    }
}
