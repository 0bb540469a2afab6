/*
 * Checks the pose DrawPose.Get returns for drawing between two simulation steps. The nested Body
 * stands in for a physics body: the tests set its two poses by hand, and DrawPose asks it for the
 * blend. One test follows a child under a blended parent, the other the fallback to the plain
 * transform.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Rendering;
using Keel.Scenes;

namespace Keel.Tests.Rendering;

public sealed class DrawPoseTests
{
    /// <summary>A body between its last two simulated poses; can refuse (right after a teleport).</summary>
    private sealed class Body : Behaviour, IInterpolatedPose
    {
        public Vector3 PreviousPosition, CurrentPosition;
        /// <summary>
        /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
        /// </summary>
        public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
        public bool Refuse;

        public bool TryGetDrawPose(float blend, out Vector3 position, out Quaternion rotation)
        {
            position = Vector3.Lerp(PreviousPosition, CurrentPosition, blend);
            rotation = Quaternion.Slerp(PreviousRotation, CurrentRotation, blend);
            // The blended values are filled in even on refusal, so a caller has to look at the
            // result before using them.
            return !Refuse;
        }
    }

    [Fact]
    public void Child_of_an_interpolated_body_keeps_its_offset_on_the_blended_pose()
    {
        using var rt = new Runtime();
        var obj = new SceneObject(rt, "Truck");
        var body = obj.AddComponent<Body>();
        body.PreviousPosition = new Vector3(0, 0, 0);
        body.CurrentPosition = new Vector3(10, 0, 0);
        body.PreviousRotation = Quaternion.Identity;
        body.CurrentRotation = Rotation.Euler(0, 90, 0);
        // The transform holds the newest pose, as after a step. Ignoring the blend would put the
        // wheel at (12, 0, 0) instead of about (6.41, 0, 1.41).
        obj.Transform.SetWorldPose(body.CurrentPosition, body.CurrentRotation);
        var wheel = new SceneObject(rt, "Wheel", obj.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 2); // two metres ahead of the body

        DrawPose.Get(wheel.Transform, 0.5f, out var pos, out var rot);

        // Halfway: the body is at x = 5 turned 45°, so "ahead" points between +Z and +X.
        var expected = new Vector3(5, 0, 0) + Vector3.Transform(new Vector3(0, 0, 2), Rotation.Euler(0, 45, 0));
        Assert.Equal(expected.X, pos.X, 4);
        Assert.Equal(expected.Z, pos.Z, 4);
        Assert.Equal(45f, Rotation.ToEuler(rot).Y, 2);
    }

    [Fact]
    public void Without_a_body_or_when_the_body_refuses_the_transform_is_drawn_as_it_is()
    {
        using var rt = new Runtime();
        var plain = new SceneObject(rt, "Crate");
        plain.Transform.Position = new Vector3(1, 2, 3);
        var teleported = new SceneObject(rt, "Teleported");
        var body = teleported.AddComponent<Body>();
        body.Refuse = true;
        body.CurrentPosition = new Vector3(50, 0, 0);
        // Differs from the body's poses on purpose: using the refused blend at 0.3 would give x =
        // 15, not 7.
        teleported.Transform.Position = new Vector3(7, 0, 0);

        DrawPose.Get(plain.Transform, 0.3f, out var a, out _);
        DrawPose.Get(teleported.Transform, 0.3f, out var b, out _);

        Assert.Equal(new Vector3(1, 2, 3), a);
        Assert.Equal(new Vector3(7, 0, 0), b);
    }
}
