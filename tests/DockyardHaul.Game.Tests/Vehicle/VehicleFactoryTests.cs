/*
 * Checks what the vehicle factory, catalog and sound code hand to the rest of the game. The build
 * tests make a vehicle in a fresh runtime and look it over: the drivable build must have its
 * controller, audio, tagged children and placement, while the display model must have meshes but
 * no controller or rigidbody. The catalog tests compare prices, speeds and power tables across
 * entries, and the sound test compares two engine clips sample by sample. No state passes between
 * tests.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Scenes;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Audio;

namespace DockyardHaul.Game.Tests.Vehicle;

public class VehicleFactoryTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    public void Every_vehicle_carries_the_parts_the_level_and_the_camera_find_it_by(int number, int axles)
    {
        using var runtime = new Runtime();
        var root = VehicleFactory.Build(runtime, number, new Vector3(10, 0, 5), Rotation.Euler(0, 90, 0));

        Assert.Equal("Vehicle", root.Tag);
        var car = root.GetComponent<CarController>();
        Assert.NotNull(car);
        Assert.Equal(axles, car.axleInfos.Count);
        Assert.NotNull(root.GetComponent<AudioSource>());
        Assert.NotNull(car.JointPos);
        Assert.NotEmpty(car.cameraSwitchView);
        Assert.NotNull(car.lights.rearLeft);
        Assert.NotNull(car.lights.rearRight);
        Assert.NotNull(car.smoke.exhaust);
        // The tag search covers the whole runtime, so the parent check proves that the object
        // found belongs to this vehicle. The tag doubles as the failure message.
        foreach (var tag in new[] { "CamTarget", "TurbineSound", "Player", "Collider1", "Collider2", "Collider3", "Collider4" })
            Assert.True(runtime.FindWithTag(tag) is { } found && found.Transform.IsChildOf(root.Transform), tag);
        Assert.NotNull(runtime.FindWithTag("TurbineSound")!.GetComponent<AudioSource>());
        Assert.All(car.axleInfos, a => Assert.NotNull(a.leftWheel.visual));
        // Comparing the two booleans checks both directions: vehicle 4 must have a lift object and
        // vehicles 1 to 3 must have none.
        Assert.Equal(number == 4, car.LiftObj != null);
        Assert.Equal(new Vector3(10, 0, 5), root.Transform.Position);
        // Running a few frames lets per-frame code meet the finished vehicle; a part it misses
        // would show up in the log's error count.
        runtime.RunFrames(5);
        Assert.Equal(0, runtime.Log.Errors);
    }

    [Fact]
    public void Catalog_prices_make_truck_one_free_and_the_others_dearer_in_order()
    {
        var trucks = VehicleCatalog.Trucks;
        Assert.Equal(3, trucks.Count);
        Assert.Equal(0, trucks[0].Price);
        Assert.True(trucks[1].Price > 0 && trucks[2].Price > trucks[1].Price);
        Assert.All(VehicleCatalog.All, v => Assert.InRange(v.Speed, 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => VehicleCatalog.Get(5));
    }

    [Fact]
    public void Power_tables_cover_the_engine_speed_range()
    {
        // The power lookup reads one entry past the engine speed's thousand.
        foreach (var v in VehicleCatalog.All)
        {
            var t = VehicleCatalog.TuningOf(v.Number);
            // With a top speed of 6500, for example, the cast gives 6, so entries 6 and 7 are read
            // and the table needs 8.
            Assert.True(t.PowerTable.Length >= (int)(t.MaxRpm / 1000f) + 2, v.Name);
        }
    }

    [Fact]
    public void Fork_lift_engine_is_the_truck_loop_raised_and_still_seamless()
    {
        var truck = VehicleSounds.TruckEngine;
        var lift = VehicleSounds.ForkliftEngine;
        // Playing a loop faster by some factor shortens it by that factor, hence the division;
        // lengths are compared to two decimals.
        Assert.Equal(truck.Length / VehicleSounds.ForkliftPitch, lift.Length, 2);
        // The step from the last sample back to the first is no bigger than the clip's usual steps.
        float biggest = 0f;
        // Starting at 1 leaves the wrap-around step out of the maximum, so the seam is judged only
        // against steps inside the clip.
        for (int i = 1; i < lift.Samples.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(lift.Samples[i] - lift.Samples[i - 1]));
        Assert.True(MathF.Abs(lift.Samples[0] - lift.Samples[^1]) <= biggest);
    }

    [Fact]
    public void Showroom_model_has_the_looks_without_physics_or_controller()
    {
        using var runtime = new Runtime();
        var model = VehicleFactory.BuildModel(runtime, 2);
        Assert.Null(model.GetComponent<CarController>());
        Assert.Null(model.GetComponent<Keel.Physics.Rigidbody>());
        var renderers = model.GetComponentsInChildren<Keel.Rendering.MeshRenderer>();
        Assert.True(renderers.Count > 6);
    }
}
