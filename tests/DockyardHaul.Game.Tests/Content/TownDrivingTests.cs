using DockyardHaul.Game.Tests.EndToEnd;
using DockyardHaul.Vehicle;
using Keel.Input;
using Keel.Physics;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Regression: the town's streets, pavements and buildings with real contacts (trucks once stuck dead on pavements).</summary>
[Trait("Kind", "Regression")]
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

    /// <summary>Regression: the depot gate opened straight onto a building across the avenue.</summary>
    [Fact]
    public void Full_throttle_from_the_depot_spawn_carries_on_along_the_south_road()
    {
        using var game = new TestGame();
        var (_, car) = LevelStart.Run(game, 1, 1);
        game.Runtime.Input.SetKey(Key.W, true);
        float slowest = float.MaxValue;
        double until = game.Runtime.Time.GameTime + 30.0;
        while (car.Transform.Position.X < Avenues[1] && game.Runtime.Time.GameTime < until)
        {
            game.Frames(1);
            if (car.Transform.Position.X > Avenues[0] - RoadWidth) slowest = MathF.Min(slowest, car.speed);
        }
        Assert.True(car.Transform.Position.X >= Avenues[1], $"stopped at {car.Transform.Position}");
        Assert.True(slowest > 8f, $"slowed to {slowest} after the gate: something was in the way");
        Assert.InRange(car.Transform.Position.Z, SouthRoadZ - RoadWidth / 2f, SouthRoadZ + RoadWidth / 2f);
    }

    /// <summary>
    /// Regression (play-test 2): turning north before the gate pinned the truck to the depot's east fence. The east
    /// side is open up to the north-east corner, so the early turn comes out onto the first avenue.
    /// </summary>
    [Theory]
    [InlineData(1.2)]
    [InlineData(1.0)]
    public void Turning_north_before_the_gate_comes_out_onto_the_avenue(double secondPush)
    {
        using var game = new TestGame();
        var (_, car) = LevelStart.Run(game, 1, 1);
        Hold(game, 5.0, Key.Up);
        Hold(game, 1.2, Key.Space);
        Hold(game, secondPush, Key.Up);
        Hold(game, 1.3, Key.Up, Key.Left);
        // Then on toward the first marker up the avenue, as a player would.
        bool reached = Autopilot.FollowWay(game, car, [OnAvenue(0, -200f), OnAvenue(0, -160f)], 20f);
        Assert.True(reached, $"stuck at {car.Transform.Position}, heading {car.Transform.EulerAngles.Y:0}");
    }

    private static void Hold(TestGame game, double seconds, params Key[] keys)
    {
        foreach (var k in keys) game.Runtime.Input.SetKey(k, true);
        game.Seconds(seconds);
        game.Runtime.Input.ReleaseAll();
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
