using System.Diagnostics;
using System.Numerics;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Crane;
using DockyardHaul.Game;
using Keel.Diagnostics;
using Keel.Maths;
using Keel.Physics;
using Keel.Scenes;
using Keel.Storage;

namespace DockyardHaul.Bench;

/// <summary>
/// The crane phase of level 4, headless, worked through the crane panel's axes and keys: the truck is set down at the
/// quay marker (entering it starts the crane phase), then an operator swings the arm over the container, hooks it,
/// carries it over the trailer, waits for the swing to settle and sets it down. Prints the game seconds from the
/// crane view to the container counted on the trailer, the median whole frame during the phase and the bytes
/// allocated per frame, each beside the same level's frames with the truck standing at the quay (the baseline).
/// </summary>
public static class CraneBench
{
    private const int Level = 4;
    private const int BaselineFrames = 600;

    public static void Run(TextWriter output)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(UserData.UnlockedLevelKey, Level);
        using var runtime = new Runtime(new Log { WriteToConsole = false }, prefs);
        GameSetup.Install(runtime);
        if (!DirectStart.Apply(runtime, Level, 1))
        {
            output.WriteLine("crane.start: level 4 could not be started");
            return;
        }
        runtime.RunFrames((int)(GamePlayController.MainInstructionSeconds * 60) + 60);
        var controller = runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!;
        var crane = controller.CraineRef!;
        var arrival = controller.Levels[Level - 1].Objectives[0].FinishPoint!;
        var truck = controller.PlayerMain!;

        // The truck stands at the quay beside the marker: the same scene without the crane at work.
        var beside = arrival.Transform.Position + new Vector3(0, 0.3f - Content.Levels.LevelPieces.FinishSize.Y / 2f, -14f);
        truck.Transform.SetWorldPose(beside, Rotation.Euler(0, 90, 0));
        runtime.RunFrames(120);
        var (baseMedian, baseAlloc) = Measure(runtime, BaselineFrames, null);

        truck.Transform.SetWorldPose(beside + new Vector3(0, 0, 14f), Rotation.Euler(0, 90, 0));
        int waited = 0;
        while (!crane.Object.ActiveInHierarchy && waited++ < 600) runtime.Frame(1 / 60.0);
        if (!crane.Object.ActiveInHierarchy)
        {
            output.WriteLine("crane.start: the crane phase did not start");
            return;
        }
        if (CraneOperator.ForWaitingLoad(runtime, crane) is not { } op)
        {
            output.WriteLine("crane.start: no container waits for the crane");
            return;
        }
        double start = runtime.Time.GameTime;
        var watch = crane.LoadWatch!;
        var (median, alloc) = Measure(runtime, 60 * 180, () => { op.Step(); return watch.loadcount < watch.Capacity; });
        int allocating = _allocatingFrames;
        double phase = runtime.Time.GameTime - start;
        op.LetGo();
        bool counted = watch.loadcount == watch.Capacity;

        output.WriteLine($"crane.phase_s: {(counted ? phase.ToString("F1") : "not finished")}");
        output.WriteLine($"crane.frame_us_median: {median:F1}");
        output.WriteLine($"crane.baseline_frame_us_median: {baseMedian:F1}");
        output.WriteLine($"crane.frame_ratio: {median / baseMedian:F2}");
        output.WriteLine($"crane.alloc_bytes_per_frame: {alloc:F1}");
        output.WriteLine($"crane.baseline_alloc_bytes_per_frame: {baseAlloc:F1}");
        // The rest are one-off events (the attach and release presses, the counter's new text, the end-of-phase routine).
        output.WriteLine($"crane.frames_allocating: {allocating}");
    }

    /// <summary>Median frame (µs) and bytes per frame over up to <paramref name="frames"/> frames, or while <paramref name="going"/> holds.</summary>
    private static int _allocatingFrames;

    private static (double MedianUs, double BytesPerFrame) Measure(Runtime runtime, int frames, Func<bool>? going)
    {
        var samples = new double[frames];
        int n = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long outside = 0;
        _allocatingFrames = 0;
        while (n < frames)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            bool more = going?.Invoke() ?? true;
            outside += GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!more) break;
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(1 / 60.0);
            samples[n++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (GC.GetAllocatedBytesForCurrentThread() != f0) _allocatingFrames++;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before - outside;
        Array.Sort(samples, 0, n);
        return (n > 0 ? samples[n / 2] : 0, n > 0 ? (double)alloc / n : 0);
    }
}
