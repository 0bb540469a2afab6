using System.Diagnostics;
using DockyardHaul.Game;
using Keel.Diagnostics;
using Keel.Platform;
using Keel.Scenes;
using Keel.Storage;

namespace DockyardHaul.Bench;

/// <summary>
/// What recording a session costs: level 1 driven by the autopilot for the same frames with the recorder on (as every
/// session runs) and off (the baseline), alternated over several rounds. Prints the median frame time of each, their
/// ratio, the managed bytes the recorder adds per frame and the size of the recording written at the end.
/// </summary>
public static class RecorderBench
{
    private const int Level = 1, Truck = 1, Frames = 3600, Rounds = 5;

    public static void Run(TextWriter output)
    {
        Play(record: false, 600);
        Play(record: true, 600);
        var on = new List<double>();
        var off = new List<double>();
        long bytesOn = 0, bytesOff = 0, fileBytes = 0;
        int inputs = 0, checks = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var a = Play(record: false, Frames);
            var b = Play(record: true, Frames);
            off.Add(a.MicrosPerFrame);
            on.Add(b.MicrosPerFrame);
            bytesOff += a.Bytes;
            bytesOn += b.Bytes;
            fileBytes = b.FileBytes;
            inputs = b.Inputs;
            checks = b.Checks;
        }
        double medOn = Samples.Median(on), medOff = Samples.Median(off);
        output.WriteLine($"recorder.frames: {Frames}");
        output.WriteLine($"recorder.us_per_frame_recording: {medOn:F1}");
        output.WriteLine($"recorder.us_per_frame_baseline: {medOff:F1}");
        output.WriteLine($"recorder.ratio: {medOn / medOff:F3}");
        output.WriteLine($"recorder.extra_bytes_per_frame: {(bytesOn - bytesOff) / (double)(Rounds * Frames):F0}");
        output.WriteLine($"recorder.input_changes: {inputs}");
        output.WriteLine($"recorder.hash_checks: {checks}");
        output.WriteLine($"recorder.file_bytes: {fileBytes}");
    }

    private static (double MicrosPerFrame, long Bytes, long FileBytes, int Inputs, int Checks) Play(bool record, int frames)
    {
        using var log = new Log { WriteToConsole = false };
        using var runtime = new Runtime(log, new MemoryPreferences(), new DesktopPlatform(log, headless: true));
        GameSetup.Install(runtime);
        var pilot = new LevelAutopilot { QuitWhenDecided = false };
        var recorder = record ? new ReplayRecorder(new ReplayFile { Level = Level, Vehicle = Truck, Headless = true }) : null;
        runtime.InputTap = recorder != null ? new InputTaps(pilot, recorder) : pilot;
        DirectStart.Apply(runtime, Level, Truck);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) runtime.Frame(1.0 / 60.0);
        double micros = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (recorder == null) return (micros, bytes, 0, 0, 0);
        var file = recorder.Finish(runtime);
        return (micros, bytes, System.Text.Encoding.UTF8.GetByteCount(file.ToText()), file.Inputs.Count, file.Checks.Count);
    }
}
