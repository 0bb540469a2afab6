/*
 * Checks what PhysicsWorld.Raycast reports: which collider it picks for a layer mask, what it
 * ignores, how far it reaches, and whether it still finds static colliders after the hierarchy
 * above them changes. Scenes are laid out along +Z from the origin, so an expected distance is the
 * z of a box's front face. After a scene is built or changed a step is run before the ray is cast.
 */
using System.Numerics;
using Keel.Physics;

namespace Keel.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// A layer number, not a mask; masks are made from it by shifting, so layer 8 is 1 &lt;&lt; 8 =
    /// 256.
    /// </summary>
    private const int ObstacleLayer = 8;

    /// <summary>
    /// Near's front face is at 3 - 0.5 = 2.5 and Far's at 5 - 0.5 = 4.5. Masking out Near's layer
    /// lets the ray through to Far, and a mask that fits neither gives no hit.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, "Near", 2.5f)]
    [InlineData(~(1 << ObstacleLayer), "Far", 4.5f)]
    [InlineData(1 << ObstacleLayer, "Near", 2.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void A_ray_hits_the_nearest_solid_collider_of_its_mask(int mask, string? expected, float distance)
    {
        using var scene = new PhysicsScene();
        // The sensor stands in front of both boxes; if triggers counted, the ray would stop at it
        // first.
        scene.TriggerVolume(new Vector3(0f, 0f, 1f), new Vector3(1f), "Sensor");
        var near = scene.Ground(new Vector3(1f), new Vector3(0f, 0f, 3f), name: "Near");
        near.Object.Layer = ObstacleLayer;
        var far = scene.Box(new Vector3(0f, 0f, 5f), name: "Far");
        // Far is a dynamic body and would begin to fall off the ray's line during the step.
        far.UseGravity = false;
        scene.Step();

        // The direction has length 2 on purpose: distances must still come back in metres, 2.5 and
        // not 1.25.
        bool hit = scene.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), 100f, mask, out var result);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, result.Collider.Name);
        Assert.Equal(distance, result.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), result.Point);
        Assert.Equal(-1f, result.Normal.Z, 3);
        // Near is a collider without a body, so its hit carries no Rigidbody.
        Assert.Equal(expected == "Far" ? far : null, result.Rigidbody);
    }

    [Fact]
    public void A_ray_ignores_what_it_starts_in_and_stops_at_its_length()
    {
        using var scene = new PhysicsScene();
        scene.Ground(new Vector3(2f), Vector3.Zero, name: "Around");
        scene.Ground(new Vector3(1f), new Vector3(0f, 0f, 10f), name: "Wall");
        scene.Step();

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        // The wall's face is at 9.5, beyond a ray of 9 but within the 20 used above.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, PhysicsWorld.AllLayers, out _));
        // A NaN origin must give a plain miss, not an exception.
        Assert.False(scene.World.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, 20f, PhysicsWorld.AllLayers, out _));
    }

    public enum Change { MoveRoot, ScaleRoot, ReparentMiddle, DetachCollider, MoveRootTwiceBack }

    // Static colliders remember the chain above them and skip it while nothing on it changed; every kind of change
    // on the way to the root must still move them. The wall starts 10 m ahead: root at z 4, middle +3, collider +3.
    [Theory]
    [InlineData(Change.MoveRoot, 14.5f)]
    [InlineData(Change.ScaleRoot, 15f)]
    [InlineData(Change.ReparentMiddle, 25.5f)]
    [InlineData(Change.DetachCollider, 2.5f)]
    [InlineData(Change.MoveRootTwiceBack, 9.5f)]
    public void A_static_collider_follows_every_change_on_the_way_to_its_root(Change change, float expected)
    {
        using var scene = new PhysicsScene();
        var root = new Keel.Scenes.SceneObject(scene.Runtime, "Root");
        root.Transform.Position = new Vector3(0f, 0f, 4f);
        var middle = new Keel.Scenes.SceneObject(scene.Runtime, "Middle", root.Transform);
        middle.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var wall = new Keel.Scenes.SceneObject(scene.Runtime, "Wall", middle.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var other = new Keel.Scenes.SceneObject(scene.Runtime, "Other");
        other.Transform.Position = new Vector3(0f, 0f, 20f);
        // Several steps without a change let the wall settle into the state where its unchanged
        // chain is skipped; that is what the change below has to break.
        scene.Step(3);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var before));
        Assert.Equal(9.5f, before.Distance, 3);

        // The face ends up at: MoveRoot 9.5 + 5 = 14.5; ScaleRoot 4 + 2 × 6 - 1 = 15, since
        // offsets and thickness double; ReparentMiddle 20 + 3 + 3 - 0.5 = 25.5; DetachCollider 3 -
        // 0.5 = 2.5.
        switch (change)
        {
            case Change.MoveRoot: root.Transform.Position += new Vector3(0f, 0f, 5f); break;
            case Change.ScaleRoot: root.Transform.LocalScale = new Vector3(2f); break;
            // With keepWorldPose false the local offset of 3 is kept and now counts from the new
            // parent.
            case Change.ReparentMiddle: middle.Transform.SetParent(other.Transform, keepWorldPose: false); break;
            case Change.DetachCollider: wall.Transform.SetParent(null, keepWorldPose: false); break;
            case Change.MoveRootTwiceBack:
                scene.Step();
                root.Transform.Position += new Vector3(0f, 0f, 5f);
                // The step in between makes the wall take up the moved place; without it the two
                // moves would cancel out before the world saw either.
                scene.Step();
                root.Transform.Position -= new Vector3(0f, 0f, 5f);
                break;
        }
        scene.Step();

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var after));
        Assert.Equal(expected, after.Distance, 3);
    }
}
