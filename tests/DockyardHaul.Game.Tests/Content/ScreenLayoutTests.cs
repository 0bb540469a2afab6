/*
 * Measures the rectangles of on-screen elements at three window sizes and fails when ones that
 * must stay apart overlap. Each test sets the window size first, then starts a scene or level and
 * runs frames, and only then reads rectangles for that same size. The menu and gameplay tests
 * compare rectangles through `Overlap`; the showroom test instead projects points of the 3D scene
 * to the screen and compares them with the edges of the controls.
 */
using DockyardHaul.Ads.Display;
using DockyardHaul.Frontend;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Regression: screens laid out at three window sizes keep their controls apart (play-test findings).</summary>
[Trait("Kind", "Regression")]
public class ScreenLayoutTests
{
    /// <summary>
    /// Three scenes at three sizes give nine cases, each as scene, width, height.
    /// </summary>
    public static readonly TheoryData<int, int, int> ScreensAndSizes = Sizes([2, 3, 4]);

    private static TheoryData<int, int, int> Sizes(int[] scenes)
    {
        var data = new TheoryData<int, int, int>();
        foreach (int scene in scenes)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: with one ending at X
    /// 100 and the next starting at 100, `100 &lt; 100` is false.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The size is set before the load, so the scene starts up with it. The caller owns the
    /// returned game and must dispose it.
    /// </summary>
    private static TestGame Open(int scene, int width, int height)
    {
        var game = new TestGame();
        game.Runtime.Input.ScreenSize = new Vector2(width, height);
        game.Runtime.Scenes.LoadNow(scene);
        game.Frames(2);
        return game;
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void No_control_or_title_of_a_menu_screen_lies_under_the_top_banner(int scene, int width, int height)
    {
        using var game = Open(scene, width, height);
        var screenObject = new SceneObject(game.Runtime, "AdScreen");
        screenObject.AddComponent<Canvas>().SortOrder = AdScreen.SortOrder;
        var ads = screenObject.AddComponent<AdScreen>();
        var owner = new object();
        ads.ShowBanner(owner, "banner", BannerSlot.Top, fullWidth: true);
        game.Frames(1);
        var screen = game.Runtime.Input.ScreenSize;
        var banner = screenObject.Transform.FindDeep("Banner")!.Object.GetComponent<UiRect>()!.Resolve(screen);

        var elements = new List<UiElement>();
        game.Runtime.Lifecycle.FindObjectsOfType(elements);
        // Leaves only buttons and labels outside the ad screen. A label with empty text shows
        // nothing, so it may lie under the banner.
        var covered = elements
            .Where(e => e is Button or Label && e.Object.GetComponentInParent<AdScreen>() == null)
            .Where(e => e is not Label label || label.Text.Length > 0)
            .Where(e => Overlap(e.ScreenRect(screen), banner))
            .Select(e => e.Object.Name).ToList();
        Assert.Empty(covered);
    }

    /// <summary>Boxes of the gameplay screen that can be up at the same time do not overlap.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_gameplay_boxes_shown_together_stay_clear_of_each_other(int width, int height)
    {
        using var game = new TestGame();
        game.Runtime.Input.ScreenSize = new Vector2(width, height);
        Assert.True(DirectStart.Apply(game.Runtime, 2, 1));
        game.Frames(2);
        var c = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
        var ui = c.Game_Elements;
        var screen = game.Runtime.Input.ScreenSize;
        // Gives the screen rectangle of the object itself or, when `child` is named, of that
        // object found beneath it.
        ScreenRect Box(SceneObject o, string? child = null) =>
            (child == null ? o : o.Transform.FindDeep(child)!.Object).GetComponent<UiElement>()!.ScreenRect(screen);
        // The bar and the map are measured once here; the button check after the intro compares
        // against these same rectangles.
        var bar = Box(ui.InstructionText!.Transform.Parent!.Object);
        var map = Box(c.smallMiniMapObj!);
        (string, ScreenRect, ScreenRect)[] pairs =
        [
            ("pause panel / instruction bar", Box(ui.PauseMenu!, "PausePanel"), bar),
            ("main instruction / minimap", Box(c.MainInstructionObj!), map),
            ("main instruction / clock", Box(c.MainInstructionObj!), Box(ui.Timer!)),
            ("game-over reason / instruction bar", Box(ui.GameOverReasonObject!), bar),
            ("game-over reason / loss panel", Box(ui.GameOverReasonObject!), Box(ui.LevelLoosePannel!, "Box")),
        ];
        Assert.All(pairs, p => Assert.False(Overlap(p.Item2, p.Item3), $"{p.Item1}: {p.Item2} and {p.Item3}"));

        // Past the intro, no button of the HUD or of the driving controls lies on the minimap or the instruction bar.
        game.Seconds(10.5);
        // Makes sure the driving controls are up, as otherwise the check below could pass without
        // testing their buttons.
        Assert.True(c.TruckControls!.ActiveInHierarchy);
        var buttons = new List<Button>();
        game.Runtime.Lifecycle.FindObjectsOfType(buttons);
        var onTop = buttons.Where(b => Overlap(b.ScreenRect(screen), map) || Overlap(b.ScreenRect(screen), bar)).Select(b => b.Object.Name);
        Assert.Empty(onTop);
    }

    /// <summary>
    /// The turntable's sweep, projected through the showroom camera, lies between the two browse buttons and right
    /// of the stats panel, so neither covers the truck however it turns.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_turning_truck_stays_between_the_browse_buttons(int width, int height)
    {
        using var game = Open(3, width, height);
        var screen = game.Runtime.Input.ScreenSize;
        var camera = game.Runtime.Find("ShowroomCamera")!;
        var framing = camera.GetComponent<ShowroomCamera>()!;
        var lens = camera.GetComponent<Keel.Rendering.SceneCamera>()!;
        var pivot = camera.GetComponent<DockyardHaul.Camera.CameraDefault>()!.TargetLookAt!.Position;
        var ui = game.Runtime.FindObjectOfType<PlayerSelection>()!.SelectionUI;
        // The free space starts at whichever reaches further right, the previous button or the
        // panel holding the name: edges at 120 and 340 give 340.
        float left = MathF.Max(Edge(ui.PreviousButton!).XMax, Edge(ui.Name!.Transform.Parent!.Object).XMax);
        float right = Edge(ui.NextButton!).X;
        ScreenRect Edge(SceneObject o) => o.GetComponent<UiElement>()!.ScreenRect(screen);

        // A model turning about its middle sweeps a circle of half its span.
        float radius = framing.ModelSpan / 2f;
        var floor = pivot with { Y = 0.2f };
        for (int k = 0; k < 16; k++)
        {
            // Sixteen steps of 22.5 degrees go once round the circle: `k` = 4 is 90 degrees, a
            // point one radius along Z from the pivot.
            float a = k * MathF.PI / 8f;
            var point = floor + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // Only the horizontal position counts, and a point exactly on either edge still
            // passes.
            Assert.InRange(lens.WorldToScreenPoint(point, screen).X, left, right);
        }
    }
}
