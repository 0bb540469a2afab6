using System.Numerics;
using Keel.Physics;

namespace Keel.Tests.Physics;

public class PairTableTests
{
    [Fact]
    public void The_pair_table_stays_small_while_few_bodies_touch_grows_for_many_and_shrinks_once_they_part()
    {
        using var scene = new PhysicsScene();
        var tree = scene.World.Jitter.DynamicTree;
        scene.Ground();
        var first = scene.Box(new Vector3(0f, 2f, 0f));
        scene.Seconds(1.5f);
        Assert.True(scene.World.PairTable.IsTrimmed, $"table {tree.HashSetInfo} with one box on the ground");
        Assert.InRange(first.Transform.Position.Y, 0.45f, 0.55f);

        // More touching pairs than the small table holds: Jitter grows it, and contacts still hold every box up.
        // Sleeping stays off meanwhile: Jitter drops the pairs of boxes that fall asleep, at no fixed moment.
        scene.World.AllowSleeping = false;
        var boxes = new List<Rigidbody> { first };
        for (int i = 0; i < 12; i++)
            for (int k = 0; k < 12; k++)
                boxes.Add(scene.Box(new Vector3(-60f + i * 10f, 0.6f, -60f + k * 10f + 5f)));
        scene.Seconds(1.5f);
        Assert.True(tree.HashSetInfo.Count > PairTable.SmallSlots / 2, $"{tree.HashSetInfo.Count} pairs");
        Assert.False(scene.World.PairTable.IsTrimmed);
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f));

        foreach (var b in boxes) scene.Runtime.Destroy(b.Object);
        scene.Step(3);
        Assert.Equal(0, tree.HashSetInfo.Count);
        Assert.True(scene.World.PairTable.IsTrimmed, $"table {tree.HashSetInfo} after the boxes went");

        // The swapped-in table works as the first one did.
        var again = scene.Box(new Vector3(3f, 2f, 0f));
        scene.Seconds(1.5f);
        Assert.InRange(again.Transform.Position.Y, 0.45f, 0.55f);
    }
}
