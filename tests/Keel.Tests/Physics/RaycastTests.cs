using System.Numerics;
using Keel.Physics;

namespace Keel.Tests.Physics;

public class RaycastTests
{
    private const int ObstacleLayer = 8;

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, "Near", 2.5f)]
    [InlineData(~(1 << ObstacleLayer), "Far", 4.5f)]
    [InlineData(1 << ObstacleLayer, "Near", 2.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void A_ray_hits_the_nearest_solid_collider_of_its_mask(int mask, string? expected, float distance)
    {
        using var scene = new PhysicsScene();
        scene.TriggerVolume(new Vector3(0f, 0f, 1f), new Vector3(1f), "Sensor");
        var near = scene.Ground(new Vector3(1f), new Vector3(0f, 0f, 3f), name: "Near");
        near.Object.Layer = ObstacleLayer;
        var far = scene.Box(new Vector3(0f, 0f, 5f), name: "Far");
        far.UseGravity = false;
        scene.Step();

        bool hit = scene.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), 100f, mask, out var result);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, result.Collider.Name);
        Assert.Equal(distance, result.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), result.Point);
        Assert.Equal(-1f, result.Normal.Z, 3);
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
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, PhysicsWorld.AllLayers, out _));
        Assert.False(scene.World.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, 20f, PhysicsWorld.AllLayers, out _));
    }
}
