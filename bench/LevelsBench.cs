using System.Diagnostics;
using DockyardHaul.Content.Levels;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using Keel.Diagnostics;
using Keel.Platform;
using Keel.Scenes;
using Keel.Storage;

namespace DockyardHaul.Bench;

/// <summary>
/// Every playable level with every truck, played headless by the autopilot as --headless --autopilot runs it: the
/// outcome, the game time to it and how many times faster than real time it ran. The baseline is the same level with
/// the same truck for the same number of frames with nobody at the wheel, so the ratio is what driving (the
/// autopilot's looking and the moving truck's physics) costs over the standing level. Ends with the pairs not won.
/// </summary>
public static class LevelsBench
{
    private const int MaxFrames = 60 * 1200;

    public static void Run(TextWriter output)
    {
        // Warm up: JIT and tiering on a short drive, so the first pair is not charged for them.
        Play(1, 1, new LevelAutopilot(), 1200);
        var notWon = new List<string>();
        int pairs = 0;
        for (int level = 1; level <= GameplayLevels.Count; level++)
        {
            if (!GameplayLevels.IsReady(level))
            {
                output.WriteLine($"levels.{level}: coming soon");
                continue;
            }
            for (int truck = 1; truck <= VehicleCatalog.TruckCount; truck++)
            {
                var pilot = new LevelAutopilot();
                var (frames, gameSeconds, wall) = Play(level, truck, pilot, MaxFrames);
                var (_, _, idleWall) = Play(level, truck, null, frames);
                string name = $"levels.{level}.truck{truck}";
                output.WriteLine($"{name}.outcome: {pilot.Outcome}");
                output.WriteLine($"{name}.game_seconds_to_outcome: {pilot.Seconds:F1}");
                output.WriteLine($"{name}.wall_seconds: {wall:F2}");
                output.WriteLine($"{name}.times_real_time: {gameSeconds / wall:F1}");
                output.WriteLine($"{name}.wall_vs_idle_level: {wall / idleWall:F2}");
                pairs++;
                if (pilot.Outcome != "won") notWon.Add($"level {level} truck {truck} ({pilot.Outcome} at {pilot.Seconds:F1} s: {pilot.Decision})");
            }
        }
        output.WriteLine($"levels.pairs_won: {pairs - notWon.Count} of {pairs}");
        output.WriteLine("levels.not_won: " + (notWon.Count == 0 ? "none" : string.Join("; ", notWon)));
    }

    private static (int Frames, double GameSeconds, double Wall) Play(int level, int truck, LevelAutopilot? pilot, int frameLimit)
    {
        using var log = new Log { WriteToConsole = false };
        using var runtime = new Runtime(log, new MemoryPreferences(), new DesktopPlatform(log, headless: true));
        GameSetup.Install(runtime);
        runtime.InputTap = pilot;
        DirectStart.Apply(runtime, level, truck);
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
