/*
 * Holds the throttle and lets the truck roll into a volume, instead of reporting the contact by
 * hand. Drive places the truck on a straight line to its goal, and the test then steps frame by
 * frame until the result shows or its frame limit runs out. There is no steering, so start
 * position and yaw decide what is hit.
 */
using DockyardHaul.Vehicle;
using Keel.Input;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>The finish volumes and gates reached by driving, with the contacts coming from the physics itself.</summary>
public class DrivenFinishTests
{
    /// <summary>
    /// Five frames let the truck settle at its new place before W goes down; the key then stays
    /// down for the rest of the test.
    /// </summary>
    private static (GamePlayController C, CarController Car) Drive(TestGame game, int level, Vector3 from, float yaw)
    {
        var (c, car) = LevelStart.Run(game, level);
        car.Transform.SetWorldPose(from, Rotation.Euler(0, yaw, 0));
        game.Frames(5);
        game.Runtime.Input.SetKey(Key.W, true);
        return (c, car);
    }

    [Fact]
    public void Driving_into_the_first_street_marker_completes_it()
    {
        using var game = new TestGame();
        var finish = DockyardHaul.Content.Town.TownMap.OnAvenue(0, -150f);
        var (c, car) = Drive(game, 1, finish + new Vector3(0, 0.3f, -30f), yaw: 0f);
        // At most 720 frames, 12 s at 60 a second, for the 30 m to the marker.
        for (int i = 0; i < 12 * 60 && c.finishCount < 2; i++) game.Frames(1);
        Assert.Equal(2, c.finishCount);
        Assert.Equal(3, GameMannager.Instance.Objectives);
        Assert.False(c.Levels[0].Objectives[0].FinishPoint!.ActiveSelf);
        Assert.Empty(game.Errors);
        Assert.True(car.velocity > 1f);
    }

    [Fact]
    public void Driving_west_through_the_rush_hour_gates_switches_the_traffic_off()
    {
        using var game = new TestGame();
        var (c, _) = Drive(game, 2, DockyardHaul.Content.Town.TownMap.OnStreet(0, -140f) + new Vector3(0, 0.3f, -3f), yaw: 270f);
        Assert.True(c.TrafficObj!.ActiveSelf);
        for (int i = 0; i < 14 * 60 && c.TrafficObj.ActiveSelf; i++) game.Frames(1);
        Assert.False(c.TrafficObj.ActiveSelf);
        Assert.Empty(game.Errors);
    }
}
