using System.Diagnostics;
using Keel.Physics;
using Keel.TestScenes;
using Keel.Scenes;
using Keel.Timing;

namespace DockyardHaul.Bench;

/// <summary>
/// Cost of one physics step in the reference scene (truck and trailer on 10 wheels at up to 20 tyre sub-steps, 20 crates,
/// 200 static boxes, 10 trigger volumes), on one thread. Prints the median step time, the bytes allocated per
/// step over the measured steps, and the same scene written straight on Jitter2 as a baseline (ratio = engine ÷ bare),
/// with Jitter2's own collision, solver and broad-phase time in each scene (the engine's solver phase is that call).
/// </summary>
public static class PhysicsBench
{
    private const int WarmUpSteps = 1500;
    private const int MeasuredSteps = 1000, RoundSteps = 50;

    public static void Run(TextWriter output)
    {
        using var runtime = new Runtime();
        var scene = HaulScene.Build(runtime);
        var world = scene.World;
        var bareScene = new BareHaulScene();
        int step = 0;
        // Warm up long enough for the JIT to finish its optimised tier, with a pause for its background thread.
        for (; step < WarmUpSteps; step++)
        {
            scene.Drive(step);
            world.Step(Clock.FixedStep);
            bareScene.Step(Clock.FixedStep);
            if (step == WarmUpSteps / 2) Thread.Sleep(500);
        }
        Thread.Sleep(200);

        // The two take turns in rounds, so that other load on the machine hits both alike.
        var samples = new double[MeasuredSteps];
        var bareSamples = new double[MeasuredSteps];
        var phases = new StepTimings[MeasuredSteps];
        // Jitter2's own phases (collision, solver, broad phase) in both scenes: the engine's solver phase is the same call.
        var jitter = new double[3][];
        var bareJitter = new double[3][];
        for (int k = 0; k < 3; k++)
        {
            jitter[k] = new double[MeasuredSteps];
            bareJitter[k] = new double[MeasuredSteps];
        }
        long substeps = 0, alloc = 0;
        for (int round = 0; round < MeasuredSteps / RoundSteps; round++)
        {
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < RoundSteps; k++, step++)
            {
                int i = round * RoundSteps + k;
                scene.Drive(step);
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Clock.FixedStep);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                phases[i] = world.LastStepTimings;
                CopyJitterPhases(world.Jitter, jitter, i);
                substeps += scene.TruckWheels[0].SubstepsTaken;
            }
            alloc += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            for (int k = 0; k < RoundSteps; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bareScene.Step(Clock.FixedStep);
                bareSamples[round * RoundSteps + k] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                CopyJitterPhases(bareScene.World, bareJitter, round * RoundSteps + k);
            }
        }
        double bare = Samples.Median(bareSamples);
        float bareSpeed = bareScene.TruckSpeed;
        Array.Sort(samples);
        output.WriteLine($"physics.step_us_median: {samples[MeasuredSteps / 2]:F1}");
        output.WriteLine($"physics.bare_us_median: {bare:F1}");
        output.WriteLine($"physics.ratio: {samples[MeasuredSteps / 2] / bare:F2}");
        output.WriteLine($"physics.step_us_p95: {samples[MeasuredSteps * 95 / 100]:F1}");
        output.WriteLine($"physics.alloc_bytes_per_step: {alloc / (double)MeasuredSteps:F1}");
        output.WriteLine($"physics.sync_us_median: {Median(phases, p => p.Sync):F1}");
        output.WriteLine($"physics.wheels_us_median: {Median(phases, p => p.Wheels):F1}");
        output.WriteLine($"physics.solver_us_median: {Median(phases, p => p.Solver):F1}");
        output.WriteLine($"physics.writeback_us_median: {Median(phases, p => p.WriteBack):F1}");
        output.WriteLine($"physics.triggers_us_median: {Median(phases, p => p.Triggers):F1}");
        for (int k = 0; k < 3; k++)
        {
            output.WriteLine($"physics.jitter_{JitterPhaseNames[k]}_us_median: {Samples.Median(jitter[k]):F1}");
            output.WriteLine($"physics.bare_jitter_{JitterPhaseNames[k]}_us_median: {Samples.Median(bareJitter[k]):F1}");
        }
        output.WriteLine($"physics.truck_substeps_mean: {substeps / (double)MeasuredSteps:F1}");
        output.WriteLine($"physics.truck_speed_m_s: {Vector3Speed(scene.Truck):F1}");
        output.WriteLine($"physics.trigger_enters: {scene.Volumes.Sum(v => v.Enters)}");
        output.WriteLine($"physics.bare_truck_speed_m_s: {bareSpeed:F1}");
    }

    private static readonly string[] JitterPhaseNames = ["collision", "solve", "broadphase"];

    private static void CopyJitterPhases(Jitter2.World world, double[][] into, int i)
    {
        var t = world.DebugTimings;
        into[0][i] = t[(int)Jitter2.World.Timings.NarrowPhase] * 1000;
        into[1][i] = t[(int)Jitter2.World.Timings.Solve] * 1000;
        into[2][i] = t[(int)Jitter2.World.Timings.BroadPhase] * 1000;
    }

    private static float Median(StepTimings[] phases, Func<StepTimings, float> pick)
    {
        var values = phases.Select(pick).Order().ToArray();
        return values[values.Length / 2];
    }

    private static float Vector3Speed(Rigidbody body) => body.Velocity.Length();
}
