/*
 * Puts single trigger components into a nearly bare runtime and sends them contacts through
 * TestGame's Enter and Exit. Body makes the thing that touches, with the tag and layer the
 * component sorts contacts by, and the checks then read the component's fields or the objects it
 * acts on. The order of the calls matters: the gates go by which one was passed first, and the
 * lift limits get a frame to run before the first contact.
 */
using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Audio;

namespace DockyardHaul.Game.Tests.Cargo;

/// <summary>The small trigger components of the levels, driven by contacts as the physics delivers them.</summary>
public class TriggerVolumeTests
{
    /// <summary>
    /// Builds a linked pair of gates: A holds the traffic object and a reference to B, and B refers
    /// back to A. The links have to be set before the first contact, because a crossing is judged
    /// from both gates together. The traffic starts in the state asked for, so a case can show a
    /// switch as well as no change.
    /// </summary>
    private static (TrafficSwitcher A, TrafficTrigger B, SceneObject Traffic) Gates(TestGame game, bool trafficOn)
    {
        var traffic = new SceneObject(game.Runtime, "Traffic");
        traffic.SetActive(trafficOn);
        var a = new SceneObject(game.Runtime, "A").AddComponent<TrafficSwitcher>();
        var b = new SceneObject(game.Runtime, "B").AddComponent<TrafficTrigger>();
        a.CityTraffic = traffic;
        a.Trigger2 = b;
        b.Trigger1 = a;
        return (a, b, traffic);
    }

    /// <summary>
    /// B then A switches the traffic on, A then B switches it off. In BBA the second B changes
    /// nothing and A still completes the pass; a lone B leaves the traffic as it was.
    /// </summary>
    [Theory]
    [InlineData("BA", false, true)]
    [InlineData("AB", true, false)]
    [InlineData("BBA", false, true)]   // passing B, turning back and passing it again keeps it armed
    [InlineData("AAB", true, false)]
    [InlineData("BA", true, true)]     // already on stays on
    [InlineData("B", false, false)]
    public void Passing_the_gates_switches_the_traffic_by_direction(string order, bool before, bool after)
    {
        using var game = new TestGame();
        var (a, b, traffic) = Gates(game, before);
        var truck = game.Body("Player");
        foreach (char gate in order) game.Enter(gate == 'A' ? a.Object : b.Object, truck);
        Assert.Equal(after, traffic.ActiveSelf);
        // A finished pair has to leave both gates unarmed, or the next crossing would start half
        // done. The one-gate case is left out, as its pass is still open.
        if (order.Length > 1) Assert.False(a.Trigger || b.Trigger);
    }

    [Fact]
    public void Only_the_player_arms_a_gate()
    {
        using var game = new TestGame();
        var (a, b, _) = Gates(game, false);
        game.Enter(a.Object, game.Body("Vehicle"));
        game.Enter(b.Object, game.Body("Untagged"));
        Assert.False(a.Trigger);
        Assert.False(b.Trigger);
    }

    /// <summary>
    /// Tag and layer both have to match: two cases have layer 9 with another tag, and the last has
    /// the right tag on layer 8.
    /// </summary>
    [Theory]
    [InlineData("Vehicle", 9, true)]
    [InlineData("LifterArms", 9, false)]
    [InlineData("TrafficTrailerColl", 9, false)]
    [InlineData("Vehicle", 8, false)]
    public void The_hit_sound_plays_for_vehicle_bodies_on_layer_nine_only(string tag, int layer, bool plays)
    {
        using var game = new TestGame();
        var hit = new SceneObject(game.Runtime, "Post").AddComponent<HitSoundPlay>();
        hit.hitSound = hit.Object.AddComponent<AudioSource>();
        hit.hitSound.Clip = new AudioClip("knock", new float[10], 1000);
        game.Enter(hit.Object, game.Body(tag, layer));
        Assert.Equal(plays ? 1 : 0, hit.hitSound.PlayCount);
    }

    /// <summary>
    /// Neither the trailer nor the camera is handed to TrailerDestroyer, so it has to find both.
    /// TrailerView is set beforehand so that its reset shows. With two objectives, one delivery
    /// takes Objectives from 2 down to 1 and finishCount from 1 up to 2.
    /// </summary>
    [Fact]
    public void A_delivery_removes_the_trailer_resets_the_camera_and_completes_the_objective()
    {
        using var game = new TestGame();
        var f = new Game.LevelFixture(game, objectives: 2).Begin();
        var trailer = new SceneObject(game.Runtime, "Trailer") { Tag = "Trailer" };
        var camera = ChaseCameraFactory.Build(game.Runtime).GetComponent<BikeCamera>()!;
        camera.TrailerView = true;
        var drop = new SceneObject(game.Runtime, "DropOff");
        drop.AddComponent<MiniMapIcon>();
        var delivery = drop.AddComponent<TrailerDestroyer>();
        game.Enter(drop, game.Body("Player"));
        game.Frames(1);
        Assert.True(trailer.IsDestroyed);
        Assert.False(camera.TrailerView);
        Assert.Equal(6.48f, camera.distance);
        Assert.Equal(0.94f, camera.height);
        Assert.Same(camera, delivery.LastCamera);
        Assert.Null(drop.GetComponent<MiniMapIcon>());
        Assert.Equal(1, GameMannager.Instance.Objectives);
        Assert.Equal(2, f.Controller.finishCount);
    }

    [Fact]
    public void The_lift_limits_stop_the_fork_while_it_touches_the_trailer()
    {
        using var game = new TestGame();
        var forklift = VehicleFactory.Build(game.Runtime, 4, Vector3.Zero, Quaternion.Identity).GetComponent<CarController>()!;
        var down = new SceneObject(game.Runtime, "LowerLimit").AddComponent<CollisionDetector>();
        var up = new SceneObject(game.Runtime, "UpperLimit").AddComponent<CollisionDetector1>();
        // The test does not assign Lifter; it has to be filled in by the end of this frame, before
        // contacts arrive.
        game.Frames(1);
        Assert.Same(forklift, down.Lifter);
        var side1 = game.Body("TrailerColliders", name: "Side1");
        var side2 = game.Body("TrailerColliders", name: "Side2");
        game.Enter(down.Object, side1);
        game.Enter(down.Object, side2);
        game.Enter(up.Object, side1);
        Assert.False(forklift.liftDownStatus);
        Assert.False(forklift.liftUpStatus);
        game.Exit(down.Object, side1);
        Assert.True(forklift.liftDownStatus); // one leave is enough, even with the other side still touching
        // Side1 has not left the upper limit, so an untagged body coming in must not free the
        // fork.
        game.Enter(up.Object, game.Body("Untagged"));
        Assert.False(forklift.liftUpStatus);
    }

    [Fact]
    public void Without_a_fork_the_lift_limits_do_nothing()
    {
        using var game = new TestGame();
        var truck = VehicleFactory.Build(game.Runtime, 1, Vector3.Zero, Quaternion.Identity).GetComponent<CarController>()!;
        var down = new SceneObject(game.Runtime, "LowerLimit").AddComponent<CollisionDetector>();
        game.Frames(1);
        game.Enter(down.Object, game.Body("TrailerColliders"));
        // The same contact sets liftDownStatus to false on a fork-lift; here it has to stay true.
        Assert.True(truck.liftDownStatus);
    }

    [Fact]
    public void The_braking_marker_counts_vehicle_bodies()
    {
        using var game = new TestGame();
        var zone = new SceneObject(game.Runtime, "Ramp").AddComponent<PlayerBraking>();
        game.Enter(zone.Object, game.Body("Vehicle"));
        game.Enter(zone.Object, game.Body("Player"));
        Assert.Equal(1, zone.VehicleEntries);
    }
}
