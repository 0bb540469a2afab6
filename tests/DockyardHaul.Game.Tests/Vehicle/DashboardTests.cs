/*
 * Checks the dashboard's readouts, needle and toggles against a test car, and its placement on
 * screen in the running game. In the first class Rig links a GUIController to a car through its
 * vehicle transform, and the tests call the dashboard directly or run single frames to see what it
 * copies from the car. The second class starts a whole game, opens the dashboard with Tab and
 * compares its rectangle with those of the HUD and the driving controls.
 */
using System.Numerics;
using DockyardHaul.Vehicle;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Vehicle;

public class DashboardTests
{
    private static (Runtime, CarController, GUIController) Rig(int axles = 2)
    {
        var runtime = new Runtime();
        var car = TestCars.Build(runtime, axles);
        var dash = new SceneObject(runtime, "Dash").AddComponent<GUIController>();
        // This transform is the dashboard's only link to the car; the toggles and readouts reach
        // the CarController through it.
        dash.vehicle = car.Transform;
        return (runtime, car, dash);
    }

    [Theory]
    [InlineData(60f, false, 37)]   // 20 m/s × 3 = 60 → 37.28 mph
    [InlineData(60f, true, 60)]
    [InlineData(2.5f, true, 2)]    // halves go to the even neighbour
    [InlineData(3.5f, true, 4)]
    public void Speed_readout_rounds_to_the_nearest_whole_number(float value, bool metric, int shown)
    {
        var (runtime, _, dash) = Rig();
        using (runtime)
        {
            dash.isMetric = metric;
            dash.SetSpeed(value);
            Assert.Equal(shown, dash.speed);
        }
    }

    /// <summary>
    /// The sweep covers 270 degrees over 10000 rev/min, so the angle is 225 − rpm × 0.027. At 2500
    /// that is 225 − 67.5 = 157.5, and at 10000 it is −45, which is reported as 315.
    /// </summary>
    [Theory]
    [InlineData(0f, 225f)]
    [InlineData(5000f, 90f)]
    [InlineData(10000f, 315f)]
    [InlineData(2500f, 157.5f)]
    public void Needle_sweeps_clockwise_from_225_to_315_degrees(float rpm, float angle)
    {
        var (runtime, _, dash) = Rig();
        using (runtime) Assert.Equal(angle, dash.NeedleAngle(rpm), 3);
    }

    /// <summary>
    /// Forward gears are labelled one below their index, since indices 0 and 1 are taken by reverse
    /// and neutral.
    /// </summary>
    [Theory]
    [InlineData(0, "R")]
    [InlineData(1, "N")]
    [InlineData(2, "1")]
    [InlineData(21, "20")]
    public void Gear_labels(int gear, string label)
    {
        var (runtime, _, dash) = Rig();
        using (runtime)
        {
            dash.SetGear(gear);
            Assert.Equal(label, dash.gearText);
        }
    }

    [Fact]
    public void The_only_powered_axle_stays_powered_and_says_so()
    {
        var (runtime, car, dash) = Rig();
        using (runtime)
        {
            // Leaves axle 0 as the last powered one, so the first toggle below must be refused
            // while still writing its label.
            car.axleInfos[1].motor = false;
            var button = new SceneObject(runtime, "AxleButton");
            // The label sits under the button, and the dashboard is handed only the button, so it
            // has to find the text among the children.
            var text = new SceneObject(runtime, "Text", button.Transform).AddComponent<Label>();
            // The second button has no label, so toggling axle 1 also checks that a missing text
            // is tolerated.
            dash.transaxleButtons = new[] { button, new SceneObject(runtime, "Other") };

            dash.ToggleAxle(0);
            Assert.True(car.axleInfos[0].motor);
            Assert.Equal("Axle 1 [powered]", text.Text);

            // With axle 1 powered again, axle 0 is no longer the last one and its next toggle goes
            // through.
            dash.ToggleAxle(1);
            Assert.True(car.axleInfos[1].motor);
            dash.ToggleAxle(0);
            Assert.False(car.axleInfos[0].motor);
            Assert.Equal("Axle 1 [passive]", text.Text);
        }
    }

    [Fact]
    public void Toggles_flip_whatever_they_are_told()
    {
        var (runtime, car, dash) = Rig();
        using (runtime)
        {
            // The argument is ignored: true switches a setting that was on to off, and a second
            // true switches it on again.
            dash.ToggleAbs(true);
            dash.ToggleAwd(true);
            Assert.False(car.abs);
            Assert.False(car.awd);
            dash.ToggleAbs(true);
            Assert.True(car.abs);
        }
    }

    [Fact]
    public void Readouts_show_the_previous_frame_and_the_needle_eases_toward_the_engine()
    {
        var (runtime, car, dash) = Rig();
        using (runtime)
        {
            var speed = new SceneObject(runtime, "Speed").AddComponent<Label>();
            var gear = new SceneObject(runtime, "Gear").AddComponent<Label>();
            dash.speedUI = speed;
            dash.gearUI = gear;
            dash.rpmNeedle = new SceneObject(runtime, "Needle");
            car.Object.SetActive(true);
            car.Enabled = false; // shown, not simulated
            // 20 m/s is shown as 20 × 3 = 60, and gear index 3 as "2".
            car.speed = 20f;
            car.transmission.gear = 3;
            car.engine.currentRpm = 5000f;

            // The labels are written before the car's values are taken over, so the first frame
            // still shows the initial speed and an empty gear; the second shows what the first one
            // read.
            runtime.Frame(0.02);
            Assert.Equal("0", speed.Text);
            Assert.Equal("", gear.Text);
            runtime.Frame(0.02);
            Assert.Equal("60", speed.Text);
            Assert.Equal("2", gear.Text);
            // Two frames of easing at 6 × 0.02 toward 5000 from 0.
            float rpm = 5000f * 0.12f;
            // The first frame reaches 600 and the second 600 + 4400 × 0.12 = 1128, which puts the
            // needle at about 194.5 degrees.
            rpm += (5000f - rpm) * 0.12f;
            Assert.Equal(rpm, dash.rpm, 1);
            Assert.Equal(dash.NeedleAngle(rpm), dash.rpmNeedle.Transform.LocalEulerAngles.Z, 1);
        }
    }
}

/// <summary>The dashboard as the gameplay scene shows it, over the HUD and the driving controls.</summary>
public class DashboardPlacementTests
{
    /// <summary>
    /// Regression (play-test): the open dashboard covered the coin counter and the view buttons, which showed through
    /// it, and its unit box ran into the instruction bar. Opened, it keeps clear of all of them.
    /// </summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(1280, 720, 2)]
    [InlineData(1920, 1080, 3)]
    [InlineData(1024, 768, 3)]
    public void The_open_dashboard_keeps_clear_of_the_hud_and_the_driving_controls(int width, int height, int truck)
    {
        using var game = new TestGame();
        // Set before the level starts and read back later, so that all rectangles are resolved
        // against the same size.
        game.Runtime.Input.ScreenSize = new Vector2(width, height);
        Assert.True(DirectStart.Apply(game.Runtime, 2, truck));
        game.Seconds(11);
        game.Runtime.Input.SetKey(Keel.Input.Key.Tab, true);
        game.Frames(2);
        var screen = game.Runtime.Input.ScreenSize;
        var panel = game.Runtime.Find("Dashboard")!;
        // Guards the geometry check: a dashboard that never opened would cover nothing and say
        // nothing about the layout.
        Assert.True(panel.ActiveInHierarchy);
        var dash = panel.GetComponent<UiElement>()!.ScreenRect(screen);

        // Each name must exist in the scene; one that is renamed or removed makes the lookup below
        // throw instead of being skipped.
        string[] others = ["CoinBox", "Timer", "InstructionBox", "PauseButton", "MiniMap", "ViewButton", "ResetButton", "DashButton",
            "Tachometer", "NamePlate", "SteerLeft", "SteerRight", "HandBrake", "Brake", "Throttle"];
        // Two rectangles clash only when they overlap on both axes. The comparisons are strict, so
        // edges that merely touch, such as a dashboard ending at x = 400 beside a button starting
        // at 400, pass.
        var clashes =
            from name in others
            let area = game.Runtime.Find(name)!.GetComponent<UiElement>()!.ScreenRect(screen)
            where dash.X < area.XMax && area.X < dash.XMax && dash.Y < area.YMax && area.Y < dash.YMax
            select name;
        Assert.Empty(clashes);
        Assert.True(panel.GetComponent<Panel>()!.Color.A > 0.9f, "opaque");
    }
}
