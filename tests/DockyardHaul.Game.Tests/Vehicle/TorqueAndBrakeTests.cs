/*
 * Checks the controller's arithmetic for torque, slip, steering angle, brakes and wheel poses.
 * TorqueSplit, DetectWheelSlip, SteerAngleFor and UpdateWheelVisuals are called directly. The
 * drive and brake tests build an active car on test wheels, set gear, pedal, wheel speeds and body
 * velocity by hand, then run one frame. That frame does the work, so everything has to be set
 * before it, and the results are read back from the wheels or the car afterwards.
 */
using System.Numerics;
using DockyardHaul.Vehicle;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Vehicle;

public class TorqueAndBrakeTests
{
    /// <summary>
    /// With several powered axles turning, a share is (1 − rpm / sum) / (axles − 1). For 100, 100
    /// and 200 the sum is 400, so the parts 0.75, 0.75 and 0.5 are halved to 375, 375 and 250 of
    /// 1000. With a single powered axle that divisor would be zero, so it is a case of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, new[] { 100f, 300f }, new[] { 750f, 250f })]      // the slower axle gets more
    [InlineData(new[] { true, true }, new[] { -100f, 300f }, new[] { 750f, 250f })]     // speeds count unsigned
    [InlineData(new[] { true, true }, new[] { 0.5f, 300f }, new[] { 500f, 500f })]      // one axle almost still: even split
    [InlineData(new[] { true, false }, new[] { 100f, 300f }, new[] { 1000f, 0f })]      // one powered axle gets it all
    [InlineData(new[] { false, false }, new[] { 100f, 300f }, new[] { 0f, 0f })]        // none powered
    [InlineData(new[] { true, true, true }, new[] { 100f, 100f, 200f }, new[] { 375f, 375f, 250f })]
    public void Torque_split_shares(bool[] enabled, float[] rpms, float[] expected)
    {
        var shares = CarController.TorqueSplit(enabled, rpms, 1000f);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], shares[i], 3);
        // TorqueSplit writes to the array it is given, so a caller that still needs the signs has
        // to keep its own copy.
        Assert.All(rpms, r => Assert.True(r >= 0f)); // replaced by their absolute values in place
    }

    [Theory]
    [InlineData(0.5f, 100f, 0f, true)]    // 5.24 m/s surface at standstill: over 3
    [InlineData(0.5f, 57f, 0f, false)]    // 2.98 m/s: under 3
    [InlineData(0.5f, -100f, 0f, true)]   // spinning backwards counts too
    [InlineData(0.5f, 400f, 10f, true)]   // 20.9 m/s against 18
    [InlineData(0.5f, 300f, 10f, false)]  // 15.7 m/s against 18
    public void Slip_test_compares_surface_speed_with_one_and_a_half_times_road_speed_plus_three(float radius, float rpm, float speed, bool slips)
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        var wheel = new WheelInfo { collider = new TestWheel { Radius = radius, Rpm = rpm } };
        Assert.Equal(slips, car.DetectWheelSlip(wheel, speed));
        // The answer is also stored on the wheel, so it can be read later without a new test.
        Assert.Equal(slips, wheel.slip);
    }

    [Fact]
    public void Slip_test_is_strict_at_the_limit()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        // radius 1, rpm r: surface speed r × 0.10472 = 3 exactly at standstill.
        var wheel = new WheelInfo { collider = new TestWheel { Radius = 1f, Rpm = 3f / 0.10472f } };
        // Surface speed equal to the limit still counts as grip; only more than that is slip.
        Assert.False(car.DetectWheelSlip(wheel, 0f));
    }

    /// <summary>
    /// The rows follow 42 / (1 + 0.07 × speed): at 10 m/s that is 42 / 1.7 = 24.7°, and at 100 m/s
    /// it is 42 / 8 = 5.25°. Steering the other way gives the same angle with the opposite sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 42f)]
    [InlineData(10f, 24.7f)]
    [InlineData(20f, 17.5f)]
    [InlineData(100f, 5.25f)]
    public void Full_steering_shrinks_with_speed(float speed, float degrees)
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        Assert.Equal(degrees, car.SteerAngleFor(1f, speed), 1);
        Assert.Equal(-degrees, car.SteerAngleFor(-1f, speed), 1);
    }

    /// <summary>Rolling forward at 10 m/s with the pedal pushed back: brakes on, ABS releasing slow wheels per side.</summary>
    [Theory]
    [InlineData(19f, 49f, 0f, 0f)]        // both below their side's limit (left 2 × 10, right 5 × 10): released
    [InlineData(21f, 49f, 7500f, 0f)]     // left over 20: braked with a quarter of 30000
    [InlineData(19f, 51f, 0f, 7500f)]     // right over 50: braked
    [InlineData(300f, 300f, 7500f, 7500f)]
    public void Pedal_against_the_motion_brakes_and_abs_releases_slow_wheels_per_side(float leftRpm, float rightRpm, float left, float right)
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime, axles: 1, active: true);
        var axle = car.axleInfos[0];
        axle.Left().Rpm = leftRpm;
        axle.Right().Rpm = rightRpm;
        ((TestBody)car.body!).Velocity = new Vector3(0, 0, 10f);
        car.inputs.yAxis = -1f;
        car.inputs.direction = -1f;
        car.transmission.gear = 3; // forward gear: the pedal against the motion only brakes here, no reverse yet

        runtime.Frame(0.02);

        // (The frame's hand-brake sampling has cleared the controller's brake flag again by now; the wheels keep theirs.)
        Assert.Equal(left, axle.Left().BrakeTorque);
        Assert.Equal(right, axle.Right().BrakeTorque);
    }

    [Fact]
    public void Without_abs_or_below_half_a_metre_per_second_every_wheel_gets_a_quarter()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime, axles: 2, active: true);
        // The test wheels stand at 0 rpm while the car rolls at 10 m/s, which ABS would release on
        // both sides (limits 20 and 50). With it off, all four take a quarter of 30000.
        car.abs = false;
        ((TestBody)car.body!).Velocity = new Vector3(0, 0, 10f);
        car.inputs.yAxis = -1f;
        car.inputs.direction = -1f;
        car.transmission.gear = 3;

        runtime.Frame(0.02);

        Assert.All(car.axleInfos, a =>
        {
            Assert.Equal(7500f, a.Left().BrakeTorque);
            Assert.Equal(7500f, a.Right().BrakeTorque);
        });
    }

    [Fact]
    public void A_wheel_in_the_air_gets_no_drive_and_its_share_is_not_moved()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime, axles: 1, active: true);
        var axle = car.axleInfos[0];
        // Equal speeds of 40 rpm on a 0.5 m radius are about 2.1 m/s at the surface, under the
        // slip limit of 3 for a standing car, so being off the ground is the only difference
        // between the two wheels.
        axle.Left().Rpm = axle.Right().Rpm = 40f;
        axle.Left().IsGrounded = false;
        car.transmission.gear = 2;
        car.transmission.fromEngineTorque = 100f;
        car.inputs.yAxis = 1f;
        car.inputs.direction = 1f;

        runtime.Frame(0.02);

        // The lifted wheel's half is dropped, not handed over: the other wheel keeps 1295 and does
        // not get the full 2590.
        Assert.Equal(0f, axle.Left().MotorTorque);
        // Half of the wheel torque of 1st gear: 100 × 3.7 × 7 / 2.
        Assert.Equal(1295f, axle.Right().MotorTorque, 1);
    }

    [Fact]
    public void Reverse_gear_with_the_pedal_back_drives_backwards()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime, axles: 1, active: true);
        // Gear 0 is reverse and has a negative ratio. Pedal and ratio are both negative here, so
        // multiplying them as they are would drive the truck forwards.
        car.transmission.gear = 0;
        car.transmission.fromEngineTorque = 100f;
        car.inputs.yAxis = -1f;
        car.inputs.direction = -1f;

        runtime.Frame(0.02);

        // toWheelTorque = 100 × 3.7 × −6; the pedal sign is undone in reverse.
        Assert.Equal(-2220f, car.maxAvailableTorque, 1);
        Assert.True(car.axleInfos[0].Left().MotorTorque < 0f);
    }

    [Fact]
    public void Passive_axles_get_no_motor_torque_and_steering_axles_get_their_coefficient()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime, axles: 2, active: true);
        car.axleInfos[1].motor = false;
        car.axleInfos[1].steering = true;
        // A negative coefficient turns this axle against the first one; −0.5 gives half the angle
        // the opposite way.
        car.axleInfos[1].steerCoeff = -0.5f;
        car.transmission.gear = 2;
        car.transmission.fromEngineTorque = 100f;
        car.inputs.yAxis = 1f;
        // Setting steerAmount and xAxis both to 1 means the steering is already at its target, so
        // the single frame does not have to wind it there in steps of 0.07.
        car.inputs.steerAmount = 1f;
        car.inputs.xAxis = 1f;

        runtime.Frame(0.02);

        Assert.Equal(0f, car.axleInfos[1].Left().MotorTorque);
        Assert.Equal(0f, car.axleInfos[1].torque);
        Assert.Equal(car.SteerAngle, car.axleInfos[0].Left().SteerAngle);
        Assert.Equal(-0.5f * car.SteerAngle, car.axleInfos[1].Right().SteerAngle, 4);
        // TestWheel stores the substep count it is handed, which shows that the frame configured
        // the physics wheel too.
        Assert.Equal(20, car.axleInfos[0].Left().SubstepsBelow);
    }

    [Fact]
    public void Wheel_meshes_take_the_physics_wheel_pose_exactly()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime, axles: 1);
        var parent = new SceneObject(runtime, "Parent");
        // The offset parent tells world from local space: a pose written as local values would put
        // the mesh at (4, 2, 3) instead of (1, 2, 3).
        parent.Transform.Position = new Vector3(3, 0, 0);
        var mesh = new SceneObject(runtime, "Mesh", parent.Transform);
        var wheel = car.axleInfos[0].Left();
        wheel.PosePosition = new Vector3(1, 2, 3);
        wheel.PoseRotation = Keel.Maths.Rotation.Euler(30, 40, 0);
        car.axleInfos[0].leftWheel.visual = mesh.Transform;

        car.UpdateWheelVisuals(car.axleInfos);

        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), mesh.Transform.Position) < 1e-5f);
        Assert.True(Keel.Maths.Rotation.Angle(wheel.PoseRotation, mesh.Transform.Rotation) < 0.01f);
    }
}
