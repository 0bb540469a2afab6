using System.Diagnostics;
using DockyardHaul.Content.Levels;
using DockyardHaul.Game;
using Keel.Diagnostics;
using Keel.Platform;
using Keel.Scenes;
using Keel.Storage;

namespace DockyardHaul.Bench;

/// <summary>
/// Every playable level played headless by the autopilot with truck 1, as --headless --autopilot runs it: the
/// outcome, the game time to it and how many times faster than real time it ran. The baseline is the same level
/// for the same number of frames with nobody at the wheel, so the ratio is what driving (the autopilot's looking
/// and the moving truck's physics) costs over the standing level.
/// </summary>
public static class LevelsBench
{
    private const int Truck = 1;
    private const int MaxFrames = 60 * 1200;

    public static void Run(TextWriter output)
    {
        // Warm up: JIT and tiering on a short drive, so the first level is not charged for them.
        Play(1, new LevelAutopilot(), 1200);
        for (int level = 1; level <= GameplayLevels.Count; level++)
        {
            if (!GameplayLevels.IsReady(level))
            {
                output.WriteLine($"levels.{level}: coming soon");
                continue;
            }
            var pilot = new LevelAutopilot();
            var (frames, gameSeconds, wall) = Play(level, pilot, MaxFrames);
            var (_, _, idleWall) = Play(level, null, frames);
            output.WriteLine($"levels.{level}.outcome: {pilot.Outcome}");
            output.WriteLine($"levels.{level}.game_seconds_to_outcome: {pilot.Seconds:F1}");
            output.WriteLine($"levels.{level}.wall_seconds: {wall:F2}");
            output.WriteLine($"levels.{level}.times_real_time: {gameSeconds / wall:F1}");
            output.WriteLine($"levels.{level}.wall_vs_idle_level: {wall / idleWall:F2}");
        }
    }

    private static (int Frames, double GameSeconds, double Wall) Play(int level, LevelAutopilot? pilot, int frameLimit)
    {
        using var log = new Log { WriteToConsole = false };
        using var runtime = new Runtime(log, new MemoryPreferences(), new DesktopPlatform(log, headless: true));
        GameSetup.Install(runtime);
        runtime.InputTap = pilot;
        DirectStart.Apply(runtime, level, Truck);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (frames < frameLimit && !runtime.Platform.QuitRequested)
        {
            runtime.Frame(1.0 / 60.0);
            frames++;
        }
        return (frames, runtime.Time.GameTime, clock.Elapsed.TotalSeconds);
    }
}
