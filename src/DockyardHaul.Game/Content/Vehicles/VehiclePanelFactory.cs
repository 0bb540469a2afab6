/*
 * Assembles a canvas as a child of the vehicle object in one pass, and hands its group to a
 * component on the vehicle itself. Widgets creates the pieces, and ForkGauge receives the car and
 * the bar once both exist.
 */
using DockyardHaul.Vehicle;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>Builds the vehicle's own display group (<see cref="VehicleControls"/>): its name plate, and the fork height gauge on the fork-lift.</summary>
internal static class VehiclePanelFactory
{
    private static readonly Rgba Plate = new(0.08f, 0.1f, 0.12f, 0.6f);

    /// <summary>
    /// Whether a gauge is built is decided here once, so `car.LiftObj` must already be set on a
    /// vehicle with forks.
    /// </summary>
    public static void Build(Runtime runtime, SceneObject vehicle, CarController car, VehicleInfo info)
    {
        var canvasObj = new SceneObject(runtime, "VehiclePanel", vehicle.Transform);
        canvasObj.AddComponent<Canvas>().SortOrder = 10;
        canvasObj.AddComponent<UiRect>().Stretch();
        var group = canvasObj.AddComponent<CanvasGroup>();
        vehicle.AddComponent<VehicleControls>().Group = group;

        // The plate wears the vehicle's paint, with white lettering that reads on every paint.
        var plate = Widgets.Image(runtime, "NamePlate", canvasObj.Transform, new(0, 0), new(350, 180), new(180, 28), info.Paint with { A = 0.85f }, "rounded_box");
        // The plate is display only, so it must not catch pointer input.
        plate.RaycastTarget = false;
        // The caption inset leaves 152 by 16 of the 180 by 28 plate for the name.
        Widgets.Caption(runtime, plate.Transform, info.Name.ToUpperInvariant(), 15f);

        if (car.LiftObj == null) return;
        var frame = Widgets.Image(runtime, "ForkGauge", canvasObj.Transform, new(1, 0), new(-460, 70), new(26, 200), Plate, "rounded_box");
        frame.RaycastTarget = false;
        // Centred in the 26 by 200 frame, the bar leaves a 5 pixel border all round.
        var bar = Widgets.Image(runtime, "ForkHeight", frame.Transform, new(0.5f, 0.5f), Vector2.Zero, new(16, 190), new(0.95f, 0.75f, 0.15f, 0.9f));
        bar.Fill = FillMethod.Vertical;
        bar.RaycastTarget = false;
        Widgets.Label(runtime, "ForkLabel", canvasObj.Transform, new(1, 0), new(-445, 275), new(60, 20), "FORK", 13f, Rgba.White);
        var gauge = canvasObj.AddComponent<ForkGauge>();
        gauge.Car = car;
        gauge.Bar = bar;
    }
}
