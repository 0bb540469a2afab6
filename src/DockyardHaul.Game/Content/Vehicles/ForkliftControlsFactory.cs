using DockyardHaul.Vehicle;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>The fork-lift's own lift up / lift down buttons, on a canvas that belongs to the fork-lift.</summary>
internal static class ForkliftControlsFactory
{
    private static readonly Rgba LiftColour = new(0.95f, 0.75f, 0.15f, 0.85f);

    /// <returns>The object the controller shows while the fork-lift is driven (its <c>liftbuttons</c>).</returns>
    public static SceneObject Build(Runtime runtime, SceneObject forklift, CarController car)
    {
        var canvasObj = new SceneObject(runtime, "ForkliftControls", forklift.Transform);
        canvasObj.AddComponent<Canvas>().SortOrder = 11;
        canvasObj.AddComponent<UiRect>().Stretch();
        var buttons = new SceneObject(runtime, "LiftButtons", canvasObj.Transform);
        buttons.AddComponent<UiRect>().Stretch();
        var up = Widgets.HoldControl(runtime, "LiftUp", buttons.Transform, new(1, 0), new(-340, 180), new(110, 90), LiftColour, "arrow",
            "LIFT (PgUp)", held => Press(car, DriveAction.LiftUp, held));
        up.Angle = 0f;
        var down = Widgets.HoldControl(runtime, "LiftDown", buttons.Transform, new(1, 0), new(-340, 70), new(110, 90), LiftColour, "arrow",
            "LOWER (PgDn)", held => Press(car, DriveAction.LiftDown, held));
        down.Angle = 180f;
        return buttons;
    }

    // The lift buttons go through the same action layer as the keyboard and gamepad.
    private static void Press(CarController car, DriveAction action, bool held)
    {
        var actions = car.Runtime.FindObjectOfType<DriveActions>();
        if (actions == null)
        {
            // No chase camera rig (a test scene): press the fork-lift's own buttons directly.
            if (action == DriveAction.LiftUp) car.LiftUpStatus(held);
            else car.LiftDownStatus(held);
            return;
        }
        if (held) actions.Press(action, DriveSource.Screen);
        else actions.Release(action, DriveSource.Screen);
    }
}
