using DockyardHaul.Camera;

namespace DockyardHaul.Game;

/// <summary>
/// The pause menu's steering choice: the chase camera stores the new control type (a scene without one stores it
/// here), then the controller shows its controls at once.
/// </summary>
public static class ControlChoice
{
    public const int Buttons = 1, Wheel = 2, Tilt = 3;

    public static void Apply(GamePlayController controller, int controlType)
    {
        if (controlType is < Buttons or > Tilt)
        {
            controller.Runtime.Log.Error($"Control type {controlType} does not exist; choose 1 (buttons), 2 (wheel) or 3 (tilt).");
            return;
        }
        var camera = controller.MainCamera?.GetComponent<BikeCamera>();
        if (camera != null) camera.ChanegeInput(controlType);
        else
        {
            var data = ProgressInitialization.LoadAndSave();
            data.controlType = controlType;
            data.SaveData();
        }
        controller.ApplyControlType(controlType);
    }
}
