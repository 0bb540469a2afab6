/*
 * Checks how pointer input finds its widget and how layout rectangles map to the screen. Screen
 * builds a canvas, the tests place widgets on it, set mouse or touch state on Runtime.Input and
 * run a frame, after which the effects on handlers and values are compared. Input state has to be
 * set before the frame that should see it, and a press and its release need a frame each.
 */
using System.Numerics;
using Keel.Input;
using Keel.Scenes;
using Keel.UI;

namespace Keel.Tests.UI;

public class UiDispatchTests
{
    private sealed class Screen
    {
        public readonly Runtime Runtime = new();
        public readonly SceneObject Canvas;

        public Screen()
        {
            // At this size one layout unit is one pixel, so widget positions and pointer positions
            // can be compared directly; the rectangle test doubles the size to get a scale of 2.
            Runtime.Input.ScreenSize = new Vector2(1280, 720);
            Canvas = new SceneObject("canvas");
            Canvas.AddComponent<Canvas>();
        }

        /// <summary>
        /// Takes a centre because the tests aim at centres, and converts it to the corner that
        /// Place receives: centre (640, 360) with size (200, 80) gives (540, 320). Without a parent
        /// the widget goes directly under the canvas.
        /// </summary>
        public T Widget<T>(string name, Vector2 center, Vector2 size, Transform? parent = null) where T : UiElement, new()
        {
            var obj = new SceneObject(name, parent ?? Canvas.Transform);
            var w = obj.AddComponent<T>();
            w.Rect.Place(new Vector2(0, 0), center - size / 2, size);
            return w;
        }

        /// <summary>
        /// Press and release are run in separate frames; set within one frame, the release would
        /// overwrite the press before it was seen.
        /// </summary>
        public void Click(Vector2 at)
        {
            Runtime.Input.PointerPosition = at;
            Runtime.Input.SetMouseButton(MouseButton.Left, true);
            Runtime.Frame(1 / 60.0);
            Runtime.Input.SetMouseButton(MouseButton.Left, false);
            Runtime.Frame(1 / 60.0);
        }
    }

    [Theory]
    [InlineData("plain", true)]
    [InlineData("hidden", false)]
    [InlineData("not interactable", false)]
    [InlineData("group not interactable", false)]
    [InlineData("group transparent to the pointer", false)]
    public void Click_at_the_buttons_centre_calls_its_handler_only_when_it_can_be_clicked(string state, bool expected)
    {
        var s = new Screen();
        var b = s.Widget<Button>("b", new Vector2(640, 360), new Vector2(200, 80));
        int clicks = 0;
        b.AddClick(() => clicks++);
        // "plain" has no case on purpose: the button stays as built and is the control that proves
        // the click itself works.
        switch (state)
        {
            case "hidden": b.Object.SetActive(false); break;
            case "not interactable": b.Interactable = false; break;
            // The group sits on the canvas, not on the button, so its setting has to reach the
            // widgets below it.
            case "group not interactable": s.Canvas.AddComponent<CanvasGroup>().Interactable = false; break;
            case "group transparent to the pointer": s.Canvas.AddComponent<CanvasGroup>().BlocksPointer = false; break;
        }
        s.Runtime.Frame(1 / 60.0);
        s.Click(new Vector2(640, 360));
        Assert.Equal(expected ? 1 : 0, clicks);
    }

    [Fact]
    public void Topmost_widget_takes_the_pointer_and_a_release_outside_is_no_click()
    {
        var s = new Screen();
        var below = s.Widget<Button>("below", new Vector2(640, 360), new Vector2(400, 200));
        // Added after the button under the same parent, which puts it on top. It covers x from 590
        // to 690, while the button reaches from 440 to 840, so a click at 500 misses the panel and
        // hits the button.
        var cover = s.Widget<Panel>("cover", new Vector2(640, 360), new Vector2(100, 100));
        int clicks = 0;
        below.AddClick(() => clicks++);
        s.Click(new Vector2(640, 360));
        Assert.Equal(0, clicks); // the panel on top swallowed it
        s.Click(new Vector2(500, 360));
        Assert.Equal(1, clicks);

        // The press lands on the button and the release at (100, 100) outside it, so the count
        // must stay at 1.
        s.Runtime.Input.PointerPosition = new Vector2(500, 360);
        s.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        s.Runtime.Frame(1 / 60.0);
        s.Runtime.Input.PointerPosition = new Vector2(100, 100);
        s.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        s.Runtime.Frame(1 / 60.0);
        Assert.Equal(1, clicks);
        _ = cover;
    }

    [Fact]
    public void Pointer_events_report_down_drag_and_up_and_sliders_follow_the_pointer()
    {
        var s = new Screen();
        var pad = s.Widget<Image>("pad", new Vector2(300, 300), new Vector2(200, 200));
        var events = pad.Object.AddComponent<PointerEvents>();
        var seen = new List<string>();
        events.Down += d => seen.Add($"down {d.Position.X}");
        events.Drag += d => seen.Add($"drag {d.Delta.X}");
        events.Up += d => seen.Add($"up {d.Position.X}");
        s.Runtime.Input.AddTouch(new Touch(3, new Vector2(300, 300), TouchPhase.Began));
        s.Runtime.Frame(1 / 60.0);
        // The old touch is cleared before the same finger, id 3, is added in its next phase, so a
        // frame never sees it twice.
        s.Runtime.Input.ClearTouches();
        s.Runtime.Input.AddTouch(new Touch(3, new Vector2(340, 300), TouchPhase.Moved));
        s.Runtime.Frame(1 / 60.0);
        s.Runtime.Input.ClearTouches();
        // The finger lifts where it last was, so no second drag is expected; the 40 reported
        // before is 340 - 300.
        s.Runtime.Input.AddTouch(new Touch(3, new Vector2(340, 300), TouchPhase.Ended));
        s.Runtime.Frame(1 / 60.0);
        Assert.Equal(new[] { "down 300", "drag 40", "up 340" }, seen);

        var slider = s.Widget<Slider>("slider", new Vector2(900, 100), new Vector2(200, 20));
        s.Click(new Vector2(850, 100));
        // The slider spans x from 800 to 1000, so 850 lies at 50 / 200 = 0.25 of its width.
        Assert.Equal(0.25f, slider.Value, 2);
    }

    [Fact]
    public void Rectangles_scale_from_the_reference_layout_and_corners_come_in_order()
    {
        var s = new Screen();
        var w = s.Widget<Panel>("w", new Vector2(640, 360), new Vector2(200, 100));
        // Changed after placing, so the rectangle must be worked out from the size passed in:
        // corner (540, 310) and size (200, 100) double to (1080, 620) and (400, 200).
        s.Runtime.Input.ScreenSize = new Vector2(2560, 1440);
        var r = w.ScreenRect(s.Runtime.Input.ScreenSize);
        Assert.Equal(new ScreenRect(1080, 620, 400, 200), r);
        // GetCorners fills a buffer of four supplied by the caller. It starts at the smallest x
        // and y, then moves along y, x and back along y: 620 + 200 = 820 and 1080 + 400 = 1480.
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetCorners(c);
        Assert.Equal(new Vector2(1080, 620), c[0]);
        Assert.Equal(new Vector2(1080, 820), c[1]);
        Assert.Equal(new Vector2(1480, 820), c[2]);
        Assert.Equal(new Vector2(1480, 620), c[3]);
    }
}
