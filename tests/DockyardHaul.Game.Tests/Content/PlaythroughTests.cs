/*
 * Plays whole levels by letting the autopilot steer the truck along hand-written waypoints until
 * the level has an outcome. Each test starts its level through LevelStart.Run, builds a route from
 * the town map's constants, and hands it to Autopilot.FollowWay with a predicate that ends the
 * drive. The outcome is then checked along with the errors logged, and in two tests the coins
 * paid. Since the waypoints lean on the map, a change to the roads can break these tests without
 * any change to the driving.
 */
using DockyardHaul.Game.Tests.EndToEnd;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Levels played from start to win on the roads of the town, with real physics and contacts.</summary>
public class PlaythroughTests
{
    [Fact]
    public void Level_one_can_be_driven_from_the_depot_to_the_warehouse()
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 1, 1);
        // Corners are given as a point 3 units short of the crossing road's centre line, followed
        // by one further along that road, so the truck starts to turn before the middle of the
        // junction.
        Vector3[] route =
        [
            new(Avenues[0] - 3f, 0, HillRoadZ), OnAvenue(0, -150f), new(Avenues[0], 0, Streets[1] + 3f), OnStreet(1, -135f),
            new(Avenues[1] - 3f, 0, Streets[1]), OnAvenue(1, 0f), new(Avenues[1], 0, Streets[2] - 3f), new(Avenues[0] + 3f, 0, Streets[2]),
            new(Avenues[0], 0, WarehouseDock.Z - 3f), WarehouseDock,
        ];
        // The predicate also turns true on a loss, so arriving proves nothing about winning and
        // the outcome is asserted separately.
        bool arrived = Autopilot.FollowWay(game, car, route, 240f, () => c.Outcome != LevelOutcome.Running);
        Assert.True(arrived, $"stuck at {car.Transform.Position} after objective {c.finishCount}");
        Assert.Equal(LevelOutcome.Won, c.Outcome);
        Assert.Equal(200, UserData.Instance.coins);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Rush_hour_can_be_driven_round_the_roundabout_in_time_and_pays_by_the_minutes_left()
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 2, 1);
        var r = Roundabout;
        // The ring is entered at its south side and left at its east side, counter-clockwise seen
        // from above. The middle point lies at about 0.96 of the radius (0.75 and 0.6 as its two
        // offsets), which keeps the truck on the curve instead of cutting across the island.
        Vector3[] route =
        [
            new(Avenues[0] - 3f, 0, HillRoadZ), new(Avenues[0], 0, Streets[0] - 3f), OnStreet(0, -130f),
            new(Avenues[2] - 3f, 0, Streets[0]), OnAvenue(2, -140f), r + new Vector3(3f, 0, -RoundaboutRadius),
            r + new Vector3(RoundaboutRadius * 0.75f, 0, -RoundaboutRadius * 0.6f), r + new Vector3(RoundaboutRadius, 0, 3f),
            OnStreet(1, 125f), new(Avenues[3] - 3f, 0, Streets[1]), OnAvenue(3, 0f), new(Avenues[3], 0, Streets[2] - 3f),
            OnStreet(2, 120f),
        ];
        bool arrived = Autopilot.FollowWay(game, car, route, 240f, () => c.Outcome != LevelOutcome.Running);
        Assert.True(arrived, $"stuck at {car.Transform.Position} after objective {c.finishCount}");
        Assert.True(c.Outcome == LevelOutcome.Won, $"{c.Outcome} at {car.Transform.Position} after objective {c.finishCount}, {c.LevelTime} s left");
        // The cast drops the fraction: 59 s left is minute 0 and pays 100, 119 s is minute 1 and
        // pays 200, and 120 s or more pays 350.
        int minutesLeft = (int)(c.LevelTime / 60f);
        int expected = minutesLeft switch { 0 => 100, 1 => 200, _ => 350 };
        Assert.Equal(expected, UserData.Instance.coins);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Hill_haul_hauls_the_coupled_flatbed_up_the_ramp_round_the_plateau_and_down_to_the_cargo_yard()
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 9, 3);
        // Coupled where a player would have backed under it.
        var trailer = game.Runtime.FindWithTag("Trailer")!;
        var rb = car.GetComponent<Keel.Physics.Rigidbody>()!;
        rb.Rotation = trailer.Transform.Rotation;
        // Subtracting the rotated joint offset puts the truck's joint at the trailer's origin,
        // then lifts it 0.02 and shifts it 0.3 along world Z. With a joint at local (0, 1, -2) and
        // an unturned trailer at the origin, the body goes to (0, -0.98, 2.3). The rotation must
        // match the trailer's, as set above, for the offset to fit.
        rb.Position = trailer.Transform.Position - Vector3.Transform(car.JointPos!.Transform.LocalPosition, trailer.Transform.Rotation) + new Vector3(0, 0.02f, 0.3f);
        game.Seconds(4);
        // Checked before driving off, so that a failed coupling shows here and not as a puzzling
        // loss later on the route.
        Assert.Equal(2, c.finishCount);
        float east = Avenues[3];
        // The plateau loop runs clockwise seen from above and uses plain world X values, so these
        // four points do not move along if the hill is shifted on the map.
        Vector3[] route =
        [
            new(DepotTrailerKingpin.X, 0, HillRoadZ - 2f), new(Avenues[0] - 3f, 0, HillRoadZ), new(Avenues[0], 0, Streets[0] - 3f), new(east - 3f, 0, Streets[0]),
            new(east, 0, HillRoadZ + 3f), new(RampStartX, 0, HillRoadZ), HillTop,
            // Round the plateau wide enough for the trailer, then down the ramp.
            new(278f, 0, HillRoadZ + 10f), new(284f, 0, HillRoadZ - 2f), new(274f, 0, HillRoadZ - 13f), new(252f, 0, HillRoadZ - 8f),
            new(RampEndX - 2f, 0, HillRoadZ), new(east + 3f, 0, HillRoadZ), new(east, 0, CargoYardGate.Z - 3f), CargoYardGate,
        ];
        bool arrived = Autopilot.FollowWay(game, car, route, 300f, () => c.Outcome != LevelOutcome.Running);
        // Comes before the check on arrival because its message tells more: outcome, place,
        // objective and time left.
        Assert.True(c.Outcome == LevelOutcome.Won, $"{c.Outcome} at {car.Transform.Position} after objective {c.finishCount}, {c.LevelTime} s left");
        Assert.True(arrived);
        Assert.Null(game.Runtime.FindWithTag("Trailer")); // handed over at the drop-off
        Assert.Empty(game.Errors);
    }
}
