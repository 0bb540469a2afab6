/*
 * Plays the third level up to its park space and checks how a truck and a trailer are joined
 * there. AtTheBay starts the level and reaches the first marker; Coupled goes on until the space
 * has made the joint and switched itself off. From there the tests look at the joint, camera,
 * wheels, load, hints and the upright reset. Some send the truck's corner colliders into the space
 * by hand to control the timing, while others place the truck and let physics report the corners.
 * Time passes only through the game's frame and second calls.
 */
using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Game.Tests.Content;
using DockyardHaul.Content.Hud;
using DockyardHaul.Vehicle;
using Keel.Physics;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Cargo;

/// <summary>The park space of the Hook Up level: its timer and bar, the coupling it makes, and the coupled trailer.</summary>
public class CouplingTests
{
    /// <summary>
    /// Bundles what the tests share once the bay is active. The trailer is held by reference, so it
    /// can still be reached after a test removes its tag.
    /// </summary>
    private sealed record Bay(TestGame Game, GamePlayController C, CarController Car, SceneObject Space, checker Check, SceneObject Trailer)
    {
        /// <summary>
        /// The corners are the truck's four numbered colliders, looked up again on each use. The
        /// space counts these to decide whether the truck is parked.
        /// </summary>
        public SceneObject[] Corners => Enumerable.Range(1, 4).Select(i => Car.Transform.FindDeep($"Collider{i}")!.Object).ToArray();
        public Slider Bar => Check.FillBar!;
        public TrailerController Controller => Trailer.GetComponent<TrailerController>()!;
        public Rigidbody Body => Trailer.GetComponent<Rigidbody>()!;
    }

    /// <summary>Level 3 with the line-up marker reached, so the park space is the current objective.</summary>
    private static Bay AtTheBay(TestGame game, int truck = 1)
    {
        // Levels are numbered from 1 here but stored from 0, so level 3 is Levels[2]. Its first
        // objective is the line-up marker and its second is the park space.
        var (c, car) = LevelStart.Run(game, 3, truck);
        game.Enter(c.Levels[2].Objectives[0].FinishPoint!, car.Transform.FindDeep("PlayerTrigger")!.Object);
        game.Frames(2);
        var space = c.Levels[2].Objectives[1].FinishPoint!;
        Assert.True(space.ActiveInHierarchy);
        return new Bay(game, c, car, space, space.GetComponent<checker>()!, game.Runtime.FindWithTag("Trailer")!);
    }

    /// <summary>
    /// Puts the truck where the trailer's hitch would sit on it, <paramref name="forward"/> metres further on and
    /// <paramref name="aside"/> to the trailer's right, and at rest.
    /// </summary>
    private static void BackedUnder(Bay b, float forward, float aside = 0f)
    {
        // Subtracting the hitch's offset, turned into the trailer's rotation, puts the hitch on
        // the trailer's origin. A positive forward then leaves the hitch short of the kingpin, and
        // a negative one carries it past.
        var rb = b.Car.GetComponent<Rigidbody>()!;
        var t = b.Trailer.Transform;
        rb.Rotation = t.Rotation;
        rb.Position = t.Position - Vector3.Transform(b.Car.JointPos!.Transform.LocalPosition, t.Rotation) + t.Forward * forward + t.Right * aside + new Vector3(0, 0.02f, 0);
        // The truck may already be rolling when a test places it a second time, so leftover speed
        // is removed to keep it where it is put.
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Sets the standing trailer over the truck's hitch where it is, so the corners can be sent into the bay by hand.</summary>
    private static void KingpinOverHitch(Bay b)
    {
        // Moves the trailer and leaves the truck, because the bar does not fill while the hitch is
        // out of reach, even with the corners counted as inside.
        var hitch = b.Car.JointPos!.Transform;
        b.Body.Position = hitch.Position;
        b.Body.Rotation = hitch.Rotation;
        b.Game.Frames(1);
    }

    /// <summary>
    /// Starts 0.3 metres short, which is within reach, and waits up to 300 frames, or five seconds,
    /// for a coupling that needs three. The check at the end makes a failed coupling show up here
    /// and not as a puzzling error in the calling test.
    /// </summary>
    private static Bay Coupled(TestGame game, int truck = 1)
    {
        var b = AtTheBay(game, truck);
        BackedUnder(b, 0.3f);
        for (int i = 0; i < 300 && b.Space.ActiveSelf; i++) game.Frames(1);
        Assert.False(b.Space.ActiveSelf);
        return b;
    }

    [Theory]
    [InlineData(180, false)] // three seconds at 60 frames a second: coupled in the next frame
    [InlineData(174, true)]  // left at 2.9 s: the bar drops to nothing and the next try starts from zero
    public void Holding_the_bay_for_the_wait_couples_in_the_next_frame_and_leaving_early_starts_over(int framesHeld, bool leave)
    {
        using var game = new TestGame();
        var b = AtTheBay(game);
        KingpinOverHitch(b);
        // Three corners must not start the timer, so the bar has to stay hidden until the fourth
        // arrives.
        foreach (var corner in b.Corners.Take(3)) game.Enter(b.Space, corner);
        game.Frames(1);
        Assert.False(b.Bar.Object.ActiveSelf);
        game.Enter(b.Space, b.Corners[3]);
        game.Frames(1);
        Assert.True(b.Bar.Object.ActiveSelf); // shown in the first frame with all four corners inside
        // One frame with all four corners has already run, hence the minus one. Leaving after 174
        // of 180 frames means a fill of about 0.97.
        game.Frames(framesHeld - 1);
        Assert.True(b.Bar.Value > 0.9f);
        if (leave)
        {
            game.Exit(b.Space, b.Corners[0]);
            game.Frames(1);
            Assert.False(b.Bar.Object.ActiveSelf); // hidden in the first frame with a corner outside
            Assert.Equal(0f, b.Bar.Value);
            Assert.Equal(0f, b.Check.LeftTime);
            game.Enter(b.Space, b.Corners[0]);
            game.Frames(1);
            // One frame adds about 0.017 seconds, so a value below 0.02 shows that the earlier 2.9
            // seconds were dropped.
            Assert.True(b.Check.LeftTime < 0.02f);
            Assert.True(b.Space.ActiveSelf);
            return;
        }
        while (!b.Check.HasTimePassed) game.Frames(1);
        // Adding up 180 small float steps can end just under or just over 3, so up to one and a
        // half frames too many are allowed. The passed time and the joint come in separate frames,
        // which is why there is no joint yet.
        Assert.InRange(b.Check.LeftTime, 3f, 3f + 1.5f / 60f);
        Assert.True(b.Space.ActiveSelf);
        Assert.Null(b.Check.Joint);
        game.Frames(1);
        Assert.NotNull(b.Check.Joint);
        Assert.False(b.Space.ActiveSelf);
        Assert.False(b.Bar.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Five_corners_inside_is_not_parked()
    {
        using var game = new TestGame();
        var b = AtTheBay(game);
        KingpinOverHitch(b);
        foreach (var corner in b.Corners) game.Enter(b.Space, corner);
        // Sending the first corner in again raises the count to five without a fifth collider.
        // Parked means exactly four, so 240 frames, a second longer than the wait, must do
        // nothing.
        game.Enter(b.Space, b.Corners[0]);
        game.Frames(240);
        Assert.False(b.Bar.Object.ActiveSelf);
        Assert.True(b.Space.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_truck_backed_under_couples_the_trailer_which_rides_level_and_follows(int truck)
    {
        using var game = new TestGame();
        var b = Coupled(game, truck);
        var joint = b.Check.Joint!;
        Assert.Same(b.Car.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Equal(checker.HitchAnchor, joint.Anchor);
        // All three position axes are locked, so the kingpin cannot slide off the hitch. The
        // trailer can still pitch freely, swing up to 60 degrees about Y and roll up to 10 about
        // Z.
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked), (joint.XMotion, joint.YMotion, joint.ZMotion));
        Assert.Equal((JointMotion.Free, JointMotion.Limited, JointMotion.Limited), (joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion));
        Assert.Equal((60f, 10f), (joint.AngularYLimit, joint.AngularZLimit));
        Assert.True(joint.EnableCollision);
        Assert.False(b.Body.IsKinematic);
        Assert.False(b.Trailer.GetComponent<BoxCollider>()!.Enabled); // the landing legs' box
        Assert.True(b.Controller.IsActiveAndEnabled);
        // The line-up marker left the count at 2, so coupling moves the level on by exactly one
        // objective.
        Assert.Equal(3, b.C.finishCount);
        Assert.Same(b.Car.Transform, b.Space.Transform.Parent); // the old finish point rides with the truck
        Assert.Empty(game.Errors);

        game.Seconds(3);
        // Level: the wheels carry what the kingpin does not, so neither end hangs in the air.
        float pitch = MathF.Abs(Mathx.DeltaAngle(0f, b.Trailer.Transform.EulerAngles.X));
        Assert.True(pitch < 0.5f, $"trailer pitch {pitch:0.00}° ({b.Trailer.Transform.EulerAngles}), truck {b.Car.Transform.EulerAngles} at {b.Car.Transform.Position}, trailer wheels {string.Join(" ", b.Trailer.GetComponentsInChildren<WheelCollider>().Select(w => w.SprungMassShare.ToString("0")))} load {b.Car.GetComponent<Rigidbody>()!.CarriedHitchLoad:0}");
        // Part of the trailer's weight must rest on the truck. A load near zero would mean that
        // the trailer's own wheels carry everything.
        Assert.True(b.Car.GetComponent<Rigidbody>()!.CarriedHitchLoad > 1500f, $"hitch load {b.Car.GetComponent<Rigidbody>()!.CarriedHitchLoad:0} kg");
        var anchor = b.Trailer.Transform.TransformPoint(checker.HitchAnchor);
        // The same joint point is worked out from the trailer and from the truck; the distance
        // between the two is how far the locked joint has been pulled apart.
        float gap = Vector3.Distance(anchor, b.Car.Transform.TransformPoint(joint.ConnectedAnchor));
        Assert.True(gap < 0.02f, $"hitch gap {gap:0.000} m");

        var start = b.Trailer.Transform.Position;
        game.Runtime.Input.SetKey(Keel.Input.Key.W, true);
        game.Seconds(5);
        game.Runtime.Input.ReleaseAll();
        Assert.True(Vector3.Distance(start, b.Trailer.Transform.Position) > 15f);
        // The limit is wider than the 0.02 metres at rest because the joint is under load after
        // five seconds of driving.
        Assert.True(Vector3.Distance(anchor = b.Trailer.Transform.TransformPoint(checker.HitchAnchor), b.Car.Transform.TransformPoint(joint.ConnectedAnchor)) < 0.05f);
    }

    [Fact]
    public void Coupling_hands_the_chase_camera_the_trailer_and_its_viewpoints()
    {
        using var game = new TestGame();
        var b = Coupled(game);
        var camera = game.Runtime.FindWithTag("MainCamera")!.GetComponent<BikeCamera>()!;
        Assert.True(camera.TrailerView);
        // Height and distance are zero so that the camera sits right on the trailer's camera
        // point, with no chase offset added.
        Assert.Equal(0f, camera.height);
        Assert.Equal(0f, camera.distance);
        Assert.Same(b.Controller.TrailerCamerPos, camera.cameraSwitchView);
        game.Frames(2);
        // Chase view: the camera sits on the trailer's camera point.
        Assert.True(Vector3.Distance(camera.Transform.Position, b.Controller.mainTarget!.Position) < 0.5f);
    }

    [Theory]
    [InlineData(true, 25000f, 5f)]
    [InlineData(false, 0f, 5f)]
    public void Every_trailer_wheel_brakes_with_the_tractor_or_rolls_free(bool handBrake, float brake, float motor)
    {
        using var game = new TestGame();
        var b = Coupled(game);
        // The trailer takes the hand brake from the camera component, so setting the flag there is
        // enough and no key is pressed. The motor torque is the same in both rows; only the brake
        // torque may differ.
        game.Runtime.FindWithTag("MainCamera")!.GetComponent<BikeCamera>()!.handbrake = handBrake;
        game.Frames(3);
        Assert.Equal(4f, b.Controller.axleNo);
        var wheels = b.Controller.trailerAxleInfos.SelectMany(a => new[] { a.leftWheel, a.rightWheel }).ToList();
        Assert.Equal(4, wheels.Count);
        Assert.All(wheels, w => Assert.Equal((brake, motor), (w.collider!.BrakeTorque, w.collider.MotorTorque)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_coupled_trailer_swings_to_sixty_degrees_and_no_further(float side)
    {
        using var game = new TestGame();
        var b = Coupled(game);
        var truck = b.Car.GetComponent<Rigidbody>()!;
        // The truck is fixed in place so that the angle between the two can come only from the
        // trailer swinging.
        truck.IsKinematic = true;
        float widest = 0f;
        for (int i = 0; i < 240; i++)
        {
            // A hard shove sideways at the tail, as a jackknife would give it.
            b.Body.AddForceAtPosition(b.Trailer.Transform.Right * (side * 25000f), b.Trailer.Transform.TransformPoint(new Vector3(0, 1.4f, -9f)));
            game.Frames(1);
            // DeltaAngle takes the short way round, so headings of 350 and 10 degrees count as 20
            // apart and not 340.
            widest = MathF.Max(widest, MathF.Abs(Mathx.DeltaAngle(b.Car.Transform.EulerAngles.Y, b.Trailer.Transform.EulerAngles.Y)));
        }
        // The lower bound proves that the trailer really swings out to its limit, and the upper
        // one lets the joint give by up to 3 degrees under the shove.
        Assert.InRange(widest, 56f, 63f);
    }

    /// <summary>
    /// The short truck 1 fits the bay well before its hitch is under the kingpin. In the bay but out of reach, it does
    /// not couple and the note says which way to go; within reach, short or past, it couples.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, null)]
    [InlineData(-0.3f, 0f, null)]
    [InlineData(0.2f, 0.5f, null)]
    [InlineData(1.2f, 0f, CouplingHint.ReverseCloser)]
    [InlineData(2.2f, 0f, CouplingHint.ReverseCloser)]
    [InlineData(-1.3f, 0f, CouplingHint.PullForward)] // its tail already out of the bay
    [InlineData(0.2f, 1.0f, CouplingHint.LineUp)]
    public void The_truck_couples_only_with_its_hitch_near_the_kingpin_and_is_told_which_way_to_go(float forward, float aside, string? guide)
    {
        using var game = new TestGame();
        var b = AtTheBay(game);
        // Half a metre to the side is still within reach and a full metre is not. Lengthwise, 0.3
        // either way couples, while 1.2 short and 1.3 past do not.
        BackedUnder(b, forward, aside);
        // Half a second is enough for the note to appear but well under the three-second wait, so
        // the hints are read before any coupling can hide them.
        game.Frames(30);
        var hud = game.Runtime.Find("HudCanvas")!.Transform;
        var note = hud.FindDeep("CouplingGuide")!.Object;
        // At least two corners must be inside in every row, so a missing coupling cannot be put
        // down to a truck that never reached the bay.
        Assert.True(b.Check.Count >= 2, $"{b.Check.Count} corners in the bay");
        Assert.True((guide != null) == note.ActiveInHierarchy, $"hitch {b.Check.HitchOffset}");
        // The guide and the general prompt take turns: while the guide is shown the prompt is
        // hidden, and the other way round.
        Assert.Equal(guide == null, hud.FindDeep("CouplingPrompt")!.Object.ActiveInHierarchy);
        if (guide != null) Assert.Equal(guide, hud.FindDeep("CouplingGuideText")!.Object.GetComponent<Label>()!.Text);
        game.Seconds(4);
        Assert.Equal(guide == null, b.Check.Joint != null);
        Assert.Equal(guide == null ? 3 : 2, b.C.finishCount);
        if (guide == null) return;
        Assert.False(b.Bar.Object.ActiveSelf);
        // Moving the same truck within reach must be enough to couple after a refused try, without
        // restarting the level.
        BackedUnder(b, 0.1f);
        game.Seconds(4);
        Assert.NotNull(b.Check.Joint);
        Assert.False(note.ActiveInHierarchy);
    }

    /// <summary>
    /// A crane's load has no cargo item of its own. Truck 1 is parked at the edge of the hitch's reach, so the trailer
    /// moves onto it: a load on the deck must move with it (left behind, a log trailer's end gate lands inside the
    /// bundle and throws the rig into the air), and one standing beside the trailer must not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [Trait("Kind", "Regression")]
    public void Coupling_short_of_the_hitch_carries_a_load_on_the_deck_and_leaves_one_beside_the_trailer(bool onDeck)
    {
        using var game = new TestGame();
        var b = AtTheBay(game);
        var t = b.Trailer.Transform;
        // The load is a sibling of the trailer and its body is kinematic, so neither the hierarchy
        // nor physics can carry it along. If it moves with the trailer, the coupling moved it.
        var load = new SceneObject(game.Runtime, "CraneLoad", t.Parent);
        load.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 4f);
        load.AddComponent<Rigidbody>().IsKinematic = true;
        // The first place is 2 metres up on the deck, the second 4 metres to the side and close to
        // the ground. The 5 degree turn lets the test see whether the load's rotation is kept as
        // well as its position.
        var onTrailer = (Position: onDeck ? new Vector3(0.1f, 2f, -4f) : new Vector3(4f, 0.3f, -4f), Rotation: Rotation.Euler(0f, 5f, 0f));
        load.Transform.SetWorldPose(t.TransformPoint(onTrailer.Position), t.Rotation * onTrailer.Rotation);
        // The load is listed in both rows, so being listed is not enough to be carried; where it
        // lies has to decide.
        b.Controller.loads = [load];
        var world = load.Transform.Position;
        var from = t.Position;

        BackedUnder(b, 0.45f);
        for (int i = 0; i < 300 && b.Space.ActiveSelf; i++) game.Frames(1);
        Assert.NotNull(b.Check.Joint);
        // Parked 0.45 metres short, the trailer has to travel about that far. Without this check,
        // a trailer that never moved would pass the load checks for nothing.
        Assert.True(Vector3.Distance(from, t.Position) > 0.4f, $"the trailer moved {Vector3.Distance(from, t.Position):0.00} m onto the hitch");
        if (onDeck)
        {
            Assert.True(Vector3.Distance(t.InverseTransformPoint(load.Transform.Position), onTrailer.Position) < 0.02f, $"load at {t.InverseTransformPoint(load.Transform.Position)} on the trailer");
            // Compares the load's rotation relative to the trailer before and after; 0.9999 allows
            // a difference of roughly 1.6 degrees.
            Assert.True(Quaternion.Dot(Quaternion.Conjugate(t.Rotation) * load.Transform.Rotation, onTrailer.Rotation) > 0.9999f);
        }
        else Assert.Equal(world, load.Transform.Position);
    }

    [Fact]
    public void A_second_coupling_of_a_coupled_trailer_does_nothing()
    {
        using var game = new TestGame();
        var b = Coupled(game);
        int objectives = GameMannager.Instance.Objectives;
        var second = new SceneObject(game.Runtime, "SecondSpace");
        var check = second.AddComponent<checker>();
        // A wait of one second lets the 1.2 seconds below run past it. The second space then
        // switches itself off, but adds no joint and does not change the objective count.
        check.WaitTime = 1;
        game.Frames(1);
        foreach (var corner in b.Corners) game.Enter(second, corner);
        game.Seconds(1.2);
        Assert.False(second.ActiveSelf);
        var joints = new List<ConfigurableJoint>();
        b.Trailer.GetComponents(joints);
        Assert.Single(joints);
        Assert.Equal(objectives, GameMannager.Instance.Objectives);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Missing_trailer_or_hitch_is_named_once_and_nothing_couples()
    {
        using var game = new TestGame();
        var b = AtTheBay(game);
        BackedUnder(b, 0.3f);
        // The hitch is removed only after the truck has been placed, since placing it reads
        // JointPos.
        b.Car.JointPos = null;
        new SceneObject(game.Runtime, "LoneSpace").AddComponent<checker>();
        // The tag is missing for just the one frame in which the new space first looks for a
        // trailer. The level's own bay had found its trailer before that, so its later message is
        // about the hitch.
        b.Trailer.Tag = "Untagged";
        game.Frames(1);
        Assert.Single(game.Errors, e => e == "checker on 'LoneSpace': no trailer (no active scene object tagged \"Trailer\"); this space couples nothing");
        b.Trailer.Tag = "Trailer";
        // Four seconds go past the wait with many frames in which coupling could be tried, yet
        // each problem may be logged only once. The level must also keep running, neither finished
        // nor failed.
        game.Seconds(4);
        Assert.Single(game.Errors, e => e.StartsWith("checker on 'Flatbed ParkSpace': cannot couple, the hitch (JointPos) of"));
        Assert.Null(b.Trailer.GetComponent<ConfigurableJoint>());
        Assert.Equal(2, b.C.finishCount);
        Assert.Equal(LevelOutcome.Running, b.C.Outcome);
    }

    [Fact]
    public void A_flipped_truck_with_its_trailer_is_reset_upright_without_tearing_the_hitch()
    {
        using var game = new TestGame();
        var b = Coupled(game);
        var truck = b.Car.GetComponent<Rigidbody>()!;
        // Both lie on their side as after a roll-over.
        var roll = Rotation.Euler(0, 0, 85f) * b.Car.Transform.Rotation;
        truck.Rotation = roll;
        truck.Position += new Vector3(0, 1.2f, 0);
        b.Body.Rotation = roll;
        // The trailer is set on the hitch again after the truck was rolled and raised, so that the
        // test's own move does not pull the joint apart.
        b.Body.Position = b.Car.JointPos!.Transform.Position;
        game.Seconds(3);
        game.Runtime.Input.SetKey(Keel.Input.Key.G, true);
        game.Frames(1);
        game.Runtime.Input.ReleaseAll();
        // The worst values over two seconds are kept, because a short kick right after the reset
        // would be gone by the last frame. Downward speed is negative and so never counts as
        // fastest.
        float fastest = 0f, widestGap = 0f;
        var joint = b.Check.Joint!;
        for (int i = 0; i < 120; i++)
        {
            game.Frames(1);
            // Falling back onto the wheels is fine; flying up or off sideways is not.
            foreach (var v in new[] { truck.Velocity, b.Body.Velocity })
                fastest = MathF.Max(fastest, MathF.Max(v.Y, new Vector2(v.X, v.Z).Length()));
            var gap = Vector3.Distance(b.Trailer.Transform.TransformPoint(checker.HitchAnchor), b.Car.Transform.TransformPoint(joint.ConnectedAnchor));
            widestGap = MathF.Max(widestGap, gap);
        }
        Assert.True(fastest < 2.5f, $"fastest {fastest:0.0} m/s upward or sideways");
        Assert.True(widestGap < 0.05f, $"hitch gap {widestGap:0.000} m");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0f, b.Car.Transform.EulerAngles.Z)) < 5f, $"truck {b.Car.Transform.EulerAngles}");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0f, b.Trailer.Transform.EulerAngles.Z)) < 5f, $"trailer {b.Trailer.Transform.EulerAngles}");
        Assert.True(joint.IsConnected);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void The_h_key_shows_and_hides_the_coupling_steps_in_a_trailer_level(int level, bool trailer)
    {
        using var game = new TestGame();
        LevelStart.Run(game, level);
        var hud = game.Runtime.Find("HudCanvas")!.Transform;
        var panel = hud.FindDeep("CouplingHintPanel")!.Object;
        Assert.Equal(trailer, hud.FindDeep("CouplingPrompt")!.Object.ActiveSelf);
        var shown = new List<bool>();
        // Each press holds the key for one frame and releases it for the next, so the second
        // counts as a new press and closes the panel. In level 1, which has no trailer, both
        // presses must leave it hidden.
        for (int press = 0; press < 2; press++)
        {
            game.Runtime.Input.SetKey(Keel.Input.Key.H, true);
            game.Frames(1);
            game.Runtime.Input.SetKey(Keel.Input.Key.H, false);
            game.Frames(1);
            shown.Add(panel.ActiveSelf);
        }
        Assert.Equal(trailer ? [true, false] : [false, false], shown);
    }

    /// <summary>
    /// Once coupled, the prompt is gone and the H key is refused as well, so the steps cannot be
    /// reopened when they no longer apply.
    /// </summary>
    [Fact]
    public void The_coupling_steps_go_once_the_trailer_is_on_the_hitch()
    {
        using var game = new TestGame();
        Coupled(game);
        game.Frames(1);
        var hud = game.Runtime.Find("HudCanvas")!.Transform;
        Assert.False(hud.FindDeep("CouplingPrompt")!.Object.ActiveSelf);
        game.Runtime.Input.SetKey(Keel.Input.Key.H, true);
        game.Frames(1);
        Assert.False(hud.FindDeep("CouplingHintPanel")!.Object.ActiveSelf);
    }
}
