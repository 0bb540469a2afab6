/*
 * Checks how the runtime's input state turns keys, sticks, triggers, wheel, pointer drags and
 * on-screen values into named axis readings. Tests write device state to a runtime's Input, run a
 * frame of 1/60 s that composes the axes, and then read them back, so the writes must come before
 * the frame. AxisTests covers the movement axes and the on-screen part added to them.
 * CameraAxisTests covers the camera axes and their binding rows, passing one runtime through
 * several frames where held buttons or drags have to carry over.
 */
using System.Numerics;
using Keel.Input;
using Keel.Scenes;

namespace Keel.Tests.Input;

public class AxisTests
{
    // Each row: keys held, left stick, right stick, on-screen value published for the axis, expected reading.
    public static TheoryData<string, Key[], Vector2, Vector2, float, float> Cases => new()
    {
        { "Horizontal", [], Vector2.Zero, Vector2.Zero, 0.4f, 0.4f },                 // the joystick alone survives the frame's composition
        { "Horizontal", [Key.Right], Vector2.Zero, Vector2.Zero, -0.4f, 0.6f },         // key and joystick add up
        { "Horizontal", [Key.D], new Vector2(0.8f, 0), Vector2.Zero, 0.5f, 1f },        // clamped to the range
        { "Vertical", [Key.S], Vector2.Zero, Vector2.Zero, 0f, -1f },
        { "Vertical", [], new Vector2(0, 0.1f), Vector2.Zero, 0f, 0f },                 // inside the stick's dead zone
        { "UpDown", [Key.PageUp], Vector2.Zero, Vector2.Zero, 0f, 1f },
        { "UpDown", [Key.LeftControl], Vector2.Zero, Vector2.Zero, 0f, -1f },
        { "UpDown", [], Vector2.Zero, new Vector2(0, -0.7f), 0f, -0.7f },
        { "UpDown", [Key.PageDown], Vector2.Zero, Vector2.Zero, 0.51f, -0.49f },
    };

    /// <summary>
    /// A held key counts as 1 or -1 and the on-screen value is added to it: PageDown with 0.51 on
    /// screen gives -1 + 0.51 = -0.49.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Every_source_has_its_say(string axis, Key[] keys, Vector2 left, Vector2 right, float screen, float expected)
    {
        var rt = new Runtime();
        var input = rt.Input;
        foreach (var k in keys) input.SetKey(k, true);
        input.LeftStick = left;
        input.RightStick = right;
        // The value is published before the frame runs, so the reading also shows that composing
        // the device state does not wipe it.
        input.SetAxis(axis, screen);
        rt.Frame(1.0 / 60);
        Assert.Equal(expected, input.GetAxis(axis), 4);
        // The on-screen part must read back as published even where the total was clamped, as in
        // the row with D held, where 0.5 stays 0.5 while the axis reads 1.
        Assert.Equal(screen, input.GetScreenAxis(axis), 4);
    }

    [Fact]
    public void Released_keys_leave_the_on_screen_part_in_place()
    {
        var rt = new Runtime();
        rt.Input.SetKey(Key.Left, true);
        rt.Input.SetAxis("Horizontal", 0.3f);
        rt.Frame(1.0 / 60);
        // The key gives -1 and the screen 0.3, so the sum is -0.7.
        Assert.Equal(-0.7f, rt.Input.GetAxis("Horizontal"), 4);
        rt.Input.SetKey(Key.Left, false);
        // The frame is needed for the release to reach the axis; the published 0.3 was not set
        // again and has to persist by itself.
        rt.Frame(1.0 / 60);
        Assert.Equal(0.3f, rt.Input.GetAxis("Horizontal"), 4);
        // No frame runs before the next read, so NaN must count as zero at once and must also
        // replace the earlier 0.3.
        rt.Input.SetAxis("Horizontal", float.NaN);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal"));
    }
}

public class CameraAxisTests
{
    /// <summary>
    /// Applies the device changes, runs one frame and hands the runtime back. Without a runtime it
    /// makes a new one; passing the same one again keeps the pointer, buttons and keys of earlier
    /// frames, which the drag and rebinding tests depend on.
    /// </summary>
    private static Runtime Frame(Action<InputState> set, Runtime? rt = null)
    {
        rt ??= new Runtime();
        set(rt.Input);
        rt.Frame(1.0 / 60);
        return rt;
    }

    // Each row: what the devices do this frame, the axis, its reading (defaults of the camera's bindings).
    public static TheoryData<string, Action<InputState>, string, float> Sources => new()
    {
        { "J turns left", i => i.SetKey(Key.J, true), "Horizontal1", -0.5f },
        { "I tilts up", i => i.SetKey(Key.I, true), "Vertical1", 0.4f },
        { "right stick", i => i.RightStick = new Vector2(1f, -1f), "Horizontal1", 0.6f },
        { "right stick down", i => i.RightStick = new Vector2(1f, -1f), "Vertical1", -0.5f },
        { "a wheel notch zooms in", i => i.MouseWheel = 1f, "Pinch", 0.3f },
        { "a wild wheel is held to the range", i => i.MouseWheel = 250f, "Pinch", 1f },
        { "a broken wheel reading counts nothing", i => i.MouseWheel = float.NaN, "Pinch", 0f },
        { "left trigger zooms out", i => i.LeftTrigger = 1f, "Pinch", -0.05f },
        { "the = key zooms in", i => i.SetKey(Key.Plus, true), "Pinch", 0.05f },
    };

    /// <summary>
    /// The first value of a row only names it in the failure message.
    /// </summary>
    [Theory, MemberData(nameof(Sources))]
    public void Keys_sticks_triggers_and_wheel_make_the_camera_axes(string why, Action<InputState> set, string axis, float expected)
    {
        var rt = Frame(set);
        Assert.True(MathF.Abs(expected - rt.Input.GetAxis(axis)) < 1e-4f, $"{why}: {rt.Input.GetAxis(axis)}");
    }

    [Fact]
    public void A_drag_over_the_world_turns_and_a_drag_that_began_on_a_widget_does_not()
    {
        var rt = new Runtime();
        var canvas = new SceneObject(rt, "Canvas");
        canvas.AddComponent<Keel.UI.UiRect>().Stretch();
        canvas.AddComponent<Keel.UI.Canvas>();
        var panel = new SceneObject(rt, "Panel", canvas.Transform);
        var rect = panel.AddComponent<Keel.UI.UiRect>();
        // With anchors and pivot all at zero the panel covers 200 by 200 units from the canvas
        // corner, so the press at (100, 100) lands on it and the one at (600, 400) misses it.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(200, 200);
        panel.AddComponent<Keel.UI.Panel>();

        // Over the world: the first frame only takes hold, then each pixel of drag counts.
        Frame(i => { i.PointerPosition = new Vector2(600, 400); i.SetMouseButton(MouseButton.Left, true); }, rt);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal1"));
        Frame(i => i.PointerPosition = new Vector2(610, 395), rt);
        // The pointer moved 10 to the right and 5 down in y, at 0.08 a pixel: 10 × 0.08 = 0.8 and
        // -5 × 0.08 = -0.4.
        Assert.Equal(0.8f, rt.Input.GetAxis("Horizontal1"), 4);
        Assert.Equal(-0.4f, rt.Input.GetAxis("Vertical1"), 4);
        // This reading leaves the drag out, and no key or stick is in use, so nothing remains.
        Assert.Equal(0f, rt.Input.GetAxisWithoutPointer("Horizontal1"));
        // Letting go ends the first drag; without it the press on the panel would only continue a
        // drag that began over the world.
        Frame(i => i.SetMouseButton(MouseButton.Left, false), rt);

        // Begun on the panel: dragging off it over the world still turns nothing until the button is let go.
        Frame(i => { i.PointerPosition = new Vector2(100, 100); i.SetMouseButton(MouseButton.Left, true); }, rt);
        Frame(i => i.PointerPosition = new Vector2(400, 300), rt);
        // This second move lies wholly off the panel, so a zero reading cannot come from the
        // pointer still being over the widget or from the drag's first frame.
        Frame(i => i.PointerPosition = new Vector2(420, 300), rt);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal1"));
        Assert.Equal(Vector2.Zero, rt.Input.WorldDrag);
    }

    [Fact]
    public void A_rebound_row_is_read_from_the_next_frame()
    {
        var rt = new Runtime();
        // Single throws unless exactly one row drives this axis, so a second row for it would fail
        // the test here.
        var row = rt.Input.Bindings.Single(b => b.Axis == "Horizontal1");
        // The row is changed in place and not handed back to Input; the next frame has to read the
        // new key from it.
        row.Positive = Key.Right;
        Frame(i => i.SetKey(Key.Right, true), rt);
        Assert.Equal(0.5f, rt.Input.GetAxis("Horizontal1"), 4);
        // Right goes up and L goes down in the same frame, so a zero shows that L does not drive
        // the rebound row.
        Frame(i => { i.SetKey(Key.Right, false); i.SetKey(Key.L, true); }, rt);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal1"));
    }
}
