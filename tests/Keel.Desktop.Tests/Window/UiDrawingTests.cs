/*
 * Checks what the widgets and sprites really draw by reading pixels back from the shared window.
 * Test bodies run inside window.Run, on the thread that owns the OpenGL context. The usual path is
 * to take a runtime from the fixture, build a canvas and widgets, let window.Capture run one
 * frame, then sample the returned Shot or count its bright pixels. Positions have y pointing up,
 * both when placing widgets and when reading pixels, so the same numbers serve for both. The click
 * test drives input over several frames instead, and the atlas test works on SpriteAtlas directly
 * without a frame.
 */
using Keel.Desktop.UI;
using Keel.Input;
using Keel.Scenes;
using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using KImage = Keel.UI.Image;
using Color = Raylib_cs.Color;
using MouseButton = Keel.Input.MouseButton;
using Rectangle = Raylib_cs.Rectangle;

namespace Keel.Desktop.Tests.Window;

/// <summary>Widgets on a black window (no camera), checked pixel by pixel. The window is 1280×720, so reference pixels are window pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiDrawingTests(WindowFixture window)
{
    private static readonly Vector2 Center = new(640, 360);

    /// <summary>
    /// Offsets are from the centre of a 400×200 image, y up. Horizontal fills x 440 to 640, so 540
    /// is lit and 740 is empty; Vertical fills from the bottom, so y 310 is lit and 410 is empty.
    /// </summary>
    public static TheoryData<FillMethod, float, float, float, float> FillCases => new()
    {
        // method, a filled point (dx, dy from the centre), an empty point
        { FillMethod.Horizontal, -100, 0, 100, 0 },
        { FillMethod.Vertical, 0, -50, 0, 50 },
        { FillMethod.Radial, 100, 0, -100, 0 },   // clockwise from twelve: the right half
    };

    [WindowTheory]
    [MemberData(nameof(FillCases))]
    public void Image_with_half_fill_fills_half_its_rectangle(FillMethod method, float fx, float fy, float ex, float ey) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var image = Build.Widget<KImage>(Build.Canvas(rt).Transform, Center, new Vector2(400, 200));
        image.Fill = method;
        image.FillAmount = 0.5f;

        var shot = window.Capture(rt);

        Assert.Equal(255, shot.At(Center.X + fx, Center.Y + fy).R);
        Assert.Equal(0, shot.At(Center.X + ex, Center.Y + ey).R);
        // The two points show which side is filled, the count shows how much: half of 80,000
        // pixels is 40,000, and 38,800 to 41,200 is accepted to leave room for edge pixels.
        int lit = shot.CountBright(128, out _, out _, out _, out _);
        Assert.InRange(lit, 400 * 200 / 2 * 0.97, 400 * 200 / 2 * 1.03);
    });

    [WindowTheory]
    [InlineData("disk full", true)]
    [InlineData(null, false)]
    public void ANoticeAlongTheBottomShowsWhileProgressIsNotSaved(string? problem, bool shown) => window.Run(() =>
    {
        // NewRuntime takes no preferences, so the runtime is built by hand here and has to be
        // attached to the host before its first frame.
        var prefs = new UnsavedPrefs { SaveProblem = problem };
        using var rt = new Runtime(window.Log, prefs);
        window.Host!.Attach(rt);
        rt.Frame(1.0 / 60.0);

        var shot = window.Capture(rt);

        // A dark red strip at the bottom left with white text on it; nothing there without a problem.
        var strip = shot.At(14, 14);
        // Comparing with the expected flag covers both cases: the strip's colour must be there
        // with a problem and must not be there without one.
        Assert.Equal(shown, strip.R > 90 && strip.G < 50 && strip.B < 50);
        // The threshold of 200 passes over the dark red strip and counts the white text alone.
        // With no bright pixel the bounds keep their int.MinValue start, so they are checked only
        // when the notice is shown.
        int text = shot.CountBright(200, out _, out _, out int maxX, out int maxY);
        if (shown)
        {
            Assert.True(text > 200, $"only {text} bright pixels");
            // With y up, this is the height of the text's top above the window's bottom edge.
            Assert.InRange(maxY, 10, 60);
            Assert.InRange(maxX, 200, 700);
        }
        else Assert.Equal(0, text);
    });

    /// <summary>
    /// Keeps values in memory like ordinary preferences, while the test decides through SaveProblem
    /// whether saving works.
    /// </summary>
    private sealed class UnsavedPrefs : Keel.Storage.IPreferences
    {
        private readonly Keel.Storage.MemoryPreferences _values = new();
        public string? SaveProblem { get; set; }
        public bool HasKey(string key) => _values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public void DeleteKey(string key) => _values.DeleteKey(key);
        /// <summary>
        /// Follows SaveProblem, so the two can't disagree: "disk full" gives false, null gives
        /// true.
        /// </summary>
        public bool Save() => SaveProblem == null;
        public IReadOnlyDictionary<string, int> Snapshot() => _values.Snapshot();
    }

    /// <summary>
    /// The cases are a line that fits, one that wraps and one that must shrink because wrapping is
    /// off. The box spans x 430 to 850 and y 280 to 440, and the bright pixels' bounding box has to
    /// stay within it.
    /// </summary>
    [WindowTheory]
    [InlineData("Dockyard Haul 1234", false, 40f)]
    [InlineData("A longer line of cargo text that has to wrap onto several lines", true, 28f)]
    [InlineData("A single line far too long for its box, drawn smaller", false, 40f)]
    public void Label_pixels_fall_inside_its_rectangle(string text, bool wrap, float fontSize) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var size = new Vector2(420, 160);
        var label = Build.Widget<Label>(Build.Canvas(rt).Transform, Center, size);
        label.Text = text;
        label.Wrap = wrap;
        label.FontSize = fontSize;

        var shot = window.Capture(rt);

        int count = shot.CountBright(60, out int minX, out int minY, out int maxX, out int maxY);
        // Checked before the bounds, which mean nothing if no text was drawn.
        Assert.True(count > 300, $"only {count} text pixels");
        // One pixel of slack is given on the outer side only, so the leftmost text pixel may be at
        // 429 but no further left.
        Assert.InRange(minX, Center.X - size.X / 2 - 1, Center.X + size.X / 2);
        Assert.InRange(maxX, Center.X - size.X / 2, Center.X + size.X / 2 + 1);
        Assert.InRange(minY, Center.Y - size.Y / 2 - 1, Center.Y + size.Y / 2);
        Assert.InRange(maxY, Center.Y - size.Y / 2, Center.Y + size.Y / 2 + 1);
        // At size 28 the text must be more than 56 pixels tall, which a single line can't reach.
        if (wrap) Assert.True(maxY - minY > fontSize * 2, "wrapped text spans several lines");
    });

    /// <summary>
    /// The ways to hide the panel; Parent is the one that hides its neighbour as well.
    /// </summary>
    public enum Hiding { Self, Parent, GroupAlpha, Disabled }

    [WindowTheory]
    [InlineData(Hiding.Self)]
    [InlineData(Hiding.Parent)]
    [InlineData(Hiding.GroupAlpha)]
    [InlineData(Hiding.Disabled)]
    public void Hidden_panel_draws_nothing(Hiding how) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var group = new SceneObject(rt, "Group", Build.Canvas(rt).Transform);
        group.AddComponent<UiRect>().Stretch();
        var panel = Build.Widget<Panel>(group.Transform, Center, new Vector2(300, 300));
        panel.Color = new Rgba(1, 0, 0);
        // Proves that the frame was drawn at all: without it, an entirely black window would pass.
        // It shares the panel's group, so it must vanish with the group and stay when only the
        // panel is hidden.
        var visible = Build.Widget<Panel>(group.Transform, new Vector2(100, 100), new Vector2(50, 50), "Witness");
        visible.Color = new Rgba(0, 1, 0);
        switch (how)
        {
            case Hiding.Self: panel.Object.SetActive(false); break;
            case Hiding.Parent: group.SetActive(false); break;
            // The CanvasGroup goes on the panel's own object, not on the shared group, so its zero
            // alpha leaves the witness alone.
            case Hiding.GroupAlpha: panel.Object.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case Hiding.Disabled: panel.Enabled = false; break;
        }

        var shot = window.Capture(rt);

        Assert.Equal(0, shot.At(Center.X, Center.Y).R);
        Assert.Equal(how == Hiding.Parent ? 0 : 255, shot.At(100, 100).G);
    });

    public enum ButtonState { Shown, Hidden, NotInteractable, GroupNotInteractable }

    [WindowTheory]
    [InlineData(ButtonState.Shown, 1)]
    [InlineData(ButtonState.Hidden, 0)]
    [InlineData(ButtonState.NotInteractable, 0)]
    [InlineData(ButtonState.GroupNotInteractable, 0)]
    public void Click_at_the_button_centre_runs_its_handler_only_when_it_can_take_it(ButtonState state, int expectedClicks) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var button = Build.Widget<Button>(Build.Canvas(rt).Transform, new Vector2(900, 200), new Vector2(240, 80));
        button.Caption = "Start";
        int clicks = 0;
        button.AddClick(() => clicks++);
        switch (state)
        {
            case ButtonState.Hidden: button.Object.SetActive(false); break;
            case ButtonState.NotInteractable: button.Interactable = false; break;
            case ButtonState.GroupNotInteractable: button.Object.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        rt.Frame(1.0 / 60.0);
        // Taken from the button itself and compared with the placed position at the end, so zero
        // clicks can't simply mean that the pointer missed.
        var centre = button.ScreenRect(rt.Input.ScreenSize).Center;

        rt.Input.PointerPosition = centre;
        // Press and release get a frame each, so one frame sees the button held and the next sees
        // it let go.
        rt.Input.SetMouseButton(MouseButton.Left, true);
        rt.Frame(1.0 / 60.0);
        rt.Input.SetMouseButton(MouseButton.Left, false);
        rt.Frame(1.0 / 60.0);

        Assert.Equal(new Vector2(900, 200), centre);
        Assert.Equal(expectedClicks, clicks);
    });

    [WindowFact]
    public void Button_looks_dimmed_when_not_interactable() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var canvas = Build.Canvas(rt).Transform;
        var live = Build.Widget<Button>(canvas, new Vector2(400, 360), new Vector2(240, 80));
        var dead = Build.Widget<Button>(canvas, new Vector2(880, 360), new Vector2(240, 80));
        // Both buttons get the same colour, so any difference between them comes from
        // Interactable.
        live.Color = dead.Color = new Rgba(0.1f, 0.6f, 1f);
        dead.Interactable = false;

        var shot = window.Capture(rt);

        // Each sample lies 20 pixels in from the left edge and 10 below the top of its 240×80
        // button, away from the middle.
        var a = shot.At(400 - 100, 360 + 30);
        var b = shot.At(880 - 100, 360 + 30);
        // Blue is the strongest channel of the chosen colour, so dimming shows most clearly there.
        Assert.True(b.B < a.B - 60, $"dimmed {b} against live {a}");
    });

    [WindowFact]
    public void Sprites_draw_tinted_and_turn_with_their_angle() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var arrow = Build.Widget<KImage>(Build.Canvas(rt).Transform, Center, new Vector2(200, 200));
        arrow.Sprite = SpriteNames.Arrow;
        arrow.Color = new Rgba(1, 1, 0);
        arrow.Angle = 90f; // counter-clockwise: now points left

        var shot = window.Capture(rt);

        // The half width is 100, so this point is 20 pixels inside the left edge. Low blue beside
        // high red and green shows that the yellow tint was applied.
        var tip = shot.At(Center.X - 80, Center.Y);
        Assert.True(tip.R > 200 && tip.G > 200 && tip.B < 40, $"arrow tip at the left: {tip}");
        Assert.True(shot.At(Center.X + 80, Center.Y - 60).R < 40, "nothing at the lower right of the turned arrow");
    });

    /// <summary>
    /// Sprites are drawn only over the part of their cell that may colour a pixel at the size drawn: every plain
    /// shape, small (coarse mipmap levels), large, stretched and turned, against the whole cell drawn by the window
    /// library itself. Rounding in the texture coordinates may move a channel by a step or two, nothing more.
    /// </summary>
    [WindowTheory]
    [InlineData(10f, 10f, 0f)]
    [InlineData(40f, 40f, 0f)]
    [InlineData(300f, 120f, 0f)]
    [InlineData(150f, 90f, 30f)]
    public void A_sprite_cut_to_its_cover_draws_the_pixels_of_its_whole_cell(float width, float height, float angle) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var image = Build.Widget<KImage>(Build.Canvas(rt).Transform, Center, new Vector2(width, height));
        image.Angle = angle;
        var sprites = SpriteSheet.Of(rt).Sprites;
        // Painted from the same sprite list as the runtime's sheet, so both sides of the
        // comparison start from the same shapes.
        using var reference = new SpriteAtlas(SpriteAtlas.Paint(sprites));
        foreach (var (name, _) in sprites)
        {
            image.Sprite = name;
            // Capture runs a complete frame of its own, so it has to finish before BeginDrawing
            // opens the reference frame below.
            var drawn = window.Capture(rt);

            Assert.True(reference.TryGet(name, out var uv));
            var tex = reference.Texture;
            // The atlas gives cells as fractions of the texture, while DrawTexturePro wants
            // texels, hence the scaling by the texture's size.
            var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            BeginDrawing();
            ClearBackground(Color.Black);
            // Turned clockwise on screen, where the widget turns counter-clockwise.
            DrawTexturePro(tex, source, new Rectangle(Center.X, WindowFixture.Height - Center.Y, width, height), new Vector2(width, height) / 2f, -angle, Color.White);
            // Read before EndDrawing, while the reference is still in the buffer being drawn.
            var whole = Shot.Screen();
            EndDrawing();

            // Two black pictures would compare as equal, so the reference must show something
            // first.
            Assert.True(whole.CountBright(20, out _, out _, out _, out _) > 0, $"'{name}' drew nothing at all");
            Assert.Equal(0, drawn.CountDifferent(whole, 2));
        }
    });

    [WindowFact]
    public void A_sprite_added_to_the_runtime_draws_its_shape_and_redraws_when_replaced() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var image = Build.Widget<KImage>(Build.Canvas(rt).Transform, Center, new Vector2(200, 200));
        // The name is set before the sheet has a shape for it; it only needs to be there by the
        // frame that draws it.
        image.Sprite = "half";
        // Positive values are inside the shape and negative ones outside, so this fills the left
        // half: x 590 is lit and x 690 stays black.
        SpriteSheet.Of(rt).Add("half", p => p.X < 0 ? 1f : -1f);

        var left = window.Capture(rt);
        // Adding under a name already in use replaces the shape, and the next frame must show the
        // new one without the image being touched.
        SpriteSheet.Of(rt).Add("half", p => p.X > 0 ? 1f : -1f);
        var right = window.Capture(rt);

        Assert.Equal(255, left.At(Center.X - 50, Center.Y).R);
        Assert.Equal(0, left.At(Center.X + 50, Center.Y).R);   // a plain rectangle would fill both halves
        Assert.Equal(0, right.At(Center.X - 50, Center.Y).R);
        Assert.Equal(255, right.At(Center.X + 50, Center.Y).R);
    });

    /// <summary>
    /// The window's first frames do not wait for the sprites being painted: a frame takes them up once they are
    /// ready, and one that shows a sprite before then waits for them (or paints them, if nothing has begun to).
    /// </summary>
    [WindowFact]
    public void Sprites_still_being_painted_are_waited_for_only_by_a_frame_that_shows_one() => window.Run(() =>
    {
        var sheet = new SpriteSheet();
        // Lets the test choose the moment the painting is finished.
        var ready = new TaskCompletionSource<SpriteAtlas.Pixels>();
        using (var atlas = new SpriteAtlas(ready.Task, sheet.Sprites))
        {
            // Must return without waiting: the task is completed further down on this same thread,
            // so a Sync that blocked here would hang the test.
            atlas.Sync(sheet);
            Assert.False(atlas.Uploaded);
            ready.SetResult(SpriteAtlas.Paint(sheet.Sprites));
            atlas.Sync(sheet);
            Assert.True(atlas.Uploaded);
            Assert.True(atlas.TryGet(SpriteNames.Circle, out _));
        }

        // The delay makes it likely that TryGet comes before the pixels are ready and really has
        // to wait for them.
        var slow = Task.Run(async () =>
        {
            await Task.Delay(50);
            return SpriteAtlas.Paint(sheet.Sprites);
        });
        using var waiting = new SpriteAtlas(slow, sheet.Sprites);
        Assert.True(waiting.TryGet(SpriteNames.Arrow, out var uv) && uv.Width > 0);
        Assert.True(waiting.Uploaded);

        // A painting the host has not started yet (it starts them behind the first frame) is run by the frame
        // that needs it; an atlas let go before that never paints.
        var notStarted = new Task<SpriteAtlas.Pixels>(() => SpriteAtlas.Paint(sheet.Sprites));
        using (var cold = new SpriteAtlas(notStarted, sheet.Sprites))
        {
            // Sync neither starts the painting nor waits for it; TryGet below does both.
            cold.Sync(sheet);
            Assert.False(cold.Uploaded);
            Assert.True(cold.TryGet(SpriteNames.Ring, out var ring) && ring.Width > 0);
            Assert.True(cold.Uploaded);
        }
        var never = new Task<SpriteAtlas.Pixels>(() => SpriteAtlas.Paint(sheet.Sprites));
        new SpriteAtlas(never, sheet.Sprites).Dispose();
        // A task leaves Created as soon as it is started, so this status shows that nothing ran
        // it.
        Assert.Equal(TaskStatus.Created, never.Status);
    });

    /// <summary>A label hidden when the scene began (a street sign) is laid out with the scene: the frame that shows it allocates nothing.</summary>
    [Trait("Kind", "Regression")]
    [WindowFact]
    public void A_label_shown_after_the_scene_began_draws_without_allocating() => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var canvas = Build.Canvas(rt);
        // Drawn from the start (dim), so that the frame measured is not the process's first text.
        var coins = Build.Widget<Label>(canvas.Transform, new Vector2(100, 100), new Vector2(150, 50));
        coins.Text = "Coins";
        // 0.3 of full brightness is about 77, below the threshold of 200 used at the end, so this
        // label isn't counted with the sign.
        coins.Color = new Rgba(0.3f, 0.3f, 0.3f);
        var sign = Build.Widget<Label>(canvas.Transform, Center, new Vector2(900, 80));
        sign.Text = "Harbour Road · Depot Avenue, then the second quay on the left";
        // Hidden before the first frame, so the scene begins with the sign inactive.
        sign.Object.SetActive(false);
        for (int i = 0; i < 3; i++) rt.Frame(1.0 / 60.0);

        // Activated before the counter is read, so only the frame itself is measured.
        sign.Object.SetActive(true);
        // The counter covers the current thread alone, which works because Frame is called on this
        // one.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        rt.Frame(1.0 / 60.0);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        // A sign that drew nothing would also allocate nothing, so its pixels are checked too.
        // This takes a later frame because capturing allocates. The sign's box spans y 320 to 400,
        // within the accepted 300 to 420.
        Assert.True(window.Capture(rt).CountBright(200, out _, out int minY, out _, out int maxY) > 200 && minY > 300 && maxY < 420,
            "the label draws across the middle");
    });
}
