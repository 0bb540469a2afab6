using System.Diagnostics;
using DockyardHaul.Content;
using DockyardHaul.Game;
using Keel.Desktop;
using Keel.Diagnostics;
using Keel.Scenes;

namespace DockyardHaul.Bench;

/// <summary>
/// Restarting a level over and over: the time of one restart headless (the scene rebuilt and its first frame run),
/// the managed bytes allocated per restart and the managed heap after many restarts against after the first; in a
/// window (when a display is there) the resident memory after 500 restarts against after the first. The baseline is
/// the first restart of the same run: memory must come back to it.
/// </summary>
public static class RestartBench
{
    private const int Level = 2, Truck = 1;
    private const int HeadlessRestarts = 200, WindowRestarts = 500, FramesBetween = 10;

    public static void Run(TextWriter output)
    {
        Headless(output);
        Window(output);
    }

    private static void Headless(TextWriter output)
    {
        using var log = new Log { WriteToConsole = false };
        using var runtime = new Runtime(log);
        GameSetup.Install(runtime);
        DirectStart.Apply(runtime, Level, Truck);
        runtime.RunFrames(60);

        var times = new double[HeadlessRestarts];
        long firstHeap = 0, allocated = 0;
        int firstObjects = 0;
        for (int i = 0; i < HeadlessRestarts; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Restart(runtime);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            runtime.RunFrames(FramesBetween);
            if (i == 0)
            {
                firstHeap = SettledHeap();
                firstObjects = runtime.Lifecycle.ObjectCount;
            }
        }
        long lastHeap = SettledHeap();
        Array.Sort(times);
        output.WriteLine($"restart.headless_ms_median: {times[times.Length / 2]:F1}");
        output.WriteLine($"restart.headless_ms_p95: {times[times.Length * 95 / 100]:F1}");
        output.WriteLine($"restart.bytes_per_restart: {allocated / (HeadlessRestarts - 1)}");
        output.WriteLine($"restart.heap_after_first_bytes: {firstHeap}");
        output.WriteLine($"restart.heap_growth_pct: {100.0 * (lastHeap - firstHeap) / firstHeap:F1}");
        output.WriteLine($"restart.scene_objects_first_last: {firstObjects} {runtime.Lifecycle.ObjectCount}");
        output.WriteLine($"restart.errors: {log.Errors}");
    }

    private static void Window(TextWriter output)
    {
        using var log = new Log { WriteToConsole = false };
        var options = new DesktopOptions { VSync = false, Audio = true, ReadDeviceInput = false };
        if (!DesktopHost.TryCreate(options, log, out var host, out string error))
        {
            output.WriteLine($"restart.window_skipped: {error}");
            return;
        }
        using (host)
        {
            using var runtime = new Runtime(log);
            GameSetup.Install(runtime);
            host.Attach(runtime);
            runtime.Headless = false;
            DirectStart.Apply(runtime, Level, Truck);
            runtime.RunFrames(60);
            long first = 0, firstCommitted = 0;
            for (int i = 0; i < WindowRestarts; i++)
            {
                Restart(runtime);
                runtime.RunFrames(FramesBetween);
                host.Audio.Update(runtime);
                if (i == 0)
                {
                    first = SettledResident();
                    firstCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes;
                }
            }
            long last = SettledResident();
            // Without a sound device the sounds are never loaded, so the figures leave them out.
            output.WriteLine($"restart.window_audio: {(host.Audio.IsReady ? "on" : "off (no sound device)")}");
            output.WriteLine($"restart.window_gc_committed_first_last_mb: {firstCommitted / 1048576.0:F1} {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1}");
            output.WriteLine($"restart.window_rss_after_first_mb: {first / 1048576.0:F1}");
            output.WriteLine($"restart.window_rss_after_{WindowRestarts}_mb: {last / 1048576.0:F1}");
            output.WriteLine($"restart.window_mem_growth_pct: {100.0 * (last - first) / first:F1}");
            output.WriteLine($"restart.window_errors: {log.Errors}");
            host.Detach();
        }
    }

    // As the restart button does: the scene is loaded again at the end of the frame.
    private static void Restart(Runtime runtime)
    {
        runtime.Scenes.LoadScene(SceneCatalog.Gameplay);
        runtime.Frame(1.0 / 60.0);
        runtime.Frame(1.0 / 60.0);
    }

    private static long SettledHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private static long SettledResident()
    {
        SettledHeap();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }
}
