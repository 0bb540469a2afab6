/*
 * Builds the dashboard as a child of the vehicle and returns the GUIController that runs it. Build
 * makes a canvas, then a panel carrying the controller, then fills the panel with widgets while
 * handing the controller those it needs: needle, speed, unit and gear labels, and axle buttons.
 * Button presses go back to that same controller through callbacks. The panel is laid out once
 * from the car's axle list, so that list must be filled before Build runs.
 */
using DockyardHaul.Vehicles;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The vehicle's dashboard panel: rev counter, speed, gear, an axle button per axle, ABS and AWD toggles and a
/// restart. Hidden until the player opens it (DASH button, Tab, or the pad's select button).
/// </summary>
internal static class DashboardFactory
{
    private static readonly Rgba PanelColour = new(0.05f, 0.06f, 0.08f, 0.82f);
    private static readonly Rgba Steel = new(0.85f, 0.88f, 0.92f);

    public static GUIController Build(Runtime runtime, SceneObject vehicle, CarController car)
    {
        var canvasObj = new SceneObject(runtime, "DashboardCanvas", vehicle.Transform);
        canvasObj.AddComponent<Canvas>().SortOrder = 12;
        canvasObj.AddComponent<UiRect>().Stretch();

        var panel = new SceneObject(runtime, "Dashboard", canvasObj.Transform);
        // The height grows by one 46-pixel row per axle, the same step the loop below takes: three
        // axles give 300 + 138 = 438.
        panel.AddComponent<UiRect>().Place(new(0, 1), new(20, -20), new(360, 300 + 46 * car.axleInfos.Count));
        panel.AddComponent<Panel>().Color = PanelColour;
        var dash = panel.AddComponent<GUIController>();
        dash.vehicle = vehicle.Transform;
        var p = panel.Transform;

        Vector2 topLeft = new(0, 1);
        var dial = Widgets.Image(runtime, "RevCounter", p, topLeft, new(20, -20), new(150, 150), new(0.15f, 0.17f, 0.2f), "circle");
        Widgets.Image(runtime, "Rim", dial.Transform, new(0.5f, 0.5f), Vector2.Zero, new(150, 150), Steel, "ring");
        var needle = Widgets.Image(runtime, "RpmNeedle", dial.Transform, new(0.5f, 0.5f), Vector2.Zero, new(10, 120), new(1f, 0.45f, 0.1f), "needle");
        needle.RaycastTarget = false;
        dash.rpmNeedle = needle.Object;
        Widgets.Label(runtime, "Title", p, topLeft, new(190, -20), new(150, 28), "DASHBOARD", 18f, Steel);
        dash.speedUI = Widgets.Label(runtime, "SpeedValue", p, topLeft, new(190, -55), new(100, 44), "0", 38f, Rgba.White);
        dash.unitUI = Widgets.Label(runtime, "Unit", p, topLeft, new(290, -70), new(60, 24), "km/h", 16f, Steel);
        Widgets.Label(runtime, "GearTitle", p, topLeft, new(190, -110), new(80, 24), "GEAR", 16f, Steel);
        dash.gearUI = Widgets.Label(runtime, "GearValue", p, topLeft, new(270, -104), new(70, 36), "N", 30f, Rgba.White);

        // Axle rows run downwards from here. With three axles they sit at -190, -236 and -282,
        // which leaves y at -328 for the ABS, AWD and RESTART row.
        float y = -190f;
        dash.transaxleButtons = new SceneObject[car.axleInfos.Count];
        for (int i = 0; i < car.axleInfos.Count; i++)
        {
            // The callback needs its own copy: a for loop has one shared i, so without it every
            // button would pass the final axle count to ToggleAxle.
            int nr = i;
            var button = Widgets.Button(runtime, $"Axle{i + 1}", p, topLeft, new(20, y), new(320, 40), "", () => dash.ToggleAxle(nr));
            var label = Widgets.Caption(runtime, button.Transform, GUIController.AxleLabel(i, car.axleInfos[i].motor), 18f);
            label.Align = TextAlign.Center;
            // Kept at the axle's own index, so button i and axleInfos[i] stay paired.
            dash.transaxleButtons[i] = button.Object;
            y -= 46f;
        }
        Widgets.Button(runtime, "ToggleAbs", p, topLeft, new(20, y), new(100, 40), "ABS", () => dash.ToggleAbs(true));
        Widgets.Button(runtime, "ToggleAwd", p, topLeft, new(130, y), new(100, 40), "AWD", () => dash.ToggleAwd(true));
        Widgets.Button(runtime, "Restart", p, topLeft, new(240, y), new(100, 40), "RESTART", dash.levelReset);

        // Switched off only after everything is wired. The canvas stays active, so opening the
        // dashboard means activating the panel object.
        panel.SetActive(false);
        return dash;
    }
}
