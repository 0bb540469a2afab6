/*
 * Builds the chase camera through ChaseCameraFactory to check its components and steering
 * variants, then starts a level to check that the driving controls do not cover the HUD. The first
 * test needs only a bare Runtime; the second needs a TestGame, because controls and HUD must exist
 * together. HUD areas and controls are looked up by object name, so renaming those objects affects
 * the layout test.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Scenes;
using DockyardHaul.Camera;
using DockyardHaul.Content.Vehicles;
using Keel.UI;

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
        // Type 2 swaps the buttons for the steering wheel. Type 7 matches no variant and must
        // leave the wheel showing.
        rig.ShowControlType(2);
        Assert.True(rig.SteerWheelOBJ.ActiveSelf);
        Assert.False(rig.Buttons.ActiveSelf);
        rig.ShowControlType(7);
        Assert.True(rig.SteerWheelOBJ.ActiveSelf);
    }

    /// <summary>
    /// Regression: the driving controls (every steering variant, the pedals, the view buttons, the gauge and the name
    /// plate) stay off the gameplay HUD's coin counter, clock, instruction bar, pause button and minimap.
    /// </summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_driving_controls_keep_clear_of_the_gameplay_hud(int width, int height)
    {
        using var game = new TestGame();
        game.Runtime.Input.ScreenSize = new Vector2(width, height);
        Assert.True(DirectStart.Apply(game.Runtime, 2, 1)); // a timed level, so the clock shows too
        game.Frames(2);
        var screen = game.Runtime.Input.ScreenSize;
        var elements = new List<UiElement>();
        // Inactive elements are included because a steering variant that is hidden now must also
        // fit once the player chooses it.
        game.Runtime.Lifecycle.FindObjectsOfType(elements, includeInactive: true);
        var driving = game.Runtime.Find("DrivingCanvas")!.Transform;
        var controls = elements.Where(e => e.Transform.IsChildOf(driving) || e.Object.Name == "NamePlate").ToList();
        // Guards against an empty control list, with which the clash check would pass without
        // comparing anything.
        Assert.Contains(controls, e => e.Object.Name == "ViewButton");

        string[] hud = ["CoinBox", "Timer", "InstructionBox", "PauseButton", "MiniMap"];
        // Rectangles clash only if they overlap on both axes. The comparisons are strict, so a
        // control ending at x = 100 beside an area starting at 100 passes. Clashes are collected
        // as text, so a failure names the pairs.
        var clashes =
            from name in hud
            let area = game.Runtime.Find(name)!.GetComponent<UiElement>()!.ScreenRect(screen)
            from control in controls
            let rect = control.ScreenRect(screen)
            where rect.X < area.XMax && area.X < rect.XMax && rect.Y < area.YMax && area.Y < rect.YMax
            select $"{control.Object.Name} over {name}";
        Assert.Empty(clashes);
    }
}
