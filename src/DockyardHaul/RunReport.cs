using System.Text.Json;
using Keel.Scenes;

namespace DockyardHaul.App;

/// <summary>The JSON written at exit with --report. Field names are fixed; subsystems add their own sections.</summary>
public static class RunReport
{
    public static void Write(string path, Runtime runtime, RunStats stats)
    {
        var session = DockyardHaul.Game.GameMannager.Instance;
        var report = new Dictionary<string, object?>
        {
            ["scene"] = runtime.Scenes.ActiveIndex,
            ["sceneName"] = runtime.Scenes.ActiveName,
            ["frames"] = stats.Frames,
            ["gameTime"] = Math.Round(runtime.Time.GameTime, 4),
            ["wallSeconds"] = Math.Round(stats.WallSeconds, 3),
            ["firstFrameSeconds"] = Math.Round(stats.FirstFrameSeconds, 3),
            ["fixedSteps"] = runtime.Time.FixedStepCount,
            ["prefs"] = runtime.Prefs.Snapshot(),
            ["log"] = new Dictionary<string, object?>
            {
                ["errors"] = runtime.Log.Errors,
                ["warnings"] = runtime.Log.Warnings,
                ["last"] = runtime.Log.Recent(),
            },
            ["session"] = new Dictionary<string, object?>
            {
                ["CurrentLevel"] = session.CurrentLevel,
                ["CurrentPlayer"] = session.CurrentPlayer,
                ["Objectives"] = session.Objectives,
                ["GameStatus"] = session.GameStatus,
                ["GameSession"] = session.GameSession,
            },
            ["allocatedBytesPerFrame"] = Math.Round(stats.AllocatedBytesPerFrame, 1),
        };
        foreach (var (name, read) in runtime.Report.All)
        {
            try { report[name] = read(); }
            catch (Exception e) { runtime.Log.Error($"Report section '{name}' failed: {e.Message}"); }
        }
        WriteReplacing(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }

    // Written beside the target and renamed over it: a reader (or a crash) never sees half a report, and a link at
    // the path is replaced rather than written through.
    private static void WriteReplacing(string path, string text)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}

/// <summary>Figures the frame loop gathers for the report.</summary>
public sealed class RunStats
{
    /// <summary>Frames at the start of a run that warm up caches and the JIT and are left out of the allocation mean.</summary>
    public const int WarmupFrames = 60;

    private long _allocatedAfterWarmup;
    private int _measuredFrames;

    public int Frames { get; private set; }
    public double WallSeconds { get; set; }

    /// <summary>Seconds from the start of the process to the end of its first frame (drawn, in a window).</summary>
    public double FirstFrameSeconds { get; private set; }
    public double AllocatedBytesPerFrame => _measuredFrames == 0 ? 0 : (double)_allocatedAfterWarmup / _measuredFrames;

    public void FrameDone(long allocatedBytes)
    {
        Frames++;
        if (Frames == 1) FirstFrameSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (Frames <= WarmupFrames) return;
        _allocatedAfterWarmup += allocatedBytes;
        _measuredFrames++;
    }
}
