using System.Diagnostics;
using System.Numerics;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Yard;
using DockyardHaul.Game;
using Keel.Diagnostics;
using Keel.Physics;
using Keel.Platform;
using Keel.Scenes;
using Keel.Storage;

namespace DockyardHaul.Bench;

/// <summary>
/// The loose cargo: the highest fork-lift speed at which a crate picked up on the forks stays on them through a 90°
/// turn of 8 m radius (each speed a fresh run: drive in, lift, run up, turn), and the lateral acceleration at
/// which a crate on a flat bed of the crate's own friction first slides, with the crate square to the swing and
/// turned 45° (the friction of the solver is not the same in every direction). Then the frame cost of level 5 in the
/// yard after the hand-over with every crate kept awake, against the same frames with the crates put away.
/// </summary>
public static class ForkliftBench
{
    public static void Run(TextWriter output)
    {
        float held = float.NaN, firstLost = float.NaN;
        for (int kmh = 4; kmh <= 30; kmh += 2)
        {
            using var runtime = new Runtime(seed: kmh);
            var (lifter, crate) = LoadingGround.ForkLiftAndCrate(runtime);
            if (!LoadingGround.PickUp(runtime, lifter, crate))
            {
                output.WriteLine($"forklift.pickup: failed at {kmh} km/h");
                return;
            }
            var (stayed, arcKmh) = LoadingGround.TurnWithCrate(runtime, lifter, crate, kmh);
            output.WriteLine($"forklift.turn_{kmh}_kmh: {(stayed ? "held" : "lost")} (arc at {arcKmh:F1} km/h)");
            if (!stayed) { firstLost = arcKmh; break; }
            held = arcKmh;
            if (arcKmh < kmh - 3f) break; // the fork-lift's top speed: faster asks change nothing
        }
        output.WriteLine($"forklift.crate_hold_kmh: {held:F1}");
        output.WriteLine($"forklift.crate_lost_kmh: {(float.IsNaN(firstLost) ? "never (top speed)" : firstLost.ToString("F1"))}");

        foreach (float yaw in new[] { 0f, 45f })
        {
            using var runtime = new Runtime(seed: 1);
            var bed = LoadingGround.Bed(runtime, Crate.Friction);
            float g = LoadingGround.LateralSlipG(runtime, bed, yaw);
            output.WriteLine(yaw == 0f ? $"forklift.load_slip_g: {g:F3}" : $"forklift.load_slip_g_at_{yaw:F0}deg: {g:F3}");
        }

        double withCrates = LevelFiveFrameMicros(crates: true), bare = LevelFiveFrameMicros(crates: false);
        output.WriteLine($"forklift.frame_us_median: {withCrates:F1}");
        output.WriteLine($"forklift.frame_us_median_without_crates: {bare:F1}");
        output.WriteLine($"forklift.frame_ratio_to_without_crates: {withCrates / bare:F2}");
    }

    /// <summary>
    /// Level 5 headless, the truck set on the yard's finish so the fork-lift takes over, then 600 frames of 1/60 s
    /// with the fork-lift creeping toward the crates and every crate woken each frame (or the crates put away).
    /// </summary>
    private static double LevelFiveFrameMicros(bool crates)
    {
        using var log = new Log { WriteToConsole = false };
        using var runtime = new Runtime(log, new MemoryPreferences(), new DesktopPlatform(log, headless: true), seed: 5) { Headless = true };
        GameSetup.Install(runtime);
        if (!DirectStart.Apply(runtime, 5, 1)) throw new InvalidOperationException("level 5 did not start");
        for (int i = 0; i < 30; i++) runtime.Frame(1.0 / 60.0);
        var c = runtime.FindWithTag(GameMannager.GameControllerTag)!.GetComponent<GamePlayController>()!;
        var level = c.Levels[4];
        c.PlayerMain!.Transform.SetWorldPose(level.Objectives[0].FinishPoint!.Transform.Position - new Vector3(8f, 2.5f, 0f), Keel.Maths.Rotation.Euler(0, 90, 0));
        for (int i = 0; i < 180; i++) runtime.Frame(1.0 / 60.0);
        var loads = level.LevelObj!.GetComponentsInChildren<arrowRef>(includeInactive: true).Select(a => a.GetComponent<Rigidbody>()!).ToList();
        if (!crates) foreach (var load in loads) load.Object.SetActive(false);
        var lifter = c.Player[checker.ForkLiftRecord].PlayerOBJ!.GetComponent<Vehicle.CarController>()!;
        var samples = new double[600];
        for (int i = 0; i < 200 + samples.Length; i++)
        {
            lifter.inputs.yAxis = lifter.speed < 0.5f ? 0.3f : 0f;
            foreach (var load in loads) if (load.Object.ActiveSelf) load.WakeUp();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(1.0 / 60.0);
            if (i >= 200) samples[i - 200] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        return Samples.Median(samples);
    }
}
