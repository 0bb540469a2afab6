using DockyardHaul.Content.Town;
using Keel.Physics;
using Keel.Rendering;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>The town's places are laid out from their areas on the map, so content added to a place moves with it.</summary>
public class TownPlanTests
{
    public static TheoryData<string> Places => ["depot", "delivery district", "cargo yard", "port", "timber yard"];

    [Theory]
    [MemberData(nameof(Places))]
    public void A_place_moved_on_the_map_takes_every_building_and_marking_along(string place)
    {
        var offset = new Vector3(37f, 0f, -53f);
        var (colliders, vertices) = Build(place, Vector3.Zero);
        var (movedColliders, movedVertices) = Build(place, offset);

        Assert.NotEmpty(colliders);
        Assert.Equal(colliders.Count, movedColliders.Count);
        Assert.Equal(vertices.Count, movedVertices.Count);
        for (int i = 0; i < colliders.Count; i++)
            Assert.True(Vector3.Distance(colliders[i] + offset, movedColliders[i]) < 1e-3f, $"solid {i} at {colliders[i]} stayed at {movedColliders[i]}");
        // Drawn shapes are merged by the square of the town they stand in, so a moved place may list them in another order.
        var expected = Corners(vertices, offset);
        var moved = Corners(movedVertices, Vector3.Zero);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i] == moved[i], $"drawn corner {expected[i]} (moved) is missing; nearest in order is {moved[i]}");
    }

    /// <summary>
    /// What looks solid stops a truck where it is drawn and what looks drivable carries it: rays from a point on the
    /// map to the first solid face (name, start, direction, expected distance).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Solids()
    {
        var data = new TheoryData<string, Vector3, Vector3, float>
        {
            { "a block's pavement: a kerb's height above the road", new(Avenues[0] + RoadWidth / 2f + 4f, 5f, Streets[0] + 40f), -Vector3.UnitY, 5f - HarbourTown.KerbHeight },
            { "the road beside it: the ground", new(Avenues[0], 5f, Streets[0] + 40f), -Vector3.UnitY, 5f },
            { "the map's west edge: its wall", new(-HalfSize + 5f, 1f, 0f), -Vector3.UnitX, 6f },
            { "the map's south edge: its wall", new(0f, 1f, -HalfSize + 5f), -Vector3.UnitZ, 6f },
        };
        // The round island all the way round, faces and corners of its solid alike, from the ring road inward.
        for (float a = 0f; a < 90f; a += 7.5f)
        {
            var inward = -new Vector3(MathF.Sin(a * Mathx.Deg2Rad), 0f, MathF.Cos(a * Mathx.Deg2Rad));
            data.Add($"the roundabout's island at {a}°", Roundabout + new Vector3(0, 0.3f, 0) - inward * RoundaboutRadius, inward, RoundaboutRadius - RoundaboutIsland - 0.6f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_where_drawn_solid_and_drivable_where_drawn_open(string probe, Vector3 from, Vector3 direction, float distance)
    {
        using var game = new TestGame();
        HarbourTown.Build(game.Runtime);
        game.Frames(2); // the static colliders reach the physics with the first step
        var world = (PhysicsWorld)game.Runtime.Simulation!;

        Assert.True(world.Raycast(from, direction, 50f, ~0, out var hit), $"{probe}: nothing solid");
        Assert.True(MathF.Abs(hit.Distance - distance) < 0.25f, $"{probe}: solid at {hit.Distance:0.00} m, drawn at {distance:0.00} m");
    }

    /// <summary>Corners moved by <paramref name="by"/>, in millimetres, sorted.</summary>
    private static List<(long X, long Y, long Z)> Corners(List<Vector3> vertices, Vector3 by) =>
        vertices.Select(v => v + by).Select(v => ((long)MathF.Round(v.X * 1000f), (long)MathF.Round(v.Y * 1000f), (long)MathF.Round(v.Z * 1000f)))
            .Order().ToList();

    private static (List<Vector3> Colliders, List<Vector3> Vertices) Build(string place, Vector3 by)
    {
        using var game = new TestGame();
        var root = new SceneObject(game.Runtime, "Place");
        var s = new SceneryBatch(game.Runtime, root.Transform);
        switch (place)
        {
            case "depot": HarbourTown.BuildDepot(s, Depot.Moved(by)); break;
            case "delivery district": HarbourTown.BuildDeliveryDistrict(s, DeliveryDistrict.Moved(by)); break;
            case "cargo yard": HarbourTown.BuildCargoYard(s, CargoYard.Moved(by)); break;
            case "port": HarbourTown.BuildPort(s, Port.Moved(by)); break;
            default: HarbourTown.BuildTimberYard(s, TimberYard.Moved(by)); break;
        }
        s.Finish("Place");
        var colliders = new List<BoxCollider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        return (colliders.Select(c => c.Transform.Position).ToList(), renderers.SelectMany(r => r.Mesh!.Positions).ToList());
    }
}
