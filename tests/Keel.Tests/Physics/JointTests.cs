/*
 * Checks that ConfigurableJoint holds, limits and frees the right axes, both against the world and
 * between two bodies. Tests build boxes in a PhysicsScene, join them (the trailer ones through
 * Couple), and step the simulation while recording the worst value seen, since a joint may open or
 * overshoot briefly and look right again at the end. AnchorGap measures how far the joint has come
 * apart, Relative splits the trailer's attitude into yaw, pitch and roll, and LowestPoint follows
 * a swinging body.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Physics;
using Keel.Scenes;

namespace Keel.Tests.Physics;

public class JointTests
{
    /// <summary>The coupling of a trailer: ball socket, pitch free, yaw within 60°, roll within 10°.</summary>
    private static ConfigurableJoint Couple(Rigidbody trailer, Rigidbody? tractor, Vector3 anchor)
    {
        var joint = trailer.Object.AddComponent<ConfigurableJoint>();
        // Null ties the body to the world instead of to another body.
        joint.ConnectedBody = tractor;
        joint.Anchor = anchor;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        // AngularXMotion is not set here, so the free pitch comes from the component's default;
        // the hanging test depends on that.
        joint.AngularYMotion = JointMotion.Limited;
        joint.AngularZMotion = JointMotion.Limited;
        joint.AngularYLimit = 60f;
        joint.AngularZLimit = 10f;
        return joint;
    }

    /// <summary>
    /// Distance in world space between the two ends of the joint. ConnectedAnchor is in the
    /// connected body's local space, but already a world point when there is no such body. Couple
    /// never sets it, so a small gap also shows that the joint worked it out itself.
    /// </summary>
    private static float AnchorGap(ConfigurableJoint joint, Rigidbody? connected) =>
        Vector3.Distance(joint.Transform.TransformPoint(joint.Anchor),
            connected != null ? connected.Transform.TransformPoint(joint.ConnectedAnchor) : joint.ConnectedAnchor);

    /// <summary>Yaw, pitch and roll of the trailer in the tractor's frame, in degrees.</summary>
    private static (float Yaw, float Pitch, float Roll) Relative(Transform tractor, Transform trailer)
    {
        // In the tractor's frame an aligned trailer has forward (0, 0, 1) and right (1, 0, 0), so
        // any other component is relative rotation. A forward of (1, 0, 0), for example, gives
        // Atan2(1, 0), a yaw of 90°.
        Vector3 f = tractor.InverseTransformDirection(trailer.Forward);
        Vector3 r = tractor.InverseTransformDirection(trailer.Right);
        float yaw = MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
        // Positive pitch looks down, hence the minus sign. The clamp matters because rounding can
        // push a unit vector's component just past 1, where Asin returns NaN and would spoil the
        // running maximum.
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * Mathx.Rad2Deg;
        float roll = MathF.Asin(Math.Clamp(r.Y, -1f, 1f)) * Mathx.Rad2Deg;
        return (yaw, pitch, roll);
    }

    [Fact]
    public void Without_a_connected_body_the_joint_holds_its_body_to_the_world()
    {
        using var scene = new PhysicsScene();
        var weight = scene.Box(new Vector3(0f, 10f, 0f), mass: 500f);
        // The anchor lies half a metre to the side and half a metre up, at (0.5, 10.5, 0). The
        // weight hangs off-centre and has to swing; an anchor straight above its centre would
        // leave it still.
        var joint = Couple(weight, null, new Vector3(0.5f, 0.5f, 0f));
        // The limits set by Couple would stop the swing, so these two axes are freed.
        joint.AngularYMotion = joint.AngularZMotion = JointMotion.Free;

        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Step();
            worst = MathF.Max(worst, AnchorGap(joint, null));
        }
        Assert.True(worst < 0.01f, $"anchor drifted {worst * 100f} cm from its world point");
        // The anchor is about 0.71 m from the centre, so the body cannot hang lower than roughly
        // 10.5 - 0.71 = 9.79 while the joint holds.
        Assert.True(weight.Transform.Position.Y > 8.5f, "the body fell instead of swinging from its anchor");
        Assert.True(Vector3.Distance(weight.Transform.Position, new Vector3(0f, 10f, 0f)) > 0.3f, "the body did not swing at all");

        scene.Runtime.Destroy(joint);
        // A second of free fall covers about 4.9 m, which takes the body well below anything the
        // joint would have allowed.
        scene.Seconds(1f);
        Assert.True(weight.Transform.Position.Y < 6f, "destroying the joint did not free the body");
    }

    [Fact]
    public void Hanging_trailer_keeps_its_hitch_under_load_and_is_free_to_pitch()
    {
        using var scene = new PhysicsScene();
        var tractor = scene.Box(new Vector3(0f, 10f, 0f), new Vector3(2f, 1f, 4f), 8000f, "Tractor", kinematic: true);
        var trailer = scene.Box(new Vector3(0f, 10f, -5f), new Vector3(2f, 1f, 6f), 6000f, "Trailer");
        // The anchor is the middle of the trailer's front face: -5 + 3 = -2, which is also the
        // tractor's rear face, so the joint starts closed.
        var joint = Couple(trailer, tractor, new Vector3(0f, 0f, 3f));

        float worstGap = 0f, maxPitch = 0f, worstTwist = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Step();
            worstGap = MathF.Max(worstGap, AnchorGap(joint, tractor));
            maxPitch = MathF.Max(maxPitch, Mathx.Angle(tractor.Transform.Forward, trailer.Transform.Forward));
            // Pure pitch leaves the trailer's right axis where the tractor's is.
            worstTwist = MathF.Max(worstTwist, Mathx.Angle(tractor.Transform.Right, trailer.Transform.Right));
        }
        Assert.True(worstGap < 0.01f, $"hitch opened by {worstGap * 100f} cm");
        Assert.True(maxPitch > 45f, $"trailer pitched only {maxPitch}°");
        Assert.True(worstTwist < 2f, $"hanging straight down it turned or rolled by {worstTwist}°");
    }

    [Fact]
    public void Yaw_and_roll_limits_hold_while_the_tractor_turns_hard()
    {
        using var scene = new PhysicsScene();
        var tractor = scene.Box(new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 4f), 8000f, "Tractor", kinematic: true);
        var trailer = scene.Box(new Vector3(0f, 2f, -5f), new Vector3(2f, 1f, 6f), 6000f, "Trailer");
        // Without gravity the trailer does not hang down at the hitch, which keeps pitch from
        // mixing into the yaw and roll being measured.
        trailer.UseGravity = false;
        trailer.Drag = 2f; // resists being swung round, like a loaded trailer on its tyres
        var joint = Couple(trailer, tractor, new Vector3(0f, 0f, 3f));
        scene.Step();

        float worstGap = 0f, maxYaw = 0f, maxRoll = 0f;
        // Called after each step of both phases, so the maxima run on: the roll reached while
        // standing still counts in the final check.
        void Track()
        {
            worstGap = MathF.Max(worstGap, AnchorGap(joint, tractor));
            var (yaw, _, roll) = Relative(tractor.Transform, trailer.Transform);
            maxYaw = MathF.Max(maxYaw, MathF.Abs(yaw));
            maxRoll = MathF.Max(maxRoll, MathF.Abs(roll));
        }

        // A load shift leans on the trailer's roll axis while the tractor stands.
        for (int i = 0; i < 50; i++)
        {
            // A torque acts for one step only, so it is added again before each step, about the
            // trailer's current forward axis.
            trailer.AddTorque(trailer.Transform.Forward * 200000f);
            scene.Step();
            Track();
        }
        // The lower bound shows that the load really reached the 10° stop, the upper one that the
        // stop held.
        Assert.InRange(maxRoll, 9f, 11f);

        // Then the tractor turns on the spot at 90°/s, still leaning on the roll axis.
        for (int i = 0; i < 200; i++)
        {
            // 1.8° in a step of 0.02 s is 90°/s, and 200 steps make one full turn, far more than
            // the 60° of yaw the joint allows.
            tractor.Transform.Rotate(0f, 1.8f, 0f);
            trailer.AddTorque(trailer.Transform.Forward * 200000f);
            scene.Step();
            Track();
        }
        Assert.InRange(maxYaw, 57f, 62f); // reaches the stop and holds there
        Assert.InRange(maxRoll, 9f, 11f);
        Assert.True(worstGap < 0.01f, $"hitch opened by {worstGap * 100f} cm");
    }

    [Theory]
    [InlineData(JointMotion.Locked, 0f)]
    [InlineData(JointMotion.Limited, 0.5f)]
    public void Linear_axes_can_be_limited_or_left_free(JointMotion yMotion, float expectedDrop)
    {
        using var scene = new PhysicsScene();
        var slider = scene.Box(new Vector3(0f, 10f, 0f), mass: 50f);
        var joint = slider.Object.AddComponent<ConfigurableJoint>();
        // No ConnectedBody is set, so the slider is held to the world at the place where it
        // starts.
        joint.XMotion = joint.ZMotion = JointMotion.Locked;
        joint.YMotion = yMotion;
        // Only the Limited row uses this: gravity pulls the slider down until it has travelled 0.5
        // m, to y = 9.5. The locked axis stays at 10.
        joint.LinearLimit = 0.5f;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;

        scene.Seconds(2f);
        Assert.Equal(10f - expectedDrop, slider.Transform.Position.Y, 1);
        Assert.Equal(0f, slider.Transform.Position.X, 2);
        // A dot product of 1 with the identity means that the body has not turned.
        Assert.Equal(1f, Quaternion.Dot(slider.Transform.Rotation, Quaternion.Identity), 3);
    }

    [Fact]
    public void Joined_bodies_collide_only_when_asked()
    {
        using var scene = new PhysicsScene();
        var post = scene.Box(new Vector3(0f, 0f, 0f), new Vector3(1f, 4f, 1f), name: "Post", kinematic: true);
        // The arm reaches from x = 0.5 to 3.5, so its inner end starts at the face of the post,
        // which is 1 m wide.
        var arm = scene.Box(new Vector3(2f, 1.5f, 0f), new Vector3(3f, 0.2f, 0.2f), 10f, "Arm");
        var joint = arm.Object.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = post;
        joint.Anchor = new Vector3(-1.5f, 0f, 0f); // inside the post's reach: a hinge about z at the post's face
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = JointMotion.Locked;

        // EnableCollision is still at its default here. Hanging straight down from the hinge at y
        // = 1.5, the arm's centre reaches 1.5 - 1.5 = 0.
        float lowest = LowestPoint(scene, arm, 2f);
        Assert.True(lowest < 0.3f, $"arm did not swing down ({lowest})");

        joint.EnableCollision = true;
        // The second run must start like the first: the arm is put back level and its speed
        // cleared, or the motion of the first swing would carry over.
        arm.Transform.SetWorldPose(new Vector3(2f, 1.5f, 0f), Quaternion.Identity);
        arm.Velocity = arm.AngularVelocity = Vector3.Zero;
        lowest = LowestPoint(scene, arm, 2f);
        Assert.True(lowest > 1f, $"with collision on, the arm swung through the post down to {lowest}");
    }

    /// <summary>
    /// Follows the lowest height over the whole run, because a swinging body may have risen again
    /// by the last step. With 0.02 s a step, 2 s make 100 steps.
    /// </summary>
    private static float LowestPoint(PhysicsScene scene, Rigidbody body, float seconds)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < seconds / 0.02f; i++)
        {
            scene.Step();
            lowest = MathF.Min(lowest, body.Transform.Position.Y);
        }
        return lowest;
    }
}
