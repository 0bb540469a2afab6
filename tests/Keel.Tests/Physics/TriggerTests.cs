/*
 * Checks how colliders marked as triggers report overlaps, as Enter, Stay and Exit events gathered
 * by TriggerLog components. A test builds a small PhysicsScene, attaches logs, steps until the
 * overlap it wants exists, then clears the log so that later counts cover only the steps that
 * follow. Stay counts are therefore exact products of steps and overlapping pairs. CornerBody and
 * Drive serve the tests that need a body with several colliders moved through a volume; the others
 * use single boxes and move, switch or convert them directly between steps.
 */
using System.Numerics;
using Keel.Physics;
using Keel.Scenes;

namespace Keel.Tests.Physics;

public class TriggerTests
{
    /// <summary>A body without gravity carrying four small corner colliders (like a truck's parking sensors).</summary>
    private static (Rigidbody Body, BoxCollider[] Corners, TriggerLog BodyLog) CornerBody(PhysicsScene scene, bool cornersAreTriggers)
    {
        var root = new SceneObject(scene.Runtime, "Truck");
        var corners = new BoxCollider[4];
        int i = 0;
        foreach (var (x, z) in new[] { (-1f, -2f), (1f, -2f), (-1f, 2f), (1f, 2f) })
        {
            // The corner is a child of the root, so its local position is its offset from the
            // body: with the truck at z = 20 the corners sit at z = 18 and z = 22.
            var corner = new SceneObject(scene.Runtime, $"Collider{i + 1}", root.Transform);
            corner.Transform.LocalPosition = new Vector3(x, 0f, z);
            corners[i] = corner.AddComponent<BoxCollider>();
            corners[i].Size = new Vector3(0.2f);
            corners[i].IsTrigger = cornersAreTriggers;
            i++;
        }
        var body = root.AddComponent<Rigidbody>();
        // These scenes have no ground under the truck, so gravity would drop it out of the
        // volume's height range while it drives.
        body.UseGravity = false;
        body.Mass = 1000f;
        // This log sits on the body's object, not on a corner, so it shows what is relayed from
        // the child colliders to their body.
        return (body, corners, root.AddComponent<TriggerLog>());
    }

    private static void Drive(PhysicsScene scene, Rigidbody body, float toZ)
    {
        // The sign picks the direction, so the same helper can drive either way along z at 5 m/s.
        body.Velocity = new Vector3(0f, 0f, MathF.Sign(toZ - body.Transform.Position.Z) * 5f);
        // One step covers about 0.1 m (5 m/s at 50 steps a second). The stopping window is 0.12 m
        // wide, 0.06 on both sides of the target, so the body cannot jump across it. The guard
        // ends the loop after 1000 steps if the target is never reached, leaving the caller's
        // assertions to fail instead of hanging.
        for (int guard = 0; guard < 1000 && MathF.Abs(body.Transform.Position.Z - toZ) > 0.06f; guard++) scene.Step();
        body.Velocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Four_corners_entering_a_volume_report_four_enters_then_stays_then_four_leaves(bool cornersAreTriggers, bool bodyFirst)
    {
        using var scene = new PhysicsScene();
        // Which side was built first decides the order of each contact pair; the relay must not depend on it.
        var early = bodyFirst ? CornerBody(scene, cornersAreTriggers) : default;
        // The volume spans z = 17 to 23 and x = -2 to 2. With the body at z = 20 the four corners
        // are wholly inside, and the body has no collider of its own at the centre that could add
        // a fifth pair.
        var space = scene.TriggerVolume(new Vector3(0f, 0f, 20f), new Vector3(4f, 2f, 6f), "ParkingSpace");
        var spaceLog = space.Object.AddComponent<TriggerLog>();
        var (body, corners, bodyLog) = bodyFirst ? early : CornerBody(scene, cornersAreTriggers);
        // Only the first corner gets its own log. It should hear one Enter where the body's log
        // hears four, which separates a collider's own events from those of the whole body.
        var cornerLog = corners[0].Object.AddComponent<TriggerLog>();

        Drive(scene, body, 20f);
        Assert.Equal(4, spaceLog.Count(TriggerPhase.Enter));
        // Comparing sets proves that the four Enters came from four different corners; the count
        // alone would also accept one corner reported twice.
        Assert.Equal(corners.ToHashSet(), spaceLog.Events.Where(e => e.Phase == TriggerPhase.Enter).Select(e => (BoxCollider)e.Other).ToHashSet());
        Assert.Equal(4, bodyLog.Count(TriggerPhase.Enter)); // the rigid body's object hears each of its colliders
        Assert.All(bodyLog.Events, e => Assert.Same(space, e.Other));
        Assert.Equal(1, cornerLog.Count(TriggerPhase.Enter));

        spaceLog.Events.Clear();
        scene.Step(10);
        // Four corners for ten steps give 40 Stays. The body was stopped by Drive, so no pair may
        // begin or end in this stretch.
        Assert.Equal(40, spaceLog.Count(TriggerPhase.Stay));
        Assert.Equal(0, spaceLog.Count(TriggerPhase.Enter) + spaceLog.Count(TriggerPhase.Exit));

        spaceLog.Events.Clear();
        // The rear corners are the last out, once the body passes about z = 25.1, so a drive to 40
        // clears the volume with room to spare.
        Drive(scene, body, 40f);
        Assert.Equal(4, spaceLog.Count(TriggerPhase.Exit));
        Assert.Equal(0, spaceLog.Count(TriggerPhase.Enter));
        Assert.Equal(1, cornerLog.Count(TriggerPhase.Exit));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum Removal { Deactivate, Disable, Destroy }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Destroy)]
    public void A_collider_taken_out_inside_a_volume_gives_no_leave_and_an_enter_when_it_returns(Removal removal)
    {
        using var scene = new PhysicsScene();
        var space = scene.TriggerVolume(new Vector3(0f, 0f, 20f), new Vector3(4f, 2f, 6f));
        var spaceLog = space.Object.AddComponent<TriggerLog>();
        var (body, corners, _) = CornerBody(scene, cornersAreTriggers: false);
        Drive(scene, body, 20f);
        // Extra steps let the four overlaps settle into plain Stays before one corner is taken
        // out.
        scene.Step(3);

        spaceLog.Events.Clear();
        switch (removal)
        {
            case Removal.Deactivate: corners[2].Object.SetActive(false); break;
            case Removal.Disable: corners[2].Enabled = false; break;
            default: scene.Runtime.DestroyImmediate(corners[2].Object); break;
        }
        scene.Step(5);
        Assert.Equal(0, spaceLog.Count(TriggerPhase.Exit));
        // Three remaining corners for five steps give 15 Stays. A total of 20 would mean the
        // removed corner was still being counted.
        Assert.Equal(15, spaceLog.Count(TriggerPhase.Stay)); // the other three stay
        Assert.DoesNotContain(spaceLog.Events, e => e.Other == corners[2]);

        // A destroyed collider cannot come back, so the return half applies only to the other two
        // cases.
        if (removal == Removal.Destroy) return;
        spaceLog.Events.Clear();
        if (removal == Removal.Deactivate) corners[2].Object.SetActive(true);
        else corners[2].Enabled = true;
        scene.Step();
        // The three corners that never left go on sending Stays in this step, so those are
        // filtered out. What remains must be exactly one Enter, from the returning corner.
        Assert.Equal(new[] { (TriggerPhase.Enter, (Collider)corners[2]) }, spaceLog.Events.Where(e => e.Phase != TriggerPhase.Stay));
    }

    [Fact]
    public void A_collider_switched_off_and_on_within_one_frame_enters_again()
    {
        using var scene = new PhysicsScene();
        var space = scene.TriggerVolume(Vector3.Zero, new Vector3(4f));
        var log = space.Object.AddComponent<TriggerLog>();
        var crate = scene.Box(Vector3.Zero);
        crate.UseGravity = false;
        // The first overlap must be reported and cleared away before the switch, or the Enter
        // checked below could be the original one.
        scene.Step(2);
        log.Events.Clear();

        crate.Object.SetActive(false);
        crate.Object.SetActive(true);
        // No step ran between off and on, so the collider is inside both before and after. Single
        // also rules out a Stay or an Exit beside the new Enter.
        scene.Step();
        Assert.Equal(TriggerPhase.Enter, Assert.Single(log.Events).Phase);
    }

    [Fact]
    public void Static_pairs_never_report_and_trigger_pairs_exert_no_force()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var volume = scene.TriggerVolume(new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f));
        // This volume and the pillar both overlap the large volume, giving one trigger-trigger and
        // one trigger-solid pair in which neither side has a moving body.
        var otherVolume = scene.TriggerVolume(new Vector3(0.5f, 1f, 0f), new Vector3(2f));
        var staticBox = scene.Ground(new Vector3(1f), new Vector3(-1f, 1f, 0f), name: "Pillar");
        var volumeLog = volume.Object.AddComponent<TriggerLog>();
        var pillarLog = staticBox.Object.AddComponent<TriggerLog>();

        // The crate starts with its underside at y = 2.5, above the volume's top at y = 2, so it
        // must fall in. Were the volume solid, it would come to rest near y = 2.5 instead of 0.5.
        var crate = scene.Box(new Vector3(2f, 3f, 0f), mass: 2f);
        scene.Seconds(2f);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1); // fell through the volume onto the ground
        Assert.Empty(pillarLog.Events);
        Assert.DoesNotContain(volumeLog.Events, e => e.Other == otherVolume || e.Other == staticBox);
        Assert.Equal(1, volumeLog.Count(TriggerPhase.Enter));
        Assert.Contains(volumeLog.Events, e => e.Phase == TriggerPhase.Stay && e.Other.AttachedRigidbody == crate);
    }

    [Fact]
    public void Stays_continue_while_the_body_inside_is_asleep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var volume = scene.TriggerVolume(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var log = volume.Object.AddComponent<TriggerLog>();
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f), mass: 2f);
        scene.Seconds(4f);
        // Confirms the precondition: if the crate were still awake, the Stays below would prove
        // nothing about sleeping bodies.
        Assert.True(crate.IsSleeping);

        log.Events.Clear();
        scene.Step(10);
        // One pair for ten steps, so sleep must not skip a single Stay.
        Assert.Equal(10, log.Count(TriggerPhase.Stay));
    }

    public enum Move { VolumeOntoSleeper, VolumeAwayFromSleeper, SleeperOutByCode, SleeperIntoVolumeByCode }

    // A sleeping body's overlaps are carried from step to step; anything moved by code must still be seen.
    [Theory]
    [InlineData(Move.VolumeOntoSleeper, TriggerPhase.Enter)]
    [InlineData(Move.VolumeAwayFromSleeper, TriggerPhase.Exit)]
    [InlineData(Move.SleeperOutByCode, TriggerPhase.Exit)]
    [InlineData(Move.SleeperIntoVolumeByCode, TriggerPhase.Enter)]
    public void Moving_a_volume_or_a_sleeping_body_by_code_is_noticed(Move move, TriggerPhase expected)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        bool startsInside = move is Move.VolumeAwayFromSleeper or Move.SleeperOutByCode;
        // Starting at x = 10 the volume spans x = 8 to 12, well clear of the crate at the origin;
        // starting at 0 it encloses the crate.
        var volume = scene.TriggerVolume(new Vector3(startsInside ? 0f : 10f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var log = volume.Object.AddComponent<TriggerLog>();
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f), mass: 2f);
        var other = scene.Box(new Vector3(-20f, 0.5f, 0f), mass: 2f); // a second sleeper that never comes near
        scene.Seconds(4f);
        Assert.True(crate.IsSleeping && other.IsSleeping);
        log.Events.Clear();

        switch (move)
        {
            case Move.VolumeOntoSleeper: volume.Transform.Position = new Vector3(0f, 1f, 0f); break;
            case Move.VolumeAwayFromSleeper: volume.Transform.Position = new Vector3(10f, 1f, 0f); break;
            case Move.SleeperOutByCode: crate.Transform.Position = new Vector3(10f, 0.5f, 0f); break;
            // Same target as the case above, but here the volume started at x = 10, so the move
            // brings the crate in rather than out.
            case Move.SleeperIntoVolumeByCode: crate.Transform.Position = new Vector3(10f, 0.5f, 0f); break;
        }
        scene.Step();
        Assert.Equal(1, log.Count(expected));
        // Events may name only the moved crate, so the second sleeper must not be drawn in when
        // stored overlaps are refreshed.
        Assert.All(log.Events, e => Assert.Same(crate, e.Other.AttachedRigidbody));

        log.Events.Clear();
        scene.Step(5);
        // After an Enter the pair goes on overlapping and gives one Stay a step, five in all;
        // after an Exit there must be silence.
        Assert.Equal(expected == TriggerPhase.Enter ? 5 : 0, log.Count(TriggerPhase.Stay));
        Assert.Equal(0, log.Count(TriggerPhase.Enter) + log.Count(TriggerPhase.Exit));
    }

    [Fact]
    public void A_collider_made_a_trigger_after_it_joined_reports_and_one_made_solid_stops()
    {
        using var scene = new PhysicsScene();
        // Built as a solid static box, so the trigger flag is switched on only after the collider
        // has taken part in steps.
        var volume = scene.Ground(new Vector3(4f, 2f, 4f), new Vector3(0f, 1f, 0f), name: "Volume");
        var log = volume.Object.AddComponent<TriggerLog>();
        var crate = scene.Box(new Vector3(0f, 0.5f, 8f), mass: 2f);
        crate.UseGravity = false;
        scene.Step(2);
        Assert.Empty(log.Events);

        volume.IsTrigger = true;
        crate.Transform.Position = new Vector3(0f, 1f, 0f);
        // The first of the two steps gives the Enter and the second the Stay, hence one of each
        // below.
        scene.Step(2);
        Assert.Equal(1, log.Count(TriggerPhase.Enter));
        Assert.Equal(1, log.Count(TriggerPhase.Stay));

        // The overlap ends as a trigger overlap: one leave, then nothing.
        log.Events.Clear();
        volume.IsTrigger = false;
        scene.Step(3);
        Assert.Equal([TriggerPhase.Exit], log.Events.Select(e => e.Phase));
    }
}
