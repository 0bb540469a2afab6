/*
 * Plays the gameplay scene through TestGame and checks that player input reaches the chosen truck:
 * one test holds the mouse on the on-screen throttle, the other holds keys. Both call StartDriving
 * before any input, since it starts the level, waits for the driving controls and returns the
 * CarController whose inputs, velocity and heading are read after a few seconds of play.
 */
using DockyardHaul.Vehicle;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Vehicle;

/// <summary>The chosen truck in the real gameplay scene, driven through the on-screen controls and the keyboard.</summary>
public class GameplayDrivingTests
{
    private static CarController StartDriving(TestGame game, int truck)
    {
        Assert.True(DirectStart.Apply(game.Runtime, 1, truck));
        game.Seconds(11); // past the main instruction, when the driving controls show
        var car = game.Runtime.FindWithTag("Vehicle")!.GetComponent<CarController>()!;
        Assert.True(game.Runtime.Find("TruckControls")!.ActiveInHierarchy);
        return car;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_on_screen_throttle_pedal_drives_the_chosen_truck(int truck)
    {
        using var game = new TestGame();
        var car = StartDriving(game, truck);
        var input = game.Runtime.Input;
        var pedal = game.Runtime.Find("Throttle")!.GetComponent<UiRect>()!;
        // Resolving the pedal's rectangle against the current screen size puts the pointer on the
        // pedal without assuming a resolution.
        input.PointerPosition = pedal.Resolve(input.ScreenSize).Center;
        input.SetMouseButton(MouseButton.Left, true);

        game.Seconds(3);

        Assert.Equal(1f, car.inputs.yAxis);
        Assert.True(car.velocity > 2f, $"velocity {car.velocity}");
        Assert.True(car.transmission.gear >= Transmission.First);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_keyboard_drives_and_steers_the_chosen_truck()
    {
        using var game = new TestGame();
        var car = StartDriving(game, 2);
        float heading = car.Transform.EulerAngles.Y;
        // Looks the control up again at each call, so the same helper gives the colour at rest and
        // the colour while the key is held.
        Rgba Colour(string control) => game.Runtime.Find(control)!.GetComponent<Image>()!.Color;
        var throttleAtRest = Colour("Throttle");
        var brakeAtRest = Colour("Brake");
        game.Runtime.Input.SetKey(Key.W, true);
        game.Runtime.Input.SetKey(Key.D, true);

        game.Seconds(4);

        Assert.True(car.velocity > 2f);
        Assert.NotEqual(throttleAtRest, Colour("Throttle")); // the on-screen pedal lights up with the key
        Assert.Equal(brakeAtRest, Colour("Brake"));
        // DeltaAngle is signed and copes with the wrap at 360°, so a positive result means a turn
        // to the right.
        Assert.True(Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y) > 10f);
        Assert.Same(car, car.bikeCamera!.CarControllerScript);
    }
}
