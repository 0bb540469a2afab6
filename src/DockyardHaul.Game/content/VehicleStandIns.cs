using DockyardHaul.Content.Vehicles;
using DockyardHaul.Frontend;

namespace DockyardHaul.Content;

/// <summary>
/// The one place where the scenes get their trucks: the selection's line-up and models (from the vehicle
/// catalogue and builders), and the gameplay vehicles.
/// </summary>
public static class VehicleStandIns
{
    public const int Trucks = 3;

    /// <summary>The selection's catalogue entries, each with its model under <paramref name="area"/>.</summary>
    public static List<PlayerAttributes> Catalogue(Runtime runtime, Transform area)
    {
        var list = new List<PlayerAttributes>();
        foreach (var truck in VehicleCatalog.Trucks)
        {
            var model = VehicleFactory.BuildModel(runtime, truck.Number, area);
            model.Name = "Showroom" + truck.Number;
            list.Add(new PlayerAttributes
            {
                PlayerName = truck.Name, Price = truck.Price, Info = truck.Description,
                Speed = Percent(truck.Speed), Handling = Percent(truck.Handling), Steer = Percent(truck.Steer), Power = Percent(truck.Power),
                PlayerObject = model,
            });
        }
        return list;
    }

    /// <summary>Vehicle <paramref name="playerNumber"/> (1..3 trucks, 4 fork-lift) for the gameplay scene, inactive until chosen.</summary>
    public static SceneObject GameplayVehicle(Runtime runtime, int playerNumber, Vector3 position, Quaternion rotation) =>
        VehicleFactory.Build(runtime, playerNumber, position, rotation, active: false);

    private static int Percent(float rating) => (int)MathF.Round(rating * 100f);
}
