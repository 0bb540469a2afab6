using System.Numerics;
using Keel.Maths;
using Keel.Scenes;

namespace Keel.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void Child_follows_parent_and_reparenting_keeps_the_world_pose()
    {
        var rt = new Runtime();
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(-5, 1, 0);
        other.LocalScale = new Vector3(2, 2, 2);
        child.SetParent(other);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(other.InverseTransformPoint(new Vector3(12, 0, 0)), child.LocalPosition);

        child.SetParent(null, keepWorldPose: false);
        Near(child.LocalPosition, child.Position);
        _ = rt;
    }

    [Fact]
    public void Rotating_in_own_frame_and_look_at()
    {
        _ = new Runtime();
        var t = new SceneObject("t").Transform;
        t.Rotation = Rotation.Euler(0, 90, 0);
        t.Rotate(0, 90, 0);
        Near(-Vector3.UnitZ, t.Forward);
        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -10));
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Code_set_poses_bump_the_version_but_reparenting_does_not()
    {
        _ = new Runtime();
        var t = new SceneObject("t").Transform;
        int v = t.Version;
        t.Position = Vector3.One;
        Assert.NotEqual(v, t.Version);
        v = t.Version;
        t.SetParent(new SceneObject("p").Transform);
        Assert.Equal(v, t.Version);
    }
}
