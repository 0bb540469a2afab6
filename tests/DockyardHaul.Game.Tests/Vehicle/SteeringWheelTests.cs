/*
 * Tests the on-screen steering wheel, mostly by handing its press, drag and release handlers
 * positions around its centre, and once through mouse input. Wheel must come first: the frame it
 * runs finds the centre from which the handlers measure angles. Angles are in degrees, positive
 * clockwise, with a limit of 50. Drags turn the wheel while it is held, and after release each
 * frame brings it nearer to zero.
 */
using System.Numerics;
using DockyardHaul.Vehicle;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Vehicle;

public class SteeringWheelTests
{
    /// <summary>
    /// The image is placed at (300, 200) with a size of 200 by 200, so its middle is at (400, 300).
    /// </summary>
    private static readonly Vector2 Centre = new(400, 300);

    private static SteeringWheel Wheel(Runtime runtime)
    {
        var canvas = new SceneObject(runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        var image = new SceneObject(runtime, "WheelImage", canvas.Transform);
        image.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(300, 200), new Vector2(200, 200));
        var wheel = image.AddComponent<SteeringWheel>();
        wheel.UI_Element = image.AddComponent<Image>();
        runtime.Frame(0.02); // start: finds the centre and hooks the pointer events
        return wheel;
    }

    private static PointerData At(Vector2 p) => new(0, p, Vector2.Zero, p);

    /// <summary>
    /// Sine goes to X and cosine to Y, so 0° is straight above the centre and 90° is to its right:
    /// OnCircle(90) is (480, 300).
    /// </summary>
    private static Vector2 OnCircle(float degreesClockwiseFromTop, float radius = 80f) =>
        Centre + radius * new Vector2(MathF.Sin(degreesClockwiseFromTop * MathF.PI / 180f), MathF.Cos(degreesClockwiseFromTop * MathF.PI / 180f));

    [Fact]
    public void Start_finds_the_wheel_centre_on_screen()
    {
        using var runtime = new Runtime();
        Assert.Equal(Centre, Wheel(runtime).centerPoint);
    }

    [Fact]
    public void A_quarter_turn_clockwise_around_the_right_half_stops_at_the_limit()
    {
        using var runtime = new Runtime();
        var wheel = Wheel(runtime);
        wheel.PressEvent(At(OnCircle(0)));
        // Eighteen drags of 5° add up to 90°, but the angle stops at 50, which reads as a clamped
        // value of 1.
        for (int a = 5; a <= 90; a += 5) wheel.DragEvent(At(OnCircle(a)));

        Assert.Equal(50f, wheel.GetAngle());
        Assert.Equal(1f, wheel.GetClampedValue());
        Assert.True(wheel.wheelBeingHeld);
    }

    [Fact]
    public void Counter_clockwise_on_the_left_half_turns_left()
    {
        using var runtime = new Runtime();
        var wheel = Wheel(runtime);
        wheel.PressEvent(At(OnCircle(0)));
        for (int a = -5; a >= -30; a -= 5) wheel.DragEvent(At(OnCircle(a)));
        Assert.Equal(-30f, wheel.GetAngle(), 2);
    }

    [Fact]
    public void Inside_the_centre_zone_the_wheel_does_not_turn()
    {
        using var runtime = new Runtime();
        var wheel = Wheel(runtime);
        wheel.PressEvent(At(OnCircle(0, 15f)));
        wheel.DragEvent(At(OnCircle(90, 15f)));
        // The pointer has swept 170° by now, but at 15 and 19 units from the centre it is still
        // inside the dead zone, so nothing is added.
        wheel.DragEvent(At(OnCircle(170, 19f)));
        Assert.Equal(0f, wheel.GetAngle());
    }

    [Fact]
    public void Released_at_full_turn_it_springs_back_in_a_quarter_second()
    {
        using var runtime = new Runtime();
        var wheel = Wheel(runtime);
        wheel.PressEvent(At(OnCircle(0)));
        wheel.DragEvent(At(OnCircle(60)));
        wheel.ReleaseEvent(At(OnCircle(60)));
        Assert.False(wheel.wheelBeingHeld);
        // Releasing does not move the wheel by itself; the return happens in the frames that
        // follow.
        Assert.Equal(50f, wheel.GetAngle());

        runtime.RunFrames(6, 0.02);
        // The spring takes 4° per 0.02 s frame, or 200° a second, so six frames leave 26° and the
        // full 50° takes 0.25 s.
        Assert.Equal(50f - 6 * 4f, wheel.GetAngle(), 3);
        // A clockwise turn is a negative Z rotation, which reads back as 334° for a wheel at 26°;
        // taking off 360 gives −26.
        Assert.Equal(-wheel.GetAngle(), wheel.UI_Element!.Transform.LocalEulerAngles.Z - 360f, 2);
        // 26° needs six and a half steps, so the seventh must stop at zero and not carry on to −2.
        runtime.RunFrames(7, 0.02);
        Assert.Equal(0f, wheel.GetAngle());
    }

    [Fact]
    public void A_small_angle_snaps_to_exactly_zero()
    {
        using var runtime = new Runtime();
        var wheel = Wheel(runtime);
        wheel.wheelAngle = 0.1f;
        runtime.Frame(0.02);
        Assert.Equal(0f, wheel.wheelAngle);
    }

    [Fact]
    public void Pointer_events_on_the_image_turn_the_wheel()
    {
        using var runtime = new Runtime();
        var wheel = Wheel(runtime);
        var input = runtime.Input;
        input.PointerPosition = OnCircle(0);
        input.SetMouseButton(Keel.Input.MouseButton.Left, true);
        // The press gets a frame of its own at the top of the wheel, so the move to 30° is
        // measured from there.
        runtime.Frame(0.02);
        input.PointerPosition = OnCircle(30);
        runtime.Frame(0.02);
        Assert.True(wheel.wheelBeingHeld);
        Assert.Equal(30f, wheel.GetAngle(), 1);
    }
}
