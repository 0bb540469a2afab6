using DockyardHaul.Vehicles;
using Keel.Input;
using Keel.Physics;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Regression: the town's streets, pavements and buildings with real contacts (trucks once stuck dead on pavements).</summary>
public class TownDrivingTests
{
    /// <summary>
    /// Full throttle, no steering, drifting at <paramref name="angle"/> degrees into the buildings east of the first
    /// avenue: the truck turns along the row, scrapes past the yard walls between buildings and keeps going north.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    [InlineData(40f)]
    public void A_truck_drifting_into_a_row_of_buildings_scrapes_along_it(float angle)
    {
        using var game = new TestGame();
        var (_, car) = LevelStart.Run(game, 1, 1);
        Place(game, car, new Vector3(Avenues[0] + 4f, 0.6f, -192f), angle);
        game.Runtime.Input.SetKey(Key.W, true);
        game.Seconds(14);
        var p = car.Transform.Position;
        Assert.True(p.Z > -120f, $"stopped at {p} heading {car.Transform.EulerAngles.Y:0}");
    }

    [Fact]
    public void Full_throttle_from_the_depot_spawn_runs_out_onto_the_truck_park_across_the_avenue()
    {
        using var game = new TestGame();
        var (_, car) = LevelStart.Run(game, 1, 1);
        game.Runtime.Input.SetKey(Key.W, true);
        float slowest = float.MaxValue;
        while (car.Transform.Position.X < DepotApron.X0 + 20f && game.Runtime.Time.GameTime < 40.0)
        {
            game.Frames(1);
            if (car.Transform.Position.X > DepotGate.X) slowest = MathF.Min(slowest, car.speed);
        }
        Assert.True(car.Transform.Position.X >= DepotApron.X0 + 20f, $"stopped at {car.Transform.Position}");
        Assert.True(slowest > 8f, $"slowed to {slowest} after the gate: something was in the way");
    }

    private static void Place(TestGame game, CarController car, Vector3 position, float yaw)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = position;
        body.Rotation = Rotation.Euler(0, yaw, 0);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        game.Seconds(0.5);
    }
}
