/*
 * Exercises the switcher that replaces the chosen truck with the fork-lift. Build sets up a moving
 * truck, an inactive fork-lift and an inactive trailer holding the configured switcher; each test
 * then activates the trailer, which sets the hand-over off, and runs game time past the fade. The
 * flags of Build leave out the fader, the spawn point or the fork-lift, so that the fallbacks can
 * be tested. The chosen truck number goes in through the game manager's shared instance, so Build
 * sets it afresh every time.
 */
using DockyardHaul.Camera;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Effects;
using Keel.Physics;

namespace DockyardHaul.Game.Tests.Vehicle;

/// <summary>The hand-over from the truck to the fork-lift, with the real vehicles on flat ground and a stand-in fader.</summary>
public class VehicleSwitcherTests
{
    private const float FadeLength = 1.2f;
    private static readonly Vector3 SpawnAt = new(30f, 0f, 5f);

    private sealed class Rig(TestGame game, SceneObject[] trucks, SceneObject lifter, SceneObject trailer, BikeCamera camera)
    {
        public TestGame Game = game;
        public SceneObject[] Trucks = trucks;
        public SceneObject Lifter = lifter;
        public SceneObject Trailer = trailer;
        public BikeCamera Camera = camera;
        public VehicleSwitcher Switcher => Trailer.GetComponent<VehicleSwitcher>()!;
    }

    /// <summary>Two trucks (the chosen one driving at about 20 km/h), the parked fork-lift, the fader and the inactive trailer carrying the switcher.</summary>
    private static Rig Build(TestGame game, int chosen, bool fader = true, bool spawn = true, bool forklift = true)
    {
        var runtime = game.Runtime;
        // The number is 1-based while the truck array is 0-based, hence the chosen - 1 lookups
        // below.
        GameMannager.Instance.CurrentPlayer = chosen;
        ProvingGround.BuildGround(runtime);
        var camera = ChaseCameraFactory.Build(runtime).GetComponent<BikeCamera>()!;
        var trucks = new[]
        {
            VehicleFactory.Build(runtime, 1, new Vector3(-20f, 0f, 0f), Quaternion.Identity, active: false),
            VehicleFactory.Build(runtime, 2, new Vector3(0f, 0f, 0f), Quaternion.Identity, active: false),
        };
        var lifter = VehicleFactory.Build(runtime, VehicleCatalog.ForkLift, new Vector3(-40f, 0f, 0f), Quaternion.Identity, active: false);
        if (fader)
        {
            var fade = new SceneObject(runtime, "Fader") { Tag = VehicleSwitcher.FaderTag }.AddComponent<Animator>();
            // The trigger moves the fader from Clear to FadeOutIn, which falls back to Clear after
            // 1.2 seconds. The switcher's timing is measured against that length.
            fade.AddState("Clear", 0f).AddState("FadeOutIn", FadeLength, next: "Clear").OnTrigger(VehicleSwitcher.FadeTrigger, "FadeOutIn");
        }
        var trucksCar = trucks[chosen - 1].GetComponent<CarController>()!;
        trucks[chosen - 1].SetActive(true);
        // Full pedal until 5.5 m/s, which is 19.8 km/h. The 20-second limit on game time keeps a
        // truck that cannot get there from hanging the test.
        trucksCar.inputs.yAxis = 1f;
        while (trucksCar.speed < 5.5f && runtime.Time.GameTime < 20) game.Frames();

        var trailer = new SceneObject(runtime, "Trailer") { Tag = "Trailer" };
        // Deactivated before the switcher is added, so its trucks, fork-lift, camera and spawn
        // point are all assigned by the time a test activates it.
        trailer.SetActive(false);
        var switcher = trailer.AddComponent<VehicleSwitcher>();
        switcher.Trucks = trucks;
        switcher.FogLifter = forklift ? lifter : null;
        switcher.Cam = camera.Object;
        if (spawn)
        {
            var point = new SceneObject(runtime, "ForkLiftSpawn");
            point.Transform.Position = SpawnAt;
            switcher.fogLifterSpawnPosition = point.Transform;
        }
        return new Rig(game, trucks, lifter, trailer, camera);
    }

    /// <summary>
    /// Read from the rigidbody, not the controller, so a stop has to be real in the physics.
    /// </summary>
    private static float Speed(SceneObject vehicle) => vehicle.GetComponent<Rigidbody>()!.Velocity.Length();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_chosen_truck_is_stopped_at_once_and_the_fork_lift_placed_only_when_the_fade_has_run(int chosen)
    {
        using var game = new TestGame();
        var rig = Build(game, chosen);
        var truck = rig.Trucks[chosen - 1];
        // Gives the index of the truck not chosen: 2 - 1 = 1 for truck 1, and 2 - 2 = 0 for truck
        // 2.
        var other = rig.Trucks[2 - chosen];

        rig.Trailer.SetActive(true);
        game.Frames();
        Assert.True(Speed(truck) < 0.5f, $"truck still moving at {Speed(truck):F2} m/s");
        Assert.Equal(0f, truck.GetComponent<CarController>()!.inputs.yAxis);
        Assert.Same(truck, rig.Switcher.Truck);

        // Stops 0.1 seconds short of the fade's end, when nothing may have been swapped yet; the
        // 0.2 seconds after it carry the game just past the end.
        game.Seconds(FadeLength - 0.1);
        Assert.True(truck.ActiveSelf);
        Assert.False(rig.Lifter.ActiveSelf);

        game.Seconds(0.2);
        Assert.False(truck.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.True(rig.Lifter.ActiveSelf);
        Assert.True(Vector3.Distance(SpawnAt, rig.Lifter.Transform.Position) < 0.3f, $"fork-lift at {rig.Lifter.Transform.Position}");
        var lifter = rig.Lifter.GetComponent<CarController>()!;
        // The camera must follow the new vehicle in full: its controller, a target inside it and
        // its own list of views. One left behind would still point at the hidden truck.
        Assert.Same(lifter, rig.Camera.CarControllerScript);
        Assert.True(rig.Camera.target!.IsChildOf(rig.Lifter.Transform));
        Assert.Same(lifter.cameraSwitchView, rig.Camera.cameraSwitchView);
        Assert.True(lifter.liftbuttons!.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Without_a_fader_or_a_spawn_point_the_hand_over_still_happens_and_says_what_was_missing()
    {
        using var game = new TestGame();
        var rig = Build(game, 1, fader: false, spawn: false);
        var parkedAt = rig.Lifter.Transform.Position;

        rig.Trailer.SetActive(true);
        // Three frames are far shorter than a fade, so without a fader the swap must not wait for
        // one.
        game.Frames(3);
        Assert.False(rig.Trucks[0].ActiveSelf);
        Assert.True(rig.Lifter.ActiveSelf);
        Assert.True(Vector3.Distance(parkedAt, rig.Lifter.Transform.Position) < 0.3f);
        // Single demands exactly one matching line, so a message repeated every frame would fail
        // as well as a missing one.
        Assert.Single(game.Lines, l => l.Text.Contains("no screen fader"));
        Assert.Single(game.Lines, l => l.Text.Contains("no fork-lift spawn point"));
    }

    [Fact]
    public void Without_a_fork_lift_the_player_keeps_the_truck_and_one_error_names_it()
    {
        using var game = new TestGame();
        var rig = Build(game, 2, forklift: false);
        float before = Speed(rig.Trucks[1]);

        rig.Trailer.SetActive(true);
        game.Seconds(FadeLength + 0.5);
        Assert.True(rig.Trucks[1].ActiveSelf);
        // The pedal is still down from Build, so an untouched truck keeps its pace; the 0.8 leaves
        // room for ordinary variation.
        Assert.True(Speed(rig.Trucks[1]) > before * 0.8f, "the truck was stopped although nothing took over");
        Assert.Single(game.Errors, e => e.Contains("no fork-lift (FogLifter)"));
    }
}
