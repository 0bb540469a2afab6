/*
 * Checks how transforms combine a parent's pose with a child's local one, how reparenting treats
 * that pose, and how rotating and aiming behave. Expected values are worked out by hand from
 * quarter turns and simple offsets. The convention they fix is forward along +Z, with a turn of
 * +90 degrees about Y taking it to +X.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Scenes;

namespace Keel.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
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
        // The local offset (0, 0, 2) turns with the parent to (2, 0, 0), and adding the parent's
        // (10, 0, 0) gives 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(-5, 1, 0);
        other.LocalScale = new Vector3(2, 2, 2);
        child.SetParent(other);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // The new parent is unrotated and scaled by 2, so the local position becomes ((12 + 5) /
        // 2, (0 - 1) / 2, 0) = (8.5, -0.5, 0).
        Near(other.InverseTransformPoint(new Vector3(12, 0, 0)), child.LocalPosition);

        // Without keeping the world pose the old local pose becomes the world pose.
        var localBefore = child.LocalPosition;
        // Read before detaching, while other is still the parent and the local direction can be
        // worked out from it.
        var forwardBefore = other.InverseTransformDirection(child.Forward);
        child.SetParent(null, keepWorldPose: false);
        Near(localBefore, child.Position);
        Near(Vector3.Normalize(forwardBefore), child.Forward);
        _ = rt;
    }

    [Fact]
    public void Rotating_in_own_frame_and_look_at()
    {
        _ = new Runtime();
        var t = new SceneObject("t").Transform;
        t.Rotation = Rotation.Euler(0, 90, 0);
        t.Rotate(0, 90, 0);
        // The two quarter turns about Y add up to 180 degrees, so forward points along -Z.
        Near(-Vector3.UnitZ, t.Forward);
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(11, 2, 3));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(1, 12, -7));
        // Target minus position is (0, 10, -10), which normalises to this direction. The up vector
        // below is perpendicular to it and leans towards world up.
        Near(Vector3.Normalize(new Vector3(0, 1, -1)), t.Forward);
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), t.Up);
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
        // The world pose is kept on reparenting, so code that watches Version for a move sees
        // none.
        Assert.Equal(v, t.Version);
    }
}
