/*
 * Checks that keys, gamepad and on-screen controls end up in the same car inputs, camera hand
 * brake, steering wheel and lift flags. Rig builds the chase camera with its DrivingControls and a
 * car whose simulation is off, so its inputs can be read without the truck moving. A test sets the
 * raw state on runtime.Input, runs one or more frames so that the controls turn it into actions,
 * and then reads the result. StepProbe samples the same values at physics steps instead of frames.
 */
using System.Numerics;
using DockyardHaul.Camera;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Input;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Vehicle;

/// <summary>Keyboard, gamepad and on-screen controls press the same driving actions.</summary>
public class DriveActionsTests
{
    /// <summary>
    /// Builds the camera rig before the car is activated, because the two connect when the car is
    /// enabled and over the following frame. Control type 1 is the default, and 2 selects the
    /// on-screen wheel.
    /// </summary>
    private static (Runtime, CarController, DrivingControls) Rig(int controlType = 1)
    {
        var runtime = new Runtime();
        global::DockyardHaul.Game.UserData.Instance.controlType = controlType;
        var rig = ChaseCameraFactory.Build(runtime).GetComponent<DrivingControls>()!;
        rig.ShowControlType(controlType);
        var car = TestCars.Build(runtime);
        car.Object.Tag = "Vehicle";
        // The follow point is created while the car is being put together, before activation, so
        // it is there when the camera looks for its target.
        _ = new SceneObject(runtime, "CamTarget", car.Transform) { Tag = "CamTarget" };
        car.Object.SetActive(true);
        car.Enabled = false; // its inputs are read, not simulated
        // Set by hand, as this runtime has no gameplay controller to supply the wheel.
        car.SteeringWheel = rig.steerWheel;
        runtime.RunFrames(2, 0.02); // the camera takes the vehicle over one frame after its start
        return (runtime, car, rig);
    }

    /// <summary>
    /// Resolves the element's rectangle at the current screen size to get a point to press. A name
    /// that is not in the scene throws.
    /// </summary>
    private static Vector2 ScreenCentreOf(Runtime runtime, string name) =>
        runtime.Find(name)!.GetComponent<UiRect>()!.Resolve(runtime.Input.ScreenSize).Center;

    [Fact]
    public void Keys_press_pedal_steering_and_hand_brake_and_let_go_on_release()
    {
        var (runtime, car, rig) = Rig();
        using (runtime)
        {
            var input = runtime.Input;
            input.SetKey(Key.W, true);
            input.SetKey(Key.A, true);
            input.SetKey(Key.Space, true);
            runtime.Frame(0.02);
            Assert.Equal(1f, car.inputs.yAxis);
            Assert.True(car.inputs.steerAmount < 0f); // keys wind the steering in (full lock after a moment)
            Assert.True(rig.Camera.handbrake);

            // Everything is released and the opposite pedal pressed within one frame, so the pedal
            // must jump from 1 to −1 while steering and hand brake fall back at once.
            input.ReleaseAll();
            input.SetKey(Key.Down, true);
            runtime.Frame(0.02);
            Assert.Equal(-1f, car.inputs.yAxis);
            Assert.Equal(0f, car.inputs.steerAmount);
            Assert.False(rig.Camera.handbrake);
        }
    }

    /// <summary>Reads the pedal as each physics step sees it.</summary>
    private sealed class StepProbe : Behaviour
    {
        public CarController? Car;
        public readonly List<float> Pedals = new();
        public readonly List<bool> HandBrakes = new();
        public BikeCamera? Camera;

        /// <summary>
        /// Adds one entry per physics step, so the list length is the number of steps. Car and
        /// Camera have to be set before the first step runs.
        /// </summary>
        protected override void FixedUpdate()
        {
            Pedals.Add(Car!.inputs.yAxis);
            HandBrakes.Add(Camera!.handbrake);
        }
    }

    // At 60 frames a second one frame in six passes without a 50 Hz physics step; a key let go (or the hand brake
    // pulled) for just that frame must still reach a step, whichever frame of the six it is.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_change_held_for_one_frame_reaches_the_next_physics_step(int phase)
    {
        var (runtime, car, rig) = Rig();
        using (runtime)
        {
            var probe = new SceneObject(runtime, "Probe").AddComponent<StepProbe>();
            probe.Car = car;
            probe.Camera = rig.Camera;
            var input = runtime.Input;
            input.SetKey(Key.Up, true);
            // Six frames last 0.1 s and hold five steps. Twelve frames are two whole cycles, and
            // phase then moves the change to each position within the cycle.
            runtime.RunFrames(12 + phase, 1.0 / 60.0);
            // Drops the samples from before the change, so the asserts see only the steps that
            // follow it.
            probe.Pedals.Clear();
            probe.HandBrakes.Clear();

            // Both changes last a single frame and are undone before the next one. The six frames
            // after that are a full cycle, so steps are certain to follow.
            input.SetKey(Key.Up, false);
            input.SetKey(Key.Space, true);
            runtime.Frame(1.0 / 60.0);
            input.SetKey(Key.Up, true);
            input.SetKey(Key.Space, false);
            runtime.RunFrames(6, 1.0 / 60.0);

            // Min throws on an empty list, so this also proves that steps ran. The checks on the
            // last entry show that the short change does not stick.
            Assert.True(probe.Pedals.Min() < 1f, $"steps saw the pedal as {string.Join(", ", probe.Pedals)}");
            Assert.Contains(true, probe.HandBrakes);
            Assert.Equal(1f, probe.Pedals[^1]);
            Assert.False(probe.HandBrakes[^1]);
        }
    }

    [Fact]
    public void On_screen_pedal_and_key_hold_the_same_action_until_both_let_go()
    {
        var (runtime, car, _) = Rig();
        using (runtime)
        {
            var input = runtime.Input;
            input.PointerPosition = ScreenCentreOf(runtime, "Throttle");
            input.SetMouseButton(MouseButton.Left, true);
            runtime.Frame(0.02);
            Assert.Equal(1f, car.inputs.yAxis);

            input.SetKey(Key.Up, true);
            // The mouse lets go in the same frame as the key goes down, so the pedal stays at 1
            // only if each source's hold is tracked separately.
            input.SetMouseButton(MouseButton.Left, false);
            runtime.Frame(0.02);
            Assert.Equal(1f, car.inputs.yAxis);

            input.SetKey(Key.Up, false);
            runtime.Frame(0.02);
            Assert.Equal(0f, car.inputs.yAxis);
        }
    }

    [Fact]
    public void On_screen_steering_buttons_steer()
    {
        var (runtime, car, _) = Rig();
        using (runtime)
        {
            runtime.Input.PointerPosition = ScreenCentreOf(runtime, "SteerRight");
            // Unlike the keys, which wind the steering in, the button gives full lock within the
            // first frame.
            runtime.Input.SetMouseButton(MouseButton.Left, true);
            runtime.Frame(0.02);
            Assert.Equal(1f, car.inputs.steerAmount);
        }
    }

    [Fact]
    public void Gamepad_triggers_and_stick_give_analogue_pedal_and_steering()
    {
        var (runtime, car, rig) = Rig();
        using (runtime)
        {
            var input = runtime.Input;
            input.GamepadConnected = true;
            input.RightTrigger = 0.5f;
            // Outside the dead zone the stick value is passed on as it is: 0.6 stays 0.6 and is
            // not stretched to make up for the zone.
            input.LeftStick = new Vector2(0.6f, 0f);
            input.SetPadButton(PadButton.South, true);
            runtime.Frame(0.02);
            Assert.Equal(0.5f, car.inputs.yAxis);
            Assert.Equal(0.6f, car.inputs.steerAmount, 4);
            Assert.True(rig.Camera.handbrake);

            input.LeftStick = new Vector2(0.1f, 0f); // inside the dead zone
            input.RightTrigger = 0f;
            input.LeftTrigger = 1f;
            runtime.Frame(0.02);
            Assert.Equal(-1f, car.inputs.yAxis);
            Assert.Equal(0f, car.inputs.steerAmount);
        }
    }

    [Fact]
    public void In_the_wheel_method_the_keys_turn_the_on_screen_wheel_which_springs_back_after()
    {
        var (runtime, _, rig) = Rig(controlType: 2);
        using (runtime)
        {
            runtime.Input.SetKey(Key.D, true);
            runtime.Frame(0.02);
            // One frame with the key held already takes the wheel to its stop.
            Assert.Equal(rig.steerWheel.maximumSteeringAngle, rig.steerWheel.wheelAngle);
            runtime.Input.SetKey(Key.D, false);
            // Allows 0.6 s for the spring to bring the wheel back to exactly zero.
            runtime.RunFrames(30, 0.02);
            Assert.Equal(0f, rig.steerWheel.wheelAngle);
        }
    }

    [Fact]
    public void Hiding_the_controls_mid_press_lets_go_of_the_pedal()
    {
        var (runtime, car, rig) = Rig();
        using (runtime)
        {
            // Pressed directly as the screen source, so no pointer state is left that could
            // release it.
            rig.Actions.Press(DriveAction.Throttle, DriveSource.Screen);
            runtime.Frame(0.02);
            Assert.Equal(1f, car.inputs.yAxis);
            // No frame runs between this and the assert, so the release has to happen during the
            // deactivation itself.
            rig.Camera.Object.SetActive(false);
            Assert.Equal(0f, car.inputs.yAxis);
        }
    }

    [Fact]
    public void Lift_keys_press_the_fork_lifts_lift_buttons()
    {
        using var runtime = new Runtime();
        var car = ProvingGround.Build(runtime, VehicleCatalog.ForkLift, withCamera: true);
        runtime.RunFrames(2, 0.02);
        runtime.Input.SetKey(Key.PageUp, true);
        runtime.Frame(0.02);
        Assert.True(car.liftUp);
        // Swapping the keys within one frame checks that raising ends in the same frame as
        // lowering begins.
        runtime.Input.SetKey(Key.PageUp, false);
        runtime.Input.SetKey(Key.PageDown, true);
        runtime.Frame(0.02);
        Assert.False(car.liftUp);
        Assert.True(car.liftDown);
        Assert.True(car.liftbuttons!.ActiveInHierarchy);
    }
}
