using System.Diagnostics;
using Keel.Diagnostics;

namespace DockyardHaul.Bench;

/// <summary>
/// The real game headless (no window, GPU or audio), level 1 with truck 1 driving down the first street: game
/// seconds per wall-clock second over a minute of driving after the level's opening instruction, in 1/60 s
/// frames as `--headless` runs them. Three runs in turn; the median is printed.
/// </summary>
public static class HeadlessBench
{
    private const int Runs = 3;
    private const double IntroSeconds = 11, DriveSeconds = 60;

    public static void Run(TextWriter output)
    {
        var speedups = new List<double>();
        var phases = new List<Keel.Physics.StepTimings>();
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
                drive.Frame(1.0 / 60.0);
                if (world.StepCount != steps)
                {
                    steps = world.StepCount;
                    phases.Add(world.LastStepTimings);
                }
            }
            speedups.Add(DriveSeconds / clock.Elapsed.TotalSeconds);
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (long)(DriveSeconds * 60);
            travelled = drive.Travelled;
            speed = drive.Speed;
        }
        output.WriteLine($"headless.real_time_factor_median: {Samples.Median(speedups):F0}");
        output.WriteLine($"headless.alloc_bytes_per_frame: {bytes}");
        // Where a physics step's time goes (microseconds, medians over all runs).
        output.WriteLine($"headless.physics_sync_us: {Samples.Median(phases.Select(p => (double)p.Sync)):F1}");
        output.WriteLine($"headless.physics_wheels_us: {Samples.Median(phases.Select(p => (double)p.Wheels)):F1}");
        output.WriteLine($"headless.physics_solver_us: {Samples.Median(phases.Select(p => (double)p.Solver)):F1}");
        output.WriteLine($"headless.physics_writeback_us: {Samples.Median(phases.Select(p => (double)p.WriteBack)):F1}");
        output.WriteLine($"headless.physics_triggers_us: {Samples.Median(phases.Select(p => (double)p.Triggers)):F1}");
        output.WriteLine($"headless.truck_travelled_m: {travelled:F0}");
        output.WriteLine($"headless.truck_speed_m_s: {speed:F1}");
    }
}
