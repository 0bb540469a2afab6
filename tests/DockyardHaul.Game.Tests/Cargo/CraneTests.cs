/*
 * Checks the crane phase from picking up a container to the fade that ends it, along with faulty
 * scenes, the load counter, decorative cranes and the screen while the crane is worked. The
 * rig-based tests begin the level, then act through input axes or through simulated contacts with
 * game.Enter and game.Exit, and run frames or seconds before asserting. Order matters in them: the
 * hook must touch the marker before AttachLoad has anything to take, and DeattachLoad counts a
 * load only after that. The last two classes go further, with an operator that plays a whole lift
 * and a complete level start.
 */
using DockyardHaul.Cargo;
using DockyardHaul.Content.Hud;
using Keel.Effects;
using Keel.Physics;

namespace DockyardHaul.Game.Tests.Cargo;

/// <summary>The crane and its sensors, driven by the axes the panel publishes and by contacts as the physics delivers them.</summary>
public class CraneTests
{
    /// <summary>
    /// Each row gives the axis value and the expected rise in units of hockspeed for a single
    /// frame. For example 0.51 raises the hook by 0.51 times hockspeed, so the axis is not rescaled
    /// from the threshold, while 0.5 gives nothing because the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]      // the threshold itself moves nothing
    [InlineData(-0.3f, 0f)]     // neither does lowering
    [InlineData(-1f, 0f)]
    [InlineData(0.51f, 0.51f)]  // just above it raises by the axis times the hook speed
    [InlineData(1f, 1f)]
    public void A_frozen_crane_only_raises_its_hook_above_half_deflection(float u, float steps)
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var crane = rig.Crane;
        crane.MovementStatus = false;
        var arm = crane.rotatingArm!.Transform.Rotation;
        float dolly = crane.dolly!.Transform.LocalPosition.Z, hook = crane.hock!.Transform.LocalPosition.Y;
        // Slew and dolly are held at full deflection as well, so the unchanged arm and dolly below
        // show that the freeze blocks them and not that they were idle.
        rig.Hold(1f, 1f, u, 1);
        Assert.Equal(hook + steps * crane.hockspeed, crane.hock.Transform.LocalPosition.Y, 5);
        Assert.Equal(dolly, crane.dolly.Transform.LocalPosition.Z);
        Assert.Equal(arm, crane.rotatingArm.Transform.Rotation);

        // Near the top the raise stops at the limit.
        crane.hock.Transform.LocalPosition = crane.hock.Transform.LocalPosition with { Y = crane.HockUpLimit - 0.01f };
        // One frame at full deflection has to cover the last 0.01, and the exact comparison that
        // follows requires the height to be clamped to the limit, not merely close to it.
        rig.Hold(0f, 0f, 1f, 1);
        Assert.Equal(crane.HockUpLimit, crane.hock.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The three frame lengths expect the same travel: three frames move the dolly three times
    /// dollyspeed whether a frame lasts 1/30 or 1/144 of a second. Scaling the step by elapsed time
    /// would break this.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void The_dolly_steps_per_frame_and_stops_exactly_at_its_limits(double frameSeconds)
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var dolly = rig.Crane.dolly!.Transform;
        float start = dolly.LocalPosition.Z;
        rig.Hold(0f, 1f, 0f, 3, frameSeconds);
        Assert.Equal(start + 3 * rig.Crane.dollyspeed, dolly.LocalPosition.Z, 4);
        // Far more frames than the travel needs, so the dolly is pressed against its stop for a
        // while; exact equality shows that it neither overshoots nor creeps.
        rig.Hold(0f, 1f, 0f, 1000, frameSeconds);
        Assert.Equal(rig.Crane.dollyFwdLimit, dolly.LocalPosition.Z);
        rig.Hold(0f, -1f, 0f, 1000, frameSeconds);
        Assert.Equal(rig.Crane.dollyBackLimit, dolly.LocalPosition.Z);
    }

    /// <summary>
    /// Sixty frames of 1/60 s make one second, so the angle turned can be compared directly with a
    /// rate in degrees per second. The quaternion's y is the sine of half the yaw: at 12° that is
    /// sin 6°, about 0.105, hence the 0.11 in the upper bound. The factors 0.99 and 1.01 leave one
    /// percent for rounding.
    /// </summary>
    [Fact]
    public void The_arm_slews_about_its_vertical_axis_at_the_speed_term_plus_its_own_quaternion_y()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var arm = rig.Crane.rotatingArm!.Transform;
        float before = Rotation.ToEuler(arm.Rotation).Y;
        rig.Hold(1f, 0f, 0f, 60);
        float turned = Mathx.DeltaAngle(before, Rotation.ToEuler(arm.Rotation).Y);
        // Starting at yaw 0 (q.y = 0) and turning about 12°, q.y grows to about 0.1: the rate lies between the two.
        Assert.InRange(turned, rig.Crane.rotateSpeed * 0.99f, (rig.Crane.rotateSpeed + 0.11f) * 1.01f);
        // The arm's own up vector must still point straight up, so the slew has added no tilt.
        var up = Vector3.Transform(Vector3.UnitY, arm.Rotation);
        Assert.Equal(1f, up.Y, 4);
    }

    /// <summary>
    /// Two contacts have different effects: the marker shows the button and is remembered in
    /// LoadObjRef, while the container's CraineLoad child freezes movement. Each is undone by its
    /// exit, as long as nothing is carried.
    /// </summary>
    [Fact]
    public void The_hook_sensor_offers_the_attach_button_freezes_on_the_container_and_ignores_all_once_carrying()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var crane = rig.Crane;
        var sensor = rig.HookSensor;
        var marker = rig.Cargo.Marker;
        var load = rig.Cargo.Body.Transform.Find("CraineLoad")!.Object;

        game.Enter(crane.hock!, marker);
        Assert.True(rig.Panel.AttachButton.ActiveSelf);
        Assert.Same(marker, sensor.LoadObjRef);
        game.Enter(crane.hock!, load);
        Assert.False(crane.MovementStatus);
        game.Exit(crane.hock!, load);
        Assert.True(crane.MovementStatus);
        game.Exit(crane.hock!, marker);
        Assert.False(rig.Panel.AttachButton.ActiveSelf);
        Assert.Null(sensor.LoadObjRef);

        // The exit above cleared LoadObjRef, so the marker has to be touched again before
        // AttachLoad can take anything.
        game.Enter(crane.hock!, marker);
        crane.AttachLoad();
        Assert.True(crane.PullingStatus);
        // While the crane is carrying, the hook keeps meeting its own load. If these contacts
        // still counted, the exit would drop the reference and the enter would freeze the crane
        // with the container in the air.
        game.Exit(crane.hock!, marker);
        game.Enter(crane.hock!, load);
        Assert.True(rig.Panel.AttachButton.ActiveSelf);
        Assert.Same(marker, sensor.LoadObjRef);
        Assert.True(crane.MovementStatus);
    }

    /// <summary>
    /// No frame is run after AttachLoad, so these are its immediate effects: the container is
    /// placed at the join point at once instead of being pulled there by the joint.
    /// </summary>
    [Fact]
    public void Attaching_hangs_the_container_on_the_hook_and_hides_its_marker()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var crane = rig.Crane;
        var body = rig.Cargo.Body;
        game.Enter(crane.hock!, rig.Cargo.Marker);
        crane.AttachLoad();
        Assert.Equal(crane.loadJoinPos!.Position, body.Transform.Position);
        // A kinematic body would ignore the joint, so it has to become dynamic to hang from the
        // hook; as a trigger it reports contacts without being pushed by them.
        Assert.False(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(body.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Same(crane.hock!.GetComponent<Rigidbody>(), body.GetComponent<ConfigurableJoint>()!.ConnectedBody);
        Assert.False(rig.Cargo.Marker.GetComponent<Keel.Rendering.MeshRenderer>()!.Enabled);
        Assert.False(rig.Cargo.Item.SideBars!.ActiveSelf);
        Assert.True(crane.PullingStatus && crane.MovementStatus);
    }

    /// <summary>
    /// The hook has touched no marker, so attach finds no load and the release after it has nothing
    /// carried. Neither may raise the count, since a single count would end this one-load level.
    /// </summary>
    [Fact]
    public void Pressing_attach_or_release_with_nothing_there_changes_nothing()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var crane = rig.Crane;
        var body = rig.Cargo.Body.GetComponent<Rigidbody>()!;
        crane.AttachLoad();
        crane.DeattachLoad();
        Assert.False(crane.PullingStatus);
        Assert.True(body.IsKinematic);
        Assert.Equal(0, rig.Watch.loadcount);
        Assert.False(rig.Watch.Loaded);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Here the sensor is the container's CraineLoad child touching a trailer rail, not the hook
    /// touching the container, but the result is the same freeze through MovementStatus.
    /// </summary>
    [Fact]
    public void A_carried_container_at_the_trailer_side_freezes_slew_and_dolly_until_lifted_clear()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var crane = rig.Crane;
        game.Enter(crane.hock!, rig.Cargo.Marker);
        crane.AttachLoad();
        var sensor = rig.Cargo.Body.Transform.Find("CraineLoad")!.Object;
        var rail = rig.Trailer.Transform.Find("TrailerColliders")!.Object;
        game.Enter(sensor, rail);
        Assert.False(crane.MovementStatus);
        var arm = crane.rotatingArm!.Transform.Rotation;
        float dolly = crane.dolly!.Transform.LocalPosition.Z, hook = crane.hock!.Transform.LocalPosition.Y;
        // All three axes are held, with the hook lowering. A frozen crane accepts only a raise
        // above 0.5, so -1 leaves the hook still and the container cannot be pressed down into the
        // rail.
        rig.Hold(1f, 1f, -1f, 5);
        Assert.Equal(arm, crane.rotatingArm.Transform.Rotation);
        Assert.Equal(dolly, crane.dolly.Transform.LocalPosition.Z);
        Assert.Equal(hook, crane.hock.Transform.LocalPosition.Y);
        game.Exit(sensor, rail);
        Assert.True(crane.MovementStatus);
    }

    /// <summary>
    /// Follows the phase by time since release: at 3.05 s the crane is still there, at 4.0 s the
    /// screen is almost covered but the crane camera is still on, and at 4.3 s everything has
    /// switched. The swap of cameras is thus hidden by the fade.
    /// </summary>
    [Fact]
    public void Release_counts_the_load_once_and_the_phase_ends_behind_the_fade()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var crane = rig.Crane;
        Assert.True(rig.CraneCamera.ActiveSelf);
        Assert.False(rig.MainCamera.ActiveSelf);
        Assert.True(rig.Panel.Controls.ActiveSelf);
        Assert.True(rig.Watch.CrainLoad);

        game.Enter(crane.hock!, rig.Cargo.Marker);
        crane.AttachLoad();
        crane.DeattachLoad();
        // The second press has nothing left to release and must not count again; the trailer lists
        // one load, so the count has to stay at 1.
        crane.DeattachLoad();
        Assert.Equal(1, rig.Watch.loadcount);
        Assert.True(rig.Watch.Loaded);
        var rb = rig.Cargo.Body.GetComponent<Rigidbody>()!;
        // Release undoes the attachment: the joint is gone and the collider is solid again, so the
        // container can land on the trailer instead of falling through it.
        Assert.Null(rig.Cargo.Body.GetComponent<ConfigurableJoint>());
        Assert.False(rig.Cargo.Body.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(rb.UseGravity);
        Assert.Equal(500f, rb.Mass);

        var fader = game.Runtime.FindWithTag("Fader")!.GetComponent<ScreenFader>()!;
        game.Seconds(3.05);
        Assert.True(crane.Object.ActiveSelf);
        game.Seconds(0.95);
        Assert.True(fader.Opacity > 0.85f);
        Assert.True(rig.CraneCamera.ActiveSelf);
        game.Seconds(0.3);
        Assert.False(crane.Object.ActiveSelf);
        Assert.False(rig.CraneCamera.ActiveSelf);
        Assert.True(rig.MainCamera.ActiveSelf);
        Assert.False(rig.Panel.Controls.ActiveSelf);
        Assert.True(rig.ParkSpace.ActiveSelf);
        // On the trailer where the rest pose puts it, sunk no more than the contacts allow.
        Assert.InRange(Vector3.Distance(rig.Cargo.Rest.LocalPosition, rig.Cargo.Body.Transform.LocalPosition), 0f, 0.02f);
        Assert.Equal(1, rig.Watch.Completions);
        // By now 7.3 s have passed, so the fade has cleared, and the unchanged count shows that a
        // full load does not complete the phase a second time.
        game.Seconds(3);
        Assert.True(fader.Opacity < 0.01f);
        Assert.Equal(1, rig.Watch.Completions);
    }

    /// <summary>
    /// The level number goes to both the constructor and Begin, since the scene exists only in that
    /// level. The 4.3 s wait is the point at which the release test finds the crane gone; the Loger
    /// collider is then solid in level 7 and still a trigger in level 4.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(4, true)]
    public void The_log_gates_turn_solid_at_the_end_of_the_crane_phase_only_in_level_seven(int level, bool stillTrigger)
    {
        using var game = new TestGame();
        var rig = new CraneRig(game, level).Begin(level);
        game.Enter(rig.Crane.hock!, rig.Cargo.Marker);
        rig.Crane.AttachLoad();
        rig.Crane.DeattachLoad();
        game.Seconds(4.3);
        Assert.False(rig.Crane.Object.ActiveSelf);
        Assert.Equal(stillTrigger, rig.Logs.GetComponent<BoxCollider>()!.IsTrigger);
    }

    /// <summary>
    /// The same exit is harmless before the container has been picked up and released, and loses
    /// the level afterwards.
    /// </summary>
    [Fact]
    public void A_load_leaving_the_trailer_after_release_loses_once_with_the_load_lost_reason()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var load = rig.Cargo.Body.Transform.Find("CraineLoad")!.Object;
        var volume = rig.Watch.Object;
        game.Exit(volume, load);
        Assert.Equal(LevelOutcome.Running, rig.Level.Controller.Outcome);

        game.Enter(rig.Crane.hock!, rig.Cargo.Marker);
        rig.Crane.AttachLoad();
        rig.Crane.DeattachLoad();
        game.Exit(volume, load);
        // A repeated exit must change nothing: the reason stays 1, and the count of zero shows
        // that no repeated loss was logged.
        game.Exit(volume, load);
        Assert.Equal(LevelOutcome.Lost, rig.Level.Controller.Outcome);
        Assert.Equal(1, rig.Level.Controller.LossReason);
        Assert.Equal(0, game.Count("GameLoose Is Called Multiple Times"));
    }

    /// <summary>
    /// The volume alone does not show the button; the crane must also be carrying. That is why the
    /// same contact is sent before and after AttachLoad.
    /// </summary>
    [Fact]
    public void The_release_button_shows_while_the_carried_container_is_over_the_trailer()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        var load = rig.Cargo.Body.Transform.Find("CraineLoad")!.Object;
        var volume = rig.Watch.Object;
        game.Enter(volume, load);
        Assert.False(rig.Panel.DeattachButton.ActiveSelf);   // not carried yet
        game.Enter(rig.Crane.hock!, rig.Cargo.Marker);
        rig.Crane.AttachLoad();
        game.Enter(volume, load);
        Assert.True(rig.Panel.DeattachButton.ActiveSelf);
        game.Exit(volume, load);
        Assert.False(rig.Panel.DeattachButton.ActiveSelf);
        game.Enter(volume, load);
        rig.Crane.DeattachLoad();
        // DeattachLoad does not hide the button itself; this is read straight after the call, with
        // no frame run in between.
        Assert.True(rig.Panel.DeattachButton.ActiveSelf);
    }

    [Fact]
    public void A_crane_level_without_its_load_volume_says_so_once_and_goes_on()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game);
        // The tag has to change before Begin, because the crane looks for the volume by tag in its
        // start-up code and reports it missing there.
        rig.Watch.Object.Tag = "Untagged";
        rig.Begin();
        Assert.Single(game.Errors, e => e.Contains("CraineController.Start") && e.Contains("\"LoadTrigger\""));
        // Ten frames are enough to show that the crane still answers its axes after the error.
        rig.Hold(0f, 1f, 0f, 10);
        Assert.True(rig.Crane.dolly!.Transform.LocalPosition.Z > 16f);
    }
}

public class CraneSceneFaultTests
{
    /// <summary>
    /// With no loads listed, a loadcount of 0 equals the total of 0. The frames run afterwards
    /// check that this match is not taken for a finished job.
    /// </summary>
    [Fact]
    public void A_trailer_that_lists_no_loads_is_named_in_one_line()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game);
        rig.Watch.trailer!.loads = [];
        rig.Begin();
        Assert.Single(game.Errors, e => e.Contains("lists no loads"));
        game.Frames(60);
        Assert.Equal(0, rig.Watch.Completions);
    }

    /// <summary>
    /// Uses the bare fixture instead of the rig, since the rig always adds a crane.
    /// CargoSetup.Build must leave CraineRef null and report the level once, without throwing.
    /// </summary>
    [Fact]
    public void A_crane_level_built_without_its_crane_is_named_in_one_line()
    {
        using var game = new TestGame();
        var fixture = new Game.LevelFixture(game, levels: 4, objectives: 1);
        GameMannager.Instance.CurrentLevel = 4;
        var levels = new SceneObject(game.Runtime, "Levels");
        // Build takes one parent transform for the levels, so they are gathered under it with
        // their world poses kept.
        foreach (var l in fixture.Controller.Levels) l.LevelObj!.Transform.SetParent(levels.Transform, keepWorldPose: true);
        var click = new SceneObject(game.Runtime, "Click").AddComponent<Keel.Audio.AudioSource>();
        DockyardHaul.Content.CargoSetup.Build(game.Runtime, fixture.Controller, levels.Transform, click);
        Assert.Null(fixture.Controller.CraineRef);
        Assert.Single(game.Errors, e => e.Contains("Level 4") && e.Contains("without a crane"));
    }
}

public class CounterTests
{
    /// <summary>
    /// Sets loadcount directly instead of working the crane. B and C are empty objects, because
    /// only the length of the list matters to the total.
    /// </summary>
    [Fact]
    public void The_counter_reads_two_of_three_then_three_of_three_and_completes_once()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game);
        var trailer = rig.Watch.trailer!;
        trailer.loads = [rig.Cargo.Body, new SceneObject(game.Runtime, "B"), new SceneObject(game.Runtime, "C")];
        rig.Watch.loadcount = 2;
        rig.Begin();
        var text = rig.Watch.LoadableObjectsText!;
        Assert.True(rig.Watch.LoadableObjectsTextOBJ!.ActiveSelf);
        Assert.Equal("2/3", text.Text);
        Assert.Equal(0, rig.Watch.Completions);
        rig.Watch.loadcount = 3;
        game.Frames(1);
        Assert.Equal("3/3", text.Text);
        // The count stays at 3 throughout these 300 frames, so completion must fire once on
        // reaching the total and not in each frame that finds it there.
        game.Frames(300);
        Assert.Equal(1, rig.Watch.Completions);
    }
}

public class DecorativeCraneTests
{
    /// <summary>
    /// Each crane kind with the animator parameters it drives. The yaw must come first, because the
    /// demo check skips the first entry and tests the others against 0 to 100.
    /// </summary>
    public static TheoryData<string, string[]> Cranes => new()
    {
        { nameof(crane_animate), ["Rotate_YAW", "weight", "dolly", "hook"] },
        { nameof(crane_animate1), ["Rotate_YAW", "dolly", "hook"] },
        { nameof(crane_animate2), ["Rotate_YAW", "pitch", "hook"] },
    };

    /// <summary>
    /// For -370 the absolute value is 370, and 370 modulo 360 is 10, which is what the animator
    /// receives. The field itself keeps -370, so only the value sent is wrapped.
    /// </summary>
    [Theory, MemberData(nameof(Cranes))]
    public void A_negative_yaw_is_sent_as_its_absolute_value_modulo_360(string kind, string[] parameters)
    {
        using var game = new TestGame();
        var obj = new SceneObject(game.Runtime, "Crane");
        var animator = obj.AddComponent<Animator>();
        DecorativeCraneAnimator crane = kind switch
        {
            nameof(crane_animate) => obj.AddComponent<crane_animate>(),
            nameof(crane_animate1) => obj.AddComponent<crane_animate1>(),
            _ => obj.AddComponent<crane_animate2>(),
        };
        crane.animator = animator;
        crane.rotateYaw = -370f;
        game.Frames(2);
        Assert.Equal(10f, animator.GetFloat("Rotate_YAW"), 3);
        Assert.Equal(-370f, crane.rotateYaw);

        crane.demoMode = true;
        game.Seconds(20);
        foreach (var p in parameters.Skip(1)) Assert.InRange(animator.GetFloat(p), 0f, 100f);
        // After 20 s of demo mode the yaw must have advanced by 0.9 to 9.1 degrees a second, which
        // puts it between -352 and -188.
        Assert.InRange(crane.rotateYaw, -370f + 20f * 0.9f, -370f + 20f * 9.1f);
    }
}

public class CraneOperationTests
{
    /// <summary>
    /// The only test here that carries out the lift through simulated contacts and axes from start
    /// to end, with no direct call to AttachLoad or DeattachLoad and no hand-sent contacts.
    /// </summary>
    [Fact]
    public void An_operator_at_the_panel_lifts_the_container_onto_the_trailer_by_the_axes_alone()
    {
        using var game = new TestGame();
        var rig = new CraneRig(game).Begin();
        // The pick point is the centre of the container's top face, one container height above the
        // ground; the drop point is its centre at rest on the trailer, the same height as the
        // rig's rest pose.
        var pick = CraneRig.ParkGround + new Vector3(0, DockyardHaul.Content.Crane.CraneCargo.ContainerSize.Y, 0);
        var drop = CraneRig.TrailerAt + new Vector3(0, CraneRig.DeckTop + 0.3f + DockyardHaul.Content.Crane.CraneCargo.ContainerSize.Y / 2f, 0);
        var op = new DockyardHaul.Content.Crane.CraneOperator(game.Runtime, rig.Crane, pick, drop);
        var body = rig.Cargo.Body.Transform;
        float peakSwing = 0f;
        var trace = new System.Text.StringBuilder();
        int frames = 0;
        // The cap of 120 s at 60 frames a second ends the loop if the operator gets stuck; the
        // test then fails with the trace instead of hanging.
        while (op.Now != DockyardHaul.Content.Crane.CraneOperator.Phase.Done && frames < 60 * 120)
        {
            op.Step();
            game.Frames(1);
            frames++;
            // Swing is the angle between the container's up vector and the vertical, taken only
            // while the joint holds it, so that settling on the trailer does not count.
            if (rig.Crane.PullingStatus && rig.Cargo.Body.GetComponent<ConfigurableJoint>() != null) peakSwing = MathF.Max(peakSwing, Mathx.Angle(Vector3.Transform(Vector3.UnitY, body.Rotation), Vector3.UnitY));
            if (frames % 60 == 0) trace.AppendLine($"{frames / 60f:0}s {op.Now} hook {rig.Crane.hock!.Transform.Position} body {body.Position} swing {Mathx.Angle(Vector3.Transform(Vector3.UnitY, body.Rotation), Vector3.UnitY):0.0}");
        }
        op.LetGo();
        Assert.True(op.Now == DockyardHaul.Content.Crane.CraneOperator.Phase.Done, trace.ToString());
        Assert.Equal(1, rig.Watch.loadcount);
        // The lower bound matters too: a peak under 0.5° would mean that the load is held rigidly
        // and does not hang.
        Assert.True(peakSwing is > 0.5f and < 12f, $"peak swing {peakSwing:0.0}°\n{trace}");
        // Longer than the 4.3 s after which the release test finds the crane switched off.
        game.Seconds(5);
        Assert.False(rig.Crane.Object.ActiveSelf);
        Assert.Equal(LevelOutcome.Running, rig.Level.Controller.Outcome);
        Assert.InRange(Vector3.Distance(rig.Cargo.Rest.LocalPosition, body.LocalPosition), 0f, 0.02f);
        // Tighter than the loop's cap: a lift that works but takes 90 s or more still fails.
        Assert.True(frames < 60 * 90, $"the crane phase took {frames / 60f:0} s\n{trace}");
    }
}

public class CranePhaseScreenTests
{
    /// <summary>The truck's name plate and the coupling note go with the truck's controls while the crane is worked, and come back with them.</summary>
    [Fact]
    public void The_truck_name_plate_and_coupling_note_are_away_while_the_crane_is_worked()
    {
        using var game = new TestGame();
        // A complete level start is used here because the name plate and the coupling prompt
        // belong to the full screen, which the rig does not build.
        var (c, _) = Content.LevelStart.Run(game, 4);
        var plate = c.Player[c.currentPlayer].PlayerControls!;
        var prompt = game.Runtime.Find("HudCanvas")!.Transform.FindDeep("CouplingPrompt")!.Object;
        Assert.Equal((1f, true), (plate.Alpha, prompt.ActiveSelf));

        GameMannager.Instance.TaskComplete(); // at the quay: the crane's objective shows the crane
        game.Frames(2);
        Assert.True(c.CraineRef!.IsActiveAndEnabled);
        Assert.Equal((0f, false), (plate.Alpha, prompt.ActiveSelf));

        c.CraineRef.Object.SetActive(false); // as the load watch ends the crane phase
        // A single frame must be enough to bring both back once the crane is inactive.
        game.Frames(1);
        Assert.Equal((1f, true), (plate.Alpha, prompt.ActiveSelf));
        Assert.Empty(game.Errors);
    }
}
