using DockyardHaul.Camera;
using DockyardHaul.Content.Ui;
using DockyardHaul.Vehicle;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// Builds the gameplay camera: the main camera object (tag "MainCamera") with the chase camera, the driving action
/// layer and the on-screen driving controls with the speed, gear and tachometer display. The gameplay scene takes the
/// parts it switches from the <see cref="DrivingControls"/> component on the returned object.
/// </summary>
public static class ChaseCameraFactory
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The town's buildings, walls and ground are on the default layer; the driven vehicle is not.</summary>
    public const int SightBlockingLayers = 1 << 0;

    private static readonly Rgba PedalGreen = new(0.25f, 0.75f, 0.35f, 0.85f);
    private static readonly Rgba PedalRed = new(0.85f, 0.25f, 0.2f, 0.85f);
    private static readonly Rgba Glass = new(0.08f, 0.1f, 0.12f, 0.6f);
    private static readonly Rgba Steel = new(0.85f, 0.88f, 0.92f, 0.9f);

    public static SceneObject Build(Runtime runtime)
    {
        var root = new SceneObject(runtime, "MainCamera") { Tag = MainCameraTag };
        var camera = root.AddComponent<SceneCamera>();
        camera.FieldOfView = 60f;
        camera.Far = 1500f;
        camera.Depth = 1f;
        // High and steep enough that the guidance arrow hovering ahead of the truck is seen from above, not edge-on,
        // and the truck sits small in the lower middle; the heading follows quickly, so a turn shows as it happens.
        var bike = root.AddComponent<BikeCamera>();
        bike.distance = 14f;
        bike.height = 3.5f;
        bike.Angle = 24f;
        bike.smooth = 0.2f;
        bike.lineOfSightMask = SightBlockingLayers;
        var actions = root.AddComponent<DriveActions>();
        actions.Camera = bike;

        var rig = root.AddComponent<DrivingControls>();
        rig.Camera = bike;
        rig.Actions = actions;
        BuildCanvas(runtime, root, rig);
        actions.DashboardToggled += () => ToggleDashboard(bike);
        return root;
    }

    private static void BuildCanvas(Runtime runtime, SceneObject root, DrivingControls rig)
    {
        var canvasObj = new SceneObject(runtime, "DrivingCanvas", root.Transform);
        rig.Canvas = canvasObj.AddComponent<Canvas>();
        rig.Canvas.SortOrder = 10;
        canvasObj.AddComponent<UiRect>().Stretch();

        BuildGauge(runtime, canvasObj.Transform, rig.Camera);

        var controls = new SceneObject(runtime, "TruckControls", canvasObj.Transform);
        controls.AddComponent<UiRect>().Stretch();
        rig.TruckControls = controls;
        var t = controls.Transform;
        var bike = rig.Camera;
        var actions = rig.Actions;
        Vector2 bottomRight = new(1, 0), bottomLeft = new(0, 0);

        var lit = controls.AddComponent<HeldControls>();
        lit.Actions = actions;
        lit.Add(Widgets.HoldControl(runtime, "Throttle", t, bottomRight, new(-40, 40), new(130, 200), PedalGreen, "pedal", "GAS",
            held => Hold(actions, DriveAction.Throttle, held)), DriveAction.Throttle);
        lit.Add(Widgets.HoldControl(runtime, "Brake", t, bottomRight, new(-190, 40), new(120, 160), PedalRed, "pedal", "BRAKE",
            held => Hold(actions, DriveAction.Brake, held)), DriveAction.Brake);
        var hand = Widgets.HoldControl(runtime, "HandBrake", t, bottomRight, new(-190, 215), new(150, 64), Glass, "rounded_box", "HAND",
            held => Hold(actions, DriveAction.HandBrake, held));
        KeyHelp.On(hand.Object.GetComponentInChildren<Label>()!, "HAND ([HandBrake])");
        lit.Add(hand, DriveAction.HandBrake);
        // Down the left edge under the coin counter; the pause button and the minimap under it take the top right.
        Vector2 topLeft = new(0, 1);
        KeyHelp.On(Widgets.Button(runtime, "ViewButton", t, topLeft, new(20, -96), new(140, 48), "VIEW", bike.CameraSwitch), "VIEW ([ChangeView])");
        KeyHelp.On(Widgets.Button(runtime, "ResetButton", t, topLeft, new(20, -152), new(140, 48), "RESET", bike.RestBike), "RESET ([ResetTruck])");
        KeyHelp.On(Widgets.Button(runtime, "DashButton", t, topLeft, new(20, -208), new(140, 48), "DASH", () => ToggleDashboard(bike)), "DASH ([Dashboard])");

        var buttons = new SceneObject(runtime, "Buttons", t);
        buttons.AddComponent<UiRect>().Stretch();
        rig.Buttons = buttons;
        var left = Widgets.HoldControl(runtime, "SteerLeft", buttons.Transform, bottomLeft, new(40, 40), new(140, 140), Glass, "arrow", "",
            held => Hold(actions, DriveAction.SteerLeft, held));
        left.Angle = 90f;
        lit.Add(left, DriveAction.SteerLeft);
        var right = Widgets.HoldControl(runtime, "SteerRight", buttons.Transform, bottomLeft, new(200, 40), new(140, 140), Glass, "arrow", "",
            held => Hold(actions, DriveAction.SteerRight, held));
        right.Angle = -90f;
        lit.Add(right, DriveAction.SteerRight);

        var wheelObj = new SceneObject(runtime, "SteerWheelOBJ", t);
        wheelObj.AddComponent<UiRect>().Stretch();
        rig.SteerWheelOBJ = wheelObj;
        var wheelImage = Widgets.Image(runtime, "Wheel", wheelObj.Transform, bottomLeft, new(40, 30), new(250, 250), Steel, "steering_wheel");
        var wheel = wheelObj.AddComponent<SteeringWheel>();
        wheel.UI_Element = wheelImage;
        rig.steerWheel = wheel;

        var tilt = new SceneObject(runtime, "AcceloOBJ", t);
        tilt.AddComponent<UiRect>().Stretch();
        rig.AcceloOBJ = tilt;
        var dial = Widgets.Image(runtime, "TiltDial", tilt.Transform, bottomLeft, new(60, 50), new(180, 180), Glass, "circle");
        var gauge = tilt.AddComponent<TiltGauge>();
        gauge.Arrow = Widgets.Image(runtime, "TiltArrow", dial.Transform, new(0.5f, 0.5f), Vector2.Zero, new(60, 120), Steel, "arrow");
        // A dark backing keeps the hint readable over light pavement.
        var hintBack = Widgets.Image(runtime, "TiltHintBack", tilt.Transform, bottomLeft, new(30, 235), new(240, 30), Glass);
        hintBack.RaycastTarget = false;
        KeyHelp.On(Widgets.Label(runtime, "TiltHint", hintBack.Transform, new(0.5f, 0.5f), Vector2.Zero, new(236, 28), "", 16f, Steel),
            "TILT: stick, [SteerLeft:1] / [SteerRight:1]");

        rig.ShowControlType(Inputs.ButtonsControl);
    }

    /// <summary>
    /// Speed, gear and tachometer at the bottom, beside the steering controls and left of the vehicle (which the chase
    /// view shows at the bottom centre); stays visible while the driving controls hide.
    /// </summary>
    private static void BuildGauge(Runtime runtime, Transform canvas, BikeCamera bike)
    {
        var dial = Widgets.Image(runtime, "Tachometer", canvas, new(0, 0), new(360, 14), new(160, 160), Glass, "circle");
        Widgets.Image(runtime, "Rim", dial.Transform, new(0.5f, 0.5f), Vector2.Zero, new(160, 160), Steel, "ring");
        var needle = Widgets.Image(runtime, "Needle", dial.Transform, new(0.5f, 0.5f), Vector2.Zero, new(12, 136), PedalRed, "needle");
        needle.RaycastTarget = false;
        bike.BikeUI.tachometerNeedle = needle;
        // Gear, speed and unit stacked inside the dark face, clear of the light rim.
        bike.BikeUI.GearText = Widgets.Label(runtime, "Gear", dial.Transform, new(0.5f, 0.5f), new(0, 24), new(56, 30), "N", 26f, Rgba.White);
        bike.BikeUI.speedText = Widgets.Label(runtime, "Speed", dial.Transform, new(0.5f, 0.5f), new(0, -5), new(90, 34), "0", 30f, Rgba.White);
        bike.BikeUI.UnitText = Widgets.Label(runtime, "Unit", dial.Transform, new(0.5f, 0.5f), new(0, -29), new(70, 16), "km/h", 14f, Steel);
    }

    private static void Hold(DriveActions actions, DriveAction action, bool held)
    {
        if (held) actions.Press(action, DriveSource.Screen);
        else actions.Release(action, DriveSource.Screen);
    }

    private static void ToggleDashboard(BikeCamera bike)
    {
        var car = bike.CarControllerScript;
        if (!car.IsAlive()) return;
        var panel = car.GetComponentInChildren<GUIController>(includeInactive: true);
        if (panel != null) panel.Object.SetActive(!panel.Object.ActiveSelf);
    }
}
