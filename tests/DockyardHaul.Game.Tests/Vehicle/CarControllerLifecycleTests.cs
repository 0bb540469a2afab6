/*
 * Checks what a vehicle connects to when its object is activated and what it puts away when
 * deactivated. Scene builds the gameplay controller, guidance arrow, chase camera and an inactive
 * truck in one runtime, and each test then switches the truck on or off and reads the links made
 * on both sides. The fork lift test uses a bare runtime, since its lift buttons belong to the
 * vehicle itself.
 */
using DockyardHaul.Camera;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;

namespace DockyardHaul.Game.Tests.Vehicle;

public class CarControllerLifecycleTests
{
    private static (Runtime, GamePlayController, BikeCamera, SceneObject) Scene()
    {
        var runtime = new Runtime();
        var gameplay = new SceneObject(runtime, "GamePlayController") { Tag = "GameController" }.AddComponent<GamePlayController>();
        gameplay.Enabled = false; // only its fields are read here
        var arrow = new SceneObject(runtime, "PointingArrow");
        // Starts as true so that finding it false later proves that enabling the truck changed it.
        arrow.AddComponent<PlayerArrowPointer>().stopLooking = true;
        gameplay.PointingArrow = arrow;
        var rig = ChaseCameraFactory.Build(runtime).GetComponent<DrivingControls>()!;
        gameplay.TruckControls = rig.TruckControls;
        gameplay.steerWheel = rig.steerWheel;
        // Built inactive, so the enabling happens inside the test, once the camera, arrow and
        // controls it links to are in place.
        var truck = VehicleFactory.Build(runtime, 1, Vector3.Zero, Quaternion.Identity, active: false);
        return (runtime, gameplay, rig.Camera, truck);
    }

    [Fact]
    public void Enabling_takes_over_the_chase_camera_and_the_guidance_arrow()
    {
        var (runtime, gameplay, camera, truck) = Scene();
        using (runtime)
        {
            truck.SetActive(true);
            var car = truck.GetComponent<CarController>()!;
            Assert.Same(camera, car.bikeCamera);
            Assert.Same(car, camera.CarControllerScript);
            Assert.Same(car, camera.CarConTarget);
            Assert.Equal("CamTarget", camera.target!.Object.Tag);
            Assert.True(camera.target.IsChildOf(truck.Transform));
            Assert.False(gameplay.PointingArrow!.GetComponent<PlayerArrowPointer>()!.stopLooking);
            Assert.Same(gameplay.steerWheel, car.SteeringWheel);
        }
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(3, true)]
    public void Putting_the_vehicle_away_hides_the_driving_controls_only_in_level_7(int level, bool stillShown)
    {
        var (runtime, gameplay, _, truck) = Scene();
        using (runtime)
        {
            GameMannager.Instance.CurrentLevel = level;
            // The truck must be on first: switching off an inactive object would be no change and
            // would test nothing.
            truck.SetActive(true);
            truck.SetActive(false);
            Assert.Equal(stillShown, gameplay.TruckControls!.ActiveSelf);
        }
    }

    [Fact]
    public void The_fork_lift_shows_its_lift_buttons_while_driven()
    {
        using var runtime = new Runtime();
        var forklift = VehicleFactory.Build(runtime, VehicleCatalog.ForkLift, Vector3.Zero, Quaternion.Identity);
        var car = forklift.GetComponent<CarController>()!;
        Assert.True(car.liftbuttons!.ActiveSelf);
        forklift.SetActive(false);
        Assert.False(car.liftbuttons.ActiveSelf);
        // A second activation shows that the buttons follow the vehicle each time, not only when
        // it is built.
        forklift.SetActive(true);
        Assert.True(car.liftbuttons.ActiveSelf);
    }
}
