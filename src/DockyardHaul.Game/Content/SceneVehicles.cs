using DockyardHaul.Cargo;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Content.Town;
using DockyardHaul.Frontend;
using Keel.Physics;

namespace DockyardHaul.Content;

/// <summary>
/// The one place where the scenes get their vehicles: the selection's line-up with its showroom models (body and
/// wheels only, no drivetrain) and the gameplay vehicles from the vehicle factory.
/// </summary>
public static class SceneVehicles
{
    /// <summary>Catalogue ratings are 0..1; the selection's bars show 0..100.</summary>
    private static int Percent(float rating) => (int)MathF.Round(Mathx.Clamp01(rating) * 100f);

    /// <summary>
    /// The selection's catalogue entries, each with its model under <paramref name="area"/>. The third bar
    /// (<see cref="PlayerAttributes.Steer"/>) shows the catalogue's braking rating.
    /// </summary>
    public static List<PlayerAttributes> Catalogue(Runtime runtime, Transform area)
    {
        var list = new List<PlayerAttributes>();
        foreach (var info in VehicleCatalog.Trucks)
        {
            list.Add(new PlayerAttributes
            {
                PlayerName = info.Name, Price = info.Price, Info = info.Description,
                Speed = Percent(info.Speed), Handling = Percent(info.Handling), Steer = Percent(info.Braking), Power = Percent(info.Power),
                PlayerObject = ShowroomModel(runtime, area, info.Number),
            });
        }
        return list;
    }

    /// <summary>Vehicle <paramref name="playerNumber"/> (1..3 trucks, 4 fork-lift), built at the given pose and left inactive until chosen.</summary>
    public static SceneObject GameplayVehicle(Runtime runtime, int playerNumber, Vector3 position, Quaternion rotation)
    {
        var vehicle = VehicleFactory.Build(runtime, playerNumber, position, rotation);
        // The body colliders sit on the root: its layer is the one the town's knock volumes listen for.
        vehicle.Layer = HitSoundPlay.VehicleLayer;
        SmoothBody(vehicle);
        vehicle.SetActive(false);
        return vehicle;
    }

    /// <summary>
    /// Gives the body boxes on the vehicle's root (chassis, cab, mast) the town's wall friction: a contact takes the
    /// larger friction of its two surfaces, so only a smooth body scrapes along a wall. The forks keep theirs, which
    /// holds the loads.
    /// </summary>
    private static void SmoothBody(SceneObject vehicle)
    {
        var boxes = new List<BoxCollider>();
        vehicle.GetComponents(boxes);
        foreach (var box in boxes)
            if (!box.IsTrigger) box.Friction = StaticColliders.WallFriction;
    }

    /// <summary>The look of a vehicle without its drivetrain: body and wheels as the factory paints them.</summary>
    private static SceneObject ShowroomModel(Runtime runtime, Transform parent, int number)
    {
        var tuning = VehicleCatalog.TuningOf(number);
        var model = new SceneObject(runtime, "Showroom" + number, parent);
        var shop = new PaintShop(tuning);
        VehicleBodies.Build(shop, tuning);
        shop.Emit(runtime, model.Transform);
        foreach (var axle in tuning.Axles)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var wheel = new SceneObject(runtime, "Wheel", model.Transform);
                wheel.Transform.LocalPosition = new Vector3(side * tuning.TrackWidth / 2f, tuning.WheelRadius, axle.Z);
                var paint = new PaintShop(tuning);
                VehicleBodies.Wheel(paint, tuning.WheelRadius, tuning.WheelWidth);
                paint.Emit(runtime, wheel.Transform);
            }
        }
        return model;
    }
}
