using System.Diagnostics;
using Keel.Physics;
using Keel.TestScenes;
using Keel.Scenes;
using Keel.Timing;

namespace DockyardHaul.Bench;

/// <summary>
/// Cost of one physics step in the reference scene (truck and trailer on 10 wheels at 20 sub-steps, 20 crates,
/// 200 static boxes, 10 trigger volumes), on one thread. Prints the median step time and the bytes allocated
/// per step over the measured steps.
/// </summary>
public static class PhysicsBench
{
    private const int WarmUpSteps = 1500;
    private const int MeasuredSteps = 1000;

    public static void Run(TextWriter output)
    {
        using var runtime = new Runtime();
        var scene = HaulScene.Build(runtime);
        var world = scene.World;
        int step = 0;
        // Warm up long enough for the JIT to finish its optimised tier, with a pause for its background thread.
        for (; step < WarmUpSteps; step++)
        {
            scene.Drive(step);
            world.Step(Clock.FixedStep);
            if (step == WarmUpSteps / 2) Thread.Sleep(500);
        }
        Thread.Sleep(200);

        var samples = new double[MeasuredSteps];
        var phases = new StepTimings[MeasuredSteps];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++, step++)
        {
            scene.Drive(step);
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Clock.FixedStep);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            phases[i] = world.LastStepTimings;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        output.WriteLine($"physics.step_us_median: {samples[MeasuredSteps / 2]:F1}");
        output.WriteLine($"physics.step_us_p95: {samples[MeasuredSteps * 95 / 100]:F1}");
        output.WriteLine($"physics.alloc_bytes_per_step: {alloc / (double)MeasuredSteps:F1}");
        output.WriteLine($"physics.sync_us_median: {Median(phases, p => p.Sync):F1}");
        output.WriteLine($"physics.wheels_us_median: {Median(phases, p => p.Wheels):F1}");
        output.WriteLine($"physics.solver_us_median: {Median(phases, p => p.Solver):F1}");
        output.WriteLine($"physics.writeback_us_median: {Median(phases, p => p.WriteBack):F1}");
        output.WriteLine($"physics.triggers_us_median: {Median(phases, p => p.Triggers):F1}");
        output.WriteLine($"physics.truck_speed_m_s: {Vector3Speed(scene.Truck):F1}");
        output.WriteLine($"physics.trigger_enters: {scene.Volumes.Sum(v => v.Enters)}");
    }

    private static float Median(StepTimings[] phases, Func<StepTimings, float> pick)
    {
        var values = phases.Select(pick).Order().ToArray();
        return values[values.Length / 2];
    }

    private static float Vector3Speed(Rigidbody body) => body.Velocity.Length();
}
