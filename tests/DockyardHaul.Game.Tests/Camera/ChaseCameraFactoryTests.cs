using System.Numerics;
using Keel.Maths;
using Keel.Scenes;
using DockyardHaul.Cameras;
using DockyardHaul.Content.Vehicles;

namespace DockyardHaul.Game.Tests.Camera;

public class ChaseCameraFactoryTests
{
    [Fact]
    public void Rig_is_the_main_camera_with_the_chase_camera_and_the_three_steering_variants()
    {
        using var runtime = new Runtime();
        var cam = ChaseCameraFactory.Build(runtime);

        Assert.Equal("MainCamera", cam.Tag);
        Assert.NotNull(cam.GetComponent<BikeCamera>());
        var rig = cam.GetComponent<DrivingControls>()!;
        Assert.True(rig.Buttons.ActiveSelf);
        Assert.False(rig.SteerWheelOBJ.ActiveSelf);
        rig.ShowControlType(2);
        Assert.True(rig.SteerWheelOBJ.ActiveSelf);
        Assert.False(rig.Buttons.ActiveSelf);
        rig.ShowControlType(7);
        Assert.True(rig.SteerWheelOBJ.ActiveSelf);
    }
}
