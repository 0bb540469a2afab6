using DockyardHaul.Camera;

namespace DockyardHaul.Vehicle;

/// <summary>The "vehicle" section of the run report: where the driven vehicle is and what it is doing at the end of the run.</summary>
public static class VehicleReport
{
    public static void Install(Runtime runtime) => runtime.Report.Add("vehicle", () => Read(runtime));

    public static Dictionary<string, object?>? Read(Runtime runtime)
    {
        var car = runtime.FindWithTag(BikeCamera.VehicleTag)?.GetComponent<CarController>();
        if (car == null) return null;
        var p = car.Transform.Position;
        return new Dictionary<string, object?>
        {
            ["name"] = car.Object.Name,
            ["position"] = new[] { MathF.Round(p.X, 2), MathF.Round(p.Y, 2), MathF.Round(p.Z, 2) },
            ["heading"] = MathF.Round(car.Transform.EulerAngles.Y, 1),
            ["speedKmh"] = MathF.Round(car.velocity * 3.6f, 1),
            ["gear"] = car.transmission.gear,
            ["view"] = car.bikeCamera?.Switch,
        };
    }
}
