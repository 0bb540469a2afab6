using System.Diagnostics;
using Keel.Scenes;

namespace DockyardHaul.Bench;

/// <summary>
/// Cost of the frame loop's update pass: 10,000 behaviours on 1,000 objects updated every frame.
/// Prints nanoseconds per behaviour update and bytes allocated over the measured frames.
/// </summary>
public static class FrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Runtime.Time.DeltaTime * 10f;
    }

    private const int Objects = 1_000;
    private const int PerObject = 10;
    private const int Frames = 600;

    public static void Run(TextWriter output)
    {
        using var runtime = new Runtime();
        for (int i = 0; i < Objects; i++)
        {
            var obj = new SceneObject(runtime, "o" + i);
            for (int k = 0; k < PerObject; k++) obj.AddComponent(new Spinner());
        }
        // Warm up: starts, JIT and tiering.
        for (int i = 0; i < 300; i++) runtime.Frame(1 / 60.0);

        var samples = new double[Frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(1 / 60.0);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        double median = samples[Frames / 2];
        output.WriteLine($"frame.update_ns_per_behaviour: {median / (Objects * PerObject):F2}");
        output.WriteLine($"frame.frame_us_median: {median / 1000:F1}");
        output.WriteLine($"frame.alloc_bytes: {alloc}");
    }
}
