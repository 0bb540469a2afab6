using DockyardHaul.Game.Tests.EndToEnd;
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
        Vector3[] route =
        [
            new(Avenues[0] - 3f, 0, HillRoadZ), OnAvenue(0, -150f), new(Avenues[0], 0, Streets[1] + 3f), OnStreet(1, -135f),
            new(Avenues[1] - 3f, 0, Streets[1]), OnAvenue(1, 0f), new(Avenues[1], 0, Streets[2] - 3f), new(Avenues[0] + 3f, 0, Streets[2]),
            new(Avenues[0], 0, WarehouseDock.Z - 3f), WarehouseDock,
        ];
        bool arrived = EndToEnd.ScriptedDrive.FollowWay(game, car, route, 240f, () => c.Outcome != LevelOutcome.Running);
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
        Vector3[] route =
        [
            new(Avenues[0] - 3f, 0, HillRoadZ), new(Avenues[0], 0, Streets[0] - 3f), OnStreet(0, -130f),
            new(Avenues[2] - 3f, 0, Streets[0]), OnAvenue(2, -140f), r + new Vector3(3f, 0, -RoundaboutRadius),
            r + new Vector3(RoundaboutRadius * 0.75f, 0, -RoundaboutRadius * 0.6f), r + new Vector3(RoundaboutRadius, 0, 3f),
            OnStreet(1, 125f), new(Avenues[3] - 3f, 0, Streets[1]), OnAvenue(3, 0f), new(Avenues[3], 0, Streets[2] - 3f),
            OnStreet(2, 120f),
        ];
        bool arrived = EndToEnd.ScriptedDrive.FollowWay(game, car, route, 240f, () => c.Outcome != LevelOutcome.Running);
        Assert.True(arrived, $"stuck at {car.Transform.Position} after objective {c.finishCount}");
        Assert.True(c.Outcome == LevelOutcome.Won, $"{c.Outcome} at {car.Transform.Position} after objective {c.finishCount}, {c.LevelTime} s left");
        int minutesLeft = (int)(c.LevelTime / 60f);
        int expected = minutesLeft switch { 0 => 100, 1 => 200, _ => 350 };
        Assert.Equal(expected, UserData.Instance.coins);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Hill_haul_climbs_the_hill_road_and_visits_every_district()
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 9, 3);
        float east = Avenues[3];
        Vector3[] route =
        [
            new(Avenues[0] - 3f, 0, HillRoadZ), new(Avenues[0], 0, Streets[0] - 3f), new(east - 3f, 0, Streets[0]),
            new(east, 0, HillRoadZ + 3f), new(RampStartX, 0, HillRoadZ), HillTop,
            new(RampEndX + 12f, 0, HillRoadZ - 5f), new(RampEndX - 2f, 0, HillRoadZ), new(east + 3f, 0, HillRoadZ), new(east, 0, CargoYardGate.Z - 3f), CargoYardGate,
            new(east + 3f, 0, CargoYardGate.Z), new(east, 0, Streets[3] - 3f), new(Avenues[2] + 3f, 0, Streets[3]),
            new(Avenues[2], 0, Port.Z0 + 6f), QuaySide, TimberYardGate,
        ];
        bool arrived = EndToEnd.ScriptedDrive.FollowWay(game, car, route, 360f, () => c.Outcome != LevelOutcome.Running);
        Assert.True(c.Outcome == LevelOutcome.Won, $"{c.Outcome} at {car.Transform.Position} after objective {c.finishCount}, {c.LevelTime} s left");
        Assert.True(arrived);
        Assert.Empty(game.Errors);
    }
}
