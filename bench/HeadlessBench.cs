using System.Diagnostics;
using Keel.Diagnostics;

namespace DockyardHaul.Bench;

/// <summary>
/// The real game headless (no window, GPU or audio), level 1 with truck 1 driving up and down the first street: game
/// seconds per wall-clock second over a minute of driving after the level's opening instruction, in 1/60 s
/// frames as `--headless` runs them. A first drive, not counted, lets the JIT optimise the hot code (the game's own
/// build starts from ahead-of-time code instead); then three runs in turn; the median is printed, and the factor the
/// median frame gives (on a busy machine the wall clock also counts the time other processes hold the core).
/// </summary>
public static class HeadlessBench
{
    private const int Runs = 3;
    private static readonly Jitter2.World.Timings[] JitterPhases =
        [Jitter2.World.Timings.NarrowPhase, Jitter2.World.Timings.Solve, Jitter2.World.Timings.BroadPhase];
    private const double IntroSeconds = 11, DriveSeconds = 60, WarmUpSeconds = 60;

    public static void Run(TextWriter output)
    {
        using (var warmLog = new Log { WriteToConsole = false })
        using (var warm = new LevelOneDrive(warmLog))
        {
            for (int i = 0; i < (IntroSeconds + WarmUpSeconds) * 60; i++) warm.Frame(1.0 / 60.0);
        }
        var speedups = new List<double>();
        var phases = new List<Keel.Physics.StepTimings>(Runs * (int)(DriveSeconds * 60));
        var frames = new List<double>(Runs * (int)(DriveSeconds * 60));
        var jitter = JitterPhases.Select(_ => new List<double>(Runs * (int)(DriveSeconds * 60))).ToArray();
        double travelled = 0, speed = 0;
        long bytes = 0;
        for (int run = 0; run < Runs; run++)
        {
            using var log = new Log { WriteToConsole = false };
            using var drive = new LevelOneDrive(log);
            for (int i = 0; i < IntroSeconds * 60; i++) drive.Frame(1.0 / 60.0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var world = Keel.Physics.PhysicsWorld.Of(drive.Runtime);
            var clock = Stopwatch.StartNew();
            long steps = world.StepCount;
            for (int i = 0; i < DriveSeconds * 60; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                drive.Frame(1.0 / 60.0);
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
                if (world.StepCount != steps)
                {
                    steps = world.StepCount;
                    phases.Add(world.LastStepTimings);
                    for (int k = 0; k < JitterPhases.Length; k++) jitter[k].Add(world.Jitter.DebugTimings[(int)JitterPhases[k]] * 1000);
                }
            }
            speedups.Add(DriveSeconds / clock.Elapsed.TotalSeconds);
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (long)(DriveSeconds * 60);
            travelled = drive.Travelled;
            speed = drive.Speed;
        }
        output.WriteLine($"headless.real_time_factor_median: {Samples.Median(speedups):F0}");
        // The same from the median frame: what the machine gives when other load does not take the core away.
        output.WriteLine($"headless.frame_us_median: {Samples.Median(frames) * 1e6:F1}");
        output.WriteLine($"headless.real_time_factor_from_median_frame: {1.0 / 60.0 / Samples.Median(frames):F0}");
        output.WriteLine($"headless.alloc_bytes_per_frame: {bytes}");
        // Where a physics step's time goes (microseconds, medians over all runs).
        output.WriteLine($"headless.physics_sync_us: {Samples.Median(phases.Select(p => (double)p.Sync)):F1}");
        output.WriteLine($"headless.physics_wheels_us: {Samples.Median(phases.Select(p => (double)p.Wheels)):F1}");
        output.WriteLine($"headless.physics_solver_us: {Samples.Median(phases.Select(p => (double)p.Solver)):F1}");
        output.WriteLine($"headless.physics_writeback_us: {Samples.Median(phases.Select(p => (double)p.WriteBack)):F1}");
        output.WriteLine($"headless.physics_triggers_us: {Samples.Median(phases.Select(p => (double)p.Triggers)):F1}");
        // Jitter's own share of the solver phase.
        for (int k = 0; k < JitterPhases.Length; k++)
            output.WriteLine($"headless.jitter_{JitterPhases[k].ToString().ToLowerInvariant()}_us: {Samples.Median(jitter[k]):F1}");
        output.WriteLine($"headless.truck_travelled_m: {travelled:F0}");
        output.WriteLine($"headless.truck_speed_m_s: {speed:F1}");
    }
}
