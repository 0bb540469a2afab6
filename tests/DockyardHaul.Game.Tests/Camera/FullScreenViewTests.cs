/*
 * Plays the photo view and the town map through key presses, pointer moves and button clicks in a
 * started level, and checks that closing them restores what opening them changed. Both views stop
 * time and hide the HUD; the photo view hands the main camera from BikeCamera to an orbit camera,
 * while the map makes its own camera the main one. Press, ButtonNamed and Drawn supply input and
 * read what is on screen, and PictureTaker plays the part of a drawing window. The order of
 * presses matters, since Escape and M act differently depending on which view is open.
 */
using System.Numerics;
using DockyardHaul.Camera;
using DockyardHaul.Game.Tests.Content;
using Keel.Audio;
using Keel.Input;
using Keel.Rendering;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Camera;

/// <summary>The gameplay scene's photo view and town map, driven by the player's inputs.</summary>
public class FullScreenViewTests
{
    /// <summary>
    /// One frame sees the key down and a second sees it up, so a later press of the same key counts
    /// as a new one. Callers can check the result at once, with both frames already run.
    /// </summary>
    private static void Press(Runtime rt, Key key)
    {
        rt.Input.SetKey(key, true);
        rt.Frame(1.0 / 60);
        rt.Input.SetKey(key, false);
        rt.Frame(1.0 / 60);
    }

    /// <summary>
    /// A missing object or one without a Button throws with the name in the message, which is
    /// easier to trace than a null reference at the click.
    /// </summary>
    private static Button ButtonNamed(Runtime rt, string name) =>
        rt.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException(name + " is not shown");

    /// <summary>
    /// Asks the draw list instead of an active flag: a canvas counts as drawn if at least one
    /// listed element has it as its topmost parent. The name must therefore belong to a root
    /// object.
    /// </summary>
    private static bool Drawn(Runtime rt, string canvas) => rt.Ui.DrawList().Any(e => Root(e.Transform).Object.Name == canvas);

    private static Transform Root(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    [Fact]
    public void The_photo_view_orbits_the_truck_with_time_stopped_and_gives_everything_back()
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 1);
        var rt = game.Runtime;
        var camera = c.MainCamera!;
        // The photo button is reached from the pause menu, so the game is paused first. That also
        // mutes the truck, which sets up the later checks that the photo view unmutes it and
        // closing mutes it again.
        Press(rt, Key.Escape);
        Assert.True(c.Game_Elements.PauseMenu!.ActiveSelf);
        var sound = car.GetComponent<AudioSource>()!;
        Assert.True(sound.Mute);

        ButtonNamed(rt, "PhotoButton").Click();
        rt.Frame(1.0 / 60);
        var view = rt.FindObjectOfType<PhotoView>()!;
        var orbit = camera.GetComponent<CameraDefault>()!;
        Assert.True(view.IsOpen);
        Assert.Equal(0f, rt.Time.TimeScale);
        // The chase camera has to be off while the orbit camera is in charge, or both would place
        // the same camera object.
        Assert.False(camera.GetComponent<BikeCamera>()!.Enabled);
        Assert.Same(car.Transform, orbit.TargetLookAt);
        Assert.False(c.Game_Elements.PauseMenu.ActiveSelf);
        Assert.False(Drawn(rt, "HudCanvas"));
        Assert.True(Drawn(rt, "PhotoCanvas"));
        Assert.False(sound.Mute);   // the vehicle looked at is heard

        // A drag over the world turns the orbit; the truck and the game clock stand still.
        var truckAt = car.Transform.Position;
        double gameTime = rt.Time.GameTime;
        float yaw = orbit.Yaw;
        var from = camera.Transform.Position;
        // The button goes down at a fixed point one frame before the pointer moves, so the drag
        // has a known start and no jump from an earlier pointer position.
        rt.Input.PointerPosition = new Vector2(640, 360);
        rt.Input.SetMouseButton(MouseButton.Left, true);
        rt.Frame(1.0 / 60);
        // Twenty moves of 8 pixels drag 160 pixels to the right, which must turn the orbit by more
        // than 40 degrees. The 30 frames after release give the camera time to follow.
        for (int i = 1; i <= 20; i++)
        {
            rt.Input.PointerPosition = new Vector2(640 + i * 8, 360);
            rt.Frame(1.0 / 60);
        }
        rt.Input.SetMouseButton(MouseButton.Left, false);
        rt.RunFrames(30);
        Assert.True(orbit.Yaw > yaw + 40f, $"yaw {yaw} → {orbit.Yaw}");
        Assert.True(Vector3.Distance(from, camera.Transform.Position) > 3f);
        // Exact equality is intended: with the time scale at 0, neither the truck nor the game
        // clock may move at all, although more than 50 frames have run.
        Assert.Equal(truckAt, car.Transform.Position);
        Assert.Equal(gameTime, rt.Time.GameTime);

        // Without a window F12 says so instead of failing silently.
        Press(rt, Key.F12);
        Assert.Equal("Photos need the game window.", view.Note!.Text);

        // Escape goes back to the pause menu (not a second pause), with time, camera and sound as they were.
        Press(rt, Key.Escape);
        Assert.False(view.IsOpen);
        Assert.True(c.Game_Elements.PauseMenu.ActiveSelf);
        // The expected scale is 1 even though the pause menu is up again, so the photo view must
        // give back the value it found and not leave time stopped.
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.True(camera.GetComponent<BikeCamera>()!.Enabled);
        Assert.False(orbit.Enabled);
        Assert.True(sound.Mute);
        Assert.True(car.Enabled);
        Assert.True(Drawn(rt, "PauseCanvas"));
        Assert.Empty(game.Errors);
    }

    /// <summary>A renderer that takes the requested picture at once, as the window's does while drawing.</summary>
    private sealed class PictureTaker(bool works) : IFrameRenderer
    {
        public readonly List<(string Path, bool SceneOnly)> Taken = new();

        public void Render(Runtime runtime)
        {
            // Rendering happens every frame, so without a pending path nothing is recorded. A
            // request is noted first and then completed, with an error text only in the failing
            // case, which is what the note on screen is built from.
            var capture = ScreenCapture.Of(runtime);
            if (capture.PendingPath is not { } path) return;
            Taken.Add((path, capture.SceneOnly));
            capture.Complete(works, works ? null : "disk full");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_photo_is_named_by_the_game_in_the_photo_folder_and_the_note_says_how_it_went(bool works)
    {
        using var game = new TestGame();
        var folder = Directory.CreateTempSubdirectory("photos").FullName;
        try
        {
            var rt = game.Runtime;
            // The temporary folder is registered before the level starts, so the photo path leads
            // there and not to a folder of the player's.
            rt.Services.Set(new PhotoFolder(folder));
            var (c, _) = LevelStart.Run(game, 1);
            var taker = new PictureTaker(works);
            // The picture taker is installed and headless mode switched off only after the level
            // start, so just the frames of the key presses below are rendered through it.
            rt.Renderer = taker;
            rt.Headless = false;
            Press(rt, Key.Escape);
            rt.FindObjectOfType<PhotoView>()!.Open();
            Press(rt, Key.F12);
            // Two frames pass during the press of F12, yet exactly one picture may be taken. It
            // must show the scene only, without the interface.
            var (path, sceneOnly) = Assert.Single(taker.Taken);
            Assert.True(sceneOnly);
            Assert.Equal(folder, Path.GetDirectoryName(path));
            // The name carries date and time down to the second, and the optional number at the
            // end is accepted too.
            Assert.Matches(@"^DockyardHaul_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d(_\d+)?\.png$", Path.GetFileName(path));
            var note = rt.FindObjectOfType<PhotoView>()!.Note!;
            Assert.Equal(works ? "Photo saved: " + path : "Photo not saved: disk full", note.Text);
            Assert.True(note.Transform.Parent!.Object.ActiveSelf);
        }
        finally
        {
            // Runs even when a check above fails, so no temporary folder stays behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void M_opens_the_town_map_over_the_game_which_zooms_within_its_bounds_and_closes_on_M_or_Escape()
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 1);
        var rt = game.Runtime;
        var map = rt.FindObjectOfType<TownMapView>()!;
        Press(rt, Key.M);
        Assert.True(map.IsOpen);
        Assert.Equal(0f, rt.Time.TimeScale);
        Assert.Same(map.MapCamera, RenderRegistry.Of(rt).MainCamera);
        Assert.False(Drawn(rt, "HudCanvas"));

        // The player's mark sits over the truck, the goal's over the current finish point.
        var screen = rt.Input.ScreenSize;
        // WorldToScreenPoint gives pixels, while the mark's position is in interface units, so the
        // mark is multiplied by the interface scale before the two are compared to within one
        // pixel.
        float scale = UiScale.For(screen);
        var truck = map.MapCamera!.WorldToScreenPoint(car.Transform.Position);
        Assert.True(map.PlayerMark!.Object.ActiveSelf);
        Assert.True(Vector2.Distance(new Vector2(truck.X, truck.Y), map.PlayerMark.Position * scale) < 1f);
        var goal = c.PointingArrow!.GetComponent<PlayerArrowPointer>()!.CurrentFinishPoint()!;
        var goalAt = map.MapCamera.WorldToScreenPoint(goal.Transform.Position);
        // The goal mark must be shown exactly when the goal falls inside the screen, edges
        // included. Comparing the two conditions covers both cases, wherever the level puts its
        // finish point.
        Assert.Equal(goalAt.X >= 0 && goalAt.X <= screen.X && goalAt.Y >= 0 && goalAt.Y <= screen.Y, map.GoalMark!.Object.ActiveSelf);

        // However far the wheel turns, the size stays within the handler's bounds.
        var handler = map.Handler!;
        // Turning the wheel forward shrinks the visible area down to MinSize, turning it back
        // widens it to MaxSize. The wheel value is set again before each of the 30 frames, more
        // than enough to run into the bound.
        for (int i = 0; i < 30; i++) { rt.Input.MouseWheel = 40f; rt.Frame(1.0 / 60); }
        Assert.Equal(handler.MinSize, map.MapCamera.OrthographicSize);
        for (int i = 0; i < 30; i++) { rt.Input.MouseWheel = -40f; rt.Frame(1.0 / 60); }
        Assert.Equal(handler.MaxSize, map.MapCamera.OrthographicSize);

        Press(rt, Key.M);
        Assert.False(map.IsOpen);
        Assert.Equal(1f, rt.Time.TimeScale);
        // Closing must make the gameplay camera the main one again; otherwise the map's view would
        // stay on screen while time runs.
        Assert.Same(c.MainCamera!.GetComponent<SceneCamera>(), RenderRegistry.Of(rt).MainCamera);

        // Escape closes the map and does not pause the game behind it.
        Press(rt, Key.M);
        Press(rt, Key.Escape);
        Assert.False(map.IsOpen);
        Assert.False(c.Game_Elements.PauseMenu!.ActiveSelf);
        Assert.True(Drawn(rt, "HudCanvas"));
        Assert.Empty(game.Errors);
    }

    /// <summary>The map opens with the whole town, from its southern edge to the ship at the quay, between its title and its hints.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_town_map_opens_with_the_town_clear_of_its_title_and_hints(int width, int height)
    {
        using var game = new TestGame();
        LevelStart.Run(game, 1);
        var rt = game.Runtime;
        // The size changes after the level has started but before the map opens, so the map must
        // fit itself to the screen it finds on opening.
        var screen = rt.Input.ScreenSize = new Vector2(width, height);
        var map = rt.FindObjectOfType<TownMapView>()!;
        Press(rt, Key.M);
        Assert.True(map.IsOpen);
        var title = rt.Find("TownMapCanvas")!.Transform.FindDeep("TownMapTitle")!.Object.GetComponent<UiRect>()!.Resolve(screen);
        var hints = rt.Find("TownMapCanvas")!.Transform.FindDeep("TownMapHints")!.Object.GetComponent<UiRect>()!.Resolve(screen);
        // Screen heights count up from the bottom.
        float ship = map.MapCamera!.WorldToScreenPoint(new Vector3(0f, 0f, DockyardHaul.Content.Town.TownMap.QuayEdge + 50f)).Y;
        float south = map.MapCamera.WorldToScreenPoint(new Vector3(0f, 0f, -DockyardHaul.Content.Town.TownMap.HalfSize)).Y;
        // The free strip runs from the top edge of the hints to the bottom edge of the title. Both
        // ends of the town must lie inside it, and the next check wants them to span over 90
        // percent of it: in a strip of 500 pixels, more than 450.
        Assert.InRange(ship, hints.YMax, title.Y);
        Assert.InRange(south, hints.YMax, title.Y);
        Assert.True(ship - south > (title.Y - hints.YMax) * 0.9f, $"the town spans {ship - south:0} px of {title.Y - hints.YMax:0}");
        Assert.True(map.MapCamera.OrthographicSize <= map.Handler!.MaxSize);
    }

    /// <summary>
    /// Tries M in two situations where the map must stay closed: with the photo view open, which
    /// must also remain open, and after the last objective is completed.
    /// </summary>
    [Trait("Kind", "Robustness")]
    [Fact]
    public void The_map_opens_neither_over_a_decided_level_nor_over_the_photo_view()
    {
        using var game = new TestGame();
        LevelStart.Run(game, 1);
        var rt = game.Runtime;
        var map = rt.FindObjectOfType<TownMapView>()!;
        var photo = rt.FindObjectOfType<PhotoView>()!;
        Press(rt, Key.Escape);
        photo.Open();
        Press(rt, Key.M);
        Assert.False(map.IsOpen);
        Assert.True(photo.IsOpen);
        // The photo view is closed first, so that the second refusal can come only from the
        // decided level.
        photo.Close();
        while (GameMannager.Instance.Objectives > 0) GameMannager.Instance.TaskComplete();
        Press(rt, Key.M);
        Assert.False(map.IsOpen);
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void A_photo_view_without_its_orbit_camera_says_so_and_stays_closed()
    {
        using var game = new TestGame();
        var rt = game.Runtime;
        // The truck and the main camera object exist, which leaves the orbit camera as the missing
        // piece that the logged message must name.
        new SceneObject(rt, "Truck") { Tag = "Vehicle" };
        var view = new SceneObject(rt, "PhotoView").AddComponent<PhotoView>();
        view.MainCamera = new SceneObject(rt, "MainCamera");
        view.Open();
        Assert.False(view.IsOpen);
        // A refused opening must not leave the game frozen, so time still runs at its normal rate.
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.Contains(game.Lines, l => l.Text == "PhotoView on 'PhotoView': no orbit camera on the main camera; the photo view stays closed");
    }
}
