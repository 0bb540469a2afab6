/*
 * Drives three camera components through a bare engine runtime: the orbit camera, the picker that
 * chooses which vehicle it looks at, and the top-down map camera. A helper in each class builds a
 * small scene in code, the test sets input values on the runtime, and the components react only
 * while frames are run. The results are then read from the camera's pose, its public settings or
 * the vehicles' switches. Order matters throughout: input must be set before the frame that should
 * see it, and the tests that glide need enough frames to settle before positions are compared.
 */
using System.Numerics;
using DockyardHaul.Camera;
using DockyardHaul.Game.Tests.Vehicle;
using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.Input;
using Keel.Physics;
using Keel.Rendering;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Camera;

public class OrbitCameraTests
{
    /// <summary>
    /// Builds a target at (10, 1, 4) and a camera orbiting it, without running a frame. A test can
    /// therefore still change the distance, views or time scale before the component sees its first
    /// frame.
    /// </summary>
    private static (Runtime, CameraDefault, Transform) Orbit(float distance = 5f)
    {
        var rt = new Runtime();
        var target = new SceneObject(rt, "Target");
        target.Transform.Position = new Vector3(10, 1, 4);
        var cam = new SceneObject(rt, "MainCamera") { Tag = "MainCamera" };
        cam.AddComponent<SceneCamera>();
        var orbit = cam.AddComponent<CameraDefault>();
        orbit.TargetLookAt = target.Transform;
        orbit.Distance = distance;
        return (rt, orbit, target.Transform);
    }

    /// <summary>
    /// Yaw is expected to add up without wrapping: 145 frames at 5 degrees each give 725, not 5.
    /// Pitch is held at −40 during the first 12 frames and must stay there once its axis is
    /// released.
    /// </summary>
    [Fact]
    public void Pitch_stops_at_its_lower_limit_while_the_yaw_keeps_every_turn()
    {
        var (rt, orbit, _) = Orbit();
        rt.Frame(1.0 / 60);
        Assert.Equal(10f, orbit.Pitch);
        // Vertical1 = 1 for 12 frames asks 10 − 60 = −50 degrees of pitch; yaw gets 5 degrees a frame at full turn.
        rt.Input.SetAxis("Vertical1", 1f);
        rt.Input.SetAxis("Horizontal1", 1f);
        rt.RunFrames(12);
        Assert.Equal(-40f, orbit.Pitch);
        rt.Input.SetAxis("Vertical1", 0f);
        rt.RunFrames(145 - 12);
        Assert.Equal(725f, orbit.Yaw, 3);
        Assert.Equal(-40f, orbit.Pitch);
    }

    /// <summary>
    /// Whole turns come off first and the limits apply to what is left: 725 loses 720 and becomes
    /// 5, while −370 gains 360 and becomes −10. Clamping first would turn 725 into 80. An infinite
    /// angle has no remainder to keep and must give 0, so that it cannot spoil the camera's pose.
    /// </summary>
    [Theory]
    [InlineData(-50f, -40f)]
    [InlineData(725f, 5f)]       // two whole turns off
    [InlineData(-370f, -10f)]    // wrapped by one whole turn
    [InlineData(30f, 30f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void ClampAngle_wraps_whole_turns_then_holds_to_the_limits(float angle, float expected) =>
        Assert.Equal(expected, CameraDefault.ClampAngle(angle, -40f, 80f));

    [Fact]
    public void A_starting_distance_beyond_the_bounds_is_clamped_at_the_first_frame_and_orbits_there()
    {
        // The distance of 20 lies outside the 3 to 10 bounds, and the first frame alone must bring
        // it to 10. The 120 frames that follow are for the camera's position, which glides to that
        // radius.
        var (rt, orbit, target) = Orbit(distance: 20f);
        rt.RunFrames(1);
        Assert.Equal(10f, orbit.Distance);
        rt.RunFrames(120);
        Assert.Equal(10f, Vector3.Distance(orbit.Transform.Position, target.Position), 2);
        // Looking at the target from behind and above: yaw 0, pitch 10.
        var expected = target.Position + Vector3.Transform(new Vector3(0, 0, -10f), Keel.Maths.Rotation.Euler(10f, 0f, 0f));
        // The target is at (10, 1, 4), so a radius of 10 at pitch 10 puts the camera near (10,
        // 2.74, −5.85): 10·sin 10° up and 10·cos 10° back.
        Assert.True(Vector3.Distance(expected, orbit.Transform.Position) < 0.01f);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the line to the target.
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(target.Position - orbit.Transform.Position)) > 0.9999f);
    }

    // Each row: pinch published with two fingers down, the radius asked for (starting at 5; bounds 3..10, factor 5).
    [Theory]
    [InlineData(0.01f, 5f)]      // a resting hand, not a zoom
    [InlineData(-0.01f, 5f)]
    [InlineData(0.2f, 4f)]
    [InlineData(1f, 3f)]         // never nearer than the lower bound
    [InlineData(-1f, 10f)]       // never farther than the upper bound
    public void A_pinch_asks_for_a_radius_within_the_bounds_and_the_radius_glides_there(float pinch, float asked)
    {
        var (rt, orbit, _) = Orbit();
        rt.Frame(1.0 / 60);
        rt.Input.AddTouch(new Touch(0, new Vector2(100, 100), TouchPhase.Moved));
        rt.Input.AddTouch(new Touch(1, new Vector2(300, 100), TouchPhase.Moved));
        rt.Input.SetAxis("Pinch", pinch);
        rt.Frame(1.0 / 60);
        // The request changes at once by pinch times factor: 0.2 × 5 takes one metre off 5 and
        // asks for 4. A full pinch would ask for 0 and is held at 3. The real radius follows
        // later, which is why two properties are checked.
        Assert.Equal(asked, orbit.DesiredDistance, 4);
        // Fingers and axis are cleared before the glide, so that the following frames only move
        // towards the radius already asked for and do not ask for more.
        rt.Input.ClearTouches();
        rt.Input.SetAxis("Pinch", 0f);
        rt.RunFrames(60);
        Assert.Equal(asked, orbit.Distance, 2);
    }

    /// <summary>
    /// A pinch of 0.5 would ask for less than 3 if it counted, so an unchanged 5 shows that the two
    /// fingers are required. Each wheel notch is worth 0.3 of pinch, or 1.5 metres at factor 5: two
    /// notches out give 5 + 3 = 8, and a huge wheel value still ends on the lower bound.
    /// </summary>
    [Fact]
    public void Pinch_without_two_fingers_is_ignored_but_the_wheel_stands_in_for_them()
    {
        var (rt, orbit, _) = Orbit();
        rt.Frame(1.0 / 60);
        rt.Input.SetAxis("Pinch", 0.5f);
        rt.Frame(1.0 / 60);
        Assert.Equal(5f, orbit.DesiredDistance);
        rt.Input.SetAxis("Pinch", 0f);
        rt.Input.MouseWheel = -2f;   // two notches out: pinch −0.6, three metres
        rt.Frame(1.0 / 60);
        Assert.Equal(8f, orbit.DesiredDistance, 3);
        rt.Input.MouseWheel = 1000f;
        rt.Frame(1.0 / 60);
        Assert.Equal(3f, orbit.DesiredDistance, 3);
    }

    [Fact]
    public void Switching_views_moves_out_to_sixty_and_wrapping_back_restores_the_starting_radius()
    {
        var (rt, orbit, _) = Orbit(distance: 6f);
        // One extra viewpoint makes two views in all, so the second switch wraps back to view 0.
        orbit.CameraSwitchView.Add(orbit.Transform);
        rt.Frame(1.0 / 60);
        // The notch zooms in before the switch. Coming back to 6 therefore shows that the starting
        // radius is restored, not the zoomed one.
        rt.Input.MouseWheel = 1f;
        rt.Frame(1.0 / 60);
        orbit.CameraSwitch();
        rt.RunFrames(2);
        // Sixty lies far beyond the upper bound of 10, so the zoom bounds must not be applied to
        // the switched view.
        Assert.Equal(60f, orbit.Distance);
        orbit.CameraSwitch();
        Assert.Equal(0, orbit.View);
        rt.RunFrames(30);
        Assert.Equal(6f, orbit.Distance, 3);
        orbit.Reset();
        Assert.Equal(0f, orbit.Yaw);
    }

    /// <summary>
    /// With no target the input is dropped too, not just the movement: yaw stays 0 although the
    /// axis is held for five frames, so no stored turn is released when a target appears later.
    /// </summary>
    [Fact]
    public void Without_a_target_nothing_moves()
    {
        var (rt, orbit, _) = Orbit();
        orbit.TargetLookAt = null;
        orbit.Transform.Position = new Vector3(1, 2, 3);
        rt.Input.SetAxis("Horizontal1", 1f);
        rt.RunFrames(5);
        Assert.Equal(new Vector3(1, 2, 3), orbit.Transform.Position);
        Assert.Equal(0f, orbit.Yaw);
    }

    [Fact]
    public void With_time_stopped_the_photo_orbit_still_glides_on_real_time()
    {
        var (rt, orbit, target) = Orbit();
        rt.Time.TimeScale = 0f;
        rt.Frame(1.0 / 60);
        var before = orbit.Transform.Position;
        rt.Input.SetAxis("Horizontal1", 1f);
        rt.RunFrames(10);
        Assert.Equal(before, orbit.Transform.Position);   // game time stands still: the smoothing does not move
        orbit.IgnoreTimeScale = true;
        rt.RunFrames(10);
        Assert.NotEqual(before, orbit.Transform.Position);
        // Compared after rounding to a whole metre, because the turn axis is still held and the
        // camera is still gliding after its moving goal.
        Assert.Equal(5f, Vector3.Distance(orbit.Transform.Position, target.Position), 0);
    }
}

/// <summary>
/// Checks the link between picker and orbit: a click changes the orbit's target, and that target
/// decides which vehicle is enabled and audible.
/// </summary>
public class VehicleChangerTests
{
    /// <summary>
    /// Three tagged vehicles stand at x = 0, 10 and 20 and a crate at x = −10, all at z = 20. Each
    /// has a box collider so that a click can hit it. The scene owns the game and must be disposed
    /// with it.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly CameraDefault Orbit;
        public readonly SceneCamera View;
        public readonly List<CarController> Cars = new();
        public readonly SceneObject Crate;

        public Scene()
        {
            var rt = Game.Runtime;
            PhysicsWorld.Of(rt);
            for (int i = 0; i < 3; i++)
            {
                var car = TestCars.Build(rt, active: true);
                car.Object.Tag = "Vehicle";
                car.Object.Transform.Position = new Vector3(i * 10f, 0, 20f);
                car.Object.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
                car.Object.AddComponent<AudioSource>();
                Cars.Add(car);
            }
            Crate = new SceneObject(rt, "Crate") { Tag = "Load" };
            Crate.Transform.Position = new Vector3(-10f, 0, 20f);
            Crate.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            var cam = new SceneObject(rt, "MainCamera") { Tag = "MainCamera" };
            View = cam.AddComponent<SceneCamera>();
            Orbit = cam.AddComponent<CameraDefault>();
            // The picker is given no references, so it has to find the camera and the vehicles in
            // the scene by itself.
            new SceneObject(rt, "Picker").AddComponent<VehicleChanger>();
        }

        /// <summary>
        /// Projects the world point with the camera's present pose, then holds the button for one
        /// frame and releases it for another, so a later click starts from a released button. The
        /// camera should have settled first, or the screen point belongs to a pose it is about to
        /// leave.
        /// </summary>
        public void ClickAt(Vector3 world, MouseButton button)
        {
            var rt = Game.Runtime;
            rt.Input.PointerPosition = Flat(View.WorldToScreenPoint(world));
            rt.Input.SetMouseButton(button, true);
            rt.Frame(1.0 / 60);
            rt.Input.SetMouseButton(button, false);
            rt.Frame(1.0 / 60);
        }

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With chosen null, no index equals it, so every vehicle must be disabled and muted. Otherwise
    /// exactly the chosen index is enabled and heard.
    /// </summary>
    private static void AssertOnly(Scene s, int? chosen)
    {
        for (int i = 0; i < s.Cars.Count; i++)
        {
            Assert.Equal(i == chosen, s.Cars[i].Enabled);
            Assert.Equal(i != chosen, s.Cars[i].GetComponent<AudioSource>()!.Mute);
        }
    }

    [Fact]
    public void Only_the_vehicle_the_orbit_looks_at_runs_and_is_heard()
    {
        using var s = new Scene();
        s.Game.Runtime.Frame(1.0 / 60);
        AssertOnly(s, chosen: null);   // no target: every vehicle off and muted
        s.Orbit.TargetLookAt = s.Cars[1].Transform;
        s.Game.Runtime.Frame(1.0 / 60);
        AssertOnly(s, chosen: 1);
    }

    [Theory]
    [InlineData(MouseButton.Right, true)]
    [InlineData(MouseButton.Middle, true)]
    [InlineData(MouseButton.Left, false)]
    public void A_right_or_middle_click_on_a_vehicle_makes_it_the_target(MouseButton button, bool changes)
    {
        using var s = new Scene();
        s.Orbit.TargetLookAt = s.Cars[0].Transform;
        // Half a second lets the orbit settle behind the first vehicle before the click is
        // projected.
        s.Game.Runtime.RunFrames(30);
        s.ClickAt(s.Cars[2].Transform.Position, button);
        Assert.Equal(changes ? s.Cars[2].Transform : s.Cars[0].Transform, s.Orbit.TargetLookAt);
        s.Game.Runtime.Frame(1.0 / 60);
        AssertOnly(s, chosen: changes ? 2 : 0);
    }

    [Fact]
    public void A_click_on_nothing_or_on_an_object_with_another_tag_changes_nothing()
    {
        using var s = new Scene();
        s.Orbit.TargetLookAt = s.Cars[0].Transform;
        s.Game.Runtime.RunFrames(30);
        // Fifty metres up and five ahead is about 84 degrees above the view direction, well away
        // from the vehicles and the crate.
        var sky = s.Orbit.Transform.Position + s.Orbit.Transform.Up * 50f + s.Orbit.Transform.Forward * 5f;
        s.ClickAt(sky, MouseButton.Right);
        Assert.Same(s.Cars[0].Transform, s.Orbit.TargetLookAt);
        s.ClickAt(s.Crate.Transform.Position, MouseButton.Right);
        Assert.Same(s.Cars[0].Transform, s.Orbit.TargetLookAt);
        // The recorded hit proves that the ray did reach the crate, so it was the tag that kept
        // the target unchanged and not a miss.
        Assert.Equal("Crate", s.Game.Runtime.FindObjectOfType<VehicleChanger>()!.hit!.Value.Transform.Object.Name);
        AssertOnly(s, chosen: 0);
    }
}

public class CameraHandlerTests
{
    /// <summary>
    /// The camera looks straight down from 200 metres with a half height of 100. On a screen 720
    /// pixels high that makes 200 / 720, or about 0.28 metres a pixel. One frame is run before the
    /// handler gets any input.
    /// </summary>
    private static (Runtime, CameraHandler, SceneCamera) Map()
    {
        var rt = new Runtime();
        var obj = new SceneObject(rt, "MapCamera");
        obj.Transform.Position = new Vector3(0, 200, 0);
        obj.Transform.Rotation = Keel.Maths.Rotation.Euler(90, 0, 0);
        var cam = obj.AddComponent<SceneCamera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 100f;
        var handler = new SceneObject(rt, "Handler").AddComponent<CameraHandler>();
        handler.camera_GameObject = obj;
        rt.Frame(1.0 / 60);
        return (rt, handler, cam);
    }

    /// <summary>
    /// Replaces the whole set of touches and runs one frame. The finger id is the position in the
    /// list, so the first entry is always finger 0, and a call with no touches means that all
    /// fingers are up.
    /// </summary>
    private static void Touches(Runtime rt, params (Vector2 At, TouchPhase Phase)[] touches)
    {
        rt.Input.ClearTouches();
        for (int i = 0; i < touches.Length; i++) rt.Input.AddTouch(new Touch(i, touches[i].At, touches[i].Phase));
        rt.Frame(1.0 / 60);
    }

    /// <summary>
    /// The ground point under the finger at the start must still be under it after two moves. X and
    /// Z alone are compared, as Y is the camera's height, which panning must leave alone.
    /// </summary>
    [Fact]
    public void One_finger_drags_the_ground_along_with_it()
    {
        var (rt, _, cam) = Map();
        var grabbed = cam.ScreenToWorldPoint(new Vector3(640, 360, 0));
        Touches(rt, (new Vector2(640, 360), TouchPhase.Began));
        Touches(rt, (new Vector2(700, 300), TouchPhase.Moved));
        Touches(rt, (new Vector2(760, 420), TouchPhase.Moved));
        var under = cam.ScreenToWorldPoint(new Vector3(760, 420, 0));
        Assert.True(MathF.Abs(grabbed.X - under.X) < 0.01f && MathF.Abs(grabbed.Z - under.Z) < 0.01f, $"{grabbed} vs {under}");
        Assert.Equal(200f, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void Lifting_one_finger_of_a_zoom_does_not_pan_until_both_are_up()
    {
        var (rt, handler, cam) = Map();
        Touches(rt, (new Vector2(500, 360), TouchPhase.Began), (new Vector2(700, 360), TouchPhase.Began));
        Touches(rt, (new Vector2(500, 360), TouchPhase.Stationary), (new Vector2(800, 360), TouchPhase.Moved));
        Assert.True(handler.IsZooming);
        var pose = cam.Transform.Position;
        Touches(rt, (new Vector2(500, 360), TouchPhase.Stationary));
        // The remaining finger moves far enough to pan if it were taken for a drag. Only the empty
        // frame further down ends the zoom, after which a new finger pans again.
        Touches(rt, (new Vector2(300, 200), TouchPhase.Moved));
        Assert.Equal(pose, cam.Transform.Position);
        Touches(rt);
        Assert.False(handler.IsZooming);
        Touches(rt, (new Vector2(300, 200), TouchPhase.Began));
        Touches(rt, (new Vector2(400, 260), TouchPhase.Moved));
        Assert.NotEqual(pose, cam.Transform.Position);
    }

    [Fact]
    public void The_second_finger_zooms_by_how_far_it_moved_and_the_first_alone_does_not()
    {
        var (rt, _, cam) = Map();
        Touches(rt, (new Vector2(500, 360), TouchPhase.Began), (new Vector2(700, 360), TouchPhase.Began));
        // Apart: the size shrinks by the second finger's travel in world metres (100 px at 100 m half height over 720 px).
        Touches(rt, (new Vector2(500, 360), TouchPhase.Stationary), (new Vector2(800, 360), TouchPhase.Moved));
        // 100 pixels at 200 / 720 metres a pixel is about 27.8 metres, so the size falls from 100
        // to about 72.2.
        float travel = 100f * 200f / 720f;
        Assert.Equal(100f - travel, cam.OrthographicSize, 2);
        // Only the first finger moves: no zoom.
        Touches(rt, (new Vector2(400, 360), TouchPhase.Moved), (new Vector2(800, 360), TouchPhase.Stationary));
        Assert.Equal(100f - travel, cam.OrthographicSize, 2);
        // The second finger reports moved without moving: a zero-length change leaves the size.
        Touches(rt, (new Vector2(400, 360), TouchPhase.Stationary), (new Vector2(800, 360), TouchPhase.Moved));
        Assert.Equal(100f - travel, cam.OrthographicSize, 2);
        // Together: the size grows.
        Touches(rt, (new Vector2(400, 360), TouchPhase.Stationary), (new Vector2(600, 360), TouchPhase.Moved));
        Assert.True(cam.OrthographicSize > 100f - travel);
    }

    [Theory]
    [InlineData(500f, 10f)]
    [InlineData(-500f, 1000f)]
    public void No_wheel_or_pinch_takes_the_size_past_its_bounds(float wheel, float bound)
    {
        var (rt, handler, cam) = Map();
        for (int i = 0; i < 40; i++)
        {
            rt.Input.MouseWheel = wheel;
            rt.Frame(1.0 / 60);
        }
        Assert.Equal(bound, cam.OrthographicSize);
        // Fingers pinching far beyond the bounds stop there too.
        Touches(rt, (new Vector2(640, 360), TouchPhase.Began), (new Vector2(650, 360), TouchPhase.Began));
        // With a negative wheel the second finger crosses the first in its first step, from 650 to
        // 610 past 640, and then draws away on the other side. The check below is therefore for
        // the range and not for one bound.
        for (int i = 1; i < 30; i++)
            Touches(rt, (new Vector2(640, 360), TouchPhase.Stationary), (new Vector2(650 + MathF.Sign(wheel) * i * 40, 360), TouchPhase.Moved));
        Assert.InRange(cam.OrthographicSize, handler.MinSize, handler.MaxSize);
    }

    [Fact]
    public void A_mouse_drag_pans_like_one_finger_and_the_keys_pan_too()
    {
        var (rt, _, cam) = Map();
        var grabbed = cam.ScreenToWorldPoint(new Vector3(640, 360, 0));
        rt.Input.PointerPosition = new Vector2(640, 360);
        rt.Input.SetMouseButton(MouseButton.Left, true);
        rt.Frame(1.0 / 60);
        rt.Input.PointerPosition = new Vector2(600, 420);
        rt.Frame(1.0 / 60);
        var under = cam.ScreenToWorldPoint(new Vector3(600, 420, 0));
        Assert.True(MathF.Abs(grabbed.X - under.X) < 0.01f && MathF.Abs(grabbed.Z - under.Z) < 0.01f);
        rt.Input.SetMouseButton(MouseButton.Left, false);
        rt.Frame(1.0 / 60);
        // Taken after the button is released, so that the movement measured next comes from the
        // key alone.
        var before = cam.Transform.Position;
        rt.Input.SetKey(Key.L, true);
        rt.Frame(1.0 / 60);
        Assert.True(cam.Transform.Position.X > before.X);   // east on a map looking down
        Assert.Equal(before.Z, cam.Transform.Position.Z, 3);
    }
}
