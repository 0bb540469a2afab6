using System.Diagnostics;
using Keel.Scenes;

namespace DockyardHaul.Bench;

/// <summary>
/// Cost of the frame loop's update pass: 10,000 behaviours on 1,000 objects updated every frame.
/// Warms up until the figure settles, then prints nanoseconds per behaviour update and bytes allocated over the
/// measured frames.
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
        int warmup = WarmUp(runtime);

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
        output.WriteLine($"frame.warmup_frames: {warmup}");
    }

    private const int Block = 100, MaxBlocks = 300, SteadyBlocks = 5;
    private static readonly TimeSpan MinWarmUp = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Runs blocks of frames until the JIT has settled (its optimised tier and the pause for its background
    /// compiler included): for at least two seconds, and until the median frame of five blocks in a row lies
    /// within 3 % of the best seen. Returns the frames run.
    /// </summary>
    private static int WarmUp(Runtime runtime)
    {
        var block = new double[Block];
        double best = double.MaxValue;
        int steady = 0, blocks = 0;
        var clock = Stopwatch.StartNew();
        while (blocks < MaxBlocks && (clock.Elapsed < MinWarmUp || steady < SteadyBlocks))
        {
            for (int i = 0; i < Block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                runtime.Frame(1 / 60.0);
                block[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
            }
            Array.Sort(block);
            double median = block[Block / 2];
            steady = median <= best * 1.03 ? steady + 1 : 0;
            best = Math.Min(best, median);
            blocks++;
            if (blocks % 10 == 0) Thread.Sleep(50); // room for the tiering thread
        }
        return blocks * Block;
    }
}
