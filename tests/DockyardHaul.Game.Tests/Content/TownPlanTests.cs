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
        for (int i = 0; i < vertices.Count; i++)
            Assert.True(Vector3.Distance(vertices[i] + offset, movedVertices[i]) < 1e-3f, $"drawn corner {i} at {vertices[i]} stayed at {movedVertices[i]}");
    }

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
