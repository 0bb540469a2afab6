/*
 * Exercises BikeCamera: dashboard, field of view, chase position and heading, fixed viewpoints,
 * vehicle reset and the control values it passes on. Tests usually take a runtime, camera and car
 * from Rig, write speed, gear or transforms directly, then either call one camera method or
 * advance the runtime by frames. Tests that use the dashboard or the pedal and steering methods
 * without running a frame assign CarControllerScript themselves, because Rig sets only
 * CarConTarget. The last test skips Rig and lets the camera find its vehicle unaided.
 */
using System.Numerics;
using DockyardHaul.Camera;
using DockyardHaul.Game.Tests.Vehicle;
using DockyardHaul.Vehicle;
using Keel.Maths;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Camera;

public class BikeCameraTests
{
    /// <summary>
    /// Answers the line-of-sight cast with a wall at a fixed distance, whatever the origin and
    /// direction, so a test chooses the outcome with one number.
    /// </summary>
    private sealed class Wall(float at) : ILineOfSight
    {
        public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float hitDistance)
        {
            // The distance is written even on a miss, as an out parameter must be, so only the
            // return value tells whether it counts. With a reach of 5, a wall at 2.5 is a hit and
            // one at 100 a miss; a mask of 0 makes both miss.
            hitDistance = at;
            return at <= maxDistance && layerMask != 0;
        }
    }

    /// <summary>A chase camera following a test car whose follow point sits at (0, 2, 0).</summary>
    private static (Runtime, BikeCamera, CarController) Rig()
    {
        var runtime = new Runtime();
        var car = TestCars.Build(runtime);
        car.Object.Tag = "Vehicle";
        car.Object.SetActive(true);
        // The object stays active but its controller is disabled, which leaves speed and gear at
        // the values a test writes.
        car.Enabled = false;
        var camObj = new SceneObject(runtime, "MainCamera") { Tag = "MainCamera" };
        camObj.AddComponent<Keel.Rendering.SceneCamera>();
        var bike = camObj.AddComponent<BikeCamera>();
        // As a child of the car, the follow point moves and turns with it. Its local height of 2
        // plus the camera's height of 1 gives the pivot at y = 3 that the chase test expects.
        var target = new SceneObject(runtime, "CamTarget", car.Transform) { Tag = "CamTarget" };
        target.Transform.LocalPosition = new Vector3(0, 2, 0);
        bike.target = target.Transform;
        bike.CarConTarget = car;
        bike.BikeUI.speedText = new SceneObject(runtime, "Speed").AddComponent<Label>();
        bike.BikeUI.GearText = new SceneObject(runtime, "Gear").AddComponent<Label>();
        bike.BikeUI.tachometerNeedle = new SceneObject(runtime, "Needle").AddComponent<Image>();
        return (runtime, bike, car);
    }

    /// <summary>
    /// The speed is multiplied by 3.6 and cut, not rounded: 0.5 gives 1.8 and shows "1". Gear 0
    /// reads "N" at standstill and "R" at 5, so the label depends on speed as well as gear.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0", "N")]
    [InlineData(12.9f, 3, "46", "3")]    // 46.44 truncated
    [InlineData(5f, 0, "18", "R")]       // reverse gear while rolling
    [InlineData(0.5f, 1, "1", "1")]      // the camera shows the gear index itself
    public void Dashboard_shows_truncated_kmh_and_the_gear_label(float speed, int gear, string speedText, string gearText)
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            bike.CarControllerScript = car;
            car.speed = speed;
            car.transmission.gear = gear;
            bike.ShowBikeUI();
            Assert.Equal(speedText, bike.BikeUI.speedText!.Text);
            Assert.Equal(gearText, bike.BikeUI.GearText!.Text);
        }
    }

    /// <summary>
    /// Gear 0 is shown twice, rolling at 5 for reverse and standing for neutral. Red and green are
    /// tested as channel ranges, which leaves room to adjust the shade, while neutral must be
    /// exactly white.
    /// </summary>
    [Fact]
    public void Gear_label_colours_mark_reverse_red_neutral_white_and_forward_green()
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            bike.CarControllerScript = car;
            var label = bike.BikeUI.GearText!;
            car.transmission.gear = 0;
            car.speed = 5f;
            bike.ShowBikeUI();
            Assert.True(label.Color.R > 0.9f && label.Color.G < 0.3f);
            car.speed = 0f;
            bike.ShowBikeUI();
            Assert.Equal(Rgba.White, label.Color);
            car.transmission.gear = 4;
            bike.ShowBikeUI();
            Assert.True(label.Color.G > 0.8f && label.Color.R < 0.3f);
        }
    }

    /// <summary>
    /// The needle starts at -175 and gains 20 degrees per unit of speed: 5 gives -175 + 100 = -75,
    /// and 13.75 gives -175 + 275 = 100, held at the stop of 90.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(5f, -75f)]
    [InlineData(13.75f, 90f)]  // 100 clamped to 90
    public void Needle_follows_speed_within_its_stops(float speed, float thisAngle)
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            bike.CarControllerScript = car;
            car.speed = speed;
            bike.ShowBikeUI();
            Assert.Equal(thisAngle, bike.NeedleAngle, 3);
            var needle = bike.BikeUI.tachometerNeedle!;
            // The image turns by the opposite sign, and its transform reports that angle wrapped
            // into one turn: a NeedleAngle of 90 becomes -90 on the image and 270 on the
            // transform.
            Assert.Equal(-thisAngle, needle.Angle, 3);
            Assert.Equal(Rotation.Wrap360(-thisAngle), needle.Transform.LocalEulerAngles.Z, 2);
        }
    }

    /// <summary>
    /// The view starts at 60 degrees and widens by one degree per 10 units of speed: 50 gives 65,
    /// 300 just reaches the cap of 90, and 400 would give 100 but is held there.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(50f, 65f)]
    [InlineData(300f, 90f)]
    [InlineData(400f, 90f)]
    public void Field_of_view_widens_with_speed(float speed, float fov) => Assert.Equal(fov, BikeCamera.FieldOfViewFor(speed), 4);

    /// <summary>
    /// Runs a real frame instead of calling FieldOfViewFor, so it fails if the formula is right but
    /// its result does not reach the camera component.
    /// </summary>
    [Fact]
    public void Every_frame_sets_the_field_of_view_of_its_camera()
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            car.speed = 50f;
            runtime.Frame(0.02);
            Assert.Equal(65f, bike.View!.FieldOfView, 4);
        }
    }

    [Theory]
    [InlineData(100f, 5f)]   // nothing in the way: full distance
    [InlineData(2.5f, 2.5f)] // a wall pulls the camera to the hit
    public void Chase_view_stands_behind_the_pivot_at_the_line_of_sight_distance(float wall, float expected)
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            // Wall reports a hit only for a mask other than 0; without this line the 2.5 case
            // would stay at the full distance of 5.
            bike.lineOfSightMask = 1;
            bike.LineOfSight = new Wall(wall);
            bike.ChaseStep(bike.target!, 0.02f);
            Vector3 pivot = new(0, 3, 0); // follow point + height 1
            // Straight back, tilted up by the 20 degree pitch, is about (0, 0.34, -0.94). From the
            // pivot that puts the camera near (0, 4.71, -4.70) at distance 5 and near (0, 3.86,
            // -2.35) at 2.5.
            Vector3 back = Vector3.Transform(-Vector3.UnitZ, Rotation.Euler(20f, 0f, 0f));
            Assert.True(Vector3.Distance(pivot + back * expected, bike.Transform.Position) < 1e-3f);
            Assert.Equal(20f, bike.Transform.EulerAngles.X, 2);
        }
    }

    /// <summary>
    /// The wall at 1 lies well within reach, so only the zero mask can make the cast miss; the full
    /// distance must then come back instead of the hit distance.
    /// </summary>
    [Fact]
    public void With_the_default_empty_mask_nothing_blocks()
    {
        var (runtime, bike, _) = Rig();
        using (runtime)
        {
            bike.LineOfSight = new Wall(1f);
            Assert.Equal(bike.distance, bike.AdjustLineOfSight(Vector3.Zero, -Vector3.UnitZ));
        }
    }

    [Fact]
    public void Heading_eases_toward_the_vehicles_along_the_shorter_arc()
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            // From 10 to 350 the short way is 20 degrees down through 0, the long way 340 degrees
            // up. One step must therefore land between 0 and 10; easing the raw numbers would push
            // the yaw above 10.
            car.Transform.Rotation = Rotation.Euler(0, 350, 0);
            bike.Transform.EulerAngles = new Vector3(20, 10, 0);
            bike.ChaseStep(bike.target!, 0.02f);
            float yaw = bike.Transform.EulerAngles.Y;
            Assert.True(yaw < 10f && yaw > 0f, $"yaw {yaw}");
            // These 200 steps make 4 simulated seconds, enough for the heading to settle.
            // DeltaAngle compares on the circle, so the check does not depend on how the yaw is
            // wrapped.
            for (int i = 0; i < 200; i++) bike.ChaseStep(bike.target!, 0.02f);
            Assert.Equal(0f, Mathx.DeltaAngle(bike.Transform.EulerAngles.Y, 350f), 1);
        }
    }

    /// <summary>
    /// Switch 0 is the chase view and higher values count through the viewpoint list. With three
    /// viewpoints, four switches give 1, 2, 3 and then wrap to 0; with an empty list the value has
    /// to stay 0.
    /// </summary>
    [Fact]
    public void View_switch_cycles_through_the_viewpoints_and_back_to_the_chase()
    {
        var (runtime, bike, _) = Rig();
        using (runtime)
        {
            var seen = new List<int> { bike.Switch };
            bike.CameraSwitch();
            Assert.Equal(0, bike.Switch); // no viewpoints: stays in the chase view
            for (int i = 0; i < 3; i++) bike.cameraSwitchView.Add(new SceneObject(runtime, $"View{i}").Transform);
            for (int i = 0; i < 4; i++)
            {
                bike.CameraSwitch();
                seen.Add(bike.Switch);
            }
            Assert.Equal(new[] { 0, 1, 2, 3, 0 }, seen);
        }
    }

    [Fact]
    public void A_viewpoint_places_the_camera_and_turns_it_toward_the_viewpoint()
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            var view = new SceneObject(runtime, "View").Transform;
            view.Position = new Vector3(4, 5, 6);
            view.Rotation = Rotation.Euler(0, 90, 0);
            car.cameraSwitchView.Add(view);
            bike.cameraSwitchView = car.cameraSwitchView; // as the camera takes it over one frame after its start
            bike.CameraSwitch();
            runtime.Frame(0.02);
            // The position is taken over within one frame but the rotation is eased: part of the
            // 90 degree turn is still left after the first frame, and less than one degree after
            // 100 more.
            Assert.Equal(new Vector3(4, 5, 6), bike.Transform.Position);
            float a = Rotation.Angle(bike.Transform.Rotation, view.Rotation);
            Assert.True(a > 0f && a < 90f);
            runtime.RunFrames(100, 0.02);
            Assert.True(Rotation.Angle(bike.Transform.Rotation, view.Rotation) < 1f);
        }
    }

    [Fact]
    public void Reset_lifts_and_rights_the_vehicle_once_every_two_seconds()
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            var body = (TestBody)car.body!;
            body.Rotation = Rotation.Euler(0, 0, 80); // on its side
            bike.Transform.EulerAngles = new Vector3(20, 45, 0);
            runtime.Frame(0.02);

            // Two calls in a row must give a single push, because the first starts a wait during
            // which further calls do nothing.
            bike.RestBike();
            bike.RestBike();
            Assert.Single(body.Forces);
            Assert.Equal(new Vector3(0, 500000, 0), body.Forces[0]);
            // The expected heading is read from the camera now, not taken as the 45 set above,
            // since the frame in between may have eased it toward the car. The 80 degree roll must
            // be gone.
            Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0, bike.Transform.EulerAngles.Y, 0), body.Rotation), 1);

            // After 1.5 seconds the wait still holds and the call is ignored. Another 0.6 makes
            // 2.1, past the two seconds, so RestTime is back at 0 and the next call pushes again.
            runtime.RunSeconds(1.5, 0.02);
            bike.RestBike();
            Assert.Single(body.Forces);
            runtime.RunSeconds(0.6, 0.02);
            Assert.Equal(0f, bike.RestTime);
            bike.RestBike();
            Assert.Equal(2, body.Forces.Count);
        }
    }

    [Fact]
    public void Button_actions_write_the_followed_vehicles_pedal_steering_and_hand_brake()
    {
        var (runtime, bike, car) = Rig();
        using (runtime)
        {
            bike.CarControllerScript = car;
            bike.CarAccelForward(1f);
            Assert.Equal(1f, car.inputs.yAxis);
            bike.BikeAccelBack(-1f);
            Assert.Equal(-1f, car.inputs.yAxis);
            bike.BikeSteer(-1f);
            Assert.Equal(-1f, car.inputs.steerAmount);
            bike.BikeHandBrake(true);
            // The hand brake is read back from the camera's own field, unlike the pedal and
            // steering values, which land in the car's inputs.
            Assert.True(bike.handbrake);
        }
    }

    /// <summary>
    /// The choice has to reach two places, the preferences under "ControlType" and the shared
    /// UserData instance, so that readers of either see the same number.
    /// </summary>
    [Fact]
    public void Control_type_choice_is_stored()
    {
        var (runtime, bike, _) = Rig();
        using (runtime)
        {
            bike.ChanegeInput(3);
            Assert.Equal(3, runtime.Prefs.GetInt("ControlType", 0));
            Assert.Equal(3, global::DockyardHaul.Game.UserData.Instance.controlType);
        }
    }

    /// <summary>
    /// Nothing is assigned by hand here. The first frame leaves the target null and the second
    /// fills in target, controller and viewpoints, so code that needs them must wait. The viewpoint
    /// list is the car's own object, not a copy, so a change to it shows on both sides.
    /// </summary>
    [Fact]
    public void At_its_first_frame_it_finds_the_vehicle_and_its_follow_point_one_frame_later()
    {
        using var runtime = new Runtime();
        var vehicle = new SceneObject(runtime, "Truck") { Tag = "Vehicle" };
        var car = vehicle.AddComponent<CarController>();
        car.cameraSwitchView.Add(new SceneObject(runtime, "View").Transform);
        var target = new SceneObject(runtime, "Target", vehicle.Transform) { Tag = "CamTarget" };
        var bike = new SceneObject(runtime, "MainCamera").AddComponent<BikeCamera>();

        runtime.Frame(0.02);
        Assert.Null(bike.target);
        runtime.Frame(0.02);
        Assert.Equal(target.Transform, bike.target);
        Assert.Same(car, bike.CarControllerScript);
        Assert.Same(car, bike.CarConTarget);
        Assert.Same(car.cameraSwitchView, bike.cameraSwitchView);
    }
}
