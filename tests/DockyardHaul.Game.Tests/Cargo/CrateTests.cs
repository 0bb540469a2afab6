/*
 * Steps crates through the physics and checks where they end up, within tolerances in metres and
 * km/h. Each test owns a seeded Runtime that it disposes at the end; LoadingGround puts bodies in
 * it and runs the manoeuvres, while the test holds the limits. The steps build on one another: a
 * crate has to be lifted before the turn, and settled before creep is measured.
 */
using DockyardHaul.Content.Yard;
using Keel.Physics;
using Keel.Timing;

namespace DockyardHaul.Game.Tests.Cargo;

/// <summary>Loose crates under the physics: picked up and carried on the forks, resting on a bed, sliding when swung hard.</summary>
public class CrateTests
{
    [Fact]
    public void The_fork_lift_picks_up_a_crate_and_carries_it_through_a_tight_turn_at_ten_kmh()
    {
        using var runtime = new Runtime(seed: 3);
        var (lifter, crate) = LoadingGround.ForkLiftAndCrate(runtime);

        Assert.True(LoadingGround.PickUp(runtime, lifter, crate), $"crate at {crate.Transform.Position} was not lifted on the forks");
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 1f);

        // Holding the crate is half of the result: the arc's speed is checked too, since a turn
        // taken far below the 10 km/h asked for would hardly load it.
        var (held, arcKmh) = LoadingGround.TurnWithCrate(runtime, lifter, crate, 10f);
        Assert.True(held, $"crate fell off the forks in the turn (arc at {arcKmh:F1} km/h); crate at {crate.Transform.Position}");
        Assert.InRange(arcKmh, 8.5f, 11f);
    }

    [Fact]
    public void A_crate_set_on_a_bed_neither_sinks_nor_creeps_and_falls_asleep()
    {
        using var runtime = new Runtime(seed: 1);
        var bed = LoadingGround.Bed(runtime, Crate.Friction);
        float top = bed.Transform.Position.Y + 0.1f;
        var crate = Crate.Build(runtime, null, "Crate", new Vector3(0f, top + 0.02f, 0f), 30f).GetComponent<Rigidbody>()!;
        runtime.RunSeconds(1, Clock.FixedStep);
        // The crate starts 0.02 m above the top of the bed, so the first second takes up the drop;
        // creep is measured from here and leaves that fall out.
        var settled = crate.Transform.Position;

        runtime.RunSeconds(10, Clock.FixedStep);
        Assert.True(top - crate.Transform.Position.Y <= 0.015f, $"sank {top - crate.Transform.Position.Y:F3} m into the bed");
        Assert.True(Vector3.Distance(settled, crate.Transform.Position) < 0.005f, $"crept {Vector3.Distance(settled, crate.Transform.Position):F4} m");
        Assert.True(crate.IsSleeping);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    public void A_crate_on_a_bed_holds_in_ordinary_corners_and_slides_when_swung_at_about_four_tenths_of_a_g(float yaw)
    {
        using var runtime = new Runtime(seed: 1);
        var bed = LoadingGround.Bed(runtime, Crate.Friction);
        float g = LoadingGround.LateralSlipG(runtime, bed, yaw);
        Assert.InRange(g, 0.35f, 0.5f);
    }
}
