/*
 * Checks how rigid bodies and colliders behave once stepped: resting, forces, kinematic motion,
 * teleports, centre of mass, refused numbers, compound shapes, friction and the poses used for
 * drawing. Tests build a PhysicsScene, change a body through its properties or its Transform,
 * step, and read the Transform back. Changes mostly take effect in the next step, and steps last
 * 0.02 s, which is where many expected values come from. RigidbodyTests covers the body itself;
 * ColliderTests covers shapes, friction, drawing and sleep.
 */
using System.Numerics;
using Keel.Physics;
using Keel.Scenes;

namespace Keel.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Dropped_box_comes_to_rest_and_then_stays_put()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0f, 2f, 0f), mass: 10f);
        // The tilt makes the box land on a corner and topple, a harder case for coming to rest
        // than a flat landing.
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);

        scene.Seconds(2f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity.Length()} m/s after 2 s");
        Vector3 rest = box.Transform.Position;
        // A unit cube lying flat has its centre at 0.5; the lower bound catches sinking into the
        // ground.
        Assert.InRange(rest.Y, 0.45f, 0.9f);

        scene.Seconds(10f);
        Assert.True(Vector3.Distance(rest, box.Transform.Position) < 0.001f,
            $"moved {Vector3.Distance(rest, box.Transform.Position) * 1000f} mm while resting");
    }

    /// <summary>
    /// With 2 along x, mass 4 and a step of 0.02 s: Force gives 2 × 0.02 / 4 = 0.01 m/s, Impulse 2
    /// / 4 = 0.5, VelocityChange 2 whatever the mass, and Acceleration 2 × 0.02 = 0.04.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f * 0.02f / 4f)]
    [InlineData(ForceMode.Impulse, 2f / 4f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Acceleration, 2f * 0.02f)]
    public void A_force_applied_once_changes_velocity_by_its_mode(ForceMode mode, float expected)
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(Vector3.Zero, mass: 4f);
        box.UseGravity = false;
        scene.Step();

        box.AddForce(new Vector3(2f, 0f, 0f), mode);
        Assert.Equal(0f, box.Velocity.X); // nothing happens before the step
        scene.Step();
        Assert.Equal(expected, box.Velocity.X, 5);
        scene.Step();
        Assert.Equal(expected, box.Velocity.X, 5); // applied once, not every step
    }

    [Fact]
    public void Torque_and_off_centre_force_spin_the_body()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(Vector3.Zero, mass: 6f); // unit cube: inertia m/6 = 1 about every axis
        box.UseGravity = false;
        // Angular drag would take a little off the spin in each step and blur the exact values
        // below.
        box.AngularDrag = 0f;
        scene.Step();

        box.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        scene.Step();
        Assert.Equal(1f, box.AngularVelocity.Y, 3);

        // The impulse of 6 acts 1 m to the side of the centre: it moves the mass of 6 at 1 m/s and
        // adds a spin of -6 to the 1 already there, leaving -5.
        box.AddForceAtPosition(new Vector3(0f, 0f, 6f), box.Transform.Position + new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        scene.Step();
        Assert.Equal(1f, box.Velocity.Z, 3);
        Assert.Equal(1f - 6f, box.AngularVelocity.Y, 3); // r × F = (1,0,0) × (0,0,6) = (0,-6,0)
    }

    [Fact]
    public void Kinematic_box_moved_by_its_transform_pushes_a_dynamic_box()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = scene.Box(new Vector3(-2f, 0.5f, 0f), kinematic: true, name: "Pusher");
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f), mass: 5f, name: "Crate");
        scene.Step(10);

        // The pusher travels 100 × 0.02 = 2 m, from x = -2 to 0. It meets the crate when their
        // centres are 1 m apart, so the crate should end near x = 1.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.02f, 0f, 0f); // 1 m/s
            scene.Step();
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 3); // the kinematic body goes exactly where its transform says
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate only reached x = {crate.Transform.Position.X}");
        // Two unit cubes in contact have centres 1 m apart; 0.95 allows 5 cm of overlap.
        Assert.True(crate.Transform.Position.X - pusher.Transform.Position.X > 0.95f, "crate was pushed through, not ahead");
    }

    [Fact]
    public void A_kinematic_body_nested_under_a_dynamic_one_rides_with_it_without_colliding_but_still_carries_others()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var carrier = scene.Box(new Vector3(0f, 0.5f, 0f), mass: 100f, name: "Carrier");
        // A plate half inside the carrier: if the two collided, the kinematic plate would shove the carrier away.
        var plate = scene.Box(new Vector3(0.8f, 0.9f, 0f), new Vector3(1f, 0.1f, 1f), kinematic: true, name: "Plate");
        plate.Transform.SetParent(carrier.Transform);
        // The load stands at x 0.85 to 1.15, beyond the carrier's edge at 0.5, so only the plate
        // can hold it up.
        var load = scene.Box(new Vector3(1f, 1.2f, 0f), new Vector3(0.3f, 0.3f, 0.3f), mass: 2f, name: "Load");
        scene.Seconds(2f);

        var drift = carrier.Transform.Position - new Vector3(0f, 0.5f, 0f);
        Assert.True(drift.Length() < 0.02f, $"carrier was pushed to {carrier.Transform.Position}");
        Assert.Equal(1.1f, load.Transform.Position.Y, 1); // resting on the plate (top 0.95 + half 0.15)
    }

    [Fact]
    public void Switching_to_kinematic_clears_velocities_and_holds_the_body()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(0f, 10f, 0f));
        scene.Step(20);
        // After 0.4 s of falling the body has real speed, so the zero below cannot be left over
        // from the start.
        Assert.True(box.Velocity.Y < -1f);

        box.IsKinematic = true;
        // Read without a step in between: the switch itself clears the velocity.
        Assert.Equal(Vector3.Zero, box.Velocity);
        Vector3 held = box.Transform.Position;
        scene.Step(20);
        Assert.Equal(held, box.Transform.Position);

        box.IsKinematic = false;
        // The speed from before the switch must not come back when the body is dynamic again.
        Assert.Equal(Vector3.Zero, box.Velocity);
    }

    [Fact]
    public void Setting_the_pose_teleports_but_moving_the_parent_does_not()
    {
        using var scene = new PhysicsScene();
        var parent = new SceneObject(scene.Runtime, "Parent");
        var box = scene.Box(new Vector3(0f, 5f, 0f));
        box.UseGravity = false;
        box.Transform.SetParent(parent.Transform);
        scene.Step();

        // A dynamic body is placed by the simulation, so moving its parent leaves its world
        // position alone.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Step();
        Assert.Equal(new Vector3(0f, 5f, 0f), box.Transform.Position);

        box.Velocity = new Vector3(1f, 0f, 0f);
        box.Transform.Position = new Vector3(3f, 3f, 3f);
        scene.Step();
        // One step at 1 m/s adds 0.02 m to the new place.
        Assert.Equal(3f + 0.02f, box.Transform.Position.X, 4); // teleported, velocity kept
        Assert.Equal(3f, box.Transform.Position.Y, 4);
    }

    [Fact]
    public void Centre_of_mass_moves_the_pivot_and_defaults_to_the_colliders_centre()
    {
        using var scene = new PhysicsScene();
        var obj = new SceneObject(scene.Runtime, "Lopsided");
        var box = obj.AddComponent<BoxCollider>();
        // The collider sits 1 m to the side of the object's origin, so centre and pivot differ and
        // the two cases can be told apart.
        box.Center = new Vector3(1f, 0f, 0f);
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        scene.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.CenterOfMass);

        // The pivot moves from the collider's centre to the object's origin, so the spin should
        // leave the origin in place and carry the box round it.
        rb.CenterOfMass = Vector3.Zero;
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        // At 1 rad/s, π seconds make half a turn, rounded to 157 steps; the box's centre goes from
        // x = 1 to x = -1.
        scene.Seconds(MathF.PI); // half a turn about the object's origin
        Assert.Equal(0f, obj.Transform.Position.Length(), 2);
        Assert.Equal(-1f, obj.Transform.TransformPoint(box.Center).X, 1);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_numbers_are_refused_with_one_warning_and_never_reach_the_world(float bad)
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(0f, 1f, 0f));
        scene.Step();
        // The count is taken after the scene is set up, so only warnings from the bad input are
        // compared.
        int before = scene.Runtime.Log.Warnings;

        // Force and velocity are refused three times each, torque and angular velocity once each:
        // eight calls, but four kinds of input and so four warnings.
        for (int i = 0; i < 3; i++)
        {
            box.AddForce(new Vector3(bad, 0f, 0f));
            box.Velocity = new Vector3(0f, bad, 0f);
            scene.Step();
        }
        box.AddTorque(new Vector3(0f, 0f, bad));
        box.AngularVelocity = new Vector3(bad, 0f, 0f);
        scene.Step(5);

        Assert.Equal(before + 4, scene.Runtime.Log.Warnings); // one line per refused input, not per call
        // A single NaN taken in would spread to the pose and velocities in the steps that follow.
        Assert.True(box.Transform.Position.IsFinite() && box.Velocity.IsFinite() && box.AngularVelocity.IsFinite());
    }
}

public class ColliderTests
{
    [Fact]
    public void Colliders_under_a_body_make_one_compound_body_and_become_static_without_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = new SceneObject(scene.Runtime, "Dumbbell");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var left = new SceneObject(scene.Runtime, "Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var right = new SceneObject(scene.Runtime, "Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        right.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        scene.Step();
        // Exact equality is meant: with no body above them the colliders are static and nothing
        // may move the root.
        Assert.Equal(3f, root.Transform.Position.Y); // static until a body arrives

        // The body is added after the colliders below it exist and has to gather them up.
        var body = root.AddComponent<Rigidbody>();
        scene.Seconds(2f);
        Assert.Equal(0.25f, root.Transform.Position.Y, 1); // fell as one and rests on both ends
        // Two equal boxes at -1 and +1 balance at the root's origin.
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        Assert.Equal(2f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 4);
        Assert.Same(body, left.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // The body has to be gone at once, so that the next steps already see both ends as static
        // colliders.
        scene.Runtime.Lifecycle.DestroyImmediate(body);
        var crate = scene.Box(new Vector3(-1f, 2f, 0f), new Vector3(0.4f), name: "Crate");
        scene.Seconds(2f);
        Assert.Equal(0.25f, root.Transform.Position.Y, 1);
        // The left end's top is at 0.25 + 0.25 = 0.5, and the crate's half height of 0.2 puts its
        // centre at 0.7.
        Assert.Equal(0.7f, crate.Transform.Position.Y, 1); // landed on the now static left end
    }

    /// <summary>
    /// A box slides when its friction is below the tangent of the slope, tan 20° ≈ 0.36, so 0.2
    /// slides and 0.6 holds.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void A_box_on_a_twenty_degree_slope_slides_only_when_its_friction_is_low(float friction, bool slides)
    {
        using var scene = new PhysicsScene();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        // Half the slab's thickness is taken off along the tilted normal, so its top passes
        // through the origin. The box sits half its height out along the same normal and starts in
        // contact, without a drop.
        var slope = scene.Ground(new Vector3(20f, 1f, 40f), Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt), tilt);
        slope.Friction = 0f; // a contact takes the larger friction of its pair
        var box = scene.Box(Vector3.Transform(new Vector3(0f, 0.5f, 0f), tilt), mass: 20f);
        box.Transform.Rotation = tilt;
        box.GetComponent<BoxCollider>()!.Friction = friction;
        scene.Seconds(2f);

        float travelled = Vector3.Distance(box.Transform.Position, Vector3.Transform(new Vector3(0f, 0.5f, 0f), tilt));
        if (slides) Assert.True(travelled > 2f, $"slid only {travelled} m");
        else Assert.True(travelled < 0.05f, $"crept {travelled} m");
    }

    [Fact]
    public void A_body_made_dynamic_again_starts_where_its_transform_was_put()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(0f, 5f, 0f), kinematic: true);
        box.UseGravity = false;
        scene.Step();
        // Moved while kinematic and switched before the next step, so the body must start from x =
        // 3 and not from where the last step left it.
        box.Transform.Position = new Vector3(3f, 5f, 0f);
        box.IsKinematic = false;
        scene.Step();
        Assert.Equal(3f, box.Transform.Position.X, 4);
    }

    [Fact]
    public void Falling_box_is_drawn_between_its_last_two_steps_and_a_teleport_is_drawn_where_it_lands()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(new Vector3(0f, 10f, 0f));
        scene.Step(10);
        float before = rb.Transform.Position.Y;
        scene.Step();
        float after = rb.Transform.Position.Y;
        Assert.True(after < before);

        // The fraction runs over the last step: 0 is the pose before it, and 0.5 lies halfway to
        // the current one.
        Assert.True(rb.TryGetDrawPose(0.5f, out var half, out _));
        Assert.Equal((before + after) / 2f, half.Y, 4);
        Assert.True(rb.TryGetDrawPose(0f, out var start, out _));
        Assert.Equal(before, start.Y, 4);

        rb.Transform.Position = new Vector3(5f, 3f, 0f);
        // Setting the pose leaves no interval to draw across, so the call returns false and the
        // caller has to use the Transform.
        Assert.False(rb.TryGetDrawPose(0.5f, out _, out _));
        // The next step's interval starts at the new place; nothing is drawn back toward the old one.
        scene.Step();
        Assert.True(rb.TryGetDrawPose(0f, out var moved, out _));
        Assert.Equal(5f, moved.X, 3);
        Assert.Equal(3f, moved.Y, 2);
    }

    [Fact]
    public void A_sleeping_box_is_drawn_exactly_where_it_rests_and_a_push_wakes_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 0.6f, 0f), mass: 10f);
        scene.Seconds(3f);
        Assert.True(rb.IsSleeping);
        scene.Step(3);
        Vector3 rest = rb.Transform.Position;
        // Either answer is accepted: a pose in between or, when there is none, the Transform's
        // own. Both must match the resting place exactly, or a sleeping box would be seen to
        // tremble.
        Vector3 drawn = rb.TryGetDrawPose(0.5f, out var p, out _) ? p : rb.Transform.Position;
        Assert.Equal(rest, drawn);

        // An impulse of 50 on 10 kg gives 5 m/s, so ten steps (0.2 s) cover up to 1 m before
        // friction takes its share.
        rb.AddForce(new Vector3(0f, 0f, 50f), ForceMode.Impulse);
        scene.Step(10);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Z > rest.Z + 0.5f, $"moved only to z = {rb.Transform.Position.Z}");
    }
}
