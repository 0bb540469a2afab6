/*
 * Drives a simulated 8 t truck on WheelColliders and checks its motion against simple physics:
 * rolling speed, steering direction, holding on a slope, skid distance and wheel spin. Build
 * creates the truck through VehicleRig, and the tests then let it settle on its suspension before
 * they set torques, brakes or steering and step the scene. Results are read from the body's pose
 * and velocity and from the wheels' own readings. Wheels 0 and 1 are the steered pair and wheels 2
 * and 3 the other axle. Time runs at 50 steps a second, so 3000 steps make a minute.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Physics;
using Keel.TestScenes;

namespace Keel.Tests.Physics;

public class WheelTests
{
    // An 8 t two-axle truck.
    private static readonly VehicleLayout Truck = new(8000f, new Vector3(2.4f, 1f, 8f), new[] { 2.8f, -2.8f }, 2.2f);

    /// <summary>
    /// The rig builder fills the list passed to it, and its order is what the tests index by. The
    /// pose arguments are nullable because Vector3.Zero and Quaternion.Identity are not
    /// compile-time constants and cannot be default values.
    /// </summary>
    private static (Rigidbody Body, List<WheelCollider> Wheels) Build(PhysicsScene scene, Quaternion? rotation = null, Vector3? at = null)
    {
        var wheels = new List<WheelCollider>();
        var body = VehicleRig.Build(scene.Runtime, "Truck", Truck, at ?? Vector3.Zero, rotation ?? Quaternion.Identity, wheels);
        return (body, wheels);
    }

    /// <summary>
    /// Speed along the truck's own heading, negative when it rolls backwards, so it stays
    /// meaningful after a turn. Sideways motion is left out.
    /// </summary>
    private static float ForwardSpeed(Rigidbody body) => Vector3.Dot(body.Velocity, body.Transform.Forward);

    [Fact]
    public void Full_motor_torque_drives_forward_with_the_wheels_rolling_forward()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (body, wheels) = Build(scene);
        scene.Seconds(1f);

        for (int i = 0; i < 200; i++)
        {
            foreach (var w in wheels) w.MotorTorque = 3000f;
            scene.Step();
        }
        float speed = ForwardSpeed(body);
        Assert.InRange(speed, 3f, 15f);
        Assert.True(body.Transform.Position.Z > 4f, $"only moved to z = {body.Transform.Position.Z}");
        Assert.Equal(0f, body.Transform.Position.X, 1);
        // Speed over radius gives rad/s, and 60 / 2π turns that into rpm. With a radius of 0.5 m,
        // 10 m/s would be 20 rad/s or about 191 rpm.
        float rollingRpm = speed / Truck.WheelRadius * 60f / (2f * MathF.PI);
        Assert.All(wheels, w =>
        {
            Assert.True(w.IsGrounded);
            Assert.InRange(w.Rpm, rollingRpm * 0.95f, rollingRpm * 1.3f); // a little drive slip, no wild spin
        });

        foreach (var w in wheels) w.MotorTorque = -3000f;
        // The torque is set once and must stay in force for the whole 8 s, long enough to cancel
        // the forward speed first and then build up reverse speed.
        scene.Seconds(8f);
        Assert.True(ForwardSpeed(body) < -1f, "negative torque should drive the truck backwards");
        Assert.All(wheels, w => Assert.True(w.Rpm < 0f));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Positive_steer_turns_right_and_negative_left(float steer)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (body, wheels) = Build(scene);
        scene.Seconds(1f);

        for (int i = 0; i < 250; i++)
        {
            wheels[0].SteerAngle = wheels[1].SteerAngle = steer;
            foreach (var w in wheels) w.MotorTorque = 2000f;
            scene.Step();
        }
        // Taken as a signed difference, since the Euler angle may come back as 340° where a left
        // turn of -20° is meant.
        float yaw = Mathx.DeltaAngle(0f, body.Transform.EulerAngles.Y);
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 30f, $"heading changed by {yaw}° for steer {steer}°");
        // Forward starts as +z, so a right turn must also have carried the truck toward +x.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(body.Transform.Position.X));

        wheels[0].GetWorldPose(out var centre, out var rotation);
        Vector3 axle = Vector3.Transform(Vector3.UnitX, rotation); // spin leaves the axle alone; steer turns it
        // Turning +x about the y axis by an angle a gives (cos a, 0, -sin a), hence the minus
        // sign. At 20° the axle is (0.94, 0, -0.34), and Atan2(0.34, 0.94) returns 20°.
        float axleYaw = MathF.Atan2(-axle.Z, axle.X) * Mathx.Rad2Deg;
        // The wheel's world heading is the body's heading plus the steer angle. Comparing through
        // DeltaAngle makes 370° and 10° equal, and zero decimals allow about half a degree.
        Assert.Equal(0f, Mathx.DeltaAngle(body.Transform.EulerAngles.Y + steer, axleYaw), 0);
        Vector3 drop = wheels[0].Transform.Position - centre; // along the suspension, within its travel
        Assert.InRange(Vector3.Dot(drop, wheels[0].Transform.Up), 0.01f, Truck.SuspensionDistance + 1e-4f);
        // The cross product with a unit vector is the sideways part of the drop, so this keeps the
        // wheel within 1 mm of the suspension line.
        Assert.True(Vector3.Cross(drop, wheels[0].Transform.Up).Length() < 1e-3f);
    }

    // Without sleeping the tyres alone must hold the vehicle, at any sub-step setting; with it, the vehicle must
    // also come to rest cleanly.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 20)]
    [InlineData(true, 10)]
    public void Braked_on_a_ten_percent_slope_it_stays_put_for_a_minute(bool sleeping, int substeps)
    {
        using var scene = new PhysicsScene();
        scene.World.AllowSleeping = sleeping;
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(0.1f)); // rises toward +z
        // The 0.5 offset is turned with the slope, so it runs along the slope's normal. The truck,
        // built at the origin with the same rotation, then stands square on the surface.
        scene.Ground(rotation: slope, position: Vector3.Transform(new Vector3(0f, -0.5f, 0f), slope));
        var (body, wheels) = Build(scene, slope);
        foreach (var w in wheels)
        {
            w.BrakeTorque = 7500f;
            w.ConfigureVehicleSubsteps(5f, substeps, substeps);
        }
        // Settling on the suspension moves the body a little, so the start position is taken only
        // afterwards.
        scene.Seconds(3f);

        Vector3 start = body.Transform.Position;
        float fastest = 0f;
        for (int i = 0; i < 3000; i++)
        {
            scene.Step();
            // The peak is kept step by step because a truck that shakes and returns would show
            // almost no distance moved.
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        float moved = Vector3.Distance(start, body.Transform.Position);
        Assert.True(moved < 0.01f, $"crept {moved * 100f} cm in 60 s");
        Assert.True(fastest < 0.01f, $"reached {fastest} m/s while braked");

        foreach (var w in wheels) w.BrakeTorque = 0f;
        scene.Seconds(3f);
        // Proves that the brakes were what held the truck. Downhill is toward -z, and with
        // sleeping allowed the release must also wake the body.
        Assert.True(body.Transform.Position.Z < start.Z - 1f, "released brakes should let it roll down the slope");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standing_on_level_ground_without_input_it_neither_creeps_nor_jitters(bool sleeping)
    {
        using var scene = new PhysicsScene();
        scene.World.AllowSleeping = sleeping;
        scene.Ground();
        // A yaw of 0.7 rad, about 40°, keeps the truck off the world axes, so errors that cancel
        // only when aligned would show.
        var (body, wheels) = Build(scene, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        scene.Seconds(2f);

        Vector3 start = body.Transform.Position;
        float fastest = 0f;
        for (int i = 0; i < 3000; i++)
        {
            scene.Step();
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.True(Vector3.Distance(start, body.Transform.Position) < 0.01f,
            $"moved {Vector3.Distance(start, body.Transform.Position) * 100f} cm in 60 s");
        Assert.True(fastest <= 0.01f, $"reached {fastest} m/s standing still");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Locked_wheels_skid_to_a_stop_over_the_sliding_distance()
    {
        using var scene = new PhysicsScene();
        scene.Ground(new Vector3(2000f, 1f, 2000f));
        var (body, wheels) = Build(scene);
        scene.Seconds(1f);
        body.Velocity = body.Transform.Forward * 20f;
        // The wheels are given the spin that matches 20 m/s. Left at rest, they would drag on the
        // ground and slow the truck before the brakes are applied.
        foreach (var w in wheels) w.AngularSpeed = 20f / Truck.WheelRadius;
        scene.Step();

        Vector3 start = body.Transform.Position;
        foreach (var w in wheels) w.BrakeTorque = 30000f;
        scene.Seconds(6f);
        float distance = Vector3.Distance(start, body.Transform.Position);
        // Stopping distance from constant friction is v² / (2 · grip · g). With a grip of 1 that
        // is 400 / 19.62, about 20.4 m; less grip makes it longer. The 15 % margin covers the
        // moments before the wheels lock and the truck's pitching.
        float sliding = 20f * 20f / (2f * TyreFriction.DefaultForward.SlideGrip * 9.81f);
        Assert.InRange(distance, sliding * 0.85f, sliding * 1.15f);
        Assert.True(body.Velocity.Length() < 0.01f);
        Assert.All(wheels, w => Assert.Equal(0f, w.Rpm));
    }

    [Fact]
    public void Torque_beyond_grip_spins_the_driven_wheels()
    {
        using var scene = new PhysicsScene();
        scene.Ground(new Vector3(2000f, 1f, 2000f));
        var (body, wheels) = Build(scene);
        scene.Seconds(1f);
        for (int i = 0; i < 50; i++)
        {
            // Only the second axle is driven, which leaves wheels 0 and 1 free as a reference for
            // true rolling speed.
            wheels[2].MotorTorque = wheels[3].MotorTorque = 20000f;
            scene.Step();
        }
        float groundRpm = ForwardSpeed(body) / Truck.WheelRadius * 60f / (2f * MathF.PI);
        // Wheels that grip would turn at about ground speed, so three times that can only come
        // from slipping.
        Assert.True(wheels[2].Rpm > 3f * groundRpm && wheels[3].Rpm > 3f * groundRpm, $"driven {wheels[2].Rpm} rpm at ground {groundRpm} rpm");
        Assert.InRange(wheels[0].Rpm, groundRpm * 0.9f, groundRpm * 1.1f); // the free wheels just roll
        Assert.True(wheels[2].TryGetGroundHit(out var hit) && hit.ForwardSlip > 0.5f);
    }

    [Fact]
    public void Bad_inputs_are_refused_and_the_vehicle_stays_sound()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (body, wheels) = Build(scene);
        scene.Seconds(1f);
        // Building the scene may already have logged warnings, so the test counts from here.
        int before = scene.Runtime.Log.Warnings;

        for (int i = 0; i < 10; i++)
        {
            wheels[0].SteerAngle = float.NaN;
            wheels[1].MotorTorque = float.PositiveInfinity;
            wheels[2].BrakeTorque = -5f;
            scene.Step();
        }
        // Ten rounds of three bad writes make 30 refusals but only three warnings, so repeats must
        // not flood the log.
        Assert.Equal(before + 3, scene.Runtime.Log.Warnings);
        // Still the value from before, which shows that the NaN was turned away and not stored.
        Assert.Equal(0f, wheels[0].SteerAngle);
        Assert.True(body.Transform.Position.IsFinite() && body.Velocity.Length() < 0.05f);
    }

    // The configured count is the finest the tyres get: at low speed and under hard slip; a quarter of it when
    // cruising or standing.
    [Fact]
    public void Tyre_substeps_are_fine_at_low_speed_and_hard_slip_and_coarse_when_cruising_or_standing()
    {
        using var scene = new PhysicsScene();
        // The truck must stay awake, so that the standing count comes from tyres that are really
        // being simulated.
        scene.World.AllowSleeping = false;
        scene.Ground(new Vector3(2000f, 1f, 2000f));
        var (body, wheels) = Build(scene);
        foreach (var w in wheels) w.ConfigureVehicleSubsteps(5f, 20, 20);
        scene.Seconds(2f);
        // Standing still uses a quarter of the configured 20, which is 5.
        Assert.Equal(5, wheels[0].SubstepsTaken);

        foreach (var w in wheels) w.MotorTorque = 6000f;
        // Five steps are only 0.1 s, so the truck has barely moved and is still in the low-speed
        // range.
        scene.Step(5);
        Assert.Equal(20, wheels[0].SubstepsTaken);

        while (ForwardSpeed(body) < 15f) scene.Step();
        // Light torque keeps the slip small at 15 m/s, which is what makes this cruising and not
        // hard driving.
        foreach (var w in wheels) w.MotorTorque = 600f;
        scene.Seconds(1f);
        Assert.Equal(5, wheels[0].SubstepsTaken);

        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 40000f; }
        scene.Step(3);
        // Guards the next check: the truck is still fast, so the fine count must come from the
        // locked wheels' slip and not from low speed.
        Assert.True(ForwardSpeed(body) > 5f);
        Assert.Equal(20, wheels[0].SubstepsTaken);
        // The count is shared by the whole vehicle, not chosen wheel by wheel.
        Assert.All(wheels, w => Assert.Equal(wheels[0].SubstepsTaken, w.SubstepsTaken));
    }
}
