/*
 * Drives complete vehicles through the physics in fixed steps and checks how they behave as a
 * whole. Each test gets a vehicle from ProvingGround in its own runtime, sets the controller's
 * pedal or steering inputs, advances time, then reads back gear, speed and position. Forward
 * travel is positive velocity along Z, and speeds are in metres per second, so the tests multiply
 * by 3.6 for km/h. Loops that wait for a speed or place also stop at a game-time limit, so that a
 * vehicle that never gets there fails an assertion instead of hanging.
 */
using System.Numerics;
using DockyardHaul.Camera;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Physics;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Vehicle;

/// <summary>Vehicles on the physics, on flat ground, driven by their pedal as the on-screen controls would.</summary>
public class WholeVehicleTests
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one second of game time.
    /// </summary>
    private const double Step = 0.02;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void From_rest_with_full_pedal_the_gearbox_goes_reverse_neutral_first_then_up_in_order(int number)
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, number);
        car.inputs.yAxis = 1f;

        // Holds the starting gear and then only changes, so a gear held for many frames appears
        // once.
        var gears = new List<int> { car.transmission.gear };
        for (int i = 0; i < 30 / Step; i++)
        {
            runtime.Frame(Step);
            if (car.transmission.gear != gears[^1]) gears.Add(car.transmission.gear);
        }

        // A vehicle need not reach its highest gear within the 30 seconds, but the next check
        // wants at least gear 3.
        int expectedTop = Math.Min(car.transmission.HighestGear, gears.Max());
        Assert.True(expectedTop >= 3, $"gears {string.Join(",", gears)}");
        // The list must be 0, 1, 2 and so on up to the top one reached, so a skipped gear or a
        // shift back down fails.
        Assert.Equal(Enumerable.Range(0, expectedTop + 1), gears);
        Assert.True(car.velocity > 3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Holding_the_pedal_back_reverses_at_a_modest_pace(int number)
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, number);
        car.inputs.yAxis = -1f;
        float fastest = 0f;
        for (int i = 0; i < 10 / Step; i++)
        {
            runtime.Frame(Step);
            // Velocity is negative in reverse, so it is negated before conversion; any forward
            // roll gives a negative number and leaves the maximum alone.
            fastest = MathF.Max(fastest, -car.velocity * 3.6f);
        }

        Assert.Equal(Transmission.Reverse, car.transmission.gear);
        Assert.InRange(fastest, 6f, 16f);
    }

    /// <summary>Regression (play-test): with the pedal released a truck drifted on as if on ice.</summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_coasting_truck_slows_noticeably_but_does_not_brake(int number)
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, number);
        car.inputs.yAxis = 1f;
        while (car.speed * 3.6f < 30f && runtime.Time.GameTime < 30) runtime.Frame(Step);
        float before = car.speed * 3.6f;

        car.inputs.yAxis = 0f;
        runtime.RunSeconds(2, Step);

        // The km/h lost in two seconds: under 2 would be gliding, over 8 would be braking.
        Assert.InRange(before - car.speed * 3.6f, 2f, 8f);
    }

    [Fact]
    public void Releasing_the_pedal_while_reversing_selects_neutral()
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, 1);
        car.inputs.yAxis = -1f;
        runtime.RunSeconds(3, Step);
        Assert.Equal(Transmission.Reverse, car.transmission.gear);
        Assert.True(car.velocity < -1f, $"velocity {car.velocity}");

        car.inputs.yAxis = 0f;
        runtime.Frame(Step); // the input step at the end of this step turns the released pedal into direction 0
        runtime.Frame(Step); // the gearbox sees it
        Assert.Equal(Transmission.Neutral, car.transmission.gear);
    }

    [Fact]
    public void Pedal_held_backwards_at_speed_brakes_to_a_stop_then_reverses()
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, 1);
        car.inputs.yAxis = 1f;
        while (car.speed < 50f / 3.6f && runtime.Time.GameTime < 30) runtime.Frame(Step);
        Vector3 start = car.Transform.Position;

        car.inputs.yAxis = -1f;
        // Latches once either the brake flag or torque on the front left wheel is seen, since
        // braking need not show on every frame.
        bool braked = false;
        float previous = car.speed;
        while (car.velocity > 0.05f && runtime.Time.GameTime < 60)
        {
            runtime.Frame(Step);
            braked |= car.brake || car.axleInfos[0].leftWheel.brakeTorque > 0f;
            // Allows a rise of 0.05 m/s per frame for physics jitter; anything more means the
            // truck sped up while it should be braking.
            Assert.True(car.speed <= previous + 0.05f, "slows all the way");
            previous = car.speed;
        }
        // Measured when the loop ends, close to standstill, so it is the stopping distance from
        // about 50 km/h without the reversing that follows.
        float distance = Vector3.Distance(start, car.Transform.Position);

        Assert.True(braked);
        Assert.InRange(distance, 5f, 30f);
        runtime.RunSeconds(3, Step);
        Assert.Equal(Transmission.Reverse, car.transmission.gear);
        Assert.True(car.velocity < -0.5f);
    }

    /// <summary>
    /// A kerbed pavement, built as the town builds its blocks, straight ahead: at walking pace the vehicle rolls up
    /// onto it, rides across at the kerb's height and comes down again on the far side. (The fork-lift's lowered
    /// forks meet the kerb's face, as a real one's would; it works in the yards, which have no kerbs.)
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_kerb_is_mounted_and_left_at_walking_pace(int number)
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, number);
        const float near = 10f, far = 20f, kerb = DockyardHaul.Content.Town.HarbourTown.KerbHeight;
        var batch = new DockyardHaul.Content.Town.SceneryBatch(runtime, new SceneObject(runtime, "Block").Transform);
        // The slab is centred at half its height, so it spans from the ground to the kerb height
        // and from Z 10 to Z 20.
        batch.Floor(new Vector3(0, kerb / 2f, (near + far) / 2f), new Vector3(30f, kerb, far - near), Keel.UI.Rgba.White);
        // NaN lies outside any range, so the height check below fails if the vehicle is never
        // sampled near the middle of the slab.
        float rest = car.Transform.Position.Y, onTop = float.NaN;

        while (car.Transform.Position.Z < far + 12f && runtime.Time.GameTime < 30)
        {
            // Switching the pedal on and off around 2 m/s holds walking pace, so the kerb is
            // climbed without a run-up.
            car.inputs.yAxis = car.speed < 2f ? 0.6f : 0f; // about 7 km/h
            runtime.RunSeconds(Step, Step);
            // Sampled only within half a metre of the slab's centre, and relative to the resting
            // height, so the result should equal the kerb height.
            if (MathF.Abs(car.Transform.Position.Z - (near + far) / 2f) < 0.5f) onTop = car.Transform.Position.Y - rest;
        }

        Assert.True(car.Transform.Position.Z >= far + 12f, $"stuck at {car.Transform.Position}");
        Assert.InRange(onTop, kerb - 0.05f, kerb + 0.05f);
        Assert.InRange(car.Transform.Position.Y - rest, -0.05f, 0.05f);
        // A dot product above 0.99 means a tilt of less than about 8 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f, "not level after the kerb");
    }

    /// <summary>
    /// A building corner a little inside the truck's width, straight ahead: the edge a truck drifting along a row of
    /// buildings meets at the gap between two of them. It must scrape past the corner, not stop dead on it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_building_corner_met_near_the_front_corner_is_scraped_past(int number)
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, number);
        float halfWidth = VehicleCatalog.TuningOf(number).Footprint.Y / 2f;
        const float Front = 12f;
        var building = new SceneObject(runtime, "Building");
        // The box is 30 wide and 30 deep, so adding 15 puts its near side 0.25 inside the truck's
        // half width and its front face at Z 12. Half its height of 10 puts its base on the
        // ground.
        building.Transform.Position = new Vector3(halfWidth - 0.25f + 15f, 5f, Front + 15f);
        var wall = building.AddComponent<BoxCollider>();
        wall.Size = new Vector3(30f, 10f, 30f);
        wall.Friction = DockyardHaul.Content.Town.StaticColliders.WallFriction;

        car.inputs.yAxis = 0.6f;
        runtime.RunSeconds(6, Step);

        // Being past the corner is not enough; the truck must still be moving, or it has merely
        // wedged itself further on.
        Assert.True(car.Transform.Position.Z > Front + 2f && car.speed > 2f,
            $"stopped at {car.Transform.Position}, {car.speed:F1} m/s");
        // The building stands on the positive X side, so scraping past has to shift the truck to
        // negative X.
        Assert.True(car.Transform.Position.X < 0f, "pushed aside by the corner");
    }

    [Fact]
    public void Hand_brake_holds_a_parked_truck_still()
    {
        using var runtime = new Runtime();
        // The hand brake is worked through the camera's method, so this test needs the vehicle
        // built with one.
        var car = ProvingGround.Build(runtime, 2, withCamera: true);
        var camera = car.bikeCamera!;
        runtime.RunSeconds(1, Step);
        camera.BikeHandBrake(true);
        // One second for the brake to take hold before the position is noted, so settling does not
        // count as creeping.
        runtime.RunSeconds(1, Step);
        Vector3 parked = car.Transform.Position;

        runtime.RunSeconds(20, Step);

        Assert.True(car.brake);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Same_pedal_and_steering_give_the_same_run()
    {
        // Each call builds its own runtime with the same seed and inputs, so a difference can only
        // come from behaviour that does not repeat.
        static (Vector3, Quaternion, int) Drive()
        {
            using var runtime = new Runtime(seed: 3);
            var car = ProvingGround.Build(runtime, 3);
            car.inputs.yAxis = 1f;
            car.inputs.steerAmount = 0.4f;
            runtime.RunSeconds(6, Step);
            car.inputs.yAxis = -1f;
            car.inputs.steerAmount = -1f;
            runtime.RunSeconds(3, Step);
            return (car.Transform.Position, car.Transform.Rotation, car.transmission.gear);
        }

        // Compared exactly, with no tolerance, because even a tiny drift would show that the
        // simulation is not repeatable.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void Fork_rises_and_lowers_between_its_limits_while_its_buttons_are_held()
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, VehicleCatalog.ForkLift);
        var fork = car.LiftObj!.Transform;
        // Kept so the end of the test can show that the fork moved only vertically.
        float x = fork.LocalPosition.X, z = fork.LocalPosition.Z;

        car.LiftUpStatus(true);
        runtime.RunSeconds(5, Step);
        Assert.InRange(fork.LocalPosition.Y, 2.3f, CarController.ForkTop);

        // This lower-case field is the permission to lower, while the LiftDownStatus method called
        // below is the button. With the permission off, a held button must leave the fork at the
        // top.
        car.liftDownStatus = false; // a limit trigger forbids lowering
        car.LiftUpStatus(false);
        car.LiftDownStatus(true);
        runtime.RunSeconds(1, Step);
        Assert.InRange(fork.LocalPosition.Y, 2.3f, CarController.ForkTop);

        // The button is still held from before, so restoring the permission alone must start the
        // fork down.
        car.liftDownStatus = true;
        runtime.RunSeconds(5, Step);
        Assert.InRange(fork.LocalPosition.Y, CarController.ForkBottom, 0.35f);
        Assert.Equal(x, fork.LocalPosition.X);
        Assert.Equal(z, fork.LocalPosition.Z);
    }
}
