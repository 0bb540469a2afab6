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

    [Theory, MemberData(nameof(Cases))]
    public void Every_source_has_its_say(string axis, Key[] keys, Vector2 left, Vector2 right, float screen, float expected)
    {
        var rt = new Runtime();
        var input = rt.Input;
        foreach (var k in keys) input.SetKey(k, true);
        input.LeftStick = left;
        input.RightStick = right;
        input.SetAxis(axis, screen);
        rt.Frame(1.0 / 60);
        Assert.Equal(expected, input.GetAxis(axis), 4);
        Assert.Equal(screen, input.GetScreenAxis(axis), 4);
    }

    [Fact]
    public void Released_keys_leave_the_on_screen_part_in_place()
    {
        var rt = new Runtime();
        rt.Input.SetKey(Key.Left, true);
        rt.Input.SetAxis("Horizontal", 0.3f);
        rt.Frame(1.0 / 60);
        Assert.Equal(-0.7f, rt.Input.GetAxis("Horizontal"), 4);
        rt.Input.SetKey(Key.Left, false);
        rt.Frame(1.0 / 60);
        Assert.Equal(0.3f, rt.Input.GetAxis("Horizontal"), 4);
        rt.Input.SetAxis("Horizontal", float.NaN);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal"));
    }
}
