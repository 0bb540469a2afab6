using DockyardHaul.Content.Town;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>The town's drawing is merged by colour and, for colours with many vertices, by square of the town.</summary>
public class SceneryBatchTests
{
    private static readonly Rgba Facade = Rgba.Hex(0xC8B79E), Sign = Rgba.Hex(0x1E7D45);

    [Fact]
    public void A_busy_colour_is_merged_by_square_and_keeps_every_shape_and_the_colour_order()
    {
        using var game = new TestGame();
        var root = new SceneObject(game.Runtime, "Place");
        var batch = new SceneryBatch(game.Runtime, root.Transform);
        var reference = new Dictionary<Rgba, MeshBuilder> { [Facade] = new(), [Sign] = new() };
        void Box(Vector3 at, Vector3 size, Rgba color)
        {
            batch.Box(at, size, color);
            reference[color].Box(at, size);
        }
        // 400 buildings across a 600 m town, a road the length of it, and a few signs.
        for (int x = 0; x < 20; x++)
        for (int z = 0; z < 20; z++)
            Box(new Vector3(-290f + 30f * x, 5f, -290f + 30f * z), new Vector3(12f, 10f, 12f), Facade);
        Box(new Vector3(0f, 0.1f, 0f), new Vector3(12f, 0.2f, 580f), Facade);
        for (int i = 0; i < 3; i++) Box(new Vector3(-200f + 200f * i, 3f, 10f), new Vector3(2f, 1f, 0.2f), Sign);
        batch.Finish("Town");

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var facades = renderers.Where(r => r.Color == Facade).ToList();
        var signs = renderers.Where(r => r.Color == Sign).ToList();

        Assert.Single(signs);
        Assert.InRange(facades.Count, 4, 40);
        Assert.True(renderers.IndexOf(signs[0]) > renderers.IndexOf(facades[^1]), "a colour is drawn before the colour added first");
        // Each square's mesh stays within its square (and the buildings standing on its edge); the road goes whole.
        float square = SceneryBatch.SquareSize + 12f;
        int wide = facades.Count(r => Span(r.Mesh!) > square);
        Assert.Equal(1, wide);
        foreach (var (color, group) in new[] { (Facade, facades), (Sign, signs) })
            Assert.Equal(Corners(reference[color].Build()), group.SelectMany(r => Corners(r.Mesh!)).Order().ToList());
    }

    private static float Span(Mesh mesh)
    {
        var (min, max) = mesh.Bounds;
        return MathF.Max(max.X - min.X, max.Z - min.Z);
    }

    /// <summary>Each triangle's corners (in millimetres), sorted: the same set of triangles in any order.</summary>
    private static List<string> Corners(Mesh mesh)
    {
        var triangles = new List<string>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var corners = Enumerable.Range(0, 3).Select(k => mesh.Positions[mesh.Indices[t + k]])
                .Select(p => $"{MathF.Round(p.X * 1000f)},{MathF.Round(p.Y * 1000f)},{MathF.Round(p.Z * 1000f)}");
            triangles.Add(string.Join(";", corners));
        }
        return triangles.Order().ToList();
    }
}
