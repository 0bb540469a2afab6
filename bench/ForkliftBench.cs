using DockyardHaul.Content.Yard;
using Keel.Scenes;

namespace DockyardHaul.Bench;

/// <summary>
/// The loose cargo: the highest fork-lift speed at which a crate picked up on the forks stays on them through a 90°
/// turn of 8 m radius (each speed a fresh run: drive in, lift, run up, turn), and the lateral acceleration at
/// which a crate on a flat bed of the crate's own friction first slides, with the crate square to the swing and
/// turned 45° (the friction of the solver is not the same in every direction).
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
    }
}
