/*
 * Compares steering by key with steering by on-screen button on a truck driven at 60 frames a
 * second. Truck builds the vehicle and gives it a second to settle, Cruise keeps it near a speed
 * with the up key, and Tap measures how far a short press turns it. Cruise has to be called again
 * before each frame, as it sets the key from the speed at that moment. The other tests read the
 * steering target, steerAmount, directly.
 */
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Input;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Vehicle;

/// <summary>Steering keys are on/off, so they wind the steering in and out and ask for less at speed.</summary>
public class KeySteeringTests
{
    private const double Frame = 1.0 / 60.0;

    private static CarController Truck(Runtime runtime, int number)
    {
        var car = ProvingGround.Build(runtime, number, withCamera: true);
        runtime.RunSeconds(1, Frame);
        return car;
    }

    /// <summary>
    /// Speed is in m/s, hence the 3.6. The key is pressed below the wanted speed and let go at or
    /// above it, so the truck hovers around that speed.
    /// </summary>
    private static void Cruise(Runtime runtime, CarController car, float kmh) => runtime.Input.SetKey(Key.Up, car.speed * 3.6f < kmh);

    /// <summary>Regression (play-test): a tap on a steering key swung the truck by tens of degrees.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_short_key_tap_at_town_speed_changes_the_heading_by_a_few_degrees_while_the_button_keeps_full_steering(int number)
    {
        // Each tap runs in its own runtime with the same seed and truck, so the source of the
        // press is the only difference between the two turns.
        float keyTurn = Tap(number, byKey: true), buttonTurn = Tap(number, byKey: false);
        Assert.InRange(keyTurn, 2f, 8f);
        Assert.True(buttonTurn > keyTurn * 1.5f, $"button {buttonTurn:0.0}°, key {keyTurn:0.0}°");
    }

    private static float Tap(int number, bool byKey)
    {
        using var runtime = new Runtime(seed: number);
        var car = Truck(runtime, number);
        // The 40 s cap on game time ends the loop even if the truck never reaches 40 km/h.
        while (car.speed * 3.6f < 40f && runtime.Time.GameTime < 40) { Cruise(runtime, car, 40f); runtime.Frame(Frame); }
        float heading = car.Transform.EulerAngles.Y;
        var actions = car.bikeCamera!.GetComponent<DriveActions>()!;
        // Three seconds make about 180 frames, and the press lasts roughly the first 12. The rest
        // let the steering unwind, so the result is the whole change of heading the tap caused.
        for (int i = 0; i < 3.0 / Frame; i++)
        {
            bool down = i < 0.2 / Frame;
            if (byKey) runtime.Input.SetKey(Key.D, down);
            else if (down) actions.Press(DriveAction.SteerRight, DriveSource.Screen);
            else actions.Release(DriveAction.SteerRight, DriveSource.Screen);
            Cruise(runtime, car, 40f);
            runtime.Frame(Frame);
        }
        return Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y);
    }

    [Fact]
    public void At_a_standstill_a_held_key_reaches_full_lock_quickly_and_winds_back_on_release()
    {
        using var runtime = new Runtime();
        var car = Truck(runtime, 1);
        runtime.Input.SetKey(Key.A, true);
        runtime.Frame(Frame);
        // After one frame the target has started to the left but is far from full lock: a key
        // winds the steering and does not jump to −1.
        Assert.InRange(car.inputs.steerAmount, -0.2f, -0.01f);
        runtime.RunSeconds(0.5, Frame);
        Assert.Equal(-1f, car.inputs.steerAmount);

        runtime.Input.SetKey(Key.A, false);
        runtime.RunSeconds(0.25, Frame);
        Assert.Equal(0f, car.inputs.steerAmount);
    }

    [Fact]
    public void At_speed_a_held_key_asks_for_part_of_the_lock_and_a_button_held_with_it_wins()
    {
        using var runtime = new Runtime();
        var car = Truck(runtime, 1);
        while (car.speed * 3.6f < 40f && runtime.Time.GameTime < 40) { Cruise(runtime, car, 40f); runtime.Frame(Frame); }
        runtime.Input.SetKey(Key.D, true);
        runtime.RunSeconds(1, Frame);
        // A full second is longer than the half second that reaches full lock at a standstill, so
        // it is the speed that holds the target down here.
        Assert.InRange(car.inputs.steerAmount, 0.15f, 0.5f);

        car.bikeCamera!.GetComponent<DriveActions>()!.Press(DriveAction.SteerRight, DriveSource.Screen);
        runtime.Frame(Frame);
        // D is still held, yet the button brings the target to full lock within one frame, with
        // neither the winding nor the limit at speed.
        Assert.Equal(1f, car.inputs.steerAmount);
    }
}
