using DockyardHaul.Vehicle;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The vehicle's dashboard panel: rev counter, speed, gear, an axle button per axle, ABS and AWD toggles that show
/// whether they are on, and a restart. Hidden until the player opens it (DASH button, Tab, or the pad's select
/// button). It opens in the free band right of the view buttons, below the instruction bar and above the gauge, and
/// is opaque, so nothing of the HUD shows through it.
/// </summary>
internal static class DashboardFactory
{
    private static readonly Rgba PanelColour = new(0.05f, 0.06f, 0.08f, 0.96f);
    private static readonly Rgba Steel = new(0.85f, 0.88f, 0.92f);
    private const float Width = 300f, Row = 44f, TopRows = 140f, Margin = 16f;

    public static GUIController Build(Runtime runtime, SceneObject vehicle, CarController car)
    {
        var canvasObj = new SceneObject(runtime, "DashboardCanvas", vehicle.Transform);
        canvasObj.AddComponent<Canvas>().SortOrder = 12;
        canvasObj.AddComponent<UiRect>().Stretch();

        int axles = car.axleInfos.Count;
        var panel = new SceneObject(runtime, "Dashboard", canvasObj.Transform);
        panel.AddComponent<UiRect>().Place(new(0, 1), new(180, -160), new(Width, TopRows + Row * (axles + 1) + Margin));
        panel.AddComponent<Panel>().Color = PanelColour;
        var dash = panel.AddComponent<GUIController>();
        dash.vehicle = vehicle.Transform;
        var p = panel.Transform;

        Vector2 topLeft = new(0, 1);
        var dial = Widgets.Image(runtime, "RevCounter", p, topLeft, new(Margin, -Margin), new(110, 110), new(0.15f, 0.17f, 0.2f), "circle");
        Widgets.Image(runtime, "Rim", dial.Transform, new(0.5f, 0.5f), Vector2.Zero, new(110, 110), Steel, "ring");
        var needle = Widgets.Image(runtime, "RpmNeedle", dial.Transform, new(0.5f, 0.5f), Vector2.Zero, new(8, 88), new(1f, 0.45f, 0.1f), "needle");
        needle.RaycastTarget = false;
        dash.rpmNeedle = needle.Object;
        Widgets.Label(runtime, "Title", p, topLeft, new(140, -16), new(144, 24), "DASHBOARD", 16f, Steel);
        dash.speedUI = Widgets.Label(runtime, "SpeedValue", p, topLeft, new(140, -42), new(84, 40), "0", 34f, Rgba.White);
        dash.unitUI = Widgets.Label(runtime, "Unit", p, topLeft, new(226, -56), new(58, 22), "km/h", 15f, Steel);
        Widgets.Label(runtime, "GearTitle", p, topLeft, new(140, -92), new(60, 22), "GEAR", 15f, Steel);
        dash.gearUI = Widgets.Label(runtime, "GearValue", p, topLeft, new(210, -86), new(60, 32), "N", 28f, Rgba.White);

        float y = -TopRows;
        dash.transaxleButtons = new SceneObject[axles];
        for (int i = 0; i < axles; i++)
        {
            int nr = i;
            var button = Widgets.Button(runtime, $"Axle{i + 1}", p, topLeft, new(Margin, y), new(Width - 2 * Margin, Row - 4), "", () => dash.ToggleAxle(nr));
            var label = Widgets.Caption(runtime, button.Transform, GUIController.AxleLabel(i, car.axleInfos[i].motor), 17f);
            label.Align = TextAlign.Center;
            dash.transaxleButtons[i] = button.Object;
            y -= Row;
        }
        float third = (Width - 2 * Margin - 8f) / 3f;
        var modes = panel.AddComponent<DriveModeCaptions>();
        modes.Car = car;
        modes.Abs = Widgets.Button(runtime, "ToggleAbs", p, topLeft, new(Margin, y), new(third, Row - 4), "ABS", () => dash.ToggleAbs(true));
        modes.Awd = Widgets.Button(runtime, "ToggleAwd", p, topLeft, new(Margin + third + 4f, y), new(third, Row - 4), "AWD", () => dash.ToggleAwd(true));
        Widgets.Button(runtime, "Restart", p, topLeft, new(Margin + 2f * (third + 4f), y), new(third, Row - 4), "RESTART", dash.levelReset);

        panel.SetActive(false);
        return dash;
    }
}
