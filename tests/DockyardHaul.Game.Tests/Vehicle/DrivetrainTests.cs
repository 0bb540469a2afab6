/*
 * Checks engine, turbo and gearbox one step at a time by calling their Main methods directly,
 * mostly without running any frames. A test sets the inputs a step would read, such as pedal
 * direction, signed velocity, absolute speed and axle revs, then calls Main and reads gear, flags,
 * torque or revs. Torque passes between the parts through fields of car.transmission: the engine
 * writes fromEngineTorque, and the gearbox turns it into toWheelTorque. The camera tests add a
 * look at the gearbox after each step, to check when the view turns backwards.
 */
using System.Numerics;
using DockyardHaul.Vehicle;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Vehicle;

public class DrivetrainTests
{
    /// <summary>
    /// The rows imply table entries 0, 30 and 60 for 0, 1000 and 2000 rev/min. At 700 the result is
    /// 0 + 0.7 × 30 = 21, and at 1999 it is 30 + 0.999 × 60 = 89.94. At 2000 the fraction is zero,
    /// so only 60 remains.
    /// </summary>
    [Theory]
    [InlineData(700f, 21f, 286.1f)]
    [InlineData(4200f, 116f, 263.7f)]
    [InlineData(1999f, 89.94f, 429.4f)]
    [InlineData(2000f, 60f, 286.3f)]   // the curve drops at every thousand
    public void Power_lookup_adds_the_fraction_of_the_next_entry(float rpm, float kw, float torque)
    {
        var table = new Engine().powerArray;
        Assert.Equal(kw, Engine.getPowerAtRpm(table, rpm), 2);

        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        // Feeds the engine a speed directly, without a gearbox step, so the torque belongs to
        // exactly this table position.
        car.transmission.toEngineRpm = rpm;
        car.engine.Main(car);
        Assert.Equal(torque, car.transmission.fromEngineTorque, 1);
    }

    [Fact]
    public void Power_lookup_past_the_table_reads_zero_for_the_missing_entry()
    {
        // At 6000 the fraction is zero and the entry stands alone. At 9000 the base entry itself
        // is missing, and the lookup gives zero instead of throwing.
        Assert.Equal(100f, Engine.getPowerAtRpm(new Engine().powerArray, 6000f));
        Assert.Equal(0f, Engine.getPowerAtRpm(new Engine().powerArray, 9000f));
    }

    [Fact]
    public void Full_turbo_speed_gives_one_point_three_times_the_table_torque()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.transmission.toEngineRpm = 3000f;
        car.engine.Main(car);
        // Baseline from the same car at the same revs, so the turbo is the one difference in the
        // second run.
        float plain = car.transmission.fromEngineTorque;

        car.engine.hasTurbine = true;
        car.engine.currentRpm = car.engine.maxRpm;    // the turbo chases the previous step's engine speed
        // Already at its target for maximum engine speed, so the turbo's own step leaves it there
        // and the full factor applies.
        car.engine.turbine.rpm = car.engine.turbine.maxRpm;
        car.engine.Main(car);

        Assert.Equal(1.3f * plain, car.transmission.fromEngineTorque, 2);
    }

    [Fact]
    public void Turbo_spools_toward_engine_speed_and_stops_at_or_below_its_start_speed()
    {
        var engine = new Engine { currentRpm = 2100f };
        engine.turbine.Main(engine, 0.02f);
        // Toward 2100 × 100000 / 4200 = 50000 with factor 0.02 × 0.5.
        Assert.Equal(500f, engine.turbine.rpm, 2);

        // Start speed equal to the engine speed is the boundary case: it counts as not running,
        // and the turbo drops to zero at once rather than spooling down.
        engine.turbine.startRpm = 2100f;
        engine.turbine.Main(engine, 0.02f);
        Assert.Equal(0f, engine.turbine.rpm);
    }

    [Fact]
    public void During_a_shift_the_wheels_get_nothing_and_the_engine_shows_idle_before_the_load_boost()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        var gearbox = car.transmission;
        gearbox.gear = 3;
        gearbox.isShifting = true;
        // Torque is available and the axles turn, so a zero at the wheels can only come from the
        // shift.
        gearbox.fromEngineTorque = 300f;
        car.inputs.direction = 0f;
        car.axleInfos[0].axleRpm = car.axleInfos[1].axleRpm = 100f;

        gearbox.Main(car);
        Assert.Equal(0f, gearbox.toWheelTorque);

        // Set again so that the engine step sees a shift whatever the gearbox step did to the
        // flag.
        gearbox.isShifting = true;
        // No pedal means no load boost, which leaves the bare idle speed to compare.
        car.inputs.yAxis = 0f;
        car.engine.Main(car);
        Assert.Equal(car.engine.minRpm, car.engine.currentRpm);
    }

    [Fact]
    public void In_the_highest_gear_above_the_rev_limit_the_wheels_get_nothing()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        var gearbox = car.transmission;
        // The last gear has no higher one to shift into, so excess revs can be met only by cutting
        // the drive.
        gearbox.gear = gearbox.gearRatios.Length - 1;
        gearbox.fromEngineTorque = 300f;
        car.inputs.direction = 1f;
        car.speed = car.velocity = 30f;
        foreach (var a in car.axleInfos) a.axleRpm = 450f; // 450 × 2.6 × 3.7 = 4329 > 4200

        gearbox.Main(car);
        Assert.Equal(0f, gearbox.toWheelTorque);

        // 430 × 2.6 × 3.7 = 4136.6, just under the limit of 4200, so the drive has to come back.
        foreach (var a in car.axleInfos) a.axleRpm = 430f;
        // Flags and gear are put back because the step above may have changed them, and a pending
        // shift would also give zero torque.
        gearbox.isShifting = gearbox.isDisabled = false;
        gearbox.gear = gearbox.gearRatios.Length - 1;
        gearbox.Main(car);
        Assert.True(gearbox.toWheelTorque > 0f);
    }

    /// <summary>
    /// Gears are indices: 0 is reverse, 1 neutral, 2 first and 3 second. Each row describes a
    /// single gearbox step, but one step can make two changes: rolling back at 0.1 m/s without
    /// pedal goes from 3 to 0 and on to 1. The expected flag tells whether a shift is under way
    /// after the step.
    /// </summary>
    public static TheoryData<string, int, float, float, float, bool, int, bool> GearRows => new()
    {
        // name, gear, d, v (= speed when forward), axle rpm, locked, expected gear, expected shifting
        { "rolling back without pedal: reverse", 3, 0f, -1f, 50f, false, 0, true },
        { "rolling back slowly without pedal: reverse then neutral", 3, 0f, -0.1f, 5f, false, 1, true },
        { "pedal back at 0.3 m/s in 2nd: reverse at once", 3, -1f, 0.3f, 15f, false, 0, true },
        { "pedal back at 5 m/s in 2nd: no change", 3, -1f, 5f, 200f, false, 3, false },
        { "above the up speed: next gear", 2, 1f, 6f, 230f, false, 3, true },
        { "above the up speed but locked: stays", 2, 1f, 6f, 230f, true, 2, false },
        { "below the down speed in 3rd: 2nd", 4, 1f, 3f, 100f, false, 3, true },
        { "1st never shifts down", 2, 1f, 0.5f, 20f, false, 2, false },
        { "coasting slowly in 1st: neutral", 2, 0f, 0.5f, 10f, false, 1, true },
        { "pedal forward in reverse: neutral", 0, 1f, 0f, 0f, false, 1, true },
        { "pedal forward in reverse but locked: stays", 0, 1f, 0f, 0f, true, 0, false },
        { "pedal forward in neutral: 1st", 1, 1f, 0f, 0f, false, 2, true },
        { "pedal back in neutral at standstill: reverse", 1, -1f, 0f, 0f, false, 0, true },
        { "pedal back in neutral at 2 m/s: stays, the refused shift ends the drive cut", 1, -1f, 2f, 0f, false, 1, false },
        { "no pedal in neutral: stays without starting a shift", 1, 0f, 0f, 0f, false, 1, false },
        { "creeping back in neutral without pedal: stays without starting a shift", 1, 0f, -0.01f, 0f, false, 1, false },
        { "pedal released while reversing: neutral in the same step", 0, 0f, -2f, 60f, false, 1, true },
    };

    [Theory]
    [MemberData(nameof(GearRows))]
    public void Gearbox_state_table(string row, int gear, float d, float v, float axleRpm, bool locked, int expectedGear, bool shifting)
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        var gearbox = car.transmission;
        gearbox.gear = gear;
        // Stands for the lock that follows a shift; the locked rows expect the gear to stay even
        // though the speed or pedal asks for a change.
        gearbox.isDisabled = locked;
        car.inputs.direction = d;
        car.velocity = v;
        // Velocity is signed and speed is its size, and the two must agree: −2 goes with 2.
        car.speed = MathF.Abs(v);
        foreach (var a in car.axleInfos) a.axleRpm = axleRpm;

        gearbox.Main(car);

        // Assert.True is used for its message, which names the failing row and the gear reached.
        Assert.True(expectedGear == gearbox.gear, $"{row}: gear {gearbox.gear}");
        Assert.True(shifting == gearbox.isShifting, $"{row}: shifting {gearbox.isShifting}");
    }

    [Fact]
    public void Upshift_cuts_the_drive_for_0_4_s_and_the_next_shift_waits_0_7_s_from_the_start_of_the_last()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        var gearbox = car.transmission;
        gearbox.gear = 2;
        gearbox.fromEngineTorque = 300f;
        car.inputs.direction = 1f;
        car.velocity = car.speed = 6f; // above 1st gear's up speed (5.46 m/s), inside 2nd gear's band
        foreach (var a in car.axleInfos) a.axleRpm = 115f;

        // Makes the first upshift, from which both waiting times are counted.
        gearbox.Main(car);
        Assert.Equal(3, gearbox.gear);
        // A negative driveBackAt means that the drive has not returned yet, so only the first such
        // step is recorded.
        float t = 0f, driveBackAt = -1f;
        // The limit of 2 s ends the loop if no second shift comes, and the gear check below then
        // fails.
        while (gearbox.gear == 3 && t < 2f)
        {
            gearbox.Main(car);
            // No frames run here; each Main call counts as one physics step of 0.02 s.
            t += 0.02f;
            if (!gearbox.isShifting && driveBackAt < 0f)
            {
                driveBackAt = t;
                car.velocity = car.speed = 8f; // now above 2nd gear's up speed: shift as soon as the lock allows
            }
        }
        Assert.Equal(4, gearbox.gear);
        // The drive cut takes 20 steps of 0.02 s, and the range leaves two more for rounding and
        // for the step in which the flag clears.
        Assert.InRange(driveBackAt, 0.4f, 0.44f);
        Assert.InRange(t, 0.7f, 0.76f);
    }

    [Fact]
    public void From_reverse_with_the_pedal_down_neutral_comes_at_once_and_first_after_the_lock()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        var gearbox = car.transmission;
        // No gear is set, because a new gearbox stands in reverse, index 0.
        car.inputs.direction = 1f;

        gearbox.Main(car);
        Assert.Equal(1, gearbox.gear);
        float t = 0f;
        // Neutral came at once but started the lock, so the pedal has to wait about 35 steps
        // before first gear goes in.
        while (gearbox.gear == 1 && t < 2f)
        {
            gearbox.Main(car);
            t += 0.02f;
        }
        Assert.Equal(2, gearbox.gear);
        Assert.InRange(t, 0.7f, 0.76f);
    }

    /// <summary>
    /// Links camera, car and follow point by hand, without any activation. The follow point is a
    /// free object, so nothing but the camera turns it.
    /// </summary>
    private static (CarController, Transform, DockyardHaul.Camera.BikeCamera) WithChaseTarget(Runtime runtime)
    {
        var car = TestCars.Build(runtime);
        var camera = new SceneObject(runtime, "Cam").AddComponent<DockyardHaul.Camera.BikeCamera>();
        camera.CarControllerScript = car;
        camera.target = new SceneObject(runtime, "CamTarget").Transform;
        return (car, camera.target, camera);
    }

    /// <summary>One gearbox step, then the camera's look at what the gearbox says.</summary>
    private static void Step(CarController car, DockyardHaul.Camera.BikeCamera camera)
    {
        // The gearbox goes first because the camera judges by its state; the other way round, the
        // view would lag one step behind the gear.
        car.transmission.Main(car);
        camera.LookBackWhileReversing();
    }

    [Fact]
    public void Reversing_turns_the_camera_follow_point_to_look_back_and_forward_again_turns_it_back()
    {
        using var runtime = new Runtime();
        var (car, target, camera) = WithChaseTarget(runtime);

        car.inputs.direction = -1f;
        // The truck still rolls forward at 0.5 m/s, so the view turns without any backward motion.
        car.velocity = 0.5f;
        Step(car, camera);
        Assert.Equal(180f, target.LocalEulerAngles.Y, 2);

        car.inputs.direction = 1f;
        car.velocity = car.speed = 2f;
        Step(car, camera);
        // Measured as the angle between rotations, so 0 and 360 degrees count as the same
        // direction.
        Assert.Equal(0f, Keel.Maths.Rotation.Angle(Quaternion.Identity, target.LocalRotation), 2);
    }

    // A truck braked to a stop with Down held lands in reverse and looks back; once a forward gear is in and the truck
    // stands or rolls forward the view must look ahead again, not wait for 1 m/s of forward speed.
    [Theory]
    [InlineData(2, 1f, 0f, 0f)]     // first gear, pulling away: ahead
    [InlineData(2, 1f, 0.5f, 0f)]   // first gear, creeping forward below 1 m/s: ahead
    [InlineData(0, 0f, 0f, 180f)]   // still in reverse at a standstill: keeps looking back
    [InlineData(1, 0f, 0f, 180f)]   // neutral at a standstill: keeps looking back
    [InlineData(2, 0f, -1.5f, 180f)] // first gear but still rolling backwards: keeps looking back
    public void After_reversing_the_view_looks_ahead_once_a_forward_gear_stands_or_rolls_forward(int gear, float pedal, float velocity, float expectedYaw)
    {
        using var runtime = new Runtime();
        var (car, target, camera) = WithChaseTarget(runtime);
        car.inputs.direction = -1f;
        // Brings the view to the rear first, so each row tests whether it turns back or stays.
        Step(car, camera);
        Assert.Equal(180f, target.LocalEulerAngles.Y, 2);

        car.transmission.gear = gear;
        car.transmission.isDisabled = true; // hold the gear under test
        car.inputs.direction = pedal;
        car.velocity = velocity;
        car.speed = MathF.Abs(velocity);
        Step(car, camera);
        Assert.Equal(expectedYaw, Keel.Maths.Rotation.Angle(Quaternion.Identity, target.LocalRotation), 1);
    }

    [Fact]
    public void Engine_races_under_load_at_standstill_and_load_follows_the_pedal()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.inputs.yAxis = 1f;
        car.inputs.direction = 1f;
        car.engine.Main(car);

        // f = 0.2 − 0 = 0.2, load = 1, boost 1 × 2000 / 2 = 1000 rev/min over idle.
        Assert.Equal(1f, car.engine.load);
        // Idle is 700 rev/min, and the boost of 1000 is added although the truck is not moving.
        Assert.Equal(1700f, car.engine.currentRpm, 1);

        car.inputs.yAxis = -1f;
        car.inputs.direction = -1f;
        car.engine.Main(car);
        // A pedal pressed backwards gives no load at all; its size is not used.
        Assert.Equal(0f, car.engine.load);
    }
}
