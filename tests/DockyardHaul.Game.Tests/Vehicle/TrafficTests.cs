/*
 * Tests the traffic: WaypointFollower moves an object along points, TrafficHold stops it for the
 * player's truck, RotatWheel turns the wheel meshes and TrafficSight lists where vehicles are. The
 * path and wheel tests put one component on a bare object and compare the result with speed ×
 * time. The holding tests use vehicles from TrafficFactory and start the hold either with trigger
 * events sent by hand or with a truck met through the physics. A hold shows in three places, the
 * StopFlag, the follower's IsPlaying and the wheels' stopRotation.
 */
using System.Numerics;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Maths;
using Keel.Physics;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Vehicle;

public class TrafficTests
{
    /// <summary>
    /// Sides of 40 m make a 160 m loop once the last point is joined to the first. The first leg
    /// runs along +Z, which is heading 0, and the second along +X.
    /// </summary>
    private static readonly Vector3[] Square = { new(0, 0, 0), new(0, 0, 40), new(40, 0, 40), new(40, 0, 0) };

    [Fact]
    public void Follower_drives_the_path_at_its_speed_and_loops()
    {
        using var runtime = new Runtime();
        var obj = new SceneObject(runtime, "Mover");
        var follower = obj.AddComponent<WaypointFollower>();
        follower.Points.AddRange(Square);
        follower.Speed = 10f;

        runtime.RunSeconds(2, 0.02);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), obj.Transform.Position) < 0.25f);
        Assert.Equal(0f, obj.Transform.EulerAngles.Y, 1);

        // The total is now 17 s at 10 m/s. Ending 10 m up the first leg shows that the closing leg
        // back to the first point is driven, not skipped.
        runtime.RunSeconds(15, 0.02); // 170 m of a 160 m loop
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), obj.Transform.Position) < 0.5f, $"{obj.Transform.Position}");
    }

    /// <summary>
    /// A lorry turning a corner of its lane on both axles keeps its nose within its front overhang of the corner (it
    /// swung 4.75 m past it, into the other lane, when its middle followed the points), keeps both axles on the path
    /// and comes out of the turn on the new leg.
    /// </summary>
    [Fact]
    public void A_follower_on_two_axles_cuts_a_corner_instead_of_swinging_its_nose_past_it()
    {
        using var runtime = new Runtime();
        var obj = new SceneObject(runtime, "Lorry");
        var follower = obj.AddComponent<WaypointFollower>();
        follower.Points.AddRange([new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(40, 0, 40)]);
        follower.Loop = false;
        follower.Speed = 9f;
        follower.Wheelbase = 7.5f;
        const float halfLength = 4.75f;
        float furthest = float.NegativeInfinity;
        // 300 steps of 0.02 s are 6 s, or 54 m at 9 m/s, which takes the lorry through the corner
        // at 40 m and well out of it.
        for (int step = 0; step < 300; step++)
        {
            runtime.RunSeconds(0.02, 0.02);
            var t = obj.Transform;
            furthest = MathF.Max(furthest, (t.Position + t.Forward * halfLength).Z);
            // The object's position is midway between the axles, so the front axle is half the 7.5
            // m wheelbase ahead. At each step it must lie within 1 cm of one of the two legs, X =
            // 0 or Z = 40.
            var front = t.Position + t.Forward * 3.75f;
            Assert.True(MathF.Abs(front.X) < 0.01f || MathF.Abs(front.Z - 40f) < 0.01f, $"front axle {front} off the path");
        }
        // The nose is 4.75 m ahead of the middle and the front axle 3.75 m, so with that axle on
        // the path the nose can pass the corner by at most 1 m.
        Assert.InRange(furthest, 40f, 41f);
        // 54 m driven: the front axle 14 m along the new leg, the rear one a wheelbase behind it.
        Assert.True(Vector3.Distance(new Vector3(10.25f, 0, 40), obj.Transform.Position) < 0.2f, $"{obj.Transform.Position}");
        // The rear axle is at 14 − 7.5 = 6.5 m along the new leg, so both axles are on it and the
        // lorry points straight along +X.
        Assert.Equal(90f, obj.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Follower_waits_at_points_pauses_and_resumes_where_it_stopped()
    {
        using var runtime = new Runtime();
        var obj = new SceneObject(runtime, "Mover");
        var follower = obj.AddComponent<WaypointFollower>();
        follower.Points.AddRange(Square);
        follower.Speed = 20f;
        follower.WaitAtPoints = 1f;

        // The 40 m to the second point take 2 s at 20 m/s, which leaves the follower half way
        // through its 1 s wait.
        runtime.RunSeconds(2.5, 0.02); // 2 s to the second point, then waiting
        Assert.True(follower.IsWaiting);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 40), obj.Transform.Position) < 0.01f);

        // Ending the wait before pausing means that only the pause keeps the follower still in the
        // next second, and that no rest of the wait is left when it resumes.
        follower.StopWait();
        follower.Pause();
        runtime.RunSeconds(1, 0.02);
        Assert.False(follower.IsPlaying);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 40), obj.Transform.Position) < 0.01f);

        follower.Resume();
        runtime.RunSeconds(1, 0.02);
        // A second at 20 m/s covers about 20 m of the +X leg; 15 leaves room for the frames around
        // the restart.
        Assert.True(obj.Transform.Position.X > 15f);
    }

    /// <summary>
    /// A driver's sight of the traffic follows the vehicles as they are switched on and off and removed, and looking
    /// allocates nothing once its list has grown.
    /// </summary>
    [Fact]
    public void Traffic_sight_sees_the_enabled_followers_only_and_looking_allocates_nothing()
    {
        using var runtime = new Runtime();
        var van = TrafficFactory.Build(runtime, TrafficKind.Van, Square, speed: 5f);
        // This path lies 80 m from the square's near side, so within the 6 m used by Near a point
        // cannot be taken for the wrong vehicle.
        var car = TrafficFactory.Build(runtime, TrafficKind.Car, new[] { new Vector3(80, 0, 0), new Vector3(80, 0, 100) }, speed: 5f);
        var parked = new SceneObject(runtime, "Parked").AddComponent<WaypointFollower>();
        parked.Enabled = false;
        runtime.RunSeconds(0.1, 0.02);
        var sight = new TrafficSight(runtime);

        Assert.Equal(["Car", "Van"], Near(sight.Points(), van, car));
        // No frame is run between the switch and the next look, so the sight has to notice it at
        // once. The destroyed van below gets a few frames first.
        car.SetActive(false);
        Assert.Equal(["Van"], Near(sight.Points(), van, car));
        car.SetActive(true);
        runtime.Destroy(van);
        runtime.RunSeconds(0.1, 0.02);
        Assert.Equal(["Car"], Near(sight.Points(), van, car));

        // The looks above have already grown the list. The counter covers this thread alone, so
        // work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) sight.Points();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Names come out in a fixed order, Car before Van, whatever the order of the points. A
    /// destroyed object is ruled out before its position is read.
    /// </summary>
    private static List<string> Near(List<Vector3> points, SceneObject van, SceneObject car)
    {
        var seen = new List<string>();
        foreach (var (name, o) in new[] { ("Car", car), ("Van", van) })
            if (o.IsAlive() && points.Exists(p => Vector3.Distance(p, o.Transform.Position) < 6f)) seen.Add(name);
        return seen;
    }

    [Fact]
    public void Traffic_holds_for_the_player_and_trailer_side_colliders_keep_it_held()
    {
        using var runtime = new Runtime();
        var traffic = TrafficFactory.Build(runtime, TrafficKind.Van, Square, speed: 5f);
        var hold = traffic.GetComponent<TrafficHold>()!;
        var follower = traffic.GetComponent<WaypointFollower>()!;
        var rotat = traffic.GetComponent<RotatWheel>()!;
        // Makes a collider on an object of its own; the tag is what the hold goes by.
        Collider Tagged(string tag)
        {
            var o = new SceneObject(runtime, tag) { Tag = tag };
            return o.AddComponent<BoxCollider>();
        }
        var player = Tagged("Player");
        var sides = Tagged("TrailerColliders");
        var other = Tagged("Untagged");
        runtime.RunSeconds(0.5, 0.02);

        // A collider with another tag must leave the flag alone.
        traffic.SendTrigger(TriggerPhase.Enter, other);
        Assert.False(hold.StopFlag);

        traffic.SendTrigger(TriggerPhase.Enter, sides);
        runtime.Frame(0.02);
        Assert.True(hold.StopFlag);
        Assert.False(follower.IsPlaying);
        Assert.True(rotat.stopRotation);
        // The side colliders can start a hold but not end it: half a second after they leave, the
        // vehicle is still held.
        traffic.SendTrigger(TriggerPhase.Exit, sides);
        runtime.RunSeconds(0.5, 0.02);
        Assert.True(hold.StopFlag);
        Assert.False(follower.IsPlaying);

        // The player's exit lifts the hold, even though the side colliders began it. The follower
        // and wheels are looked at a frame later, as at the start of the hold.
        traffic.SendTrigger(TriggerPhase.Enter, player);
        traffic.SendTrigger(TriggerPhase.Exit, player);
        runtime.Frame(0.02);
        Assert.False(hold.StopFlag);
        Assert.True(follower.IsPlaying);
        Assert.False(rotat.stopRotation);
    }

    [Fact]
    public void A_truck_parked_across_the_path_stops_the_traffic_through_the_physics()
    {
        using var runtime = new Runtime();
        ProvingGround.BuildGround(runtime);
        VehicleFactory.Build(runtime, 1, new Vector3(0, 0, 25), Rotation.Euler(0, 90, 0));
        var traffic = TrafficFactory.Build(runtime, TrafficKind.Car, new[] { Vector3.Zero, new Vector3(0, 0, 100) }, speed: 6f, loop: false);

        // Unhindered, 8 s at 6 m/s would be 48 m, well beyond the truck at 25 m, so the range
        // below can be met only by stopping.
        runtime.RunSeconds(8, 0.02);

        Assert.True(traffic.GetComponent<TrafficHold>()!.StopFlag);
        float z = traffic.Transform.Position.Z;
        Assert.InRange(z, 10f, 22f); // stopped short of the truck, not through it

        // Across the road the truck leaves no room to go round: the car keeps waiting where it is.
        runtime.RunSeconds(12, 0.02);
        Assert.True(traffic.GetComponent<TrafficHold>()!.StopFlag);
        Assert.Equal(z, traffic.Transform.Position.Z, 2);
        // X still at zero shows that the car has not started to pull out round the truck.
        Assert.Equal(0f, traffic.Transform.Position.X, 2);
    }

    [Fact]
    public void A_car_held_by_a_truck_parked_in_its_lane_waits_then_goes_round_it_and_back_onto_its_path()
    {
        using var runtime = new Runtime();
        ProvingGround.BuildGround(runtime);
        // This truck stands along the lane, not across it as in the test before, which leaves room
        // to pass.
        var truck = VehicleFactory.Build(runtime, 1, new Vector3(0, 0, 25), Rotation.Euler(0, 0, 0));
        var traffic = TrafficFactory.Build(runtime, TrafficKind.Car, new[] { Vector3.Zero, new Vector3(0, 0, 150) }, speed: 6f, loop: false);
        var hold = traffic.GetComponent<TrafficHold>()!;

        runtime.RunSeconds(4, 0.02);
        Assert.True(hold.StopFlag);
        float waitedAt = traffic.Transform.Position.Z;
        // The wait began somewhere within the first 4 s, so part of Patience is already used up.
        // Taking off 1.5 s keeps this check inside the wait.
        runtime.RunSeconds(TrafficHold.Patience - 1.5f, 0.02);
        Assert.Equal(waitedAt, traffic.Transform.Position.Z, 2); // it waits a while first

        float closest = float.MaxValue, widest = 0f;
        // 1500 frames of 0.02 s give the car 30 s to finish waiting, pass the truck and return.
        for (int i = 0; i < 30 * 50; i++)
        {
            runtime.Frame(0.02);
            var p = traffic.Transform.Position;
            closest = MathF.Min(closest, Vector3.Distance(p, truck.Transform.Position));
            // Left is negative X on this road, so the widest swing is the smallest value.
            widest = MathF.Min(widest, p.X);
        }
        var end = traffic.Transform.Position;
        Assert.True(end.Z > 60f, $"the car got to {end}");
        // PassOffset is negative too, so the limits are in rising order as written.
        Assert.InRange(widest, TrafficHold.PassOffset - 0.1f, TrafficHold.PassOffset + 0.1f); // a lane to the left
        Assert.Equal(0f, end.X, 2); // and back on its path
        // The distance is between the two objects' positions, not between their bodies.
        Assert.True(closest > 3f, $"came within {closest} m of the truck");
        Assert.False(hold.StopFlag);
    }

    [Fact]
    public void Wheels_spin_about_their_axle_while_driving()
    {
        using var runtime = new Runtime();
        var obj = new SceneObject(runtime, "Traffic");
        var wheel = new SceneObject(runtime, "Wheel", obj.Transform).Transform;
        var rotat = obj.AddComponent<RotatWheel>();
        rotat.wheelMesh[0] = wheel;
        rotat.speed = 10f;
        // speed counts degrees per frame here, not per second. The extra part is the x component
        // before each turn: sin 5° = 0.087 after the first, then about sin 10° = 0.174.
        runtime.RunFrames(3, 1 / 60.0);
        // 10° a frame plus the quaternion's x component taken as degrees: 10 + 10.087 + 10.174.
        float turned = Rotation.Angle(Quaternion.Identity, wheel.LocalRotation);
        Assert.Equal(30.26f, turned, 1);
        // Exact zeros show that the wheel has turned about its local X axis alone.
        Assert.True(wheel.LocalRotation.Y == 0f && wheel.LocalRotation.Z == 0f);
        rotat.stopRotation = true;
        runtime.RunFrames(3, 1 / 60.0);
        // The same angle, compared without tolerance, shows that a stopped wheel is not touched at
        // all.
        Assert.Equal(turned, Rotation.Angle(Quaternion.Identity, wheel.LocalRotation));
    }
}
