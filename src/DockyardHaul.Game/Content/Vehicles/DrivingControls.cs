using DockyardHaul.Camera;
using DockyardHaul.Vehicle;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The parts of the chase camera's rig that the gameplay scene wires into its controller: the driving-controls root
/// and its three steering variants (buttons, wheel, tilt), the on-screen wheel, the action layer and the camera.
/// Lives on the camera object made by <see cref="ChaseCameraFactory"/>.
/// </summary>
public sealed class DrivingControls : Component
{
    public BikeCamera Camera { get; internal set; } = null!;
    public DriveActions Actions { get; internal set; } = null!;
    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Root of the driving controls (pedals, hand brake, view, reset and the steering variants).</summary>
    public SceneObject TruckControls { get; internal set; } = null!;

    /// <summary>Steering by on-screen buttons (control type 1).</summary>
    public SceneObject Buttons { get; internal set; } = null!;

    /// <summary>The on-screen steering wheel (control type 2).</summary>
    public SceneObject SteerWheelOBJ { get; internal set; } = null!;

    /// <summary>The tilt steering display (control type 3).</summary>
    public SceneObject AcceloOBJ { get; internal set; } = null!;

    public SteeringWheel steerWheel { get; internal set; } = null!;

    /// <summary>Shows the steering variant of a control type (1 buttons, 2 wheel, 3 tilt); other values change nothing.</summary>
    public void ShowControlType(int controlType)
    {
        if (controlType is < 1 or > 3) return;
        Buttons.SetActive(controlType == 1);
        SteerWheelOBJ.SetActive(controlType == 2);
        AcceloOBJ.SetActive(controlType == 3);
    }
}
