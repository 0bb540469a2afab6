using DockyardHaul.Camera;
using DockyardHaul.Content;
using DockyardHaul.Content.Levels;
using DockyardHaul.Content.Town;
using DockyardHaul.Vehicle;
using Keel.Input;
using Keel.Physics;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>The road graph's routes, the guidance that follows them and the reset onto the nearest road.</summary>
public class RouteTests
{
    public static TheoryData<int> ReadyLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= GameplayLevels.Count; n++) if (GameplayLevels.IsReady(n)) data.Add(n);
        return data;
    }

    /// <summary>Asphalt and yards of the town plan, read off the plan independently of the road graph.</summary>
    private static bool Drivable(Vector3 p)
    {
        const float half = RoadWidth / 2f + 0.5f;
        foreach (float x in Avenues) if (MathF.Abs(p.X - x) <= half && p.Z >= AvenueSouth - half && p.Z <= AvenueNorth + half) return true;
        foreach (float z in Streets) if (MathF.Abs(p.Z - z) <= half && p.X >= StreetWest - half && p.X <= StreetEast + half) return true;
        if (MathF.Abs(p.Z - SouthRoadZ) <= half && p.X >= DepotCenter.X && p.X <= PlateauEndX) return true;
        if (Vector2.Distance(new(p.X, p.Z), new(Roundabout.X, Roundabout.Z)) <= RoundaboutRadius) return true;
        if (MathF.Abs(p.Z - WarehouseDock.Z) <= half && p.X >= WarehouseDock.X - 2f && p.X <= Avenues[0]) return true;
        if (MathF.Abs(p.Z - CargoYardGate.Z) <= half && p.X >= Avenues[^1] && p.X <= CargoYardGate.X + 2f) return true;
        // The harbour front north of the last street: the timber yard and the port are open yards up to the quay.
        if (p.Z >= Streets[^1] && p.Z <= QuayEdge && p.X >= DockyardHaul.Content.Town.TownMap.TimberYard.X0 && p.X <= Port.X1) return true;
        return MathF.Abs(p.X - DepotCenter.X) <= 42f && MathF.Abs(p.Z - DepotCenter.Z) <= 38f;
    }

    /// <summary>
    /// Whether a static wall lies across a leg: short level rays 1.2 m above the surface found under each stretch, so a
    /// leg up a ramp follows the ramp (moving traffic does not count).
    /// </summary>
    private static bool Blocked(PhysicsWorld world, Vector3 a, Vector3 b, out Vector3 at)
    {
        const float stretch = 2f;
        var d = b - a with { Y = 0 };
        float length = new Vector2(d.X, d.Z).Length();
        var dir = Vector3.Normalize(d with { Y = 0 });
        for (float t = 0; t < length; t += stretch)
        {
            var p = a + dir * t;
            float ground = world.Raycast(p with { Y = 50f }, -Vector3.UnitY, 60f, 1, out var down) ? down.Point.Y : 0f;
            var from = p with { Y = ground + 1.2f };
            if (world.Raycast(from, dir, MathF.Min(stretch, length - t), 1, out var hit) && hit.Rigidbody == null && MathF.Abs(hit.Normal.Y) < 0.5f)
            {
                at = hit.Point;
                return true;
            }
        }
        at = default;
        return false;
    }

    [Theory]
    [MemberData(nameof(ReadyLevels))]
    public void The_route_from_the_start_to_the_first_goal_keeps_to_the_roads(int level)
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, level, 1, pastInstruction: false);
        game.Frames(2); // the static colliders reach the physics
        var start = car.Transform.Position;
        var goal = c.RunningLevel!.Objectives[0].FinishPoint!.Transform.Position;
        var route = new List<Vector3>();
        GameplayScene.Roads.Plan(start, car.Transform.Forward, goal, route);

        Assert.True(route.Count >= 2);
        var world = (PhysicsWorld)game.Runtime.Simulation!;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            Assert.False(Blocked(world, route[i], route[i + 1], out var at), $"leg {i} {route[i]} → {route[i + 1]} runs into a wall at {at}");
            // Onto the first road and off the last one to the goal may cross a yard; the legs between are roads.
            if (i == 0 || i == route.Count - 2) continue;
            float length = Vector3.Distance(route[i], route[i + 1]);
            for (float t = 0; t <= length; t += 2f)
            {
                var p = Vector3.Lerp(route[i], route[i + 1], t / length);
                Assert.True(Drivable(p), $"leg {i} leaves the roads at {p}");
            }
        }
    }

    /// <summary>
    /// The autopilot's speeds along a route: a right-angled junction at about corner speed, and the roundabout's ring
    /// (many 17° corners, each of which alone allowed cruising) by its radius at the sideways acceleration allowed.
    /// </summary>
    [Fact]
    [Trait("Kind", "Regression")]
    public void The_autopilot_takes_a_junction_at_corner_speed_and_the_roundabouts_ring_by_its_radius()
    {
        var roads = TownRoads.Harbour();
        var centre = new Vector2(Roundabout.X, Roundabout.Z);
        var ring = roads.Route(new Vector2(60f, -180f), Vector2.UnitY, new Vector2(150f, -70f));
        var speeds = Autopilot.CornerSpeeds(ring, Along(ring));
        var onRing = Enumerable.Range(1, ring.Count - 2).Where(i => MathF.Abs(Vector2.Distance(ring[i], centre) - TownRoads.RoundaboutLine) < 0.5f).ToList();
        Assert.True(onRing.Count >= 3, string.Join(" ", ring));
        float curve = MathF.Sqrt(Autopilot.CurveAcceleration * TownRoads.RoundaboutLine);
        Assert.All(onRing, i => Assert.InRange(speeds[i], Autopilot.CornerSpeed, curve + 0.3f));

        var corner = roads.Route(new Vector2(0f, -200f), Vector2.UnitX, new Vector2(190f, -150f));
        int junction = Enumerable.Range(1, corner.Count - 2).MinBy(i => Vector2.Distance(corner[i], new Vector2(190f, -200f)));
        Assert.True(Vector2.Distance(corner[junction], new Vector2(190f, -200f)) < 1f, string.Join(" ", corner));
        Assert.InRange(Autopilot.CornerSpeeds(corner, Along(corner))[junction], Autopilot.CornerSpeed, Autopilot.CornerSpeed + 0.6f);
    }

    private static float[] Along(List<Vector2> way)
    {
        var along = new float[way.Count];
        for (int i = 1; i < way.Count; i++) along[i] = along[i - 1] + Vector2.Distance(way[i - 1], way[i]);
        return along;
    }

    [Fact]
    public void Planning_again_gives_the_same_route_as_asked_for_afresh_and_allocates_nothing()
    {
        var roads = GameplayScene.Roads;
        var from = new Vector3(DepotSpawn.X, 0f, DepotSpawn.Z);
        var goal = new Vector3(CargoYardGate.X, 0f, CargoYardGate.Z);
        var route = new List<Vector3>(64);
        roads.Plan(from, Vector3.UnitX, goal, route);
        var afresh = roads.Route(TownRoads.Flat(from), new Vector2(1f, 0f), TownRoads.Flat(goal));
        Assert.True(route.Count > 2);
        Assert.Equal(afresh.Select(p => new Vector3(p.X, 0f, p.Y)), route);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) roads.Plan(from, Vector3.UnitX, goal, route);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_pointer_follows_the_route_out_of_the_depot_and_the_straight_bearing_when_the_route_is_off()
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 1, 1);
        var pointer = c.PointingArrow!.Transform;
        var guide = game.Runtime.FindObjectOfType<RouteGuide>()!;
        var goal = c.RunningLevel!.Objectives[0].FinishPoint!.Transform.Position;
        float straight = Bearing(pointer.Position, goal);
        game.Frames(2);

        // The first marker lies north-east, beyond the depot's fence: the route goes east out of the gate first.
        Assert.NotNull(guide.NextPoint);
        Assert.Equal(Bearing(pointer.Position, guide.NextPoint!.Value), pointer.EulerAngles.Y, 1);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(straight, pointer.EulerAngles.Y)) > 30f);
        Assert.True(guide.DrawnSegments >= 2, $"{guide.DrawnSegments} route segments on the map");

        RouteGuide.Switch(game.Runtime, false);
        game.Frames(2);
        Assert.Null(guide.NextPoint);
        Assert.Equal(straight, pointer.EulerAngles.Y, 1);
        Assert.Equal(0, guide.DrawnSegments);
        Assert.Equal(0, game.Prefs.GetInt(RouteGuide.PreferenceKey, 1));
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathx.Rad2Deg;

    /// <summary>Regression (play-test): the reset never freed a truck wedged against a building.</summary>
    [Fact]
    public void The_reset_sets_a_truck_wedged_against_a_building_upright_on_the_nearest_road()
    {
        using var game = new TestGame();
        var (_, car) = LevelStart.Run(game, 1, 1);
        var body = car.GetComponent<Rigidbody>()!;
        // On the pavement east of the first avenue, nose into the first building, tilted against it.
        body.Position = new Vector3(Avenues[0] + RoadWidth / 2f + 4.5f, 0.8f, -180f);
        body.Rotation = Rotation.Euler(0, 75f, 8f);
        body.Velocity = body.AngularVelocity = Vector3.Zero;
        game.Runtime.Input.SetKey(Key.W, true);
        game.Seconds(2);
        game.Runtime.Input.ReleaseAll();

        game.Runtime.Input.SetKey(Key.G, true);
        game.Frames(1);
        game.Runtime.Input.SetKey(Key.G, false);
        game.Seconds(2);

        var p = car.Transform.Position;
        Assert.InRange(p.X, Avenues[0] - 1f, Avenues[0] + 1f);
        Assert.InRange(p.Z, -185f, -175f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, "not upright");
        float yaw = car.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0f, yaw)) < 5f || MathF.Abs(Mathx.DeltaAngle(180f, yaw)) < 5f, $"yaw {yaw:0} is not along the avenue");
        Assert.True(car.speed < 0.5f);
    }

    /// <summary>Regression (play-test): instructions named junctions and streets that nothing in the town matched.</summary>
    [Theory]
    [InlineData(0f, true)]    // driving north toward the junction: its sign's name is written over it
    [InlineData(180f, false)] // driving away from it: the sign is behind the camera
    public void The_street_sign_of_the_junction_ahead_shows_its_names(float yaw, bool shown)
    {
        using var game = new TestGame();
        var (_, car) = LevelStart.Run(game, 1, 1);
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(Avenues[0] + 3f, 0.6f, Streets[0] - 40f);
        body.Rotation = Rotation.Euler(0, yaw, 0);
        body.Velocity = body.AngularVelocity = Vector3.Zero;
        game.Seconds(2); // the chase camera swings round behind the truck

        var signs = game.Runtime.FindObjectOfType<StreetSigns>()!;
        var names = signs.Names.Take(signs.Shown).Select(l => l.Text);
        string expected = StreetNames[0] + " · " + AvenueNames[0];
        if (shown) Assert.Contains(expected, names);
        else Assert.DoesNotContain(expected, names);
        Assert.Contains(AvenueNames[0], game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!.RunningLevel!.Objectives[0].Instructions!);
    }

    /// <summary>
    /// A sign whose name would lie under the instruction bar or the coupling note (level 3's first street) is written
    /// just below the bars, across from its sign; one in the open stays on its sign.
    /// </summary>
    [Theory]
    [InlineData("InstructionBox")]
    [InlineData("CouplingPrompt")]
    [InlineData(null)]
    public void A_street_name_is_never_written_under_a_hud_bar(string? under)
    {
        using var game = new TestGame();
        var (c, _) = LevelStart.Run(game, 3, 1);
        game.Seconds(1);
        var signs = game.Runtime.FindObjectOfType<StreetSigns>()!;
        var view = signs.View!;
        var screen = game.Runtime.Input.ScreenSize;
        var hud = game.Runtime.Find("HudCanvas")!.Transform;
        var at = under == null ? new Vector2(screen.X / 2f, screen.Y * 0.45f) : hud.FindDeep(under)!.Object.GetComponent<Keel.UI.UiRect>()!.Resolve(screen).Center;
        signs.Signs.Clear();
        signs.Signs.Add((view.ScreenToWorldPoint(new Vector3(at.X, at.Y, 30f), screen), "Rope Street · Quay Avenue"));
        game.Frames(1);

        Assert.Equal(1, signs.Shown);
        var plate = signs.Plates[0].Resolve(screen);
        var sign = view.WorldToScreenPoint(signs.Signs[0].At, screen);
        Assert.True(MathF.Abs(plate.Center.X - sign.X) < 1f, $"plate at {plate.Center.X:0}, sign at {sign.X:0}");
        if (under == null) Assert.True(MathF.Abs(plate.Y - sign.Y) < 1f, $"plate from {plate.Y:0}, sign at {sign.Y:0}");
        else Assert.True(plate.YMax < sign.Y, "the plate stayed on its sign under the bar");
        foreach (var bar in signs.KeepClear.Where(b => b.Object.ActiveInHierarchy))
        {
            var r = bar.Resolve(screen);
            bool overlaps = plate.X < r.XMax && plate.XMax > r.X && plate.Y < r.YMax && plate.YMax > r.Y;
            Assert.False(overlaps, $"the plate {plate} lies under {bar.Object.Name} {r}");
        }
        Assert.Contains(signs.KeepClear, b => b.Object.Name == "CouplingPrompt" && b.Object.ActiveInHierarchy);
    }
}
