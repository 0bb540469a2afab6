/*
 * Steps the truck's sound, smoke, light and input models one at a time and compares their outputs
 * with worked numbers. Nearly every test builds an inactive car with TestCars.Build, sets the
 * fields a model reads, then calls that model's Main itself, so each call is exactly one step.
 * Build has already run a 0.02 s frame, which is the step the time-based rates use. The Q and E
 * test runs a started level instead, because a key press is judged over real frames.
 */
using System.Numerics;
using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.Effects;
using Keel.Input;
using Keel.Rendering;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Vehicle;

public class InputAndEffectsTests
{
    private static AudioSource Source(Runtime runtime) =>
        new SceneObject(runtime, "Sound").AddComponent<AudioSource>();

    [Fact]
    public void Idle_engine_without_pedal_sounds_at_volume_0_3_and_pitch_near_one()
    {
        using var runtime = new Runtime(seed: 5);
        var car = TestCars.Build(runtime);
        car.engine.sound = Source(runtime);
        car.engine.currentRpm = car.engine.minRpm;

        car.sound.Main(car);

        Assert.Equal(0.3f, car.engine.sound.Volume, 4);
        Assert.InRange(car.sound.targetPitch, 0.9f, 1.1f);
        // Rising toward the target at rate 8 (or falling at 5) from the source's pitch of 1.
        float rate = car.sound.targetPitch > 1f ? 8f : 5f;
        // The expected pitch is built from the target the model chose, so the check holds on
        // either side of 1. A target of 1.05 gives 1 + 0.05 × 0.02 × 8 = 1.008, and a target of
        // 0.95 gives 1 − 0.05 × 0.02 × 5 = 0.995.
        Assert.Equal(1f + (car.sound.targetPitch - 1f) * 0.02f * rate, car.engine.sound.Pitch, 4);
    }

    [Fact]
    public void Engine_at_full_speed_and_full_pedal_sounds_at_volume_0_567()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.engine.sound = Source(runtime);
        car.engine.currentRpm = car.engine.maxRpm;
        car.inputs.yAxis = 1f;

        car.sound.Main(car);

        Assert.Equal(0.1f + 0.3f + 3500f / 4200f * 0.2f, car.engine.sound.Volume, 4);
        // 3500 / 4200 × 1.5 is 1.25, so this is the idle band of 0.9 to 1.1 moved up to 2.15 to
        // 2.35.
        Assert.InRange(car.sound.targetPitch, 3500f / 4200f * 1.5f + 0.9f, 3500f / 4200f * 1.5f + 1.1f);
    }

    [Fact]
    public void Slowed_game_halves_the_engine_note_and_follows_it_at_rate_15()
    {
        using var runtime = new Runtime(seed: 2);
        var car = TestCars.Build(runtime);
        runtime.Time.TimeScale = 0.5f;
        // The frame has to follow the change of TimeScale, because DeltaTime is worked out per
        // frame and would otherwise still be the full-speed one left by Build.
        runtime.Frame(0.02);
        car.engine.sound = Source(runtime);
        car.engine.currentRpm = car.engine.minRpm;

        car.sound.Main(car);

        // Half of the 0.9 to 1.1 band that the idle engine has at normal game speed.
        Assert.InRange(car.sound.targetPitch, 0.45f, 0.55f);
        float t = runtime.Time.DeltaTime * 15f;
        Assert.Equal(1f + (car.sound.targetPitch - 1f) * t, car.engine.sound.Pitch, 4);
    }

    [Fact]
    public void Turbo_whistle_follows_the_turbo_speed()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.engine.hasTurbine = true;
        car.engine.turbine.sound = Source(runtime);
        car.engine.turbine.rpm = 50000f;

        car.sound.Main(car);

        Assert.Equal(0.05f, car.engine.turbine.sound.Volume, 4);
        Assert.Equal(0.35f, car.engine.turbine.sound.Pitch, 4);
    }

    /// <summary>
    /// The rows are linear in x = rpm / 4200: speed 1 + 4x, grey 0.6 − x / 3, alpha 0.4 + x / 3 and
    /// rate 40x. At 2100 rpm x is 0.5, which gives 3, 0.4333, 0.5667 and 20.
    /// </summary>
    [Theory]
    [InlineData(4200f, 5f, 0.2667f, 0.7333f, 40f)]
    [InlineData(0f, 1f, 0.6f, 0.4f, 0f)]
    [InlineData(2100f, 3f, 0.4333f, 0.5667f, 20f)]
    public void Exhaust_smoke_grows_darker_faster_and_denser_with_engine_speed(float rpm, float speed, float grey, float alpha, float rate)
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.smoke.exhaust = new SceneObject(runtime, "E0").AddComponent<ParticleEmitter>();
        car.smoke.exhaust1 = new SceneObject(runtime, "E1").AddComponent<ParticleEmitter>();
        car.engine.currentRpm = rpm;

        car.smoke.Main(car);

        foreach (var e in new[] { car.smoke.exhaust, car.smoke.exhaust1 })
        {
            Assert.Equal(speed, e.StartSpeed, 3);
            Assert.Equal(grey, e.StartColor.R, 3);
            Assert.Equal(grey, e.StartColor.B, 3);
            Assert.Equal(alpha, e.StartColor.A, 3);
            Assert.Equal(rate, e.EmissionRate, 3);
        }
    }

    /// <summary>Puffs stay where they were blown out, so a moving truck leaves them behind towards the chase camera.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(13f)]
    [InlineData(25f)]
    [InlineData(60f)]
    public void Exhaust_puffs_fade_before_the_truck_leaves_them_at_the_chase_camera(float roadSpeed)
    {
        using var runtime = new Runtime();
        // The limit comes from the camera the factory builds, so a change to its following
        // distance is tested against the smoke as well.
        var camera = DockyardHaul.Content.Vehicles.ChaseCameraFactory.Build(runtime).GetComponent<DockyardHaul.Camera.BikeCamera>()!;
        var car = TestCars.Build(runtime);
        car.smoke.exhaust = new SceneObject(runtime, "E0").AddComponent<ParticleEmitter>();
        car.speed = roadSpeed;

        car.smoke.Main(car);

        float life = car.smoke.exhaust.Lifetime;
        // Only the resting truck has a fixed lifetime to compare with; a moving one is bound just
        // by the length of its trail.
        if (roadSpeed == 0f) Assert.Equal(Smoke.RestLifetime, life);
        // A puff stays put, so the truck draws away from it by speed × lifetime. Half a metre is
        // kept in hand: at 25 m/s the lifetime must be under (distance − 0.5) / 25.
        Assert.True(roadSpeed * life < camera.distance - 0.5f, $"a puff trails {roadSpeed * life:0.0} m behind at {roadSpeed} m/s");
    }

    [Theory]
    [InlineData(0, false, 8f)]  // reverse, not braking
    [InlineData(1, false, 4f)]
    [InlineData(3, true, 8f)]
    [InlineData(3, false, 4f)]
    public void Rear_lights_are_bright_in_reverse_or_braking(int gear, bool brake, float intensity)
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.lights.rearLeft = new SceneObject(runtime, "L").AddComponent<Light>();
        car.lights.rearRight = new SceneObject(runtime, "R").AddComponent<Light>();
        car.transmission.gear = gear;
        car.brake = brake;

        car.lights.Main(car);

        Assert.Equal(intensity, car.lights.rearLeft.Intensity);
        Assert.Equal(intensity, car.lights.rearRight.Intensity);
    }

    [Fact]
    public void Steering_follows_its_target_at_0_07_per_step_and_the_pedal_sets_the_direction()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.inputs.xAxis = 1f;         // released at full lock
        car.inputs.steerAmount = 0f;
        car.inputs.yAxis = -3f;

        // One step moves xAxis from 1 to 0.93 toward steerAmount, limits the pedal from −3 to −1
        // and takes the direction from the pedal's sign.
        car.inputs.Main(car);
        Assert.Equal(0.93f, car.inputs.xAxis, 4);
        Assert.Equal(-1f, car.inputs.yAxis);
        Assert.Equal(-1f, car.inputs.direction);

        // From 0.93 the target is reached on the 14th step of 0.07. The remaining steps and the
        // exact comparison show that steering stops at the target and does not swing past it.
        for (int i = 0; i < 20; i++) car.inputs.Main(car);
        Assert.Equal(0f, car.inputs.xAxis);
        // Without pedal the direction returns to zero; the last sign is not kept.
        car.inputs.yAxis = 0f;
        car.inputs.Main(car);
        Assert.Equal(0f, car.inputs.direction);
    }

    [Fact]
    public void Tilt_moves_the_steering_target_toward_the_lean_by_at_most_0_1()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        // The control type is read from the shared UserData instance, not from the car, so it has
        // to be chosen there before Main runs.
        global::DockyardHaul.Game.UserData.Instance.controlType = Inputs.TiltControl;
        runtime.Input.Acceleration = new Vector3(0.35f, -1f, 0f);

        car.inputs.Main(car);
        Assert.Equal(0.1f, car.inputs.steerAmount, 4);
        // The target goes 0.1, 0.2, 0.3 and then 0.35: the fourth call has only 0.05 left to cover
        // and must end on the lean itself.
        car.inputs.Main(car);
        car.inputs.Main(car);
        car.inputs.Main(car);
        Assert.Equal(0.35f, car.inputs.steerAmount, 4);
    }

    [Fact]
    public void Wheel_control_reads_the_on_screen_wheel()
    {
        using var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        global::DockyardHaul.Game.UserData.Instance.controlType = Inputs.WheelControl;
        car.SteeringWheel = new SceneObject(runtime, "Wheel").AddComponent<SteeringWheel>();
        car.SteeringWheel.wheelAngle = -25f;

        car.inputs.Main(car);

        // The wheel's limit is 50°, so −25° asks for half lock to the left. xAxis has already
        // moved by 0.07 after the same call, so the wheel is read before the steering follows its
        // target.
        Assert.Equal(-0.5f, car.inputs.steerAmount);
        Assert.Equal(-0.07f, car.inputs.xAxis, 4);
    }

    [Fact]
    public void Q_and_e_switch_awd_and_abs_once_per_press_however_long_held()
    {
        using var game = new TestGame();
        var (_, car) = DockyardHaul.Game.Tests.Content.LevelStart.Run(game, 1, 1);
        var input = game.Runtime.Input;
        bool awd = car.awd, abs = car.abs;

        input.SetKey(Key.Q, true);
        // Four frames is an even number on purpose to this check: a switch that flipped on each
        // frame of the hold would be back at its old value and fail the next line.
        game.Frames(4);
        Assert.Equal(!awd, car.awd);
        Assert.Equal(abs, car.abs);

        input.SetKey(Key.Q, false);
        input.SetKey(Key.E, true);
        game.Frames(4);
        Assert.Equal(!awd, car.awd);
        Assert.Equal(!abs, car.abs);

        input.SetKey(Key.E, false);
        input.SetKey(Key.Q, true);
        // One frame is enough for a new press of Q to count. It returns awd to its starting value,
        // while abs keeps the change made by E.
        game.Frames(1);
        Assert.Equal(awd, car.awd);
        Assert.Equal(!abs, car.abs);
    }
}
