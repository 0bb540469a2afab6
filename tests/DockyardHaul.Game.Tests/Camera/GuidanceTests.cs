using DockyardHaul.Camera;

namespace DockyardHaul.Game.Tests.Camera;

/// <summary>The guidance pointer, the crate arrows, the minimap follower and the spinning markers.</summary>
public class GuidanceTests
{
    private static float YawTo(Transform from, Vector3 target)
    {
        var d = target - from.Position;
        return Rotation.Wrap360(MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg);
    }

    [Fact]
    public void The_pointer_faces_the_finish_point_shown_last_or_its_target()
    {
        using var game = new TestGame();
        var f = new Game.LevelFixture(game, objectives: 3).Begin();
        var pointer = new SceneObject(game.Runtime, "Pointer").AddComponent<PlayerArrowPointer>();
        pointer.GMPCRef = f.Controller;
        f.Complete();
        game.Frames(1);
        Assert.Equal(2, f.Controller.finishCount);
        var second = f.Level(1).Objectives[1].FinishPoint!.Transform.Position;
        Assert.Equal(YawTo(pointer.Transform, second), pointer.Transform.EulerAngles.Y, 1);

        var crate = new SceneObject(game.Runtime, "Crate");
        crate.Transform.Position = new Vector3(-30, 0, -30);
        pointer.Target = crate.Transform;
        pointer.stopLooking = true;
        game.Frames(1);
        Assert.Equal(YawTo(pointer.Transform, crate.Transform.Position), pointer.Transform.EulerAngles.Y, 1);
        pointer.stopLooking = false;
        game.Frames(1);
        Assert.Equal(YawTo(pointer.Transform, second), pointer.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Regression: a goal beyond the minimap's reach was not shown at all. The rim arrow points at it in the map's
    /// frame (up = the vehicle's heading) and goes once the goal is on the map.
    /// </summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(0f, 0f, 200f, 0f)]      // straight ahead: top of the map, pointing up
    [InlineData(0f, -200f, 0f, 90f)]    // to the left
    [InlineData(90f, 0f, -200f, -90f)]  // heading east, goal south: to the right
    [InlineData(180f, 0f, 200f, 180f)]  // heading south, goal north: behind
    public void The_minimap_rim_arrow_points_at_a_goal_beyond_the_map(float heading, float goalX, float goalZ, float arrowAngle)
    {
        using var game = new TestGame();
        var truck = new SceneObject(game.Runtime, "Truck");
        truck.Transform.SetWorldPose(new Vector3(10, 0, 10), Rotation.Euler(0, heading, 0));
        var map = new SceneObject(game.Runtime, "MiniMap").AddComponent<MiniMap>();
        map.Target = truck.Transform;
        var goal = new SceneObject(game.Runtime, "Goal");
        goal.Transform.Position = new Vector3(10 + goalX, 0, 10 + goalZ);
        var pointer = new SceneObject(game.Runtime, "Pointer").AddComponent<PlayerArrowPointer>();
        pointer.Target = goal.Transform;
        pointer.stopLooking = true;
        var frame = new SceneObject(game.Runtime, "MapFrame");
        var marker = frame.AddComponent<MiniMapEdgeMarker>();
        marker.Map = map;
        marker.Pointer = pointer;
        marker.Arrow = new SceneObject(game.Runtime, "Arrow", frame.Transform).AddComponent<Keel.UI.Image>();
        marker.Distance = new SceneObject(game.Runtime, "Distance", frame.Transform).AddComponent<Keel.UI.Label>();
        game.Frames(1);

        Assert.True(marker.Arrow.Object.ActiveSelf);
        Assert.Equal(0f, Mathx.DeltaAngle(arrowAngle, marker.Arrow.Angle), 1);
        var at = marker.Arrow.Rect.Position;
        Assert.Equal(marker.HalfSizePixels - marker.Inset, MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y)), 2);
        Assert.Equal("200 m", marker.Distance.Text);

        // Driving on to other distances shows their texts without making any mid-game.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 1; k <= 30; k++)
        {
            goal.Transform.Position = new Vector3(10 + goalX, 0, 10 + goalZ) * (1f + k * 0.2f);
            game.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.NotEqual("200 m", marker.Distance.Text);

        goal.Transform.Position = truck.Transform.Position + new Vector3(30, 0, -40);
        game.Frames(1);
        Assert.False(marker.Arrow.Object.ActiveSelf);
    }

    /// <summary>
    /// Regression (play-test 2): with the camera in front of the truck the arrow hung between them, huge. The mount
    /// stays beyond the truck along the camera's view, whichever way the truck points.
    /// </summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void The_pointer_hovers_beyond_the_truck_as_the_camera_sees_it(float cameraYaw)
    {
        using var game = new TestGame();
        var f = new Game.LevelFixture(game).Begin();
        var truck = f.Controller.PlayerMain!;
        truck.Transform.SetWorldPose(new Vector3(20, 0, 30), Rotation.Euler(0, 0, 0));
        var view = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, cameraYaw, 0));
        var camera = new SceneObject(game.Runtime, "Camera");
        camera.Transform.SetWorldPose(truck.Transform.Position - view * 10f + new Vector3(0, 6, 0), Rotation.Euler(10, cameraYaw, 0));
        f.Controller.MainCamera = camera;
        var mount = new SceneObject(game.Runtime, "Mount").AddComponent<FollowAbove>();
        mount.Controller = f.Controller;
        game.Frames(1);
        var offset = mount.Transform.Position - truck.Transform.Position;
        Assert.Equal(mount.Height, offset.Y, 3);
        Assert.Equal(mount.Ahead, Vector3.Dot(offset with { Y = 0 }, view), 3);
    }

    /// <summary>
    /// Regression (play-test): from the driver's seat the arrow hung just over the bonnet above eye height, a huge
    /// underside filling the windscreen. There it sits further ahead and below the eye, seen from above.
    /// </summary>
    [Trait("Kind", "Regression")]
    [Fact]
    public void From_the_drivers_seat_the_pointer_sits_ahead_and_below_the_eye()
    {
        using var game = new TestGame();
        var f = new Game.LevelFixture(game).Begin();
        var truck = f.Controller.PlayerMain!;
        truck.Transform.SetWorldPose(new Vector3(20, 0, 30), Rotation.Euler(0, 0, 0));
        var eye = new SceneObject(game.Runtime, "Camera");
        eye.Transform.SetWorldPose(new Vector3(20, 2.6f, 32), Rotation.Euler(5, 0, 0));
        f.Controller.MainCamera = eye;
        var mount = new SceneObject(game.Runtime, "Mount").AddComponent<FollowAbove>();
        mount.Controller = f.Controller;
        game.Frames(1);
        var p = mount.Transform.Position;
        Assert.Equal(32f + mount.MinAheadOfEye, p.Z, 3);
        Assert.Equal(2.6f - mount.MinBelowEye, p.Y, 3);
        Assert.Equal(20f, p.X, 3);
    }

    [Fact]
    public void The_minimap_follows_the_chosen_vehicle_at_its_own_height_turned_with_its_heading()
    {
        using var game = new TestGame();
        GameMannager.Instance.CurrentPlayer = 2;
        var trucks = Enumerable.Range(1, 3).Select(i => new SceneObject(game.Runtime, "Truck" + i)).ToArray();
        var map = new SceneObject(game.Runtime, "MiniMap").AddComponent<MiniMap>();
        map.Transform.Position = new Vector3(0, 150, 0);
        map.Players = trucks;
        trucks[1].Transform.SetWorldPose(new Vector3(12, 3, -40), Rotation.Euler(0, 70, 0));
        game.Frames(1);
        Assert.Same(trucks[1].Transform, map.Target);
        Assert.Equal(new Vector3(12, 150, -40), map.Transform.Position);
        var e = map.Transform.EulerAngles;
        Assert.Equal(90f, e.X, 1);
        Assert.Equal(70f, e.Y, 1);
        trucks[1].Transform.Position = new Vector3(50, 9, 5);
        game.Frames(1);
        Assert.Equal(new Vector3(50, 150, 5), map.Transform.Position);
    }

    [Theory]
    [InlineData(90f, 1.0, 90f)]
    [InlineData(90f, 4.0, 0f)]
    [InlineData(90f, 4.5, 45f)]
    [InlineData(-90f, 1.0, -90f)]
    [InlineData(-90f, 5.0, -90f)]
    public void The_rotator_spins_from_yaw_zero_and_wraps(float speed, double seconds, float degree)
    {
        using var game = new TestGame();
        var marker = new SceneObject(game.Runtime, "Marker");
        marker.Transform.LocalRotation = Rotation.Euler(10, 123, 0);
        var rotator = marker.AddComponent<ObjectRotator>();
        rotator.RotarSpeed = speed;
        game.Runtime.RunFrames((int)Math.Round(seconds * 50), 0.02);
        // Same angle on the circle (0 and 359.9996 after 200 float steps are one pose), and the sign of the speed.
        Assert.Equal(0f, Mathx.DeltaAngle(degree, rotator.RotateDegree), 2);
        Assert.InRange(rotator.RotateDegree, speed < 0 ? -360f : 0f, speed < 0 ? 0f : 360f);
        Assert.Equal(10f, marker.Transform.LocalEulerAngles.X, 1);
    }

    [Theory]
    [InlineData(0f, 3.8f)]
    [InlineData(180f, -3.8f)]
    public void The_crate_arrow_moves_up_over_an_upright_crate_and_down_over_a_turned_one(float roll, float shift)
    {
        using var game = new TestGame();
        var crate = new SceneObject(game.Runtime, "Crate");
        crate.Transform.SetWorldPose(new Vector3(0, 0, 5), Rotation.Euler(0, 0, roll));
        var arrow = new SceneObject(game.Runtime, "Arrow").AddComponent<arrowposadjuster>();
        arrow.Crate = crate;
        arrow.Transform.Position = new Vector3(1, 4, 2);
        game.Frames(1);
        game.Enter(arrow.Object, game.Body("Untagged"));
        game.Enter(arrow.Object, game.Body("Finish"));
        Assert.Equal(new Vector3(1, 4 + shift, 2), arrow.Transform.Position);
    }
}
